namespace ShootingRange.Platform.Kit;

/// <summary>
/// How a gun's model answers a shot, worked out from its table values: how far it kicks back and flicks
/// up (metres, degrees), how much it shakes and climbs while held on automatic, how quickly it settles
/// (per second), how far the slide runs back, how big its flash is, and when its spent case comes out.
/// </summary>
public readonly record struct GunFeel(
    float Back, float Pitch, float Shake, float Climb, float Settle, float SlideTravel, float FlashSize, float EjectDelay, ShellKind Shell)
{
    /// <summary>The feel of a gun from its trigger, recoil in degrees, pellets a shot and scope.</summary>
    public static GunFeel Of(FireMode mode, float recoil, int pellets, bool scoped)
    {
        float r = MathF.Max(0, recoil);
        if (mode == FireMode.Melee) return default;
        // A shotgun shoves straight back into the shoulder and its pump throws the hull.
        if (pellets > 1) return new(0.016f * r, 1.8f * r, 0, 0, 6f, 0, 1.7f, 0.3f, ShellKind.Hull);
        // A bolt gun kicks hard and settles slowly; the bolt throws the case once worked.
        if (mode == FireMode.Bolt || (scoped && mode != FireMode.Auto)) return new(0.008f * r, 1.9f * r, 0, 0, 3.5f, 0, 1.5f, 0.35f, ShellKind.Rifle);
        // An automatic shakes with every round and climbs a little while the trigger stays down.
        if (mode == FireMode.Auto) return new(0.009f * r, 1.6f * r, 0.9f * r, 0.7f * r, 18f, 0, 1.25f, 0, ShellKind.Rifle);
        // A pistol flicks up and its slide cycles.
        return new(0.006f * r, 5f * r, 0, 0, 13f, 0.45f, 1f, 0, ShellKind.Pistol);
    }
}

/// <summary>What a gun's spent case looks like: a short brass case, a long brass case, a red shotgun hull.</summary>
public enum ShellKind
{
    None,
    Pistol,
    Rifle,
    Hull,
}
