namespace ShootingRange.Platform.Audio;

/// <summary>The host's sound output: the master volume and the backend that plays clips.</summary>
public sealed class AudioSystem
{
    private float _masterVolume = 1;
    private IAudioBackend _backend = new RecordingAudioBackend();

    /// <summary>Where sounds go; a recording until the window puts its speakers here.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? throw new ArgumentNullException(nameof(value));
            _backend.SetMasterVolume(_masterVolume);
            if (_paused) _backend.SetPaused(true);
        }
    }

    /// <summary>The overall volume, kept between 0 and 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>While set, what is playing holds still and resumes when cleared.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            _backend.SetPaused(value);
        }
    }

    private bool _paused;

    /// <summary>Text for the sound cues, shown by the window when the player chooses captions.</summary>
    public Captions Captions { get; } = new();

    public void Play(AudioClip clip, float volume = 1, float pitch = 1)
    {
        _backend.Play(clip, Math.Clamp(volume, 0f, 1f), pitch > 0.01f ? pitch : 0.01f);
        if (Captions.Enabled && Captions.For(clip.Name) is { } caption) Captions.Show(caption);
    }
}
