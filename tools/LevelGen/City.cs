using System.Text.Json.Nodes;
using static ShootingRange.LevelGen.Json;
using static ShootingRange.Game.Targets.TargetKind;

namespace ShootingRange.LevelGen;

/// <summary>A street between brick and concrete blocks, crossed by two alleys the walkers come out of.</summary>
public sealed class City : Location
{
    public override string File => "scenes/city.json";
    public override string Word => "city";

    /// <summary>
    /// Entry n - 1 is level n, and SceneWriter reads twenty of them. A kind listed here needs a
    /// case in Item (Bottle goes through Items instead), otherwise generation throws. Keep to six
    /// walkers: a seventh would start at x = -(8.5 + 1.8 * 3) = -13.9, already beyond the path end
    /// at 13.5.
    /// </summary>
    public override Rung[] Ladder { get; } =
    [
        Rung.Of((Figure, 3)),
        Rung.Of((Figure, 3), (Bottle, 2)),
        Rung.Of((Figure, 4), (Bottle, 2), (BottleGroup, 1)),
        Rung.Of((Figure, 3), (Walker, 1), (Bottle, 3)),
        Rung.Of((Figure, 4), (Walker, 2), (Bottle, 2), (CrateRow, 1)),
        Rung.Of((Figure, 4), (Walker, 2), (Bottle, 3), (BottleGroup, 1), (CrateRow, 1)),
        Rung.Of((Figure, 5), (Walker, 2), (Bottle, 3), (CratePile, 1)),
        Rung.Of((Figure, 5), (Walker, 3), (Bottle, 3), (Pallet, 1), (CrateRow, 1)),
        Rung.Of((Figure, 5), (Walker, 3), (Bottle, 4), (BottleGroup, 1), (CratePile, 1)),
        Rung.Of((Figure, 6), (Walker, 3), (Bottle, 4), (Pallet, 1), (CrateRow, 1), (CratePile, 1)),
        Rung.Of((Figure, 6), (Walker, 4), (Bottle, 4), (Shelf, 1)),
        Rung.Of((Figure, 6), (Walker, 4), (Bottle, 4), (BottleGroup, 1), (Shelf, 1), (Pallet, 1)),
        Rung.Of((Figure, 7), (Walker, 4), (Bottle, 4), (BottleStack, 1), (CratePile, 1)),
        Rung.Of((Figure, 7), (Walker, 4), (Bottle, 5), (BottleStack, 1), (CrateRow, 1), (Pallet, 1)),
        Rung.Of((Figure, 7), (Walker, 5), (Bottle, 5), (BottleGroup, 1), (CratePile, 1), (BottleStack, 1), (Thrower, 1)),
        Rung.Of((Figure, 8), (Walker, 5), (Bottle, 5), (Shelf, 1), (Pallet, 1), (CrateRow, 1), (Thrower, 1)),
        Rung.Of((Figure, 8), (Walker, 5), (Bottle, 6), (CratePile, 1), (BottleStack, 1), (Shelf, 1), (Thrower, 1)),
        Rung.Of((Figure, 8), (Walker, 6), (Bottle, 6), (BottleGroup, 1), (CratePile, 1), (BottleStack, 1), (Pallet, 1), (Thrower, 1)),
        Rung.Of((Figure, 9), (Walker, 6), (Bottle, 6), (CrateRow, 1), (CratePile, 1), (BottleStack, 1), (Shelf, 1), (Thrower, 1)),
        Rung.Of((Figure, 10), (Walker, 6), (Bottle, 6), (BottleGroup, 1), (CrateRow, 1), (CratePile, 1), (Pallet, 1), (BottleStack, 1), (Shelf, 1), (Thrower, 1)),
    ];

    private const double FogEnd = 120;

    public override JsonObject Lighting() => Obj("Lighting", null, Comp("SceneLighting", new JsonObject
    {
        ["SunDirection"] = V(0.45, -1, -0.35), ["SunColor"] = "#FFF1DC", ["Ambient"] = "#6A707C",
        ["Sky"] = "#9DB8D4", ["FogColor"] = "#B4BEC8", ["FogStart"] = 30, ["FogEnd"] = FogEnd,
    }));

