/*
 * Supplies the town's share of a generated scene as JSON objects: the surroundings, the places
 * where targets stand and what each level holds. SceneWriter.Scene takes the light, scenery, decor
 * and extras once, then its Layout goes through the ladder and calls Items for each kind a level
 * has. Items lays out bare bottles as whole tables and leaves other kinds to the base class; Item
 * holds the placing of a single target. Places are fixed coordinates, with z falling as the street
 * runs away from the player, so the ladder's counts and the slot arrays have to be changed
 * together.
 */
using System.Text.Json.Nodes;
using static ShootingRange.LevelGen.Json;
using static ShootingRange.Game.Targets.TargetKind;

namespace ShootingRange.LevelGen;

/// <summary>A dirt street between wooden houses and fences: tables of plates and bottle stacks, figures shuttling to and fro.</summary>
public sealed class Town : Location
{
    /// <summary>
    /// SceneWriter.Outputs puts "src/game/content/" before this path, so it is relative to the
    /// content folder.
    /// </summary>
    public override string File => "scenes/town.json";
    /// <summary>
    /// Goes into text the player reads: with twenty rungs the closing panel says "You have cleared
    /// all 20 levels of the town."
    /// </summary>
    public override string Word => "town";

    /// <summary>
    /// Level n is the rung at index n - 1. A kind left out counts as zero and is skipped by Layout,
    /// while a rung with a BottleGroup switches the level to the wave order that shows bare bottles
    /// after the group. Level 5 thus shows its figures and group first, then the 3 bottles, then
    /// the walker, then the plate rack. Any other kind added here needs a case in Item, and its
    /// count must fit the places that case has.
    /// </summary>
    public override Rung[] Ladder { get; } =
    [
        Rung.Of((Figure, 3)),
        Rung.Of((Figure, 3), (Bottle, 2)),
        Rung.Of((Figure, 3), (Bottle, 3), (ShuttleFrontBack, 1)),
        Rung.Of((Figure, 4), (Bottle, 2), (ShuttleFrontBack, 1), (PlateRack, 1)),
        Rung.Of((Figure, 4), (Walker, 1), (Bottle, 3), (BottleGroup, 1), (PlateRack, 1)),
        Rung.Of((Figure, 4), (Walker, 2), (ShuttleFrontBack, 1), (BottleStack, 1), (CanLobber, 1)),
        Rung.Of((Figure, 5), (Walker, 2), (Bottle, 3), (ShuttleLeftRight, 1), (PlateRack, 1)),
        Rung.Of((Figure, 5), (Walker, 2), (ShuttleFrontBack, 1), (ShuttleLeftRight, 1), (BottleStack, 1), (PlateRack, 1), (CanLobber, 1)),
        Rung.Of((Figure, 5), (Walker, 3), (Bottle, 4), (BottleGroup, 1), (Shelf, 1)),
        Rung.Of((Figure, 6), (Walker, 3), (ShuttleFrontBack, 2), (PlateRack, 2), (CanLobber, 1)),
        Rung.Of((Figure, 6), (Walker, 3), (Bottle, 4), (ShuttleLeftRight, 1), (BottleStack, 1), (Pallet, 1)),
        Rung.Of((Figure, 6), (Walker, 4), (ShuttleFrontBack, 2), (PlateRack, 1), (Shelf, 1), (CanLobber, 1)),
        Rung.Of((Figure, 7), (Walker, 4), (Bottle, 4), (BottleGroup, 1), (ShuttleLeftRight, 2), (BottleStack, 1)),
        Rung.Of((Figure, 7), (Walker, 4), (ShuttleFrontBack, 2), (PlateRack, 2), (Thrower, 1), (CanLobber, 1)),
        Rung.Of((Figure, 7), (Walker, 4), (Bottle, 5), (ShuttleLeftRight, 2), (BottleStack, 1), (Shelf, 1), (Thrower, 1)),
        Rung.Of((Figure, 8), (Walker, 5), (ShuttleFrontBack, 3), (PlateRack, 2), (Pallet, 1), (Thrower, 1), (CanLobber, 1)),
        Rung.Of((Figure, 8), (Walker, 5), (Bottle, 5), (BottleGroup, 1), (ShuttleLeftRight, 2), (BottleStack, 2), (Thrower, 1)),
        Rung.Of((Figure, 8), (Walker, 5), (ShuttleFrontBack, 3), (ShuttleLeftRight, 2), (PlateRack, 2), (Shelf, 1), (Thrower, 1), (CanLobber, 1)),
        Rung.Of((Figure, 9), (Walker, 6), (Bottle, 6), (ShuttleFrontBack, 2), (ShuttleLeftRight, 2), (BottleStack, 2), (PlateRack, 1), (Thrower, 1)),
        Rung.Of((Figure, 10), (Walker, 6), (Bottle, 6), (BottleGroup, 1), (ShuttleFrontBack, 3), (ShuttleLeftRight, 2), (BottleStack, 2), (PlateRack, 2), (Shelf, 1), (Pallet, 1), (Thrower, 1), (CanLobber, 1)),
    ];

