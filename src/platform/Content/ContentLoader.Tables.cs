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
                using (var doc = ReadDocument(file, problems))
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
    /// Reads every registered table now, checked against the rest of the content too (the scenes they name must be
    /// in the scene list), so a broken one stops the game at its start and not in the middle of play.
    /// </summary>
    public void LoadTables()
    {
        foreach (var file in Registry.Tables) LoadTable<object>(file, againstContent: true);
    }
}
