/*
 * Places effect templates in a test host with the real content loader, steps time, and judges the
 * result by the live particles, the renderers and whether objects survive. Open builds the host,
 * Place spawns a template directly, and Count tallies particles by shape at that moment. A shot is
 * imitated by adding a child named "Bullet mark" to the target and stepping two frames. The last
 * two tests spawn through EffectPool instead, where a spent effect may be put away for reuse
 * rather than destroyed.
 */
using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Effects;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Game;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Effects;

/// <summary>The shipped templates' bursts, trails and landing ring, on the real loader and host.</summary>
[Collection(nameof(GameCollection))]
public class EffectTemplatesTests
{
    /// <summary>
    /// The caller disposes the host. One frame is stepped before it is returned, so the sound
    /// manager is already running when a test places its first template.
    /// </summary>
    private static TestHost Open()
    {
        var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        // The thrower plays its cue when it starts.
        var cues = t.Host.CreateObject("SoundManager");
        var sounds = new List<AudioClip>();
        // One clip fills all nine slots, so indexes 0 to 8 are valid; these tests do not look at
        // which sound is played.
        for (int i = 0; i < 9; i++) sounds.Add(ClipLibrary.Get("ui-click"));
        cues.AddComponent(new SoundManager { audios = cues.AddComponent<ShootingRange.Platform.Audio.AudioSource>(), sounds = sounds });
        t.Frames(1);
        return t;
    }

    private static SceneObject Place(TestHost t, string file, Vector3 at) => t.Host.Spawn(t.Host.Content!.LoadTemplate(file), at, Quaternion.Identity);

