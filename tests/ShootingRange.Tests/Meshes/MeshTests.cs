/*
 * Checks the Mesh type itself: the constructor refuses inconsistent arrays and copies the ones it
 * accepts, while Scaled and Tinted give a changed mesh and leave the source as it was. The
 * constructor tests build on Triangle, which supplies a valid mesh in which a test swaps single
 * arrays, so a refusal points to the swapped one. The scaling and tinting tests start from shared
 * library meshes and compare the result with values worked out here or measured by MeshChecks.
 */
using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;
using static ShootingRange.Tests.Meshes.MeshChecks;

namespace ShootingRange.Tests.Meshes;

public class MeshTests
{
    /// <summary>
    /// The corners run counter-clockwise seen from +Z: (1,0,0) × (0,1,0) = (0,0,1), which agrees
    /// with the normals below. These arrays are shared by the tests, so clone one before writing to
    /// it.
    /// </summary>
    private static readonly Vector3[] TrianglePositions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
    private static readonly Vector3[] TriangleNormals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
    private static readonly Vector2[] TriangleUvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
    private static readonly Color[] TriangleColors = [Color.White, Color.White, Color.White];

    /// <summary>
    /// Null stands for the valid default. An empty array is not null and is passed on, which is how
    /// the cases without indices or texture coordinates work.
    /// </summary>
    private static Mesh Triangle(Vector3[]? positions = null, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null, ushort[]? indices = null) =>
        new("triangle", positions ?? TrianglePositions, normals ?? TriangleNormals, uvs ?? TriangleUvs, colors ?? TriangleColors, indices ?? [0, 1, 2]);

