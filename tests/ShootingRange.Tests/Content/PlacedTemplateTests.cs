/*
 * Exercises placing JSON templates into scenes through "place": renaming a copy, overriding its
 * fields, adding children to it, and pointing references into and out of it. The tests write small
 * content files into a temporary ContentFolder and load a scene through that folder's loader. The
 * passing cases then build the scene, add its roots to a TestHost and look objects up by path, so
 * nothing can be found until the roots are added. The failing cases stop at the load, which has to
 * throw a ContentException whose message or problem list names the file, object and field at
 * fault.
 */
using System.Numerics;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Content;

public class PlacedTemplateTests
{
    // A bottle: its Kitchen points at its own glass, which carries a Probe.
    private const string Bottle = """
    {"object": {"name": "Bottle", "tag": "bottle", "components": [{"type": "Kitchen", "fields": {"count": 1, "speed": 4, "target": "Bottle/Glass", "probe": "Bottle/Glass"}}],
      "children": [{"name": "Glass", "position": [0, 0.2, 0], "components": [{"type": "Probe", "fields": {"label": "glass"}}]},
                   {"name": "Cap", "children": [{"name": "Seal"}]}]}}
    """;

    // A crate of two bottles: a template that places another.
    private const string Crate = """
    {"object": {"name": "Crate", "children": [
      {"place": "templates/bottle.json", "name": "Left", "position": [-0.3, 0, 0]},
      {"place": "templates/bottle.json", "name": "Right", "position": [0.3, 0, 0], "fields": {"Kitchen": {"count": 2}}}]}}
    """;

    /// <summary>
    /// Writes both templates because the crate places the bottle by path, so a scene using the
    /// crate needs the two files. The caller owns the folder and disposes it.
    /// </summary>
    private static ContentFolder Folder() => new ContentFolder().Write("templates/bottle.json", Bottle).Write("templates/crate.json", Crate);

