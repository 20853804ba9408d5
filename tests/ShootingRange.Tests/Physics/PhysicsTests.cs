/*
 * Drives the physics world through a TestHost: a test places boxes, balls and hulls, runs whole
 * frames or seconds, then reads back transforms, ray hits, body counts and the log lines written
 * by components and by physics faults. The first class covers motion, contacts, triggers, queries
 * and switching objects on and off; the second covers input that physics must refuse; the third
 * checks that a steady scene allocates nothing. The expected numbers rest on one frame running one
 * step of 1/50 s. Changes made between frames generally need at least one frame before the world
 * is asked about them.
 */
using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Free fall for one second covers 9.81 / 2 = 4.9 m, so the box should drop from 10 to about
    /// 5.1, inside the accepted 4.8 to 5.8. The first second, with gravity off, must leave the
    /// height unchanged to four decimals.
    /// </summary>
    [Fact]
    public void A_body_with_gravity_off_stays_and_falls_once_gravity_is_turned_on()
    {
        using var t = new TestHost();
        var target = t.Box("Target", new Vector3(0, 10, 0), Vector3.One);
        var body = target.Body(gravity: false);
        t.Seconds(1);
        Assert.Equal(10f, target.Transform.Position.Y, 4);

        body.UseGravity = true; // as a scored hit does
        t.Seconds(1);
        // About half of g·t² after a second of falling (the step lag of a few hundredths aside).
        Assert.InRange(target.Transform.Position.Y, 10 - 5.2f, 10 - 4.2f);
        Assert.True(body.Velocity.Y < -9);
    }

    /// <summary>
    /// Two identical posts lean 20° and differ only in their centre of mass. With the mass 0.8 m up
    /// and a half width of 0.2 m, the tipping angle is atan(0.2 / 0.8), about 14°, so a 20° lean
    /// must fall over. With the mass at the foot, the same lean must swing back upright.
    /// </summary>
    [Fact]
    public void A_post_with_its_origin_at_its_foot_topples_when_its_mass_sits_in_its_middle()
    {
        using var t = new TestHost();
        t.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject Post(float x, bool middle)
        {
            var post = t.Host.CreateObject("Post");
            post.Transform.Position = new Vector3(x, 0, 0);
            post.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180);
            // The collider is shifted up by half its height so that the object's origin lies at
            // the foot of the post. The centre of mass is given in the same local space, so 0.8
            // puts it in the middle of the box.
            post.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1.6f, 0.4f), Center = new Vector3(0, 0.8f, 0) });
            post.AddComponent(new RigidBody { Mass = 60, CenterOfMass = middle ? new Vector3(0, 0.8f, 0) : Vector3.Zero });
            return post;
        }
        var weeble = Post(-3, middle: false);
        var post = Post(3, middle: true);
        t.Frames(1);
        // Taking the mass off the origin moves nothing: the object stays where it was put, and is hit there.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), post.Transform.Position) < 0.02f, $"the post moved to {post.Transform.Position}");
        // A turn of +20° about Z leans the top towards −X, so at height 1 the post's axis is at x
        // = 3 − tan 20°, about 2.64. The ray starts at z = 5 and meets the front face at z = 0.2,
        // which gives the distance of 4.8.
        Assert.True(t.Host.Physics.Raycast(new Vector3(3 - MathF.Tan(20 * MathF.PI / 180), 1, 5), -Vector3.UnitZ, 10, out var hit));
        Assert.Same(post, hit.Object);
        Assert.Equal(4.8f, hit.Distance, 1);

        t.Seconds(2);
        // The Y part of the turned up vector is the cosine of the lean. Rounding can push it just
        // past 1, where Acos would return NaN, hence the clamp.
        static float Tilt(SceneObject o) => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, o.Transform.Rotation).Y, -1, 1)) * 180 / MathF.PI;
        Assert.True(Tilt(post) > 70, $"the post lies at {Tilt(post):0}°");
        Assert.True(Tilt(weeble) < 20, $"with its mass at its foot it rights itself ({Tilt(weeble):0}°)");
    }

    /// <summary>
    /// Half a second at 20 m/s covers about 10 m. The position is read at the moment of the switch
    /// and compared after another half second, so leftover motion would show, as would a velocity
    /// that was merely hidden and not cleared.
    /// </summary>
    [Fact]
    public void Making_a_moving_body_kinematic_stops_it_where_it_is()
    {
        using var t = new TestHost();
        var shot = t.Ball("Shot", Vector3.Zero, 0.05f, trigger: true);
        var body = shot.Body(gravity: false);
        body.Velocity = new Vector3(0, 0, -20);
        t.Seconds(0.5);
        float z = shot.Transform.Position.Z;
        Assert.InRange(z, -10.5f, -9f);
        body.IsKinematic = true;
        t.Seconds(0.5);
        Assert.Equal(z, shot.Transform.Position.Z, 3);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The crate has a body while the wall is only a collider, so the two moves exercise different
    /// kinds of object. Both are first simulated at their old places, so that the move has to
    /// update something already in the world.
    /// </summary>
    [Fact]
    public void Code_that_moves_an_object_moves_its_body_and_its_static_colliders()
    {
        using var t = new TestHost();
        var crate = t.Box("Crate", new Vector3(0, 5, 0), Vector3.One);
        crate.Body(gravity: false);
        var wall = t.Box("Wall", new Vector3(0, 0, -5), new Vector3(4, 4, 0.2f));
        t.Frames(2);
        crate.Transform.Position = new Vector3(10, 5, 0);
        wall.Transform.Position = new Vector3(0, 0, -8);
        t.Frames(2);
        Assert.True(t.Host.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitY, 20, out var up));
        Assert.Same(crate, up.Object);
        // The crate's centre is at 5 and its half size is 0.5, so its underside is 4.5 m above the
        // ray's start.
        Assert.Equal(4.5f, up.Distance, 2);
        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 20, out var ahead));
        Assert.Same(wall, ahead.Object);
        // The wall's near face is at −8 + 0.1 = −7.9. A collider left behind at the old place
        // would answer at 4.9 instead. The normal points back towards the ray's start.
        Assert.Equal(7.9f, ahead.Distance, 2);
        Assert.Equal(Vector3.UnitZ, ahead.Normal);
    }

    /// <summary>
    /// The faces start 2.5 m apart (0.25 to 2.75), so at 5 m/s they meet after half a second, well
    /// within the simulated one. The reported speed must match the approach speed to five decimals,
    /// since a value taken after the collision had slowed the prop would miss the threshold. The
    /// wall has no body of its own and still has to log the contact, exactly once.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 0)]   // exactly at the threshold: not above it
    [InlineData(5.01f, 1)]  // just above
    public void A_contact_reports_the_relative_velocity_of_the_bodies(float speed, int breaks)
    {
        using var t = new TestHost();
        var wall = t.Box("Wall", new Vector3(3, 0, 0), new Vector3(0.5f, 4, 4));
        var prop = t.Box("Prop", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var breakable = (Breakable)prop.AddComponent(new Breakable { strength = 5 });
        wall.AddComponent(new PhysicsLog());
        prop.Body(gravity: false).Velocity = new Vector3(speed, 0, 0);
        t.Seconds(1);
        Assert.Equal(speed, breakable.lastSpeed, 5);
        Assert.Equal(breaks, breakable.breaks);
        Assert.Equal(1, t.Log.Count(l => l.StartsWith("Wall contact Prop ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The shot touches the head after 1.8 m (0.9 s) and leaves it after 2.2 m (1.1 s), so it
    /// overlaps for about ten steps, yet only one entry per side may be logged. It flies at 1.7 m,
    /// above the torso's top at 1.45 m, so the torso must not appear.
    /// </summary>
    [Fact]
    public void Trigger_entry_is_reported_once_per_entry_on_both_sides_and_names_the_compound_part()
    {
        using var t = new TestHost();
        // A figure: one body at the root, its parts colliders on children with their own tags.
        var figure = t.Host.CreateObject("Figure");
        figure.Transform.Position = new Vector3(0, 0, -5);
        figure.Body(gravity: false);
        var head = t.Box("Head", new Vector3(0, 1.7f, -5), new Vector3(0.3f, 0.3f, 0.3f), parent: figure.Transform, tag: "head");
        t.Box("Torso", new Vector3(0, 1.0f, -5), new Vector3(0.5f, 0.9f, 0.3f), parent: figure.Transform, tag: "body");
        head.AddComponent(new PhysicsLog());

        var shot = t.Ball("Shot", new Vector3(0, 1.7f, -3), 0.05f, trigger: true);
        shot.AddComponent(new PhysicsLog());
        var body = shot.Body(gravity: false);
        body.Velocity = new Vector3(0, 0, -2); // slow: it stays inside the head for several steps
        t.Seconds(1.5);
        Assert.Equal(["Shot trigger Head head", "Head trigger Shot Untagged"], t.Log);
        // The head has no body itself: its collider belongs to the one on the root, while the log
        // still names the head and its tag.
        Assert.Same(figure.GetComponent<RigidBody>(), head.GetComponent<BoxCollider>()!.AttachedBody);

        // Out, then back in: a second entry.
        t.Lines.Clear();
        // The velocity is cleared so that the shot stays where it is put. The frames at −3 let the
        // world see it outside before it returns, and the three frames spent inside must still
        // give a single pair of lines.
        body.Velocity = Vector3.Zero;
        shot.Transform.Position = new Vector3(0, 1.7f, -3);
        t.Frames(3);
        shot.Transform.Position = new Vector3(0, 1.7f, -5);
        t.Frames(3);
        Assert.Equal(["Shot trigger Head head", "Head trigger Shot Untagged"], t.Log);
    }

    /// <summary>
    /// At 300 m/s a step covers 6 m, sixty times the pane's 0.1 m, so testing only the end
    /// positions would miss it. The pane is a trigger and must not slow the shot, which gets to
    /// about z = −90 in 0.3 s.
    /// </summary>
    [Fact]
    public void A_300_metre_a_second_shot_enters_a_thin_volume_it_passes_clean_through()
    {
        using var t = new TestHost();
        var pane = t.Box("Pane", new Vector3(0, 1, -20), new Vector3(2, 2, 0.1f), trigger: true);
        pane.AddComponent(new PhysicsLog());
        var shot = t.Ball("Shot", new Vector3(0, 1, -0.5f), 0.02f);
        shot.AddComponent(new PhysicsLog());
        var body = shot.Body(gravity: false);
        body.Velocity = new Vector3(0, 0, -300);
        body.Continuous = true;
        t.Seconds(0.3);
        Assert.True(shot.Transform.Position.Z < -60, "the shot flew on past the pane");
        // The lines are sorted first, so this test does not fix which side is told first.
        Assert.Equal(["Pane trigger Shot Untagged", "Shot trigger Pane Untagged"], t.Log.Order());
    }

    [Fact]
    public void A_force_along_a_turned_chunks_own_minus_z_pushes_it_along_that_axis_in_the_world()
    {
        using var t = new TestHost();
        var chunk = t.Box("Chunk", new Vector3(0, 5, 0), new Vector3(0.1f, 0.1f, 0.1f));
        chunk.Transform.EulerAngles = new Vector3(0, 90, 0); // own −z now points along world −x
        var body = chunk.Body(gravity: false);
        t.Frames(1);
        // The force must act for one step only. The velocity is still −4 m/s at the end of the
        // half second, by which time the chunk has moved about 2 m.
        body.AddRelativeForce(new Vector3(0, 0, -200));
        t.Seconds(0.5);
        var p = chunk.Transform.Position;
        Assert.True(p.X < -1, $"moved along −x: {p}");
        Assert.Equal(0, p.Z, 2);
        Assert.Equal(5, p.Y, 2);
        // One step of 200 N on 1 kg: 4 m/s.
        Assert.Equal(-4, body.Velocity.X, 2);
    }

    /// <summary>
    /// The count includes colliders without a RigidBody: floor, crate and post make three. The
    /// crate comes back into it after SetActive(true) and one frame.
    /// </summary>
    [Fact]
    public void Destroyed_and_deactivated_objects_leave_the_world_and_disabled_colliders_stop_everything()
    {
        using var t = new TestHost();
        var floor = t.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = t.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        crate.Body();
        var post = t.Box("Post", new Vector3(5, 1, 0), Vector3.One);
        t.Seconds(2);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1); // resting on the floor
        Assert.Equal(3, t.Host.Physics.BodyCount);

        t.Host.Destroy(post);
        t.Frames(1);
        Assert.Equal(2, t.Host.Physics.BodyCount);
        // The ray ends at y = 0.6, short of the floor, so only a leftover post, whose top is at
        // 1.5, could answer it.
        Assert.False(t.Host.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 4.4f, out _));

        crate.SetActive(false);
        t.Frames(1);
        Assert.Equal(1, t.Host.Physics.BodyCount);
        crate.SetActive(true);
        t.Frames(1);
        Assert.Equal(2, t.Host.Physics.BodyCount);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        // No frame runs between switching the collider off and this query, so the change must
        // reach ray casts at once.
        Assert.False(t.Host.Physics.Raycast(new Vector3(0, -0.2f, 3), -Vector3.UnitY, 5, out _));
        t.Seconds(1);
        Assert.True(crate.Transform.Position.Y < -1, "with the floor's collider off the crate falls through");
    }

    /// <summary>
    /// One chunk stays active as the yardstick, and the other is switched off, moved, turned and
    /// switched on. Both then get the same height and rotation, so their resting heights can be
    /// compared without knowing the hull's shape.
    /// </summary>
    [Fact]
    public void A_hull_switched_off_and_on_again_falls_rests_and_is_hit_as_a_fresh_one_and_costs_no_new_shapes()
    {
        using var t = new TestHost();
        t.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject Chunk(string name, Vector3 at)
        {
            var o = t.Host.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent(new MeshCollider { Mesh = MeshLibrary.Get("chunk-2") });
            o.Body(mass: 0.2f);
            return o;
        }
        var fresh = Chunk("Fresh", new Vector3(-3, 2, 0));
        var pooled = Chunk("Pooled", new Vector3(3, 2, 0));
        t.Seconds(2);
        pooled.SetActive(false);
        t.Frames(1);
        // The ray stops 0.1 m above the floor, so the floor cannot be what it hits.
        Assert.False(t.Host.Physics.Raycast(new Vector3(3, 3, 0), -Vector3.UnitY, 2.9f, out _), "a switched-off chunk is out of every query");

        // Back on somewhere else, turned: it falls as the fresh one did and comes to rest at the same height.
        pooled.Transform.Position = new Vector3(3, 2, 0);
        pooled.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
        fresh.Transform.Position = new Vector3(-3, 2, 0);
        fresh.Transform.Rotation = pooled.Transform.Rotation;
        pooled.SetActive(true);
        t.Frames(10);
        // Ten frames are 0.2 s, a drop of roughly 0.2 m from 2, so a body that came back without
        // moving would stay above 1.9.
        Assert.True(pooled.Transform.Position.Y < 1.9f, "it falls");
        t.Seconds(2);
        Assert.Equal(fresh.Transform.Position.Y, pooled.Transform.Position.Y, 2);
        var over = pooled.Transform.Position + new Vector3(0, 2, 0);
        Assert.True(t.Host.Physics.Raycast(over, -Vector3.UnitY, 2.5f, out var hit), $"ray from {over}");
        Assert.Equal(pooled, hit.Collider.Owner);

        // Off and on again, over and over (a pool of pieces): the kept body and shapes are taken again.
        void Cycle()
        {
            pooled.SetActive(false);
            t.Frames(1);
            pooled.Transform.Position = new Vector3(3, 0.5f, 0);
            pooled.SetActive(true);
            t.Frames(1);
        }
        // These rounds come before the measurement so that anything allocated once is already
        // there, and the count of zero covers only repeated use.
        for (int i = 0; i < 5; i++) Cycle();
        Assert.Equal(0, Allocations.Steady(Cycle, frames: 20));
    }

    // Switched off once in the scene, or arriving switched off under a prop as a scene file makes them: then
    // their components are not even created until they come on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pieces_switched_off_from_the_start_come_on_built_already_and_fly_as_they_were_flung(bool arriveOff)
    {
        using var t = new TestHost();
        t.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var pieces = new List<SceneObject>();
        var prop = new SceneObject("Prop");
        for (int i = 0; i < 20; i++)
        {
            // One case builds a detached tree whose pieces are off before they get any component,
            // and hands it to the host only when complete. The other creates pieces in the running
            // host and switches them off afterwards.
            SceneObject o;
            if (arriveOff)
            {
                o = new SceneObject("Piece " + i);
                o.Transform.SetParent(prop.Transform);
                o.SetActive(false);
            }
            else o = t.Host.CreateObject("Piece " + i);
            o.Transform.Position = new Vector3(i - 10, 1, 0);
            o.AddComponent(new MeshCollider { Mesh = MeshLibrary.Get("chunk-" + i % 6) });
            o.Body(mass: 0.2f);
            o.SetActive(false);
            pieces.Add(o);
        }
        if (arriveOff) t.Host.AddRoot(prop);
        t.Frames(5);
        // Only the floor counts: pieces that are off must not be in the world, even if their
        // shapes are prepared.
        Assert.Equal(1, t.Host.Physics.BodyCount);

        // Flung while still off (as a prop sets its pieces going the frame it breaks), then switched on.
        foreach (var o in pieces) o.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, -4);
        // This counter covers the current thread only, so what other threads allocate does not
        // disturb the figure. The measured span includes the first frame, in which the bodies
        // enter the world.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in pieces) o.SetActive(true);
        t.Frames(1);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(21, t.Host.Physics.BodyCount);
        // Twenty hulls made on the spot come to about 50 KB; built when the scene came, switching on costs a few.
        Assert.True(made < 16384, $"switching on 20 prepared pieces allocated {made} B");
        t.Frames(10);
        // Eleven frames at 4 m/s give 0.22 × 4 = 0.88 m. A fall from 1 m takes about 0.45 s, so
        // the pieces are still in the air and friction has not touched that number. It also shows
        // that a velocity set while off is kept.
        Assert.All(pieces, o => Assert.InRange(o.Transform.Position.Z, -1.2f, -0.4f));
        t.Seconds(3);
        Assert.All(pieces, o => Assert.InRange(o.Transform.Position.Y, 0f, 0.1f));
    }

    /// <summary>
    /// The comparisons are exact, since with no step run nothing may shift even by rounding.
    /// Afterwards five frames give just five steps, so the two paused seconds are not caught up.
    /// </summary>
    [Fact]
    public void No_physics_steps_run_while_the_time_scale_is_zero()
    {
        using var t = new TestHost();
        var ball = t.Ball("Ball", new Vector3(0, 10, 0), 0.2f);
        ball.Body();
        t.Frames(5);
        long steps = t.Host.Physics.StepCount;
        float y = ball.Transform.Position.Y;
        t.Host.Time.TimeScale = 0;
        t.Seconds(2);
        Assert.Equal(steps, t.Host.Physics.StepCount);
        Assert.Equal(y, ball.Transform.Position.Y);
        t.Host.Time.TimeScale = 1;
        t.Frames(5);
        Assert.Equal(steps + 5, t.Host.Physics.StepCount);
    }

    /// <summary>
    /// Player and gun both surround the ray's start, so ignoring the player must also skip its
    /// child. The zone stands between them and the bottle, and is passed over unless triggers are
    /// asked for.
    /// </summary>
    [Fact]
    public void Ray_casts_skip_the_shooter_and_triggers_and_a_tap_runs_before_the_per_frame_calls()
    {
        using var t = new TestHost();
        var player = t.Box("Player", Vector3.Zero, new Vector3(1, 2, 1));
        t.Box("Gun", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.5f), parent: player.Transform);
        t.Box("Zone", new Vector3(0, 0, -3), new Vector3(3, 3, 0.5f), trigger: true);
        var bottle = t.Box("Bottle", new Vector3(0, 0, -6), new Vector3(0.3f, 0.6f, 0.3f));
        bottle.AddComponent(new PhysicsLog());

        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100, out var hit, ignore: player));
        Assert.Same(bottle, hit.Object);
        // The bottle's near face is at −6 + 0.15 = −5.85.
        Assert.Equal(new Vector3(0, 0, -5.85f), hit.Point);
        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100, out hit));
        Assert.True(hit.Object == player || hit.Object.Parent == player); // without the filter the ray starts inside the shooter
        // Starting at z = −1 puts the ray in front of the player, so no filter is needed and the
        // zone is the first thing in its way.
        Assert.True(t.Host.Physics.Raycast(new Vector3(0, 0, -1), -Vector3.UnitZ, 100, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.Object.Name);

        t.Host.Physics.RequestTap(new Vector3(0, 0, -4), -Vector3.UnitZ);
        t.Frames(1);
        // The tap has to be the very first line in the log, ahead of anything else the same frame
        // writes.
        Assert.Equal("Bottle tapped", t.Log[0]);
    }

    /// <summary>
    /// The capsule is 1.8 m high with its centre at 0.8, so it starts 0.1 m deep in the ground.
    /// While kinematic it must not be pushed out, not even slightly. Once released it rises to 0.9,
    /// half its height, and the frozen rotation keeps it upright.
    /// </summary>
    [Fact]
    public void A_kinematic_body_resting_in_a_static_one_causes_no_trouble()
    {
        using var t = new TestHost();
        t.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var player = t.Host.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 0.8f, 0);
        player.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        var body = player.Body();
        body.FreezeRotation = true;
        body.IsKinematic = true; // the training prompt freezes the player like this
        t.Seconds(1);
        Assert.Equal(new Vector3(0, 0.8f, 0), player.Transform.Position);
        body.IsKinematic = false;
        t.Seconds(1);
        Assert.Equal(0.9f, player.Transform.Position.Y, 1); // settles standing on the ground
        Assert.Equal(0, player.Transform.EulerAngles.X, 1);
    }
}

