using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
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
            case "movefrontandback":
                o.Add(new targetAI { moving = false });
                o.AddComponent<movefrontandback>();
                s.T.Frames(30);
                s.Marker("cactusstopping", o.Transform.Position, Vector3.One);
                s.T.Frames(20);
                return o.Transform.Position;
            case "moveleftright":
                o.Add(new targetAI { moving = false });
                o.AddComponent<moveleftright>();
                s.T.Frames(30);
                s.Marker("right", o.Transform.Position, Vector3.One);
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
}
