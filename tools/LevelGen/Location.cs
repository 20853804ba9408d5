using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ShootingRange.Game.Menus;
using static ShootingRange.LevelGen.Json;

namespace ShootingRange.LevelGen;

/// <summary>
/// One location scene, read from its file in content/locations/ (named by its id in the location table): its
/// place (lighting, scenery, decor, the walk area), its ladder of rungs, the slots its figures and first tables
/// stand in, and a placing rule for each kind of target it holds. The shared frame (player, HUD, managers, level
/// list) is written by <see cref="SceneWriter"/>.
/// </summary>
public sealed class Location
{
    public const string Folder = "locations";

    /// <summary>The fewest and most levels a ladder may hold: the level keys and the grid count from 1 and stop at two digits.</summary>
    public const int MinLevels = 1, MaxLevels = 99;

    /// <summary>The scene file it writes, by its path in the content folder (from scenes.json).</summary>
    public string File { get; }

    /// <summary>The location's id in the location table, and the word its closing panel names it by.</summary>
    public string Word => Entry.Id;

    /// <summary>This location's table entry: its scene, progress key and the operations its buttons bind.</summary>
    public LocationEntry Entry { get; }

    /// <summary>Its own file, by its path in the content folder, for errors.</summary>
    public string Source { get; }

    public string Scene => Entry.Scene;
    public Rung[] Ladder { get; }

    /// <summary>The x of the two "targetdes" lines walkers leave by.</summary>
    public double PathEnd { get; }

    public const double PlayerZ = 8;

    /// <summary>Where the player may walk, as x and z corners: inside the scenery, short of the path ends.</summary>
    public (double X0, double Z0, double X1, double Z1) WalkArea { get; }

    /// <summary>How much farther than its scene's fog end the finest quality sees.</summary>
    public const double FogReach = 1.15;

    private readonly JsonObject _lighting;
    private readonly JsonArray _scenery, _decor, _extras;
    private readonly Dictionary<Kind, Rule> _rules = new();
    private readonly Slot[] _figureSlots, _tableSlots;
    private readonly int _seed;

    /// <summary>Reads the location of a table entry from content/locations/ID.json; any fault names the file and the field.</summary>
    public Location(LocationEntry entry, string content, string sceneFile)
    {
        Entry = entry;
        File = sceneFile;
        Source = $"{Folder}/{entry.Id}.json";
        string path = Path.Combine(content, Source);
        if (!System.IO.File.Exists(path)) throw Fault("", $"there is no such file (the location table lists '{entry.Id}')");
        JsonObject root;
        try { root = JsonNode.Parse(System.IO.File.ReadAllText(path)) as JsonObject ?? throw Fault("", "expected an object"); }
        catch (JsonException e) { throw Fault("", e.Message); }
        foreach (var (key, _) in root)
            if (Array.IndexOf(Keys, key) < 0) throw Fault(key, $"not a field of a location (expected {string.Join(", ", Keys)})");
        _seed = (int)Number(root, "seed");
        PathEnd = root["pathEnd"] is null ? 13.5 : Number(root, "pathEnd");
        var area = Numbers(Need(root, "walkArea"), "walkArea", 4);
        WalkArea = (area[0], area[1], area[2], area[3]);
        _lighting = Need(root, "lighting") as JsonObject ?? throw Fault("lighting", "expected an object of the scene lighting's fields");
        Ladder = ReadLadder(Need(root, "ladder") as JsonArray ?? throw Fault("ladder", "expected an array of rungs"));
        _figureSlots = Slots(root, "figureSlots");
        _tableSlots = Slots(root, "tableSlots");
        _scenery = List(root, "scenery");
        _decor = List(root, "decor");
        _extras = List(root, "extras");
        var items = Need(root, "items") as JsonObject ?? throw Fault("items", "expected an object of a placing rule for each kind");
        foreach (var (name, rule) in items)
        {
            if (!Enum.TryParse<Kind>(name, out var kind) || !Enum.IsDefined(kind)) throw Fault($"items.{name}", $"no such kind (expected one of {string.Join(", ", Enum.GetNames<Kind>())})");
            _rules[kind] = Rule.Read(this, $"items.{name}", rule as JsonObject ?? throw Fault($"items.{name}", "expected an object"));
        }
        for (int n = 1; n <= Ladder.Length; n++)
            foreach (var (kind, _) in Ladder[n - 1].Counts)
                if (!_rules.ContainsKey(kind)) throw Fault($"ladder[{n - 1}]", $"level {n} holds {kind}, which \"items\" has no rule for");
    }

    private static readonly string[] Keys = ["seed", "pathEnd", "walkArea", "lighting", "ladder", "figureSlots", "tableSlots", "scenery", "decor", "extras", "items"];

    /// <summary>A fault in this location's file, naming the file and the field.</summary>
    public InvalidDataException Fault(string field, string what) =>
        new(field.Length == 0 ? $"{Source}: {what}" : $"{Source}: {field}: {what}");

