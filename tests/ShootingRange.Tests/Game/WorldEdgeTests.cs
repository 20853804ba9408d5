/*
 * Checks that the player's walk is bounded and that the ground goes on as far as can be seen from
 * it. The first test takes the walk's rectangle from the player, works out the longest sight from
 * fog and cameras, and samples the ground around; the second pushes the player against the
 * boundary. AreaMin and AreaMax are flat vectors whose Y holds the world's Z.
 */
using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>No edge of the world shows: wherever the player can walk, the ground runs on past where the fog is total.</summary>
[Collection(nameof(GameCollection))]
public class WorldEdgeTests
{
    [Theory]
    [InlineData("ShootingRange3City")]
    [InlineData("ShootingRange3Desert")]
    [InlineData("ShootingRange3Town")]
    [InlineData("ShootingRange2")]
    public void The_ground_reaches_past_the_fog_from_everywhere_the_player_can_walk(string scene)
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        t.Prefs!.WriteInt("SelectedGun", 1);
        t.Prefs.WriteInt("SelectedLevel", 1);
        t.Host.LoadSceneNow(scene);
        t.Frames(1);

        var player = FpsPlayer.Instance!;
        Assert.True(player.AreaMin.X < player.AreaMax.X && player.AreaMin.Y < player.AreaMax.Y, "the player's walk is bounded");
        var start = player.Transform.Position;
        Assert.InRange(start.X, player.AreaMin.X, player.AreaMax.X);
        Assert.InRange(start.Z, player.AreaMin.Y, player.AreaMax.Y);

        var renderers = new List<MeshRenderer>();
        var cameras = new List<Camera>();
        SceneLighting? lighting = null;
        foreach (var root in t.Host.Roots)
        {
            root.GetComponentsInChildren(renderers);
            root.GetComponentsInChildren(cameras);
            lighting ??= root.GetComponent<SceneLighting>();
        }
        var quality = new QualitySettings { Level = QualitySettings.Highest };
        // Sight ends at the nearer of the scaled fog end and the longest camera range: fog ending
        // at 90 with a range of 200 gives 90. The highest quality level supplies the fog scale.
        float reach = MathF.Min(lighting!.FogEnd * quality.FogScale, cameras.Max(c => c.Far));
        // Floors are known by mesh name and a height near zero, and each is read as a rectangle
        // along the world axes.
        var floors = renderers.Where(r => r.Mesh?.Name == "ground" && MathF.Abs(r.Transform.Position.Y) < 0.1f)
            .Select(r => (Centre: new Vector2(r.Transform.Position.X, r.Transform.Position.Z), Half: new Vector2(r.Size.X, r.Size.Z) * 0.5f))
            .ToList();

        // Every point of the ground within the eye's reach of some place the player can stand.
        var missing = new List<Vector2>();
        for (float x = player.AreaMin.X - reach; x <= player.AreaMax.X + reach; x += 4)
            for (float z = player.AreaMin.Y - reach; z <= player.AreaMax.Y + reach; z += 4)
            {
                var p = new Vector2(x, z);
                // Clamp gives the nearest point of the walk, which rounds off the corners of the
                // sampled rectangle. With a reach of 50, a point 40 past the walk on both axes is
                // about 57 away and is skipped.
                if (Vector2.Distance(p, Vector2.Clamp(p, player.AreaMin, player.AreaMax)) > reach) continue;
                // One floor is enough to cover a point, and a floor's edge counts as covered.
                if (!floors.Any(f => MathF.Abs(p.X - f.Centre.X) <= f.Half.X && MathF.Abs(p.Y - f.Centre.Y) <= f.Half.Y)) missing.Add(p);
            }
        Assert.True(missing.Count == 0, $"{missing.Count} spots within {reach:0} m of the walk have no ground, e.g. {string.Join(" ", missing.Take(3))}");
    }

    [Fact]
    public void The_player_stops_at_the_edge_of_the_walk()
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        t.Prefs!.WriteInt("SelectedGun", 1);
        t.Prefs.WriteInt("SelectedLevel", 1);
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Frames(1);
        var player = FpsPlayer.Instance!;
        // Walking backwards out of the street for ten seconds.
        for (int i = 0; i < 500; i++)
        {
            // Backwards leads to larger Z here, the side AreaMax.Y bounds; the sideways part tries
            // the X limits as well.
            player.MoveInput = new Vector2(0.3f, -1);
            t.Frames(1);
        }
        var p = player.Transform.Position;
        // The lower limit proves the player really got to the edge, and the upper one allows a
        // centimetre of overshoot.
        Assert.InRange(p.Z, player.AreaMax.Y - 0.5f, player.AreaMax.Y + 0.01f);
        Assert.InRange(p.X, player.AreaMin.X, player.AreaMax.X);
        Assert.True(p.Y > 0.5f, "still on the ground");
    }
}
