/*
 * Drives AudioSource by stepping EngineLoop with fixed frame times, so playback advances by
 * simulated time and not by a real clock. A RecordingBackend takes the place of the sound output
 * and logs the Play and Stop calls it gets. AudioSystem.Backend is static, so the constructor
 * installs the recorder before a source exists and Dispose puts the null backend back.
 */
using System.Collections.Immutable;
using HexKnockout.Engine.Audio;

namespace HexKnockout.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // Half a second of silence at 8 kHz.
    private static readonly AudioClip HalfSecond = new("half", [.. new short[4000]], 8000);

    private readonly RecordingBackend backend = new();

    public AudioSourceTests()
    {
        EngineLoop.Reset();
        AudioSystem.Backend = backend;
    }

    public void Dispose() => AudioSystem.Backend = NullAudioBackend.Instance;

    [Fact]
    public void PlayOnAwakeStartsOnTheFirstFrameAndAOneShotEndsAfterItsLength()
    {
        var source = NewSource(loop: false);
        Assert.False(source.IsPlaying);

        EngineLoop.Step(0.1f);
        Assert.True(source.IsPlaying);

        // With the frame before, this makes 0.6 s of frames, past the clip's 0.5 s, so the source
        // stops by itself and tells the backend.
        EngineLoop.Step(0.1f, 5);
        Assert.False(source.IsPlaying);
        Assert.Equal(["play half", "stop half"], backend.Calls);
    }

    [Fact]
    public void LoopingSourceKeepsPlayingAndWrapsItsPlayHead()
    {
        var source = NewSource(loop: true);

        EngineLoop.Step(0.1f, 8);

        Assert.True(source.IsPlaying);
        // Eight frames make 0.8 s, and 0.8 - 0.5 leaves 0.3 s in the second pass. The range allows
        // for float rounding.
        Assert.InRange(source.Time, 0.29f, 0.31f);
        // Wrapping does not call the backend again.
        Assert.Equal(["play half"], backend.Calls);
    }

    [Fact]
    public void DisablingStopsAndEnablingAgainRestartsAPlayOnAwakeSource()
    {
        var source = NewSource(loop: true);
        EngineLoop.Step(0.1f);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Playback restarts inside the setter: no frame is stepped before the assertions.
        source.Enabled = true;

        Assert.True(source.IsPlaying);
        Assert.Equal(["play half", "stop half", "play half"], backend.Calls);
    }

    [Fact]
    public void MusicSwitchedOnLaterByEnablingItsSourceStartsThen()
    {
        var source = NewSource(loop: true);
        // Disabled before its first frame, so play-on-awake has not yet fired and the log holds
        // just the later start.
        source.Enabled = false;
        EngineLoop.Step(0.1f, 3);
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        EngineLoop.Step(0.1f);

        Assert.True(source.IsPlaying);
        Assert.Equal(["play half"], backend.Calls);
    }

    [Fact]
    public void SourcesWithoutAClipOrDisabledStaySilent()
    {
        var empty = new GameObject("empty").AddComponent<AudioSource>();
        var disabled = NewSource(loop: false);
        disabled.PlayOnAwake = false;
        disabled.Enabled = false;
        EngineLoop.Step(0.1f);

        // Play is called directly here, so the silence comes from the missing clip and the
        // disabled state, not from a missing start.
        empty.Play();
        disabled.Play();

        Assert.False(empty.IsPlaying);
        Assert.False(disabled.IsPlaying);
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public void MutedSourceStillCountsAsPlaying()
    {
        var source = NewSource(loop: false);
        source.Mute = true;
        // Volume is limited to 1, as the last assertion shows.
        source.Volume = 3f;
        EngineLoop.Step(0.1f);

        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
    }

    private static AudioSource NewSource(bool loop)
    {
        // PlayOnAwake is left at its default, which the tests expect to be on. Clip and Loop can
        // be set after AddComponent because playback starts with the first frame.
        var source = new GameObject("sound").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        source.Loop = loop;
        return source;
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The null-forgiving Clip relies on the backend being called only for sources that have
        /// one.
        /// </summary>
        public void Play(AudioSource source) => Calls.Add($"play {source.Clip!.Name}");

        public void Stop(AudioSource source) => Calls.Add($"stop {source.Clip!.Name}");
    }
}
