/*
 * Pins down how breakable props react to being left alone, shot, hit, tapped or crushed directly.
 * The tests build a TargetScene, add a prop through Prop, usually run a frame, act on the prop and
 * then step time through s.T. A shot is nothing more than an extra child object under the prop, so
 * its effect needs a further frame, while contacts and taps are checked straight after the call.
 * Shattered reads the prop's disabled MeshRenderer, and Clears reads the level goal's counter, so
 * it needs a scene built with a goal.
 */
using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Game;

namespace ShootingRange.Tests.Targets;

[Collection(nameof(GameCollection))]
public class PropTests
{
    [Fact]
    public void Left_alone_a_bottle_shatters_by_itself_after_two_seconds_counts_nothing_and_goes_two_seconds_later()
    {
        using var s = new TargetScene();
        var bottle = s.Prop(new destruction());
        // The waits stand 0.1 s either side of the limits, so a frame of rounding cannot decide
        // the result: whole at 1.9 s, shattered at 2.1 s, still present at 4.0 s and gone by 4.2
        // s.
        s.T.Seconds(1.9);
        Assert.False(s.Shattered(bottle));
        s.T.Seconds(0.2);
        Assert.True(s.Shattered(bottle));
        Assert.All(bottle.Chunks, c => Assert.True(c.ActiveSelf));
        // The prop object outlives its shatter by about two seconds, and during that time what is
        // left of it must neither collide nor be moved by forces.
        Assert.False(bottle.GetComponent<Collider>()!.Enabled);
        Assert.True(bottle.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(1, s.Audio.Count("glass-break"));
        Assert.False(bottle.shooted);
        Assert.Equal(0, s.Clears);
        s.T.Seconds(1.9);
        Assert.False(bottle.IsDestroyed);
        s.T.Seconds(0.2);
        Assert.True(bottle.IsDestroyed);
    }

    [Theory]
    [InlineData("shot", 1)]
    [InlineData("two shots", 1)]
    [InlineData("impact", 0)]
    [InlineData("projectile", 0)]
    [InlineData("tap", 0)]
    [InlineData("key C", 0)]
    [InlineData("timer", 0)]
    public void A_bottle_counts_one_clear_only_when_shot(string how, int clears)
    {
        using var s = new TargetScene();
        // Health equals the projectile's damage, so a single hit brings it to 34 - 34 = 0 and
        // breaks the bottle. AutoDestroy is on for the timer case alone; otherwise the clock could
        // shatter the bottle and hide a cause that failed.
        var bottle = s.Prop(new destruction { AutoDestroy = how == "timer", Health = 34, BreakByClick = how == "tap" });
        s.T.Frames(1);
        switch (how)
        {
            case "shot": s.Shoot(bottle); break;
            // Two marks land within one frame and a third arrives after the bottle has broken;
            // together they must still add one clear.
            case "two shots": s.Shoot(bottle); s.Shoot(bottle); s.T.Frames(1); s.Shoot(bottle); break;
            case "impact": s.Touch(bottle, new Vector3(0, -6, 0)); break;
            case "projectile": s.Touch(bottle, Vector3.Zero, bulletDamage: 34); break;
            case "tap": bottle.CallTap(); break;
            // BreakByClick is false in this case, so it is the held key that lets the tap break
            // the bottle.
            case "key C": s.Host.Input.SetKey(Key.C, true); bottle.CallTap(); break;
            case "timer": s.T.Seconds(2); break;
        }
        s.T.Frames(2);
        Assert.True(s.Shattered(bottle));
        Assert.Equal(clears, s.Clears);
        Assert.Equal(clears == 1, bottle.shooted);
        // The bottle has five children of its own at indexes 0 to 4, which puts the first mark at
        // index 5.
        if (clears == 1) Assert.False(bottle.Transform.GetChild(5).Owner.ActiveSelf); // the first mark is hidden
    }

    [Fact]
    public void Projectiles_of_34_wear_a_bottle_of_100_down_and_the_third_shatters_it_however_slow_or_fast()
    {
        using var s = new TargetScene();
        var bottle = s.Prop(new destruction { AutoDestroy = false });
        s.T.Frames(1);
        // Health goes 100, 66, 32, -2 over the three hits and is not clamped at zero. The first
        // hit carries a speed of 100 to show that a contact with BulletDamage is judged by its
        // damage alone.
        s.Touch(bottle, new Vector3(0, 0, 100), bulletDamage: 34);
        s.Touch(bottle, Vector3.Zero, bulletDamage: 34);
        Assert.Equal(32, bottle.Health);
        Assert.False(s.Shattered(bottle)); // fast as it was, a projectile never breaks by speed
        s.Touch(bottle, Vector3.Zero, bulletDamage: 34);
        Assert.Equal(-2, bottle.Health);
        Assert.True(s.Shattered(bottle));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.001f, true)]
    [InlineData(30f, true)]
    public void A_plain_impact_breaks_a_prop_only_when_strictly_faster_than_its_strength(float speed, bool breaks)
    {
        using var s = new TargetScene();
        var crate = s.Prop(new destrucked { AutoDestroy = false });
        s.T.Frames(1);
        // The crate keeps its default strength, which the cases place at 5: exactly 5 holds and
        // 5.001 breaks.
        s.Touch(crate, new Vector3(0, speed, 0));
        Assert.Equal(breaks, s.Shattered(crate));
        // Impact breaking bypasses health, which stays at 100 even when a hit at speed 30 shatters
        // the crate.
        Assert.Equal(100, crate.Health);
    }

