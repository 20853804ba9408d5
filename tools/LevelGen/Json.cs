/*
 * Builds the JSON nodes of a scene and turns the finished tree into text. Locations and
 * SceneWriter nest the results of these calls, and Write comes last. Optional parts that are not
 * given are left out as keys rather than written as null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ShootingRange.LevelGen;

/// <summary>Small builders for the content files' objects, and one fixed way of writing them out.</summary>
public static class Json
{
    public static JsonArray V(double x, double y, double z) => new(R(x), R(y), R(z));

    /// <summary>Rounded so a regenerated file never differs in the last digit.</summary>
    public static double R(double v) => Math.Round(v, 3);

    public static JsonObject Obj(string name, JsonArray? position = null, params JsonObject[] components)
    {
        var o = new JsonObject { ["name"] = name };
        if (position is not null) o["position"] = position;
        if (components.Length > 0) o["components"] = Arr(components);
        return o;
    }

    /// <summary>
    /// Enumerates the items here, which is when lazy scenery iterators run. Adding a node gives it
    /// this array as parent; a node that already has one makes Add throw, so pass new nodes or
    /// clones.
    /// </summary>
    public static JsonArray Arr(IEnumerable<JsonNode?> items)
    {
        var a = new JsonArray();
        foreach (var i in items) a.Add(i);
        return a;
    }

    /// <summary>
    /// Makes a new value node per string, so a path repeated in the list, as in a level's hurdles,
    /// is accepted.
    /// </summary>
    public static JsonArray Strings(IEnumerable<string> items) => Arr(items.Select(s => (JsonNode?)JsonValue.Create(s)));

    public static JsonObject Comp(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    public static JsonObject Renderer(string mesh, string color, JsonArray? size = null, string? texture = null)
    {
        var f = new JsonObject { ["Mesh"] = mesh, ["Color"] = color };
        if (size is not null) f["Size"] = size;
        if (texture is not null) f["Texture"] = texture;
        return Comp("MeshRenderer", f);
    }

    public static JsonObject Box(JsonArray size, bool trigger = false, JsonArray? center = null)
    {
        var f = new JsonObject { ["Size"] = size };
        if (center is not null) f["Center"] = center;
        if (trigger) f["IsTrigger"] = true;
        return Comp("BoxCollider", f);
    }

    /// <summary>
    /// A yaw of 0 writes no rotation. Unlike a group's array of children, children here is an
    /// object keyed by the path of a child within the template.
    /// </summary>
    public static JsonObject Place(string template, string name, JsonArray position, double yaw = 0, JsonObject? fields = null, JsonObject? children = null)
    {
        var o = new JsonObject { ["place"] = template, ["name"] = name, ["position"] = position };
        if (yaw != 0) o["rotation"] = V(0, yaw, 0);
        if (fields is not null) o["fields"] = fields;
        if (children is not null) o["children"] = children;
        return o;
    }

    public static JsonObject Binding(string target, string component, string operation) =>
        new() { ["target"] = target, ["component"] = component, ["operation"] = operation };

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, IndentSize = 1 };

    /// <summary>
    /// Indented output uses the platform's line ending, so it is turned into \n to give the same
    /// text on every system. Line breaks inside strings are escaped and stay untouched.
    /// </summary>
    public static string Write(JsonNode node) => node.ToJsonString(Options).Replace("\r\n", "\n") + "\n";

    public static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
