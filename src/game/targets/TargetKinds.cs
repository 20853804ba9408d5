using ShootingRange.Game.Play;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>What a level layout can hold: the things that count toward its goal, and the hazards and obstacles that do not.</summary>
public enum TargetKind
{
    Figure, Walker, Bottle, BottleGroup, CrateRow, CratePile, Pallet, Shelf, BottleStack, PlateRack, PlateStand,
    ShuttleFrontBack, ShuttleLeftRight, CanLedge, Thrower, MovingCactus, Barrel, ThornBush, CanLobber, Road,
}

/// <summary>
/// The one account of what counts in a range: which components report a clear to the level goal, how many
/// clears and careful rounds each kind of layout piece is worth, and the tags of the parts a player shoots.
/// The level generator, the content tests and the built-in player all read it here.
/// </summary>
public static class TargetKinds
{
    /// <summary>A figure's scoring parts (a hit on one is scored and removes the figure).</summary>
    public static readonly string[] FigureTags = ["body", "head", "bodydesert", "headdesert"];

    /// <summary>Everything the ranges ask a player to shoot, by tag.</summary>
    public static readonly string[] ShotTags = [.. FigureTags, "breakable", "prop", "grenade"];

    /// <summary>Components that each report one clear: a figure's follow-up, group counters, cans, throwers.</summary>
    public static readonly Type[] Reporters =
    [
        typeof(countdown), typeof(bottlelogic), typeof(ProjectionScript), typeof(Watcher),
        typeof(boxlogic), typeof(boxcollect), typeof(Pallet), typeof(bottlelogicofstack), typeof(boxlogicone),
    ];

    // The shipped kinds, read once: the generator and the built-in player ask for them outside any host.
    private static readonly Lazy<TargetKindTable> Shipped = new(() =>
        new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()).LoadTable<TargetKindTable>(TargetKindTable.FileName));

    /// <summary>The kinds' table (content/kinds.json).</summary>
    public static TargetKindTable Table => Shipped.Value;

    /// <summary>Clears one piece of a kind reports: one each, a shelf one per can, a ledge one per can; hazards none.</summary>
    public static int Clears(TargetKind k) => Table.Of(k).Clears;

    /// <summary>Rounds a careful player needs: one a standing thing, more for movers and for groups of several props.</summary>
    public static double Rounds(TargetKind k) => Table.Of(k).Rounds;

    public static bool IsShot(string tag) => Contains(ShotTags, tag);

    public static bool IsFigurePart(string tag) => Contains(FigureTags, tag);

    /// <summary>
    /// How many clears the things under <paramref name="root"/> can report: each reporter one, a bottle watcher
    /// with no bottles one, and each bare bottle one (a bottle of a group is the group's one clear).
    /// </summary>
    public static int ClearsIn(SceneObject root)
    {
        int n = 0;
        var all = new List<Component>();
        root.GetComponentsInChildren(all);
        foreach (var c in all)
        {
            if (IsReporter(c)) n++;
            else if (c is bottledestructed { bottles.Count: 0 }) n++;
            else if (c is destruction d && d.Owner.GetComponentInParent<bottlelogic>() is null) n++;
        }
        return n;
    }

    private static bool IsReporter(Component c)
    {
        for (int i = 0; i < Reporters.Length; i++)
            if (Reporters[i].IsInstanceOfType(c)) return true;
        return false;
    }

    private static bool Contains(string[] tags, string tag)
    {
        for (int i = 0; i < tags.Length; i++)
            if (string.Equals(tags[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }
}
