using System.Globalization;

namespace ShootingRange.Platform.Storage;

/// <summary>
/// The values the game's own keys can hold, as its writers leave them. A value outside these (put there by
/// another program or a hand edit) would break play: a gun number past the list, a location that never
/// opens, cash that can never buy. Keys not listed here, and values the game fixes itself (a location
/// above 20, which the menu brings back to 20), are kept as they are.
/// </summary>
internal static class SavedKeys
{
    private const int Guns = 33;

    /// <summary>Whether the game could have written this value under this integer key.</summary>
    public static bool CouldHaveWritten(string key, int value) => key switch
    {
        // Winning and rewards add; a purchase needs at least the price.
        "TotalCash" => value >= 0,
        // 0 until the menu's first start; then a gun of the store.
        "SelectedGun" or "GunPressed" => value is >= 0 and <= Guns,
        // The grid writes 1 to 20; next level from level 20 writes 21.
        "SelectedLevel" => value is >= 0 and <= 21,
        // Progress only rises from 0; above 20 the menu brings it back to 20 on its next start.
        "CityLevel" or "DesertLevel" or "TownLevel" => value >= 0,
        "getbullets" or "cashforgun" => value is 0 or 1,
        _ when IsGunKey(key) => value is 0 or 1,
        // A level's best rating: a win earns 1 to 3 stars.
        _ when key.StartsWith("BestStars.", StringComparison.Ordinal) => value is >= 1 and <= 3,
        _ => true,
    };

    /// <summary>Whether the game could have written this value under this float key.</summary>
    public static bool CouldHaveWritten(string key, float value) => key switch
    {
        // The sensitivity comes from a slider or is the 0.001 first-run value: always a number.
        "senstivity" => float.IsFinite(value),
        // A level's best accuracy is clears per shot in percent, at most 100; its best time a span of play.
        _ when key.StartsWith("BestAccuracy.", StringComparison.Ordinal) => value is >= 0 and <= 100,
        _ when key.StartsWith("BestTime.", StringComparison.Ordinal) => float.IsFinite(value) && value > 0,
        _ => true,
    };

    /// <summary>The value as the player's notice shows it.</summary>
    public static string Shown(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool IsGunKey(string key) =>
        key.StartsWith("GunBought", StringComparison.Ordinal)
        && int.TryParse(key.AsSpan("GunBought".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
        && n is >= 1 and <= Guns && key.Length == "GunBought".Length + (n < 10 ? 1 : 2);
}
