using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Frontend.Ads;
using HexKnockout.Game.Match;

namespace HexKnockout.Game;

/// <summary>
/// The headless client's player: runs about the middle of the field, turning back towards it when
/// it strays near the edge, weaves and jumps now and then, and closes adverts. Each name plays a
/// little differently, so players of one test do not all move in step.
/// </summary>
public sealed class OnlineAutoplay(string name)
{
    /// <summary>Distance from the middle beyond which the player heads back.</summary>
    public const float TURN_BACK_RADIUS = 4f;

    private readonly Random _random = new(StableSeed(name));
    private int _frame;
    private int _turnFrames;
    private Vector2 _heading = new(0f, 1f);

    /// <summary>Sets the keys for the next frame from where the local player stands.</summary>
    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _frame++;
        AdManager.adManager?.GetComponent<StandInAdService>()?.CloseAdvert();
        var player = Player.FindLocal();
        if (player == null)
        {
            Steer(state, Vector2.Zero);
            return;
        }

        var at = new Vector2(player.Transform.Position.X, player.Transform.Position.Z);
        if (at.Length() > TURN_BACK_RADIUS)
        {
            _heading = Vector2.Normalize(-at);
        }
        else if (--_turnFrames <= 0)
        {
            // A new heading now and then: a quarter to a whole turn either way.
            var turn = (float)(_random.NextDouble() - 0.5) * MathF.PI * 1.5f;
            _heading = Vector2.Transform(_heading, Matrix3x2.CreateRotation(turn));
            _turnFrames = _random.Next(30, 90);
        }

        Steer(state, ToStick(player, _heading));
        state.SetKey(KeyCode.Space, _random.Next(60) == 0);
    }

    /// <summary>The stick that moves the player along <paramref name="heading"/> (world x, z) given its camera.</summary>
    private static Vector2 ToStick(Player player, Vector2 heading)
    {
        if (player.camera == null)
            return heading;
        var forward = player.camera.Transform.Forward;
        var right = player.camera.Transform.Right;
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var r = Vector2.Normalize(new Vector2(right.X, right.Z));
        return new Vector2(Vector2.Dot(heading, r), Vector2.Dot(heading, f));
    }

    /// <summary>Holds the keys of the one of eight directions nearest to <paramref name="stick"/>.</summary>
    private static void Steer(InputState state, Vector2 stick)
    {
        const float Diagonal = 0.38f;
        var length = stick.Length();
        var d = length > 0f ? stick / length : Vector2.Zero;
        state.SetKey(KeyCode.W, d.Y > Diagonal);
        state.SetKey(KeyCode.S, d.Y < -Diagonal);
        state.SetKey(KeyCode.D, d.X > Diagonal);
        state.SetKey(KeyCode.A, d.X < -Diagonal);
    }

    private static int StableSeed(string text)
    {
        var seed = 17;
        foreach (var c in text)
            seed = (seed * 31) + c;
        return seed;
    }
}
