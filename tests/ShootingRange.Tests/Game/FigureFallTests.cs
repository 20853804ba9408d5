using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>A scored figure, made from the templates the scenes use, goes down before its follow-up takes it away.</summary>
[Collection(nameof(GameCollection))]
public class FigureFallTests
{
    [Theory]
    // A location's figure has a second before it goes: long enough to be pushed back and fall flat, so it must.
    // A training target is gone a tenth of a second after the hit and only starts to go over.
    [InlineData("ShootingRange3City", "templates/range/figure.json", 0.9f, 60f, 0.5f)]
    [InlineData("ShootingRange3Desert", "templates/desert/figure.json", 0.9f, 60f, 0.5f)]
    [InlineData("ShootingRange3Town", "templates/range/figure.json", 1.68f, 60f, 0.5f)]
    [InlineData("ShootingRange2", "templates/training-walker-low-a.json", 0.9f, 10f, 0.05f)]
    [InlineData("ShootingRange2", "templates/training-walker-low-b.json", 1.68f, 10f, 0.05f)]
    [InlineData("ShootingRange2", "templates/training-walker-high-a.json", 0.9f, 10f, 0.05f)]
    [InlineData("ShootingRange2", "templates/training-walker-high-b.json", 1.68f, 10f, 0.05f)]
    public void A_hit_figure_topples_away_from_the_shot_before_it_is_removed(string scene, string template, float aimHeight, float leastTilt, float leastPush)
    {
        var content = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());
        using var t = new TestHost(content, prefs: true);
        t.Prefs!.WriteInt("SelectedGun", 1);
        t.Prefs.WriteInt("GunBought1", 1);
        t.Prefs.WriteInt("SelectedLevel", 1);
        t.Host.LoadSceneNow(scene);
        t.Frames(1);
        t.Seconds(0.5);

        var figure = Place(t.Host, content.LoadTemplate(template), scene == "ShootingRange2", template.Contains("high", StringComparison.Ordinal));
        t.Frames(2);
        var standing = figure.Transform.Position;

        // A kit shot from the player's eye, started a couple of metres short of the figure so nothing stands between.
        var eye = FpsPlayer.Instance!.Transform.Position + new Vector3(0, 0.7f, 0);
        var aim = standing + new Vector3(0, aimHeight, 0);
        var dir = Vector3.Normalize(aim - eye);
        var shot = t.Host.Spawn(content.LoadTemplate("templates/shot.json"), aim - dir * 2, Transform.LookRotation(dir, Vector3.UnitY));
        shot.GetComponent<RigidBody>()!.Velocity = dir * 300;
        var away = Vector3.Normalize(dir with { Y = 0 });

        float tilt = 0, moved = 0;
        bool scored = false;
        for (int i = 0; i < 150 && !figure.IsDestroyed; i++)
        {
            t.Frames(1);
            if (figure.IsDestroyed) break;
            scored |= figure.Transform.GetChild(0).Owner.Tag == "asd" || figure.Transform.GetChild(1).Owner.Tag == "asd";
            var up = Vector3.Transform(Vector3.UnitY, figure.Transform.Rotation);
            tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(up.Y, -1, 1)) * 180 / MathF.PI);
            // Where the head went, along the shot's way.
            moved = Vector3.Dot(figure.Transform.TransformPoint(new Vector3(0, 1.68f, 0)) - (standing + new Vector3(0, 1.68f, 0)), away);
        }
        Assert.True(scored, "the shot scored");
        Assert.True(figure.IsDestroyed, "and the follow-up took the figure away");
        Assert.True(tilt >= leastTilt, $"tilted only {tilt:0.0}° before it went");
        Assert.True(moved > leastPush, $"its head went {moved:0.00} m away from the shot");
    }

    /// <summary>A fresh copy of the template where the scene shows one: in a location in place of the first standing figure, in training at a row's middle spawn point.</summary>
    private static SceneObject Place(Host host, Template template, bool training, bool upper)
    {
        Vector3 at;
        Quaternion rotation;
        if (training)
        {
            var point = (upper ? GameManager.Instance!.pointsabove : GameManager.Instance!.pointsbelow)[2].Transform;
            (at, rotation) = (point.Position, point.Rotation);
        }
        else
        {
            var all = new List<countdown>();
            foreach (var root in host.Roots) root.GetComponentsInChildren(all);
            var first = all.First(c => c.Owner.ActiveInHierarchy).Owner;
            (at, rotation) = (first.Transform.Position, first.Transform.Rotation);
            host.Destroy(first);
        }
        return host.Spawn(template, at, rotation);
    }
}
