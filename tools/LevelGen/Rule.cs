using System.Text.Json.Nodes;
using static ShootingRange.LevelGen.Json;

namespace ShootingRange.LevelGen;

/// <summary>
/// How a location places the pieces of one kind on a level, read from its "items" entry. The ways ("at") are
/// few and each is a formula over the piece's number k and the level n; their numbers are the location's own:
/// <list type="bullet">
/// <item>"figure": on the level plan's k-th figure slot, facing the player ("yaw" turns the template).</item>
/// <item>"besideFigure": before the k-th figure, "offset" [dx, dz] from it, dz "raisedDz" for a raised one.</item>
/// <item>"lane": a walker crossing the near lane "near" (the far lane "far" for every other one from level
/// "farFrom"), starting "x" + "xStep" × (k / 2) out, sides by turns, "yaw" [left, right], "speed" [base, per
/// level] (× "farSpeed" on the far lane), lanes "jitter" apart.</item>
/// <item>"firstTable": on the level plan's first table, under its name "table".</item>
/// <item>"tables": bare bottles on the plan's tables, three a table; "watched" adds the bottle watchers.</item>
/// <item>"spots": at one of "spots" ([x, y, z]), the k-th by turns ("pick": "each"), or moving on with the
/// level and the kind ("pick": "turn"); "firstLevels" is the spot for the first levels, "step" moves it on each
/// time the spots come round, "yaw" turns it, "sway" × −1/0/1 by level turns it more; "onTable" puts it on a table
/// of that name; "children" and "also" are copied as they are; "blocks" [y, w, h, d] hides what stands behind.</item>
/// </list>
/// "{k}" in a table's name is the piece's number from 1.
/// </summary>
public sealed class Rule
{
    private static readonly string[] Ways = ["figure", "besideFigure", "lane", "firstTable", "tables", "spots"];
    private static readonly string[] Fields =
    [
        "at", "template", "mover", "yaw", "offset", "raisedDz", "x", "xStep", "near", "far", "farFrom", "jitter", "speed", "farSpeed",
        "table", "watched", "spots", "pick", "firstLevels", "step", "sway", "onTable", "children", "also", "blocks",
    ];

    private Location _loc = null!;
    private string _at = "", _template = "", _mover = "", _table = "", _onTable = "";
    private double _yaw, _sway, _raisedDz, _x, _xStep, _near, _far, _jitter, _farSpeed;
    private int _farFrom;
    private bool _watched, _turn;
    private double[] _offset = [], _speed = [], _step = [];
    private double[]? _firstLevels;
    private double[][] _spots = [];
    private JsonObject? _children;
    private JsonArray? _also;

    /// <summary>The box [y, w, h, d] a piece of this kind hides what stands behind it with, or null.</summary>
    public double[]? Blocks { get; private set; }

    public static Rule Read(Location loc, string where, JsonObject o)
    {
        var r = new Rule { _loc = loc };
        foreach (var (key, _) in o)
            if (Array.IndexOf(Fields, key) < 0) throw loc.Fault($"{where}.{key}", $"not a field of a placing rule (expected {string.Join(", ", Fields)})");
        r._at = loc.Text(o, "at", where);
        if (Array.IndexOf(Ways, r._at) < 0) throw loc.Fault($"{where}.at", $"no such way '{r._at}' (expected {string.Join(", ", Ways)})");
        double Opt(string f, double d) => o[f] is null ? d : loc.Number(o, f, where);
        if (r._at != "tables") r._template = loc.Text(o, "template", where);
        if (r._at != "lane") r._yaw = Opt("yaw", 0);
        switch (r._at)
        {
            case "figure":
                r._mover = loc.Text(o, "mover", where);
                break;
            case "besideFigure":
                r._offset = loc.Numbers(o["offset"], $"{where}.offset", 2);
                r._raisedDz = Opt("raisedDz", r._offset[1]);
                break;
            case "lane":
                r._mover = loc.Text(o, "mover", where);
                r._x = loc.Number(o, "x", where);
                r._xStep = Opt("xStep", 0);
                r._near = loc.Number(o, "near", where);
                r._far = Opt("far", r._near);
                r._farFrom = (int)Opt("farFrom", int.MaxValue);
                r._jitter = Opt("jitter", 0);
                r._farSpeed = Opt("farSpeed", 1);
                r._speed = loc.Numbers(o["speed"], $"{where}.speed", 2);
                var yaws = loc.Numbers(o["yaw"], $"{where}.yaw", 2);
                (r._yaw, r._sway) = (yaws[0], yaws[1]);
                break;
            case "firstTable":
                r._table = loc.Text(o, "table", where);
                break;
            case "tables":
                r._watched = o["watched"] is JsonValue w && w.TryGetValue<bool>(out var b) && b;
                break;
            case "spots":
                if (o["spots"] is not JsonArray spots || spots.Count == 0) throw loc.Fault($"{where}.spots", "expected an array of [x, y, z]");
                r._spots = new double[spots.Count][];
                for (int i = 0; i < spots.Count; i++) r._spots[i] = loc.Numbers(spots[i], $"{where}.spots[{i}]", 3);
                string pick = o["pick"] is null ? "each" : loc.Text(o, "pick", where);
                if (pick is not ("each" or "turn")) throw loc.Fault($"{where}.pick", $"no such pick '{pick}' (expected each or turn)");
                r._turn = pick == "turn";
                if (o["firstLevels"] is not null) r._firstLevels = loc.Numbers(o["firstLevels"], $"{where}.firstLevels", 3);
                r._step = o["step"] is null ? [0, 0, 0] : loc.Numbers(o["step"], $"{where}.step", 3);
                r._sway = Opt("sway", 0);
                if (o["onTable"] is not null) r._onTable = loc.Text(o, "onTable", where);
                r._children = o["children"] as JsonObject;
                r._also = o["also"] as JsonArray;
                if (o["blocks"] is not null) r.Blocks = loc.Numbers(o["blocks"], $"{where}.blocks", 4);
                break;
        }
        return r;
    }

