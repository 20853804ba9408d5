/*
 * Checks targets that move by themselves, the markers that turn, stop or remove them, the watchers
 * that fire when an item leaves its box, and a few display effects. A test places its objects in a
 * new TargetScene, runs frames of a fixed length and compares positions with speed times frames.
 * Some speeds are per second and scale with the frame time, others are a plain step per frame, so
 * the expected values differ in form. Markers are put where the target stands at that moment, and
 * a frame or more is run for the contact to be noticed.
 */
using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Tests.Game;

namespace ShootingRange.Tests.Targets;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because movingcactus.instance is static and would be shared by scenes alive at the same time.
/// </summary>
[Collection(nameof(GameCollection))]
public class MovingTargetTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)] // a hit walker: its component is off, yet it still leaves at the end of its path
    public void A_walker_leaves_at_a_targetdes_volume_without_counting_a_clear(bool moving, bool enabled)
    {
        using var s = new TargetScene();
        var walker = s.Floating("Walker", new Vector3(0, 1, 0));
        var ai = walker.Add(new targetAI { moving = moving });
        s.T.Frames(2);
        // Switched off only after two frames, so the walker has started before it is treated as
        // hit.
        ai.Enabled = enabled;
        var start = walker.Transform.Position;
        s.T.Frames(3);
        // The step is 0.03 a frame whatever the frame time: three frames give 0.09 along z, or
        // nothing when the walker is not moving or is switched off.
        Assert.Equal(moving && enabled ? start.Z + 3 * 0.03f : start.Z, walker.Transform.Position.Z, 4);
        Assert.Equal("Targetsss", walker.Parent!.Name);
        s.Marker("targetdes", walker.Transform.Position, Vector3.One);
        s.T.Frames(2);
        Assert.True(walker.IsDestroyed);
        Assert.Contains("Asdasd", s.T.Log);
        Assert.Equal(0, s.Clears);
    }

    [Fact]
    public void The_desert_walker_steps_along_its_own_left_and_hit_scoring_does_not_reach_it()
    {
        using var s = new TargetScene();
        var walker = s.Floating("Desert walker", Vector3.Zero);
        walker.Transform.Rotation = Euler.FromDegrees(0, 90, 0);
        walker.Add(new attackingdesert { speed = 0.1f });
        s.T.Frames(10); // it starts and steps in the same frame
        // Its −x, turned 90° about y, is world +z.
        Assert.Equal(new Vector3(0, 0, 1f), walker.Transform.Position, new Vec(1e-3f));
        // Neither the walker nor anything above it carries a targetAI, so a lookup through the
        // parents comes back empty.
        Assert.Null(walker.GetComponentInParent<targetAI>());
    }

    [Fact]
    public void A_front_and_back_shuttle_runs_at_eight_a_second_turns_at_its_markers_and_stops_for_good_once_hit()
    {
        using var s = new TargetScene();
        var target = s.Floating("Shuttle", Vector3.Zero);
        var ai = target.Add(new targetAI { moving = false });
        var mover = target.AddComponent<movefrontandback>();
        // One frame for the start-up, so that the measured stretch below holds ten full steps.
        s.T.Frames(1);
        float x0 = target.Transform.Position.X;
        s.T.Frames(10);
        // Eight a second at 0.02 a frame is 0.16 a step, so ten steps cover 1.6.
        Assert.Equal(x0 + 10 * 8 * 0.02f, target.Transform.Position.X, 3);
        // "front" while already going +x: it keeps going.
        s.Marker("front", target.Transform.Position, Vector3.One);
        s.T.Frames(2);
        float x1 = target.Transform.Position.X;
        s.T.Frames(1);
        Assert.True(target.Transform.Position.X > x1);
        // Set 0.3 ahead, less than two steps away. The three frames after it leave time for the
        // contact and the turn before x2 is read; from then on x must fall.
        s.Marker("cactusstopping", target.Transform.Position + new Vector3(0.3f, 0, 0), Vector3.One);
        s.T.Frames(3);
        float x2 = target.Transform.Position.X;
        s.T.Frames(2);
        Assert.True(target.Transform.Position.X < x2);

        // The shuttle has no hit state of its own in this test: switching off the targetAI beside
        // it is what ends its movement, on the next frame.
        ai.Enabled = false;
        s.T.Frames(1);
        Assert.False(mover.Moving);
        var stopped = target.Transform.Position;
        // Past a marker it is still stopped: the next frame clears what the marker set.
        s.Marker("front", stopped, Vector3.One);
        s.T.Frames(5);
        Assert.Equal(stopped, target.Transform.Position);
        Assert.False(mover.Moving);
    }

    [Fact]
    public void A_left_and_right_shuttle_runs_at_four_a_second_along_z_and_turns_at_its_markers()
    {
        using var s = new TargetScene();
        var target = s.Floating("Shuttle", Vector3.Zero);
        target.Add(new targetAI { moving = false });
        target.AddComponent<moveleftright>();
        // No start-up frame is left out here: ten frames give ten steps of 0.08, so the shuttle
        // already moves in the frame it starts.
        s.T.Frames(10);
        Assert.Equal(10 * 4 * 0.02f, target.Transform.Position.Z, 3);
        s.Marker("right", target.Transform.Position, Vector3.One);
        // Two frames for the marker to be noticed and the direction to change; z is read after
        // that, so all five steps that follow go back, 0.4 in total.
        s.T.Frames(2);
        float z = target.Transform.Position.Z;
        s.T.Frames(5);
        Assert.Equal(z - 5 * 4 * 0.02f, target.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_stopper_stops_only_the_first_cactus_created_and_a_cactus_plays_its_cue_when_it_starts()
    {
        using var s = new TargetScene();
        // The order of creation matters: the static instance holds the first cactus, and that is
        // the one a stopper acts on.
        var first = s.Floating("Cactus 1", new Vector3(0, 0, 0)).AddComponent<movingcactus>();
        var second = s.Floating("Cactus 2", new Vector3(0, 0, 5));
        var secondCactus = second.AddComponent<movingcactus>();
        second.AddComponent<checkifcactushit>();
        s.T.Frames(2);
        Assert.Equal(2, s.Audio.Count("cactus"));
        Assert.Same(first, movingcactus.instance);
        // The marker touches the second cactus, yet it is the first, five units away, whose speed
        // drops to 0. The second keeps stepping 0.03 a frame along x.
        s.Marker("cactusstopping", second.Transform.Position, Vector3.One);
        s.T.Frames(2);
        Assert.Equal(0, first.speed);
        Assert.Equal(0.03f, secondCactus.speed);
        var p = second.Transform.Position;
        s.T.Frames(1);
        Assert.Equal(p.X + 0.03f, second.Transform.Position.X, 4);
    }

    [Fact]
    public void A_road_piece_stops_falling_once_something_enters_it_and_an_untagged_one_does_not()
    {
        using var s = new TargetScene();
        var road = s.Obj("Road", new Vector3(0, 5, 0));
        road.Tag = "road";
        var body = road.Add(new ShootingRange.Platform.Physics.RigidBody());
        road.Add(new ShootingRange.Platform.Physics.BoxCollider { IsTrigger = true });
        road.AddComponent<collideeee>();
        // Built like the road piece except for the tag and the place, so the tag alone explains
        // the different outcome.
        var plain = s.Obj("Plain", new Vector3(4, 5, 0));
        var plainBody = plain.Add(new ShootingRange.Platform.Physics.RigidBody());
        plain.Add(new ShootingRange.Platform.Physics.BoxCollider { IsTrigger = true });
        plain.AddComponent<collideeee>();
        s.T.Frames(2);
        // Both pieces have been falling for two frames, so the cars are placed at the current
        // positions and not at the height of 5 where the pieces began.
        s.Floating("Car", road.Transform.Position);
        s.Floating("Car 2", plain.Transform.Position);
        s.T.Frames(2);
        Assert.False(body.UseGravity);
        Assert.True(plainBody.UseGravity);
    }

    /// <summary>
    /// The box runs from -4.5 to 0 in y and from -2 to 7 in z, edges included. Each edge is tried
    /// exactly and then 0.0001 beyond it, so changing a strict comparison to an inclusive one fails
    /// a case.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 0.0001f, 0, true)]
    [InlineData(0, -4.5f, 0, false)]
    [InlineData(0, -4.5001f, 0, true)]
    [InlineData(0, -1, -2, false)]
    [InlineData(0, -1, -2.0001f, true)]
    [InlineData(0, -1, 7, false)]
    [InlineData(0, -1, 7.0001f, true)]
    [InlineData(100, -1, 0, false)] // x is not watched
    public void The_shelf_watcher_fires_strictly_outside_its_box_once(float x, float y, float z, bool fires) =>
        Watch<uodowndiliama>(new Vector3(x, y, z), fires);

    /// <summary>
    /// Here the box runs from -2 to 4.5 in y and from -6 to 6 in x, edges included.
    /// </summary>
    [Theory]
    [InlineData(0, -2, 0, false)]
    [InlineData(0, -2.0001f, 0, true)]
    [InlineData(0, 4.5f, 0, false)]
    [InlineData(0, 4.5001f, 0, true)]
    [InlineData(-6, 0, 0, false)]
    [InlineData(-6.0001f, 0, 0, true)]
    [InlineData(6, 0, 0, false)]
    [InlineData(6.0001f, 0, 0, true)]
    [InlineData(0, 0, 100, false)] // z is not watched
    public void The_desert_watcher_fires_strictly_outside_its_box_once(float x, float y, float z, bool fires) =>
        Watch<desertupdowndiliama>(new Vector3(x, y, z), fires);

    /// <summary>
    /// Puts the item at a local position under a shelf that is itself moved, which shows that the
    /// watcher measures from its parent. A local y of 0 is 2 in the world: inside the shelf box by
    /// the first measure, outside by the second. Three frames run, so a watcher that fired again
    /// would give more than one clear.
    /// </summary>
    private static void Watch<T>(Vector3 local, bool fires) where T : Component, new()
    {
        using var s = new TargetScene();
        var shelf = s.Obj("Shelf", new Vector3(3, 2, 1));
        var item = s.Obj("Item", default, shelf.Transform);
        item.Transform.LocalPosition = local;
        item.AddComponent<T>();
        s.T.Frames(3);
        Assert.Equal(fires ? 1 : 0, s.Clears);
        Assert.Equal(fires, item.IsDestroyed);
        Assert.Equal(fires ? 0 : 1, shelf.Transform.ChildCount);
    }

    [Fact]
    public void A_watcher_that_the_scene_set_as_fired_never_fires()
    {
        using var s = new TargetScene();
        // A height of 10 is far outside the box, so only the updown flag set below keeps the
        // watcher from firing.
        var item = s.Obj("Item", new Vector3(0, 10, 0));
        item.Add(new uodowndiliama { updown = true });
        s.T.Frames(3);
        Assert.Equal(0, s.Clears);
        Assert.False(item.IsDestroyed);
    }

    [Fact]
    public void Rise_and_gone_climbs_two_a_second_shrinks_per_frame_through_zero_and_goes_after_a_second_and_a_half()
    {
        using var s = new TargetScene();
        var puff = s.Obj("Puff");
        puff.Transform.LocalScale = new Vector3(0.4f);
        puff.AddComponent<goupandgone>();
        // 85 frames of 1/60 are about 1.417 seconds, just short of the second and a half; the six
        // added below make about 1.517.
        s.T.Frames(85, 1 / 60.0);
        Assert.Equal(2 * 85 / 60f, puff.Transform.Position.Y, 3);
        // The shrink is 0.005 a frame, not scaled by time: 0.4 - 0.425 is -0.025, so the scale
        // passes zero and turns negative without being held there.
        Assert.Equal(0.4f - 85 * 0.005f, puff.Transform.LocalScale.X, 4);
        Assert.False(puff.IsDestroyed);
        s.T.Frames(6, 1 / 60.0);
        Assert.True(puff.IsDestroyed);
    }

    [Fact]
    public void A_spinning_display_turns_100_degrees_a_second_about_the_vertical_and_keeps_its_tilt()
    {
        using var s = new TargetScene();
        var display = s.Obj("Display");
        display.Transform.EulerAngles = new Vector3(20, 10, 0);
        display.AddComponent<Rotate>();
        s.T.Frames(1);
        // The component keeps its own angles and writes them back: the tilt returns to 20 and 0,
        // and the yaw goes on from its own count. Eleven frames of 2 degrees on top of 10 make 32;
        // had it gone on from the 10 set here, it would be 30.
        display.Transform.EulerAngles = new Vector3(0, 10, 45); // overwritten next frame
        s.T.Frames(10);
        var e = display.Transform.EulerAngles;
        Assert.Equal(20, e.X, 2);
        Assert.Equal(10 + 11 * 100 * 0.02f, e.Y, 2);
        Assert.Equal(0, e.Z, 2);
    }

    [Fact]
    public void A_drag_turns_the_object_while_the_finger_stays_on_one_side_stops_on_the_start_and_turns_back_across_it()
    {
        using var s = new TargetScene();
        var shown = s.Obj("Gun on show");
        var turn = shown.Add(new roatte { rotatespeed = 50 });
        var input = s.Host.Input;
        float Yaw() => ShootingRange.Platform.Hosting.Euler.ToDegrees(shown.Transform.Rotation).Y;
        // Feeds one frame of input and then runs it. The pointer and touch must be set before the
        // host's frame, as that is when the component reads them.
        void Frame(float x, bool down)
        {
            input.BeginFrame();
            input.SetPointer(new Vector2(x, 300), down);
            // A second finger far to the left, moving all the while: never read.
            input.AddTouch(new Touch(1, TouchPhase.Moved, new Vector2(10, 300), new Vector2(-5, 0)));
            s.T.Frames(1);
        }

        Frame(500, true); // began at 500
        Frame(520, true);
        Frame(540, true);
        // The first frame only marks the start, so two frames turn, by 50 * 0.02 = 1 degree each.
        // The side counts, not the distance: 520 and 540 turn by the same amount.
        Assert.Equal(2 * 50 * 0.02f, Yaw(), 3); // right of the start: +y in its own frame
        Frame(500, true); // back on the start: no turn
        Assert.Equal(2 * 50 * 0.02f, Yaw(), 3);
        Frame(470, true);
        Frame(440, true);
        // Two frames left of the start take off 1 degree each, from 2 back to 0.
        Assert.Equal(0, Yaw(), 3); // left of it: turned back the other way
        Frame(440, false);
        Assert.Contains("Touch Phase Ended.", s.T.Log);
        // The turn back leaves the public speed as it was; its sign is not flipped to change
        // direction.
        Assert.Equal(50, turn.rotatespeed);
    }

    /// <summary>
    /// Treats vectors as equal when they are at most the tolerance apart, for positions that gather
    /// rounding errors over many steps. The hash is constant because two vectors that count as
    /// equal must share one, and nearby values would otherwise hash differently.
    /// </summary>
    private sealed class Vec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
