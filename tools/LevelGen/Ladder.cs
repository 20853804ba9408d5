namespace ShootingRange.LevelGen;

/// <summary>What a layout can hold, how many clears each reports to the level goal and the rounds a careful player spends on it.</summary>
public enum Kind
{
    Figure, Walker, Bottle, BottleGroup, CrateRow, CratePile, Pallet, Shelf, BottleStack, PlateRack, PlateStand,
    ShuttleFrontBack, ShuttleLeftRight, CanLedge, Thrower, MovingCactus, Barrel, ThornBush, CanLobber, Road,
}

public static class Kinds
{
    /// <summary>Clears one of these reports: figures, bottles and groups one each, a shelf one per can.</summary>
    public static int Clears(Kind k) => k switch
    {
        Kind.Shelf => 4,
        Kind.CanLedge => 3,
        Kind.MovingCactus or Kind.Barrel or Kind.ThornBush or Kind.CanLobber or Kind.Road => 0,
        _ => 1,
    };

    /// <summary>Rounds a careful player needs: one a standing thing, more for movers and for groups of several props.</summary>
    public static double Rounds(Kind k) => k switch
    {
        Kind.Walker or Kind.ShuttleFrontBack or Kind.ShuttleLeftRight => 1.5,
        Kind.CrateRow or Kind.PlateRack or Kind.CanLedge => 3,
        Kind.CratePile or Kind.BottleStack => 5,
        Kind.Pallet or Kind.Thrower => 2,
        Kind.Shelf => 4,
        _ => Clears(k),
    };
}

/// <summary>One level's contents, as counts of each kind.</summary>
public sealed class Rung
{
    public readonly Dictionary<Kind, int> Counts = new();

    public int this[Kind k] => Counts.GetValueOrDefault(k);

    public static Rung Of(params (Kind Kind, int Count)[] items)
    {
        var r = new Rung();
        foreach (var (k, c) in items) if (c > 0) r.Counts[k] = c;
        return r;
    }

    public int Clears => Counts.Sum(p => Kinds.Clears(p.Key) * p.Value);

    public int Rounds => (int)Math.Ceiling(Counts.Sum(p => Kinds.Rounds(p.Key) * p.Value));
}
