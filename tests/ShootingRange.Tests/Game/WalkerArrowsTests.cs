/*
 * Checks the HUD's arrows towards walking figures and the score of a single level, by loading
 * whole game scenes in a test host and stepping frames. The arrow tests begin with Level8, which
 * returns the host and a group of walkers still hidden; Show then switches their parent on, and
 * the arrows are read back from the HUD. ShootHead stands in for a gun by spawning the shot
 * template right on a tagged collider. Whoever calls Level8 owns the host and disposes it.
 */
using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The HUD's arrows towards the walkers, and the level's own score, in the shipped city scene.</summary>
[Collection(nameof(GameCollection))]
public class WalkerArrowsTests
{
    private static ContentLoader Content() => new(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());

    private static WalkerArrows Arrows(TestHost t) => t.Host.Find("HUD/Walker arrows")!.GetComponent<WalkerArrows>()!;

    /// <summary>City level 8 a second in (its first wave stands), and the walkers of its first group of walkers, not yet shown.</summary>
    private static (TestHost T, List<Walker> Coming) Level8(string scene = "ShootingRange3City")
    {
        var t = LocationTests.Open(scene, 8);
        // Captions are kept only while enabled, so this comes before any walker can be announced.
        t.Host.Audio.Captions.Enabled = true;
        t.Seconds(1);
        // Walkers that are set to walk but whose object is still inactive belong to a group not
        // yet switched on. The first one found picks the group, and only those under the same
        // parent are returned, because Show activates that one parent.
        var walking = LocationTests.All<Walker>(t.Host.Find("Levels/Level 8")!).Where(w => w.Walks && !w.Owner.ActiveInHierarchy).ToList();
        var group = walking[0].Owner.Parent!;
        return (t, walking.Where(w => w.Owner.Parent == group).ToList());
    }

    /// <summary>
    /// Activating the parent brings the whole group into play in the same frame, which the
    /// single-cue check needs. A walker whose own object was switched off beforehand stays hidden.
    /// </summary>
    private static void Show(TestHost t, List<Walker> walkers)
    {
        walkers[0].Owner.Parent!.SetActive(true);
        t.Frames(2);
    }

    /// <summary>
    /// Reads each child's own active flag and fails unless exactly one is on, so a test must first
    /// switch off every walker but one.
    /// </summary>
    private static (UiRect Rect, Image Image) OnlyArrow(TestHost t)
    {
        var arrows = t.Host.Find("HUD/Walker arrows")!.Transform;
        var shown = Enumerable.Range(0, arrows.ChildCount).Select(i => arrows.GetChild(i).Owner).Where(o => o.ActiveSelf).ToList();
        Assert.Single(shown);
        return (shown[0].GetComponent<UiRect>()!, shown[0].GetComponent<Image>()!);
    }

    /// <summary>
    /// The shot appears at the collider's centre, so aim and travel play no part, and two frames
    /// let the hit be handled. A sphere's centre is local and is carried into the world by its
    /// owner's transform; another shape uses its owner's origin. The target must have a collider
    /// with the tag, or First throws.
    /// </summary>
    private static void ShootHead(TestHost t, SceneObject target, string tag = "head")
    {
        var head = LocationTests.All<Collider>(target).First(c => c.Owner.CompareTag(tag));
        var center = head is SphereCollider sphere ? sphere.Center : Vector3.Zero;
        t.Host.Spawn(Content().LoadTemplate("templates/shot.json"), head.Owner.Transform.TransformPoint(center), Quaternion.Identity);
        t.Frames(2);
    }

