using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Game.Frontend.Ads;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// A player that needs no hands, for the benchmarks and the headless checks: it runs forward,
/// weaves left and right, jumps now and then, closes adverts and presses "Play again" a second after a fall. It
/// acts by frame number only, so the same run gives the same input.
/// </summary>
public sealed class ScriptedInput
{
    private const int WeavePeriod = 150;
    private const int WeaveLength = 40;
    private const int JumpPeriod = 55;
    private const int RestartAfterFrames = 60;

    private int _frame;
    private int _deadFrames;

    /// <summary>Sets the keys for the next frame and restarts a lost level.</summary>
    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _frame++;
        state.SetKey(KeyCode.W, true);
        var weave = _frame % WeavePeriod;
        state.SetKey(KeyCode.A, weave < WeaveLength && (_frame / WeavePeriod) % 2 == 0);
        state.SetKey(KeyCode.D, weave < WeaveLength && (_frame / WeavePeriod) % 2 == 1);
        state.SetKey(KeyCode.Space, _frame % JumpPeriod < 2);

        // Adverts are closed as soon as they appear, as an impatient player does.
        AdManager.adManager?.GetComponent<StandInAdService>()?.CloseAdvert();

        var controller = GameObject.FindWithTag("ScriptHolder")?.GetComponent<SP_GameController>();
        if (controller?.sP_UIController?.deadPanel is { ActiveSelf: true })
        {
            if (++_deadFrames >= RestartAfterFrames)
            {
                _deadFrames = 0;
                controller.ResetLevel();
            }
        }
        else
        {
            _deadFrames = 0;
        }
    }
}
