using System.Numerics;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Match;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.MatchTactics;

/// <summary>
/// A player on the keyboard who keeps moving towards a nearby tile nobody has touched yet, away from
/// the edge, and (when hopping) jumps again as soon as it lands. Keys give eight directions, as a
/// keyboard does; the camera is never turned, so W is +Z.
/// </summary>
internal sealed class TileSeeker(bool hop)
{
    private static readonly KeyCode[] Keys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space];

    private Vector3 _heading = Vector3.UnitZ;

    public string Name => hop ? "hopping" : "walking";

    public void Apply(SP_GameController controller, InputState state)
    {
        foreach (var key in Keys)
            state.SetKey(key, false);
        if (controller.sP_Player is not { _isDead: false } player)
            return;

        var position = player.Transform.Position;
        HexScript? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var tile in controller.hexScripts.Concat(controller.startHexScripts))
        {
            if (!IsUntouched(tile) || MathF.Abs(tile.startPos.Y - position.Y) > 1.5f)
                continue;
            var offset = Flat(tile.startPos - position);
            var distance = offset.Length();
            if (distance < 0.5f || distance > 4f)
                continue;
            var direction = offset / distance;

            // Near, ahead, and towards the middle, where the field lasts longest.
            var score = -MathF.Abs(distance - 1.6f) + (0.8f * Vector3.Dot(direction, _heading)) - (0.08f * Flat(tile.startPos).Length());
            if (score > bestScore)
            {
                bestScore = score;
                best = tile;
            }
        }

        if (best != null)
            _heading = Vector3.Normalize(Flat(best.startPos - position));
        Press(state, _heading);
        if (hop && !player._isJumping)
            state.SetKey(KeyCode.Space, true);
    }

    private static void Press(InputState state, Vector3 direction)
    {
        // The nearest of the eight key directions.
        var angle = MathF.Atan2(direction.X, direction.Z);
        var octant = ((int)MathF.Round(angle / (MathF.PI / 4f)) + 8) % 8;
        state.SetKey(KeyCode.W, octant is 7 or 0 or 1);
        state.SetKey(KeyCode.D, octant is 1 or 2 or 3);
        state.SetKey(KeyCode.S, octant is 3 or 4 or 5);
        state.SetKey(KeyCode.A, octant is 5 or 6 or 7);
    }

    private static bool IsUntouched(HexScript tile) =>
        tile.GameObject.ActiveSelf && tile.Transform.Position == tile.startPos
        && tile.GetComponent<MeshRenderer>()?.Material.Color != Color.Red;

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
