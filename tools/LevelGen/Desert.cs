using System.Text.Json.Nodes;
using static ShootingRange.LevelGen.Json;
using static ShootingRange.Game.Targets.TargetKind;

namespace ShootingRange.LevelGen;

/// <summary>Open sand between rocks and mesas: desert figures, walkers that come from the side, cacti, ledges of cans.</summary>
public sealed class Desert : Location
{
    public override string File => "scenes/desert.json";
    public override string Word => "desert";
    /// <summary>
    /// The trigger lines stand at x = ±15 here. Walkers must start inside them: the sixth, the most
    /// a rung holds, starts at 9 + 1.8 * 2 = 12.6.
    /// </summary>
    public override double PathEnd => 15;

    /// <summary>
    /// MovingCactus, ThornBush and Barrel report no clears, so SceneWriter holds them until a wave
    /// that counts something and throws if none follows; a rung with a moving cactus therefore
    /// needs walkers or a later counting kind. A CanLedge counts three: level 4 asks for 4 + 2 + 3
    /// = 9 clears.
    /// </summary>
    public override Rung[] Ladder { get; } =
    [
        Rung.Of((Figure, 3)),
        Rung.Of((Figure, 3), (ThornBush, 2), (Bottle, 2)),
        Rung.Of((Figure, 4), (ThornBush, 2), (Walker, 1), (Bottle, 2)),
        Rung.Of((Figure, 4), (Walker, 2), (CanLedge, 1)),
        Rung.Of((Figure, 4), (Walker, 2), (Bottle, 2), (BottleGroup, 1), (MovingCactus, 1), (Barrel, 2)),
        Rung.Of((Figure, 4), (Walker, 2), (CanLedge, 1), (CratePile, 1), (MovingCactus, 1)),
        Rung.Of((Figure, 5), (Walker, 3), (Bottle, 3), (Pallet, 1), (ThornBush, 3)),
        Rung.Of((Figure, 5), (Walker, 3), (CanLedge, 1), (CrateRow, 1), (MovingCactus, 1), (Barrel, 2)),
        Rung.Of((Figure, 5), (Walker, 3), (Bottle, 3), (BottleGroup, 1), (CratePile, 1), (ThornBush, 3)),
        Rung.Of((Figure, 6), (Walker, 3), (CanLedge, 1), (Thrower, 1), (MovingCactus, 1)),
        Rung.Of((Figure, 6), (Walker, 4), (Bottle, 3), (Pallet, 1), (CrateRow, 1), (Barrel, 2)),
        Rung.Of((Figure, 6), (Walker, 4), (CanLedge, 1), (CratePile, 1), (Thrower, 1), (ThornBush, 4)),
        Rung.Of((Figure, 7), (Walker, 4), (Bottle, 4), (BottleGroup, 1), (Pallet, 1), (MovingCactus, 1)),
        Rung.Of((Figure, 7), (Walker, 4), (CanLedge, 2), (CrateRow, 1), (CratePile, 1), (Thrower, 1)),
        Rung.Of((Figure, 7), (Walker, 5), (Bottle, 4), (Pallet, 1), (CratePile, 1), (Thrower, 1), (MovingCactus, 1), (ThornBush, 4), (Barrel, 2)),
        Rung.Of((Figure, 8), (Walker, 5), (CanLedge, 2), (BottleGroup, 1), (CrateRow, 1), (Pallet, 1), (Thrower, 1)),
        Rung.Of((Figure, 8), (Walker, 5), (Bottle, 5), (CratePile, 1), (Pallet, 1), (Thrower, 1), (MovingCactus, 1)),
        Rung.Of((Figure, 8), (Walker, 6), (CanLedge, 2), (Bottle, 4), (CrateRow, 1), (CratePile, 1), (Thrower, 1), (ThornBush, 4)),
        Rung.Of((Figure, 9), (Walker, 6), (CanLedge, 2), (Bottle, 5), (BottleGroup, 1), (Pallet, 1), (CratePile, 1), (Thrower, 1), (MovingCactus, 1), (Barrel, 2)),
        Rung.Of((Figure, 10), (Walker, 6), (CanLedge, 2), (Bottle, 6), (BottleGroup, 1), (CrateRow, 1), (Pallet, 1), (CratePile, 1), (Thrower, 1), (MovingCactus, 1), (ThornBush, 4), (Barrel, 2)),
    ];

    private const double FogEnd = 190;

    public override JsonObject Lighting() => Obj("Lighting", null, Comp("SceneLighting", new JsonObject
    {
        ["SunDirection"] = V(0.3, -1, -0.55), ["SunColor"] = "#FFE6BE", ["Ambient"] = "#9C8E7A",
        ["Sky"] = "#9CC2E2", ["FogColor"] = "#E4D0AE", ["FogStart"] = 45, ["FogEnd"] = FogEnd,
    }));

