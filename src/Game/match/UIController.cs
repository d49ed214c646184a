/*
 * Holds the match HUD's references and turns calls from other code into text, visibility and
 * camera changes. Nothing here polls game state, so each element keeps its last setting until
 * another call changes it. Text and object references left null are skipped. Entering the
 * spectator view combines several of the simpler setters, while the winner's reward panel is the
 * one element that hides itself, through a timed coroutine.
 */
using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Match;

/// <summary>
/// The online match's HUD: it only shows and hides; the networked player and the round controller
/// decide when.
/// </summary>
public sealed class UIController : Behaviour
{
    /// <summary>Seconds the winner's reward panel stays up.</summary>
    public const float WINNER_EARN_SECONDS = 3f;

    /// <summary>The store page the update panel's button opens; a setting of the build.</summary>
    public const string STORE_PAGE = "https://hexknockout.example/download";

    public GameObject? deadPanel;
    public Text? eliminatedTxt;
    public Text? totalPlayerTxt;
    public Text? gameTimeTxt;
    public Text? winnerPlayerNameTxt;
    public GameObject? winnerEarnPanel;
    public Image[] joystickImages = [];
    public Image? jumpImage;
    public GameObject? spectatePanel;
    public GameObject? spectateCamera;
    public GameObject? exitGameButton;
    public GameObject? variableJoystick;
    public GameObject? rotationJoystick;
    public GameObject? jumpButton;
    public GameObject? updateGamePanel;
    public Text? earnExpTxtWinner;
    public Text? earnExpTxt;

    /// <summary>
    /// The pending hide of the reward panel; null when none is running.
    /// </summary>
    private Coroutine? _winnerEarn;

    public void SetDeadPanelStatus(bool a, int exp)
    {
        // Written on hiding too, so a call with false and 0 leaves "+0 Exp" behind.
        earnExpTxt?.Content = "+" + exp + " Exp";
        deadPanel?.SetActive(a);
    }

    public void SetEliminatedText(string eliminated, string totalPlayer)
    {
        eliminatedTxt?.Content = eliminated;
        totalPlayerTxt?.Content = totalPlayer;
    }

    public void SetGameTimeTxt(string time) => gameTimeTxt?.Content = time;

    public void SetWinnerPlayerNameTxt(string s)
    {
        // Looked up once and then kept; while nothing is found, the next call searches again.
        winnerPlayerNameTxt ??= FindWinnerNameText();
        winnerPlayerNameTxt?.Content = s;
    }

    public void SetPlayerControllPanelStatus(bool a)
    {
        SetPlayerOnlyJoystickPanelStatus(a);
        eliminatedTxt?.Enabled = a;
        totalPlayerTxt?.Enabled = a;
        exitGameButton?.SetActive(a);
    }

    public void SetPlayerOnlyJoystickPanelStatus(bool a)
    {
        // Only the images are switched off; the joystick and button objects stay active.
        foreach (var image in joystickImages)
            image.Enabled = a;
        jumpImage?.Enabled = a;
    }

    public void SetSpectateControlsPanelStatus(bool a) => spectatePanel?.SetActive(a);

    public void SetActiveWinnerEarnCoin(int exp)
    {
        earnExpTxtWinner?.Content = "+" + exp + " Exp";
        // An earlier timer would close the renewed panel too soon: with a second call after 2 s,
        // it would hide 1 s later instead of 3.
        if (_winnerEarn != null)
            StopCoroutine(_winnerEarn);
        _winnerEarn = StartCoroutine(WinnerEarnCoinPanelIE());
    }

    /// <summary>Switches to the free camera; also bound to a control on the dead panel.</summary>
    public void SetActiveSpectateCamera()
    {
        spectateCamera?.SetActive(true);
        SetDeadPanelStatus(false, 0);
        // The narrower setter leaves the counters and the exit button as they were.
        SetPlayerOnlyJoystickPanelStatus(false);
        SetSpectateControlsPanelStatus(true);
    }

    /// <summary>
    /// Neither the dead panel nor the joystick images come back here; the caller has to show
    /// whichever it needs.
    /// </summary>
    public void SetDeactiveSpectateCamera()
    {
        spectateCamera?.SetActive(false);
        SetSpectateControlsPanelStatus(false);
    }

    public void SetUpdateGamePanel(bool a) => updateGamePanel?.SetActive(a);

    public void OpenUpdateLink() => Application.OpenUrl(STORE_PAGE);

    private IEnumerator WinnerEarnCoinPanelIE()
    {
        winnerEarnPanel?.SetActive(true);
        yield return new WaitForSeconds(WINNER_EARN_SECONDS);
        winnerEarnPanel?.SetActive(false);
        _winnerEarn = null;
    }

    private static Text? FindWinnerNameText()
    {
        var display = GameObject.FindWithTag("WinnerPlayer");
        // Inactive children are included so that a name text still hidden can be found.
        return display?.GetComponentInChildren<Text>(includeInactive: true);
    }
}