    // Façades at x = ±7.5 with alleys at z −10…−13 and −31…−34; blocks close the street's far end and, behind
    // the start, its near end, so the player looking back sees a street and not open ground.
    private static readonly (string Template, double Z)[] Left =
    [
        ("concrete", 15), ("brick", 6), ("concrete", -5.5), ("brick", -17), ("concrete", -26.5), ("brick", -38), ("concrete", -47.5),
    ];

    private static readonly (string Template, double Z)[] Right =
    [
        ("concrete", 14.5), ("concrete", 5.5), ("brick", -6), ("concrete", -17.5), ("brick", -27), ("concrete", -38.5), ("brick", -48),
    ];

    // The street between the façades, from the closed end back to a little behind the start.
    public override (double X0, double Z0, double X1, double Z1) WalkArea => (-7, -50, 7, 13);

    public override IEnumerable<JsonObject> Scenery()
    {
        // The ground is the road: one layer of asphalt under the street, nothing drawn twice.
        yield return Obj("Ground", null, Renderer("ground", "#3E4246", V(140, 0, 140), "Noise"), Box(V(140, 0.2, 140), center: V(0, -0.1, 0)));
        foreach (var tile in Apron(140, "#3E4246", "Noise", FogEnd)) yield return tile;
        yield return Obj("Line", V(0, 0.02, -20), Renderer("ground", "#D8D2B8", V(0.15, 0, 80), "Stripes"));
        yield return Obj("Left pavement", V(-6.5, 0.07, -20), Renderer("box", "#9A968E", V(2, 0.14, 80), "Checker"), Box(V(2, 0.14, 80)));
        yield return Obj("Right pavement", V(6.5, 0.07, -20), Renderer("box", "#9A968E", V(2, 0.14, 80), "Checker"), Box(V(2, 0.14, 80)));
        int i = 0;
        foreach (var (t, z) in Left) yield return Place($"templates/city/{t}-building.json", $"Left block {++i}", V(-7.5, 0, z));
        i = 0;
        foreach (var (t, z) in Right) yield return Place($"templates/city/{t}-building.json", $"Right block {++i}", V(7.5, 0, z), 180);
        yield return Place("templates/city/concrete-building.json", "End block", V(0, 0, -56), -90);
        yield return Place("templates/city/brick-building.json", "Back block 1", V(-3.7, 0, 19.5), 90);
        yield return Place("templates/city/concrete-building.json", "Back block 2", V(3.6, 0, 19), 90);
        // Every 9 m, clear of the alleys the walkers cross by.
        for (int k = 0; k < 6; k++)
        {
            double z = 2 - 9 * k;
            yield return Place("templates/city/street-lamp.json", $"Left lamp {k + 1}", V(-5.7, 0.14, z), 180);
            yield return Place("templates/city/street-lamp.json", $"Right lamp {k + 1}", V(5.7, 0.14, z - 3));
        }
        yield return Place("templates/crate.json", "Kerb crate 1", V(-6.6, 0.49, 9.2), 12);
        yield return Place("templates/crate.json", "Kerb crate 2", V(-6.5, 1.19, 9.3), -8);
        // Scenery breaks as props do but counts for no level: the layouts' pallets carry the counter.
        yield return Place("templates/scenery-pallet.json", "Kerb pallet", V(6.4, 0.14, 9.5), 80);
    }

    // Counters stand in the street away from the walkers' alleys.
    private static readonly (double X, double Z)[] Counters = [(-2.2, -6), (2.4, -8), (0, -16.5), (-2.6, -19.5), (2.6, -23), (0, -27), (-2, -29)];

