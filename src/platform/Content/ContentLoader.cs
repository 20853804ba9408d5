using System.Text.Json;

namespace ShootingRange.Platform.Content;

/// <summary>
/// Reads scene, template and scene-list files under the content folder. A file is checked completely
/// before anything is built; every problem is reported with its file, object path and field.
/// </summary>
public sealed partial class ContentLoader
{
    public const string SceneListFile = "scenes.json";

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentProblem>> _failed = new(StringComparer.Ordinal);
    private readonly List<string> _reading = new();
    private readonly object _templateLock = new();

    public ContentLoader(string root, ComponentRegistry registry, IReadOnlyList<ContentPack>? packs = null)
    {
        Root = Path.GetFullPath(root);
        Registry = registry;
        Packs = packs ?? [];
    }

    /// <summary>The player's packs read after the content folder, in order: each adds files and table entries.</summary>
    public IReadOnlyList<ContentPack> Packs { get; }

    /// <summary>The content folder next to the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>
    /// The scene list: <c>scenes.json</c>, then the <c>scenes.json</c> of each folder one level down, in
    /// name order (a developer project's scenes ship beside the game's that way). Every list's files are
    /// named from the content folder, and a name may be listed once in all of them together.
    /// </summary>
    public SceneList LoadSceneList()
    {
        var problems = new List<ContentProblem>();
        var entries = new List<SceneEntry>();
        var lists = new List<string> { SceneListFile };
        IEnumerable<string?> folders = Directory.Exists(Root) ? Directory.EnumerateDirectories(Root).Select(Path.GetFileName).Order(StringComparer.Ordinal) : [];
        foreach (var folder in folders)
            if (File.Exists(Path.Combine(Root, folder!, SceneListFile))) lists.Add(folder + "/" + SceneListFile);
        foreach (var list in lists)
        {
            using var doc = ReadDocument(list, problems);
            if (doc is not null) ReadSceneList(list, doc.RootElement, entries, problems);
        }
        // A pack's scenes follow, named from the pack's folder as its other files are.
        foreach (var pack in Packs)
        {
            if (pack.Table(SceneListFile) is not { } full) continue;
            var list = pack.Shown(SceneListFile);
            using var doc = ReadFull(list, full, problems);
            if (doc is not null) ReadSceneList(list, doc.RootElement, entries, problems);
        }
        if (problems.Count > 0) throw new ContentException(problems);
        return new SceneList(entries);
    }

