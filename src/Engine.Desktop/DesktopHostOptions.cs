namespace HexKnockout.Engine.Desktop;

/// <summary>How the game window opens and, for tests and benchmarks, when it closes by itself.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Hex Knockout";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool AllowUserResizing { get; set; } = true;

    /// <summary>Waits for the display's refresh between frames; off for benchmarks.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The longest frame handed to the engine: after a stall the game slows instead of jumping.</summary>
    public float MaxFrameSeconds { get; set; } = 0.1f;

    /// <summary>When set, the window saves one frame as a PNG there after <see cref="ScreenshotAfterSeconds"/>.</summary>
    public string? ScreenshotPath { get; set; }

    public float ScreenshotAfterSeconds { get; set; } = 1f;

    public bool QuitAfterScreenshot { get; set; } = true;

    /// <summary>When above zero, the window times this many frames, prints the figures and quits.</summary>
    public int BenchFrames { get; set; }
}
