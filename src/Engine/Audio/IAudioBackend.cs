namespace HexKnockout.Engine.Audio;

/// <summary>
/// What actually makes a sound. The window installs one that drives the sound card; without one the
/// sources keep their play state and nothing is heard. A backend reads a playing source's volume,
/// mute and loop flags itself each frame, so only starting and stopping are told to it.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip from its beginning, replacing whatever the source was playing.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);
}
