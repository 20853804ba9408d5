using System.Text.Json;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Game.Menus;

/// <summary>How a location's first level opens: by one of the first-level components, or by passing the training.</summary>
public enum Opener { leveltounlock, leveltounlocktown, training }

/// <summary>
/// One location: its scene and saved progress key, the words the grid logs after the key, its button on the
/// mode menu and the operations the menu and the range bind to it, how its first level opens and its house advert.
/// </summary>
public sealed record LocationEntry(
    int Index, string Id, string Title, string Scene, string ProgressKey, string GridLog,
    string ModeButton, string ModeOperation, string NextOperation, string RetryOperation, Opener Opens, string HouseAd)
{
    /// <summary>
    /// How many levels it has: its scene's layouts, its grid's open buttons, the most its key opens. Kept in
    /// the table, not only in the scene, because the menu, the saved keys' check and the built-in player need it
    /// before any location scene is loaded.
    /// </summary>
    public int Levels { get; init; } = MostLevels;

    /// <summary>The most levels a location may have (the level grid's buttons).</summary>
    public const int MostLevels = 99;

    /// <summary>What its mode card says while none of its levels is open: how the first one opens.</summary>
    public string Locked { get; init; } = "";
}

/// <summary>
/// The locations, read from content/locations.json, in the order the mode menu shows them and the built-in
/// player plays them. Everything that names a location's scene or key asks here, so a new location is an
/// entry, its scene and its templates.
/// </summary>
public sealed class LocationTable
{
    public const string FileName = "locations.json";

    /// <summary>The operation that opens any location's grid by its place in this table (placed mode cards bind it).</summary>
    public const string AnyMode = nameof(UIManager.locationmode);

    /// <summary>The next-level and play-again operations that act on the location the range itself is.</summary>
    public const string NextHere = nameof(Levels.nexthere), RetryHere = nameof(Levels.retryhere);

    // Each named operation stands for one location; the generic ones may serve any number.
    private static readonly string[] ModeOperations = [nameof(UIManager.Citymode), nameof(UIManager.desertmode), nameof(UIManager.townmode), AnyMode];
    private static readonly string[] NextOperations = [nameof(Levels.nextlevel), nameof(Levels.nextlevelDesert), nameof(Levels.nextleveltown), NextHere];
    private static readonly string[] RetryOperations = [nameof(Levels.retry), nameof(Levels.retrydesert), nameof(Levels.retrytown), RetryHere];
    private static readonly Opener[] Openers = Enum.GetValues<Opener>();

    private static readonly string[] EntryKeys =
    [
        "id", "title", "scene", "progressKey", "gridLog", "modeButton", "modeOperation", "nextOperation", "retryOperation", "opens", "houseAd", "locked", "levels",
    ];

    // The game's saved keys that mean something else than a location's progress: a location keeping its levels
    // under one of them would have the menu's cap and the grid rewrite cash, a gun or a flag.
    private static readonly string[] OtherSavedKeys =
    [
        "TotalCash", "score", "shootsFired", "shotshitted", "hurdlee", "SelectedGun", "GunPressed", "SelectedLevel",
        "senstivity", "getbullets", "cashforgun",
    ];

    // A level's bests and the store's ownership keys are families, each made from a prefix.
    private static readonly string[] OtherSavedPrefixes = ["GunBought", Play.LevelRecord.StarsPrefix, Play.LevelRecord.AccuracyPrefix, Play.LevelRecord.TimePrefix];

    private readonly LocationEntry[] _all;

    private LocationTable(LocationEntry[] all) => _all = all;

    public IReadOnlyList<LocationEntry> All => _all;

    public int Count => _all.Length;