    // Clear of the walkers' lanes (z −12 and −30 from x −13 to 13) and the cactus' (z −21.5).
    private static readonly (double X, double Z, double Yaw, double Scale)[] Rocks =
    [
        (-8, 4, 20, 1.6), (-9.5, -6, 70, 2.2), (-8.5, -19, 140, 1.8), (-10, -33, 10, 2.6), (8.5, 2, 110, 1.9), (9, -7.5, 45, 2.4),
        (10, -24, 160, 1.7), (9.5, -38, 80, 2.8), (-3.5, -40, 30, 1.4), (4.5, -42, 100, 1.5), (-14, -20, 60, 3.2), (15, -20, 15, 3.5),
    ];

    private static readonly (double X, double Z, double W, double H, double D, int K)[] Outcrops =
        [(8.2, -3, 2.6, 2.4, 2.4, 1), (-10.6, -25.5, 2.6, 1.8, 2.4, 2), (-7.5, -37, 3, 2.6, 2.4, 3)];

    private static readonly (double X, double Z)[] Cacti = [(-6.5, 9), (7, 6), (-7, -15), (7.5, -16), (-6, -27), (6.5, -33), (-12, -44), (13, -46)];

    // The open sand round the road and the targets, short of the path ends.
    public override (double X0, double Z0, double X1, double Z1) WalkArea => (-12, -42, 12, 14);

    public override IEnumerable<JsonObject> Scenery()
    {
        yield return Obj("Ground", null, Renderer("ground", "#D9B77E", V(160, 0, 160), "Sand"), Box(V(160, 0.2, 160), center: V(0, -0.1, 0)));
        foreach (var tile in Apron(160, "#D9B77E", "Sand", FogEnd)) yield return tile;
        int i = 0;
        foreach (var (x, z, yaw, s) in Rocks)
        {
            var rock = Place("templates/desert/rock.json", $"Rock {++i}", V(x, 0, z), yaw);
            rock["scale"] = V(s, s * 0.8, s);
            yield return rock;
        }
        i = 0;
        foreach (var (x, z) in Cacti) yield return Place("templates/desert/cactus.json", $"Cactus {++i}", V(x, 0, z), 47 * i % 360);
        // Mesas on the skyline and low dunes before them.
        yield return Obj("Mesa 1", V(-30, 7, -85), Renderer("box", "#B4724A", V(34, 14, 14), "Noise"));
        yield return Obj("Mesa 2", V(18, 5, -95), Renderer("box", "#A8684A", V(26, 10, 12), "Noise"));
        yield return Obj("Mesa 3", V(48, 9, -80), Renderer("box", "#B97A52", V(20, 18, 16), "Noise"));
        yield return Obj("Dune 1", V(-20, -1.2, -55), Renderer("sphere", "#D4AE74", V(30, 5, 14), "Sand"));
        yield return Obj("Dune 2", V(14, -1.4, -60), Renderer("sphere", "#D8B57C", V(36, 6, 16), "Sand"));
        // Flat-topped outcrops that raise a figure above the sand.
        foreach (var (x, z, w, h, d, k) in Outcrops)
            yield return Obj($"Outcrop {k}", V(x, h / 2, z), Renderer("box", "#B07A52", V(w, h, d), "Noise"), Box(V(w, h, d)));
        // Scenery breaks as props do but counts for no level: the layouts' pallets carry the counter.
        yield return Place("templates/scenery-pallet.json", "Camp pallet", V(-4.5, 0, 10), 20);
        yield return Place("templates/crate.json", "Camp crate", V(-4.4, 0.51, 10.1), 35);
    }

    public override IEnumerable<JsonObject> Decor()
    {
        yield return Place("templates/desert/road.json", "Road", V(0, 0.02, 4));
    }

    private static readonly (double X, double Z)[] Counters = [(-4, -6), (4, -9), (0, -17), (-3.4, -24), (3.4, -26.5)];
    private static readonly (double X, double Z)[] Ledges = [(-5.6, -14.5), (5.6, -19.5)];