    /// <summary>
    /// Each mesh is wrapped in a function so that its exception is thrown inside the test and not
    /// while the cases are listed. The last column is a fragment the message must contain: for
    /// indices 0, 1, 3 over three vertices, place 2 holds the bad value 3.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, string> BadMeshes() => new()
    {
        { "a normal missing", () => Triangle(normals: [Vector3.UnitZ, Vector3.UnitZ]), "2 normals" },
        { "a colour too many", () => Triangle(colors: [Color.White, Color.White, Color.White, Color.White]), "4 colors" },
        { "texture coordinates missing", () => Triangle(uvs: []), "0 texCoords" },
        { "an index past the end", () => Triangle(indices: [0, 1, 3]), "index 2 is 3" },
        { "half a triangle", () => Triangle(indices: [0, 1, 2, 0]), "not a whole number of triangles" },
        { "no triangles", () => Triangle(indices: []), "no triangles" },
        { "a normal of length 2", () => Triangle(normals: [Vector3.UnitZ, 2 * Vector3.UnitZ, Vector3.UnitZ]), "normal 1" },
        { "a zero normal", () => Triangle(normals: [Vector3.UnitZ, Vector3.UnitZ, Vector3.Zero]), "normal 2" },
        { "a position at infinity", () => Triangle(positions: [new(0, 0, 0), new(float.PositiveInfinity, 0, 0), new(0, 1, 0)]), "not finite" },
        {
            "more vertices than 16 bits reach",
            () => new Mesh("huge", new Vector3[65_536], Enumerable.Repeat(Vector3.UnitY, 65_536).ToArray(), new Vector2[65_536], new Color[65_536], [0, 1, 2]),
            "65,535"
        },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Inconsistent_data_is_refused_with_a_message_that_says_what_is_wrong(string why, Func<Mesh> make, string expected)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail.
        var e = Assert.Throws<ArgumentException>(make);
        Assert.Contains(expected, e.Message);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_mesh_keeps_its_own_copy_of_the_arrays_it_was_given()
    {
        var positions = (Vector3[])TrianglePositions.Clone();
        var indices = new ushort[] { 0, 1, 2 };
        var mesh = Triangle(positions: positions, indices: indices);
        // If the mesh kept the caller's arrays, these writes would show up in the positions and
        // indices read below.
        positions[1] = new Vector3(50, 0, 0);
        indices[0] = 2;
        Assert.Equal(new Vector3(1, 0, 0), mesh.Positions[1]);
        Assert.Equal(0, mesh.Indices[0]);
        Assert.Equal(new Vector3(1, 1, 0), mesh.BoundsSize);
        Assert.Equal(1, mesh.TriangleCount);
    }

    public static TheoryData<string, Vector3> Sizes() => new()
    {
        { "box", new Vector3(2, 0.5f, 3) },
        { "sphere", new Vector3(0.1f, 0.1f, 0.1f) },
        { "capsule", new Vector3(0.3f, 1.8f, 0.3f) },
        { "figure-body", new Vector3(1, 2, 0.5f) },
        { "gun-barrel", new Vector3(0.03f, 0.03f, 0.6f) },
        { "crate", new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Scaled_gives_the_bounds_the_size_asked_for_and_keeps_the_origin(string name, Vector3 size)
    {
        var mesh = MeshLibrary.Get(name);
        var scaled = mesh.Scaled(size);
        // The division is per axis, so every mesh in the table needs some extent on all three. The
        // capsule, 1 × 2 × 1, brought to 0.3 × 1.8 × 0.3 has factors 0.3, 0.9 and 0.3.
        var factor = size / mesh.BoundsSize;
        // The tolerance grows with the size asked for, since float rounding is relative.
        Near(size, scaled.BoundsSize, 1e-5f * size.Length());
        Near(mesh.BoundsMin * factor, scaled.BoundsMin, 1e-5f * size.Length(), "scaled about the origin");
        Assert.Equal(mesh.TriangleCount, scaled.TriangleCount);
        Assert.Equal(mesh.Colors, scaled.Colors);
        Assert.Equal(name, scaled.Name);
        // Normals follow the surface: still unit, on the front side, and where a triangle was flat it still is.
        Assert.All(scaled.Normals, n => Assert.Equal(1f, n.Length(), 4));
        foreach (var t in Triangles(scaled))
        {
            // Under uneven scaling a normal must be divided by the factors, not multiplied.
            // Stretch a slope with normal (1,1,0) by 2 along X: its edge (1,−1,0) becomes
            // (2,−1,0), whose normal runs along (1,2,0), the same direction as (0.5,1,0).
            // Recomputing the face from the scaled corners exposes normals that were treated like
            // positions.
            var face = Vector3.Normalize(FaceNormal(t.A, t.B, t.C));
            Assert.True(Vector3.Dot(face, scaled.Normals[t.Ia] + scaled.Normals[t.Ib] + scaled.Normals[t.Ic]) > 0);
            // Three equal normals in the source mark a flat triangle; smooth ones only have to
            // pass the side test above.
            if (mesh.Normals[t.Ia] == mesh.Normals[t.Ib] && mesh.Normals[t.Ib] == mesh.Normals[t.Ic])
                Near(face, scaled.Normals[t.Ia], 1e-3f, $"flat triangle {t.Index}");
        }
        // And for a closed shape the volume scales with the size.
        if (name is "box" or "sphere" or "capsule")
            Assert.Equal(SignedVolume(mesh) * factor.X * factor.Y * factor.Z, SignedVolume(scaled), SignedVolume(scaled) * 1e-4);
    }

    [Fact]
    public void Scaling_keeps_a_flat_axis_flat_and_refuses_sizes_that_are_not_positive()
    {
        var plane = MeshLibrary.Get("plane");
        // A flat axis has nothing to stretch, so the height asked for is ignored, be it 3 or 0.
        // The box below, which has height, refuses a 0.
        Assert.Equal(new Vector3(10, 0, 4), plane.Scaled(new Vector3(10, 3, 4)).BoundsSize);
        Assert.Equal(new Vector3(10, 0, 4), plane.Scaled(new Vector3(10, 0, 4)).BoundsSize);
        // The plane is already 1 × 1 and its height does not count, so nothing changes and the
        // same instance comes back.
        Assert.Same(plane, plane.Scaled(new Vector3(1, 7, 1)));

        var box = MeshLibrary.Get("box");
        foreach (var bad in new[] { new Vector3(1, 0, 1), new Vector3(-1, 1, 1), new Vector3(1, 1, float.NaN), new Vector3(float.PositiveInfinity, 1, 1) })
            Assert.Throws<ArgumentOutOfRangeException>(() => box.Scaled(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Scaled(0f));
        Assert.Equal(new Vector3(3, 3, 3), box.Scaled(3f).BoundsSize);
    }

    [Fact]
    public void Tinted_multiplies_every_colour_and_leaves_the_original_alone()
    {
        var marker = MeshLibrary.Get("marker");
        // Factors of 0.5 and 0.25 are powers of two, so the products are exact and can be compared
        // without tolerance.
        var tint = new Color(0.5f, 1, 0.25f, 0.5f);
        var tinted = marker.Tinted(tint);
        for (int i = 0; i < marker.VertexCount; i++)
        {
            var c = marker.Colors[i];
            Assert.Equal(new Color(c.R * 0.5f, c.G, c.B * 0.25f, c.A * 0.5f), tinted.Colors[i]);
        }
        // This would fail if tinting wrote into the shared marker, as both would then hold the
        // same colours.
        Assert.NotEqual(marker.Colors, tinted.Colors);
        Assert.Equal(marker.Positions, tinted.Positions);
    }
}
