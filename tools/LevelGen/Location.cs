using System.Text.Json.Nodes;
using ShootingRange.Game.Menus;
using static ShootingRange.LevelGen.Json;

namespace ShootingRange.LevelGen;

/// <summary>
/// One location scene: its place (ground, buildings, light), its twenty rungs and where each kind of
/// target or prop stands in it. The shared frame (player, HUD, managers, level list) is written by <see cref="SceneWriter"/>.
/// </summary>
public abstract class Location
{
    public abstract string File { get; }

    /// <summary>The location's id in the location table, and the word its closing panel names it by.</summary>
    public abstract string Word { get; }

    private LocationEntry? _entry;

    /// <summary>This location's table entry: its scene, progress key and the operations its buttons bind.</summary>
    public LocationEntry Entry => _entry ?? throw new InvalidOperationException($"{Word}: not yet matched to the location table");

    /// <summary>Finds this location's entry in the table, by its word.</summary>
    public Location From(LocationTable table)
    {
        foreach (var e in table.All)
            if (e.Id == Word) _entry = e;
        if (_entry is null) throw new InvalidOperationException($"{LocationTable.FileName} has no location '{Word}'");
        return this;
    }

    public string Scene => Entry.Scene;
    public abstract Rung[] Ladder { get; }
    public abstract JsonObject Lighting();
    public abstract IEnumerable<JsonObject> Scenery();

    /// <summary>Things that move or turn but never count (kept out of the static batch).</summary>
    public virtual IEnumerable<JsonObject> Decor() => [];

    /// <summary>Objects of the scene's own beyond the shared frame (watchers).</summary>
    public virtual IEnumerable<JsonObject> Extras() => [];

    /// <summary>The x of the two "targetdes" lines walkers leave by, and the z span they cover.</summary>
    public virtual double PathEnd => 13.5;

    public const double PlayerZ = 8;

    /// <summary>Where the player may walk, as x and z corners: inside the scenery, short of the path ends.</summary>
    public abstract (double X0, double Z0, double X1, double Z1) WalkArea { get; }

    /// <summary>How much farther than its scene's fog end the finest quality sees.</summary>
    public const double FogReach = 1.15;

    /// <summary>
    /// Tiles of ground round the scene's own (a <paramref name="tile"/> square at the origin), out past the fog's
    /// end from every corner of the walk area, so the world never shows an edge. Only drawn: no one walks there.
    /// </summary>
    protected IEnumerable<JsonObject> Apron(double tile, string color, string texture, double fogEnd)
    {
        var (x0, z0, x1, z1) = WalkArea;
        double reach = fogEnd * FogReach + 10;
        int n = (int)Math.Ceiling((Math.Max(Math.Max(-x0, x1), Math.Max(-z0, z1)) + reach - tile / 2) / tile);
        for (int i = -n; i <= n; i++)
            for (int j = -n; j <= n; j++)
            {
                // Only tiles that some point within reach of the walk area looks onto.
                bool seen = (i + 0.5) * tile > x0 - reach && (i - 0.5) * tile < x1 + reach && (j + 0.5) * tile > z0 - reach && (j - 0.5) * tile < z1 + reach;
                if ((i != 0 || j != 0) && seen) yield return Obj($"Apron {i} {j}", V(i * tile, 0, j * tile), Renderer("ground", color, V(tile, 0, tile), texture));
            }
    }

    /// <summary>
    /// A place a target can stand: what it is (for the ladder's table), where, and how high its feet are. Kept as
    /// plain data so a location's slots read as a list.
    /// </summary>
    public readonly record struct Slot(string Where, double X, double Y, double Z)
    {
        /// <summary>How far ahead of the start it stands, along the street.</summary>
        public double Depth => PlayerZ - Z;

        public bool OnGround => Y < 0.5;
    }

    /// <summary>Where standing figures may stand, at every depth and height the location offers.</summary>
    protected virtual Slot[] FigureSlots => [];

    /// <summary>Where the first wave's tables (bare bottles, the bottle group) may stand; Y is not used.</summary>
    protected virtual Slot[] TableSlots => [];

    /// <summary>Boxes (centre, size) that hide what stands behind them on level n, beyond the scenery's own walls.</summary>
    protected virtual IEnumerable<(double X, double Y, double Z, double W, double H, double D)> Blockers(int n) => [];

    /// <summary>The seed the layouts of this location are drawn with: fixed, so the files come out the same.</summary>
    protected virtual int Seed => 1;

    private LevelPlan? _plan;

    /// <summary>Where each level's figures and first tables stand, drawn once for all twenty levels.</summary>
    public LevelPlan Plan => _plan ??= LevelPlan.Draw(Ladder, FigureSlots, TableSlots, Blockers, Seed);

