namespace HexKnockout.Engine;

/// <summary>Where in a frame a per-frame hook runs.</summary>
public enum FrameStage
{
    /// <summary>After the fixed steps, before any Update (input sampling).</summary>
    BeforeUpdate,

    /// <summary>After every LateUpdate (rendering, UI backends).</summary>
    AfterLateUpdate,
}
