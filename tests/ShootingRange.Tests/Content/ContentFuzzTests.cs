/*
 * Damages a private copy of the shipped JSON in seeded ways and checks how the content loader
 * copes. For each file and seed the test has Mutate alter the original bytes, writes them over the
 * copy and lets Run load the content and play it on a worker task under a time limit. A case
 * counts as a content error, a clean run or a failure, and the failures are asserted together at
 * the end. The original bytes go back before the next file, so one file is damaged at a time.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ShootingRange.Dev;
using ShootingRange.Game.Store;
using ShootingRange.Platform.Content;
using ShootingRange.Tests.Support;
using Xunit.Abstractions;

namespace ShootingRange.Tests.Content;

/// <summary>
/// Every shipped scene and template file and the gun table, mutated in seeded ways: each run must end in a content error
/// or in a run of a few frames, never in an unhandled exception or a hang.
/// </summary>
public partial class ContentFuzzTests(ITestOutputHelper output)
{
    // A longer hunt by hand: SHOOTING_RANGE_FUZZ_MUTATIONS=500 dotnet test --filter ContentFuzz
    private static readonly int MutationsPerFile = int.TryParse(Environment.GetEnvironmentVariable("SHOOTING_RANGE_FUZZ_MUTATIONS"), out var n) && n > 0 ? n : 24;
    private const int Frames = 20;
    /// <summary>
    /// Wall-clock limit for one case, loading and frames together; a case still running after it is
    /// recorded as a hang.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A failure message gives file, seed and a description of the change. File name and seed fix
    /// the random sequence, so the same content and seed repeat the same mutation.
    /// </summary>
    [Fact]
    public async Task Mutated_content_ends_in_a_clean_error_or_a_clean_run()
    {
        using var dir = new TempDir();
        var root = dir.Combine("content");
        // Mutations are written only under this copy, so the shipped content stays as it is.
        Copy(ContentLoader.DefaultRoot, root);
        // Read while the copy is still intact. The lists themselves are never mutated, because
        // "scenes.json" does not match the "scenes/" prefix in the filter below.
        var sceneNames = SceneNames(root);
        // The game's scenes, templates and gun table and the developer scenes' beside them (dev/scenes, dev/templates).
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f == GunCatalog.FileName || f.StartsWith("scenes/", StringComparison.Ordinal) || f.StartsWith("templates/", StringComparison.Ordinal)
                        || f.StartsWith("dev/scenes/", StringComparison.Ordinal) || f.StartsWith("dev/templates/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Guards the filter and the copy: if the developer content went missing, the fuzzing would
        // shrink without a sign.
        Assert.Contains("dev/scenes/demo.json", files);
        // Every listed scene file has to be among the fuzzed ones, so a scene kept in a folder the
        // filter does not know fails here.
        Assert.All(sceneNames.Keys, f => Assert.Contains(f, files));
        var templates = files.Where(IsTemplate).ToList();

        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        int errors = 0, runs = 0;
        foreach (var file in files)
        {
            // Every seed starts from these bytes, so mutations never pile up from one case to the
            // next.
            var original = File.ReadAllBytes(Path.Combine(root, file));
            for (int seed = 0; seed < MutationsPerFile; seed++)
            {
                // StableHash stays below 1,000,000, so the product is at most 999,999,000 and fits
                // an int. With fewer than 1000 seeds per file, two files share a seed only if
                // their hashes are equal.
                var random = new Random(StableHash(file) * 1000 + seed);
                var (mutated, how) = Mutate(original, file, templates, random);
                File.WriteAllBytes(Path.Combine(root, file), mutated);
                // Loading is synchronous, so it runs on a pool thread; called directly, a hang
                // would block the test before the limit could be checked.
                var task = Task.Run(() => Run(root, file, sceneNames));
                if (await Task.WhenAny(task, Task.Delay(CaseLimit)) != task)
                {
                    // A hang: the case is abandoned and the rest cannot trust the folder.
                    failures.Add($"{file} seed {seed} ({how}): no end within {CaseLimit.TotalSeconds} s");
                    // Ends the seeds of this file only; the original bytes are restored below and
                    // the next file follows.
                    break;
                }
                try
                {
                    // Awaiting the finished task rethrows whatever escaped Run, which the catch
                    // below turns into a recorded failure so that the other seeds still run.
                    if (await task) errors++;
                    else runs++;
                }
                catch (Exception e) { failures.Add($"{file} seed {seed} ({how}): {e}"); }
            }
            File.WriteAllBytes(Path.Combine(root, file), original);
        }
        output.WriteLine($"{files.Count} files x {MutationsPerFile} mutations: {errors} content errors, {runs} clean runs of {Frames} frames, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        // Keeps the test from passing emptily: with no errors the mutations would be too mild,
        // with no runs too destructive to reach the frames.
        Assert.True(errors > 0 && runs > 0, "the mutations should both break files and leave some loadable");
    }

    /// <summary>Loads the file as the game would and runs a few frames; true when the loader refused it.</summary>
    private static bool Run(string root, string file, Dictionary<string, string> sceneNames)
    {
        // A new loader for each case, so nothing an earlier case read can hide the bytes just
        // written.
        var loader = new ContentLoader(root, DevComponents.CreateRegistry());
        using var t = new TestHost(loader, prefs: true);
        try
        {
            // The game reads its tables first; a gun table that passes is played with in the training range.
            loader.LoadTables();
            if (file == GunCatalog.FileName) t.Host.LoadSceneNow("ShootingRange2");
            else if (sceneNames.TryGetValue(file, out var name)) t.Host.LoadSceneNow(name);
            else
            {
                // A template is no scene of its own, so it is spawned into "sample", one unit up
                // and three along negative Z.
                t.Host.LoadSceneNow("sample");
                t.Host.Spawn(loader.LoadTemplate(file), new Vector3(0, 1, -3), Quaternion.Identity);
            }
        }
        catch (ContentException)
        {
            return true;
        }
        // Stands outside the try on purpose: a ContentException thrown while frames run is not a
        // refusal by the loader and must surface as a failure.
        t.Frames(Frames);
        return false;
    }

    /// <summary>
    /// Picks one of twelve kinds: 0 to 2 damage the raw bytes, 3 to 11 edit the parsed tree, and 3
    /// also repeats a key. So a quarter of the cases on average test the reading of bytes and the
    /// rest mostly get past the parser. The original array is never changed.
    /// </summary>
    private static (byte[] Bytes, string How) Mutate(byte[] original, string file, List<string> templates, Random random)
    {
        int kind = random.Next(12);
        switch (kind)
        {
            case 0:
            {
                var b = (byte[])original.Clone();
                // Needs a file that is not empty. The new byte may equal the old one, which leaves
                // the file intact.
                int at = random.Next(b.Length);
                b[at] = (byte)random.Next(256);
                return (b, $"byte {at} = 0x{b[at]:X2}");
            }
            case 1:
            {
                // The cut ranges from 0, an empty file, to one byte short of the whole.
                int at = random.Next(original.Length);
                return (original[..at], $"cut at {at}");
            }
            case 2:
                return ([0xEF, 0xBB, 0xBF, .. original], "byte-order mark");
        }
        // Comments and trailing commas are accepted here but not written back, so the mutated text
        // is plain compact JSON.
        var doc = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var how = new StringBuilder();
        // One to three changes; each sees the tree as the one before left it.
        int count = 1 + random.Next(3);
        for (int i = 0; i < count; i++) how.Append(MutateTree(doc, file, templates, random)).Append("; ");
        var text = doc.ToJsonString();
        if (kind == 3)
        {
            // A repeated key: the loader must not let the second silently win.
            var keys = KeyPattern().Matches(text);
            if (keys.Count > 0)
            {
                var m = keys[random.Next(keys.Count)];
                // Inserted in front of the key it matched: "tag":"x" becomes "tag":null,"tag":"x".
                text = text.Insert(m.Index, $"{m.Value}null,");
                how.Append($"repeated {m.Value}");
            }
        }
        return (Encoding.UTF8.GetBytes(text), how.ToString());
    }

    /// <summary>
    /// Written as JSON text because some have no float or double value: 1e39 is beyond a float and
    /// 1e400 beyond a double. Parsing them as nodes keeps the spelling for the output.
    /// </summary>
    private static readonly string[] Numbers = ["0", "-1", "-0.001", "1e39", "-1e39", "1e400", "1e30", "-1e30", "1e-45", "2147483648", "0.5", "100000"];

    /// <summary>One change somewhere in the tree; returns what it did.</summary>
    private static string MutateTree(JsonNode doc, string file, List<string> templates, Random random)
    {
        // Collected anew for each change, since the previous one may have detached nodes. The root
        // is always in the list, so the pick below cannot fail.
        var nodes = new List<JsonNode>();
        Collect(doc, nodes);
        var node = nodes[random.Next(nodes.Count)];
        var parent = node.Parent;
        string at = node.GetPath();
        // A draw whose guard does not fit the node leaves the switch for the fallback below: draw
        // 2 on a number sets it to null, while draw 2 on an object changes nothing.
        switch (random.Next(10))
        {
            case 0 when node is JsonValue v && v.GetValueKind() == JsonValueKind.Number:
            case 1 when node is JsonValue v2 && v2.GetValueKind() == JsonValueKind.Number:
            {
                var n = Numbers[random.Next(Numbers.Length)];
                Replace(node, JsonNode.Parse(n));
                return $"{at} = {n}";
            }
            case 2 when node is JsonValue s && s.GetValueKind() == JsonValueKind.String:
            {
                // Another string of the same file: a name, tag, path or reference where a different one was.
                var strings = nodes.Where(x => x is JsonValue y && y.GetValueKind() == JsonValueKind.String).ToList();
                var other = strings[random.Next(strings.Count)].GetValue<string>();
                Replace(node, JsonValue.Create(other));
                return $"{at} = \"{other}\"";
            }
            case 3 when parent is JsonObject o:
                o.Remove(node.GetPropertyName());
                return $"removed {at}";
            case 4 when parent is JsonArray a:
                a.Remove(node);
                return $"removed {at}";
            case 5 when parent is JsonArray a2:
                // A node can have only one parent, so a clone is added.
                a2.Add(node.DeepClone());
                return $"repeated {at}";
            case 6:
            {
                JsonNode? swap = node switch
                {
                    JsonObject => new JsonArray(),
                    JsonArray => new JsonObject(),
                    JsonValue v3 when v3.GetValueKind() == JsonValueKind.String => JsonValue.Create(7),
                    _ => JsonValue.Create("x"),
                };
                // The root has no parent to be replaced in.
                if (node == doc) return "kept the root";
                Replace(node, swap);
                return $"{at} changed kind";
            }
            case 7 when node is JsonObject obj && obj.ContainsKey("name") && node != doc:
            {
                // A placed copy of a shipped template, or of this very template (a cycle).
                var place = IsTemplate(file) && random.Next(2) == 0 ? file : templates[random.Next(templates.Count)];
                // The position is three small whole numbers, valid in itself, so the case tests
                // the placing.
                Replace(node, new JsonObject { ["place"] = place, ["name"] = "Placed", ["position"] = new JsonArray(0, 1, 0) });
                return $"{at} placed {place}";
            }
            case 8 when node is JsonValue t && t.GetValueKind() == JsonValueKind.String && IsTemplate(t.GetValue<string>()):
                // A template that spawns itself.
                Replace(node, JsonValue.Create(file));
                return $"{at} = \"{file}\"";
            case 9 when node is JsonArray arr:
            {
                var deep = (JsonNode)arr.DeepClone();
                // Eighty levels exceed the 64 that System.Text.Json readers allow by default.
                for (int i = 0; i < 80; i++) deep = new JsonArray(deep);
                Replace(node, deep);
                return $"{at} nested 80 deep";
            }
        }
        if (node is JsonValue && node != doc)
        {
            Replace(node, null);
            return $"{at} = null";
        }
        return "nothing";
    }

    /// <summary>
    /// Walks depth first, parent before children. JSON nulls are skipped, so a value set to null is
    /// not picked again.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) Collect(p.Value, into);
        else if (node is JsonArray a) foreach (var x in a) Collect(x, into);
    }

    /// <summary>
    /// Swaps a node within its parent and does nothing for a root. The new node must not have a
    /// parent yet.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[a.IndexOf(node)] = with;
                break;
        }
    }

    /// <summary>The same number for a file name in every run (string hashes change from run to run).</summary>
    private static bool IsTemplate(string file) =>
        file.StartsWith("templates/", StringComparison.Ordinal) || file.StartsWith("dev/templates/", StringComparison.Ordinal);

    /// <summary>
    /// FNV-1a over the UTF-16 units of the name, with the uint wrapping on overflow. The remainder
    /// is taken before the cast, so the result lies between 0 and 999,999 and is never negative.
    /// </summary>
    private static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)(h % 1_000_000);
    }

    /// <summary>
    /// Matches keys of letters only, with the colon directly after the quote as compact output
    /// writes it.
    /// </summary>
    [GeneratedRegex("\"[A-Za-z]+\":")]
    private static partial Regex KeyPattern();

    /// <summary>
    /// Maps scene file to scene name, as Run loads scenes by name; if two entries share a file, the
    /// first name wins.
    /// </summary>
    private static Dictionary<string, string> SceneNames(string root)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in new ContentLoader(root, DevComponents.CreateRegistry()).LoadSceneList().Entries) names.TryAdd(e.File, e.Name);
        return names;
    }

    /// <summary>
    /// Rebuilds the folder tree file by file. File.Copy refuses to overwrite, so the target must
    /// not hold these files yet.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
