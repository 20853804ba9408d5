using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;
using ShootingRange.Tests.Game;

namespace ShootingRange.Tests.Targets;

/// <summary>
/// The movers' old classes, run over the same frames with turning markers where they have them: the
/// positions (and the display's turn) were recorded from the classes before they shared one motion
/// component, so each one's defaults must still move it exactly as it did.
/// </summary>
[Collection(nameof(GameCollection))]
public class MoverDefaultsTests
{
    public static TheoryData<string, float, float, float> Recorded => new()
    {
        { "movefrontandback", 1.6f, 0f, 0f },
        { "moveleftright", 0f, 0f, 0.8f },
        { "movingcactus", 1.8f, 0f, 0f },
        { "Rotate", 10f, 125f, 0f },
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void Each_mover_moves_as_its_old_class_did(string kind, float x, float y, float z)
    {
        var got = Run(kind);
        Assert.Equal(x, got.X, 4);
        Assert.Equal(y, got.Y, 4);
        Assert.Equal(z, got.Z, 4);
    }

    // 30 frames going, a turning marker met, 20 frames back; the display turns for 60 frames.
    private static Vector3 Run(string kind)
    {
        using var s = new TargetScene();
        var o = s.Floating(kind, Vector3.Zero);
        switch (kind)
        {
            case "movefrontandback" or "moveleftright":
                o.Add(new targetAI { moving = false });
                if (kind == "movefrontandback") o.AddComponent<movefrontandback>();
                else o.AddComponent<moveleftright>();
                s.T.Frames(30);
                s.Marker(kind == "movefrontandback" ? "cactusstopping" : "right", o.Transform.Position, Vector3.One);
                s.T.Frames(20);
                return o.Transform.Position;
            case "movingcactus":
                o.Transform.Rotation = Euler.FromDegrees(0, 30, 0);
                o.AddComponent<movingcactus>();
                s.T.Frames(60);
                return o.Transform.Position;
            default:
                o.Transform.EulerAngles = new Vector3(10, 5, 0);
                o.AddComponent<Rotate>();
                s.T.Frames(60);
                return o.Transform.EulerAngles;
        }
    }

    [Theory]
    [InlineData(1f, 0.5f, 2f)]   // turns back at its far bound, then forward at its near one
    [InlineData(-1f, 0.5f, 2f)]  // starting backwards
    public void A_stepping_mover_with_bounds_goes_to_and_fro_between_them(float direction, float min, float max)
    {
        using var s = new TargetScene();
        var o = s.Floating("Slider", new Vector3(3, 0, 0));
        var m = o.Add(new Mover { Speed = 2, Min = -min, Max = max, Direction = (int)direction, Axis = Vector3.UnitX });
        float lo = float.MaxValue, hi = float.MinValue;
        int turns = 0, last = m.Direction;
        for (int i = 0; i < 300; i++)
        {
            s.T.Frames(1);
            float along = o.Transform.Position.X - 3;
            lo = MathF.Min(lo, along);
            hi = MathF.Max(hi, along);
            if (m.Direction != last) turns++;
            last = m.Direction;
        }
        // One frame's step (2 × 0.02) past a bound at most, and it keeps turning.
        Assert.InRange(lo, -min - 0.041f, -min + 0.041f);
        Assert.InRange(hi, max - 0.041f, max + 0.041f);
        Assert.True(turns >= 4, $"{turns} turns");
    }

    [Fact]
    public void The_swinging_plate_template_swings_its_plate_and_a_shot_where_it_is_drawn_finds_its_collider()
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, ShootingRange.Dev.DevComponents.CreateRegistry()), prefs: true);
        var placed = t.Host.Spawn(t.Host.Content!.LoadTemplate("templates/swinging-plate.json"), Vector3.Zero, Quaternion.Identity);
        var mover = placed.GetComponentInChildren<Mover>()!;
        Assert.Equal((Motion.Swing, 35f, 1.8f, Vector3.UnitZ), (mover.Motion, mover.Amplitude, mover.Period, mover.Axis));
        var plate = placed.GetComponentInChildren<platedess>()!;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 90; i++) // 1.8 s: one whole swing
        {
            t.Frames(1);
            var p = plate.Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            if (i % 15 != 7) continue;
            // The mover moves the transform, so the plate's body goes with what is drawn.
            Assert.True(t.Host.Physics.Raycast(p + new Vector3(0, 0, 3), -Vector3.UnitZ, 5, out var hit), $"nothing at {p}");
            Assert.Same(plate.Owner, hit.Object);
        }
        // The plate hangs 0.95 below the pivot: ±35° carries it about ±0.54 to the sides.
        Assert.InRange(minX, -0.56f, -0.5f);
        Assert.InRange(maxX, 0.5f, 0.56f);
    }
}
