namespace HexKnockout.Engine.Audio;

/// <summary>The silent backend of servers, tests and machines without a sound card.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    private NullAudioBackend()
    {
    }

    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }
}