    [Fact]
    public void A_tap_without_break_by_click_does_nothing_and_a_tap_shatter_clears_the_flag()
    {
        using var s = new TargetScene();
        var bottle = s.Prop(new destruction { AutoDestroy = false });
        s.T.Frames(1);
        bottle.CallTap();
        Assert.False(s.Shattered(bottle));
        bottle.BreakByClick = true;
        bottle.CallTap();
        Assert.True(s.Shattered(bottle));
        // The shatter itself resets the flag, so BreakByClick cannot be read afterwards to learn
        // whether the prop was breakable by tap.
        Assert.False(bottle.BreakByClick);
    }

    [Fact]
    public void Crushing_twice_repeats_everything_and_the_first_removal_takes_the_prop()
    {
        using var s = new TargetScene();
        var bottle = s.Prop(new destruction { AutoDestroy = false, time = 1 });
        s.T.Frames(1);
        bottle.Crushing();
        s.T.Seconds(0.5);
        // The count is taken after the first crush has queued its removal, so the difference of
        // one belongs to the second call.
        int before = s.Host.PendingDelayedCalls;
        bottle.Crushing();
        Assert.Equal(before + 1, s.Host.PendingDelayedCalls);
        Assert.Equal(2, s.Audio.Count("glass-break"));
        // With time = 1 the removals fall due 1 s and 1.5 s after the first crush. This check
        // comes at 1.02 s, when just the first can have run.
        s.T.Seconds(0.52);
        Assert.True(bottle.IsDestroyed);
    }

    [Fact]
    public void Each_chunk_is_pushed_along_its_own_back_and_spun()
    {
        using var s = new TargetScene();
        var bottle = s.Prop(new destruction { AutoDestroy = false, ExplosionForce = 10, ChunksRotation = 0.001f });
        var turned = bottle.Chunks[1];
        // A turn of 90 degrees about y carries the chunk's own -z onto world -x, which is why its
        // speed is read from X below while the unturned chunk's is read from Z.
        turned.Transform.Rotation = Euler.FromDegrees(0, 90, 0);
        s.T.Frames(1);
        bottle.Crushing();
        s.T.Frames(2);
        // Mass 1, 10 N for one 0.02 s step: 0.2 m/s along each chunk's own −z.
        var straight = bottle.Chunks[0].GetComponent<RigidBody>()!;
        Assert.Equal(-0.2f, straight.Velocity.Z, 2);
        Assert.Equal(-0.2f, turned.GetComponent<RigidBody>()!.Velocity.X, 2);
        Assert.True(straight.AngularVelocity.LengthSquared() > 0);
    }

    [Fact]
    public void A_plate_breaks_only_when_shot_past_its_six_children_and_hides_the_seventh()
    {
        using var s = new TargetScene();
        // Five chunks plus one empty part make the plate's six children, so the first mark becomes
        // child index 6. BreakByClick is set to show that a plate ignores a tap even with the flag
        // on.
        var plate = s.Prop(new platedess { BreakByClick = true }, ownChildren: 6, chunks: 5);
        s.T.Seconds(3); // no timer
        s.Touch(plate, new Vector3(0, 50, 0));
        s.Touch(plate, Vector3.Zero, bulletDamage: 500);
        plate.CallTap();
        s.Shoot(plate); // its sixth... no: its seventh child
        // The mark already exists here, but the plate reacts to its child count on the next frame,
        // so it must still be whole.
        Assert.False(s.Shattered(plate));
        s.T.Frames(1);
        Assert.True(s.Shattered(plate));
        Assert.False(plate.Transform.GetChild(6).Owner.ActiveSelf);
        // Unlike a shot bottle, a shot plate adds nothing to the level goal.
        Assert.Equal(0, s.Clears);
        Assert.Equal(5f, plate.time);
    }