    private void ReadSceneList(string list, JsonElement root, List<SceneEntry> entries, List<ContentProblem> problems)
    {
        void Problem(string? field, string msg) => problems.Add(new ContentProblem(list, null, field, msg));
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            Problem(null, "expected an object with a \"scenes\" array");
            return;
        }
        CheckKeys(root, list, null, problems, "scenes");
        int i = 0;
        foreach (var e in scenes.EnumerateArray())
        {
            string label = $"scene {i++}";
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("file", out var f) || f.ValueKind != JsonValueKind.String)
            {
                Problem(label, "expected {\"name\": \"…\", \"file\": \"…\"}");
                continue;
            }
            var name = n.GetString()!;
            var file = f.GetString()!;
            CheckKeys(e, list, null, problems, "name", "file");
            // A scene is loaded and logged by its name: one of white space only could be neither told nor typed.
            if (string.IsNullOrWhiteSpace(name)) Problem(label, "every scene needs a non-empty \"name\"");
            if (entries.Exists(x => x.Name == name)) Problem(label, $"scene name '{name}' is listed twice");
            // A missing file is found now, not when a player first picks the scene.
            if (CheckPath(file, out var err) is not { } full) Problem(label, err!);
            else if (!File.Exists(full)) Problem(label, $"scene '{name}': no such file '{file}' in the content folder");
            entries.Add(new SceneEntry(name, file));
        }
    }

    /// <summary>Reads and checks a scene file (path relative to the content folder).</summary>
    public SceneData LoadScene(string file)
    {
        var problems = new List<ContentProblem>();
        List<ObjectSpec>? roots = null;
        using (var doc = ReadDocument(file, problems))
        {
            if (doc is not null)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                    problems.Add(new ContentProblem(file, null, null, "expected an object with an \"objects\" array"));
                else
                {
                    CheckKeys(root, file, null, problems, "objects");
                    roots = new FileReader(this, file, problems).Read(objects);
                }
            }
        }
        if (problems.Count > 0) throw new ContentException(problems);
        return new SceneData(file, roots!);
    }

    /// <summary>Reads and checks a template file; each file is read once and shared.</summary>
    public Template LoadTemplate(string file)
    {
        var problems = new List<ContentProblem>();
        var t = LoadTemplate(file, problems, out _);
        if (t is null || problems.Count > 0) throw new ContentException(problems);
        return t;
    }

    /// <summary>A checked template, or null with its problems added; <paramref name="reported"/> is false when they were already in the list.</summary>
    internal Template? LoadTemplate(string file, List<ContentProblem> problems, out bool reported)
    {
        reported = true;
        lock (_templateLock)
        {
            if (_templates.TryGetValue(file, out var known)) return known;
            if (_failed.TryGetValue(file, out var failed))
            {
                // A broken template is reported once, however many fields or placements use it.
                reported = !problems.Contains(failed[0]);
                if (reported) problems.AddRange(failed);
                return null;
            }
            var mine = new List<ContentProblem>();
            // Registered before reading, so a template may refer to itself.
            var template = new Template(file);
            _templates[file] = template;
            _reading.Add(file);
            try
            {
                using var doc = ReadDocument(file, mine);
                if (doc is not null)
                {
                    var root = doc.RootElement;
                    if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("object", out var obj) || obj.ValueKind != JsonValueKind.Object)
                        mine.Add(new ContentProblem(file, null, null, "expected an object with one \"object\""));
                    else
                    {
                        CheckKeys(root, file, null, mine, "object");
                        var roots = new FileReader(this, file, mine).Read(obj);
                        if (roots.Count == 1) template.Root = roots[0];
                    }
                }
            }
            finally { _reading.RemoveAt(_reading.Count - 1); }
            if (mine.Count > 0)
            {
                _templates.Remove(file);
                _failed[file] = mine;
                problems.AddRange(mine);
                return null;
            }
            return template;
        }
    }

    /// <summary>
    /// A template to copy into another file. Unlike a spawn reference, a copy needs the whole template read
    /// first, so a template that places itself, directly or through others, is a cycle.
    /// </summary>
    internal Template? TemplateToPlace(string file, string placer, string? path, List<ContentProblem> problems)
    {
        lock (_templateLock)
        {
            int at = _reading.IndexOf(file);
            if (at >= 0)
            {
                var chain = string.Join(" -> ", _reading.GetRange(at, _reading.Count - at)) + " -> " + file;
                problems.Add(new ContentProblem(placer, path, "place", $"templates place each other in a cycle: {chain}"));
                return null;
            }
            var t = LoadTemplate(file, problems, out bool reported);
            if (t is null && reported) problems.Add(new ContentProblem(placer, path, "place", $"template '{file}' cannot be placed"));
            return t;
        }
    }

    private JsonDocument? ReadDocument(string file, List<ContentProblem> problems)
    {
        var full = CheckPath(file, out var error);
        if (full is null)
        {
            problems.Add(new ContentProblem(file, null, null, error!));
            return null;
        }
        if (!File.Exists(full))
        {
            problems.Add(new ContentProblem(file, null, null, "no such file in the content folder"));
            return null;
        }
        return ReadFull(file, full, problems);
    }

    private static JsonDocument? ReadFull(string file, string full, List<ContentProblem> problems)
    {
        try
        {
            var bytes = File.ReadAllBytes(full);
            // A byte-order mark is allowed (some editors write one); anything else must be UTF-8 throughout.
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            var text = bytes.AsMemory(start);
            if (!System.Text.Unicode.Utf8.IsValid(text.Span))
            {
                problems.Add(new ContentProblem(file, null, null, $"not UTF-8 text: invalid byte at offset {start + InvalidUtf8At(text.Span)}"));
                return null;
            }
            return JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            var at = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : "";
            problems.Add(new ContentProblem(file, null, null, $"{at}malformed JSON: {FirstSentence(e.Message)}"));
            return null;
        }
        catch (IOException e)
        {
            problems.Add(new ContentProblem(file, null, null, $"cannot read: {e.Message}"));
            return null;
        }
    }

    /// <summary>The offset of the first byte that does not belong to a valid UTF-8 sequence.</summary>
    private static int InvalidUtf8At(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    /// <summary>
    /// The full path of a content file, or null with the reason: content may name only
    /// .json files inside the content folder, never an absolute path or one that climbs out.
    /// </summary>
    internal string? CheckPath(string file, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(file)) error = "empty file name";
        else if (Path.IsPathRooted(file) || file.Contains('\\') || file.Contains(':')) error = $"'{file}' must be a path relative to the content folder";
        else if (!file.EndsWith(".json", StringComparison.Ordinal)) error = $"'{file}' is not a .json file";
        if (error is not null) return null;
        var full = Path.GetFullPath(Path.Combine(Root, file));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"'{file}' points outside the content folder";
            return null;
        }
        // The shipped file first: a pack adds files beside the content, it never shadows one.
        if (!File.Exists(full))
            foreach (var pack in Packs)
                if (Path.GetFullPath(Path.Combine(pack.Root, file)) is var mine && File.Exists(mine)) return mine;
        return full;
    }

    /// <summary>A content file as a problem names it: a pack's file with its pack.</summary>
    public string Shown(string file)
    {
        if (File.Exists(Path.Combine(Root, file))) return file;
        foreach (var pack in Packs)
            if (File.Exists(Path.Combine(pack.Root, file))) return pack.Shown(file);
        return file;
    }

    /// <summary>Unknown and repeated keys of an object (a repeated key would silently win over the first).</summary>
    internal static void CheckKeys(JsonElement obj, string file, string? path, List<ContentProblem> problems, params string[] allowed) =>
        CheckKeys(obj, allowed, (key, message) => problems.Add(new ContentProblem(file, path, key, message)));

    /// <summary>The same check, each problem handed to <paramref name="problem"/> with the repeated key (null for an unknown one).</summary>
    internal static void CheckKeys(JsonElement obj, string[] allowed, Action<string?, string> problem)
    {
        uint seen = 0;
        foreach (var p in obj.EnumerateObject())
        {
            int k = Array.IndexOf(allowed, p.Name);
            if (k < 0) problem(null, $"unknown key '{p.Name}' (expected one of {string.Join(", ", allowed)})");
            else if ((seen & (1u << k)) != 0) problem(p.Name, $"duplicate key '{p.Name}'");
            seen |= 1u << k;
        }
    }

    /// <summary>A JSON value as a problem names it: its kind and its text, cut short.</summary>
    internal static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.String => $"the string {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.Array => $"a list {raw}",
            JsonValueKind.Object => $"an object {raw}",
            _ => raw,
        };
    }
}
