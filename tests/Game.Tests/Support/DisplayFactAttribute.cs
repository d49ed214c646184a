namespace HexKnockout.Game.Tests.Support;

/// <summary>A test that opens the game's window: it needs a display, or xvfb-run to make one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameWindowRunner.CanRun)
            Skip = "No display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb libgl1-mesa-dri).";
    }
}