    /// <summary>
    /// Shared by Lighting and the Apron call in Scenery, so the fog and the ground around the
    /// street keep working from the same distance.
    /// </summary>
    private const double FogEnd = 140;

    public override JsonObject Lighting() => Obj("Lighting", null, Comp("SceneLighting", new JsonObject
    {
        ["SunDirection"] = V(-0.35, -1, -0.45), ["SunColor"] = "#FFF0D8", ["Ambient"] = "#7A7E72",
        ["Sky"] = "#A4C4E0", ["FogColor"] = "#C8D2D0", ["FogStart"] = 35, ["FogEnd"] = FogEnd,
    }));

    // House fronts at x = ±8.5; alleys at z −9.5…−13.5 and −29.5…−33.5 for the walkers; fences in the other gaps.
    private static readonly double[] Houses = [5, -5, -17.5, -26, -38, -47];

    // The street between the fences, from the far houses back to a little behind the start.
    public override (double X0, double Z0, double X1, double Z1) WalkArea => (-7, -50, 7, 13);

    public override IEnumerable<JsonObject> Scenery()
    {
        // The ground is the street; grass only in narrow verges, so little is drawn twice.
        yield return Obj("Ground", null, Renderer("ground", "#B0906A", V(140, 0, 140), "Sand"), Box(V(140, 0.2, 140), center: V(0, -0.1, 0)));
        // The apron repeats the ground's size, colour and texture; change them together or a seam
        // shows where the two meet.
        foreach (var tile in Apron(140, "#B0906A", "Sand", FogEnd)) yield return tile;
        // Lifted 0.01 above the ground so the two flat surfaces don't flicker through each other.
        // Centred at 7.3 and 2.6 wide, a verge runs from x 6.0 to 8.6, just past the house fronts
        // at 8.5.
        yield return Obj("Left verge", V(-7.3, 0.01, -20), Renderer("ground", "#7E9A58", V(2.6, 0, 80), "Grass"));
        yield return Obj("Right verge", V(7.3, 0.01, -20), Renderer("ground", "#7E9A58", V(2.6, 0, 80), "Grass"));
        // The right row is turned by 180 degrees to face the street and stands 1 farther along, so
        // the two rows don't mirror each other exactly.
        for (int i = 0; i < Houses.Length; i++)
        {
            yield return Place("templates/town/house.json", $"Left house {i + 1}", V(-8.5, 0, Houses[i]));
            yield return Place("templates/town/house.json", $"Right house {i + 1}", V(8.5, 0, Houses[i] - 1), 180);
        }
        // Fences along the front between houses that stand with no alley between them.
        double[] fences = [0, -21.8, -42.5];
        // The right fences take the same shift of 1 as the right houses, which keeps them in their
        // gaps.
        for (int i = 0; i < fences.Length; i++)
        {
            yield return Place("templates/town/fence.json", $"Left fence {i + 1}", V(-7.6, 0, fences[i]));
            yield return Place("templates/town/fence.json", $"Right fence {i + 1}", V(7.6, 0, fences[i] - 1));
        }
        // Centred at 6 and 3 high, the tank begins at 4.5, where the legs' tops end.
        yield return Obj("Water tower", V(-14, 6, -58), Renderer("cylinder", "#8C6A48", V(4, 3, 4), "Wood"));
        // The low bit of k picks the x side and its half picks the z side, which gives the four
        // corners: k = 0 stands at (-15.5, -59.5), k = 3 at (-12.5, -56.5).
        for (int k = 0; k < 4; k++)
            yield return Obj($"Tower leg {k + 1}", V(-14 + (k % 2 == 0 ? -1.5 : 1.5), 2.25, -58 + (k < 2 ? -1.5 : 1.5)), Renderer("box", "#5A4632", V(0.25, 4.5, 0.25), "Wood"));
        yield return Place("templates/crate.json", "Porch crate", V(6.8, 0.35, 9), 15);
        yield return Place("templates/range/table.json", "Porch table", V(-6.4, 0, 8.5), 90);
    }

    /// <summary>
    /// Scene puts the scenery under a StaticBatch component but not the decor, so things that turn
    /// belong here.
    /// </summary>
    public override IEnumerable<JsonObject> Decor()
    {
        // Stands on the ridge of the second left house (z -5); the figures' ridge slots use other
        // houses.
        yield return Place("templates/town/weathervane.json", "Weathervane", V(-11.5, 5.2, -5));
        yield return Place("templates/spinning-display.json", "Shop display", V(5.6, 0, 6.5));
    }

