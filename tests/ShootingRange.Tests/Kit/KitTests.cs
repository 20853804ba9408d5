/*
 * Exercises the shooter kit in a running test host: weapons, shots and reloads, player damage and
 * HUD images, explosives, camera look and the touch stick. KitScene builds a small world with
 * ground, player, HUD and eye camera, and the tests drive it by calling components or feeding
 * input, then step frames and read back state, the log and recorded sounds. Time moves only when a
 * test asks for frames or seconds, so expected values follow from the amounts stepped. Test
 * classes that build a KitScene belong to KitCollection, because the kit keeps class-wide pointers
 * that scenes running side by side would overwrite.
 */
using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Game;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Kit;

/// <summary>Kit tests share the kit's class-wide pointers (the newest player, the first weapon), so they run one at a time.</summary>
[CollectionDefinition(nameof(KitCollection), DisableParallelization = true)]
public sealed class KitCollection;

/// <summary>
/// One disposable world per test. The gun table is static and loaded once for all scenes, so a test
/// must treat it as read-only; everything else belongs to the instance and goes away with its host.
/// </summary>
internal sealed class KitScene : IDisposable
{
    /// <summary>The game's gun table, read by the real loader and handed to the weapon set (this host has no content).</summary>
    public static readonly GunList Guns =
        new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()).LoadTable<GunList>(GunList.DefaultFile);

    public readonly TestHost T = new();
    public readonly FpsPlayer Player;
    public readonly WeaponSet Set;
    public readonly CameraLook Look;
    public readonly Image Marker, Pain;

    /// <summary>
    /// Order matters here: the HUD images must exist before FpsPlayer is created, since they are
    /// handed to it in its initializer, and the eye must be a child of the player so that the
    /// camera and guns move and turn with the body.
    /// </summary>
    public KitScene()
    {
        var h = T.Host;
        // The slab is 1 thick and centred at y = -0.5, so its top is at 0. The 1.8 high capsule
        // centred at 0.9 therefore stands exactly on it.
        T.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var player = h.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0.9f, 0);
        player.AddComponent(new RigidBody { Mass = 70, FreezeRotation = true });
        player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
        var ui = h.CreateObject("HUD");
        ui.AddComponent(new Canvas());
        Marker = (Image)h.CreateObject("Hit marker", ui.Transform).AddComponent(new Image { RaycastTarget = false });
        Pain = (Image)h.CreateObject("Pain", ui.Transform).AddComponent(new Image { RaycastTarget = false });
        Player = (FpsPlayer)player.AddComponent(new FpsPlayer { HitMarker = Marker, PainOverlay = Pain });
        var eye = h.CreateObject("Eye", player.Transform);
        // Puts the eye at 0.9 + 0.7 = 1.6 above the ground. Targets in the shooting tests are
        // centred at y = 1.6 on the negative z side so that an unturned view aims straight at
        // them.
        eye.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        eye.AddComponent(new Camera());
        Look = (CameraLook)eye.AddComponent(new CameraLook());
        Set = (WeaponSet)eye.AddComponent(new WeaponSet { Guns = Guns });
        // Runs two frames before a test gets the scene, so tests start from components that have
        // already been updated, for example with the hit marker hidden.
        T.Frames(2);
    }

    /// <summary>
    /// The cast holds only while the test host plays through a recording backend; with another
    /// backend it throws on first use.
    /// </summary>
    public RecordingAudioBackend Audio => (RecordingAudioBackend)T.Host.Audio.Backend;

    /// <summary>Owns and takes a store gun in hand, waiting out the selection.</summary>
    public Weapon Equip(int gunNumber)
    {
        // The number must be one the table knows: SlotOf gives -1 for others, such as 34, and the
        // indexing below would then throw.
        int slot = Guns.SlotOf(gunNumber);
        Set.Weapons[slot].Owned = true;
        Set.Select(slot);
        // A newly selected gun is not usable at once, so half a second is stepped. Timing in a
        // test that calls this starts after that wait.
        T.Seconds(0.5);
        return Set.Weapons[slot];
    }

    public void Dispose()
    {
        T.Dispose();
    }
}

