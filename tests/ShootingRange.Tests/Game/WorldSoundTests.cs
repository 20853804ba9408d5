/*
 * Checks which sounds a shot causes in the world, how loud they are and from which side they come.
 * The impact tests fire a gun in a KitScene at a box of a given surface and read what the audio
 * recorded; the placement test calls the gain and pan calculation directly; the last one follows a
 * hit figure to the ground. Recordings are cleared after equipping and before firing, so only the
 * shot's own sounds are counted.
 */
using System.Numerics;
using ShootingRange.Game.Sounds;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Kit;
using ShootingRange.Tests.Physics;

namespace ShootingRange.Tests.Game;

/// <summary>The sounds the world makes around a shot: what it strikes, from where, and a figure going down.</summary>
[Collection(nameof(KitCollection))]
public class ImpactSoundTests
{
    [Theory]
    [InlineData(SurfaceKind.Concrete, "impact-concrete")]
    [InlineData(SurfaceKind.Brick, "impact-brick")]
    [InlineData(SurfaceKind.Wood, "impact-wood")]
    [InlineData(SurfaceKind.Sand, "impact-sand")]
    [InlineData(SurfaceKind.Metal, "impact-metal")]
    [InlineData(SurfaceKind.Glass, "impact-glass")]
    [InlineData(SurfaceKind.Figure, "impact-figure")]
    [InlineData(SurfaceKind.Default, "impact-default")]
    public void A_shot_sounds_the_surface_it_strikes_once_and_fainter_the_farther_off(SurfaceKind kind, string clip)
    {
        // Builds a scene of its own per call, so the near and far shots share no recordings, and
        // returns the volume of the one impact.
        float Fire(float distance)
        {
            using var s = new KitScene();
            var wall = s.T.Box("Wall", new Vector3(0, 1.6f, -distance), new Vector3(30, 8, 0.5f));
            wall.AddComponent(new SurfaceMaterial { Kind = kind });
            s.Equip(1);
            s.Audio.Clear();
            Assert.True(s.Set.FireOnce());
            // The gun's report is recorded too, so impacts are picked out by their name prefix.
            var impacts = s.Audio.Played.Where(p => p.Clip.Name.StartsWith("impact-", StringComparison.Ordinal)).ToList();
            var impact = Assert.Single(impacts);
            Assert.Equal(clip, impact.Clip.Name);
            Assert.InRange(impact.Pan, -0.1f, 0.1f); // straight ahead
            return impact.Volume;
        }
        float near = Fire(2), far = Fire(40);
        // At 2 m the falloff, which starts past three metres, has not begun, so the full volume is
        // expected.
        Assert.Equal(ImpactSounds.Volume, near, 3);
        Assert.True(far < near / 4 && far > 0.02f, $"at 40 m {far}, at 2 m {near}");
    }

    [Fact]
    public void A_shotgun_blast_into_a_wall_sounds_every_pellet_s_impact()
    {
        using var s = new KitScene();
        s.T.Box("Wall", new Vector3(0, 1.6f, -4), new Vector3(8, 8, 0.5f)).AddComponent(new SurfaceMaterial { Kind = SurfaceKind.Wood });
        var shotgun = s.Equip(4);
        s.Audio.Clear();
        Assert.True(s.Set.FireOnce());
        // The expected count comes from the gun itself: impacts landing together must not be
        // merged into one sound.
        Assert.Equal(shotgun.Pellets, s.Audio.Count("impact-wood"));
        // The pellets spread, so some land left of centre and some right.
        var pans = s.Audio.Played.Where(p => p.Clip.Name == "impact-wood").Select(p => p.Pan).ToList();
        Assert.Contains(pans, p => p < 0);
        Assert.Contains(pans, p => p > 0);
    }

    [Theory]
    // At the listener's ear, ahead, to either side, behind, far off, and nowhere at all.
    [InlineData(0, 1.6f, 0, 1f, 0f)]
    [InlineData(0, 1.6f, -2, 1f, 0f)]
    [InlineData(2, 1.6f, 0, 1f, 0.6f)]
    [InlineData(-2, 1.6f, 0, 1f, -0.6f)]
    [InlineData(0, 1.6f, 2, 1f, 0f)]
    [InlineData(6, 1.6f, -6, 0.48f, 0.42f)]
    [InlineData(0, 1.6f, -63, 0.077f, 0f)]
    [InlineData(float.NaN, 0, 0, 0f, 0f)]
    public void A_placed_sound_falls_off_past_three_metres_and_leans_to_its_side(float x, float y, float z, float gain, float pan)
    {
        // The listener faces with its right along X. The row 6, 1.6, -6 is about 8.5 m off, so its
        // gain is below 1, and its pan is the sideways share of the direction times 0.6: 6 / 8.5 *
        // 0.6 = 0.42. A position that is not a number gives silence in the centre.
        var (g, p) = AudioSystem.Placement(new Vector3(x, y, z), new Vector3(0, 1.6f, 0), Vector3.UnitX);
        Assert.Equal(gain, g, 2);
        Assert.Equal(pan, p, 2);
    }
}

[Collection(nameof(GameCollection))]
public class FallThudTests
{
    [Fact]
    public void A_shot_figure_thuds_once_when_it_lands_and_one_left_standing_never_does()
    {
        using var f = new RangeFixture([2]);
        var hit = f.CurrentFigure(1);
        f.HitPart(hit.Transform.GetChild(0).Owner);
        Assert.Equal(0, f.Audio.Count(GameSounds.FigureFall)); // it is still falling
        // Long enough for the figure to land, which ties the thud to the landing and not to the
        // hit.
        f.T.Seconds(0.9);
        var thud = Assert.Single(f.Audio.Played, p => p.Clip.Name == GameSounds.FigureFall);
        Assert.InRange(thud.Volume, 0.05f, 1f); // fainter for the figure's distance, but there
        f.T.Seconds(2);
        // Two seconds on, the figure lying there has added no second thud.
        Assert.Equal(1, f.Audio.Count(GameSounds.FigureFall));
    }
}