    public override IEnumerable<JsonObject> Item(Kind kind, int k, int n)
    {
        string name = Name(kind, k);
        const string figure = "templates/desert/figure.json";
        switch (kind)
        {
            case Figure:
            {
                // Its parts face along its walk (own left); turned a quarter it faces the player.
                var at = FigureSlot(k, n);
                yield return Standing(figure, name, V(at.X, at.Y, at.Z), "attackingdesert", 90);
                break;
            }
            case ThornBush:
            {
                // In front of a figure, to one side; clear of the rock or outcrop a raised figure stands on.
                var at = FigureSlot(k, n);
                yield return Place("templates/thorn-bush.json", name, V(at.X + 0.9, 0, at.Z + (at.OnGround ? 1.2 : 2.2)));
                break;
            }
            case Walker:
            {
                bool far = n >= 12 && k % 2 == 1;
                double z = (far ? -30 : -12) + (k % 3 - 1) * 0.6;
                int side = k % 2 == 0 ? -1 : 1;
                double x = side * (9 + 1.8 * (k / 2));
                // The desert walker steps along its own left: turned round it walks to +x.
                yield return Walking(figure, name, V(x, 0, z), side < 0 ? 180 : 0, "attackingdesert", (far ? 0.8 : 1) * (0.016 + 0.0004 * n));
                break;
            }
            case CanLedge:
            {
                var (x, z) = LedgeAt(k, n);
                yield return Place("templates/desert/can-ledge.json", name, V(x, 0, z));
                break;
            }
            case MovingCactus:
                yield return Place("templates/moving-cactus.json", name, V(-9, 0, -21.5));
                yield return Place("templates/cactus-stopper.json", "Cactus stopper", V(1.5, 0, -21.5));
                break;
            case Barrel:
                yield return Place("templates/explosive-barrel.json", name, V(k % 2 == 0 ? -3.2 : 3.4, 0.45, 3.5 - 2 * (k / 2)));
                break;
            case BottleGroup:
            {
                var at = FirstTable(0, n);
                foreach (var o in OnTable("Group table", at.X, at.Z, [Place("templates/bottle-group.json", name, V(at.X, 0.93, at.Z))])) yield return o;
                break;
            }
            case CrateRow:
            case CratePile:
            case Pallet:
            {
                var (x, z) = Counters[(k + (int)kind + n) % Counters.Length];
                string t = kind switch { CrateRow => "range/crate-row", CratePile => "crate-pile", _ => "pallet" };
                yield return Place($"templates/{t}.json", name, V(x, 0, z), 8 * ((n + k) % 3 - 1));
                break;
            }
            case Thrower:
                yield return Place("templates/grenade-thrower.json", name, V(-3.5 + 7 * (k % 2), 1.5, -34));
                break;
            default:
                throw new ArgumentException($"the desert has no {kind}");
        }
    }

    // The first levels' ledge stands close, so its cans are more than a few pixels across.
    private static (double X, double Z) LedgeAt(int k, int n) => n <= LevelPlan.FirstLevels ? (5.6, 1) : Ledges[k % Ledges.Length];

    // A ledge is a block of rock 2.2 m high: what stands behind it from the start is out of sight.
    protected override IEnumerable<(double X, double Y, double Z, double W, double H, double D)> Blockers(int n)
    {
        for (int k = 0; k < Ladder[n - 1][CanLedge]; k++)
        {
            var (x, z) = LedgeAt(k, n);
            yield return (x, 1.1, z, 2.2, 2.2, 0.45);
        }
    }

    public override IEnumerable<JsonObject> Items(Kind kind, int count, int n, string wave) => kind == Bottle ? PlannedTables(count, n) : base.Items(kind, count, n, wave);

    protected override int Seed => 2203;

    // Feet on the sand, on a rock or an outcrop, beside a cactus: near, in the middle and far, left and right.
    // Clear of the counters, the walkers' and the cactus' lanes and the barrels by the start.
    protected override Slot[] FigureSlots { get; } =
    [
        new("sand near", -1.8, 0, -1), new("sand near", 1.2, 0, -2.5), new("sand near", -3.6, 0, -3.5), new("sand near", 3.2, 0, -5),
        new("sand near", 0.4, 0, -6), new("sand near", -1.6, 0, -8.5), new("on a rock", -9.5, 0.88, -6), new("on a rock", 9, 0.96, -7.5),
        new("outcrop", 8.2, 2.4, -3),

        new("sand", -0.6, 0, -10), new("sand", 2.4, 0, -13.5), new("sand", -2.6, 0, -15), new("sand", 2.8, 0, -18), new("sand", 0.8, 0, -15.5),
        new("sand", -4.2, 0, -11), new("sand", 4.6, 0, -10.5), new("by a cactus", 6.5, 0, -16.6),

        new("on a rock", -8.5, 0.72, -19), new("on a rock", -14, 1.28, -20), new("on a rock", 10, 0.68, -24), new("outcrop", -10.6, 1.8, -25.5),
        new("outcrop", -7.5, 2.6, -37), new("sand far", -1, 0, -24), new("sand far", 1.6, 0, -28), new("sand far", -2.2, 0, -33),
        new("by a cactus", 5.4, 0, -33.5), new("sand far", 4.2, 0, -22.8), new("on a rock", -10, 1.04, -33),
    ];

    // Close tables for the first levels' bottles (clear of the barrels at x −3.2 and 3.4, z 3.5), then the camp's.
    protected override Slot[] TableSlots { get; } =
    [
        new("close table", 0.2, 0, 3.5), new("close table", -2.6, 0, 5.3), new("close table", 2.8, 0, 5.1),
        new("camp table", -4.8, 0, -1), new("camp table", 4.8, 0, -3), new("camp table", 4.8, 0, -7), new("camp table", -5.2, 0, -9.5),
    ];
}
