/*
 * Runs the prop templates and two prop scenes, "props range" and "props crowd", in headless hosts
 * and checks what comes out. Template tests spawn a template at the origin and inspect its objects
 * without running a frame. Scene tests load a scene by name, step it at 60 frames a second, then
 * read the captured log, the preference store or the props themselves. Tests build their own hosts
 * over a fresh content loader and a temporary store, so neither breakages nor saved values pass
 * from one to the next.
 */
using System.Numerics;
using ShootingRange.Game.Meshes;
using ShootingRange.Game;
using ShootingRange.Dev;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Game;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Targets;

[Collection(nameof(GameCollection))]
public class PropsRangeTests
{
    private static ContentLoader Content() => new(ContentLoader.DefaultRoot, DevComponents.CreateRegistry());

    /// <summary>
    /// Lists the templates from disk, so a new JSON file becomes a test case without an edit here.
    /// The names are relative to the content root with a forward slash, the form LoadTemplate is
    /// given.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so sorting keeps the cases in the same sequence from run to
        // run.
        foreach (var f in Directory.GetFiles(Path.Combine(ContentLoader.DefaultRoot, "templates"), "*.json").Order())
            data.Add("templates/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_loads_and_its_chunks_sit_where_their_pieces_belong_in_the_whole_prop(string file)
    {
        using var t = new TestHost(Content(), prefs: true);
        var placed = t.Host.Spawn(t.Host.Content!.LoadTemplate(file), Vector3.Zero, Quaternion.Identity);
        // A prop knows it was shot when a mark raises its child count past its own: it must have exactly that many.
        var props = new List<ShatteringProp>();
        placed.GetComponentsInChildren(props);
        // With five children of its own, a prop reaches six when a bullet mark is parented to it.
        // A template with one too many would look shot from the start, and one too few would hide
        // the first hit.
        foreach (var p in props) Assert.Equal(p is platedess ? 6 : 5, p.Transform.ChildCount);
        var renderers = new List<MeshRenderer>();
        placed.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var name = r.Mesh?.Name ?? "";
            // Mesh names carry the whole prop and the piece number: "bottle-piece-2" gives at = 6,
            // so name[..6] is "bottle", and skipping the 7 characters of "-piece-" leaves "2".
            // Renderers with other names are not chunks and are passed over.
            int at = name.IndexOf("-piece-", StringComparison.Ordinal);
            if (at < 0) continue;
            var (position, euler) = GameMeshes.PiecePlacement(name[..at], int.Parse(name[(at + 7)..]));
            var piece = r.Owner.Transform;
            Assert.True(Vector3.Distance(position, piece.LocalPosition) < 1e-3f, $"{r.Owner.Path} sits at {piece.LocalPosition}, its piece at {position}");
            // A quaternion and its negation are the same rotation, hence the absolute value. A dot
            // product above 0.9999 allows a turn of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(Euler.FromDegrees(euler), piece.LocalRotation)) > 0.9999f, $"{r.Owner.Path} is turned away from its piece");
            // Hidden until the prop breaks, and one of its chunks.
            Assert.False(r.Owner.ActiveSelf);
            // The chunk must be a direct child of its prop, as the component is looked up on the
            // immediate parent only, and it must be in that prop's own list.
            Assert.Contains(r.Owner, r.Owner.Parent!.GetComponent<ShatteringProp>()!.Chunks);
        }
    }

    [Fact]
    public void The_hazards_carry_the_tags_the_player_is_hurt_by_on_solid_bodies_and_colliders()
    {
        using var t = new TestHost(Content(), prefs: true);
        SceneObject Place(string file) => t.Host.Spawn(t.Host.Content!.LoadTemplate(file), Vector3.Zero, Quaternion.Identity);
        var grenade = Place("templates/grenade-thrower.json").FindChild("Grenade")!.Transform;
        Assert.Equal(2, grenade.ChildCount); // a third child is a shot
        // Child order matters: the expected tags below take child 0 as "grenadeattacking" and
        // child 1 as "grenadeattackingfar".
        var hazards = new[] { Place("templates/thorn-bush.json"), grenade.GetChild(0).Owner, grenade.GetChild(1).Owner };
        Assert.Equal(["Thorns", "grenadeattacking", "grenadeattackingfar"], hazards.Select(h => h.Tag));
        foreach (var h in hazards)
        {
            Assert.False(h.GetComponent<ShootingRange.Platform.Physics.Collider>()!.IsTrigger);
            // A hazard may have no body at all, or a kinematic one; a body moved by forces fails.
            Assert.True(h.GetComponent<ShootingRange.Platform.Physics.RigidBody>() is null or { IsKinematic: true });
        }
    }

