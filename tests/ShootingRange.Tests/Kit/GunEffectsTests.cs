/*
 * Fires guns and sets off blasts in a KitScene, then reads the traces they leave: lights gathered
 * from the host's Flashes, the pose of the gun and its slide, the pooled cases of the weapon set,
 * and the shake of the view. Timing matters throughout, since a frame lasts 0.02 s and each effect
 * is checked both while it shows and after it has gone. GunFeel.Of and WeaponSet.ReloadDip are
 * also checked as plain functions, without a shot. The debris test uses a bare TestHost, as it
 * needs only physics.
 */
using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Kit;

/// <summary>What a shot shows besides its hit: the flash and its light, the model's kick, the spent case, a blast's shake.</summary>
[Collection(nameof(KitCollection))]
public class GunEffectsTests
{
    /// <summary>
    /// Gather fills the array and returns how many flashes are lit; the slice drops the unused
    /// rest, so an empty result means no light at all.
    /// </summary>
    private static Flashes.Shining[] Shining(KitScene s)
    {
        var all = new Flashes.Shining[Flashes.Capacity];
        return all[..s.T.Host.Flashes.Gather(all)];
    }

    [Fact]
    public void Flashes_fade_out_in_their_time_and_a_fifth_takes_the_place_of_the_one_nearest_its_end()
    {
        using var s = new KitScene();
        var flashes = s.T.Host.Flashes;
        var white = new Color(1, 1, 1);
        flashes.Add(new Vector3(0, 1, 0), white, 2, 5, 0.2f);
        var first = Shining(s);
        Assert.Equal((new Vector3(0, 1, 0), 5f), (first[0].Position, first[0].Radius));
        Assert.Equal(2, first[0].Light.X, 3);
        s.T.Frames(5); // 0.1 s: half-way, a quarter left
        // The light falls with the square of the time left: 2 × (1 − 0.1/0.2)² = 0.5.
        Assert.Equal(0.5f, Shining(s)[0].Light.X, 2);
        // Eleven frames make 0.22 s, just past the flash's 0.2 s.
        s.T.Frames(6);
        Assert.Empty(Shining(s));
        Assert.False(flashes.Any);

        // Refused: nothing to show, or not a place.
        flashes.Add(Vector3.Zero, white, 0, 5, 1);
        flashes.Add(Vector3.Zero, white, 1, 5, 0);
        flashes.Add(new Vector3(float.NaN, 0, 0), white, 1, 5, 1);
        Assert.Empty(Shining(s));

        // Fills the slots with lights lasting 1, 2, 3 and 4 s at x = 0 to 3. The next one, at x =
        // 9, takes the slot of x = 0, which has the least time left.
        for (int i = 0; i < Flashes.Capacity; i++) flashes.Add(new Vector3(i, 0, 0), white, 1, 5, 1 + i);
        flashes.Add(new Vector3(9, 0, 0), white, 1, 5, 3);
        // Sorted because which slot a flash lands in is no part of the rule.
        var xs = Shining(s).Select(f => f.Position.X).Order().ToArray();
        Assert.Equal([1f, 2f, 3f, 9f], xs);
    }

