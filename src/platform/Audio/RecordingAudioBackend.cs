namespace ShootingRange.Platform.Audio;

/// <summary>Keeps a list of every sound started, with its volume and pitch, for tests and headless runs.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> _played = new();

    public IReadOnlyList<PlayedSound> Played => _played;

    public float MasterVolume { get; private set; } = 1;

    /// <summary>Keeps at most this many, so a long headless run does not grow without end.</summary>
    public int Capacity { get; set; } = 10_000;

    public void Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, 0);

    public void Play(AudioClip clip, float volume, float pitch, float pan)
    {
        if (_played.Count >= Capacity) _played.RemoveAt(0);
        _played.Add(new PlayedSound(clip, volume, pitch, pan));
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public int Count(string clipName)
    {
        int n = 0;
        foreach (var p in _played) if (p.Clip.Name == clipName) n++;
        return n;
    }

    public void Clear() => _played.Clear();
}

/// <summary>One sound that was started; a sound placed in the world has a pan from −1 (left) to 1 (right).</summary>
public readonly record struct PlayedSound(AudioClip Clip, float Volume, float Pitch, float Pan = 0);