    [Fact]
    public void The_props_range_played_by_the_built_in_player_breaks_every_kind_of_prop_with_no_fault_and_writes_no_saved_state()
    {
        using var t = new TestHost(Content(), prefs: true);
        t.Host.LoadSceneNow("props range");
        var player = new ShootingRange.Game.Autoplay.AutoPlayer(t.Host);
        // A minute: the swinging plate is one more prop to break on the way round.
        for (int i = 0; i < 60 * 60; i++)
        {
            // The order within a frame is fixed: open the input frame, let the player feed its
            // input into it, then run the frame that reads it.
            t.Host.Input.BeginFrame();
            player.Feed();
            t.Host.RunFrame(1 / 60.0);
        }
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
        // This scene has no level goal, so a cleared prop shows up as a log line instead of a
        // count. The whole line must match, including the name of the object.
        foreach (var cleared in new[] { "Bottle stack", "Crate pile", "Pallet", "Grenade thrower", "Can 0", "Jar 0" })
            Assert.Contains("no level goal to count a clear of " + cleared, t.Log);
        Assert.Contains("finishedasd", t.Log);
        // Read from the very store the host was given, which began in an empty folder, so a
        // nonzero value could only have been written during the run.
        foreach (var key in new[] { "score", "shotshitted", "shootsFired", "hurdlee", "TotalCash", "SelectedGun", "SelectedLevel" })
            Assert.Equal(0, t.Prefs!.ReadInt(key));
        // And with nobody playing, nothing breaks.
        using var idle = new TestHost(Content(), prefs: true);
        // A second host gets its own log and folder. Ten idle seconds without a logged clear show
        // that the clears above came from play and not from props falling over.
        idle.Host.LoadSceneNow("props range");
        idle.Frames(10 * 60, 1 / 60.0);
        Assert.DoesNotContain(idle.Log, l => l.StartsWith("no level goal to count a clear", StringComparison.Ordinal));
    }

    [Fact]
    public void The_crowd_breaks_forty_props_together_and_allocates_nothing_per_frame_before_or_after()
    {
        using var t = new TestHost(Content(), prefs: true);
        t.Host.LoadSceneNow("props crowd");
        // Everything has come to rest by 2.5 s; the shatter is at 3 s (frame 180).
        t.Frames(150, 1 / 60.0);
        var spawner = t.Host.Find("Layout")!.GetComponent<CrowdShatter>()!;
        Assert.Equal(40, spawner.Props.Count);
        // Two windows of 12 frames take the count from 150 to 174, still short of the shatter at
        // 180. Longer windows would measure the break itself, which is not expected to be free of
        // allocations.
        Assert.Equal(0, Allocations.Steady(() => t.Host.RunFrame(1 / 60.0), frames: 12, windows: 2));
        // Forty more frames carry the scene past frame 180. A broken prop is recognised by its
        // disabled renderer, while the object itself still exists.
        t.Frames(40, 1 / 60.0);
        Assert.All(spawner.Props, p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));
        // Chunks fly, land and settle; the props take them away after their time, and the walkers walk on.
        t.Frames(500, 1 / 60.0);
        // The spawner's list keeps its references after the objects are destroyed, so they can
        // still be asked. The 500 frames give the props a little over eight seconds to go.
        Assert.All(spawner.Props, p => Assert.True(p.IsDestroyed));
        Assert.Equal(0, Allocations.Steady(() => t.Host.RunFrame(1 / 60.0), frames: 60, windows: 3));
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
    }
}
