using System.Text.Json;
using ShootingRange.Platform.Content;

namespace ShootingRange.Game.Targets;

/// <summary>One kind of layout piece: how many clears one piece reports and the rounds a careful player needs for it.</summary>
public sealed record TargetKindEntry(string Id, int Clears, double Rounds, string Template);

/// <summary>
/// The kinds of layout piece, read from content/kinds.json: a kind the level generator places is an entry
/// here, and a new kind of target (a template alone, a swinging plate) is an entry with its template.
/// </summary>
public sealed class TargetKindTable
{
    public const string FileName = "kinds.json";

    private static readonly string[] EntryKeys = ["id", "clears", "rounds", "template"];

    private readonly TargetKindEntry[] _all;

    private TargetKindTable(TargetKindEntry[] all) => _all = all;

    public int Count => _all.Length;

    public TargetKindEntry this[int i] => _all[i];

    public TargetKindEntry? ById(string id)
    {
        for (int i = 0; i < _all.Length; i++)
            if (string.Equals(_all[i].Id, id, StringComparison.Ordinal)) return _all[i];
        return null;
    }

    public TargetKindEntry Of(TargetKind k) =>
        ById(k.ToString()) ?? throw new InvalidOperationException($"no kind '{k}' in {FileName}");

    /// <summary>Reads and checks the table: ids once each, clears and rounds from 0, and an entry for every kind the generator places.</summary>
    public static TargetKindTable? Read(TableReader r, JsonElement root)
    {
        if (r.Entries(root, "kinds", "kind", EntryKeys) is not { } entries) return null;
        var all = new List<TargetKindEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (e, entry, id, before) in entries)
        {
            r.Int(e, entry, "clears", 0, 99, out int clears);
            r.Number(e, entry, "rounds", 0, aboveMin: false, out float rounds, 99);
            // Optional: the generator's own kinds are built piece by piece; a kind made of data names its template.
            string template = "";
            if (e.TryGetProperty("template", out _)) r.Text(e, entry, "template", out template);
            if (id.Length > 0 && !seen.Add(id)) r.Problem(entry, "id", $"'{id}' is listed twice");
            if (r.ProblemCount > before) continue;
            all.Add(new TargetKindEntry(id, clears, rounds, template));
        }
        foreach (var k in Enum.GetValues<TargetKind>())
            if (!seen.Contains(k.ToString())) r.Problem(null, "kinds", $"no entry for '{k}', a kind the level generator places");
        return r.ProblemCount > 0 ? null : new TargetKindTable([.. all]);
    }
}