    private JsonNode Need(JsonObject o, string field) => o[field] ?? throw Fault(field, "missing");

    public double Number(JsonObject o, string field, string? where = null)
    {
        string at = where is null ? field : $"{where}.{field}";
        try { return Need(o, field).GetValue<double>(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException) { throw Fault(at, "expected a number"); }
        catch (InvalidDataException) { throw Fault(at, "missing"); }
    }

    public double[] Numbers(JsonNode? node, string field, int count)
    {
        if (node is not JsonArray a || a.Count != count) throw Fault(field, $"expected {count} numbers");
        var v = new double[count];
        for (int i = 0; i < count; i++)
            try { v[i] = a[i]!.GetValue<double>(); }
            catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException) { throw Fault(field, $"expected {count} numbers"); }
        return v;
    }

    private JsonArray List(JsonObject o, string field) =>
        o[field] is null ? new JsonArray() : o[field] as JsonArray ?? throw Fault(field, "expected an array");

    private Rung[] ReadLadder(JsonArray rungs)
    {
        if (rungs.Count is < MinLevels or > MaxLevels)
            throw Fault("ladder", $"{rungs.Count} rungs; a location has {MinLevels} to {MaxLevels} levels");
        var ladder = new Rung[rungs.Count];
        for (int i = 0; i < rungs.Count; i++)
        {
            string at = $"ladder[{i}]";
            if (rungs[i] is not JsonObject counts || counts.Count == 0) throw Fault(at, "expected an object of counts by kind, such as {\"Figure\": 3}");
            var pairs = new List<(Kind, int)>();
            foreach (var (name, count) in counts)
            {
                if (!Enum.TryParse<Kind>(name, out var kind) || !Enum.IsDefined(kind)) throw Fault($"{at}.{name}", "no such kind");
                int c;
                try { c = count!.GetValue<int>(); }
                catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException) { throw Fault($"{at}.{name}", "expected a whole number"); }
                if (c < 1) throw Fault($"{at}.{name}", "expected 1 or more");
                pairs.Add((kind, c));
            }
            ladder[i] = Rung.Of([.. pairs]);
        }
        return ladder;
    }

    private Slot[] Slots(JsonObject o, string field)
    {
        var list = List(o, field);
        var slots = new Slot[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            string at = $"{field}[{i}]";
            if (list[i] is not JsonArray a || a.Count != 4 || a[0] is not JsonValue w || !w.TryGetValue<string>(out var where))
                throw Fault(at, "expected [\"where\", x, y, z]");
            var v = Numbers(new JsonArray(a[1]!.DeepClone(), a[2]!.DeepClone(), a[3]!.DeepClone()), at, 3);
            slots[i] = new Slot(where, v[0], v[1], v[2]);
        }
        return slots;
    }

    public JsonObject Lighting() => Obj("Lighting", null, Comp("SceneLighting", (JsonObject)_lighting.DeepClone()));

    /// <summary>The scenery rows: scene objects as written, or a generated kind of row ("apron").</summary>
    public IEnumerable<JsonObject> Scenery()
    {
        for (int i = 0; i < _scenery.Count; i++)
        {
            if (_scenery[i] is not JsonObject row) throw Fault($"scenery[{i}]", "expected an object");
            if (row["kind"] is null) { yield return (JsonObject)row.DeepClone(); continue; }
            string kind = row["kind"]!.GetValue<string>();
            if (kind != "apron") throw Fault($"scenery[{i}].kind", $"no such kind of scenery row '{kind}' (expected apron, or a scene object)");
            string at = $"scenery[{i}]";
            double fogEnd = Number(_lighting, "FogEnd", "lighting");
            foreach (var tile in Apron(Number(row, "tile", at), Text(row, "color", at), Text(row, "texture", at), fogEnd)) yield return tile;
        }
    }

    public string Text(JsonObject o, string field, string where)
    {
        if (o[field] is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw Fault($"{where}.{field}", "expected a text");
    }

    /// <summary>Things that move or turn but never count (kept out of the static batch).</summary>
    public IEnumerable<JsonObject> Decor() => Copies(_decor, "decor");

    /// <summary>Objects of the scene's own beyond the shared frame (watchers).</summary>
    public IEnumerable<JsonObject> Extras() => Copies(_extras, "extras");

    private IEnumerable<JsonObject> Copies(JsonArray list, string field)
    {
        for (int i = 0; i < list.Count; i++)
            yield return list[i] is JsonObject o ? (JsonObject)o.DeepClone() : throw Fault($"{field}[{i}]", "expected an object");
    }

    /// <summary>
    /// Tiles of ground round the scene's own (a <paramref name="tile"/> square at the origin), out past the fog's
    /// end from every corner of the walk area, so the world never shows an edge. Only drawn: no one walks there.
    /// </summary>
    private IEnumerable<JsonObject> Apron(double tile, string color, string texture, double fogEnd)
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

    /// <summary>Boxes (centre, size) that hide what stands behind them on level n, beyond the scenery's own walls.</summary>
    private IEnumerable<(double X, double Y, double Z, double W, double H, double D)> Blockers(int n)
    {
        foreach (var (kind, rule) in _rules)
            if (rule.Blocks is { } b)
                for (int k = 0; k < Ladder[n - 1][kind]; k++)
                {
                    var (x, _, z) = rule.Spot(kind, k, n);
                    yield return (x, b[0], z, b[1], b[2], b[3]);
                }
    }

    private LevelPlan? _plan;

    /// <summary>Where each level's figures and first tables stand, drawn once for all its levels.</summary>
    public LevelPlan Plan => _plan ??= LevelPlan.Draw(Ladder, _figureSlots, _tableSlots, Blockers, _seed, Source);

    /// <summary>The slot of the k-th standing figure of level n.</summary>
    public Slot FigureSlot(int k, int n) => Plan.Figures[n - 1][k];

    /// <summary>The slot of the t-th table of level n's first wave (the bottle group's first, when there is one).</summary>
    public Slot FirstTable(int t, int n) => Plan.Tables[n - 1][t];

    /// <summary>Where level n's figures and first tables stand, for the ladder's table: "street near ×2, balcony; close table".</summary>
    public string Where(int n)
    {
        static string Count(IEnumerable<Slot> slots) => string.Join(", ", slots.GroupBy(s => s.Where).Select(g => g.Count() == 1 ? g.Key : $"{g.Key} ×{g.Count()}"));
        string figures = Count(Plan.Figures[n - 1]), tables = Count(Plan.Tables[n - 1]);
        return tables.Length == 0 ? figures : $"{figures}; {tables}";
    }

    /// <summary>All of a kind on level n (1 to the ladder's length), placed by the kind's rule.</summary>
    public IEnumerable<JsonObject> Items(Kind kind, int count, int n, string wave) => _rules[kind].Place(kind, count, n, wave);

    public static string Name(Kind kind, int k) => kind switch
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
    public static JsonObject Standing(string template, string name, JsonArray at, string mover, double yaw = 0) =>
        Place(template, name, at, yaw, new JsonObject { [mover] = new JsonObject { ["moving"] = false } });

    public static JsonObject Walking(string template, string name, JsonArray at, double yaw, string mover, double speed) =>
        Place(template, name, at, yaw, new JsonObject
        {
            [mover] = new JsonObject { ["moving"] = true, ["speed"] = R(speed) },
            ["Animator"] = new JsonObject { ["Speed"] = 1.5, ["SwayDegrees"] = 4, ["Bob"] = 0.04 },
        });

    /// <summary>A table with its load on top (bottles, a bottle group, a stack or a plate rack).</summary>
    public static IEnumerable<JsonObject> OnTable(string name, double x, double z, IEnumerable<JsonObject> load)
    {
        var table = Place("templates/range/table.json", name, V(x, 0, z));
        var children = new JsonArray();
        foreach (var l in load) children.Add(l);
        // The load sits on the table top but is its own object, so a counter's children are only its props.
        yield return table;
        foreach (var l in children) yield return (JsonObject)l!.DeepClone();
    }

    /// <summary>
    /// Tables of bottles, up to three on each, where the level's plan puts them (after the bottle group's); a
    /// watched table has a bottle watcher that lists its bottles (it never reports while it lists any).
    /// </summary>
    public IEnumerable<JsonObject> PlannedTables(int bottles, int n, string wave, bool watched)
    {
        int first = Ladder[n - 1][Kind.BottleGroup] > 0 ? 1 : 0;
        for (int t = 0; t * 3 < bottles; t++)
        {
            var at = FirstTable(first + t, n);
            int from = 3 * t, count = Math.Min(3, bottles - from);
            foreach (var o in OnTable($"Bottle table {t + 1}", at.X, at.Z, Bottles(from, count, at.X, at.Z))) yield return o;
            if (!watched) continue;
            var listed = Enumerable.Range(from + 1, count).Select(b => string.Create(CultureInfo.InvariantCulture, $"Levels/Level {n}/{wave}/Bottle {b}"));
            yield return Obj($"Bottle watch {t + 1}", null, Comp("bottledestructed", new JsonObject { ["bottles"] = Strings(listed) }));
        }
    }

    /// <summary>Bottles standing on a table top, spaced so one breaking never knocks the next.</summary>
    private static IEnumerable<JsonObject> Bottles(int first, int count, double x, double z)
    {
        for (int b = 0; b < count; b++)
            yield return Place("templates/bottle.json", $"Bottle {first + b + 1}", V(x - 0.6 + 0.6 * b, 0.93, z), 37 * (first + b) % 90);
    }
}
