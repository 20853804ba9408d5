namespace ShootingRange.Platform.Audio;

/// <summary>Whatever makes the sound: the window's speakers, or a recording for tests.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip at once; it overlaps whatever is already playing, the same clip included.</summary>
    void Play(AudioClip clip, float volume, float pitch);

    /// <summary>As <see cref="Play(AudioClip, float, float)"/>, placed from −1 (left) to 1 (right); a backend with one speaker ignores the place.</summary>
    void Play(AudioClip clip, float volume, float pitch, float pan) => Play(clip, volume, pitch);

    /// <summary>The overall volume from 0 to 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Holds every sound that is playing, or lets them go on; a backend that cannot, ignores it.</summary>
    void SetPaused(bool paused) { }
}
