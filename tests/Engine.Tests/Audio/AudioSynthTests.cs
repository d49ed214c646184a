/*
 * Checks the sounds AudioSynth generates without playing them: name, sample rate, length,
 * loudness, repeatability and the seam of the music loop. The theories take their cases from
 * Clips, and Create turns each name into a freshly generated clip.
 */
using HexKnockout.Engine.Audio;

namespace HexKnockout.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    /// <summary>
    /// Each row holds a clip's name and its shortest and longest allowed length in seconds. The
    /// name is also compared with the clip's own.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "Music", 7.4f, 7.6f },
        { "Jump", 0.1f, 0.5f },
        { "TileTouch", 0.03f, 0.2f },
        { "Fall", 0.4f, 1.5f },
        { "Win", 0.8f, 2f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsAudibleUnclippedAndAsLongAsItsRole(string name, float minSeconds, float maxSeconds)
    {
        var clip = Create(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs on the short -32768 throws. As an int it gives
        // 32768, which fails the range below.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        // From 8191, a quarter of full scale, to 32766: a peak at 32767 counts as clipped.
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue - 1);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void SynthesisIsDeterministic(string name, float minSeconds, float maxSeconds)
    {
        // The durations come with the shared rows and are not needed here. The discard marks them
        // as used.
        _ = (minSeconds, maxSeconds);
        Assert.True(Create(name).Samples.SequenceEqual(Create(name).Samples));
    }

    [Fact]
    public void MusicLoopHasNoClickAtItsSeam()
    {
        // Tails wrap round to the start, so the last and first samples continue one another.
        var samples = AudioSynth.CreateMusicLoop().Samples;
        var jump = Math.Abs(samples[0] - samples[^1]);
        // The seam is judged against the clip's own average step between neighbouring samples:
        // with an average of 100, the jump must stay below 2000.
        var typicalStep = Enumerable.Range(1, samples.Length - 1).Average(i => Math.Abs(samples[i] - samples[i - 1]));

        Assert.True(jump < typicalStep * 20, $"seam jump {jump}, typical step {typicalStep:0}");
    }

    /// <summary>
    /// Names without an arm fall through to the win sound, so a new row in Clips needs its own arm
    /// here.
    /// </summary>
    private static AudioClip Create(string name) => name switch
    {
        "Music" => AudioSynth.CreateMusicLoop(),
        "Jump" => AudioSynth.CreateJump(),
        "TileTouch" => AudioSynth.CreateTileTouch(),
        "Fall" => AudioSynth.CreateFall(),
        _ => AudioSynth.CreateWin(),
    };
}
