/*
 * Checks the particle pool alone and inside a running host. The first two tests and the last drive
 * a bare pool by hand through Emit, Step and Clear, so the time step and the number of free places
 * are known exactly. The host test instead lets frames do the stepping, and looks at the quality
 * share, the time scale and a scene change. All of them start from one shared style and vary it
 * with copies.
 */
using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Effects;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Effects;

public class ParticlesTests
{
    /// <summary>
    /// Zero spread sends each particle exactly along the given direction, and zero drag leaves
    /// gravity as the only force, so the flight can be worked out by hand.
    /// </summary>
    private static readonly ParticleStyle Dust = new(ParticleShape.Puff, Color.White, Color.Black, life: 1f, size: 0.2f, endSize: 1f,
        speed: 2f, spread: 0, gravity: 10f, drag: 0);

    [Fact]
    public void Particles_fly_under_gravity_and_drag_and_are_gone_at_the_end_of_their_life()
    {
        var p = new Particles();
        Assert.Equal(3, p.Emit(Dust, new Vector3(0, 5, 0), Vector3.UnitX, 3));
        p.Step(0.1f);
        foreach (ref readonly var q in p.Live)
        {
            // Even a particle at 0.4 of the style's speed covers 2 × 0.4 × 0.1 = 0.08 m. Being
            // below 5 after a single step, from a level start, means gravity counts within the
            // step that moves it.
            Assert.True(q.Position.X > 2 * 0.4f * 0.1f - 1e-4f && q.Position.Y < 5, $"flew to {q.Position}");
            Assert.Equal(0, q.Position.Z, 4);
            Assert.True(q.Velocity.Y < 0, "gravity pulls it down");
        }
        // Drag takes its share of the speed each second.
        var slow = Dust with { Gravity = 0, Drag = 2 };
        var d = new Particles();
        d.Emit(slow, Vector3.Zero, Vector3.UnitX, 1);
        float before = d.Live[0].Velocity.X;
        d.Step(0.1f);
        // Drag 2 over 0.1 s takes 0.2 of the speed, leaving 0.8.
        Assert.Equal(before * 0.8f, d.Live[0].Velocity.X, 4);
        // The longest life is 1.3 s: after that nothing is left.
        for (int i = 0; i < 14; i++) p.Step(0.1f);
        // The first step and these fourteen make 1.5 s, past the longest life.
        Assert.Equal(0, p.Count);
        Assert.True(p.Live.IsEmpty);
    }

    [Fact]
    public void A_full_pool_leaves_new_particles_out_and_a_cheap_quality_level_raises_fewer_but_never_none()
    {
        var p = new Particles();
        Assert.Equal(Particles.Capacity - 10, p.Emit(Dust, Vector3.Zero, Vector3.UnitY, Particles.Capacity - 10));
        // Emit returns how many it really made: 50 are asked for, but only 10 places are left.
        Assert.Equal(10, p.Emit(Dust, Vector3.Zero, Vector3.UnitY, 50));
        Assert.Equal(0, p.Emit(Dust, Vector3.Zero, Vector3.UnitY, 5));
        Assert.Equal(Particles.Capacity, p.Count);
        p.Clear();
        Assert.Equal(0, p.Count);

        var quality = new QualitySettings();
        var made = new int[QualitySettings.Highest + 1];
        for (int level = 0; level <= QualitySettings.Highest; level++)
        {
            quality.Level = level;
            // Emptied for each level, so that only the share, not a full pool, can limit the
            // count.
            p.Clear();
            p.Share = quality.ParticleShare;
            made[level] = p.Emit(Dust, Vector3.Zero, Vector3.UnitY, 20);
            Assert.True(p.Emit(Dust, Vector3.Zero, Vector3.UnitY, 1) == 1, "a single speck is still raised");
            if (level > 0) Assert.True(made[level] >= made[level - 1], $"level {level} raises {made[level]}, fewer than level {level - 1}");
        }
        // Level 3 already raises all 20 asked for, and the comparison in the loop keeps higher
        // levels from raising fewer.
        Assert.True(made[0] < made[3] && made[3] == 20, string.Join(", ", made));
    }

    [Fact]
    public void The_host_steps_its_particles_in_game_time_takes_the_share_of_its_quality_level_and_a_new_scene_clears_them()
    {
        using var t = new TestHost();
        t.Host.Quality.Level = 0;
        t.Frames(1);
        Assert.Equal(t.Host.Quality.ParticleShare, t.Host.Particles.Share);
        // A life of 10 s keeps the specks from dying during the few frames that follow, so Live[0]
        // can be read again.
        t.Host.Particles.EmitExactly(Dust with { LifeMin = 10, LifeMax = 10 }, Vector3.Zero, Vector3.UnitY, 4);
        t.Frames(1);
        var moved = t.Host.Particles.Live[0].Position;
        Assert.True(moved.Y > 0);
        // Paused: the dust hangs where it is.
        t.Host.Time.TimeScale = 0;
        t.Frames(5);
        Assert.Equal(moved, t.Host.Particles.Live[0].Position);
        t.Host.Time.TimeScale = 1;
        t.Host.ReplaceScene(new List<ShootingRange.Platform.Hosting.SceneObject>());
        Assert.Equal(0, t.Host.Particles.Count);
    }

    [Fact]
    public void Raising_and_stepping_particles_allocates_nothing()
    {
        var p = new Particles();
        var spark = Dust with { Shape = ParticleShape.Spark, Spread = 1.5f, Radius = 0.1f };
        // 400 steps of 0.0166 s are about 6.6 s, several lifetimes, so the measured run covers
        // particles dying as well as being raised.
        long bytes = Allocations.Steady(() =>
        {
            p.Emit(Dust, Vector3.Zero, Vector3.UnitY, 12);
            p.Emit(spark, Vector3.One, -Vector3.UnitZ, 12);
            p.Step(0.0166f);
        }, frames: 400);
        Assert.Equal(0, bytes);
    }
}
