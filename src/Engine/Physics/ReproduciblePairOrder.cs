using System.Runtime.CompilerServices;

namespace HexKnockout.Engine.Physics;

/// <summary>
/// Jitter keeps the pairs of shapes that may touch in a hash set hashed with <see cref="HashCode"/>,
/// whose seed the runtime draws afresh in every process. The order of that set is the order in which
/// contacts are made and solved, so two processes that play the same seeded steps drift apart from
/// the first step in which two contacts begin together. A process that must replay a seeded run
/// (the benchmark modes) fixes the seed first.
/// </summary>
public static class ReproduciblePairOrder
{
    /// <summary>
    /// Gives <see cref="HashCode"/> a fixed seed for the rest of the process. Call it before the
    /// first physics step, and only in a process that hashes nothing from the network: the drawn
    /// seed is what keeps crafted keys from piling into one bucket. False (and a warning) when the
    /// runtime keeps its seed elsewhere; the run then plays on without replaying exactly.
    /// </summary>
    public static bool Fix(uint seed)
    {
        try
        {
            HashCodeSeed(default) = seed;
            return true;
        }
        catch (MissingFieldException)
        {
            EngineLog.Warning("Physics: this runtime's hash seed cannot be fixed; a seeded run will not replay exactly in another process.");
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint HashCodeSeed(HashCode owner);
}
