/*
 * Checks that content files become the game objects they describe, and that files with mistakes
 * are refused with messages precise enough to find the mistake. All tests but the last write their
 * own JSON into a temporary ContentFolder, call its Loader, and then read either the loaded result
 * or the Message and Problems of the ContentException. Kitchen is the component most of that JSON
 * fills in: its public fields cover the kinds of value under test, and its methods are targets for
 * operation bindings. Loading and building are separate steps: LoadScene and LoadTemplate report
 * the problems, and objects are made only by Build or Spawn. The last test runs the same loader
 * over the shipped content.
 */
using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Content;

/// <summary>
/// The order of the names matters to the "bad enum" row below, which expects the message to list
/// them as "Calm, Angry".
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>
/// Content files find these members by their exact names, so the JSON strings and expected messages
/// in the tests must change together with any field or method renamed here.
/// </summary>
public sealed class Kitchen : Component
{
    public int count;
    public float speed = 1;
    public bool flag;
    public string label = "";
    public Vector3 offset;
    public Color tint;
    public Mood mood;
    public List<int> numbers = new();
    /// <summary>
    /// Written in JSON as a slash-separated path of object names from the root of the same file,
    /// such as "Range/Group 1". The path must match exactly one object: no match is a dangling
    /// reference, and two matches are an ambiguous one.
    /// </summary>
    public SceneObject? target;
    /// <summary>
    /// Also written as an object path, but the loader goes on to fetch the Probe on that object, so
    /// an object without one is an error even though the path itself resolves.
    /// </summary>
    public Probe? probe;
    /// <summary>
    /// Written as a template's path relative to the content folder, not as an object path; the
    /// field's type decides how the loader reads the string.
    /// </summary>
    public Template? effect;
    public OperationBinding? press;
    public List<SceneObject> hurdles = new();

    /// <summary>
    /// Reached by a binding without "arg". A binding that gives an "arg" looks for a method taking
    /// one integer, so it does not match this one and is reported as an unknown operation.
    /// </summary>
    public void Hide() => Log.Write("hide");
    public void Pick(int n) => Log.Write("pick " + n);
}

public class ContentLoaderTests
{
    /// <summary>
    /// Refers to no other object or template, so it can stand in a folder by itself as the target
    /// of an "effect" field.
    /// </summary>
    private const string Spark = """{"object": {"name": "Spark", "tag": "spark", "components": [{"type": "Probe", "fields": {"label": "spark"}}]}}""";

