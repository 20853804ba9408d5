/*
 * Tallies a level's targets by kind and weights those counts with TargetKinds' per-kind figures to
 * get totals.
 */
namespace ShootingRange.LevelGen;

/// <summary>One level's contents, as counts of each kind.</summary>
public sealed class Rung
{
    public readonly Dictionary<Kind, int> Counts = new();

    public int this[Kind k] => Counts.GetValueOrDefault(k);

    public static Rung Of(params (Kind Kind, int Count)[] items)
    {
        var r = new Rung();
        // Zero counts leave no entry, so the indexer reads them as 0; a repeated kind keeps its
        // last positive count.
        foreach (var (k, c) in items) if (c > 0) r.Counts[k] = c;
        return r;
    }

    public int Clears => Counts.Sum(p => TargetKinds.Clears(p.Key) * p.Value);

    /// <summary>
    /// Rounded up once, after summing: 1.5 and 1.5 give 3, not 4.
    /// </summary>
    public int Rounds => (int)Math.Ceiling(Counts.Sum(p => TargetKinds.Rounds(p.Key) * p.Value));
}
