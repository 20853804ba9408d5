using System.Numerics;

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

    /// <summary>
    /// The share of the master volume the range's own sounds get (shots, hits, cues, blasts), 0 to 1; a sound
    /// is started at its volume times this, so the master volume stays the rules' own.
    /// </summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Share(value);
    }

    /// <summary>The share of the master volume the interface's clicks and cues get, 0 to 1.</summary>
    public float InterfaceVolume
    {
        get => _interfaceVolume;
        set => _interfaceVolume = Share(value);
    }

    private float _effectsVolume = 1, _interfaceVolume = 1;

    private static float Share(float value) => float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 1f);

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
        _backend.Play(clip, Math.Clamp(volume, 0f, 1f) * _effectsVolume, pitch > 0.01f ? pitch : 0.01f);
        if (Captions.Enabled && Captions.For(clip.Name) is { } caption) Captions.Show(caption);
    }

    /// <summary>A sound of the interface (a button's click), at the interface's share of the volume.</summary>
    public void PlayInterface(AudioClip clip, float volume = 1) =>
        _backend.Play(clip, Math.Clamp(volume, 0f, 1f) * _interfaceVolume, 1);

    /// <summary>Closer than this a sound placed in the world plays at its full volume.</summary>
    public const float FullVolumeDistance = 3f;

    /// <summary>
    /// Plays a clip from a place in the world, heard by a listener at <paramref name="listener"/> whose
    /// right hand points along <paramref name="listenerRight"/>: quieter the farther it is, and towards the
    /// speaker on its side.
    /// </summary>
    public void PlayAt(AudioClip clip, Vector3 at, Vector3 listener, Vector3 listenerRight, float volume = 1, float pitch = 1)
    {
        var (gain, pan) = Placement(at, listener, listenerRight);
        _backend.Play(clip, Math.Clamp(volume * gain, 0f, 1f) * _effectsVolume, pitch > 0.01f ? pitch : 0.01f, pan);
        if (Captions.Enabled && Captions.For(clip.Name) is { } caption) Captions.Show(caption);
    }

    /// <summary>
    /// The gain and pan of a sound at <paramref name="at"/>. The gain falls gently past
    /// <see cref="FullVolumeDistance"/> (a hit at the far end of a range is faint, not gone); the pan
    /// stops short of one speaker alone, as a real sound reaches both ears.
    /// </summary>
    public static (float Gain, float Pan) Placement(Vector3 at, Vector3 listener, Vector3 listenerRight)
    {
        var to = at - listener;
        float distance = to.Length();
        if (!float.IsFinite(distance)) return (0, 0);
        float gain = distance <= FullVolumeDistance ? 1 : FullVolumeDistance / (FullVolumeDistance + 0.6f * (distance - FullVolumeDistance));
        float right = listenerRight.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(listenerRight), to) : 0;
        float pan = distance > 1e-4f ? 0.6f * Math.Clamp(right / distance, -1f, 1f) : 0;
        return (gain, float.IsFinite(pan) ? pan : 0);
    }
}