    /// <summary>
    /// Covers the three layers a value can come from: the bottle template, the crate that places
    /// it, and the scene that places either. Each assertion picks a value that differs between the
    /// layers, so a wrong order of application shows up.
    /// </summary>
    [Fact]
    public void A_placed_copy_takes_its_own_name_looks_and_overrides_and_others_can_point_into_it()
    {
        using var c = Folder();
        // Two kinds of path appear here. Keys under "children" are relative to the copy
        // ("Cap/Seal"), while references in fields start from a scene root and use the copy's new
        // name ("Bottle 3/Cap/Seal"). Watcher reaches into copies at both nesting depths.
        c.Write("scenes/s.json", """
        {"objects": [
          {"place": "templates/bottle.json", "name": "Bottle 3", "tag": "prop", "active": false, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
           "fields": {"Kitchen": {"count": 9, "label": "third"}},
           "children": {"Glass": {"position": [0, 1, 0], "fields": {"Probe": {"label": "green glass"}}}, "Cap/Seal": {"tag": "seal", "active": false}}},
          {"place": "templates/bottle.json"},
          {"place": "templates/crate.json", "name": "Crate 1", "children": {"Left/Glass": {"fields": {"Probe": {"label": "left glass"}}}}},
          {"name": "Watcher", "components": [{"type": "Kitchen", "fields": {"target": "Bottle 3/Cap/Seal", "probe": "Crate 1/Right/Glass",
            "hurdles": ["Bottle 3", "Bottle", "Crate 1/Left"]}}]}
        ]}
        """);
        var scene = c.Loader.LoadScene("scenes/s.json");
        // A bottle is four objects (Bottle, Glass, Cap, Seal), and the crate is nine: itself plus
        // two bottles. The sum is therefore the two placed bottles, the crate and Watcher, which
        // shows that objects inside copies are counted too.
        Assert.Equal(4 + 4 + 9 + 1, scene.ObjectCount);
        using var t = new TestHost();
        foreach (var root in scene.Build()) t.Host.AddRoot(root);

        // This copy is placed inactive, so the lookup also relies on Find returning inactive
        // objects.
        var third = t.Host.Find("Bottle 3")!;
        var k = third.GetComponent<Kitchen>()!;
        Assert.Equal(("prop", false, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (third.Tag, third.ActiveSelf, third.Transform.LocalPosition, third.Transform.LocalScale));
        // The angle is compared to three decimals, unlike the position and scale above, which must
        // match exactly.
        Assert.Equal(90, third.Transform.LocalEulerAngles.Y, 3);
        // Overridden fields change; the others keep the template's values.
        Assert.Equal((9, "third", 4f), (k.count, k.label, k.speed));
        var glass = t.Host.Find("Bottle 3/Glass")!;
        // The template says "Bottle/Glass", but this copy is named "Bottle 3", so the reference
        // has to follow the rename. Identity is checked, not the name, because the other bottles
        // have a Glass as well.
        Assert.Same(glass, k.target);
        Assert.Same(glass.GetComponent<Probe>(), k.probe);
        // An override replaces the template's value and is not added to it: the glass sits at
        // height 1, not 1.2.
        Assert.Equal(("green glass", new Vector3(0, 1, 0)), (k.probe!.label, glass.Transform.LocalPosition));
        var seal = t.Host.Find("Bottle 3/Cap/Seal")!;
        // Seal lies two levels down, so this checks that an override key can be a path and not
        // just a direct child's name.
        Assert.Equal(("seal", false), (seal.Tag, seal.ActiveSelf));

        // Without a name the copy keeps the template's; its references are its own, not the other copy's.
        var plain = t.Host.Find("Bottle")!;
        // This copy is placed with no overrides at all, so a value of 9 or "green glass" here
        // would mean that the first copy's overrides had leaked into it.
        var pk = plain.GetComponent<Kitchen>()!;
        Assert.Equal(("bottle", true, 1, "glass"), (plain.Tag, plain.ActiveSelf, pk.count, pk.probe!.label));
        Assert.Same(t.Host.Find("Bottle/Glass"), pk.target);

        // Nested: the crate's bottles, with the crate's override and the scene's on top.
        Assert.Equal(1, t.Host.Find("Crate 1/Left")!.GetComponent<Kitchen>()!.count);
        // Only the crate sets this 2. The scene overrides Left/Glass in the same crate and must
        // leave Right's values from the crate alone.
        Assert.Equal(2, t.Host.Find("Crate 1/Right")!.GetComponent<Kitchen>()!.count);
        Assert.Equal("left glass", t.Host.Find("Crate 1/Left/Glass")!.GetComponent<Probe>()!.label);
        Assert.Equal("glass", t.Host.Find("Crate 1/Right/Glass")!.GetComponent<Probe>()!.label);
        // The position comes from the crate's own "place" entry and is local to the crate, so the
        // scene's placing of the crate does not alter it.
        Assert.Equal(new Vector3(-0.3f, 0, 0), t.Host.Find("Crate 1/Left")!.Transform.LocalPosition);

        var w = t.Host.Find("Watcher")!.GetComponent<Kitchen>()!;
        Assert.Same(seal, w.target);
        Assert.Same(t.Host.Find("Crate 1/Right/Glass")!.GetComponent<Probe>(), w.probe);
        // The list must keep the order written in the scene, and it mixes scene roots with an
        // object nested in a copy.
        Assert.Equal([third, plain, t.Host.Find("Crate 1/Left")!], w.hurdles);

        // The template itself is untouched by the overrides: a spawned copy has its own values.
        var spawned = t.Host.Spawn(c.Loader.LoadTemplate("templates/bottle.json"), Vector3.Zero, Quaternion.Identity);
        // The same loader has already built the scene from this template, so an override written
        // into the template would appear here as 9 or "green glass". Reading the label through
        // probe also checks that the spawned copy's own reference was resolved.
        Assert.Equal((1, "glass"), (spawned.GetComponent<Kitchen>()!.count, spawned.GetComponent<Kitchen>()!.probe!.label));
    }

    /// <summary>
    /// Covers "add", which puts objects written in the scene among a copy's children. References
    /// are checked from the copy to an added object and from an added object back into the copy.
    /// </summary>
    [Fact]
    public void A_copy_takes_objects_of_the_file_as_children_where_they_are_put_and_they_point_both_ways()
    {
        using var c = Folder();
        c.Write("scenes/s.json", """
        {"objects": [
          {"place": "templates/bottle.json", "name": "B", "fields": {"Kitchen": {"target": "B/Label"}},
           "add": [{"before": "Cap", "objects": [{"name": "Label", "components": [{"type": "Kitchen", "fields": {"target": "B/Cap/Seal", "probe": "B/Glass"}}],
                                                  "children": [{"name": "Ink"}]},
                                                 {"place": "templates/bottle.json", "name": "Inner"}]},
                   {"objects": [{"name": "Last", "active": false}]},
                   {"before": "Label", "objects": [{"name": "First"}]}]}
        ]}
        """);
        var scene = c.Loader.LoadScene("scenes/s.json");
        // The copy's four objects, Label with its Ink, the four of the nested bottle Inner, then
        // Last and First.
        Assert.Equal(4 + 2 + 4 + 1 + 1, scene.ObjectCount);
        using var t = new TestHost();
        foreach (var root in scene.Build()) t.Host.AddRoot(root);

        var b = t.Host.Find("B")!;
        var names = new List<string>();
        for (int i = 0; i < b.Transform.ChildCount; i++) names.Add(b.Transform.GetChild(i).Owner.Name);
        // Groups apply in the order written. From Glass, Cap, the first group puts Label and Inner
        // before Cap, the second has no "before" and goes to the end, and the third puts First
        // before Label, a child that exists only because the first group added it.
        Assert.Equal(["Glass", "First", "Label", "Inner", "Cap", "Last"], names);
        var label = t.Host.Find("B/Label")!;
        Assert.Same(label, b.GetComponent<Kitchen>()!.target);
        Assert.Same(t.Host.Find("B/Cap/Seal"), label.GetComponent<Kitchen>()!.target);
        Assert.Same(t.Host.Find("B/Glass")!.GetComponent<Probe>(), label.GetComponent<Kitchen>()!.probe);
        Assert.NotNull(t.Host.Find("B/Label/Ink"));
        // Inner is a bottle inside a bottle, so "Bottle/Glass" must become "B/Inner/Glass" and not
        // the outer copy's "B/Glass".
        Assert.Same(t.Host.Find("B/Inner/Glass"), t.Host.Find("B/Inner")!.GetComponent<Kitchen>()!.target);
        Assert.False(t.Host.Find("B/Last")!.ActiveSelf);
    }

    /// <summary>
    /// Each row holds a label, one placed object and a fragment the error must contain. "Cap/Seal"
    /// does exist in the bottle, yet "before" refuses it because it takes a direct child's name
    /// only. Duplicate names are refused both against the template's children and against those of
    /// an earlier group.
    /// </summary>
    [Theory]
    [InlineData("add as an object", """{"place": "templates/bottle.json", "name": "B", "add": {"objects": []}}""", "object 'B', add: expected a list")]
    [InlineData("a group as a string", """{"place": "templates/bottle.json", "name": "B", "add": ["Label"]}""", "object 'B', add #0: expected {\"before\"")]
    [InlineData("before a child the copy lacks", """{"place": "templates/bottle.json", "name": "B", "add": [{"before": "Lid", "objects": [{"name": "L"}]}]}""", "object 'B', add #0, before: expected the name of one child of the copy of 'templates/bottle.json', found the string \"Lid\"")]
    [InlineData("before a grandchild", """{"place": "templates/bottle.json", "name": "B", "add": [{"before": "Cap/Seal", "objects": [{"name": "L"}]}]}""", "add #0, before: expected the name of one child")]
    [InlineData("no objects", """{"place": "templates/bottle.json", "name": "B", "add": [{"before": "Cap"}]}""", "object 'B', add #0, objects: expected a list of objects")]
    [InlineData("unknown key of a group", """{"place": "templates/bottle.json", "name": "B", "add": [{"after": "Cap", "objects": []}]}""", "object 'B': unknown key 'after'")]
    [InlineData("a name the template has", """{"place": "templates/bottle.json", "name": "B", "add": [{"objects": [{"name": "Glass"}]}]}""", "object 'B/Glass', name: the copy of 'templates/bottle.json' already has a child 'Glass'")]
    [InlineData("a name given twice", """{"place": "templates/bottle.json", "name": "B", "add": [{"objects": [{"name": "L"}]}, {"objects": [{"name": "L"}]}]}""", "object 'B/L', name: the copy of 'templates/bottle.json' already has a child 'L'")]
    [InlineData("a bad added object", """{"place": "templates/bottle.json", "name": "B", "add": [{"objects": [{"name": "L", "components": [{"type": "Kitchen", "fields": {"target": "B/Cork"}}]}]}]}""", "object 'B/L', component Kitchen, field 'target': dangling reference: no object 'B/Cork' in this file")]
    public void Added_children_are_checked_as_strictly_as_anything_else(string kind, string placed, string expected)
    {
        using var c = Folder();
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // JSON.
        c.Write("scenes/s.json", $$"""{"objects": [{{placed}}]}""");
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/s.json"));
        // The kind serves only to tell which row failed, together with the message actually
        // received.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{kind}: {e.Message}");
    }

    /// <summary>
    /// The rows also fix where an error is reported. A cycle is charged to the template whose
    /// "place" closes it, not to the scene: ping places pong, and pong placing ping again is the
    /// fault, so pong.json is named. Its child has no name and is therefore shown by index, as
    /// "Pong/#0".
    /// </summary>
    [Theory]
    [InlineData("field the component lacks", """{"place": "templates/bottle.json", "name": "B", "fields": {"Kitchen": {"cuont": 1}}}""", "object 'B', component Kitchen, field 'cuont': Kitchen has no public field 'cuont'")]
    [InlineData("component the object lacks", """{"place": "templates/bottle.json", "name": "B", "fields": {"Probe": {"label": "x"}}}""", "object 'B', fields, component Probe: this object of template 'templates/bottle.json' has no Probe component")]
    [InlineData("child the template lacks", """{"place": "templates/bottle.json", "name": "B", "children": {"Cap/Lid": {"active": false}}}""", "object 'B', children, 'Cap/Lid': template 'templates/bottle.json' has no child 'Cap/Lid'")]
    [InlineData("wrong value in a child override", """{"place": "templates/bottle.json", "name": "B", "children": {"Glass": {"fields": {"Probe": {"updates": "many"}}}}}""", "object 'B/Glass', component Probe, field 'updates': expected a whole number, found the string \"many\"")]
    [InlineData("unknown key of a child override", """{"place": "templates/bottle.json", "name": "B", "children": {"Glass": {"name": "Cup"}}}""", "object 'B/Glass': unknown key 'name'")]
    [InlineData("children as a list", """{"place": "templates/bottle.json", "name": "B", "children": [{"name": "Extra"}]}""", "object 'B', children: a placed template's \"children\" is an object of overrides")]
    [InlineData("components on a copy", """{"place": "templates/bottle.json", "name": "B", "components": []}""", "object 'B': unknown key 'components'")]
    [InlineData("missing template", """{"place": "templates/none.json", "name": "B"}""", "templates/none.json: no such file in the content folder")]
    [InlineData("template as a number", """{"place": 3, "name": "B"}""", "object 'B', place: expected a template file, found the number 3")]
    [InlineData("dangling reference in an override", """{"place": "templates/bottle.json", "name": "B", "fields": {"Kitchen": {"target": "B/Cork"}}}""", "field 'target': dangling reference: no object 'B/Cork' in this file")]
    [InlineData("template places itself", """{"place": "templates/self.json", "name": "B"}""", "templates/self.json: object 'Self/Again', place: templates place each other in a cycle: templates/self.json -> templates/self.json")]
    [InlineData("templates place each other", """{"place": "templates/ping.json", "name": "B"}""", "templates/pong.json: object 'Pong/#0', place: templates place each other in a cycle: templates/ping.json -> templates/pong.json -> templates/ping.json")]
    public void Overrides_are_checked_as_strictly_as_anything_else(string kind, string placed, string expected)
    {
        using var c = Folder();
        // These cyclic templates are written for every row, but only the last two rows place them;
        // the others expect errors unrelated to them.
        c.Write("templates/self.json", """{"object": {"name": "Self", "children": [{"place": "templates/self.json", "name": "Again"}]}}""")
         .Write("templates/ping.json", """{"object": {"name": "Ping", "children": [{"place": "templates/pong.json"}]}}""")
         .Write("templates/pong.json", """{"object": {"name": "Pong", "children": [{"place": "templates/ping.json"}]}}""")
         .Write("scenes/s.json", $$"""{"objects": [{{placed}}]}""");
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/s.json"));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{kind}: {e.Message}");
    }

