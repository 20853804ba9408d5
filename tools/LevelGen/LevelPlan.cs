using static ShootingRange.LevelGen.Location;

namespace ShootingRange.LevelGen;

/// <summary>
/// Where each level of a location puts its standing figures and its first tables, drawn from the location's
/// slots with a fixed seed. A level takes slots the level before did not use, so no two levels in a row open
/// alike; it mixes near, middle and far figures, reaching farther as the levels rise without every figure
/// shrinking; and the bottles of the first levels stand close enough to see.
/// </summary>
public sealed class LevelPlan
{
    public readonly Slot[][] Figures, Tables;

    private LevelPlan(int levels) => (Figures, Tables) = (new Slot[levels][], new Slot[levels][]);

    /// <summary>Depths, in metres ahead of the start, that part near figures from middle ones and middle from far.</summary>
    public const double Near = 17, Far = 27;

    /// <summary>
    /// How far ahead a table of the first levels may stand: a 0.07 m bottle is then 8 px across or more at 1280×720
    /// with the player's 65° view (720 / 2 / tan 32.5° × 0.07 / 4.9).
    /// </summary>
    public const double CloseTable = 4.6;

    /// <summary>The levels that keep to close tables and, for the first two, to figures on the ground.</summary>
    public const int FirstLevels = 5;

    /// <summary>Where the player's eye is at the start: the figures' slots must be in plain view of it.</summary>
    public static readonly (double X, double Y, double Z) Eye = (0, 1.6, PlayerZ);

    /// <summary>How far ahead figures may stand on level n.</summary>
    public static double Reach(int n) => 24 + 1.1 * n;

    public static LevelPlan Draw(Rung[] ladder, Slot[] figures, Slot[] tables,
        Func<int, IEnumerable<(double X, double Y, double Z, double W, double H, double D)>> blockers, int seed, string source)
    {
        var plan = new LevelPlan(ladder.Length);
        var random = new Random(seed);
        Slot[] lastFigures = [], lastTables = [];
        for (int n = 1; n <= ladder.Length; n++)
        {
            var rung = ladder[n - 1];
            var boxes = blockers(n).ToArray();
            int tableCount = (rung[Kind.BottleGroup] > 0 ? 1 : 0) + (rung[Kind.Bottle] + 2) / 3;
            var tablePool = tables.Where(s => n > FirstLevels || s.Depth <= CloseTable).ToList();
            var pickedTables = Take(tablePool, lastTables, tableCount, random, $"{source}: level {n}: tables");

            var (near, middle, far) = Mix(rung[Kind.Figure], n);
            // The tables' tops and the bottles on them hide what stands low behind them.
            var solid = boxes.Concat(pickedTables.SelectMany(t => new[] { (t.X, 0.9, t.Z, 1.8, 0.06, 0.8), (t.X, 1.08, t.Z, 1.4, 0.32, 0.1) })).ToList();
            var pool = figures.Where(s => s.Depth <= Reach(n) && (n > 2 || s.OnGround) && !Hidden(s, solid)
                && pickedTables.All(t => Math.Abs(t.X - s.X) > 1.4 || Math.Abs(t.Z - s.Z) > 1.2)).ToList();
            var picked = new List<Slot>();
            // One figure never stands square behind another.
            // Nor before a table's bottles (taken as slots whose chest height is the bottles' middle).
            var bottles = pickedTables.SelectMany(t => new[] { -0.6, 0, 0.6 }.Select(dx => new Slot("bottle", t.X + dx, 0.28, t.Z))).ToList();
            bool Clear(Slot s) => !Hidden(s, picked.Select(Body)) && picked.All(p => !Hidden(p, [Body(s)])) && bottles.All(b => !Hidden(b, [Body(s)]));
            picked.AddRange(Take(pool.Where(s => s.Depth < Near).ToList(), lastFigures, near, random, $"{source}: level {n}: near figures", Clear));
            picked.AddRange(Take(pool.Where(s => s.Depth is >= Near and < Far).ToList(), lastFigures, middle, random, $"{source}: level {n}: middle figures", Clear));
            picked.AddRange(Take(pool.Where(s => s.Depth >= Far).ToList(), lastFigures, far, random, $"{source}: level {n}: far figures", Clear));
            plan.Figures[n - 1] = lastFigures = picked.OrderBy(s => s.Depth).ThenBy(s => s.X).ToArray();
            plan.Tables[n - 1] = lastTables = pickedTables.ToArray();
        }
        return plan;
    }

