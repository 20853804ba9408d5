/*
 * Checks rotation conversion, the parent and child arithmetic of transforms, and the pose of a
 * spawned template. The angles are in degrees and forward is minus Z, so the expected numbers can
 * be worked out by hand. Near compares positions with a small tolerance, since the values pass
 * through quaternions and inverse transforms. The hierarchy test is one running story: each step
 * starts from the pose the step before it left.
 */
using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip_and_turn_z_first_then_x_then_y(float x, float y, float z)
    {
        var q = Euler.FromDegrees(x, y, z);
        var back = Euler.FromDegrees(Euler.ToDegrees(q));
        // The quaternions q and -q are the same rotation, so the absolute dot product is compared;
        // near 1 means equal. The angles themselves may come back as a different but equivalent
        // triple.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Euler.ToDegrees(q)}");
        // In System.Numerics the right-hand factor of a quaternion product turns first, so this
        // reads from the bottom up: Z, then X, then Y.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
        Assert.True(MathF.Abs(Quaternion.Dot(q, stepwise)) > 0.99999f);
    }

    [Fact]
    public void World_and_local_values_follow_the_parent_and_reparenting_keeps_the_world_pose()
    {
        using var t = new TestHost();
        var parent = t.Host.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Host.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -1); // one unit along the parent's forward

        // The local offset (0, 0, -1) scales to (0, 0, -2), a turn of 90° about Y makes it (-2, 0,
        // 0), and adding the parent's (10, 0, 0) gives (8, 0, 0).
        Near(new Vector3(8, 0, 0), child.Transform.Position); // turned 90° left and scaled by 2
        Near(new Vector3(-1, 0, 0), child.Transform.Forward);
        Assert.Equal(90, child.Transform.EulerAngles.Y, 3);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The setter runs the same sum backwards: (10, 4, 0) less the parent's position is (0, 4,
        // 0), the turn about Y leaves that alone, and dividing by the scale of 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // A null parent makes the child a root object; its local values must change so that its
        // world position does not.
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        Assert.Contains(child, t.Host.Roots);
        Assert.Equal(0, parent.Transform.ChildCount);

        child.Transform.SetParent(parent.Transform);
        Assert.DoesNotContain(child, t.Host.Roots);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        // The child is under the parent at this point, so this would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void A_spawned_template_under_a_parent_takes_the_world_position_and_rotation_given()
    {
        using var c = new ContentFolder();
        c.Write("templates/mark.json", """{"object": {"name": "Mark", "components": [{"type": "Probe", "fields": {"label": "mark"}}]}}""");
        using var t = new TestHost(c.Loader);
        var target = t.Host.CreateObject("Target");
        target.Transform.LocalPosition = new Vector3(0, 1, -5);
        var rot = Euler.FromDegrees(0, -90, 0);
        var mark = t.Host.Spawn(c.Loader.LoadTemplate("templates/mark.json"), new Vector3(0.5f, 1.2f, -5), rot, target.Transform);

        Assert.Same(target, mark.Parent);
        Assert.Equal(1, target.Transform.ChildCount);
        Near(new Vector3(0.5f, 1.2f, -5), mark.Transform.Position);
        // The target is neither turned nor scaled, so the local position is the plain difference:
        // (0.5, 1.2, -5) less (0, 1, -5).
        Near(new Vector3(0.5f, 0.2f, 0), mark.Transform.LocalPosition);
        // The -90° given to Spawn reads back as 270, the same turn written as a positive angle.
        Assert.Equal(270, mark.Transform.EulerAngles.Y, 3);
        Assert.Equal(["mark created"], t.Log); // created at once; it starts next frame
    }
}