    /// <summary>
    /// The broken template is used four times: placed as A and B, and referenced from a field by C
    /// and D.
    /// </summary>
    [Fact]
    public void A_broken_template_is_reported_once_however_often_it_is_used()
    {
        using var c = new ContentFolder();
        c.Write("templates/broken.json", """{"object": {"name": "T", "components": [{"type": "Kitchen", "fields": {"speed": "fast"}}]}}""")
         .Write("scenes/s.json", """
         {"objects": [
           {"place": "templates/broken.json", "name": "A"}, {"place": "templates/broken.json", "name": "B"},
           {"name": "C", "components": [{"type": "Kitchen", "fields": {"effect": "templates/broken.json"}}]},
           {"name": "D", "components": [{"type": "Kitchen", "fields": {"effect": "templates/broken.json"}}]}
         ]}
         """);
        var e = Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/s.json"));
        // One problem is the bad field inside the template and the other is its first use in the
        // scene. B, C and D add nothing, so a single mistake does not flood the report.
        Assert.Equal(2, e.Problems.Count);
        Assert.Equal(("templates/broken.json", "component Kitchen, field 'speed'"), (e.Problems[0].File, e.Problems[0].Field));
        // The order matters: the cause in the template comes first, then the scene object that ran
        // into it.
        Assert.Equal(("scenes/s.json", "A", "place"), (e.Problems[1].File, e.Problems[1].ObjectPath, e.Problems[1].Field));
        // A second load of the same scene reports it again, as its own problem.
        Assert.Equal(2, Assert.Throws<ContentException>(() => c.Loader.LoadScene("scenes/s.json")).Problems.Count);
    }
}