/// <summary>
/// Bad input must cost only the collider or body it belongs to: the rest keeps simulating, and the
/// fault is logged once and not again on later frames.
/// </summary>
public class PhysicsNotFiniteTests
{
    /// <summary>
    /// The 1e30 values are finite floats, so these cases test the size and distance limits and not
    /// a NaN check. The ball shows that the shelf's own box still works: it lands on the top at 0.1
    /// and rests with its centre at 0.3.
    /// </summary>
    [Theory]
    [InlineData("no mesh", "MeshCollider on 'Shelf' is left out: the mesh collider on 'Shelf' has no mesh")]
    [InlineData("huge box", "BoxCollider on 'Shelf/Wall' is left out: it is larger than 100 km across")]
    [InlineData("far off its body", "BoxCollider on 'Crate/Far' is left out: it is more than 100 km from its body")]
    public void A_collider_that_cannot_be_made_is_left_out_and_the_rest_goes_on(string kind, string fault)
    {
        using var t = new TestHost();
        var shelf = t.Box("Shelf", Vector3.Zero, new Vector3(2, 0.2f, 2));
        switch (kind)
        {
            case "no mesh": shelf.AddComponent(new MeshCollider()); break;
            case "huge box": t.Box("Wall", new Vector3(5, 0, 0), new Vector3(1e30f, 1, 1), parent: shelf.Transform); break;
            default:
                // The far box is a child of an object with a body, so it is one part of a
                // compound, and it is its offset from that body that is too large.
                var crate = t.Box("Crate", new Vector3(4, 2, 0), Vector3.One);
                crate.Body();
                t.Box("Far", new Vector3(0, -1e30f, 0), Vector3.One, parent: crate.Transform);
                break;
        }
        var ball = t.Ball("Ball", new Vector3(0, 2, 0), 0.2f);
        ball.Body();
        t.Frames(60);
        Assert.Single(t.Log, "fault: physics: " + fault);
        Assert.InRange(ball.Transform.Position.Y, 0, 0.5f);
    }