    /// <summary>Where the k-th piece of a "spots" rule stands on level n.</summary>
    public (double X, double Y, double Z) Spot(Kind kind, int k, int n)
    {
        if (_firstLevels is { } f && n <= LevelPlan.FirstLevels) return (f[0], f[1], f[2]);
        int i = _turn ? (k + (int)kind + n) % _spots.Length : k % _spots.Length;
        int round = _turn ? 0 : k / _spots.Length;
        var s = _spots[i];
        return round == 0 ? (s[0], s[1], s[2]) : (s[0] + _step[0] * round, s[1] + _step[1] * round, s[2] + _step[2] * round);
    }

    public IEnumerable<JsonObject> Place(Kind kind, int count, int n, string wave)
    {
        if (_at == "tables")
        {
            foreach (var o in _loc.PlannedTables(count, n, wave, _watched)) yield return o;
            yield break;
        }
        for (int k = 0; k < count; k++)
            foreach (var o in One(kind, k, n)) yield return o;
    }

    private IEnumerable<JsonObject> One(Kind kind, int k, int n)
    {
        string name = Location.Name(kind, k);
        switch (_at)
        {
            case "figure":
            {
                var at = _loc.FigureSlot(k, n);
                yield return Location.Standing(_template, name, V(at.X, at.Y, at.Z), _mover, _yaw);
                break;
            }
            case "besideFigure":
            {
                var at = _loc.FigureSlot(k, n);
                yield return Json.Place(_template, name, V(at.X + _offset[0], 0, at.Z + (at.OnGround ? _offset[1] : _raisedDz)), _yaw);
                break;
            }
            case "lane":
            {
                bool far = n >= _farFrom && k % 2 == 1;
                double z = (far ? _far : _near) + (k % 3 - 1) * _jitter;
                int side = k % 2 == 0 ? -1 : 1;
                double x = side * (_x + _xStep * (k / 2));
                yield return Location.Walking(_template, name, V(x, 0, z), side < 0 ? _yaw : _sway, _mover, (far ? _farSpeed : 1) * (_speed[0] + _speed[1] * n));
                break;
            }
            case "firstTable":
            {
                var at = _loc.FirstTable(0, n);
                foreach (var o in Location.OnTable(TableName(k), at.X, at.Z, [Json.Place(_template, name, V(at.X, 0.93, at.Z))])) yield return o;
                break;
            }
            default:
            {
                var (x, y, z) = Spot(kind, k, n);
                if (_onTable.Length > 0)
                {
                    foreach (var o in Location.OnTable(TableName(k), x, z, [Json.Place(_template, name, V(x, 0.93, z))])) yield return o;
                    break;
                }
                yield return Json.Place(_template, name, V(x, y, z), _yaw + _sway * ((n + k) % 3 - 1), children: (JsonObject?)_children?.DeepClone());
                if (_also is not null)
                    foreach (var a in _also) yield return (JsonObject)a!.DeepClone();
                break;
            }
        }
    }

    private string TableName(int k) => (_at == "firstTable" ? _table : _onTable).Replace("{k}", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
