using System.Text.Json;

namespace ShootingRange.Platform.Content;

/// <summary>
/// Takes the player's packs in turn: each is read and checked against the shipped content and the packs taken
/// before it (its tables merged, its scenes read whole), and a pack with any fault is left out with one line.
/// </summary>
public static class ContentPacks
{
    /// <summary>A pack left out: its folder and the one line that says why (the pack, the file and the field).</summary>
    public readonly record struct Refusal(string Folder, string Line);

    /// <summary>The packs that load, in order; each one refused is handed to <paramref name="refused"/>.</summary>
    public static List<ContentPack> Accept(string shippedRoot, ComponentRegistry registry, IEnumerable<string> folders, Action<Refusal> refused)
    {
        var taken = new List<ContentPack>();
        foreach (var folder in folders)
        {
            var why = Check(shippedRoot, registry, folder, taken, out var pack);
            if (why is null) taken.Add(pack!);
            else refused(new Refusal(folder, why));
        }
        return taken;
    }

    private static string? Check(string shippedRoot, ComponentRegistry registry, string folder, List<ContentPack> taken, out ContentPack? pack)
    {
        pack = null;
        ContentPack candidate;
        try { candidate = ContentPack.Read(folder, shippedRoot); }
        catch (ContentException e) { return Line(e.Problems[0]); }
        foreach (var other in taken)
        {
            if (other.Name == candidate.Name) return Line(new ContentProblem(candidate.Shown(ContentPack.Manifest), null, "name", $"another pack is named '{candidate.Name}' too ({other.Root})"));
            // Two packs may not both add the same file: which one loads would depend on the order of folders.
            foreach (var file in Directory.EnumerateFiles(candidate.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Only content counts: a note beside it (the generator's ladder.md) is the pack's own business.
                var rel = Path.GetRelativePath(candidate.Root, file).Replace('\\', '/');
                if (rel == ContentPack.Manifest || Array.IndexOf(ContentPack.Tables, rel) >= 0) continue;
                if (File.Exists(Path.Combine(other.Root, rel))) return Line(new ContentProblem(candidate.Shown(rel), null, null, $"pack '{other.Name}' has a file at this path too"));
            }
        }
        if (ProgressKeys(candidate) is { } keyProblem) return Line(keyProblem);
        var loader = new ContentLoader(shippedRoot, registry, [.. taken, candidate]);
        try
        {
            var scenes = loader.LoadSceneList();
            loader.LoadTables();
            // Its scenes are read whole now, so a broken one leaves the pack out here and not at its first level.
            foreach (var entry in scenes.Entries)
                if (loader.Shown(entry.File).StartsWith(candidate.Shown(""), StringComparison.Ordinal)) loader.LoadScene(entry.File);
        }
        catch (ContentException e) { return Line(Attributed(e.Problems[0], loader, candidate)); }
        pack = candidate;
        return null;
    }

    // A location's progress is saved under its key: a pack's keys start with its own name, so no key of the game's
    // and no other pack's can be written by it.
    private static ContentProblem? ProgressKeys(ContentPack pack)
    {
        if (pack.Table("locations.json") is not { } file) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!doc.RootElement.TryGetProperty("locations", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                i++;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("progressKey", out var k) || k.ValueKind != JsonValueKind.String) continue;
                string entry = e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String ? $"location '{id.GetString()}'" : $"entry {i}";
                if (!k.GetString()!.StartsWith(pack.KeyPrefix, StringComparison.Ordinal))
                    return new ContentProblem(pack.Shown("locations.json"), null, $"{entry}, progressKey", $"'{k.GetString()}' must start with \"{pack.KeyPrefix}\", so it never meets a key of the game or of another pack");
            }
        }
        // A file that does not parse is named by the table's own reading, below.
        catch (JsonException) { }
        return null;
    }

    // The merged tables name the shipped file; the fault is this pack's, since everything before it loaded.
    private static ContentProblem Attributed(ContentProblem p, ContentLoader loader, ContentPack pack)
    {
        if (p.File.StartsWith("pack '", StringComparison.Ordinal)) return p;
        var shown = loader.Shown(p.File);
        if (shown == p.File) shown = pack.Shown(p.File);
        return p with { File = shown };
    }

    private static string Line(ContentProblem p) => $"content pack left out: {p}".ReplaceLineEndings(" ");
}
