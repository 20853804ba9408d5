namespace ShootingRange.Platform.Audio;

/// <summary>A sound as mono samples from −1 to 1, made in code; the window's sound backend uploads it once.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the backend's own handle (a raylib sound), set the first time the clip plays.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
