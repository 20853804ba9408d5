using ShootingRange.Platform;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// The 33 guns (store numbers 1 to 33: eleven models in three finishes), the weapon slot each one sits in,
/// and what each model and finish shoots like.
/// </summary>
public static class GunCatalog
{
    public const int GunCount = 33;

    /// <summary>Slots in the weapon order; the guns use 33 of them.</summary>
    public const int SlotCount = 43;

    // Store number → weapon slot.
    private static readonly int[] Slots =
    [
        0, // unused: store numbers start at 1
        2, 22, 21, 3, 23, 24, 17, 35, 36, 6, 30, 29, 5, 27, 28, 7, 31, 32, 15, 33, 34, 20, 41, 42, 4, 25, 26, 19, 40, 39, 16, 37, 38,
    ];

    /// <summary>Colours of the finishes, as the store shows the names.</summary>
    public static readonly Color Common = new(1, 1, 1);
    public static readonly Color Epic = new(208 / 255f, 26 / 255f, 0);
    public static readonly Color Legendary = new(1, 132 / 255f, 0);

    /// <summary>The weapon slot of a store number, or −1 when the number is not a gun.</summary>
    public static int SlotOf(int gunNumber) => gunNumber is >= 1 and <= GunCount ? Slots[gunNumber] : -1;

    /// <summary>The store number of the gun in a slot, or 0 when no gun sits there.</summary>
    public static int GunInSlot(int slot)
    {
        for (int n = 1; n <= GunCount; n++) if (Slots[n] == slot) return n;
        return 0;
    }

    public static GunType TypeOf(int gunNumber) => (GunType)((gunNumber - 1) / 3);

    public static Rarity RarityOf(int gunNumber) => (Rarity)((gunNumber - 1) % 3);

    public static Color ColorOf(Rarity r) => r switch { Rarity.Epic => Epic, Rarity.Legendary => Legendary, _ => Common };

    public static string DisplayName(GunType type) => type switch
    {
        GunType.Ak47Scoped => "Ak47 Scoped",
        _ => type.ToString(),
    };

    /// <summary>The store's name of a gun: model and finish, such as "M1911 Common".</summary>
    public static string NameOf(int gunNumber) => $"{DisplayName(TypeOf(gunNumber))} {RarityOf(gunNumber)}";

    /// <summary>What a model shoots like in its common finish.</summary>
    public static GunStats Base(GunType type) => type switch
    {
        GunType.M1911 => new(FireMode.Semi, 400, 35, 8, 24, 0.7f, 2.4f, 1.4f, 1, false),
        GunType.ShotGun => new(FireMode.Bolt, 75, 14, 6, 18, 4.5f, 6f, 2.6f, 8, false),
        GunType.Kar98 => new(FireMode.Bolt, 48, 110, 5, 20, 0.15f, 6.5f, 2.8f, 1, false),
        GunType.M4 => new(FireMode.Auto, 750, 28, 30, 90, 1.2f, 1.4f, 2.0f, 1, false),
        GunType.Ak47 => new(FireMode.Auto, 600, 34, 30, 90, 1.6f, 2.1f, 2.3f, 1, false),
        GunType.Ak47Scoped => new(FireMode.Auto, 600, 36, 30, 90, 1.0f, 1.9f, 2.3f, 1, true),
        GunType.Mosin => new(FireMode.Bolt, 42, 130, 5, 25, 0.05f, 7.5f, 3.0f, 1, true),
        GunType.Bren => new(FireMode.Auto, 500, 40, 30, 90, 1.7f, 2.5f, 3.2f, 1, false),
        GunType.MP5 => new(FireMode.Auto, 800, 22, 30, 120, 1.4f, 1.0f, 1.8f, 1, false),
        GunType.Sten => new(FireMode.Auto, 550, 24, 32, 96, 2.0f, 1.3f, 2.0f, 1, false),
        GunType.PPSH => new(FireMode.Auto, 900, 20, 71, 142, 2.2f, 1.1f, 3.0f, 1, false),
        _ => new(FireMode.Melee, 120, 50, 0, 0, 0, 0, 0, 0, false),
    };

    /// <summary>
    /// A finish's improvements: an epic gun hits harder, spreads less and holds more; a legendary one more
    /// so, carries more spare rounds and reloads faster.
    /// </summary>
    public static GunStats Stats(GunType type, Rarity rarity)
    {
        var s = Base(type);
        if (rarity == Rarity.Common || s.Mode == FireMode.Melee) return s;
        bool legendary = rarity == Rarity.Legendary;
        int extraMag = s.MagazineSize switch { <= 8 => legendary ? 2 : 1, <= 32 => legendary ? 10 : 5, _ => legendary ? 20 : 10 };
        return s with
        {
            Damage = s.Damage * (legendary ? 1.3f : 1.15f),
            Spread = s.Spread * (legendary ? 0.6f : 0.8f),
            Recoil = s.Recoil * (legendary ? 0.75f : 0.9f),
            MagazineSize = s.MagazineSize + extraMag,
            Reserve = s.Reserve + (legendary ? s.MagazineSize * 2 : s.MagazineSize),
            ReloadSeconds = s.ReloadSeconds * (legendary ? 0.8f : 0.9f),
        };
    }
}

/// <summary>How a gun shoots: trigger, rate, damage, rounds, spread and recoil in degrees, reload time, pellets per shot, scope.</summary>
public readonly record struct GunStats(FireMode Mode, float RoundsPerMinute, float Damage, int MagazineSize, int Reserve,
    float Spread, float Recoil, float ReloadSeconds, int Pellets, bool Scoped);
