using System.Numerics;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Physics;

/// <summary>The physics under load: a shattered pile of chunks, as props leave when shot.</summary>
public class PhysicsLoadTests
{
    /// <summary>Props' worth of library chunks flung outwards and upwards from a row of points over a floor.</summary>
    private static List<RigidBody> Shatter(TestHost t, int props)
    {
        t.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var bodies = new List<RigidBody>();
        var random = new ShootingRange.Platform.RandomSource(3);
        for (int p = 0; p < props; p++)
        {
            var at = new Vector3(p % 10 * 1.1f - 5, 0.3f, -(p / 10) * 1.4f);
            for (int k = 0; k < 6; k++)
            {
                var o = t.Host.CreateObject($"Chunk {p}.{k}");
                var offset = PieceOffset(k, random.Range(0f, 0.3f));
                o.Transform.Position = at + offset;
                o.AddComponent(new MeshCollider { Mesh = MeshLibrary.Get($"chunk-{k}") });
                var body = o.Body(mass: 0.2f);
                // Tumbling on the ground spends a chunk's spin; the content gives chunks this damping.
                body.AngularDamping = 3;
                body.Velocity = Vector3.Normalize(offset + new Vector3(0, 0.1f, 0)) * random.Range(1f, 2.5f) + new Vector3(0, random.Range(0.5f, 1.5f), 0);
                body.AngularVelocity = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), random.Range(-8f, 8f));
                bodies.Add(body);
            }
        }
        return bodies;
    }

    /// <summary>Where every chunk of a burst lies after a second and a half.</summary>
    private static float[] PileAfterBurst(bool threaded)
    {
        using var t = new TestHost();
        t.Host.Physics.MultiThreaded = threaded;
        var bodies = Shatter(t, 20);
        t.Frames(90);
        return bodies.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z }).ToArray();
    }

    [Fact]
    public void The_game_s_single_threaded_step_lands_a_burst_the_same_way_every_time()
    {
        Assert.False(new TestHost().Host.Physics.MultiThreaded);
        Assert.Equal(PileAfterBurst(false), PileAfterBurst(false));
    }

    [Fact]
    public void A_shattered_pile_of_360_chunks_falls_asleep_within_about_two_seconds()
    {
        using var t = new TestHost();
        var bodies = Shatter(t, 60);
        t.Frames(3);
        int awakeAtStart = t.Host.Physics.AwakeBodyCount;
        int frames = 0;
        while (t.Host.Physics.AwakeBodyCount > 0 && frames < 600)
        {
            t.Frames(1);
            frames++;
        }
        Assert.Equal(360, awakeAtStart);
        Assert.True(frames <= 150, $"still {t.Host.Physics.AwakeBodyCount} awake after {frames / 60.0:0.00} s");
        // Asleep on the floor, not frozen in the air.
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, -0.01f, 0.2f));
    }

    /// <summary>Where a prop's k-th piece starts: round the middle and up in two rings, apart from the others, as the pieces of a whole would lie.</summary>
    private static Vector3 PieceOffset(int k, float jitter)
    {
        float angle = k * MathF.Tau / 3 + (k >= 3 ? MathF.PI / 3 : 0) + jitter;
        return new Vector3(0.11f * MathF.Cos(angle), k >= 3 ? 0.2f : 0.05f, 0.11f * MathF.Sin(angle));
    }

    [Theory]
    [InlineData(0, 5, 1)]        // no budget: a 0.1 s frame runs its five steps
    [InlineData(1e-9, 1, 1)]     // a spent budget: one step, the rest dropped rather than owed
    public void After_a_hitch_the_catch_up_steps_stay_within_the_budget_and_nothing_is_owed(double budget, int stepsInSlowFrame, int stepsInNextFrame)
    {
        using var t = new TestHost();
        Shatter(t, 2);
        t.Frames(2);
        t.Host.Physics.CatchUpBudgetSeconds = budget;
        long before = t.Host.Physics.StepCount;
        t.Host.RunFrame(0.1);
        Assert.Equal(stepsInSlowFrame, t.Host.Physics.StepCount - before);
        before = t.Host.Physics.StepCount;
        t.Host.RunFrame(PhysicsWorld.StepSeconds);
        Assert.Equal(stepsInNextFrame, t.Host.Physics.StepCount - before);
    }

    [Theory]
    [InlineData("bottle")]
    [InlineData("plate")]
    [InlineData("crate")]
    [InlineData("figure-body")]
    [InlineData("chunk-2")]
    public void A_moving_hull_has_few_points_and_keeps_the_mesh_s_extent(string name)
    {
        var mesh = MeshLibrary.Get(name);
        var corners = mesh.Positions.Distinct().ToList();
        var hull = MeshCollider.HullPoints(corners);
        Assert.InRange(hull.Length, 4, MeshCollider.MaxHullPoints);
        if (corners.Count <= MeshCollider.MaxHullPoints) Assert.Equal(corners.Count, hull.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in hull)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(mesh.BoundsMin, min);
        Assert.Equal(mesh.BoundsMax, max);
    }

    [Fact]
    public void A_bottle_set_down_on_the_floor_comes_to_rest_upright_on_its_base()
    {
        using var t = new TestHost();
        t.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var mesh = MeshLibrary.Get("bottle");
        var bottle = t.Host.CreateObject("Bottle");
        bottle.Transform.Position = new Vector3(0, 0.02f - mesh.BoundsMin.Y, 0);
        bottle.AddComponent(new MeshCollider { Mesh = mesh });
        bottle.Body(mass: 0.4f);
        t.Frames(150);
        Assert.Equal(0, t.Host.Physics.AwakeBodyCount);
        Assert.InRange(bottle.Transform.Position.Y + mesh.BoundsMin.Y, -0.01f, 0.01f);
        Assert.True(Vector3.Transform(Vector3.UnitY, bottle.Transform.Rotation).Y > 0.999f, "the bottle tipped over");
    }
}
