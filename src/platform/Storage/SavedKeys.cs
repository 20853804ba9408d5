using System.Globalization;

namespace ShootingRange.Platform.Storage;

/// <summary>What opening the store does with a value of one of the game's own keys.</summary>
internal enum Fate
{
    /// <summary>Play writes such values: nothing to say.</summary>
    Fine,
    /// <summary>Play could not have written it, but the game knows what to do with it: kept, and the player is told.</summary>
    Kept,
    /// <summary>The game cannot play with it (a number that is no number, a gun that is not in the store): reset to absent.</summary>
    Reset,
}

/// <summary>The verdict on one value: its fate, the kind of value (for grouping), and what the game does with it.</summary>
internal readonly record struct Verdict(Fate Fate, string Kind = "", string Effect = "")
{
    public static readonly Verdict Fine = new(Fate.Fine);
}

/// <summary>
/// The values the game's own keys can hold. Most keys have a rule for every value, including ones play never
/// writes (a reward flag of 2 is never paid and never cleared, a level count below 0 opens nothing, cash below 0
/// buys nothing): those are kept as they are, and the player is told what they mean. Only values the game cannot
/// play with are reset. Keys not listed here are kept as they are, silently.
/// </summary>
internal static class SavedKeys
{
    private const int Guns = 33;

    private static readonly Verdict NegativeCash = new(Fate.Kept, "cash below 0", "kept; no gun can be bought until it reaches the gun's price");
    private static readonly Verdict BadChosenGun = new(Fate.Reset, "chosen gun that is not in the store", "reset, so the menu gives gun 1 again");
    private static readonly Verdict BadPressedGun = new(Fate.Kept, "previewed gun that is not in the store", "kept; the buy button does nothing until a gun is tapped");
    private static readonly Verdict BadOwned = new(Fate.Kept, "gun ownership other than 0 or 1", "kept; the gun counts as not owned until it is bought");
    private static readonly Verdict NegativeLevel = new(Fate.Kept, "chosen level below 0", "kept; a location opened with it says there is no such level and goes back to the menu");
    private static readonly Verdict NegativeProgress = new(Fate.Kept, "location progress below 0", "kept; it opens no level of that location");
    private static readonly Verdict BadFlag = new(Fate.Kept, "reward flag other than 0 or 1", "kept; it is never paid and never cleared");
    private static readonly Verdict BadStars = new(Fate.Reset, "best rating outside 1 to 3 stars", "reset, so the level's next win sets it");
    private static readonly Verdict BadSensitivity = new(Fate.Reset, "look sensitivity that is not a number", "reset, so the look starts at 0.001 again");
    private static readonly Verdict BadAccuracy = new(Fate.Reset, "best accuracy outside 0 to 100", "reset, so the level's next win sets it");
    private static readonly Verdict BadTime = new(Fate.Reset, "best time that is not a span of play", "reset, so the level's next win sets it");

    /// <summary>The shipped locations' progress keys and level counts: the check of a store opened without the location table.</summary>
    public static readonly IReadOnlyDictionary<string, int> ShippedLevels = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["CityLevel"] = 20, ["DesertLevel"] = 20, ["TownLevel"] = 20,
    };

    private static Verdict HighLevel(int past) => new(Fate.Kept, $"chosen level past {past.ToString(CultureInfo.InvariantCulture)}", "kept; next level and play again go back to the menu");

    private static Verdict HighProgress(int levels) =>
        new(Fate.Kept, $"location progress past {(levels + 1).ToString(CultureInfo.InvariantCulture)}", $"kept; the menu brings it back to {levels.ToString(CultureInfo.InvariantCulture)}");

    // The chosen level is shared by the locations: the grid writes 1 to a location's count, next level from its last one more.
    private static int MostChosen(IReadOnlyDictionary<string, int> levels)
    {
        int most = 0;
        foreach (var (_, n) in levels) most = Math.Max(most, n);
        return most + 1;
    }

    /// <summary>What opening the store does with this value under this integer key, given each location's progress key and level count.</summary>
    public static Verdict Judge(string key, int value, IReadOnlyDictionary<string, int> levels) => key switch
    {
        // Winning and rewards add; a purchase needs at least the price.
        "TotalCash" => value >= 0 ? Verdict.Fine : NegativeCash,
        // 0 until the menu's first start; then a gun of the store. The store shows the chosen gun's model by it.
        "SelectedGun" => value is >= 0 and <= Guns ? Verdict.Fine : BadChosenGun,
        "GunPressed" => value is >= 0 and <= Guns ? Verdict.Fine : BadPressedGun,
        // The grid writes 1 to a location's count; next level from its last level writes one more.
        "SelectedLevel" => value < 0 ? NegativeLevel : value > MostChosen(levels) ? HighLevel(MostChosen(levels)) : Verdict.Fine,
        // Progress only rises from 0, by one past the level played; the menu brings it back to the count.
        _ when levels.TryGetValue(key, out var count) => value < 0 ? NegativeProgress : value > count + 1 ? HighProgress(count) : Verdict.Fine,
        "getbullets" or "cashforgun" => value is 0 or 1 ? Verdict.Fine : BadFlag,
        _ when IsGunKey(key) => value is 0 or 1 ? Verdict.Fine : BadOwned,
        // A level's best rating: a win earns 1 to 3 stars, and one past 3 could never be beaten.
        _ when key.StartsWith("BestStars.", StringComparison.Ordinal) => value is >= 1 and <= 3 ? Verdict.Fine : BadStars,
        _ => Verdict.Fine,
    };

    /// <summary>What opening the store does with this value under this float key.</summary>
    public static Verdict Judge(string key, float value) => key switch
    {
        // The sensitivity comes from a slider or is the 0.001 first-run value: always a number.
        "senstivity" => float.IsFinite(value) ? Verdict.Fine : BadSensitivity,
        // A level's best accuracy is clears per shot in percent, at most 100; its best time a span of play.
        _ when key.StartsWith("BestAccuracy.", StringComparison.Ordinal) => value is >= 0 and <= 100 ? Verdict.Fine : BadAccuracy,
        _ when key.StartsWith("BestTime.", StringComparison.Ordinal) => float.IsFinite(value) && value > 0 ? Verdict.Fine : BadTime,
        _ => Verdict.Fine,
    };

    /// <summary>The value as the player's notice shows it.</summary>
    public static string Shown(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool IsGunKey(string key) =>
        key.StartsWith("GunBought", StringComparison.Ordinal)
        && int.TryParse(key.AsSpan("GunBought".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
        && n is >= 1 and <= Guns && key.Length == "GunBought".Length + (n < 10 ? 1 : 2);
}