    [Theory]
    [InlineData("position", "position")]
    [InlineData("velocity", "velocity")]
    [InlineData("mass", "mass")]
    [InlineData("scale", "scale (of 'B')")]
    [InlineData("size", "size (of the BoxCollider on 'B')")]
    public void A_body_whose_pose_or_size_is_not_finite_is_left_out_and_said_so_once(string kind, string what)
    {
        using var t = new TestHost();
        t.Box("Ground", Vector3.Zero, new Vector3(10, 0.2f, 10));
        var b = t.Box("B", new Vector3(0, 2, 0), Vector3.One);
        var body = b.Body();
        var other = t.Box("Other", new Vector3(3, 2, 0), Vector3.One);
        other.Body();
        // The bodies first run with good values, so the bad one has to be noticed in a world that
        // already holds the body.
        t.Frames(2);
        var nan = new Vector3(float.NaN, 0, 0);
        switch (kind)
        {
            case "position": b.Transform.Position = nan; break;
            case "velocity": body.Velocity = nan; break;
            // Infinity stands in here for NaN, so a check for NaN alone would not pass.
            case "mass": body.Mass = float.PositiveInfinity; break;
            case "scale": b.Transform.LocalScale = nan; break;
            case "size": b.GetComponent<BoxCollider>()!.Size = nan; break;
        }
        if (kind is "scale" or "size")
        {
            // Sizes are read when a body is made: going inactive and back remakes it.
            b.SetActive(false);
            t.Frames(1);
            b.SetActive(true);
        }
        t.Frames(30);

        Assert.False(body.InWorld);
        Assert.Single(t.Log, $"fault: physics: 'B' is left out of the physics: its {what} is not finite");
        // The other box comes to rest on the ground at 0.1 + 0.5 = 0.6, below the limit of 1.
        Assert.True(other.Transform.Position.Y < 1, "the other body falls on");
        if (kind != "position") return;
        // Moved back to a real place, it takes part again.
        b.Transform.Position = new Vector3(0, 2, 0);
        t.Frames(30);
        Assert.True(body.InWorld);
        Assert.True(b.Transform.Position.Y < 1);
    }
}

