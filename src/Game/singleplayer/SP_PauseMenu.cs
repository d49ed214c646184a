using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// Escape during the countdown or the play opens a small pause panel and stops game time; Escape
/// again or "Resume" goes on, "Exit" leaves the match. It stays out of the way of the dead panel
/// (which has its own Exit) and of a full-screen advert.
/// </summary>
public sealed class SP_PauseMenu : Behaviour
{
    public GameObject? pausePanel;
    public SP_GameController? sP_GameController;

    public bool IsPaused => pausePanel is { ActiveSelf: true };

    public void Pause()
    {
        if (IsPaused || pausePanel == null)
            return;
        pausePanel.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        pausePanel!.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>Leaves the match with game time running again, for whatever opens next.</summary>
    public void Exit()
    {
        Resume();
        sP_GameController?.ExitGame();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
            return;
        if (IsPaused)
            Resume();
        else if (CanPause())
            Pause();
    }

    protected override void OnDestroy()
    {
        if (IsPaused)
            Time.TimeScale = 1f;
    }

    private bool CanPause()
    {
        if (sP_GameController?.sP_UIController?.deadPanel is { ActiveSelf: true })
            return false;
        return AdManager.adManager is not { IsShowingFullScreenAd: true };
    }
}