[Collection(nameof(KitCollection))]
public class WeaponTests
{
    /// <summary>
    /// Writes the gun's state down as text inside the call, so a test sees what held at the moment
    /// the hook ran and not what the shot left behind afterwards.
    /// </summary>
    private sealed class RecordingHook(KitScene s) : IShotHook
    {
        public readonly List<string> Seen = new();
        public void OnShot(Weapon w) =>
            Seen.Add($"mag {w.Magazine} reloading {w.IsReloading} flash {w.MuzzleFlash?.ActiveSelf} fired-sound {s.Audio.Count(w.FireSound!.Name)}");
    }

    [Fact]
    public void The_arsenal_puts_every_store_gun_at_its_slot_and_selection_takes_a_slot_in_hand()
    {
        using var s = new KitScene();
        var guns = KitScene.Guns;
        // There are more slots than guns: slot 0 is the melee weapon, slot 1 a spare, gun 1 sits
        // at slot 2 and gun 33 at slot 38. Code must go through SlotOf and not compute a slot from
        // the gun number.
        Assert.Equal(43, s.Set.Weapons.Count);
        for (int n = 1; n <= guns.Count; n++)
        {
            var w = s.Set.Weapons[guns.SlotOf(n)];
            Assert.Equal((guns.Get(n)!.Name, n, false), (w.DisplayName, w.GunNumber, w.Owned));
        }
        Assert.Equal("M1911 Common", guns.Get(1)!.Name);
        Assert.Equal(38, guns.SlotOf(33));
        Assert.Equal(-1, guns.SlotOf(34));
        Assert.True(s.Set.Weapons[0].IsMelee);
        // The slots no gun uses hold spares of gun 1.
        Assert.Equal(("Spare M1911", 0, guns.Get(1)!.Stats.Damage), (s.Set.Weapons[1].DisplayName, s.Set.Weapons[1].GunNumber, s.Set.Weapons[1].Damage));

        var pistol = s.Equip(1);
        Assert.True(pistol.Owned);
        Assert.Same(pistol, s.Set.Current);
        Assert.Equal(2, s.Set.CurrentSlot);
        var rifle = s.Equip(10);
        Assert.Same(rifle, s.Set.Current);
        Assert.False(pistol.Owner.ActiveSelf);
        Assert.True(rifle.Owner.ActiveSelf);
    }

    [Fact]
    public void A_shot_marks_what_it_hits_as_the_newest_child_and_the_hook_runs_once_at_its_point()
    {
        using var s = new KitScene();
        var box = s.T.Box("Box", new Vector3(0, 1.6f, -6), new Vector3(2, 2, 0.5f));
        box.AddComponent(new Probe { label = "box" }); // a prop: its marks are never recycled
        s.T.Host.CreateObject("Existing child", box.Transform);
        var hook = new RecordingHook(s);
        s.T.Host.Services.Set<IShotHook>(hook);
        var pistol = s.Equip(1);
        pistol.Magazine = 3;
        pistol.Reload(); // a reload under way: the shot cancels it, after the hook
        Assert.True(pistol.IsReloading);

        Assert.True(s.Set.FireOnce());
        // Fixes the order within a shot: the fire sound has played, but the magazine still holds
        // 3, the reload is still running and the flash is off. The asserts after it show the round
        // taken and the reload cancelled, so both happen after the hook.
        Assert.Equal(["mag 3 reloading True flash False fired-sound 1"], hook.Seen);
        Assert.False(pistol.IsReloading);
        Assert.Equal(2, pistol.Magazine);
        // The child made beforehand keeps index 0 and the mark is appended at index 1. The box is
        // centred at z = -6 and 0.5 deep, so its near face is at -5.75, within the range checked
        // below.
        Assert.Equal(2, box.Transform.ChildCount);
        var mark = box.Transform.GetChild(1).Owner;
        Assert.Equal("Bullet mark", mark.Name);
        Assert.InRange(mark.Transform.Position.Z, -5.76f, -5.74f); // on the near face, just off the surface
    }