    [Fact]
    public void A_pistol_shot_flashes_lights_the_muzzle_runs_the_slide_kicks_the_model_and_throws_a_case_that_lands_and_goes()
    {
        using var s = new KitScene();
        var pistol = s.Equip(1);
        Assert.NotNull(pistol.Slide);
        var slideHome = pistol.Slide!.Transform.LocalPosition;
        // Rest poses are taken before the shot, so the checks measure the kick itself and later
        // that it has died away completely.
        var restPitch = pistol.Transform.LocalEulerAngles.X;
        Assert.True(s.Set.FireOnce());
        s.T.Frames(1);

        Assert.True(pistol.MuzzleFlash!.ActiveSelf);
        var light = Assert.Single(Shining(s));
        Assert.True(Vector3.Distance(light.Position, pistol.MuzzleFlash.Transform.Position) < 0.5f, "the light is at the muzzle");
        Assert.True(pistol.Slide.Transform.LocalPosition.Z > slideHome.Z + 0.1f, "the slide ran back");
        // A negative pitch tips the model up. The difference goes through Angle because Euler
        // angles may come back wrapped, such as 355 for −5.
        Assert.True(Angle(pistol.Transform.LocalEulerAngles.X - restPitch) < -5, "the model flicked up");

        var casings = s.Set.Casings!;
        Assert.Equal(1, casings.Live);
        var shell = casings[0];
        var eye = s.Look.Transform;
        // The dot product with the eye's right axis is the distance to that side, whichever way
        // the player faces. It must be positive at once and above 0.1 three frames later.
        Assert.True(Vector3.Dot(shell.Transform.Position - eye.Position, eye.Right) > 0, "it leaves on the right");
        s.T.Frames(3);
        Assert.False(pistol.MuzzleFlash.ActiveSelf);
        Assert.Empty(Shining(s));
        Assert.True(Vector3.Dot(shell.Transform.Position - eye.Position, eye.Right) > 0.1f, "it flies out to the right");

        s.T.Seconds(1.5);
        Assert.Equal(slideHome, pistol.Slide.Transform.LocalPosition);
        Assert.InRange(Angle(pistol.Transform.LocalEulerAngles.X - restPitch), -0.5f, 0.5f);
        Assert.InRange(shell.Transform.Position.Y, -0.01f, 0.05f); // on the ground, not through it
        // A ray down onto the case hits the ground under it: cases never take a shot.
        Assert.True(s.T.Host.Physics.Raycast(shell.Transform.Position + Vector3.UnitY, -Vector3.UnitY, 5, out var hit));
        Assert.Equal("Ground", hit.Object.Name);
        // The case has already lain for part of the 1.5 s above, so a full lifetime more is sure
        // to end it.
        s.T.Seconds(ShellCasings.Seconds);
        Assert.Equal(0, casings.Live);
    }

    /// <summary>
    /// Brings an angle into −180 up to but not including 180. For 355: 355 + 540 = 895, the
    /// remainder by 360 is 175, less 180 gives −5. Adding 540 keeps the sum positive for negative
    /// input too.
    /// </summary>
    private static float Angle(float degrees) => (degrees % 360 + 540) % 360 - 180;

    [Fact]
    public void The_pool_of_cases_stays_its_size_the_oldest_taken_again_and_a_shotgun_throws_a_red_hull_once_its_pump_works()
    {
        using var s = new KitScene();
        var rifle = s.Equip(10);
        rifle.Reserve = rifle.Magazine = 40;
        // Counts the case objects in the scene, live or not. The same count before and after the
        // shots shows that cases are reused and not created.
        int Pooled() => s.T.Host.Roots.Count(o => o.Name.StartsWith("Casing "));
        Assert.Equal(ShellCasings.PoolSize, Pooled());
        var casings = s.Set.Casings!;
        for (int i = 0; i < ShellCasings.PoolSize + 4; i++)
        {
            Assert.True(s.Set.FireOnce());
            // Waits out the gun's own interval, or the next FireOnce would come too early and
            // fail.
            s.T.Seconds(rifle.Interval + 0.01);
        }
        Assert.Equal(ShellCasings.PoolSize, casings.Live);
        Assert.Equal(ShellCasings.PoolSize, Pooled());
        // The first four went out again last: they are the ones still near the gun.
        float Near(int k) => Vector3.Distance(casings[k].Transform.Position, rifle.Transform.Position);
        // Cases are handed out in turn. After four shots more than the pool holds, case 3 is the
        // newest and case 4 the oldest still out, so 3 must be the nearer.
        Assert.True(Near(3) < Near(4), $"{Near(3)} {Near(4)}");

        var shotgun = s.Equip(4);
        // Lets the rifle's cases run out first, so that the counts below are the shotgun's alone.
        s.T.Seconds(ShellCasings.Seconds + 0.1);
        Assert.Equal(0, casings.Live);
        Assert.True(s.Set.FireOnce());
        s.T.Frames(2);
        Assert.Equal(0, casings.Live); // still in the gun
        s.T.Seconds(0.4);
        Assert.Equal(1, casings.Live);
        // The turn goes on across guns: the index works out as 4, the case after the last one the
        // rifle used.
        var hull = casings[ShellCasings.PoolSize + 4 - ShellCasings.PoolSize];
        var red = hull.GetComponent<MeshRenderer>()!.Color;
        Assert.True(red.R > 0.5f && red.G < 0.2f, red.ToString());
        Assert.Equal(GunFeel.Of(FireMode.Bolt, 6, 8, false).Shell, shotgun.Feel.Shell);
    }

