using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Audio;

/// <summary>A sound emitter on an object: plays its own clip, or any clip once on top of what is playing.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The source's own clip, by name in the clip library.</summary>
    public AudioClip? Clip;

    public float Volume = 1;

    public float Pitch = 1;

    /// <summary>Plays the clip when the source starts.</summary>
    public bool PlayOnStart;

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Plays the source's own clip.</summary>
    public void Play()
    {
        if (Clip is null) throw new InvalidOperationException($"the audio source on '{Owner.Name}' has no clip");
        Host.Audio.Play(Clip, Volume, Pitch);
    }

    /// <summary>Plays a clip once, overlapping anything already playing, the same clip included.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Host.Audio.Play(clip, Volume * volumeScale, Pitch);
    }
}
