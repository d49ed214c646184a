using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// Draws the on-screen stick and jump button only for a player who has touched the screen, and
/// never over a panel or an advert. The controls stay active either way, so the keys keep driving
/// them on a desktop where they are not drawn.
/// </summary>
public sealed class SP_TouchControlsDisplay : Behaviour
{
    /// <summary>Everything drawn for the two controls: their images and the button's label.</summary>
    public UiElement[] drawn = [];

    /// <summary>Panels that, while shown, have the controls hidden.</summary>
    public GameObject?[] panels = [];

    public bool touchSeen;

    protected override void LateUpdate()
    {
        touchSeen |= Input.TouchCount > 0;
        var shown = touchSeen && !AnyPanelShown() && AdManager.adManager is not { IsShowingFullScreenAd: true };
        foreach (var element in drawn)
            element.Enabled = shown;
    }

    private bool AnyPanelShown()
    {
        foreach (var panel in panels)
        {
            if (panel is { ActiveInHierarchy: true })
                return true;
        }

        return false;
    }
}