    public override IEnumerable<JsonObject> Item(Kind kind, int k, int n)
    {
        string name = Name(kind, k);
        switch (kind)
        {
            case Figure:
            {
                var at = FigureSlot(k, n);
                yield return Standing("templates/range/figure.json", name, V(at.X, at.Y, at.Z), "targetAI");
                break;
            }
            case Walker:
            {
                // Near alley first; from level 12 every other walker takes the far one. Sides alternate.
                bool far = n >= 12 && k % 2 == 1;
                double z = (far ? -32.5 : -11.5) + (k % 3 - 1) * 0.6;
                int side = k % 2 == 0 ? -1 : 1;
                double x = side * (8.5 + 1.8 * (k / 2));
                yield return Walking("templates/range/figure.json", name, V(x, 0, z), side < 0 ? 90 : -90, "targetAI", (far ? 0.8 : 1) * (0.017 + 0.0004 * n));
                break;
            }
            case BottleGroup:
            {
                var at = FirstTable(0, n);
                foreach (var o in OnTable("Group table", at.X, at.Z, [Place("templates/bottle-group.json", name, V(at.X, 0.93, at.Z))])) yield return o;
                break;
            }
            case CrateRow:
            case CratePile:
            case Pallet:
            case Shelf:
            case BottleStack:
            {
                var (x, z) = Counters[(k + (int)kind + n) % Counters.Length];
                if (kind == BottleStack)
                {
                    foreach (var o in OnTable("Stack table", x, z, [Place("templates/bottle-stack.json", name, V(x, 0.93, z))])) yield return o;
                    break;
                }
                string t = kind switch { CrateRow => "range/crate-row", CratePile => "crate-pile", Pallet => "pallet", _ => "shelf" };
                yield return Place($"templates/{t}.json", name, V(x, 0, z), kind == Shelf ? 0 : 6 * ((n + k) % 3 - 1));
                break;
            }
            case Thrower:
                yield return Place("templates/grenade-thrower.json", name, V(3.4 - 6.8 * (k % 2), 1.5, -37));
                break;
            default:
                throw new ArgumentException($"the city has no {kind}");
        }
    }

    public override IEnumerable<JsonObject> Items(Kind kind, int count, int n, string wave) => kind == Bottle ? PlannedTables(count, n) : base.Items(kind, count, n, wave);

    protected override int Seed => 1101;

    // Feet on the road, the pavement, a balcony (the brick blocks' first floor), a canopy (the concrete blocks'
    // entrance), a window sill or a roof: near, in the middle and far, left and right. Clear of the counters the
    // later waves bring and of the walkers' alleys' middle.
    protected override Slot[] FigureSlots { get; } =
    [
        new("street near", -1.5, 0, -1), new("street near", 1, 0, -2.5), new("street near", -3.2, 0, -3.5), new("street near", 3.4, 0, -4.5),
        new("street near", 0.2, 0, -5), new("street near", -2, 0, -8.5), new("pavement", -6.3, 0.14, -0.5), new("pavement", 6.3, 0.14, -2.5),
        new("balcony", 6.95, 4.02, -6), new("canopy", -6.7, 2.88, -5.5), new("window", 7.2, 4.05, -8.67),

        new("street", -0.8, 0, -10), new("street", 2.2, 0, -12.5), new("street", -3.4, 0, -14), new("street", 3.6, 0, -17),
        new("alley mouth", -6.6, 0.14, -11.5), new("alley mouth", 6.6, 0.14, -11.8), new("balcony", -6.95, 4.02, -17),
        new("window", -7.2, 4.05, -14.33), new("rooftop", -7.9, 10, -17), new("canopy", 6.7, 2.88, -17.5),

        new("street far", -0.6, 0, -20.5), new("street far", 1.8, 0, -25.5), new("street far", -3.6, 0, -24), new("street far", 3.4, 0, -30),
        new("street far", -0.2, 0, -33.5), new("alley mouth", -6.6, 0.14, -32.5), new("alley mouth", 6.6, 0.14, -32.5),
        new("balcony", 6.95, 4.02, -27), new("rooftop", 7.9, 10, -27), new("rooftop", -8, 14, -26.5), new("upper window", -7.2, 6.94, -19.67),
        new("window", 7.2, 4.05, -24.33), new("upper window", 7.2, 6.94, -29.67),
    ];

    // Close tables for the first levels' bottles, then the kerbside ones of the old street layout.
    protected override Slot[] TableSlots { get; } =
    [
        new("close table", -3, 0, 4.2), new("close table", 3, 0, 3.8), new("close table", 0.2, 0, 3.4), new("close table", -1, 0, 4.6),
        new("kerb table", -4.6, 0, -1), new("kerb table", 4.6, 0, -3), new("kerb table", -4.6, 0, -7), new("kerb table", 4.6, 0, -9),
    ];
}