    [Fact]
    public void A_shotgun_shot_is_one_hook_call_with_a_mark_for_every_pellet()
    {
        using var s = new KitScene();
        // At 8 by 8 and only about 4 away, the wall is big enough to catch the whole spread. It
        // starts with no children, so its child count equals the number of pellets that left a
        // mark.
        var wall = s.T.Box("Wall", new Vector3(0, 1.6f, -4), new Vector3(8, 8, 0.5f));
        wall.AddComponent(new Probe());
        var hook = new RecordingHook(s);
        s.T.Host.Services.Set<IShotHook>(hook);
        var shotgun = s.Equip(4);
        Assert.True(s.Set.FireOnce());
        Assert.Single(hook.Seen);
        Assert.Equal(shotgun.Pellets, wall.Transform.ChildCount);
        Assert.False(s.Set.FireOnce()); // pump action: not ready yet
        Assert.Single(hook.Seen);
    }

    [Fact]
    public void An_empty_magazine_clicks_and_reloads_from_the_reserve()
    {
        using var s = new KitScene();
        var pistol = s.Equip(1);
        pistol.Magazine = 1;
        pistol.Reserve = 5;
        Assert.True(s.Set.FireOnce());
        s.T.Seconds(0.3); // the reload starts by itself
        Assert.True(pistol.IsReloading);
        // The reload moves only what the reserve has: 5 rounds go into the empty magazine and the
        // reserve ends at 0, even if the magazine could hold more.
        s.T.Seconds(pistol.ReloadSeconds + 0.1);
        Assert.Equal((5, 0), (pistol.Magazine, pistol.Reserve));

        // Now both magazine and reserve are 0. Waiting the same 0.3 s as before shows that no
        // automatic reload starts, and the trigger pull gives one click and returns false.
        pistol.Magazine = 0;
        s.T.Seconds(0.3);
        Assert.False(s.Set.FireOnce());
        Assert.Equal(1, s.Audio.Count("dry-fire"));
        Assert.False(pistol.IsReloading); // nothing left to load
    }

    /// <summary>
    /// Guns 1 to 3 are read straight from the table, with no scene. Damage must rise strictly and
    /// spread fall strictly with rarity, while total ammunition is compared only between the common
    /// and the legendary gun.
    /// </summary>
    [Fact]
    public void Rarity_makes_a_gun_better_and_the_first_gun_carries_enough_for_the_top_cash_band()
    {
        var common = KitScene.Guns.Get(1)!.Stats;
        var epic = KitScene.Guns.Get(2)!.Stats;
        var legendary = KitScene.Guns.Get(3)!.Stats;
        Assert.True(common.Damage < epic.Damage && epic.Damage < legendary.Damage);
        Assert.True(common.Spread > epic.Spread && epic.Spread > legendary.Spread);
        Assert.True(common.MagazineSize + common.Reserve < legendary.MagazineSize + legendary.Reserve);
        // Eleven or more rounds left after a level pays the most: the first gun starts with 32.
        Assert.True(common.MagazineSize + common.Reserve >= 30);
    }
}

[Collection(nameof(KitCollection))]
public class PlayerTests
{
    /// <summary>
    /// Stands in for the game's reaction to a death. It counts its calls and logs IsDead, which
    /// proves that the player is already marked dead when the steps run.
    /// </summary>
    private sealed class Steps(TestHost t) : IDeathSteps
    {
        public int Calls;
        public void OnPlayerDied(FpsPlayer player)
        {
            Calls++;
            t.Host.Log.Write("game steps after the kit's, dead " + player.IsDead);
        }
    }

    [Fact]
    public void The_hit_marker_shows_on_a_refresh_hides_0_3_game_seconds_after_the_last_and_waits_while_paused()
    {
        using var s = new KitScene();
        Assert.False(s.Marker.Enabled);
        s.Player.SetHitTime();
        s.Player.UpdateHitMarker();
        s.Player.UpdateHitMarker(); // one sound per refresh
        Assert.True(s.Marker.Enabled);
        Assert.Equal(1, s.Audio.Count("hit-marker"));
        s.T.Seconds(0.2);
        s.Player.SetHitTime(); // a second hit keeps it up
        s.Player.UpdateHitMarker();
        Assert.Equal(2, s.Audio.Count("hit-marker"));
        // It is now 0.4 s since the first hit but 0.2 s since the second, so the marker is still
        // up only because the second hit restarted the 0.3 s. The pause adds nothing, and the
        // final 0.12 s brings the total to 0.32 s and hides it.
        s.T.Seconds(0.2);
        Assert.True(s.Marker.Enabled);
        s.T.Host.Time.TimeScale = 0;
        s.T.Seconds(2);
        Assert.True(s.Marker.Enabled);
        s.T.Host.Time.TimeScale = 1;
        s.T.Seconds(0.12);
        Assert.False(s.Marker.Enabled);

        s.Equip(1); // a gun in hand, then the knife: no marker while a melee weapon is out
        s.Set.Weapons[0].Owned = true;
        s.Set.Select(0);
        s.T.Seconds(0.5);
        s.Player.SetHitTime();
        s.Player.UpdateHitMarker();
        Assert.False(s.Marker.Enabled);
    }