    /// <summary>
    /// Scene adds these at the root, outside the levels, so the watcher is not hidden along with a
    /// level's layout.
    /// </summary>
    public override IEnumerable<JsonObject> Extras()
    {
        yield return Obj("Stack watcher", null, Comp("bottlestackcome"));
    }

    // Table slots of the later waves by what stands on them: plate racks, bottle stacks (the first wave's are the plan's).
    private static readonly (double X, double Z)[] Tables = [(4.8, -16.5), (-4.8, -18.5), (4.8, -23), (-4.8, -25)];
    // Lanes off the street's middle line by turns, so one shuttle never stands square behind another.
    private static readonly (double X, double Z)[] Across = [(0.6, -8.5), (-1.4, -21), (1.6, -27.5)];
    private static readonly (double X, double Z)[] Deep = [(-3.6, -16), (3.6, -25)];

    /// <summary>
    /// Racks take slots 0 and 1, stacks 2 and 3, so a level can hold two of each. A third rack
    /// would land on the first stack's table, and a third stack would run past the end of Tables.
    /// </summary>
    private static int TableSlot(Kind kind, int k) => kind == PlateRack ? k : 2 + k;

    /// <summary>
    /// k counts from 0 within the kind and n is the level, counted from 1. This is an iterator, so
    /// nothing runs, and the exception for an unknown kind is not thrown, until the result is
    /// enumerated.
    /// </summary>
    public override IEnumerable<JsonObject> Item(Kind kind, int k, int n)
    {
        string name = Name(kind, k);
        const string figure = "templates/range/figure.json";
        // The shuttles' own frame faces the player; their lanes keep the template's turn.
        var faceUs = new JsonObject { ["Shuttle"] = new JsonObject { ["rotation"] = V(0, 180, 0) } };
        switch (kind)
        {
            case Figure:
            {
                var at = FigureSlot(k, n);
                yield return Standing(figure, name, V(at.X, at.Y, at.Z), "targetAI");
                break;
            }
            case Walker:
            {
                // From level 12 on, odd walkers use the far alley. Odd ones also come from the
                // right, so the far alley sends walkers from that side only.
                bool far = n >= 12 && k % 2 == 1;
                // The remainder by 3 spreads walkers over -0.6, 0 and 0.6 around the alley's
                // middle, so those from one side don't all follow the same line.
                double z = (far ? -31.5 : -11.5) + (k % 3 - 1) * 0.6;
                int side = k % 2 == 0 ? -1 : 1;
                // Each further pair starts 1.8 farther out, which staggers their arrival, and each
                // walker is turned towards the street. The last value grows with the level and is
                // cut by a fifth in the far alley: at level 12, k = 3 starts at (10.8, 0, -32.1)
                // with 0.8 × 0.0218 = 0.01744.
                yield return Walking(figure, name, V(side * (9 + 1.8 * (k / 2)), 0, z), side < 0 ? 90 : -90, "targetAI", (far ? 0.8 : 1) * (0.017 + 0.0004 * n));
                break;
            }
            // The remainder makes a fourth shuttle reuse the first lane instead of failing; the
            // ladder asks for three at most.
            case ShuttleFrontBack:
            {
                var (x, z) = Across[k % Across.Length];
                yield return Place("templates/shuttle-front-back.json", name, V(x, 0, z), children: faceUs);
                break;
            }
            // Two lanes serve the ladder's highest count of two; a third shuttle would share the
            // first one's place.
            case ShuttleLeftRight:
            {
                var (x, z) = Deep[k % Deep.Length];
                yield return Place("templates/shuttle-left-right.json", name, V(x, 0, z), children: faceUs);
                break;
            }
            // Takes first table 0 whatever k is, so a level has room for one group. BottleTables
            // leaves that table free.
            case BottleGroup:
            {
                var at = FirstTable(0, n);
                foreach (var o in OnTable($"{kind} table {k + 1}", at.X, at.Z, [Place("templates/bottle-group.json", name, V(at.X, 0.93, at.Z))])) yield return o;
                break;
            }
            case PlateRack:
            case BottleStack:
            {
                var (x, z) = Tables[TableSlot(kind, k)];
                string t = kind == PlateRack ? "town/plate-rack" : "bottle-stack";
                foreach (var o in OnTable($"{kind} table {k + 1}", x, z, [Place($"templates/{t}.json", name, V(x, 0.93, z))])) yield return o;
                break;
            }
            // Shelf, pallet and can lobber each have one fixed place that ignores k, so a rung can
            // hold only one of each.
            case Shelf:
                yield return Place("templates/shelf.json", name, V(0, 0, -15));
                break;
            case Pallet:
                yield return Place("templates/pallet.json", name, V(-2.2, 0, -29), 10);
                break;
            case CanLobber:
                yield return Place("templates/town/can-lobber.json", name, V(-11, 1.2, -20));
                break;
            // Even k stands at x 3.6 and odd k at -3.6; a third thrower would stand inside the
            // first.
            case Thrower:
                yield return Place("templates/grenade-thrower.json", name, V(3.6 - 7.2 * (k % 2), 1.5, -36));
                break;
            // Bare bottles end here too if they are passed in singly, because Items handles them
            // before they reach Item.
            default:
                throw new ArgumentException($"the town has no {kind}");
        }
    }

