/*
 * Checks that MeshBuilder combines meshes correctly and refuses bad input. Source meshes come from
 * Primitives and MeshLibrary, go through Append with a transform and a colour choice, and are
 * judged after Build by their geometry: normals, volume, indices and bounds. The expected values
 * are worked out apart from the builder, from exact formulas or from the source meshes. The last
 * two tests cover the 16-bit vertex limit and rejected arguments, where a refused call must leave
 * the builder as it was.
 */
using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;
using static ShootingRange.Tests.Meshes.MeshChecks;

namespace ShootingRange.Tests.Meshes;

public class MeshBuilderTests
{
    // Squashed, turned about a slanted axis and moved: normals only survive this through the inverse transpose.
    private static readonly Vector3 Stretch = new(3, 0.5f, 1.5f);
    /// <summary>
    /// The axis is normalised first, because CreateFromAxisAngle expects one of unit length.
    /// </summary>
    private static readonly Matrix4x4 Turn = Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, -0.5f)), 0.9f);
    private static readonly Vector3 Move = new(4, -2, 7);
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so this scales first, then turns, then
    /// moves. The ellipsoid test undoes the steps in the reverse order.
    /// </summary>
    private static readonly Matrix4x4 Transform = Matrix4x4.CreateScale(Stretch) * Turn * Matrix4x4.CreateTranslation(Move);

    [Fact]
    public void Appending_under_non_uniform_scale_and_rotation_keeps_normals_perpendicular_to_the_surface()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Box(Vector3.One), Transform);
        var box = b.Build("box");
        // Flat faces: each vertex normal is at right angles to both edges of every triangle it is in.
        foreach (var t in Triangles(box))
        {
            foreach (int i in new[] { t.Ia, t.Ib, t.Ic })
            {
                var n = box.Normals[i];
                Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(t.B - t.A)), 4);
                Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(t.C - t.A)), 4);
                // Perpendicular alone would also allow a normal that points inwards; this rules
                // that out.
                Assert.True(Vector3.Dot(n, FaceNormal(t.A, t.B, t.C)) > 0);
            }
        }

        // A unit sphere becomes an ellipsoid, whose exact normal at local point q is q / stretch², turned.
        b.Clear();
        b.Append(Primitives.Sphere(1, 10, 16), Transform);
        var ellipsoid = b.Build("ellipsoid");
        Assert.True(Matrix4x4.Invert(Turn, out var unturn));
        for (int i = 0; i < ellipsoid.VertexCount; i++)
        {
            // Takes the move, the turn and the stretch off again, which leaves a point on the unit
            // sphere, so its length must be 1.
            var q = Vector3.Transform(ellipsoid.Positions[i] - Move, unturn) / Stretch;
            Assert.Equal(1f, q.Length(), 4);
            // Here q has already been divided by the stretch once, so one more division gives the
            // square named above. TransformNormal then applies the turn without a move.
            var expected = Vector3.Normalize(Vector3.TransformNormal(q / Stretch, Turn));
            Near(expected, ellipsoid.Normals[i], 1e-4f);
        }
        // A sphere of flat triangles with its corners on the surface holds a little less than the
        // true volume, hence a ratio below 1.
        Assert.InRange(SignedVolume(ellipsoid) / (4 * Math.PI / 3 * Stretch.X * Stretch.Y * Stretch.Z), 0.94, 1);
    }

    [Fact]
    public void A_mirroring_transform_keeps_the_surface_facing_out()
    {
        var b = new MeshBuilder();
        // The negative X scale mirrors the mesh, which reverses the winding of its triangles.
        // Unless the builder turns them back, the faces look inwards and the signed volume comes
        // out negative.
        var mirror = Matrix4x4.CreateScale(-1, 1, 2) * Turn;
        b.Append(MeshLibrary.Get("capsule"), mirror);
        var mirrored = b.Build("mirrored");
        // The scale factors multiply to 2 in size, so the volume doubles, and its sign must stay
        // the same.
        Assert.Equal(SignedVolume(MeshLibrary.Get("capsule")) * 2, SignedVolume(mirrored), 1e-3);
        // The capsule has smooth normals that need not match any one face, so the sum of the three
        // corner normals is compared with the face direction.
        Assert.All(Triangles(mirrored), t =>
            Assert.True(Vector3.Dot(FaceNormal(t.A, t.B, t.C), mirrored.Normals[t.Ia] + mirrored.Normals[t.Ib] + mirrored.Normals[t.Ic]) > 0));
    }

    [Fact]
    public void Merged_meshes_keep_their_own_triangles_and_take_the_colour_they_are_given()
    {
        var box = Primitives.Box(Vector3.One);
        var bottle = MeshLibrary.Get("bottle");
        var red = new Color(1, 0, 0);
        var seenByPaint = new List<Vector3>();
        var b = new MeshBuilder();
        // The three ways to colour an append: one colour for all, the mesh's own colours, and a
        // function called for each vertex.
        b.Append(box, Matrix4x4.CreateTranslation(10, 0, 0), red);
        b.Append(bottle);
        b.Append(box, Matrix4x4.CreateTranslation(0, 5, 0), (p, _) => { seenByPaint.Add(p); return Color.Black; });
        var merged = b.Build("merged");

        Assert.Equal(2 * box.VertexCount + bottle.VertexCount, merged.VertexCount);
        Assert.Equal(2 * box.TriangleCount + bottle.TriangleCount, merged.TriangleCount);
        // A box has 24 vertices, four for each of six faces, and 36 indices. The offsets 24 and 36
        // below skip the first box.
        Assert.All(merged.Colors.Take(24), c => Assert.Equal(red, c));
        Assert.Equal(bottle.Colors, merged.Colors.Skip(24).Take(bottle.VertexCount));
        Assert.All(merged.Colors.Skip(24 + bottle.VertexCount), c => Assert.Equal(Color.Black, c));
        // The bottle's triangles come through untouched, only renumbered past the first box.
        Assert.Equal(bottle.Indices.Select(i => i + 24), merged.Indices.Skip(36).Take(bottle.Indices.Length).Select(i => (int)i));
        Assert.Equal(bottle.Positions, merged.Positions.Skip(24).Take(bottle.VertexCount));
        // Paint sees the appended mesh's own positions, not where they end up.
        Assert.Equal(box.Positions, seenByPaint);
        // The lower X comes from the box moved up and the lower Y from the box moved sideways;
        // their far sides at 10 + 0.5 and 5 + 0.5 give the upper corner.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 5.5f, 0.5f), merged.BoundsMax);
    }

    [Fact]
    public void A_builder_fills_up_to_65535_vertices_and_refuses_the_next_append_whole()
    {
        var box = Primitives.Box(Vector3.One);
        var b = new MeshBuilder();
        while (b.VertexCount + box.VertexCount <= Mesh.MaxVertices) b.Append(box, Matrix4x4.CreateTranslation(b.VertexCount, 0, 0));
        // 2,730 boxes of 24 vertices make 65,520, which leaves room for 15 more: too few for
        // another box, but enough to show that a refused append adds none of its vertices.
        int vertices = b.VertexCount, triangles = b.TriangleCount;
        var e = Assert.Throws<InvalidOperationException>(() => b.Append(box));
        Assert.Contains("65,535", e.Message);
        Assert.Equal(vertices, b.VertexCount);
        Assert.Equal(triangles, b.TriangleCount);

        // The last few vertices still fit, the very last one addressed by the largest 16-bit index.
        while (b.VertexCount < Mesh.MaxVertices) b.AddVertex(new Vector3(0, 9, b.VertexCount), Vector3.UnitY, Vector2.Zero, Color.White);
        b.AddTriangle(Mesh.MaxVertices - 3, Mesh.MaxVertices - 2, Mesh.MaxVertices - 1);
        Assert.Throws<InvalidOperationException>(() => b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Color.White));
        var full = b.Build("full");
        Assert.Equal(Mesh.MaxVertices, full.VertexCount);
        // With 65,535 vertices the last index is 65,534, one below the largest ushort.
        Assert.Equal(ushort.MaxValue - 1, full.Indices[^1]);
    }

    [Fact]
    public void Transforms_that_flatten_or_project_and_bad_vertices_are_refused()
    {
        var box = Primitives.Box(Vector3.One);
        var b = new MeshBuilder();
        // A scale of 0 on Y has no inverse, so no normals could be worked out. The projection
        // below is refused as well, as it is not an affine transform.
        Assert.Throws<ArgumentException>(() => b.Append(box, Matrix4x4.CreateScale(1, 0, 1)));
        Assert.Throws<ArgumentException>(() => b.Append(box, Matrix4x4.CreatePerspectiveFieldOfView(1, 1, 0.1f, 10)));
        Assert.Throws<ArgumentException>(() => b.AddVertex(Vector3.Zero, Vector3.Zero, Vector2.Zero, Color.White));
        // The three points lie on one line, so the facet has no area and no normal.
        Assert.Throws<ArgumentException>(() => b.AddFacet(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Color.White));
        // The refused calls above must not have left any vertices behind.
        Assert.Equal(0, b.VertexCount);
        // The builder is still empty, so these indices point at no vertex. A triangle can be added
        // only after its vertices.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddTriangle(0, 1, 2));
        Assert.Throws<ArgumentException>(() => b.Build("empty"));

        // A vertex's normal is normalised on the way in.
        b.AddVertex(Vector3.Zero, new Vector3(0, 0, 5), Vector2.Zero, Color.White);
        b.AddVertex(Vector3.UnitX, new Vector3(0, 0, 5), Vector2.Zero, Color.White);
        b.AddVertex(Vector3.UnitY, new Vector3(0, 0, 5), Vector2.Zero, Color.White);
        b.AddTriangle(0, 1, 2);
        Assert.All(b.Build("triangle").Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }
}
