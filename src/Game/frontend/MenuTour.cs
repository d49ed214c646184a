using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// A player's first visit, played with the mouse through the real screens: from the loading screen to
/// the main menu (putting the daily reward off), into the single-player match, out by its exit control
/// and back to the menu, then quit. Each step writes one "Tour: " line; a step that does not come within
/// its frame budget ends the tour with a "Tour failed: " line.
/// </summary>
public sealed class MenuTour
{
    /// <summary>Frames a step may wait for the screen it needs (about 50 s at 60 frames per second).</summary>
    public const int STEP_FRAMES = 3000;

    /// <summary>Frames a new screen is given to start before the tour looks at it.</summary>
    public const int SETTLE_FRAMES = 10;

    private readonly IEnumerator<bool> _steps;
    private readonly Action<string> _log;
    private System.Numerics.Vector2 _pointer;
    private bool _pressed;

    public MenuTour(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _steps = Steps().GetEnumerator();
    }

    public bool IsFinished { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>Plays this frame's part of the tour into the input state.</summary>
    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (IsFinished)
            return;

        // The tour's hand holds the mouse: the device's pointer (wherever it rests) is overruled every frame.
        state.MousePresent = true;
        state.MousePosition = _pointer;
        state.SetMouseButton(MouseButton.Left, _pressed);
        if (!_steps.MoveNext())
            IsFinished = true;
    }

    private IEnumerable<bool> Steps()
    {
        foreach (var wait in WaitFor("the main menu", () => SceneManager.ActiveScene.Index == 1))
            yield return wait;
        for (var i = 0; i < SETTLE_FRAMES; i++)
            yield return true;
        if (Shown("LaterButton") is { } later)
        {
            _log("Tour: the daily reward is offered; putting it off");
            foreach (var click in Click(later))
                yield return click;
        }

        foreach (var wait in WaitFor("the single player button", () => Shown("SinglePlayerButton") != null))
            yield return wait;
        foreach (var click in Click(Shown("SinglePlayerButton")!))
            yield return click;
        foreach (var wait in WaitFor("the single-player match", () => SceneManager.ActiveScene.Index == 7))
            yield return wait;
        foreach (var wait in WaitFor("the match's exit control", () => Shown("ExitButton") != null))
            yield return wait;
        foreach (var click in Click(Shown("ExitButton")!))
            yield return click;
        foreach (var wait in WaitFor("the main menu again", () => SceneManager.ActiveScene.Index == 1 && Shown("SinglePlayerButton") != null))
            yield return wait;
        Succeeded = true;
        _log("Tour: done");
    }

    private IEnumerable<bool> WaitFor(string what, Func<bool> condition)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (frame == STEP_FRAMES)
            {
                // The tour is not advanced once finished, so the steps after this one never run.
                _log("Tour failed: " + what + " did not come");
                IsFinished = true;
            }

            yield return true;
        }

        _log("Tour: " + what);
    }

    private IEnumerable<bool> Click(Button button)
    {
        _log("Tour: clicking " + button.GameObject.Name);

        // The pointer rests on the button for a frame first, as a hand would, then presses and lets go.
        _pointer = button.ScreenRect.Center;
        yield return true;
        _pressed = true;
        yield return true;
        _pressed = false;
        yield return true;
    }

    /// <summary>The button of that name when a click on its centre would reach it (no window lies over it).</summary>
    private static Button? Shown(string name) =>
        GameObject.Find(name)?.GetComponent<Button>() is { Interactable: true } found && EventSystem.IsUncovered(found) ? found : null;
}
