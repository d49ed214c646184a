using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

public sealed partial class OfflineSceneController
{
    /// <summary>
    /// The menu by keyboard: the arrow keys browse the skins and Return starts a single-player game, while
    /// the menu itself has the keys (no window over the start controls, no nickname being typed).
    /// </summary>
    private void HandleKeys()
    {
        if (EventSystem.Selected != null || !StartControlsUncovered())
            return;
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            ChangeSkinNegative();
        else if (Input.GetKeyDown(KeyCode.RightArrow))
            ChangeSkinPositive();
        else if (Input.GetKeyDown(KeyCode.Return))
            StartGame(false);
    }

    private bool StartControlsUncovered() =>
        startBtnGO is { ActiveInHierarchy: true } && startBtnGO.GetComponentsInChildren<Button>().Any(EventSystem.IsUncovered);
}
