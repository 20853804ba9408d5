using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Kit;

/// <summary>Steady fire reuses its shot objects and the marks on scenery; a mark on a prop stays a new child.</summary>
[Collection(nameof(KitCollection))]
public class ShotReuseTests
{
    private static int Marks(SceneObject o)
    {
        int n = 0;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            if (o.Transform.GetChild(i).Owner is { Name: "Bullet mark", IsDestroyed: false }) n++;
        return n;
    }

    private static int LiveShots(Host host)
    {
        int n = 0;
        foreach (var root in host.Roots)
            if (root is { Name: "Shot", IsDestroyed: false }) n++;
        return n;
    }

    [Fact]
    public void Steady_fire_at_a_wall_allocates_nothing_once_its_shots_and_marks_come_round_again()
    {
        using var s = new KitScene();
        var wall = s.T.Box("Wall", new Vector3(0, 1.6f, -8), new Vector3(12, 5, 0.5f));
        var rifle = s.Equip(13);
        rifle.Reserve = 1_000_000;
        void Shot()
        {
            rifle.Magazine = rifle.MagazineSize;
            Assert.True(s.Set.FireOnce());
            s.T.Frames(6);
        }
        // More marks than the wall keeps, and every shot's time up more than once.
        for (int i = 0; i < BulletMarks.MaxSceneryMarks + 40; i++) Shot();
        Assert.Equal(0, Allocations.Steady(Shot, frames: 30));
        Assert.Equal(BulletMarks.MaxSceneryMarks, Marks(wall));
        // A shot lives 1.5 s and one goes every 0.1 s: about fifteen in the air, put away or flying, however long the fire.
        Assert.InRange(LiveShots(s.T.Host), 10, 18);

        // A prop counts its children: each hit on it is a new mark, its newest child, none taken from the wall.
        var prop = s.T.Box("Crate", new Vector3(0, 1.6f, -5), new Vector3(3, 3, 0.5f));
        prop.Body(gravity: false).IsKinematic = true;
        s.T.Frames(2);
        var wallMarks = new HashSet<SceneObject>();
        for (int i = 0; i < wall.Transform.ChildCount; i++) wallMarks.Add(wall.Transform.GetChild(i).Owner);
        for (int k = 1; k <= 3; k++)
        {
            Shot();
            Assert.Equal(k, Marks(prop));
            var newest = prop.Transform.GetChild(prop.Transform.ChildCount - 1).Owner;
            Assert.Equal("Bullet mark", newest.Name);
            Assert.DoesNotContain(newest, wallMarks);
        }
        Assert.Equal(BulletMarks.MaxSceneryMarks, Marks(wall));
    }
}
