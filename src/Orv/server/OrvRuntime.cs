namespace HexKnockout.Framework.Server;

/// <summary>What the framework knows of the platform it runs on.</summary>
public sealed class OrvRuntime
{
    /// <summary>True only inside an editor; this program never runs in one.</summary>
    public bool IsEditor { get; set; }

    /// <summary>Whether framework code may start its own threads; it keeps to the main thread.</summary>
    public bool SupportsThreads { get; set; }
}
