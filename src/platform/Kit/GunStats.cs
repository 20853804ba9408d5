namespace ShootingRange.Platform.Kit;

/// <summary>How a gun shoots: trigger, rate, damage, rounds, spread and recoil in degrees, reload time, pellets per shot, scope.</summary>
public readonly record struct GunStats(FireMode Mode, float RoundsPerMinute, float Damage, int MagazineSize, int Reserve,
    float Spread, float Recoil, float ReloadSeconds, int Pellets, bool Scoped);
