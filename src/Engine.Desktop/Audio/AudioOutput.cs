/*
 * Connects the engine's audio sources to MonoGame sound effects. Initialize probes the device and,
 * if that works, installs this object as the audio backend, through which Play and Stop arrive.
 * After each engine frame the playing instances take over their source's volume, mute and loop
 * settings, and ended ones are released. A recognised audio failure at any of these points leads
 * to GoSilent, which disposes everything and puts the null backend in place.
 */
using System.Runtime.InteropServices;
using HexKnockout.Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on the sound card. A machine without one (a server, a virtual
/// display) is normal: the first failure is logged once and the game carries on silently.
/// </summary>
public sealed class AudioOutput : IDesktopLayer, IAudioBackend, IDisposable
{
    /// <summary>
    /// One effect per clip object, made at its first play and kept until Dispose. Clips are
    /// compared by reference, so two with equal samples get an effect each.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds at most one instance per source, which is why Play releases the old one before adding.
    /// </summary>
    private readonly Dictionary<AudioSource, SoundEffectInstance> playing = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Reused each frame to collect the sources to release once the walk over the playing ones is
    /// done.
    /// </summary>
    private readonly List<AudioSource> finished = [];

    /// <summary>False when no sound can be made on this machine.</summary>
    public bool IsAvailable { get; private set; }

    public void Initialize(Game game, GraphicsDevice device)
    {
        try
        {
            // Making a sound is the only reliable probe: the audio device is opened lazily.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            IsAvailable = true;
            // Set only after the probe has succeeded; on a machine without sound the earlier
            // backend stays.
            AudioSystem.Backend = this;
        }
        catch (Exception exception) when (IsAudioFailure(exception))
        {
            GoSilent(exception);
        }
    }

    public void BeforeEngineFrame(GameTime time)
    {
    }

    /// <summary>
    /// Runs after the engine step, so changes the game made to a source in this frame are applied
    /// in the same frame.
    /// </summary>
    public void AfterEngineFrame(GameTime time)
    {
        if (!IsAvailable)
            return;
        try
        {
            finished.Clear();
            foreach (var (source, instance) in playing)
            {
                // Covers a source stopped by the game, a destroyed one, and a sound that has
                // played to its end.
                if (!source.IsPlaying || source.IsDestroyed || instance.State == SoundState.Stopped)
                {
                    finished.Add(source);
                    continue;
                }

                instance.Volume = source.Mute ? 0f : source.Volume;
                instance.IsLooped = source.Loop;
            }

            foreach (var source in finished)
                Release(source);
        }
        catch (Exception exception) when (IsAudioFailure(exception))
        {
            GoSilent(exception);
        }
    }

    public void Draw(GameTime time)
    {
    }

    /// <summary>
    /// Starts the source's clip from the beginning, cutting off what the same source was playing.
    /// Without a device or a clip it does nothing.
    /// </summary>
    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsAvailable || source.Clip is not { } clip)
            return;
        try
        {
            Release(source);
            if (!effects.TryGetValue(clip, out var effect))
            {
                // The sample array's bytes are passed as they lie in memory, without conversion,
                // and played as mono PCM at the clip's own rate.
                effect = new SoundEffect(MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray(), clip.SampleRate, AudioChannels.Mono);
                effects.Add(clip, effect);
            }

            var instance = effect.CreateInstance();
            instance.IsLooped = source.Loop;
            instance.Volume = source.Mute ? 0f : source.Volume;
            instance.Play();
            playing.Add(source, instance);
        }
        catch (Exception exception) when (IsAudioFailure(exception))
        {
            GoSilent(exception);
        }
    }

    /// <summary>
    /// Does nothing for a source that is not playing, since Release ignores unknown sources.
    /// </summary>
    public void Stop(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsAvailable)
            return;
        try
        {
            Release(source);
        }
        catch (Exception exception) when (IsAudioFailure(exception))
        {
            GoSilent(exception);
        }
    }

    public void Dispose()
    {
        // The backend is replaced only if it is still this object, so one installed later is left
        // alone.
        if (ReferenceEquals(AudioSystem.Backend, this))
            AudioSystem.Backend = NullAudioBackend.Instance;
        // Instances go before the effects they were created from. The cleared maps make a second
        // call harmless, as when the window closes after GoSilent.
        foreach (var instance in playing.Values)
            instance.Dispose();
        playing.Clear();
        foreach (var effect in effects.Values)
            effect.Dispose();
        effects.Clear();
        IsAvailable = false;
    }

    // What MonoGame's OpenAL layer throws when there is no device, no library or the device goes away.
    private static bool IsAudioFailure(Exception exception) =>
        exception is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException
            or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException;

    /// <summary>
    /// The entry is removed before the instance is stopped, so if stopping throws, Dispose does not
    /// meet that instance again.
    /// </summary>
    private void Release(AudioSource source)
    {
        if (playing.Remove(source, out var instance))
        {
            instance.Stop();
            instance.Dispose();
        }
    }

    /// <summary>
    /// Logs the cause, then disposes. With IsAvailable false, later calls to Play, Stop and
    /// AfterEngineFrame return at once, so the game goes on without sound.
    /// </summary>
    private void GoSilent(Exception exception)
    {
        EngineLog.Warning($"No audio output, the game runs silently ({exception.GetType().Name}: {exception.Message})");
        try
        {
            Dispose();
        }
        catch (Exception disposeFailure) when (IsAudioFailure(disposeFailure))
        {
            // The device is already gone; there is nothing left to release.
        }
    }
}
