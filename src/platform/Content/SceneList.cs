namespace ShootingRange.Platform.Content;

/// <summary>The game's scenes in order: a scene's index is its place in this list.</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _entries;

    public SceneList(IEnumerable<SceneEntry> entries) => _entries = entries.ToList();

    public IReadOnlyList<SceneEntry> Entries => _entries;

    public int Count => _entries.Count;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Name == name) return i;
        return -1;
    }
}

/// <summary>A scene's name and its file under the content folder.</summary>
public readonly record struct SceneEntry(string Name, string File);
