using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Tests.Support;

/// <summary>
/// What a player's own play has left in the store by the time a city level opens: the level chosen on the
/// grid and opened, and a gun bought and chosen. Written by the test, as the menu and the store would.
/// </summary>
internal static class PlayerChoice
{
    public static void Write(PrefStore prefs, int level = 1, int gun = 1)
    {
        prefs.WriteInt("SelectedLevel", level);
        prefs.WriteInt("CityLevel", Math.Max(level, prefs.ReadInt("CityLevel")));
        prefs.WriteInt("SelectedGun", gun);
        prefs.WriteInt("GunBought" + gun, 1);
    }

    /// <summary>The same, in the store of a data folder a game run will use.</summary>
    public static void Write(string dataDir, int level = 1, int gun = 1)
    {
        using var held = InstanceLock.TryAcquire(dataDir) ?? throw new InvalidOperationException("the data folder is in use");
        using var store = PrefStore.Open(dataDir, new DebugLog());
        Write(store, level, gun);
    }
}
