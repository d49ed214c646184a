/*
 * Checks its input once, in the constructor, so users of a clip can rely on a rate of 8000 to
 * 48000 and a length above zero.
 */
using System.Collections.Immutable;

namespace HexKnockout.Engine.Audio;

/// <summary>A sound held in memory: 16-bit signed mono PCM at a fixed sample rate. Immutable.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, ImmutableArray<short> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Also catches a default array, whose Length would throw. AudioSource takes its play head
        // modulo the clip length when looping, which a zero length would turn into NaN.
        if (samples.IsDefaultOrEmpty)
            throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 48000);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public ImmutableArray<short> Samples { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
