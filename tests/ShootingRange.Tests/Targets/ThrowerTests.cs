/*
 * Covers the ballistic arc and the components around it. The first two tests call
 * BallisticThrow.Start on a bare object with no host, while the rest step a TargetScene.
 * ProjectionScript and Projection2 aim at the object tagged "here", so a test chooses the flight
 * by placing that marker and then reads progress from the projectile's position, its renderer and
 * the "bomb triggered" log line. The last test feeds contacts by hand to a grenadeblast that sets
 * off an Explosive.
 */
using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Game;

namespace ShootingRange.Tests.Targets;

[Collection(nameof(GameCollection))]
public class ThrowerTests
{
    [Fact]
    public void At_20_units_with_the_defaults_the_lob_has_S_196_equal_speeds_of_9_899_and_lasts_2_020_seconds()
    {
        var grenade = new SceneObject("Grenade");
        var t = BallisticThrow.Start(grenade.Transform, Vector3.Zero, new Vector3(0, 0, -20), 45, 9.8f);
        // At 45 degrees sin(2 × 45°) is 1, so the squared speed is 20 × 9.8 = 196 and the speed
        // 14. Each component is 14 × 0.7071 = 9.899, and 20 / 9.899 gives the 2.020 s of flight.
        Assert.Equal(196f, t.Vx * t.Vx + t.Vy * t.Vy, 2);
        Assert.Equal(9.899f, t.Vx, 3);
        Assert.Equal(9.899f, t.Vy, 3);
        Assert.Equal(2.020f, t.flightDuration, 3);
        Assert.True(t.Flying);
    }

    [Fact]
    public void A_target_at_the_thrower_gives_a_flight_of_no_number_that_is_over_before_it_starts()
    {
        var grenade = new SceneObject("Grenade");
        grenade.Transform.Rotation = Euler.FromDegrees(0, 30, 0);
        var t = BallisticThrow.Start(grenade.Transform, new Vector3(1, 2, 3), new Vector3(1, 2, 3), 45, 9.8f);
        // Zero distance gives zero speed, so the duration is 0 / 0, which is NaN in floating point
        // and does not throw. Code that waits on the duration must cope with this value; Flying
        // reports false for it.
        Assert.True(float.IsNaN(t.flightDuration));
        Assert.False(t.Flying);
        Assert.Equal(new Vector3(1, 2, 3), grenade.Transform.Position);
    }

    /// <summary>
    /// Builds a thrower at (0, 1, 0) with its grenade and a marker at the given point. It owns the
    /// TargetScene, so disposing it ends the scene too.
    /// </summary>
    private sealed class Range : IDisposable
    {
        public readonly TargetScene S = new();
        public readonly ProjectionScript Thrower;
        public readonly SceneObject Grenade;

