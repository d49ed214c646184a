using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Input;

/// <summary>
/// Hooks input into the frame loop once per process: at the start of each frame the device state is
/// sampled and the pointers are routed to the UI, before any Update reads them.
/// </summary>
internal static class InputHooks
{
    private static readonly Lock Gate = new();
    private static bool _installed;

    public static void EnsureInstalled()
    {
        lock (Gate)
        {
            if (_installed)
            {
                return;
            }

            _installed = true;
        }

        EngineLoop.AddFrameHook(_ => BeginFrame(), FrameStage.BeforeUpdate);
        EngineLoop.Resetting += () =>
        {
            Input.Reset();
            EventSystem.Reset();
        };
    }

    private static void BeginFrame()
    {
        Input.BeginFrame();
        EventSystem.ProcessFrame();
    }
}
