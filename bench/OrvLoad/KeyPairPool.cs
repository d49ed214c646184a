using System.Diagnostics;

namespace HexKnockout.OrvLoad;

/// <summary>
/// Key pairs made on every core before the timed run, so the run measures the master's side of
/// the key exchange and not this process making keys (about 0.1 s of one core per 2048-bit pair).
/// Connections take them in turn; the master does the same work for a pair it has seen before.
/// </summary>
public sealed class KeyPairPool : IDisposable
{
    /// <summary>Enough that connections in flight seldom share one; few enough to make in seconds.</summary>
    public const int MaxPairs = 256;

    private readonly KeyPair[] _pairs;
    private int _next;

    private KeyPairPool(KeyPair[] pairs)
    {
        _pairs = pairs;
    }

    public int Count => _pairs.Length;

    public static KeyPairPool Generate(int connections, int bits)
    {
        var count = Math.Min(connections, MaxPairs);
        Console.WriteLine($"making {count} RSA key pairs of {bits} bits on {Environment.ProcessorCount} cores...");
        var clock = Stopwatch.StartNew();
        var pairs = new KeyPair[count];
        Parallel.For(0, count, i => pairs[i] = KeyPair.Create(bits));
        Console.WriteLine($"  made in {clock.Elapsed.TotalSeconds:F1} s");
        return new KeyPairPool(pairs);
    }

    /// <summary>The next pair in turn; called from the main thread only.</summary>
    public KeyPair Next()
    {
        var pair = _pairs[_next];
        _next = (_next + 1) % _pairs.Length;
        return pair;
    }

    public void Dispose()
    {
        foreach (var pair in _pairs)
            pair.Dispose();
    }
}