    [Fact]
    public void Damage_kills_once_and_later_hits_settle_health_at_0_with_PlayerDied()
    {
        using var s = new KitScene();
        var steps = new Steps(s.T);
        s.T.Host.Services.Set<IDeathSteps>(steps);
        s.Player.ApplyDamage(60);
        Assert.Equal(40, s.Player.Health);
        s.Player.ApplyDamage(39.5f); // 0.5 left: below 1 is dead
        Assert.True(s.Player.IsDead);
        Assert.Equal(1, steps.Calls);
        Assert.Contains("game steps after the kit's, dead True", s.T.Log);
        Assert.Equal(1, s.Audio.Count("death"));
        // The hit that killed left health at 0.5. This later one settles it at 0 and logs
        // PlayerDied, and so does the next, giving two lines, while the death steps and sound stay
        // at one.
        s.Player.ApplyDamage(20);
        Assert.Equal(0, s.Player.Health);
        s.Player.ApplyDamage(20);
        Assert.Equal(1, steps.Calls);
        Assert.Equal(2, s.T.Lines.Count("PlayerDied"));

        // A second scene makes its player the newest one. With ShowHealthBelowZero set, 100 - 130
        // leaves -30, further damage does not change it, and PlayerDied is not logged.
        using var other = new KitScene();
        other.Player.ShowHealthBelowZero = true;
        other.Player.ApplyDamage(130);
        other.Player.ApplyDamage(10);
        Assert.Equal(-30, other.Player.Health);
        Assert.DoesNotContain("PlayerDied", other.T.Log);
    }

    [Fact]
    public void The_pain_flash_takes_the_colour_at_once_and_fades_linearly_in_game_time()
    {
        using var s = new KitScene();
        var red = new Color(0.8f, 0.1f, 0.1f, 0.9f);
        s.Player.PainFlash(s.Pain, red, 0.75f);
        Assert.Equal(red, s.Pain.Color);
        // The fade lasts the given time divided by 1.15, about 0.652 s. After 0.32 s alpha is 0.9
        // * (1 - 0.49), about 0.46; the later 0.4 s of unpaused time takes the total to 0.72 s,
        // past the end, so alpha is exactly 0.
        float length = 0.75f / 1.15f;
        s.T.Frames(16); // 0.32 s
        Assert.Equal(0.9f * (1 - 0.32f / length), s.Pain.Color.A, 2);
        Assert.Equal(0.8f, s.Pain.Color.R);
        s.T.Host.Time.TimeScale = 0;
        float held = s.Pain.Color.A;
        s.T.Seconds(1);
        Assert.Equal(held, s.Pain.Color.A);
        s.T.Host.Time.TimeScale = 1;
        s.T.Seconds(0.4);
        Assert.Equal(0f, s.Pain.Color.A);

        s.Player.PainFlash(s.Pain, red with { A = 3 }, 0.75f); // alpha kept to 1
        Assert.Equal(1f, s.Pain.Color.A);
    }