public class PhysicsAllocationTests
{
    /// <summary>
    /// Moves itself by its transform and casts a ray in each update, so the measured frames include
    /// moved bodies, trigger entries and queries. The ray starts inside its own box, hence the
    /// ignored owner.
    /// </summary>
    public sealed class Walker : Component
    {
        public float speed = 0.03f;
        public int entries;
        protected override void OnUpdate()
        {
            Transform.TranslateLocal(new Vector3(0, 0, speed));
            // Going back to −6 makes a lap of about 400 frames through the gate at z = 0. The
            // turning point at 6 stays clear of the crates, whose near faces are at 7.5.
            if (Transform.Position.Z > 6) Transform.Position = new Vector3(Transform.Position.X, Transform.Position.Y, -6);
            Host.Physics.Raycast(Transform.Position, -Vector3.UnitY, 5, out _, ignore: Owner);
        }
        protected override void OnTriggerEnter(Collider other) => entries++;
    }

    [Fact]
    public void A_steady_physics_scene_allocates_nothing_per_frame()
    {
        using var t = new TestHost();
        t.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        t.Box("Gate", new Vector3(0, 1, 0), new Vector3(4, 2, 0.2f), trigger: true);
        // Four layers of five crates: i = 7 gives x = 2 × 1.5 − 3 = 0 and y = 0.5 + 1.01 = 1.51.
        // The division is a whole-number one, and the extra 0.01 leaves a small gap between
        // layers.
        for (int i = 0; i < 20; i++) t.Box("Crate " + i, new Vector3(i % 5 * 1.5f - 3, 0.5f + i / 5 * 1.01f, 8), Vector3.One).Body();
        var walker = t.Box("Walker", new Vector3(0, 1, -5), new Vector3(0.5f, 1.8f, 0.5f));
        walker.Body(gravity: false);
        var w = (Walker)walker.AddComponent(new Walker());
        // The warm-up lets the stacks settle and one-time allocations happen before counting
        // starts.
        t.Frames(400);
        Assert.Equal(0, Allocations.Steady(() => t.Frames(1), frames: 400));
        // The first entry comes at about frame 155 and the second at about 555, so one falls
        // inside the measured stretch. This guards against a zero that only means nothing
        // happened.
        Assert.True(w.entries >= 2);
    }
}
