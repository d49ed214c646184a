namespace HexKnockout.Engine.Audio;

/// <summary>The process's audio output: silent until the window installs a real backend.</summary>
public static class AudioSystem
{
    private static IAudioBackend backend = NullAudioBackend.Instance;

    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            backend = value;
        }
    }
}