    [Fact]
    public void Every_kind_of_field_value_is_built()
    {
        using var c = new ContentFolder();
        // Manager comes first in the file and points at objects under Range, which comes later, so
        // references can only be resolved once the whole file has been read. Manager's binding
        // also points back at the object that holds it.
        c.Write("templates/spark.json", Spark).Write("scenes/k.json", """
        {
          "objects": [
            {
              "name": "Manager", "tag": "GameController", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [
                { "type": "Kitchen", "fields": {
                    "count": 7, "speed": 2.5, "flag": true, "label": "hi", "offset": [0, 1, 0],
                    "tint": "#FF800080", "mood": "Angry", "numbers": [1, 2, 3],
                    "target": "Range/Group 1", "probe": "Range/Group 2", "effect": "templates/spark.json",
                    "press": { "target": "Manager", "component": "Kitchen", "operation": "Pick", "arg": 4 },
                    "hurdles": ["Range/Group 1", "Range/Group 2"]
                } }
              ]
            },
            { "name": "Range", "children": [
                { "name": "Group 1", "active": false },
                { "name": "Group 2", "components": [ { "type": "Probe", "enabled": false, "fields": { "label": "g2" } } ] }
            ] }
          ]
        }
        """);
        var scene = c.Loader.LoadScene("scenes/k.json");
        // Children count as well as roots: Manager, Range, Group 1 and Group 2 make 4.
        Assert.Equal(4, scene.ObjectCount);
        // Roots come back in the order of the file, which is why index 0 is Manager and index 1 is
        // Range.
        var roots = scene.Build();
        var manager = roots[0];
        var k = manager.GetComponent<Kitchen>()!;
        var range = roots[1];

        Assert.Equal(("GameController", new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (manager.Tag, manager.Transform.LocalPosition, manager.Transform.LocalScale));
        // Compared to three decimals because the angle is read back from the transform as a float
        // and need not be exactly 90.
        Assert.Equal(90, manager.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal((7, 2.5f, true, "hi", Mood.Angry), (k.count, k.speed, k.flag, k.label, k.mood));
        Assert.Equal(new Vector3(0, 1, 0), k.offset);
        // The eight hex digits are read as red, green, blue, alpha: "#FF800080" gives FF = 255/255
        // = 1, 80 = 128/255, 00 = 0 and 80 = 128/255. Reading alpha first would give a different
        // colour and fail here.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), k.tint);
        Assert.Equal([1, 2, 3], k.numbers);
        // Same rather than Equal, because the field must hold the very object in the built tree
        // and not a lookalike. Group 1 is inactive, so this also shows that a reference reaches
        // objects that are switched off.
        Assert.Same(range.Transform.GetChild(0).Owner, k.target);
        Assert.False(k.target!.ActiveSelf);
        // The path names Group 2, yet the field receives the Probe found on it. The component is
        // disabled in the file and is found all the same.
        Assert.Same(range.Transform.GetChild(1).Owner.GetComponent<Probe>(), k.probe);
        Assert.False(k.probe!.Enabled);
        Assert.Equal("templates/spark.json", k.effect!.File);
        // A list of references is resolved item by item and keeps the order of the file. The
        // second item is the owner of the Probe above, so both kinds of reference lead to the same
        // Group 2.
        Assert.Equal([k.target, k.probe.Owner], k.hurdles);
        Assert.Equal("Kitchen.Pick(4)", k.press!.ToString());

        // Each build is a fresh copy, lists included.
        var again = scene.Build()[0].GetComponent<Kitchen>()!;
        // If two builds shared one list, a component changing its numbers in one scene would
        // change them in the other as well.
        Assert.NotSame(k.numbers, again.numbers);
    }

    [Theory]
    [InlineData("unknown component", """{"objects": [{"name": "A", "components": [{"type": "Nope"}]}]}""", "object 'A', component Nope: unknown component type 'Nope'")]
    [InlineData("unknown field", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"cuont": 1}}]}]}""", "object 'A', component Kitchen, field 'cuont': Kitchen has no public field 'cuont'")]
    [InlineData("wrong type", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"count": "seven"}}]}]}""", "object 'A', component Kitchen, field 'count': expected a whole number, found the string \"seven\"")]
    [InlineData("fraction for int", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"count": 1.5}}]}]}""", "field 'count': expected a whole number, found the number 1.5")]
    [InlineData("wrong list item", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"numbers": [1, true]}}]}]}""", "field 'numbers'[1]: expected a whole number, found true")]
    [InlineData("dangling reference", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"target": "Range/Missing"}}]}]}""", "object 'A', component Kitchen, field 'target': dangling reference: no object 'Range/Missing' in this file")]
    [InlineData("component missing on target", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"probe": "A"}}]}]}""", "field 'probe': object 'A' has no Probe component")]
    [InlineData("ambiguous reference", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"target": "B"}}]}, {"name": "B"}, {"name": "B"}]}""", "ambiguous reference: 2 objects have the path 'B'")]
    [InlineData("unknown operation", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"press": {"target": "A", "component": "Kitchen", "operation": "Jump"}}}]}]}""", "unknown operation: Kitchen has no public operation 'Jump' taking no argument")]
    [InlineData("operation with wrong argument", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"press": {"target": "A", "component": "Kitchen", "operation": "Hide", "arg": 2}}}]}]}""", "Kitchen has no public operation 'Hide' taking one integer")]
    [InlineData("malformed JSON", "{\"objects\": [\n  {\"name\": \"A\",, }\n]}", "scenes/bad.json: line 2, column 16: malformed JSON")]
    [InlineData("unknown key", """{"objects": [{"name": "A", "positon": [0, 0, 0]}]}""", "object 'A': unknown key 'positon'")]
    [InlineData("missing template", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"effect": "templates/none.json"}}]}]}""", "templates/none.json: no such file in the content folder")]
    [InlineData("template outside content", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"effect": "../../etc/passwd.json"}}]}]}""", "'../../etc/passwd.json' points outside the content folder")]
    [InlineData("absolute template path", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"effect": "/etc/x.json"}}]}]}""", "'/etc/x.json' must be a path relative to the content folder")]
    [InlineData("non-json template", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"effect": "scenes/bad.txt"}}]}]}""", "'scenes/bad.txt' is not a .json file")]
    [InlineData("bad colour", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"tint": [2, 0, 0]}}]}]}""", "field 'tint': expected a colour")]
    [InlineData("bad enum", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"mood": "Sleepy"}}]}]}""", "field 'mood': expected one of Calm, Angry")]
    [InlineData("nameless object", """{"objects": [{"tag": "x"}]}""", "object '#0', name: every object needs a non-empty \"name\"")]
    [InlineData("duplicate key of an object", """{"objects": [{"name": "A", "position": [0, 0, 0], "position": [1, 1, 1]}]}""", "object 'A', position: duplicate key 'position'")]
    [InlineData("duplicate field", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"count": 1, "count": 2}}]}]}""", "object 'A', component Kitchen, field 'count': duplicate key 'count'")]
    [InlineData("duplicate key of a binding", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"press": {"target": "A", "target": "A", "component": "Kitchen", "operation": "Hide"}}}]}]}""", "object 'A', target: duplicate key 'target'")]
    [InlineData("position overflowing to infinity", """{"objects": [{"name": "A", "position": [0, 1e39, 0]}]}""", "object 'A', position: the number 1e39 is out of range")]
    [InlineData("rotation past a double", """{"objects": [{"name": "A", "rotation": [1e400, 0, 0]}]}""", "object 'A', rotation: the number 1e400 is out of range")]
    [InlineData("float field overflowing", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"speed": -3.5e38}}]}]}""", "field 'speed': the number -3.5e38 is out of range")]
    [InlineData("vector field overflowing", """{"objects": [{"name": "A", "components": [{"type": "BoxCollider", "fields": {"Size": [1, 1, 1e39]}}]}]}""", "field 'Size': the number 1e39 is out of range")]
    [InlineData("zero mass", """{"objects": [{"name": "A", "components": [{"type": "RigidBody", "fields": {"Mass": 0}}]}]}""", "object 'A', component RigidBody, field 'Mass': must be above zero, found the number 0")]
    [InlineData("negative radius", """{"objects": [{"name": "A", "components": [{"type": "SphereCollider", "fields": {"Radius": -0.5}}]}]}""", "field 'Radius': must be above zero")]
    [InlineData("flat box", """{"objects": [{"name": "A", "components": [{"type": "BoxCollider", "fields": {"Size": [1, 0, 1]}}]}]}""", "field 'Size': must be above zero")]
    [InlineData("partly flat mesh collider", """{"objects": [{"name": "A", "components": [{"type": "MeshCollider", "fields": {"Mesh": "crate", "Size": [1, 0, 1]}}]}]}""", "field 'Size': must be above zero (or all zero)")]
    [InlineData("inside-out mesh", """{"objects": [{"name": "A", "components": [{"type": "MeshRenderer", "fields": {"Mesh": "crate", "Size": [1, -2, 1]}}]}]}""", "object 'A', component MeshRenderer, field 'Size': must not be below zero, found a list [1, -2, 1]")]
    [InlineData("lower-case type", """{"objects": [{"name": "A", "components": [{"type": "meshrenderer"}]}]}""", "object 'A', component meshrenderer: unknown component type 'meshrenderer'")]
    public void Each_kind_of_error_is_reported_with_file_object_and_field(string kind, string json, string expected)
    {
        using var c = new ContentFolder();
        c.Write("scenes/bad.json", json);
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/bad.json"));
        // The rows hold only part of the message, so a substring is looked for; the label and the
        // full message are shown on failure to tell which row broke and how.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{kind}: {e.Message}");
        // The message text alone could name the file by chance, so the structured problem is
        // checked too. One match is enough, since a mistake may bring more than one problem.
        Assert.Contains(e.Problems, p => p.File == "scenes/bad.json");
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_text_that_is_not_utf8_is_refused_with_its_offset()
    {
        using var c = new ContentFolder();
        var json = System.Text.Encoding.UTF8.GetBytes("""{"objects": [{"name": "Café"}]}""");
        // EF BB BF is the UTF-8 byte order mark. The bytes are written directly because writing a
        // string would leave the choice of encoding to the writer.
        File.WriteAllBytes(Path.Combine(c.Root, "bom.json"), [0xEF, 0xBB, 0xBF, .. json]);
        Assert.Equal(1, c.Loader.LoadScene("bom.json").ObjectCount);

        // A Latin-1 é (0xE9) where UTF-8 wants two bytes; the offset counts the mark too.
        var latin1 = System.Text.Encoding.Latin1.GetBytes("""{"objects": [{"name": "Café"}]}""");
        File.WriteAllBytes(Path.Combine(c.Root, "latin1.json"), [0xEF, 0xBB, 0xBF, .. latin1]);
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("latin1.json"));
        // The offset counts from 0: three bytes of mark, then 26 bytes from the opening brace to
        // the "f" of Café, put the bad byte at 3 + 26 = 29. The whole message is compared, so no
        // line or column may be added to it.
        Assert.Equal("latin1.json: not UTF-8 text: invalid byte at offset 29", e.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once_and_nothing_is_built()
    {
        using var c = new ContentFolder();
        // Holds four separate mistakes: the unknown type Nope, true for a whole number, the
        // dangling target Z, and a scale with two numbers instead of three. They are spread over
        // two components and a nested child, so a loader that stops at the first mistake,
        // component or object finds fewer.
        c.Write("scenes/bad.json", """
        {"objects": [
          {"name": "A", "components": [{"type": "Nope"}, {"type": "Kitchen", "fields": {"count": true, "target": "Z"}}]},
          {"name": "B", "children": [{"name": "C", "scale": [1, 2]}]}
        ]}
        """);
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/bad.json"));
        Assert.Equal(4, e.Problems.Count);
        // A nested object is reported by its full path, B/C, since the name alone may occur more
        // than once in a file.
        Assert.Contains(e.Problems, p => p.ObjectPath == "B/C" && p.Field == "scale");
    }

    [Fact]
    public void Templates_are_checked_too_and_may_refer_to_themselves()
    {
        using var c = new ContentFolder();
        // Two unrelated cases share the folder: the scene leads to broken.json, while chain.json
        // names itself as its effect and is loaded separately below.
        c.Write("templates/broken.json", """{"object": {"name": "T", "components": [{"type": "Kitchen", "fields": {"speed": "fast"}}]}}""")
         .Write("templates/chain.json", """{"object": {"name": "Link", "components": [{"type": "Kitchen", "fields": {"effect": "templates/chain.json", "target": "Link"}}]}}""")
         .Write("scenes/s.json", """{"objects": [{"name": "A", "components": [{"type": "Kitchen", "fields": {"effect": "templates/broken.json"}}]}]}""");

        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/s.json"));
        // The mistake is reported against the template that holds it, not against the scene that
        // led there, so the reader is sent to the right file. Loading the scene has to follow its
        // template references for this to be found at all.
        Assert.Contains(e.Problems, p => p.File == "templates/broken.json" && p.Field == "component Kitchen, field 'speed'");

        // A loader that read every referenced template afresh would never come to an end here,
        // because this one refers to itself.
        var chain = c.Loader.LoadTemplate("templates/chain.json");
        using var t = new TestHost();
        var link = t.Host.Spawn(chain, new Vector3(1, 0, 0), Quaternion.Identity);
        var k = link.GetComponent<Kitchen>()!;
        // The reference to itself resolves to the very Template that was loaded, so one file has
        // one Template object within the loader.
        Assert.Same(chain, k.effect);
        // "Link" is looked up inside the spawned copy, so each copy's target is an object of its
        // own and not one shared through the template.
        Assert.Same(link, k.target);
    }

    /// <summary>
    /// Paths in the list are held to the same folder limits as template paths, and a name made only
    /// of spaces counts as empty. The rows with an index count scenes from 0.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": [{"name": "a", "file": "scenes/a.json"}, {"name": "a", "file": "scenes/b.json"}]}""", "scene name 'a' is listed twice")]
    [InlineData("""{"scenes": [{"name": "a", "file": "../a.json"}]}""", "points outside the content folder")]
    [InlineData("""{"scenes": [{"name": "a"}]}""", "expected {\"name\"")]
    [InlineData("""{"scenes": [{"name": "a", "file": "scenes/gone.json"}]}""", "scenes.json, scene 0: scene 'a': no such file 'scenes/gone.json' in the content folder")]
    [InlineData("""{"scenes": [{"name": "a", "file": "scenes/a.json", "file": "scenes/a.json"}]}""", "duplicate key 'file'")]
    [InlineData("""{"scenes": [{"name": "", "file": "scenes/a.json"}]}""", "scenes.json, scene 0: every scene needs a non-empty \"name\"")]
    [InlineData("""{"scenes": [{"name": "  ", "file": "scenes/a.json"}]}""", "scenes.json, scene 0: every scene needs a non-empty \"name\"")]
    public void A_broken_scene_list_is_reported(string json, string expected)
    {
        using var c = new ContentFolder();
        c.Write("scenes.json", json);
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadSceneList());
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_scene_lists_of_folders_one_level_down_follow_the_main_list_in_name_order()
    {
        using var c = new ContentFolder();
        // Lists a and b in the main scenes.json; the files they name are written in the next step,
        // since a listed scene without its file is an error.
        c.SceneList("a", "b");
        foreach (var n in new[] { "a", "b", "c", "d", "e" }) c.Write($"scenes/{n}.json", """{"objects": []}""");
        // Written before dev's list on purpose of the check: order of creation would put e ahead
        // of c and d, while order of folder names puts dev before zz. The file path stays relative
        // to the content root, not to zz.
        c.Write("zz/scenes.json", """{"scenes": [{"name": "e", "file": "scenes/e.json"}]}""");
        c.Write("dev/scenes.json", """{"scenes": [{"name": "c", "file": "scenes/c.json"}, {"name": "d", "file": "scenes/d.json"}]}""");
        c.Write("dev/deeper/scenes.json", """{"scenes": [{"name": "x", "file": "scenes/x.json"}]}""");   // two levels down: not a list
        // Order is part of the check: first the main list, then dev, then zz, each in its own file
        // order. A list read from dev/deeper would add x, whose scene file does not exist.
        Assert.Equal(["a", "b", "c", "d", "e"], c.Loader.LoadSceneList().Entries.Select(e => e.Name));
    }

    /// <summary>
    /// The main list is sound in each row, so the fault must be put down to dev/scenes.json. In the
    /// first row the name clashes across two files, and the later list is the one blamed. Scene
    /// numbers start again from 0 in each list.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": [{"name": "a", "file": "scenes/a.json"}]}""", "dev/scenes.json, scene 0: scene name 'a' is listed twice")]
    [InlineData("""{"scenes": [{"name": "c", "file": "dev/scenes/c.json"}]}""", "dev/scenes.json, scene 0: scene 'c': no such file 'dev/scenes/c.json' in the content folder")]
    [InlineData("""{"scenes": {}}""", "dev/scenes.json: expected an object with a \"scenes\" array")]
    [InlineData("""{"scenes": [], "more": 1}""", "dev/scenes.json: unknown key 'more'")]
    [InlineData("""{"scenes": [{"name": "", "file": "scenes/a.json"}]}""", "dev/scenes.json, scene 0: every scene needs a non-empty \"name\"")]
    public void A_broken_appended_scene_list_is_reported_with_its_own_file(string json, string expected)
    {
        using var c = new ContentFolder();
        c.SceneList("a").Write("scenes/a.json", """{"objects": []}""");
        // Replaces nothing in the main list: the loader finds this second list by its place one
        // folder below the root.
        c.Write("dev/scenes.json", json);
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadSceneList());
        Assert.Contains(expected, e.Message);
    }

    // Objects as a file holds them: written out, placed copies of a template, children added to a placed copy.
    [Theory]
    [InlineData("written out", 100_000, false)]
    [InlineData("written out", 100_001, true)]
    [InlineData("placed", 100_001, true)]
    [InlineData("added to a copy", 100_000, false)]
    [InlineData("added to a copy", 120_000, true)]
    public void A_file_holds_at_most_100000_objects_however_they_come(string how, int objects, bool refused)
    {
        using var c = new ContentFolder();
        c.Write("templates/one.json", """{"object": {"name": "One"}}""");
        // Children added to one copy need names of their own.
        var many = string.Join(",", Enumerable.Range(0, how == "added to a copy" ? objects - 1 : objects)
            .Select(i => how == "placed" ? """{"place": "templates/one.json"}""" : $$"""{"name": "O{{i}}"}"""));
        // The copy counts as an object too, which is why one child fewer is written for it: 99,999
        // children and the copy make 100,000, still allowed, while 119,999 and the copy are
        // refused.
        c.Write("scenes/big.json", how == "added to a copy"
            ? $$"""{"objects": [{"place": "templates/one.json", "add": [{"objects": [{{many}}]}]}]}"""
            : $$"""{"objects": [{{many}}]}""");
        // The allowed cases check the exact count, so objects left out silently would show up here
        // rather than pass as a file within the limit.
        if (!refused)
        {
            Assert.Equal(objects, c.Loader.LoadScene("scenes/big.json").ObjectCount);
            return;
        }
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/big.json"));
        Assert.Contains("too many objects", e.Message);
        // The limit is charged to the scene that asks for the objects, not to the one-object
        // template it places again and again.
        Assert.Contains(e.Problems, p => p.File == "scenes/big.json");
    }

    [Fact]
    public void The_shipped_content_loads_without_problems()
    {
        // Uses the registry from DevComponents, so that component types named by the scenes of the
        // development lists can be resolved along with the game's own.
        var loader = new ContentLoader(ContentLoader.DefaultRoot, ShootingRange.Dev.DevComponents.CreateRegistry());
        var list = loader.LoadSceneList();
        // A guard for the loop below, which would pass without checking anything if the list came
        // back empty.
        Assert.True(list.Count >= 2);
        // Loading alone is enough to check the files and the templates they refer to; nothing is
        // built. The scene's name is shown if it turns out empty, while a broken file fails
        // through the exception.
        foreach (var entry in list.Entries) Assert.True(loader.LoadScene(entry.File).ObjectCount > 0, entry.Name);
    }
}
