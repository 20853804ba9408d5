using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Play;

/// <summary>Plays the game's sound cues by number on one audio source; cues overlap.</summary>
public sealed class SoundManager : Component
{
    public AudioSource? audios;

    /// <summary>The cue clips; the cue number is the index.</summary>
    public List<AudioClip> sounds = new();

    public static SoundManager? instance;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    /// <summary>Plays cue <paramref name="i"/> once at full volume, on top of whatever is playing.</summary>
    public void playclips(int i)
    {
        // A cue the list does not have is skipped (and said), so the caller's other steps still run.
        if (i < 0 || i >= sounds.Count)
        {
            Log.Write("playclips: no cue " + i);
            return;
        }
        audios!.PlayOneShot(sounds[i], 1f);
    }
}
