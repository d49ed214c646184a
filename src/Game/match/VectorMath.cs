using System.Numerics;

namespace HexKnockout.Game.Match;

/// <summary>The vector steps the characters and tiles move by.</summary>
internal static class VectorMath
{
    /// <summary>A straight step of at most <paramref name="maxDistance"/> that stops exactly at the target.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var toTarget = target - current;
        var distance = toTarget.Length();
        return distance <= maxDistance || distance == 0f ? target : current + (toTarget / distance * maxDistance);
    }

    /// <summary>The input (x, 0, z) cut to length 1 when it is longer, as the stick and the keys give it.</summary>
    public static Vector3 ClampLength(Vector3 input)
    {
        var length = input.Length();
        return length > 1f ? input / length : input;
    }
}
