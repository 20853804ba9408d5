using System.Text.Json;

namespace ShootingRange.Platform.Content;

public sealed partial class ContentLoader
{
    private readonly Dictionary<string, object> _tablesRead = new(StringComparer.Ordinal);
    private readonly object _tableLock = new();

    /// <summary>
    /// A registered data table, read and checked the first time it is asked for and shared after that.
    /// A broken file throws <see cref="ContentException"/> with every problem, each time it is asked for.
    /// </summary>
    public T LoadTable<T>(string file) where T : class => LoadTable<T>(file, againstContent: false);

    // Against the content, a table's names are checked too (a scene the scene list lacks): at the game's start,
    // where the whole content is there, and not for a table asked for by a scene of a partial folder.
    private T LoadTable<T>(string file, bool againstContent) where T : class
    {
        lock (_tableLock)
        {
            if (!_tablesRead.TryGetValue(file, out var table))
            {
                var read = Registry.FindTable(file) ?? throw new InvalidOperationException($"no table '{file}' is registered with the content loader");
                var problems = new List<ContentProblem>();
                using (var doc = Merged(file, ReadDocument(file, problems), problems))
                {
                    if (doc is not null) table = read(new TableReader(file, problems, againstContent ? this : null), doc.RootElement);
                }
                if (problems.Count > 0) throw new ContentException(problems);
                if (table is null) throw new ContentException([new ContentProblem(file, null, null, "the table could not be read")]);
                _tablesRead[file] = table;
            }
            return table as T ?? throw new InvalidOperationException($"the table '{file}' holds a {table.GetType().Name}, not a {typeof(T).Name}");
        }
    }

    /// <summary>
    /// The shipped table with each pack's entries after its own: every list a pack's table of the same name has is
    /// added to the shipped list of that name, so the table's own checks (an id used twice) cover the packs too.
    /// </summary>
    private JsonDocument? Merged(string file, JsonDocument? shipped, List<ContentProblem> problems)
    {
        if (shipped is null || Packs.Count == 0) return shipped;
        System.Text.Json.Nodes.JsonObject? merged = null;
        foreach (var pack in Packs)
        {
            if (pack.Table(file) is not { } full) continue;
            var shown = pack.Shown(file);
            using var mine = ReadFull(shown, full, problems);
            if (mine is null) continue;
            merged ??= System.Text.Json.Nodes.JsonNode.Parse(shipped.RootElement.GetRawText())!.AsObject();
            if (mine.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new ContentProblem(shown, null, null, "expected an object of lists to add to the shipped table"));
                continue;
            }
            foreach (var p in mine.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Array || merged[p.Name] is not System.Text.Json.Nodes.JsonArray to)
                {
                    problems.Add(new ContentProblem(shown, null, p.Name, $"a pack adds entries to the lists of {file}; '{p.Name}' is not one of them"));
                    continue;
                }
                foreach (var e in p.Value.EnumerateArray()) to.Add(System.Text.Json.Nodes.JsonNode.Parse(e.GetRawText()));
            }
        }
        if (merged is null) return shipped;
        shipped.Dispose();
        return JsonDocument.Parse(merged.ToJsonString());
    }

    /// <summary>
    /// Reads every registered table now, checked against the rest of the content too (the scenes they name must be
    /// in the scene list), so a broken one stops the game at its start and not in the middle of play.
    /// </summary>
    public void LoadTables()
    {
        foreach (var file in Registry.Tables) LoadTable<object>(file, againstContent: true);
    }
}
