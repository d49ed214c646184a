using HexKnockout.Engine;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>The HUD of the offline match: it only shows and hides; the controller decides.</summary>
public sealed class SP_UIController : Behaviour
{
    public Text? gameTimeTxt;
    public Text? eliminatedTxt;
    public GameObject? variableJoystick;
    public GameObject? joystickRotation;
    public GameObject? jumpButton;
    public GameObject? exitButton;
    public GameObject? deadPanel;
    public GameObject? gainedExpPanel;
    public Text? gainedExpTxt;
    public Text? winnerPlayerName;
    public GameObject? noInternetPanel;

    public void SetGameTimeTxt(string time)
    {
        ArgumentNullException.ThrowIfNull(time);
        gameTimeTxt?.Content = time;
    }

    /// <summary>Always counted out of nine: the level is won when nine bots have fallen.</summary>
    public void SetEliminatedTxt(int t) => eliminatedTxt?.Content = "Eliminated: " + t + "/" + SP_GameController.BOT_COUNT;

    public void SetJoystickStatus(bool a)
    {
        variableJoystick?.SetActive(a);
        joystickRotation?.SetActive(a);
        jumpButton?.SetActive(a);
        exitButton?.SetActive(a);
        eliminatedTxt?.Enabled = a;
    }

    public void SetDeadPanelStatus(bool a) => deadPanel?.SetActive(a);

    public void SetGainedExpPanelStatus(bool a, int gainedExp)
    {
        gainedExpTxt?.Content = "+" + gainedExp + " Exp";
        gainedExpPanel?.SetActive(a);
    }

    /// <summary>Shows the panel once; nothing here ever hides it again.</summary>
    public void SetActiveNoInternetPanel(bool a)
    {
        if (a && noInternetPanel is { ActiveSelf: false } panel)
            panel.SetActive(true);
    }
}
