using System.Numerics;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Sounds;

/// <summary>
/// Every shot's impact makes the sound of what it struck, from where it struck: a hit far down the range
/// is quieter than one at the player's feet. Heard once the game has handed over its content.
/// </summary>
public static class ImpactSounds
{
    /// <summary>Impacts sit under the shot that made them, so the shot stays the loudest thing in a burst.</summary>
    public const float Volume = 0.7f;

    // The clips by surface, fetched on first use; the library makes each once and keeps it.
    private static readonly AudioClip?[] Clips = new AudioClip?[Enum.GetValues<SurfaceKind>().Length];
    private static bool _installed;

    /// <summary>Starts hearing impacts; once per process, however often it is called.</summary>
    internal static void Install()
    {
        if (_installed) return;
        _installed = true;
        ShotImpacts.Struck += Play;
    }

    public static AudioClip ClipFor(SurfaceKind surface)
    {
        int i = (int)surface;
        if ((uint)i >= (uint)Clips.Length) i = (int)SurfaceKind.Default;
        return Clips[i] ??= ClipLibrary.Get(GameSounds.ImpactClip((SurfaceKind)i));
    }

    private static void Play(Host host, in RaycastHit hit, SurfaceKind surface, Vector3 direction)
    {
        // The shooter hears it: the ray began a hit's distance back along the shot. The player's right hand
        // says which side is which (a pellet's own line would put every pellet dead ahead).
        var ear = hit.Point - direction * hit.Distance;
        var right = FpsPlayer.Instance is { IsDestroyed: false } player ? player.Transform.TransformDirection(Vector3.UnitX) : Vector3.Cross(direction, Vector3.UnitY);
        host.Audio.PlayAt(ClipFor(surface), hit.Point, ear, right, Volume);
    }
}
