namespace HexKnockout.Engine.Audio;

/// <summary>
/// Plays one <see cref="AudioClip"/> at a time. The source keeps its own play head in real time, so
/// <see cref="IsPlaying"/> means the same with or without a sound card. Disabling the source or its
/// object stops it; a <see cref="PlayOnAwake"/> source starts on its first frame and each time it is
/// enabled again (the music is switched on by enabling its source).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A muted source goes on playing without being heard.</summary>
    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Starts the clip from its beginning; a disabled source or one without a clip stays silent.</summary>
    public void Play()
    {
        if (Clip == null)
            return;
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Cannot play {this}: the source is disabled.");
            return;
        }

        IsPlaying = true;
        Time = 0f;
        AudioSystem.Backend.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        Time = 0f;
        AudioSystem.Backend.Stop(this);
    }

    protected override void OnEnable()
    {
        if (IsStarted && PlayOnAwake)
            Play();
    }

    protected override void Start()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update()
    {
        if (!IsPlaying || Clip == null)
            return;
        Time += HexKnockout.Engine.Time.UnscaledDeltaTime;
        if (Time < Clip.Length)
            return;
        if (Loop)
            Time %= Clip.Length;
        else
            Stop();
    }

    protected override void OnDisable() => Stop();
}