        public Range(Vector3 here)
        {
            var marker = S.Obj("Here", here);
            marker.Tag = "here";
            var thrower = S.Obj("Thrower", new Vector3(0, 1, 0));
            Grenade = S.Obj("Grenade", new Vector3(0, 1, 0), thrower.Transform);
            Grenade.Add(new MeshRenderer { Mesh = ShootingRange.Platform.Meshes.MeshLibrary.Get("grenade"), Enabled = false });
            Grenade.Add(new SphereCollider { Radius = 0.2f });
            // These two effects are the grenade's own children, and a further child counts as a
            // shot. Adding another here would make the grenade look hit from the start.
            for (int i = 0; i < 2; i++) S.Obj("Effect " + i, default, Grenade.Transform).SetActive(false);
            Thrower = thrower.Add(new ProjectionScript { Projectile = Grenade, grenade = Grenade, partical = [S.Burst("Burst 0"), S.Burst("Burst 1")] });
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_thrower_plays_its_cue_waits_three_seconds_lobs_the_grenade_onto_the_marker_bursts_for_a_second_and_goes_again()
    {
        using var r = new Range(new Vector3(0, 1, -20));
        var s = r.S;
        var renderer = r.Grenade.GetComponent<MeshRenderer>()!;
        s.T.Frames(1);
        Assert.Equal(1, s.Audio.Count("thrower"));
        // The grenade must still be hidden just before three seconds and visible just after, which
        // brackets the wait between cue and throw.
        s.T.Seconds(2.9);
        Assert.False(renderer.Enabled);
        s.T.Seconds(0.2);
        Assert.True(renderer.Enabled);
        s.T.Seconds(1);
        // The arc rises 9.899² / (2 × 9.8) = 5 units above the launch height of 1, peaking at 6
        // about one second into the flight, so 4 leaves a wide margin.
        Assert.True(r.Grenade.Transform.Position.Y > 4); // on its way up
        // This brings the clock to about 5.2 s, past the wait of 3 s plus the flight of 2.02 s,
        // and still inside the one-second burst.
        s.T.Seconds(1.1);
        Assert.Contains("bomb triggered", s.T.Log);
        Assert.Equal(-20, r.Grenade.Transform.Position.Z, 0);
        Assert.Equal(1, r.Grenade.Transform.Position.Y, 0);
        Assert.False(renderer.Enabled);
        Assert.True(r.Grenade.Transform.GetChild(0).Owner.ActiveSelf && r.Grenade.Transform.GetChild(1).Owner.ActiveSelf);
        s.T.Seconds(1.05);
        Assert.False(r.Grenade.Transform.GetChild(0).Owner.ActiveSelf || r.Grenade.Transform.GetChild(1).Owner.ActiveSelf);
        // The next cycle begins once the burst ends and waits its three seconds again, so by now
        // the second grenade is in the air.
        s.T.Seconds(3);
        Assert.True(renderer.Enabled); // the next throw
        Assert.Equal(0, s.Clears);
    }

    [Fact]
    public void A_target_higher_up_is_still_reached_since_the_arc_is_flown_along_the_line_to_it()
    {
        using var r = new Range(new Vector3(6, 6, -12));
        // The marker is √205 = 14.3 units away, a flight of about 1.7 s. The check at 6.1 s
        // therefore comes after the landing and before the next throw moves the grenade.
        r.S.T.Seconds(3.1 + 3);
        Assert.Contains("bomb triggered", r.S.T.Log);
        Assert.True(Vector3.Distance(r.Grenade.Transform.Position, new Vector3(6, 6, -12)) < 0.3f);
    }

    [Fact]
    public void Shooting_the_grenade_even_hidden_after_landing_bursts_it_counts_one_clear_and_removes_the_thrower()
    {
        using var r = new Range(new Vector3(0, 1, -10));
        var s = r.S;
        // Ten units take about 1.43 s to fly, so at 4.6 s the grenade has just landed and its
        // renderer is off again.
        s.T.Seconds(3.1 + 1.5);
        Assert.Contains("bomb triggered", s.T.Log);
        Assert.False(r.Grenade.GetComponent<MeshRenderer>()!.Enabled);
        s.Shoot(r.Grenade);
        s.T.Frames(1);
        Assert.Equal(1, s.Clears);
        Assert.True(r.Thrower.IsDestroyed);
        // The burst leaves one root object for each of the two templates in partical, and they
        // outlive the thrower.
        Assert.Equal(2, s.Host.Roots.Count(o => o.Name.StartsWith("Burst") && !o.IsDestroyed));
        // Five more seconds would cover another wait and throw, so this shows that the removed
        // thrower neither goes on nor counts again.
        s.T.Seconds(5);
        Assert.Equal(1, s.Clears);
    }

    [Fact]
    public void Each_extra_throw_from_the_button_adds_a_cycle_that_drives_the_one_grenade()
    {
        using var r = new Range(new Vector3(0, 1, -20));
        var button = r.S.Obj("Button").Add(new explode());
        r.S.T.Frames(1);
        button.asd();
        button.asd();
        r.S.T.Seconds(3.1 + 2.5);
        // The thrower's own cycle and the two from the button each log one landing at about 5 s.
        // The first cycle's second landing is not due until about 11 s, so repeats cannot make up
        // the three.
        Assert.Equal(3, r.S.T.Lines.Count("bomb triggered"));
    }

    [Fact]
    public void A_repeating_lob_never_hides_or_logs_and_goes_every_five_seconds()
    {
        using var s = new TargetScene();
        s.Obj("Here", new Vector3(0, 0, -10)).Tag = "here";
        var ball = s.Obj("Ball");
        s.Obj("Lobber").Add(new Projection2 { Projectile = ball });
        s.T.Seconds(4.9);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        s.T.Seconds(0.2);
        Assert.NotEqual(Vector3.Zero, ball.Transform.Position);
        // The lob over 10 units takes about 1.43 s, so two seconds are enough for it to land, and
        // the ball is read before the next lob at ten seconds.
        s.T.Seconds(2);
        Assert.Equal(-10, ball.Transform.Position.Z, 0);
        Assert.DoesNotContain("bomb triggered", s.T.Log);
    }

    [Fact]
    public void An_explosive_that_blows_up_on_the_player_goes_off_at_the_first_touch_once_and_nothing_else_sets_it_off()
    {
        using var s = new TargetScene();
        var barrel = s.Obj("Barrel");
        barrel.Add(new BoxCollider());
        barrel.Add(new RigidBody { UseGravity = false });
        // The high HitPoints show that the explosion comes from the player's touch and not from
        // worn-down health, and a Delay of 0 lets Detonated be checked right after the call.
        var explosive = barrel.Add(new Explosive { HitPoints = 500, Delay = 0 });
        var blast = barrel.Add(new grenadeblast());
        // Player and crate stand 10 units away on either side, so the physics reports no contact
        // of its own and the calls below are the only ones.
        var player = s.Obj("Player", new Vector3(10, 0, 0));
        player.Tag = "Player";
        var playerCollider = player.Add(new CapsuleCollider());
        var crate = s.Obj("Crate", new Vector3(-10, 0, 0)).Add(new BoxCollider());
        s.T.Frames(1);
        blast.CallContact(new Contact(barrel.GetComponent<Collider>()!, crate, Vector3.Zero));
        Assert.Equal(500, explosive.HitPoints);
        Assert.False(explosive.Detonated);
        blast.CallContact(new Contact(barrel.GetComponent<Collider>()!, playerCollider, Vector3.Zero));
        Assert.True(explosive.Detonated);
        Assert.Equal(-1, explosive.HitPoints);
        // The repeated touch comes after the detonation, and the two frames that follow give a
        // second explosion the chance to appear in the log.
        blast.CallContact(new Contact(barrel.GetComponent<Collider>()!, playerCollider, Vector3.Zero));
        s.T.Frames(2);
        Assert.Equal(1, s.T.Lines.Count("explosion"));
    }
}