    /// <summary>
    /// Bottles are taken as a whole batch because up to three share a table and a watcher, which
    /// placing them one by one could not arrange.
    /// </summary>
    public override IEnumerable<JsonObject> Items(Kind kind, int count, int n, string wave) => kind == Bottle ? BottleTables(count, n, wave) : base.Items(kind, count, n, wave);

    /// <summary>Tables of bare bottles, each watched by a bottle watcher that lists them (it never reports while it lists any).</summary>
    private IEnumerable<JsonObject> BottleTables(int bottles, int n, string wave)
    {
        // Moves the bottle tables on by one when the level has a group, since the group already
        // stands on first table 0.
        int group = Ladder[n - 1][BottleGroup] > 0 ? 1 : 0;
        // Makes one table for every three bottles begun, and none for zero. Five bottles give a
        // table with 3 and a table with 2.
        for (int t = 0; t * 3 < bottles; t++)
        {
            var (x, z) = (FirstTable(group + t, n).X, FirstTable(group + t, n).Z);
            int first = 3 * t, count = Math.Min(3, bottles - first);
            foreach (var o in OnTable($"Bottle table {t + 1}", x, z, Bottles(first, count, x, z))) yield return o;
            // Paths count bottles from 1 across the level's tables, so the second table of five
            // bottles lists Bottle 4 and Bottle 5. They must match the names of the level, the
            // wave and the bottles, or the watcher points at objects that don't exist.
            var listed = Enumerable.Range(first + 1, count).Select(b => $"Levels/Level {n}/{wave}/Bottle {b}");
            yield return Obj($"Bottle watch {t + 1}", null, Comp("bottledestructed", new JsonObject { ["bottles"] = Strings(listed) }));
        }
    }

    protected override int Seed => 3307;

    // Feet on the street, before a fence, on a porch roof or a roof's ridge, at an alley's mouth: near, in the middle
    // and far, left and right. Clear of the later waves' tables, shelf and pallet and of the shuttles' middles.
    protected override Slot[] FigureSlots { get; } =
    [
        new("street near", -1.6, 0, -0.5), new("street near", 1.4, 0, -2), new("street near", -2.8, 0, -4), new("street near", 2.8, 0, -5.5),
        new("street near", -0.8, 0, -6), new("by the fence", -6.6, 0, 0.5), new("porch roof", -7.6, 2.78, -5), new("porch roof", 7.6, 2.78, -6),

        new("street", -3.6, 0, -9), new("street", -0.8, 0, -11.5), new("street", 2.4, 0, -13), new("street", -2.6, 0, -13.5),
        new("street", 1.6, 0, -17.5), new("alley mouth", -7.2, 0, -11.5), new("alley mouth", 7.2, 0, -12), new("porch roof", -7.6, 2.78, -17.5),
        new("porch roof", 7.6, 2.78, -18.5), new("roof ridge", -11.5, 5.25, -17.5),

        new("street far", 1.6, 0, -24.5), new("street far", -1.4, 0, -31), new("street far", 3, 0, -33), new("street far", -2.8, 0, -21),
        new("alley mouth", -7.2, 0, -32), new("alley mouth", 7.2, 0, -33), new("porch roof", -7.6, 2.78, -26), new("porch roof", 7.6, 2.78, -27),
        new("roof ridge", 11.5, 5.25, -27), new("roof ridge", -11.5, 5.25, -26),
    ];

    // Close tables for the first levels' bottles, then the kerbside ones near the start.
    protected override Slot[] TableSlots { get; } =
    [
        new("close table", 0.2, 0, 3.5), new("close table", -2.8, 0, 4.2), new("close table", 2.8, 0, 3.8), new("close table", -1, 0, 4.6),
        new("kerb table", -4.8, 0, -1), new("kerb table", 4.8, 0, -2.5), new("kerb table", -4.8, 0, -6), new("kerb table", 4.8, 0, -7),
    ];
}
