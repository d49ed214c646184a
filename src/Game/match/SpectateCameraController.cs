/*
 * Moves its object up or down while a button handler has left a non-zero speed in movement, and
 * holds the height between 1 and 41.
 */
using System.Numerics;
using HexKnockout.Engine;

namespace HexKnockout.Game.Match;

/// <summary>The free spectator camera: the up and down buttons raise and lower it between two heights.</summary>
public sealed class SpectateCameraController : Behaviour
{
    public const float SPEED = 5f;
    public const float MIN_HEIGHT = 1f;
    public const float MAX_HEIGHT = 41f;

    public float movement;
    public float y;

    public void UpEnter() => movement = SPEED;

    public void DownEnter() => movement = -SPEED;

    public void UpExit() => movement = 0f;

    public void DownExit() => movement = 0f;

    protected override void Update()
    {
        y = Transform.Position.Y;
        // The test uses the height from before this frame's step, so an overshoot is put back one
        // frame later: rising from 41 with a 0.02 s frame gives 41.1, then 41 again.
        if (y is >= MIN_HEIGHT and <= MAX_HEIGHT)
            Transform.Translate(new Vector3(0f, Time.DeltaTime * movement, 0f));
        var position = Transform.Position;
        if (y < MIN_HEIGHT)
            Transform.Position = position with { Y = MIN_HEIGHT };
        else if (y > MAX_HEIGHT)
            Transform.Position = position with { Y = MAX_HEIGHT };
    }
}