    [Theory]
    [InlineData("knife", 1)]
    [InlineData("low quality", 1)]
    public void No_case_and_no_light_for_the_knife_or_at_a_quality_level_without_effects(string what, int gun)
    {
        using var s = new KitScene();
        var w = s.Equip(gun);
        if (what == "knife")
        {
            s.Set.Select(0);
            // Gives the change of weapon time to finish before Current is read.
            s.T.Seconds(0.5);
            w = s.Set.Current!;
            Assert.True(w.IsMelee);
            Assert.Equal(default, w.Feel);
        }
        else s.T.Host.Quality.Level = 1;
        s.Set.FireOnce();
        s.T.Frames(1);
        Assert.Equal(0, s.Set.Casings!.Live);
        Assert.Empty(Shining(s));
    }

    [Fact]
    public void Flash_light_kick_and_cases_allocate_nothing_once_warm_a_shot_costing_what_it_does_without_them()
    {
        // Each quality level gets a fresh scene, so one measurement cannot warm up the other.
        long ShotCost(int quality)
        {
            using var s = new KitScene();
            s.T.Host.Quality.Level = quality;
            var rifle = s.Equip(13);
            rifle.Reserve = 1_000_000;
            void Shot()
            {
                // Refilled before each shot so that no reload enters the measurement.
                rifle.Magazine = rifle.MagazineSize;
                s.Set.FireOnce();
                s.T.Frames(6);
            }
            // Every case of the pool out and back more than once, every light slot used.
            for (int i = 0; i < 3 * ShellCasings.PoolSize; i++) Shot();
            // Measured only after the warm-up, since first uses may allocate where later ones do
            // not.
            long cost = Allocations.Steady(Shot, frames: 20);
            // And the frames after, with cases lying and going.
            Assert.Equal(0, Allocations.Steady(() => s.T.Frames(1), frames: 300));
            return cost;
        }
        // The shot itself may allocate, so the two levels are compared with each other and not
        // with zero. Equal costs mean the effects shown at level 3 add nothing to a shot at level
        // 1, where they are off.
        Assert.Equal(ShotCost(1), ShotCost(3));
    }

    [Fact]
    public void Each_kind_of_gun_kicks_its_own_way()
    {
        var pistol = GunFeel.Of(FireMode.Semi, 2.4f, 1, false);
        var shotgun = GunFeel.Of(FireMode.Bolt, 6, 8, false);
        var rifle = GunFeel.Of(FireMode.Auto, 2.1f, 1, false);
        var sniper = GunFeel.Of(FireMode.Bolt, 7.5f, 1, true);
        // The shotgun shoves back hardest, the pistol flicks up most for its recoil and alone runs a slide.
        Assert.True(shotgun.Back > sniper.Back && sniper.Back > rifle.Back && rifle.Back > pistol.Back);
        // Pitch is divided by the recoil passed in, 2.4 and 7.5, to compare the flick per unit of
        // recoil: the sniper may still flick further in total.
        Assert.True(pistol.Pitch / 2.4f > sniper.Pitch / 7.5f && pistol.SlideTravel > 0 && shotgun.SlideTravel + rifle.SlideTravel + sniper.SlideTravel == 0);
        // Only the automatic shakes and climbs; the sniper settles slowest.
        Assert.True(rifle.Shake > 0 && rifle.Climb > 0 && pistol.Shake + shotgun.Shake + sniper.Shake == 0);
        // A smaller Settle means a slower return to rest.
        Assert.True(sniper.Settle < shotgun.Settle && shotgun.Settle < pistol.Settle && pistol.Settle < rifle.Settle);
        // Shotgun and sniper are both bolt guns yet throw different cases, so the fire mode alone
        // does not decide the kind.
        Assert.Equal((ShellKind.Pistol, ShellKind.Hull, ShellKind.Rifle, ShellKind.Rifle), (pistol.Shell, shotgun.Shell, rifle.Shell, sniper.Shell));
        // Bigger recoil, bigger kick.
        Assert.True(GunFeel.Of(FireMode.Semi, 3, 1, false).Pitch > pistol.Pitch);
    }