    /// <summary>
    /// How many of c figures stand near, in the middle and far on level n: the first level all near, then half
    /// near until the far ones come in at level 5, and from there always one near at least.
    /// </summary>
    public static (int Near, int Middle, int Far) Mix(int c, int n)
    {
        if (n == 1) return (c, 0, 0);
        if (n < FirstLevels) return ((c + 1) / 2, c / 2, 0);
        int far = Math.Max(1, (int)Math.Round(c * (0.25 + 0.2 * (n - FirstLevels) / 15.0), MidpointRounding.AwayFromZero));
        int near = Math.Max(1, (int)Math.Round(c * 0.3, MidpointRounding.AwayFromZero));
        return (near, c - far - near, far);
    }

    /// <summary>Count slots from the pool, those the level before left free first, in an order the seed draws.</summary>
    private static List<Slot> Take(List<Slot> pool, Slot[] last, int count, Random random, string what, Func<Slot, bool>? clear = null)
    {
        if (count == 0) return [];
        var fresh = Shuffle(pool.Where(s => !last.Contains(s)).ToList(), random);
        var used = Shuffle(pool.Where(last.Contains).ToList(), random);
        var all = new List<Slot>();
        // Taken one by one: the check of each sees the ones taken before it (the caller's list grows only after).
        foreach (var s in fresh.Concat(used))
        {
            if (all.Count == count) break;
            if (clear is not null && !clear(s)) continue;
            if (all.Any(a => Hidden(a, [Body(s)]) || Hidden(s, [Body(a)]))) continue;
            all.Add(s);
        }
        if (all.Count < count) throw new InvalidOperationException($"{what}: {count} wanted, {pool.Count} slots to take them from");
        return all;
    }

    /// <summary>The box a figure at the slot fills, whichever way it is turned.</summary>
    private static (double X, double Y, double Z, double W, double H, double D) Body(Slot s) => (s.X, s.Y + 0.95, s.Z, 0.6, 1.9, 0.6);

    private static List<Slot> Shuffle(List<Slot> list, Random random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>Whether a box stands between the eye and a figure's chest or head at the slot.</summary>
    public static bool Hidden(Slot s, IEnumerable<(double X, double Y, double Z, double W, double H, double D)> boxes)
    {
        foreach (var b in boxes)
            if (Crosses((s.X, s.Y + 0.8, s.Z), b) || Crosses((s.X, s.Y + 1.6, s.Z), b)) return true;
        return false;
    }

    // The segment from the eye to the point against an axis-aligned box: the slab test.
    private static bool Crosses((double X, double Y, double Z) to, (double X, double Y, double Z, double W, double H, double D) b)
    {
        double t0 = 0, t1 = 1;
        bool Slab(double from, double d, double centre, double half)
        {
            double lo = centre - half, hi = centre + half;
            if (Math.Abs(d) < 1e-9) return from >= lo && from <= hi;
            double a = (lo - from) / d, c = (hi - from) / d;
            if (a > c) (a, c) = (c, a);
            t0 = Math.Max(t0, a);
            t1 = Math.Min(t1, c);
            return t0 <= t1;
        }
        return Slab(Eye.X, to.X - Eye.X, b.X, b.W / 2) && Slab(Eye.Y, to.Y - Eye.Y, b.Y, b.H / 2) && Slab(Eye.Z, to.Z - Eye.Z, b.Z, b.D / 2);
    }
}
