using HexKnockout.Engine;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Match;

/// <summary>Shows a control's label only while the control's image shows, so a hidden button leaves no caption behind.</summary>
public sealed class LabelFollowsImage : Behaviour
{
    public Image? image;
    public Text? label;

    protected override void LateUpdate()
    {
        if (image != null && label != null)
            label.Enabled = image.Enabled;
    }
}
