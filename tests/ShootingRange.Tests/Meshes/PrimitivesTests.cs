/*
 * Checks the shape generators in Primitives against geometry worked out by hand. Closed shapes run
 * through one theory that compares their measured volume with the exact formula, and flat shapes
 * are tested for facing up and for their counts. Normals of smooth and hard-edged shapes are
 * compared with the ideal direction at each vertex. The remaining tests expect exceptions, for
 * impossible dimensions and for more vertices than 16-bit indices can address.
 */
using System.Numerics;
using ShootingRange.Platform.Meshes;
using static ShootingRange.Tests.Meshes.MeshChecks;

namespace ShootingRange.Tests.Meshes;

public class PrimitivesTests
{
    // Each closed shape against its exact volume: faceted round shapes fall a little short of it.
    public static TheoryData<string, Func<Mesh>, double, double> ClosedShapes() => new()
    {
        { "box", () => Primitives.Box(new Vector3(2, 3, 4)), 24, 1e-5 },
        { "thin box", () => Primitives.Box(new Vector3(1.2f, 0.02f, 0.1f)), 0.0024, 1e-4 },
        { "cylinder", () => Primitives.Cylinder(0.3f, 2, 32), Math.PI * 0.09 * 2, 0.03 },
        { "coarse cylinder", () => Primitives.Cylinder(1, 1, 3), Math.PI, 0.6 },
        { "cone", () => Primitives.Cone(0.5f, 1, 32), Math.PI * 0.25 / 3, 0.03 },
        { "sphere", () => Primitives.Sphere(1, 16, 32), 4 * Math.PI / 3, 0.03 },
        { "capsule", () => Primitives.Capsule(0.25f, 1.5f, 16), Math.PI * 0.0625 + 4 * Math.PI * 0.015625 / 3, 0.04 },
        { "capsule that is a sphere", () => Primitives.Capsule(0.5f, 1, 24), Math.PI / 6, 0.03 },
        { "torus", () => Primitives.Torus(1, 0.25f, 32, 16), 2 * Math.PI * Math.PI * 0.0625, 0.04 },
        { "lathe", () => Primitives.Lathe([new(0, 0), new(1, 0), new(1, 1), new(0, 2)], 48), Math.PI + Math.PI / 3, 0.01 },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_outward_and_enclose_about_their_true_volume(string shape, Func<Mesh> make, double volume, double tolerance)
    {
        var mesh = make();
        Assert.True(IsClosed(mesh), $"{shape} has open edges");
        double measured = SignedVolume(mesh);
        Assert.True(measured > 0, $"{shape} winds inward ({measured})");
        // The tolerance is the share of volume that facets may cut off; above the true volume
        // there is room only for rounding. The coarse cylinder has a triangular base of area 1.299
        // inside a circle of area π, a ratio of 0.413, just over its limit of 1 − 0.6 = 0.4.
        Assert.InRange(measured / volume, 1 - tolerance, 1 + 1e-4);
        // Centred, except the cone, which stands on its base, and the lathe, which keeps the profile's heights.
        var corners = mesh.DistinctPositions();
        // The mean is taken over distinct corners, as vertices stored twice along a seam would
        // pull it to one side.
        if (shape is not "cone" and not "lathe")
            Near(Vector3.Zero, corners.Aggregate(Vector3.Add) / corners.Length, 1e-5f, shape);
        Assert.All(Triangles(mesh), t =>
            Assert.True(Vector3.Dot(FaceNormal(t.A, t.B, t.C), mesh.Normals[t.Ia] + mesh.Normals[t.Ib] + mesh.Normals[t.Ic]) > 0));
    }

    [Fact]
    public void Round_surfaces_are_smooth_and_hard_edges_are_split()
    {
        // The sphere's normals are exactly the directions out from its centre.
        var sphere = Primitives.Sphere(2, 8, 12);
        for (int i = 0; i < sphere.VertexCount; i++)
            Near(Vector3.Normalize(sphere.Positions[i]), sphere.Normals[i], 1e-5f);

        // A capsule's normals point away from the segment between its caps' centres.
        var capsule = Primitives.Capsule(0.5f, 3, 16);
        for (int i = 0; i < capsule.VertexCount; i++)
        {
            var p = capsule.Positions[i];
            // With radius 0.5 and height 3 the cap centres sit at ±(1.5 − 0.5) = ±1. Clamping Y
            // gives the nearest point of the segment: at Y = 0.3 the normal comes out level, at
            // the top, Y = 1.5, it points straight up.
            var axis = new Vector3(0, Math.Clamp(p.Y, -1, 1), 0);
            Near(Vector3.Normalize(p - axis), capsule.Normals[i], 1e-5f);
        }

        // Every box triangle lights flat; a cylinder's caps light flat and its side smooth and level.
        var box = Primitives.Box(new Vector3(1, 2, 3));
        // Six faces with four corners each make 24, so each of the 8 corners is stored three
        // times, once per face normal.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(8, box.DistinctPositions().Length);
        var cylinder = Primitives.Cylinder(1, 2, 16);
        foreach (var mesh in new[] { box, cylinder })
        {
            foreach (var t in Triangles(mesh))
            {
                var face = Vector3.Normalize(FaceNormal(t.A, t.B, t.C));
                // A cylinder's face normals have Y of 1 or −1 on the caps and 0 on the side, so
                // the threshold separates them cleanly.
                bool cap = MathF.Abs(face.Y) > 0.999f;
                foreach (int i in new[] { t.Ia, t.Ib, t.Ic })
                {
                    if (mesh == box || cap) Near(face, mesh.Normals[i], 1e-5f, "flat face");
                    else Assert.Equal(0f, mesh.Normals[i].Y, 5);
                }
            }
        }
    }

    [Fact]
    public void Flat_shapes_face_up_and_span_their_size()
    {
        foreach (var mesh in new[] { Primitives.Plane(4, 2), Primitives.Grid(4, 2, 3, 5), Primitives.Disc(1, 7) })
        {
            Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
            Assert.All(Triangles(mesh), t => Assert.True(FaceNormal(t.A, t.B, t.C).Y > 0));
        }
        Assert.Equal(new Vector3(4, 0, 2), Primitives.Plane(4, 2).BoundsSize);
        // A grid of 3 by 5 cells shares the corners between cells: (3 + 1) × (5 + 1) = 24
        // vertices. Two triangles per cell make 30.
        Assert.Equal(4 * 6, Primitives.Grid(4, 2, 3, 5).VertexCount);
        Assert.Equal(30, Primitives.Grid(4, 2, 3, 5).TriangleCount);
    }

    /// <summary>
    /// Several cases sit at or just past a limit. A capsule of radius 0.5 needs a height of at
    /// least 1, which the sphere-like one above has and 0.9 does not; a torus tube as wide as its
    /// ring leaves no hole.
    /// </summary>
    public static TheoryData<string, Action> BadArguments() => new()
    {
        { "zero box side", () => Primitives.Box(new Vector3(1, 0, 1)) },
        { "negative radius", () => Primitives.Sphere(-1, 8, 8) },
        { "NaN height", () => Primitives.Cylinder(1, float.NaN, 8) },
        { "two segments", () => Primitives.Cylinder(1, 1, 2) },
        { "one ring", () => Primitives.Sphere(1, 1, 8) },
        { "capsule shorter than its caps", () => Primitives.Capsule(0.5f, 0.9f, 8) },
        { "torus tube as wide as the ring", () => Primitives.Torus(1, 1, 8, 8) },
        { "lathe of one point", () => Primitives.Lathe([new(1, 0)], 8) },
        { "lathe point inside the axis", () => Primitives.Lathe([new(0, 0), new(-1, 1)], 8) },
        { "lathe point repeated", () => Primitives.Lathe([new(0, 0), new(1, 0), new(1, 0), new(0, 1)], 8) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Impossible_shapes_are_refused(string why, Action make)
    {
        Assert.False(string.IsNullOrEmpty(why));
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(make);
    }

    [Fact]
    public void Too_many_segments_for_16_bit_indices_is_refused_rather_than_wrapped()
    {
        // 300 rings of 300 segments need around 90,000 vertices. Cast to 16 bits, index 65,536
        // would become 0 and silently join triangles to the wrong corner.
        var e = Assert.Throws<InvalidOperationException>(() => Primitives.Sphere(1, 300, 300));
        Assert.Contains("65,535", e.Message);
    }
}
