using System.Text.Json;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Platform.Content;

/// <summary>
/// A player's content pack: a folder with a pack.json and its own files, read after the shipped content. Its
/// files sit where the shipped ones would (scenes/, templates/, locations/) and may add to them, never replace
/// one; its tables (locations.json, scenes.json) at its top add entries to the shipped ones.
/// </summary>
public sealed record ContentPack(string Name, string Version, string Root, IReadOnlyList<string> Adds)
{
    public const string Manifest = "pack.json";

    /// <summary>The folder under the data folder that packs are dropped into.</summary>
    public const string FolderName = "packs";

    /// <summary>
    /// What a pack may say it adds; each but templates is a table of the same name at the pack's top. Not guns yet:
    /// the store's guns are its 33 numbers, each with a card, so any gun a pack lists would take a shipped number.
    /// </summary>
    public static readonly string[] Kinds = ["locations", "scenes", "templates"];

    /// <summary>The table files a pack merges rather than adds as files of its own (a pack with one it may not add is refused).</summary>
    public static readonly string[] Tables = ["locations.json", "scenes.json", "kinds.json", "guns.json"];

    // A pack is small content: a file bigger than this is a mistake, not a level.
    private const long MostBytes = 16 << 20;

    /// <summary>How the pack's location progress keys begin, so they never meet the game's own keys or another pack's.</summary>
    public string KeyPrefix => $"pack.{Name}.";

    /// <summary>The pack's table file of this name, or null when it has none.</summary>
    public string? Table(string file) => Array.IndexOf(Tables, file) >= 0 && File.Exists(Path.Combine(Root, file)) ? Path.Combine(Root, file) : null;

    /// <summary>The pack folders: each folder of the data folder's packs/ in name order, then those given for this run.</summary>
    public static List<string> Folders(string dataDir, IEnumerable<string> given)
    {
        var all = new List<string>();
        var dropped = Path.Combine(dataDir, FolderName);
        if (Directory.Exists(dropped)) all.AddRange(Directory.EnumerateDirectories(dropped).Order(StringComparer.Ordinal));
        foreach (var g in given) all.Add(Path.GetFullPath(g));
        return all;
    }

    /// <summary>
    /// Reads a pack folder's manifest and checks every file in it: regular files inside the folder only (no link
    /// leading out), none at a path the shipped content has. A fault throws <see cref="ContentException"/> naming
    /// the file and the field, with the pack's own path.
    /// </summary>
    public static ContentPack Read(string folder, string shippedRoot)
    {
        folder = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        string label = Path.GetFileName(folder);
        ContentException Fault(string file, string? field, string message) =>
            new([new ContentProblem($"pack '{label}': {file}", null, field, message)]);
        if (RegularFile.IsLink(folder) && !Inside(Path.GetDirectoryName(folder)!, Resolved(folder)))
            throw Fault(".", null, "the pack folder is a link leading out of the packs folder");
        if (!Directory.Exists(folder)) throw Fault(".", null, "no such folder");
        var manifest = Path.Combine(folder, Manifest);
        if (RegularFile.WhyNotRegular(manifest) is { } why) throw Fault(Manifest, null, why);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(RegularFile.ReadAllText(manifest, MostBytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            var at = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : "";
            throw Fault(Manifest, null, $"{at}malformed JSON: {e.Message.Split(" LineNumber:")[0].Trim()}");
        }
        catch (IOException e) { throw Fault(Manifest, null, e.Message); }
        string name, version;
        var adds = new List<string>();
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fault(Manifest, null, "expected an object of name, version, adds");
            var problems = new List<ContentProblem>();
            ContentLoader.CheckKeys(root, Manifest, null, problems, "name", "version", "adds");
            if (problems.Count > 0) throw Fault(Manifest, problems[0].Field, problems[0].Message);
            name = Text(root, "name");
            version = Text(root, "version");
            // The name becomes part of saved keys and a folder's name: plain lower-case words only.
            if (name.Length > 40 || !name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-') || !char.IsAsciiLetterLower(name[0]))
                throw Fault(Manifest, "name", $"'{name}' is not a pack name (lower-case letters, digits and '-', starting with a letter, at most 40)");
            if (!root.TryGetProperty("adds", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                throw Fault(Manifest, "adds", $"expected a list of what the pack adds ({string.Join(", ", Kinds)})");
            foreach (var a in list.EnumerateArray())
            {
                var kind = a.ValueKind == JsonValueKind.String ? a.GetString()! : a.GetRawText();
                if (Array.IndexOf(Kinds, kind) < 0) throw Fault(Manifest, "adds", $"'{kind}' is nothing a pack can add (expected {string.Join(", ", Kinds)})");
                if (adds.Contains(kind)) throw Fault(Manifest, "adds", $"'{kind}' is listed twice");
                adds.Add(kind);
            }
        }

        string Text(JsonElement root, string key)
        {
            if (!root.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
                throw Fault(Manifest, key, "expected a non-empty text");
            return v.GetString()!;
        }

        var pack = new ContentPack(name, version, folder, adds);
        var shipped = Path.GetFullPath(shippedRoot);
        foreach (var file in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (RegularFile.IsLink(file) && !Inside(folder, Resolved(file))) throw Fault(rel, null, "a link leading out of the pack");
            if (Directory.Exists(file)) continue;
            if (RegularFile.WhyNotRegular(file) is { } not) throw Fault(rel, null, not);
            if (rel == Manifest) continue;
            if (Array.IndexOf(Tables, rel) >= 0)
            {
                if (!adds.Contains(rel[..^5])) throw Fault(rel, null, $"the pack has this table but its {Manifest} does not say it adds {rel[..^5]}");
                continue;
            }
            // The shipped content is never replaced: a pack adds files beside it.
            if (File.Exists(Path.Combine(shipped, rel))) throw Fault(rel, null, "the shipped content has a file at this path; a pack may add files, not replace them");
            if (rel.StartsWith("templates/", StringComparison.Ordinal) && !adds.Contains("templates"))
                throw Fault(rel, null, $"the pack has templates but its {Manifest} does not say it adds templates");
        }
        foreach (var kind in adds)
            if (kind != "templates" && pack.Table(kind + ".json") is null) throw Fault(Manifest, "adds", $"it adds {kind}, but the pack has no {kind}.json");
        return pack;
    }

    /// <summary>Where a link ends, followed all the way.</summary>
    private static string Resolved(string path)
    {
        try { return (Directory.Exists(path) ? new DirectoryInfo(path).ResolveLinkTarget(true) : new FileInfo(path).ResolveLinkTarget(true))?.FullName ?? path; }
        catch (IOException) { return path; }
    }

    private static bool Inside(string folder, string path) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path of one of its files as a refusal names it.</summary>
    public string Shown(string file) => $"pack '{Name}': {file}";
}
