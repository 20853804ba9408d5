using System.Numerics;
using ShootingRange.Platform.Effects;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Rendering;
using ShootingRange.Tests.Kit;
using ShootingRange.Tests.Physics;

namespace ShootingRange.Tests.Effects;

/// <summary>A real kit shot at a wall of each kind: what it raises, and the mark it leaves.</summary>
[Collection(nameof(KitCollection))]
public class ImpactEffectsTests
{
    public static TheoryData<SurfaceKind?, ProceduralTexture, string> Surfaces() => new()
    {
        // What the wall is made of (none: its texture tells), its texture, the shapes its impact raises.
        { SurfaceKind.Concrete, ProceduralTexture.None, "Puff Chip" },
        { null, ProceduralTexture.Bricks, "Puff Chip" },
        { null, ProceduralTexture.Wood, "Puff Spark" },
        { null, ProceduralTexture.Sand, "Puff Chip" },
        { SurfaceKind.Metal, ProceduralTexture.Wood, "Puff Spark" },
        { SurfaceKind.Glass, ProceduralTexture.None, "Glint" },
        { SurfaceKind.Figure, ProceduralTexture.None, "Puff Chip" },
        { null, ProceduralTexture.None, "Puff" },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_shot_raises_the_dust_of_what_it_struck_and_leaves_a_mark_big_enough_to_see(SurfaceKind? kind, ProceduralTexture texture, string shapes)
    {
        using var s = new KitScene();
        var wall = s.T.Box("Wall", new Vector3(0, 1.6f, -6), new Vector3(3, 3, 0.5f));
        wall.AddComponent(new MeshRenderer { Mesh = ShootingRange.Platform.Meshes.MeshLibrary.Get("box"), Texture = texture });
        if (kind is { } k) wall.AddComponent(new SurfaceMaterial { Kind = k });
        var particles = s.T.Host.Particles;
        particles.Clear();
        s.Equip(1);
        Assert.True(s.Set.FireOnce());

        var seen = new SortedSet<string>();
        float red = 0, blue = 0;
        foreach (ref readonly var p in particles.Live)
        {
            seen.Add(p.Shape.ToString());
            // Raised at the near face, a little off it, and flying back out of the wall (or up, for sand).
            Assert.InRange(p.Position.Z, -5.9f, -5.4f);
            if (p.Shape == ParticleShape.Puff) (red, blue) = (red + p.Color.R, blue + p.Color.B);
        }
        Assert.Equal(shapes.Split(' ').Order(), seen);
        if (texture == ProceduralTexture.Bricks) Assert.True(red > blue * 1.3f, "brick dust is red-brown");
        if (kind == SurfaceKind.Concrete) Assert.True(red < blue * 1.1f, "concrete dust is grey");

        var mark = wall.Transform.GetChild(wall.Transform.ChildCount - 1).Owner;
        Assert.Equal("Bullet mark", mark.Name);
        // About 8 px across and more at 10 m in a 720-line window, where the old 7 cm dot was 3.
        Assert.True(mark.GetComponent<MeshRenderer>()!.Size.X >= 0.15f, $"a mark {mark.GetComponent<MeshRenderer>()!.Size.X} m wide");
    }

    [Fact]
    public void Every_impact_in_a_steady_run_of_fire_allocates_nothing_but_its_mark()
    {
        using var s = new KitScene();
        var wall = s.T.Box("Wall", new Vector3(0, 1.6f, -6), new Vector3(30, 30, 0.5f));
        wall.AddComponent(new MeshRenderer { Mesh = ShootingRange.Platform.Meshes.MeshLibrary.Get("box"), Texture = ProceduralTexture.Bricks });
        var hit = new ShootingRange.Platform.Physics.RaycastHit();
        Assert.True(s.T.Host.Physics.Raycast(new Vector3(0, 1.6f, 0), -Vector3.UnitZ, 20, out hit));
        var host = s.T.Host;
        long bytes = Support.Allocations.Steady(() =>
        {
            ShootingRange.Game.Effects.ImpactEffects.Raise(host, hit, SurfaceKind.Brick, -Vector3.UnitZ);
            host.Particles.Step(0.0166f);
        }, frames: 300);
        Assert.Equal(0, bytes);
    }
}