    [Fact]
    public void A_reload_dips_the_gun_and_brings_it_back_up()
    {
        // The argument is the progress of the reload: nothing at or below 0, deepest at 0.5, and
        // back to 0 at 1, where only rounding is allowed for.
        Assert.Equal(0, WeaponSet.ReloadDip(-1));
        Assert.Equal(0, WeaponSet.ReloadDip(0));
        Assert.Equal(1, WeaponSet.ReloadDip(0.5f));
        Assert.Equal(0, WeaponSet.ReloadDip(1), 3);
        using var s = new KitScene();
        var pistol = s.Equip(1);
        var rest = pistol.Transform.LocalPosition;
        // Lowered so that the reload has rounds to put in.
        pistol.Magazine = 1;
        s.Set.Current!.Reload();
        // Half the reload time is where the dip is deepest.
        s.T.Seconds(pistol.ReloadSeconds / 2);
        Assert.True(pistol.Transform.LocalPosition.Y < rest.Y - 0.04f, "down while the magazine goes in");
        s.T.Seconds(pistol.ReloadSeconds / 2 + 0.1);
        Assert.False(pistol.IsReloading);
        Assert.Equal(rest.Y, pistol.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_blast_lights_its_surroundings_and_shakes_the_view_less_with_the_distance_and_not_at_all_beyond_its_reach()
    {
        // Runs one blast in its own scene with the crate at the given x, and returns the shake one
        // frame after it goes off.
        float ShakeAt(float distance)
        {
            using var s = new KitScene();
            var crate = s.T.Box("Crate", new Vector3(distance, 0.5f, 0), Vector3.One);
            // With no delay the damage below sets it off by the next frame, and with no player
            // damage the blast leaves the player unhurt.
            var bomb = (Explosive)crate.AddComponent(new Explosive { Radius = 3, PlayerDamage = 0, Delay = 0 });
            s.T.Frames(2);
            bomb.ApplyDamage(100);
            s.T.Frames(1);
            // The light reaches 9 for a blast radius of 3, three times as far.
            Assert.Contains(Shining(s), f => Vector3.Distance(f.Position, crate.Transform.Position) < 1 && f.Radius == 9);
            float shake = s.Look.Shaking;
            // Read while the view still shakes and again when it is still. Equal values show that
            // the shake is kept out of Yaw and Pitch, so it cannot move the aim.
            var before = (s.Look.Yaw, s.Look.Pitch);
            s.T.Seconds(1);
            Assert.Equal(0, s.Look.Shaking);
            Assert.Equal(before, (s.Look.Yaw, s.Look.Pitch)); // the aim is where it was
            return shake;
        }
        float near = ShakeAt(2), far = ShakeAt(8);
        Assert.True(near > far && far > 0, $"{near} {far}");
        // Some shake is left at 8 and none at 13, so the reach for this radius ends between the
        // two.
        Assert.Equal(0, ShakeAt(13));
    }

    [Fact]
    public void Debris_rests_on_the_scenery_but_pushes_no_body_and_reports_no_contact()
    {
        using var t = new TestHost();
        var ground = t.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The logs on ground and crate would record a touch by either bit of debris.
        ground.AddComponent(new PhysicsLog());
        var crate = t.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Body();
        crate.AddComponent(new PhysicsLog());
        // Lets the crate come to rest first, so that any later movement could only come from the
        // debris.
        t.Frames(30);
        var crateAt = crate.Transform.Position;
        // Dropped straight above the crate, while the other falls on open ground at x = 2.
        var bit = t.Box("Bit", new Vector3(0, 1.5f, 0), new Vector3(0.05f, 0.05f, 0.05f));
        bit.AddComponent(new RigidBody { Mass = 0.01f, Debris = true });
        var loose = t.Box("Loose", new Vector3(2, 1.5f, 0), new Vector3(0.05f, 0.05f, 0.05f));
        loose.AddComponent(new RigidBody { Mass = 0.01f, Debris = true });
        t.Seconds(2);
        // It fell through the crate, not onto it, and lies on the ground beside the other.
        Assert.InRange(loose.Transform.Position.Y, 0, 0.06f);
        // Lying on the crate its centre would be near 0.525; on the ground it is near 0.025, so
        // the range tells the two apart.
        Assert.InRange(bit.Transform.Position.Y, -0.01f, 0.06f);
        Assert.True(Vector3.Distance(crateAt, crate.Transform.Position) < 0.01f);
        Assert.DoesNotContain(t.Log, l => l.Contains("contact Bit") || l.Contains("contact Loose"));
        Assert.False(t.Host.Physics.Raycast(new Vector3(2, 1, 0), -Vector3.UnitY, 0.9f, out _));
    }
}