    /// <summary>Each location's progress key and level count, for the check of saved values.</summary>
    public IReadOnlyDictionary<string, int> LevelsByKey()
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var l in _all) levels[l.ProgressKey] = l.Levels;
        return levels;
    }

    /// <summary>The table of a host's content.</summary>
    public static LocationTable Of(Host host) =>
        (host.Content ?? throw new InvalidOperationException("this host has no content folder to read the locations from")).LoadTable<LocationTable>(FileName);

    /// <summary>The location whose scene this is, or null (the menu, the training range, a developer range).</summary>
    public LocationEntry? ByScene(string? scene)
    {
        for (int i = 0; i < _all.Length; i++)
            if (string.Equals(_all[i].Scene, scene, StringComparison.Ordinal)) return _all[i];
        return null;
    }

    /// <summary>The location a named next-level operation stands for.</summary>
    public LocationEntry ByNext(string operation) => Single(operation, static l => l.NextOperation);

    /// <summary>The location a named play-again operation stands for.</summary>
    public LocationEntry ByRetry(string operation) => Single(operation, static l => l.RetryOperation);

    /// <summary>The location a named mode button's operation stands for.</summary>
    public LocationEntry ByMode(string operation) => Single(operation, static l => l.ModeOperation);

    /// <summary>The location a house advert promotes, by the advert's title, or null.</summary>
    public LocationEntry? ByHouseAd(string title)
    {
        for (int i = 0; i < _all.Length; i++)
            if (string.Equals(_all[i].HouseAd, title, StringComparison.Ordinal)) return _all[i];
        return null;
    }

    /// <summary>Level 1 of every location that opens this way, where none is open yet; a key above 0 is never lowered.</summary>
    public void OpenFirstLevel(PrefStore prefs, Opener by)
    {
        for (int i = 0; i < _all.Length; i++)
            if (_all[i].Opens == by && prefs.ReadInt(_all[i].ProgressKey) == 0) prefs.WriteInt(_all[i].ProgressKey, 1);
    }

    private LocationEntry Single(string operation, Func<LocationEntry, string> field)
    {
        for (int i = 0; i < _all.Length; i++)
            if (string.Equals(field(_all[i]), operation, StringComparison.Ordinal)) return _all[i];
        throw new InvalidOperationException($"no location in {FileName} is bound to '{operation}'");
    }

    /// <summary>
    /// Reads and checks the table: at least one location; ids, scenes, progress keys and mode buttons each
    /// used once; operations the game has, a named one for one location only; a known way to open.
    /// </summary>
    public static LocationTable? Read(TableReader r, JsonElement root)
    {
        if (r.Entries(root, "locations", "location", EntryKeys) is not { } entries) return null;
        var all = new List<LocationEntry>();
        var taken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (e, entry, id, before) in entries)
        {
            r.Text(e, entry, "title", out var title);
            r.Text(e, entry, "scene", out var scene);
            r.Text(e, entry, "progressKey", out var key);
            r.Text(e, entry, "gridLog", out var gridLog);
            r.Text(e, entry, "modeButton", out var button);
            Operation(r, e, entry, "modeOperation", ModeOperations, AnyMode, taken, out var mode);
            Operation(r, e, entry, "nextOperation", NextOperations, NextHere, taken, out var next);
            Operation(r, e, entry, "retryOperation", RetryOperations, RetryHere, taken, out var retry);
            r.Choice(e, entry, "opens", Openers, out var opens);
            r.Text(e, entry, "houseAd", out var ad);
            r.Int(e, entry, "levels", 1, LocationEntry.MostLevels, out var levels);
            // Optional: a location that is open from the start needs no words for how it opens.
            string locked = "";
            if (e.TryGetProperty("locked", out _)) r.Text(e, entry, "locked", out locked);
            Once(r, entry, "id", id, taken);
            Once(r, entry, "scene", scene, taken);
            Once(r, entry, "progressKey", key, taken);
            if (OtherKey(key) is { } meaning) r.Problem(entry, "progressKey", $"'{key}' is {meaning}: a location keeps its levels under a key of its own");
            // Its grid's buttons load the scene by name: one the list lacks would leave the loading screen up.
            if (scene.Length > 0 && !r.IsListedScene(scene)) r.Problem(entry, "scene", $"no scene named '{scene}' in the scene list");
            Once(r, entry, "modeButton", button, taken);
            if (r.ProblemCount > before) continue;
            all.Add(new LocationEntry(all.Count, id, title, scene, key, gridLog, button, mode, next, retry, opens, ad) { Locked = locked, Levels = levels });
        }
        if (root.GetProperty("locations").GetArrayLength() == 0) r.Problem(null, "locations", "no location is listed");
        return r.ProblemCount > 0 ? null : new LocationTable([.. all]);
    }

    // What the game keeps under this key, if it is one of its saved keys other than a location's progress.
    private static string? OtherKey(string key)
    {
        if (Array.IndexOf(OtherSavedKeys, key) >= 0) return "a saved key of the game";
        foreach (var prefix in OtherSavedPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return $"a saved key of the game (the \"{prefix}\" keys)";
        return null;
    }

    private static void Operation(TableReader r, JsonElement e, string entry, string key, string[] known, string generic,
        Dictionary<string, string> taken, out string value)
    {
        if (!r.Text(e, entry, key, out value)) return;
        if (Array.IndexOf(known, value) < 0) r.Problem(entry, key, $"expected one of {string.Join(", ", known)}, found '{value}'");
        else if (value != generic) Once(r, entry, key, value, taken);
    }

    // A value that names one location only (a scene, a key, a named operation) may not appear in two entries.
    private static void Once(TableReader r, string entry, string key, string value, Dictionary<string, string> taken)
    {
        if (value.Length == 0) return;
        string slot = key + "\n" + value;
        if (taken.TryGetValue(slot, out var first)) r.Problem(entry, key, $"'{value}' is {first}'s too");
        else taken[slot] = entry;
    }
}