    [Fact]
    public void An_explosive_detonates_once_hurting_the_player_in_range_and_pushing_bodies()
    {
        using var s = new KitScene();
        var crate = s.T.Box("Crate", new Vector3(3, 0.5f, 0), Vector3.One);
        var bomb = (Explosive)crate.AddComponent(new Explosive { HitPoints = 20, Radius = 6, PlayerDamage = 60, Delay = 0.1f });
        var bottle = s.T.Box("Bottle", new Vector3(3, 0.3f, 2), new Vector3(0.2f, 0.6f, 0.2f));
        var body = bottle.Body();
        s.T.Frames(5);
        bomb.ApplyDamage(15);
        Assert.False(bomb.Detonated);
        bomb.ApplyDamage(10);
        bomb.ApplyDamage(50);
        Assert.True(bomb.Detonated);
        // Hit points keep falling after the detonation: 20 - 15 - 10 - 50 = -55. The second hit
        // crosses zero and the third must not cause another explosion, as the single log line
        // shows.
        Assert.Equal(-55, bomb.HitPoints);
        s.T.Seconds(0.5);
        Assert.Equal(1, s.T.Lines.Count("explosion"));
        // Damage falls off linearly with distance. The player is 3 away with a radius of 6, so
        // half of 60 is lost and about 30 remains; comparing to zero decimals absorbs small
        // differences in position.
        Assert.Equal(60 * (1 - 3 / 6f), 100 - s.Player.Health, 0);
        Assert.True(body.Velocity.Length() > 1, "the bottle was thrown");
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Camera_look_clamps_its_pitch_and_turns_the_body_left_and_right()
    {
        using var s = new KitScene();
        // A pitch of 200 is cut to 85. The yaw of 30 is applied to the player's body, not just to
        // the eye, so walking and looking share a heading.
        s.Look.LookAt(30, 200);
        Assert.Equal(85, s.Look.Pitch);
        Assert.Equal(30, s.Player.Transform.EulerAngles.Y, 2);
        s.T.Host.Input.CursorLocked = true;
        s.Look.sensitivity = 0.1f;
        s.T.Host.Input.BeginFrame();
        s.T.Host.Input.AddMouseDelta(new Vector2(10, 0));
        s.T.Frames(1);
        // Moving the mouse right lowers the yaw. The pixel factor is read from the component, so
        // the expected value follows the sensitivity set above.
        Assert.Equal(30 - 10 * s.Look.DegreesPerPixel, s.Look.Yaw, 2);
    }
}

[Collection(nameof(KitCollection))]
public class TouchStickTests
{
    [Fact]
    public void A_drag_on_the_left_half_walks_the_player_and_a_press_on_the_right_half_takes_the_mouse()
    {
        using var s = new KitScene();
        var h = s.T.Host;
        var hud = h.Find("HUD")!;
        var ring = h.CreateObject("Ring", hud.Transform);
        var ringRect = (UiRect)ring.AddComponent(new UiRect());
        var stick = (TouchStick)hud.AddComponent(new TouchStick { Ring = ringRect, Radius = 70 });
        s.Player.GetComponent<RigidBody>()!.IsKinematic = false;
        s.T.Frames(2);
        Assert.False(ring.ActiveSelf);

        var input = h.Input;
        input.BeginFrame();
        // The press at (200, 500) is where the drag starts. Screen y grows downwards, so the later
        // move to y = 400 is 100 px up, beyond the radius of 70, and the stick value is held to a
        // length of 1.
        input.SetPointer(new Vector2(200, 500), true);
        s.T.Frames(1);
        Assert.False(input.CursorLocked); // the left half is the stick's
        // The pointer is set again in each frame, as a held finger would be, and the 30 frames
        // give the body time to cover more than one unit towards negative z.
        for (int i = 0; i < 30; i++)
        {
            input.BeginFrame();
            input.SetPointer(new Vector2(200, 400), true); // 100 px up: full speed forward
            s.T.Frames(1);
        }
        Assert.True(ring.ActiveSelf);
        Assert.Equal(new Vector2(0, 1), stick.Value);
        Assert.True(s.Player.Transform.Position.Z < -1, $"walked forward: {s.Player.Transform.Position}");

        // Lifting the finger must clear the value and hide the ring in the same frame, or the
        // player would keep walking.
        input.BeginFrame();
        input.SetPointer(new Vector2(200, 400), false);
        s.T.Frames(1);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.False(ring.ActiveSelf);

        input.BeginFrame();
        input.SetPointer(new Vector2(1000, 400), true);
        s.T.Frames(1);
        Assert.True(input.CursorLocked);
    }
}