    // A desert walker walks on after its hit: it is out of play all the same.
    [Theory]
    [InlineData("ShootingRange3City", "head")]
    [InlineData("ShootingRange3Desert", "headdesert")]
    [InlineData("ShootingRange3Town", "head")]
    public void Walkers_in_play_each_get_an_arrow_and_coming_gives_one_cue_while_standing_hit_and_gone_ones_get_none(string scene, string head)
    {
        var (t, coming) = Level8(scene);
        using var _ = t;
        var arrows = Arrows(t);
        var audio = (RecordingAudioBackend)t.Host.Audio.Backend;
        // The first wave's standing figures are in play but walk nowhere: no arrow for them.
        Assert.True(LocationTests.All<Walker>(t.Host.Find("Targetsss")!).Count > 0);
        // Showing counts the arrows on now, while Appeared is a running total: at the end of this
        // test the first has dropped by two and the second has not moved.
        Assert.Equal((0, 0, 0), (arrows.Showing, arrows.Appeared, audio.Count("walker-coming")));

        Show(t, coming);
        Assert.Equal((coming.Count, coming.Count), (arrows.Showing, arrows.Appeared));
        Assert.Equal(1, audio.Count("walker-coming")); // walkers coming together sound once
        var captions = Enumerable.Range(0, t.Host.Audio.Captions.Count).Select(i => t.Host.Audio.Captions[i].Text).ToList();
        Assert.Contains(captions, c => c is WalkerArrows.CaptionLeft or WalkerArrows.CaptionRight or WalkerArrows.CaptionAhead or WalkerArrows.CaptionBehind);

        // Shot: its clear is counted and it is no longer to be looked out for, though it stands there a moment.
        ShootHead(t, coming[0].Owner, head);
        // The walker still exists here, so its arrow must have gone because of the hit and not
        // because the object was destroyed.
        Assert.False(coming[0].IsDestroyed);
        Assert.Equal(coming.Count - 1, arrows.Showing);
        // Gone at a path end: its arrow goes with it.
        Assert.True(coming.Count >= 2, "the level's first walkers come two or more together");
        // Put straight onto the path end instead of walking there; the frames that follow let the
        // end notice it and remove it.
        coming[1].Transform.Position = t.Host.Find("Path ends/End left")!.Transform.Position;
        t.Frames(3);
        Assert.True(coming[1].IsDestroyed);
        Assert.Equal(coming.Count - 2, arrows.Showing);
        Assert.Equal(1, audio.Count("walker-coming"));
        Assert.Equal(coming.Count, arrows.Appeared);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
    }

    // Where a walker stands as the player faces (metres right, metres ahead), and where its arrow should be:
    // over it pointing down, or at an edge pointing the way to turn.
    public static readonly TheoryData<string, float, float, string, float> Places = new()
    {
        { "ahead", 0, 12, "over", 90 },
        { "ahead, far to the right", 10, 3, "right edge", 0 },
        { "ahead, far to the left", -10, 3, "left edge", 180 },
        { "behind, to the right", 2, -6, "right edge", 0 },
        { "behind, to the left", -2, -6, "left edge", 180 },
    };

    /// <summary>
    /// Each row puts one walker at a place relative to the camera, runs a frame, and checks the
    /// arrow's position and direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void An_arrow_stands_over_a_walker_in_view_and_at_the_edge_the_way_to_turn_for_one_out_of_it(string where, float right, float ahead, string expected, float angle)
    {
        _ = where;
        var (t, coming) = Level8();
        // Needs a real name: a local called _ in this scope would stop the line above from being a
        // discard.
        using var owned = t;
        // Done before the group is shown, so that OnlyArrow finds one arrow.
        foreach (var w in coming.Skip(1)) w.Owner.SetActive(false);
        Show(t, coming);
        var eye = Camera.Find(t.Host)!.Transform;
        // Dropping the vertical part and normalising again makes right and ahead metres along the
        // ground, whatever the camera's pitch. Right 10, ahead 3 is then about 73 degrees to the
        // right, and right 2, ahead -6 about 162 degrees.
        var flat = Vector3.Normalize(eye.Forward with { Y = 0 });
        var side = Vector3.Normalize(eye.Right with { Y = 0 });
        var feet = eye.Position with { Y = 0 };
        coming[0].Transform.Position = feet + side * right + flat * ahead;
        t.Frames(1);
        var (rect, image) = OnlyArrow(t);
        var view = t.Host.Input.ScreenSize;
        var arrows = Arrows(t);
        // Only the rough direction matters for an arrow at an edge, hence the 45 degrees of slack;
        // the one over a walker is held to exactly 90 below.
        Assert.True(MathF.Abs(Angle(image.Angle - angle)) < 45, $"{where}: points {image.Angle}°");
        switch (expected)
        {
            case "over":
                Assert.InRange(rect.Position.X, view.X / 2 - 20, view.X / 2 + 20);
                Assert.InRange(rect.Position.Y, arrows.top, view.Y / 2);
                Assert.Equal(90, image.Angle);
                break;
            case "right edge":
                Assert.Equal(view.X - arrows.margin, rect.Position.X, 0.5f);
                break;
            case "left edge":
                Assert.Equal(arrows.margin, rect.Position.X, 0.5f);
                break;
        }
        Assert.InRange(rect.Position.Y, arrows.top, view.Y - arrows.bottom);
    }