    /// <summary>The slot of the k-th standing figure of level n.</summary>
    protected Slot FigureSlot(int k, int n) => Plan.Figures[n - 1][k];

    /// <summary>The slot of the t-th table of level n's first wave (the bottle group's first, when there is one).</summary>
    protected Slot FirstTable(int t, int n) => Plan.Tables[n - 1][t];

    /// <summary>Where level n's figures and first tables stand, for the ladder's table: "street near ×2, balcony; close table".</summary>
    public string Where(int n)
    {
        static string Count(IEnumerable<Slot> slots) => string.Join(", ", slots.GroupBy(s => s.Where).Select(g => g.Count() == 1 ? g.Key : $"{g.Key} ×{g.Count()}"));
        string figures = Count(Plan.Figures[n - 1]), tables = Count(Plan.Tables[n - 1]);
        return tables.Length == 0 ? figures : $"{figures}; {tables}";
    }

    /// <summary>The placed copy of the k-th item of a kind on level n (1 to 20).</summary>
    public abstract IEnumerable<JsonObject> Item(Kind kind, int k, int n);

    /// <summary>All of a kind on level n; by default one item after another.</summary>
    public virtual IEnumerable<JsonObject> Items(Kind kind, int count, int n, string wave)
    {
        for (int k = 0; k < count; k++)
            foreach (var o in Item(kind, k, n)) yield return o;
    }

    protected static string Name(Kind kind, int k) => kind switch
    {
        Kind.ShuttleFrontBack => $"Shuttle across {k + 1}",
        Kind.ShuttleLeftRight => $"Shuttle deep {k + 1}",
        Kind.BottleGroup => $"Bottle group {k + 1}",
        Kind.CrateRow => $"Crate row {k + 1}",
        Kind.CratePile => $"Crate pile {k + 1}",
        Kind.BottleStack => $"Bottle stack {k + 1}",
        Kind.PlateRack => $"Plate rack {k + 1}",
        Kind.PlateStand => $"Plate stand {k + 1}",
        Kind.CanLedge => $"Can ledge {k + 1}",
        Kind.MovingCactus => $"Moving cactus {k + 1}",
        Kind.ThornBush => $"Thorn bush {k + 1}",
        Kind.CanLobber => $"Can lobber {k + 1}",
        _ => $"{kind} {k + 1}",
    };

    /// <summary>A standing figure of the given template facing the player, or a walker crossing a lane.</summary>
    protected static JsonObject Standing(string template, string name, JsonArray at, string mover, double yaw = 0) =>
        Place(template, name, at, yaw, new JsonObject { [mover] = new JsonObject { ["moving"] = false } });

    protected static JsonObject Walking(string template, string name, JsonArray at, double yaw, string mover, double speed) =>
        Place(template, name, at, yaw, new JsonObject
        {
            [mover] = new JsonObject { ["moving"] = true, ["speed"] = R(speed) },
            ["Animator"] = new JsonObject { ["Speed"] = 1.5, ["SwayDegrees"] = 4, ["Bob"] = 0.04 },
        });

    /// <summary>A table with its load on top (bottles, a bottle group, a stack or a plate rack).</summary>
    protected static IEnumerable<JsonObject> OnTable(string name, double x, double z, IEnumerable<JsonObject> load)
    {
        var table = Place("templates/range/table.json", name, V(x, 0, z));
        var children = new JsonArray();
        foreach (var l in load) children.Add(l);
        // The load sits on the table top but is its own object, so a counter's children are only its props.
        yield return table;
        foreach (var l in children) yield return (JsonObject)l!.DeepClone();
    }

    /// <summary>Tables of bottles, up to three on each, where the level's plan puts them (after the bottle group's).</summary>
    protected IEnumerable<JsonObject> PlannedTables(int bottles, int n)
    {
        int first = Ladder[n - 1][Kind.BottleGroup] > 0 ? 1 : 0;
        for (int t = 0; t * 3 < bottles; t++)
        {
            var at = FirstTable(first + t, n);
            foreach (var o in OnTable($"Bottle table {t + 1}", at.X, at.Z, Bottles(3 * t, Math.Min(3, bottles - 3 * t), at.X, at.Z))) yield return o;
        }
    }

    /// <summary>Bottles standing on a table top, spaced so one breaking never knocks the next.</summary>
    protected static IEnumerable<JsonObject> Bottles(int first, int count, double x, double z)
    {
        for (int b = 0; b < count; b++)
            yield return Place("templates/bottle.json", $"Bottle {first + b + 1}", V(x - 0.6 + 0.6 * b, 0.93, z), 37 * (first + b) % 90);
    }
}
