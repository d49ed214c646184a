using System.Collections.Immutable;

namespace HexKnockout.Engine.Audio;

/// <summary>
/// Makes the game's sounds from code at start-up, so the build ships no audio files. Every clip is
/// deterministic: the same call gives the same samples.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;

    private const float Bpm = 128f;

    // C major: I - V - vi - IV, as MIDI roots of each bar.
    private static readonly int[] ChordRoots = [48, 43, 45, 41];
    private static readonly int[][] ChordTones = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];

    // One note (MIDI number, 0 = rest) per eighth, two bars repeated with a changed ending.
    private static readonly int[] Melody =
    [
        72, 0, 76, 79, 76, 0, 74, 72,   71, 0, 74, 79, 74, 0, 71, 74,
        72, 0, 76, 81, 79, 76, 74, 72,  77, 76, 74, 0, 72, 0, 74, 0,
    ];

    /// <summary>The background music: four bars at 128 beats per minute that loop without a seam.</summary>
    public static AudioClip CreateMusicLoop()
    {
        var eighth = 60f / Bpm / 2f;
        var bars = ChordRoots.Length;
        var buffer = new float[(int)(eighth * 8 * bars * SampleRate)];
        var noise = new Noise(7);
        for (var bar = 0; bar < bars; bar++)
        {
            for (var step = 0; step < 8; step++)
            {
                var index = (bar * 8) + step;
                var start = index * eighth;

                var bassNote = ChordRoots[bar] + (step % 2 == 1 ? 12 : 0);
                AddTone(buffer, start, eighth * 0.9f, Frequency(bassNote), 0.32f, Wave.Triangle, attack: 0.005f, release: 0.05f, wrap: true);

                if (Melody[index] != 0)
                    AddTone(buffer, start, eighth * 1.6f, Frequency(Melody[index]), 0.16f, Wave.SoftSquare, attack: 0.01f, release: 0.12f, wrap: true);

                // A quiet off-beat chord stab keeps the harmony moving under the melody.
                if (step % 2 == 1)
                {
                    foreach (var tone in ChordTones[bar])
                        AddTone(buffer, start, eighth * 0.5f, Frequency(tone), 0.05f, Wave.Sine, attack: 0.004f, release: 0.06f, wrap: true);
                }

                if (step % 4 == 0)
                    AddKick(buffer, start);
                if (step % 4 == 2)
                    AddNoiseHit(buffer, start, 0.16f, 0.18f, ref noise, bright: false);
                AddNoiseHit(buffer, start, 0.04f, step % 2 == 0 ? 0.07f : 0.045f, ref noise, bright: true);
            }
        }

        return Finish("Music", buffer, 0.7f);
    }

    /// <summary>A rising "boing" for a jump.</summary>
    public static AudioClip CreateJump()
    {
        var buffer = new float[(int)(0.22f * SampleRate)];
        AddSweep(buffer, 0f, 0.22f, 280f, 820f, 0.6f, Wave.SoftSquare);
        return Finish("Jump", buffer, 0.8f);
    }

    /// <summary>A short wooden tock for a tile being touched.</summary>
    public static AudioClip CreateTileTouch()
    {
        var buffer = new float[(int)(0.09f * SampleRate)];
        AddSweep(buffer, 0f, 0.09f, 920f, 560f, 0.7f, Wave.Sine);
        AddSweep(buffer, 0f, 0.04f, 1840f, 1120f, 0.2f, Wave.Sine);
        return Finish("TileTouch", buffer, 0.7f);
    }

    /// <summary>A falling whistle for a player dropping out of the field.</summary>
    public static AudioClip CreateFall()
    {
        var seconds = 0.9f;
        var buffer = new float[(int)(seconds * SampleRate)];
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (float)i / buffer.Length;
            var frequency = 950f * MathF.Pow(150f / 950f, t) * (1f + (0.03f * MathF.Sin(i * 2f * MathF.PI * 7f / SampleRate)));
            phase += frequency / SampleRate;
            buffer[i] = MathF.Sin((float)(phase * 2.0 * Math.PI)) * (1f - t) * Envelope(i, buffer.Length, 0.01f, 0.1f);
        }

        return Finish("Fall", buffer, 0.75f);
    }

    /// <summary>A bright rising fanfare ending on a held major chord.</summary>
    public static AudioClip CreateWin()
    {
        var buffer = new float[(int)(1.4f * SampleRate)];
        int[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
            AddTone(buffer, i * 0.11f, 0.16f, Frequency(run[i]), 0.35f, Wave.SoftSquare, attack: 0.005f, release: 0.08f, wrap: false);
        foreach (var tone in new[] { 72, 76, 79, 84 })
            AddTone(buffer, 0.46f, 0.9f, Frequency(tone), 0.18f, Wave.Triangle, attack: 0.01f, release: 0.5f, wrap: false);
        return Finish("Win", buffer, 0.8f);
    }

    private enum Wave
    {
        Sine,
        Triangle,
        SoftSquare,
    }

    private static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Oscillator(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(phase * MathF.Tau),
        Wave.Triangle => 1f - (4f * MathF.Abs((phase - MathF.Floor(phase + 0.5f)))),
        _ => MathF.Tanh(3f * MathF.Sin(phase * MathF.Tau)) * 0.8f,
    };

    private static float Envelope(int i, int length, float attack, float release)
    {
        var a = attack * SampleRate;
        var r = release * SampleRate;
        var gain = 1f;
        if (i < a)
            gain = i / a;
        if (length - i < r)
            gain = MathF.Min(gain, (length - i) / r);
        return gain;
    }

    // Music notes wrap around the end of the buffer so a tail that rings past the last bar sounds
    // at the start of the next loop instead of being cut.
    private static void AddTone(float[] buffer, float start, float duration, float frequency, float gain, Wave wave, float attack, float release, bool wrap)
    {
        var first = (int)(start * SampleRate);
        var length = (int)(duration * SampleRate);
        for (var i = 0; i < length; i++)
        {
            var index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                    break;
                index %= buffer.Length;
            }

            var decay = MathF.Exp(-2.2f * i / length);
            buffer[index] += Oscillator(wave, frequency * i / SampleRate) * gain * decay * Envelope(i, length, attack, release);
        }
    }

    private static void AddSweep(float[] buffer, float start, float duration, float from, float to, float gain, Wave wave)
    {
        var first = (int)(start * SampleRate);
        var length = Math.Min((int)(duration * SampleRate), buffer.Length - first);
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / length;
            phase += from * MathF.Pow(to / from, t) / SampleRate;
            buffer[first + i] += Oscillator(wave, phase) * gain * (1f - t) * Envelope(i, length, 0.004f, 0.02f);
        }
    }

    private static void AddKick(float[] buffer, float start)
    {
        var first = (int)(start * SampleRate);
        var length = (int)(0.16f * SampleRate);
        var phase = 0f;
        for (var i = 0; i < length && first + i < buffer.Length; i++)
        {
            var t = (float)i / length;
            phase += (50f + (110f * MathF.Exp(-t * 12f))) / SampleRate;
            buffer[first + i] += MathF.Sin(phase * MathF.Tau) * 0.55f * MathF.Exp(-t * 5f);
        }
    }

    private static void AddNoiseHit(float[] buffer, float start, float duration, float gain, ref Noise noise, bool bright)
    {
        var first = (int)(start * SampleRate);
        var length = (int)(duration * SampleRate);
        var previous = 0f;
        for (var i = 0; i < length && first + i < buffer.Length; i++)
        {
            var sample = noise.Next();

            // A first difference thins the noise out to a hiss for the hi-hat.
            var value = bright ? sample - previous : sample;
            previous = sample;
            buffer[first + i] += value * gain * MathF.Exp(-5f * i / length);
        }
    }

    private static AudioClip Finish(string name, float[] buffer, float peak)
    {
        var max = buffer.Max(MathF.Abs);
        var scale = max > 0f ? peak / max : 0f;
        var samples = ImmutableArray.CreateBuilder<short>(buffer.Length);
        foreach (var value in buffer)
            samples.Add((short)Math.Clamp(value * scale * short.MaxValue, short.MinValue, short.MaxValue));
        return new AudioClip(name, samples.MoveToImmutable(), SampleRate);
    }

    private struct Noise(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