    /// <summary>
    /// Wraps a difference into -180 up to, but not including, 180, so directions on both sides of
    /// the seam count as close. For 355: 355 + 540 = 895, the remainder by 360 is 175, less 180
    /// gives -5. Adding 540 keeps the left side of the second remainder positive for negative input
    /// too.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360) + 540) % 360 - 180;

    [Fact]
    public void An_arrow_turns_from_yellow_to_red_as_its_walker_nears_the_path_end_it_will_leave_by()
    {
        var (t, coming) = Level8();
        using var _ = t;
        foreach (var w in coming.Skip(1)) w.Owner.SetActive(false);
        Show(t, coming);
        var walker = coming[0];
        var arrows = Arrows(t);
        // WayOut returns the length still to walk and hands back the point where the walker
        // leaves; both are used below to place it near its exit.
        float path = arrows.WayOut(walker, out var exit);
        Assert.True(path > 3, $"a way out {path} m long");
        var end = t.Host.Find("Path ends/End left")!.GetComponent<BoxCollider>()!.Owner.Transform.Position.X;
        // Only the left end is looked up, though the walker may leave by either side, so the
        // distances from x = 0 are compared without their signs.
        Assert.True(MathF.Abs(MathF.Abs(exit.X) - MathF.Abs(end)) < 0.5f, $"leaves at x {exit.X}");
        var early = OnlyArrow(t).Image.Color;
        // Yellow is red and green both high. Green is the part that falls on the way out, so both
        // colour checks want red above 0.9.
        Assert.True(early.G > 0.7f && early.R > 0.9f, $"yellow at first: {early}");
        // Moved, turned and coloured every frame without a byte allocated.
        Assert.Equal(0, Allocations.Steady(() => t.Frames(1), frames: 25));

        // Set back from the exit against its heading by 8 percent of the measured way: on a 10 m
        // path, 0.8 m are left.
        walker.Transform.Position = exit - walker.Heading * (path * 0.08f);
        t.Frames(1);
        var late = OnlyArrow(t).Image.Color;
        Assert.True(late.G < 0.35f && late.R > 0.9f, $"red near the end: {late}");
    }

    [Fact]
    public void The_level_score_counts_this_levels_hits_from_zero_beside_the_whole_games_and_starts_again_with_the_level()
    {
        using var t = new TestHost(Content(), prefs: true);
        PlayerChoice.Write(t.Prefs!, level: 8);
        // Saved before the scene loads, so that a level score of 0 beside 1,250 shows the two are
        // counted apart.
        t.Prefs!.WriteInt("score", 1250);
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Seconds(1);
        // Finds the label anew on each call, so the reads after retry see the HUD that stands
        // then.
        string Label(string path) => t.Host.Find(path)!.GetComponent<Label>()!.Text;
        Assert.Equal(("LEVEL SCORE", "0", "TOTAL", "1,250"), (Label("HUD/Level score caption"), Label("HUD/Level score"), Label("HUD/Score caption"), Label("HUD/Score")));

        var standing = LocationTests.All<Walker>(t.Host.Find("Targetsss")!).First(w => !w.Walks);
        ShootHead(t, standing.Owner);
        // The hit is worth 1000 to both: 0 becomes 1000 and 1250 becomes 2250.
        Assert.Equal((1000, 2250), (LevelFrame.Instance!.LevelScore, t.Prefs.ReadInt("score")));
        Assert.Equal(("1,000", "2,250"), (Label("HUD/Level score"), Label("HUD/Score")));

        // Played again: the game's score stays as it was, the level's starts from nothing.
        t.Host.Find("Levels")!.GetComponent<Levels>()!.retry();
        t.Seconds(1.5);
        Assert.Equal("ShootingRange3City", t.Host.Scenes.CurrentName);
        Assert.Equal((0, 2250), (LevelFrame.Instance!.LevelScore, t.Prefs.ReadInt("score")));
        Assert.Equal(("0", "2,250"), (Label("HUD/Level score"), Label("HUD/Score")));
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
    }

    [Fact]
    public void Training_shows_the_runs_own_score_beside_the_games()
    {
        // The callback runs before the range loads its scene, so the HUD starts with the saved
        // 4000.
        using var r = new TrainingRange(p => p.WriteInt("score", 4000));
        Assert.Equal(("RUN SCORE", "0", "4,000"),
            (r.Find("HUD/Level score caption").GetComponent<Label>()!.Text, r.Find("HUD/Level score").GetComponent<Label>()!.Text, r.Find("HUD/Score").GetComponent<Label>()!.Text));
    }
}