    /// <summary>
    /// Counts afresh over all live particles in the host, whichever effect threw them, so a test
    /// that wants one effect's share must start with none or clear them first.
    /// </summary>
    private static int Count(TestHost t, ParticleShape shape)
    {
        int n = 0;
        foreach (ref readonly var p in t.Host.Particles.Live) n += p.Shape == shape ? 1 : 0;
        return n;
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // Sorted because the order of GetFiles is not guaranteed, and written with forward slashes
        // so the cases have the same names on every system. The paths are relative to the content
        // root, as LoadTemplate is given them elsewhere here.
        foreach (var f in Directory.GetFiles(Path.Combine(ContentLoader.DefaultRoot, "templates"), "*.json", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(ContentLoader.DefaultRoot, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void No_shipped_burst_is_a_swelling_dome_any_more(string file)
    {
        using var t = Open();
        var placed = Place(t, file, Vector3.Zero);
        var renderers = new List<MeshRenderer>();
        placed.GetComponentsInChildren(renderers);
        // A see-through unlit sphere was the old burst: a bubble where a hit should raise dust (a shot's tracer
        // is a solid one).
        foreach (var r in renderers)
            Assert.False(r.Mesh?.Name == "sphere" && r.Unlit && r.Color.A < 1, $"{r.Owner.Path} is still drawn as a glowing bubble");
    }

    [Fact]
    public void A_shot_bottle_bursts_into_glass_shards_glints_and_a_splash_of_its_drink()
    {
        using var t = Open();
        var bottle = Place(t, "templates/bottle.json", new Vector3(0, 1, -4));
        t.Frames(2);
        // Standing untouched, the bottle throws nothing, so the particles counted below come from
        // the mark.
        Assert.Equal(0, t.Host.Particles.Count);
        t.Host.CreateObject("Bullet mark", bottle.Transform);
        t.Frames(2);
        Assert.True(Count(t, ParticleShape.Chip) >= 30, $"{Count(t, ParticleShape.Chip)} shards and drops");
        Assert.True(Count(t, ParticleShape.Glint) >= 10);
        Assert.True(Count(t, ParticleShape.Puff) >= 8, "the splash");
        // The shards fall: after a second they are lower than where the bottle stood.
        t.Seconds(0.6);
        // A shard passes if it is moving down at any height, or if it is still rising but below
        // 1.2, just above the bottle's place at 1.
        foreach (ref readonly var p in t.Host.Particles.Live)
            if (p.Shape == ParticleShape.Chip) Assert.True(p.Velocity.Y < 0 || p.Position.Y < 1.2f);
    }

    [Fact]
    public void A_figure_burst_throws_flecks_at_once_and_raises_its_dust_where_it_lands_a_moment_later_then_goes()
    {
        using var t = Open();
        var burst = Place(t, "templates/poof-3.json", new Vector3(2, 0, -8));
        t.Frames(1);
        // Taken one frame after the burst, as the base for the later count: the landing dust must
        // add more than 8 puffs to these.
        int flecks = Count(t, ParticleShape.Chip), early = Count(t, ParticleShape.Puff);
        Assert.True(flecks >= 10 && early > 0, $"{flecks} flecks, {early} puffs");
        t.Seconds(0.5);
        Assert.True(Count(t, ParticleShape.Puff) > early + 8, "the dust of the landing came up");
        float lowest = float.MaxValue;
        foreach (ref readonly var p in t.Host.Particles.Live)
            if (p.Shape == ParticleShape.Puff) lowest = MathF.Min(lowest, p.Position.Y);
        Assert.True(lowest < 0.6f, $"the landing dust starts at the feet, the lowest at {lowest}");
        t.Seconds(2);
        // Placed directly and not through EffectPool, the spent burst is destroyed, not put away.
        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void The_landing_ring_shows_only_while_a_grenade_flies_at_it_and_the_grenade_trails_smoke_then_blasts_in_fire_and_smoke()
    {
        using var t = Open();
        var here = Place(t, "templates/here.json", new Vector3(0, 0.02f, -2));
        var thrower = Place(t, "templates/grenade-thrower.json", new Vector3(0, 1.5f, -25));
        var ring = here.GetComponent<MeshRenderer>()!;
        var grenade = thrower.FindChild("Grenade")!;
        var drawn = grenade.GetComponent<MeshRenderer>()!;
        // The throw has not happened yet at 2.5 s; a second later the grenade is in flight.
        t.Seconds(2.5);
        Assert.False(ring.Enabled);
        Assert.Equal(0, t.Host.Particles.Count);

        // In the air: the ring is lit under it and smoke follows the grenade.
        t.Seconds(1);
        Assert.True(drawn.Enabled);
        Assert.True(ring.Enabled);
        Assert.True(Count(t, ParticleShape.Puff) > 10, "a trail of smoke");
        // A frame of flight, its trail and its ring, allocates nothing.
        Assert.Equal(0, Allocations.Steady(() => t.Frames(1), frames: 8, windows: 3));
        // Still in flight after the measurement, so the frames measured were frames of flight and
        // not of the blast.
        Assert.True(drawn.Enabled && ring.Enabled);

        bool blasted = false;
        // The blast is recognised by the grenade's renderer going off. The limit of 200 frames
        // turns a grenade that does not land into a failure instead of an endless loop.
        for (int i = 0; i < 200 && !blasted; i++)
        {
            t.Frames(1);
            blasted = !drawn.Enabled;
        }
        Assert.True(blasted, "the grenade landed");
        t.Frames(2);
        Assert.False(ring.Enabled);
        Assert.True(Count(t, ParticleShape.Flash) > 0 && Count(t, ParticleShape.Spark) > 10 && Count(t, ParticleShape.Chip) > 10,
            "a flash, sparks and debris");
        // The shot size: big enough to see and hit at a thrower's range.
        Assert.True(drawn.Size.Y >= 0.8f);
    }

    [Fact]
    public void A_grenade_shot_in_the_air_goes_off_where_it_was_in_a_flash_sparks_debris_and_smoke()
    {
        using var t = Open();
        Place(t, "templates/here.json", new Vector3(0, 0.02f, -2));
        var thrower = Place(t, "templates/grenade-thrower.json", new Vector3(0, 1.5f, -25));
        var grenade = thrower.FindChild("Grenade")!;
        t.Seconds(3.8);
        // Read before the shot, because the thrower and its grenade are gone two frames later.
        var at = grenade.Transform.Position;
        Assert.True(at.Y > 3, "in the air");
        // Removes the smoke trail, which would otherwise add to the puffs counted and lie too far
        // from the blast for the distance check.
        t.Host.Particles.Clear();
        t.Host.CreateObject("Bullet mark", grenade.Transform);
        t.Frames(2);
        Assert.True(thrower.IsDestroyed);
        Assert.True(Count(t, ParticleShape.Flash) > 0 && Count(t, ParticleShape.Spark) > 10 && Count(t, ParticleShape.Chip) > 10 && Count(t, ParticleShape.Puff) > 20);
        foreach (ref readonly var p in t.Host.Particles.Live)
            Assert.True(Vector3.Distance(p.Position, at) < 2, $"a particle at {p.Position}, the grenade was at {at}");
    }
    [Fact]
    public void A_spent_poof_is_shown_again_for_the_next_hit_bursting_anew_where_it_is_asked()
    {
        using var t = Open();
        var poof = t.Host.Content!.LoadTemplate("templates/poof-1.json");
        var first = EffectPool.Spawn(t.Host, poof, new Vector3(0, 0, -5), Quaternion.Identity);
        t.Seconds(1);
        Assert.True(Count(t, ParticleShape.Puff) > 0);
        // Spent (its burst's DestroyAfter): put away, not removed.
        t.Seconds(2.5);
        // 3.5 s after the spawn the poof is inactive but not destroyed, which is what lets the
        // pool hand out the same object again.
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, t.Host.Particles.Count);

        var at = new Vector3(4, 0, -8);
        var again = EffectPool.Spawn(t.Host, poof, at, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        t.Seconds(1);
        // Every burst in it again (the delayed one under the root, the chips of its child), and at the new place.
        Assert.True(Count(t, ParticleShape.Puff) > 0 && Count(t, ParticleShape.Chip) > 0);
        // The two places are 5 apart (4 across, 3 in depth), so a particle at the centre of the
        // old place would fail the limit of 4.
        foreach (ref readonly var p in t.Host.Particles.Live)
            Assert.True(Vector3.Distance(p.Position, at) < 4, $"a particle at {p.Position}, the poof was asked at {at}");
        // A second one asked while the first is on show is a copy of its own.
        Assert.NotSame(again, EffectPool.Spawn(t.Host, poof, at, Quaternion.Identity));
    }

    [Fact]
    public void An_effect_with_more_than_bursts_in_it_goes_as_before_once_spent()
    {
        using var t = Open();
        // A burst that ends its object, beside something that might do its work only at its start.
        using var content = new ContentFolder().Write("templates/mixed.json", """
            {"object": {"name": "Mixed", "components": [
              {"type": "ParticleBurst", "fields": {"Count": 4, "DestroyAfter": 0.5}},
              {"type": "MeshRenderer", "fields": {"Mesh": "box"}}]}}
            """);
        // Loaded from the temporary folder's own loader, then spawned in the host that runs on the
        // shipped content.
        var mixed = content.Loader.LoadTemplate("templates/mixed.json");
        var obj = EffectPool.Spawn(t.Host, mixed, Vector3.Zero, Quaternion.Identity);
        t.Seconds(1);
        // The mesh renderer beside the burst makes the object unfit for reuse: once its 0.5 s are
        // over it is destroyed, and the next spawn is a new object.
        Assert.True(obj.IsDestroyed);
        Assert.NotSame(obj, EffectPool.Spawn(t.Host, mixed, Vector3.Zero, Quaternion.Identity));
    }
}
