using ShootingRange.Platform.Content;

namespace ShootingRange.Platform.Hosting;

/// <summary>
/// The game's scene list and scene loading: at once (the swap happens at the start of the next frame)
/// or in the background (the file is read, checked and built off the frame thread while the current
/// scene runs on). Every load replaces the whole scene except objects kept across loads.
/// </summary>
public sealed class SceneManager
{
    private const int DeterministicLoadFrames = 2;

    private readonly Host _host;
    private readonly bool _deterministic;
    private SceneList? _list;
    private Pending? _pending;

    private sealed class Pending
    {
        public required string Name;
        public required int Index;
        public Task<List<SceneObject>>? Task;
        public List<SceneObject>? Ready;
        public long RequestFrame;
        public volatile float Progress;
    }

    internal SceneManager(Host host, bool deterministic)
    {
        _host = host;
        _deterministic = deterministic;
    }

    /// <summary>The scene list; read from the content folder the first time it is needed.</summary>
    public SceneList List => _list ??= _host.Content?.LoadSceneList() ?? throw new InvalidOperationException("this host has no content folder");

    /// <summary>The name of the scene now running, or null before the first load.</summary>
    public string? CurrentName { get; private set; }

    public int CurrentIndex { get; private set; } = -1;

    /// <summary>Scenes swapped in so far; 1 while the scene the game opened on (the one named on the command line) runs.</summary>
    public int LoadedCount { get; private set; }

    /// <summary>True while a requested load has not swapped in yet.</summary>
    public bool IsLoading => _pending is not null;

    /// <summary>Progress of the pending load from 0 to 1 (1 when nothing is loading), for a loading bar.</summary>
    public float Progress => _pending?.Progress ?? 1f;

    /// <summary>Raised after a scene swapped in, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Loads a scene by name; it replaces the current scene at the start of the next frame.</summary>
    public void Load(string name) => Asked(name, -1, background: false);

    public void Load(int index) => Asked(null, index, background: false);

    /// <summary>Starts loading a scene by name off the frame thread; the current scene runs on until it is ready.</summary>
    public void LoadInBackground(string name) => Asked(name, -1, background: true);

    public void LoadInBackground(int index) => Asked(null, index, background: true);

    /// <summary>
    /// The last load that failed once the game was running (the file and the reason), until a scene swaps in;
    /// null when none did. A failure is raised to <see cref="LoadFailed"/> and puts up the host's failure panel.
    /// </summary>
    public SceneLoadFailure? Failure { get; private set; }

    // A load asked for in play that cannot even start (a name the list lacks, a broken file loaded at once)
    // faults the operation that asked, and is a failure like one found off the frame thread: whatever the
    // asker put up for the wait (a loading screen) would otherwise stay up for good.
    private void Asked(string? name, int index, bool background)
    {
        try { Request(name is null ? CheckIndex(index) : IndexOf(name), background); }
        catch (Exception e) when (LoadedCount > 0 && e is SceneLoadException or Content.ContentException or IOException)
        {
            string shown = name ?? (index >= 0 && index < List.Count ? List.Entries[index].Name : $"#{index}");
            int at = name is null ? index : List.IndexOf(name);
            Failed(shown, at >= 0 && at < List.Count ? List.Entries[at].File : null, e);
            throw;
        }
    }

    private void Failed(string name, string? file, Exception error)
    {
        Failure = new SceneLoadFailure(name, file, error.Message);
        LoadFailed?.Invoke(name, error);
        _host.ShowLoadFailure();
    }

    private int IndexOf(string name)
    {
        int i = List.IndexOf(name);
        if (i < 0 && List.Count == 0) throw new SceneLoadException($"no scene named '{name}': the scene list ({Content.ContentLoader.SceneListFile} in the content folder) names no scenes");
        if (i < 0) throw new SceneLoadException($"no scene named '{name}' in the scene list");
        return i;
    }

    private int CheckIndex(int index)
    {
        if (index < 0 || index >= List.Count)
            throw new SceneLoadException($"no scene at index {index} (the scene list has {List.Count})");
        return index;
    }

    private void Request(int index, bool background)
    {
        var entry = List.Entries[index];
        var content = _host.Content!;
        var pending = new Pending { Name = entry.Name, Index = index, RequestFrame = _host.Time.Frame };
        _host.Log.Write($"scene: loading '{entry.Name}'{(background ? " in the background" : "")}");
        if (background)
        {
            pending.Task = Task.Run(() =>
            {
                pending.Progress = 0.1f;
                var data = content.LoadScene(entry.File);
                pending.Progress = 0.6f;
                var built = data.Build();
                pending.Progress = 0.95f;
                return built;
            });
        }
        else
        {
            // Checked now, on the caller's frame, so a broken file faults the operation that asked for it.
            pending.Ready = content.LoadScene(entry.File).Build();
            pending.Progress = 0.95f;
        }
        // The newest request wins; an older one still reading is dropped when it finishes.
        _pending = pending;
    }

    internal void SwapIfReady()
    {
        var p = _pending;
        if (p is null) return;
        if (p.Ready is null)
        {
            var task = p.Task!;
            if (_deterministic)
            {
                // A repeatable run swaps at a fixed frame, waiting for the reader if it is slow.
                if (_host.Time.Frame - p.RequestFrame < DeterministicLoadFrames) return;
                ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            }
            else if (!task.IsCompleted) return;
            if (task.IsFaulted)
            {
                _pending = null;
                var error = task.Exception!.InnerException ?? task.Exception;
                _host.Log.Write($"fault: scene '{p.Name}' could not be loaded: {error.Message}");
                Failed(p.Name, List.Entries[p.Index].File, error);
                return;
            }
            p.Ready = task.Result;
        }
        else if (p.RequestFrame >= _host.Time.Frame) return;
        _pending = null;
        Swap(p.Name, p.Index, p.Ready);
    }

    /// <summary>Raised when a load asked for in play fails, with the scene name and the error.</summary>
    public event Action<string, Exception>? LoadFailed;

    private void Swap(string name, int index, List<SceneObject> roots)
    {
        CurrentName = name;
        CurrentIndex = index;
        Failure = null;
        LoadedCount++;
        _host.Log.Write($"scene: '{name}' loaded");
        _host.ReplaceScene(roots);
        _host.Input.SceneLoaded();
        SceneLoaded?.Invoke(name);
    }

    internal void SwapNow()
    {
        var p = _pending;
        if (p?.Ready is null) return;
        _pending = null;
        Swap(p.Name, p.Index, p.Ready);
    }

    internal void CancelBackground() => _pending = null;
}

/// <summary>A scene that could not be loaded: its name, its file (null when the scene list has no such scene) and why.</summary>
public sealed record SceneLoadFailure(string Scene, string? File, string Reason);