    [Fact]
    public void A_plate_with_six_children_and_a_bottle_with_five_are_whole()
    {
        using var s = new TargetScene();
        var plate = s.Prop(new platedess(), ownChildren: 6);
        // The limits differ by kind: a plate is whole with six children, while this bottle is
        // whole with five. AutoDestroy is off so that the child count is the only thing under
        // test.
        var bottle = s.Prop(new destrucked { AutoDestroy = false }, ownChildren: 5);
        s.T.Frames(3);
        Assert.False(s.Shattered(plate) || s.Shattered(bottle));
        Assert.Equal(15f, bottle.time);
    }

    [Fact]
    public void A_shot_stack_bottle_drops_exactly_one_loose_copy_lying_where_it_stood()
    {
        using var s = new TargetScene();
        var bottle = s.Prop(new bottlestackdestruction { AutoDestroy = false, obj = s.Burst("Loose bottle") }, position: new Vector3(1, 2, 3));
        s.T.Frames(1);
        s.Shoot(bottle);
        // The second mark lands in the same frame as the first and must not drop a second copy.
        s.Shoot(bottle);
        s.T.Frames(3);
        var copies = s.Host.Roots.Where(r => r.Name == "Loose bottle" && !r.IsDestroyed).ToList();
        var copy = Assert.Single(copies);
        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // A dot product above 0.9999 allows roughly 1.6 degrees of error. No absolute value is
        // taken, so the sign of the quaternion has to match as well.
        Assert.True(Quaternion.Dot(Euler.FromDegrees(90, 0, -90), copy.Transform.Rotation) > 0.9999f);
        Assert.True(bottle.shooted && s.Shattered(bottle));
        Assert.Equal(0, s.Clears);
    }

    [Fact]
    public void A_shot_bottle_removes_the_registered_group_a_second_later_and_a_bottle_with_no_group_left_still_breaks()
    {
        using var s = new TargetScene();
        var group = s.BottleGroup().Owner;
        var first = s.Prop(new destruction { AutoDestroy = false });
        var second = s.Prop(new destruction { AutoDestroy = false });
        s.T.Frames(1);
        s.Shoot(first);
        s.T.Frames(1);
        Assert.Equal(1, s.Clears);
        // The group's removal is delayed by about one second, so it is checked shortly before and
        // shortly after that moment.
        s.T.Seconds(0.9);
        Assert.False(group.IsDestroyed);
        s.T.Seconds(0.2);
        Assert.True(group.IsDestroyed);

        // The group is already gone when the second bottle is shot. The missing group is logged,
        // and the clear and the shatter go ahead regardless.
        s.Shoot(second);
        s.T.Frames(1);
        Assert.Equal(2, s.Clears);
        Assert.True(s.Shattered(second));
        Assert.Contains(s.T.Log, l => l.StartsWith("no bottle group to remove"));
    }

    [Fact]
    public void A_not_bottle_prop_leaves_the_group_alone_and_in_a_scene_without_a_level_goal_a_shot_prop_still_breaks()
    {
        using (var s = new TargetScene())
        {
            var group = s.Obj("Group");
            group.Add(new bottlelogic { bottles = [s.Obj("0"), s.Obj("1"), s.Obj("2")] });
            var prop = s.Prop(new destruction { AutoDestroy = false, notbottle = true });
            s.T.Frames(1);
            s.Shoot(prop);
            // Two seconds is well past the one-second delay after which a shot bottle would have
            // removed the group.
            s.T.Seconds(2);
            Assert.False(group.IsDestroyed);
            Assert.Equal(1, s.Clears);
        }
        using (var s = new TargetScene(goal: false))
        {
            var prop = s.Prop(new destruction { AutoDestroy = false, notbottle = true });
            s.T.Frames(1);
            s.Shoot(prop);
            s.T.Frames(1);
            Assert.True(s.Shattered(prop));
            // Without a goal Clears cannot be read, so the log stands in for it. The message ends
            // in the object's name, which Prop takes from the component type.
            Assert.Contains("no level goal to count a clear of destruction", s.T.Log);
        }
    }
}
