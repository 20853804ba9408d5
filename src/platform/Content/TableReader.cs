using System.Text.Json;

namespace ShootingRange.Platform.Content;

/// <summary>
/// Reads the values of a data table's entries with the loader's checks. Each getter reports a missing or
/// wrong value with the file, the entry and the key, and returns false; reading goes on, so one pass
/// finds every problem.
/// </summary>
public sealed class TableReader
{
    private readonly List<ContentProblem> _problems;

    private readonly ContentLoader? _loader;

    internal TableReader(string file, List<ContentProblem> problems, ContentLoader? loader = null)
    {
        File = file;
        _problems = problems;
        _loader = loader;
    }

    /// <summary>
    /// Whether the content's scene list names this scene. True when the table is read on its own, not against the
    /// content (<see cref="ContentLoader.LoadTables"/> reads it against it), or when the list cannot be read (its own
    /// problems are reported where it is read), so a table names only its own faults.
    /// </summary>
    public bool IsListedScene(string name)
    {
        if (_loader is null) return true;
        try { return _loader.LoadSceneList().IndexOf(name) >= 0; }
        catch (ContentException) { return true; }
    }

    public string File { get; }

    /// <summary>Problems found so far in the file.</summary>
    public int ProblemCount => _problems.Count;

    /// <summary>Reports a problem of an entry ("gun 3") or of one of its keys; both may be null for the whole file.</summary>
    public void Problem(string? entry, string? key, string message)
    {
        string? where = entry is null ? key : key is null ? entry : $"{entry}, {key}";
        _problems.Add(new ContentProblem(File, null, where, message));
    }

    /// <summary>Reports keys that are not among <paramref name="allowed"/>, and keys given twice.</summary>
    public void CheckKeys(JsonElement obj, string? entry, params string[] allowed) =>
        ContentLoader.CheckKeys(obj, allowed, (key, message) => Problem(entry, key, message));

    /// <summary>One entry of a table's list: the object, its name in problems ("entry 3", then "KIND 'id'" once its
    /// id reads), its id, and the problem count before it, so a reader can leave out an entry that had problems.</summary>
    public readonly record struct Entry(JsonElement Object, string Name, string Id, int ProblemsBefore);

    /// <summary>
    /// The entries of a table that is one list under <paramref name="list"/>: a file of another shape is reported
    /// (null); a key beside the list, an entry that is not an object and an entry's unknown keys are reported too,
    /// and each object entry comes with its id read.
    /// </summary>
    public List<Entry>? Entries(JsonElement root, string list, string kind, string[] entryKeys)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array)
        {
            Problem(null, null, $"expected an object with a \"{list}\" array");
            return null;
        }
        CheckKeys(root, null, list);
        var entries = new List<Entry>();
        int i = 0;
        foreach (var e in items.EnumerateArray())
        {
            string name = $"entry {++i}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem(name, null, $"expected an object of {string.Join(", ", entryKeys)}");
                continue;
            }
            int before = ProblemCount;
            if (Text(e, name, "id", out var id)) name = $"{kind} '{id}'";
            CheckKeys(e, name, entryKeys);
            entries.Add(new Entry(e, name, id, before));
        }
        return entries;
    }

    /// <summary>The value of a key of an object; a missing key is reported.</summary>
    public bool Get(JsonElement obj, string? entry, string key, out JsonElement value)
    {
        value = default;
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out value)) return true;
        Problem(entry, key, "missing");
        return false;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public bool Int(JsonElement obj, string? entry, string key, int min, int max, out int value)
    {
        value = 0;
        if (!Get(obj, entry, key, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min && value <= max) return true;
        Problem(entry, key, $"expected a whole number from {min} to {max}, found {ContentLoader.Describe(v)}");
        return false;
    }

    /// <summary>A finite number of at least <paramref name="min"/> (above it when <paramref name="aboveMin"/>) and at most <paramref name="max"/>.</summary>
    public bool Number(JsonElement obj, string? entry, string key, float min, bool aboveMin, out float value, float max = float.PositiveInfinity)
    {
        value = 0;
        if (!Get(obj, entry, key, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out value) && float.IsFinite(value) && (aboveMin ? value > min : value >= min) && value <= max) return true;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        string expected = v.ValueKind == JsonValueKind.Number && !float.IsFinite(value)
            ? "a finite number"
            : $"a number {(aboveMin ? "above" : "of at least")} {min.ToString(culture)}{(float.IsFinite(max) ? " and at most " + max.ToString(culture) : "")}";
        Problem(entry, key, $"expected {expected}, found {ContentLoader.Describe(v)}");
        return false;
    }

    /// <summary>Text that is not empty.</summary>
    public bool Text(JsonElement obj, string? entry, string key, out string value)
    {
        value = "";
        if (!Get(obj, entry, key, out var v)) return false;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value = v.GetString()!)) return true;
        Problem(entry, key, $"expected text, found {ContentLoader.Describe(v)}");
        return false;
    }

    public bool Flag(JsonElement obj, string? entry, string key, out bool value)
    {
        value = false;
        if (!Get(obj, entry, key, out var v)) return false;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = v.GetBoolean();
            return true;
        }
        Problem(entry, key, $"expected true or false, found {ContentLoader.Describe(v)}");
        return false;
    }

    /// <summary>One of the names in <paramref name="allowed"/>, written exactly.</summary>
    public bool Choice<T>(JsonElement obj, string? entry, string key, T[] allowed, out T value) where T : struct, Enum
    {
        value = default;
        if (!Get(obj, entry, key, out var v)) return false;
        if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString();
            foreach (var a in allowed)
                if (a.ToString() == name)
                {
                    value = a;
                    return true;
                }
        }
        Problem(entry, key, $"expected one of {string.Join(", ", allowed)}, found {ContentLoader.Describe(v)}");
        return false;
    }

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public bool Colour(JsonElement obj, string? entry, string key, out Color value)
    {
        value = default;
        if (!Get(obj, entry, key, out var v)) return false;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out value)) return true;
        Problem(entry, key, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {ContentLoader.Describe(v)}");
        return false;
    }
}
