/*
 * Checks the meshes of the library by asking for each by name and measuring the data that comes
 * back. Theories fed by AllNames or ChunkNames follow whatever names the library lists, so a newly
 * listed mesh is tested with no change here, while the inline rows and the Sizes table pin the
 * size, origin or facing of meshes named one by one. The geometry itself is measured by the
 * helpers of MeshChecks, brought in by the static using. Later tests cover how props split into
 * pieces, sharing between threads and the refusal of unknown names.
 */
using System.Numerics;
using ShootingRange.Game.Meshes;
using ShootingRange.Platform.Meshes;
using static ShootingRange.Tests.Meshes.MeshChecks;

namespace ShootingRange.Tests.Meshes;

public class MeshLibraryTests
{
    // The renderer draws with software GL, so a single model stays in the hundreds of vertices.
    private const int VertexBudget = 1500;

    public static TheoryData<string> AllNames() => new(MeshLibrary.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_mesh_is_well_formed(string name)
    {
        var mesh = MeshLibrary.Get(name);
        Assert.Equal(name, mesh.Name);
        // At least one triangle's worth of vertices, which also keeps the Aggregate calls below
        // from throwing on an empty array.
        Assert.InRange(mesh.VertexCount, 3, Math.Min(VertexBudget, Mesh.MaxVertices));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.Equal(mesh.Positions.Length, mesh.TexCoords.Length);
        Assert.Equal(mesh.Positions.Length, mesh.Colors.Length);
        Assert.All(mesh.Colors, c => Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1 && c.A is >= 0 and <= 1, $"colour {c}"));

        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        // Compared without a tolerance: the stored bounds must be the very extremes of the
        // positions, not a padded or rounded box.
        Assert.Equal(min, mesh.BoundsMin);
        Assert.Equal(max, mesh.BoundsMax);

        foreach (var (t, a, b, c, ia, ib, ic) in Triangles(mesh))
        {
            var face = FaceNormal(a, b, c);
            // Squared, so that it scales as the area does and the ratio is the same at any size.
            // Legs of 1 and 1 give a face length of 1 against 2, a ratio of 0.5; a base of 1 with
            // a height of 0.0005 gives about 0.0005 and fails.
            float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
            // Twice the area against the longest edge squared: near zero for a sliver or a collapsed triangle.
            Assert.True(face.Length() > 1e-3f * longest && face.Length() > 1e-9f, $"triangle {t} is degenerate: {a}, {b}, {c}");
            var vertexNormals = mesh.Normals[ia] + mesh.Normals[ib] + mesh.Normals[ic];
            // Normalising is sound only after the check above, since a zero-length face would turn
            // into NaN here.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), vertexNormals) > 0, $"triangle {t} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Building_a_mesh_again_gives_exactly_the_same_data(string name)
    {
        var cached = MeshLibrary.Get(name);
        // Build makes the data anew where Get returns the shared mesh, so any randomness in a
        // shape has to come out the same on each build.
        var fresh = MeshLibrary.Build(name);
        Assert.Equal(cached.Positions, fresh.Positions);
        Assert.Equal(cached.Normals, fresh.Normals);
        Assert.Equal(cached.Colors, fresh.Colors);
        Assert.Equal(cached.Indices, fresh.Indices);
    }

    /// <summary>
    /// NaN is not equal even to itself, so an axis marked with it must be found with float.IsNaN,
    /// not with ==.
    /// </summary>
    private const float Any = float.NaN;

    // Bounds in metres, an axis given as Any left unchecked; gun parts are about a unit long and sized per gun.
    // The origin is the middle of the bounds ("centre"), of the base ("base"), or where the part joins ("joint").
    public static TheoryData<string, Vector3, float, string> Sizes() => new()
    {
        { "box", new(1, 1, 1), 0.001f, "centre" },
        { "cylinder", new(1, 1, 1), 0.001f, "centre" },
        { "sphere", new(1, 1, 1), 0.001f, "centre" },
        { "capsule", new(1, 2, 1), 0.001f, "centre" },
        { "plane", new(1, 0, 1), 0.001f, "centre" },
        { "ground", new(1, 0, 1), 0.001f, "centre" },
        { "figure-body", new(Any, 1.58f, Any), 0.01f, "base" },
        { "bottle", new(0.068f, 0.3f, 0.068f), 0.002f, "base" },
        { "plate", new(0.25f, 0.032f, 0.25f), 0.002f, "centre" },
        { "crate", new(1, 1, 1), 0.001f, "centre" },
        { "pallet-slat", new(1.2f, 0.02f, 0.1f), 0.001f, "centre" },
        { "pallet", new(1.2f, 0.16f, 0.8f), 0.001f, "centre" },
        { "cactus", new(Any, 2f, Any), 0.02f, "base" },
        { "rock", new(0.9f, 0.55f, 0.75f), 0.15f, "base" },
        { "grenade", new(Any, 0.11f, Any), 0.015f, "joint" },
        { "marker", new(0.05f, 0.05f, 0), 0.001f, "centre" },
        { "muzzle-flash", new(0.4f, 0.4f, 0.5f), 0.001f, "joint" },
        { "gun-barrel", new(1, 1, 1), 0.001f, "joint" },
        { "gun-stock", new(Any, Any, 1), 0.001f, "joint" },
        { "gun-magazine", new(Any, 1, Any), 0.001f, "joint" },
        { "gun-scope", new(Any, Any, 1), 0.001f, "joint" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Meshes_have_their_real_size_and_documented_origin(string name, Vector3 size, float tolerance, string origin)
    {
        var mesh = MeshLibrary.Get(name);
        for (int axis = 0; axis < 3; axis++)
        {
            // An Any axis still has to measure between 1 cm and 2.5 m, which catches a flattened
            // or wildly scaled part.
            if (float.IsNaN(size[axis])) Assert.InRange(mesh.BoundsSize[axis], 0.01f, 2.5f);
            else Assert.Equal(size[axis], mesh.BoundsSize[axis], tolerance);
        }
        // A "joint" row matches no case and has only its size tested here; the joints of the gun
        // parts and the muzzle flash are pinned in
        // Gun_parts_start_at_their_joint_and_reach_the_documented_way.
        switch (origin)
        {
            case "centre":
                Near(Vector3.Zero, mesh.BoundsCenter, 0.001f, "centred on its bounds");
                break;
            case "base":
                Assert.Equal(0f, mesh.BoundsMin.Y, 4);
                // The base is only roughly centred, within 20 cm, because shapes such as the
                // cactus and the figure need not be symmetrical.
                Assert.InRange(mesh.BoundsCenter.X, -0.2f, 0.2f);
                Assert.InRange(mesh.BoundsCenter.Z, -0.2f, 0.2f);
                break;
        }
    }

    [Fact]
    public void Gun_parts_start_at_their_joint_and_reach_the_documented_way()
    {
        // The barrel runs from its joint at Z = 0 to −1, so scaling it along Z changes its length
        // and leaves the joint in place. The other parts keep a zero face for the same reason: the
        // stock reaches back and down, the magazine hangs down, the scope stands up and the flash
        // reaches forward.
        var barrel = MeshLibrary.Get("gun-barrel");
        Assert.Equal(0f, barrel.BoundsMax.Z, 4);
        Assert.Equal(-1f, barrel.BoundsMin.Z, 4);
        var stock = MeshLibrary.Get("gun-stock");
        Assert.Equal(0f, stock.BoundsMin.Z, 4);
        Assert.Equal(0f, stock.BoundsMax.Y, 4);
        var magazine = MeshLibrary.Get("gun-magazine");
        Assert.Equal(0f, magazine.BoundsMax.Y, 4);
        var scope = MeshLibrary.Get("gun-scope");
        Assert.Equal(0f, scope.BoundsMin.Y, 4);
        var body = MeshLibrary.Get("gun-body");
        Assert.Equal(-0.5f, body.BoundsMin.Z, 4);
        var flash = MeshLibrary.Get("muzzle-flash");
        Assert.Equal(0f, flash.BoundsMax.Z, 4);
    }

    // Meshes made only of closed parts; each must shut without gaps and wind outward.
    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("figure-head")]
    [InlineData("bottle")]
    [InlineData("plate")]
    [InlineData("pallet-slat")]
    [InlineData("pallet")]
    [InlineData("cactus")]
    [InlineData("grenade")]
    [InlineData("rock")]
    [InlineData("chunk-0")]
    [InlineData("chunk-3")]
    [InlineData("gun-barrel")]
    [InlineData("gun-body")]
    [InlineData("gun-stock")]
    [InlineData("gun-magazine")]
    [InlineData("gun-scope")]
    public void Solid_meshes_are_closed_and_wind_outward(string name)
    {
        var mesh = MeshLibrary.Get(name);
        // Edges are matched by exact position, so vertices doubled for a hard edge or a colour
        // seam still close, but corners that differ by a rounding error do not.
        Assert.True(IsClosed(mesh), $"{name} has open edges");
        // For the unit box the allowed range is 0.02 to 1. Wound inside out it would measure −1
        // and fail, though IsClosed would still pass.
        var size = mesh.BoundsSize;
        // Positive, and no more than its bounding box holds.
        Assert.InRange(SignedVolume(mesh), 0.02 * size.X * size.Y * size.Z, size.X * size.Y * size.Z);
    }

    [Fact]
    public void The_head_sits_on_the_body_and_the_figure_stands_1_8_m_tall()
    {
        var head = MeshLibrary.Get("figure-head");
        var body = MeshLibrary.Get("figure-body");
        Assert.Equal(0f, body.BoundsMin.Y, 4);
        // Head and body share one origin at the feet, so their bounds compare directly. The head
        // may sink up to 3 cm into the body but not start above it, which would show a gap at the
        // neck.
        Assert.InRange(head.BoundsMin.Y, body.BoundsMax.Y - 0.03f, body.BoundsMax.Y);
        Assert.InRange(head.BoundsMax.Y, 1.75f, 1.85f);
        Assert.InRange(head.BoundsSize.Y, 0.2f, 0.3f);
        // Over the shoulders, not beside them, and facing −Z (the face's features stand out in front).
        Assert.InRange(head.BoundsCenter.X, -0.01f, 0.01f);
        Assert.InRange(head.BoundsCenter.Z, body.BoundsMin.Z, body.BoundsMax.Z);
        Assert.True(-head.BoundsMin.Z > head.BoundsMax.Z);
        Assert.InRange(body.BoundsSize.X, 0.45f, 0.7f);
    }

    public static TheoryData<string> ChunkNames() => new(MeshLibrary.Names.Where(n => n.StartsWith("chunk-", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(ChunkNames))]
    public void Chunks_are_small_convex_and_all_different(string name)
    {
        var mesh = MeshLibrary.Get(name);
        Assert.InRange(Math.Max(mesh.BoundsSize.X, Math.Max(mesh.BoundsSize.Y, mesh.BoundsSize.Z)), 0.05f, 0.15f);
        // Convex: every corner lies on or behind the plane of every face.
        foreach (var (t, a, b, c, _, _, _) in Triangles(mesh))
        {
            var n = Vector3.Normalize(FaceNormal(a, b, c));
            // With n of unit length the dot product is the distance in metres from the face's
            // plane. The face's own corners lie on that plane, so 0.01 mm is allowed for rounding.
            foreach (var p in mesh.Positions)
                Assert.True(Vector3.Dot(p - a, n) <= 1e-5f, $"{name}: a corner stands {Vector3.Dot(p - a, n)} m in front of face {t}");
        }
        foreach (var other in MeshLibrary.Names.Where(n => n.StartsWith("chunk-", StringComparison.Ordinal) && n != name))
            Assert.NotEqual(mesh.Positions, MeshLibrary.Get(other).Positions);
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("ground", 0f, 1f, 0f)]
    [InlineData("marker", 0f, 0f, 1f)]
    public void Flat_meshes_face_the_documented_way(string name, float x, float y, float z)
    {
        var mesh = MeshLibrary.Get(name);
        var facing = new Vector3(x, y, z);
        Assert.All(mesh.Normals, n => Assert.Equal(facing, n));
        // A zero dot product puts each point on the plane through the origin, so the mesh has no
        // thickness and no offset along its facing.
        Assert.All(mesh.Positions, p => Assert.Equal(0f, Vector3.Dot(p, facing)));
        // The normals alone would not show a triangle wound backwards, so the winding is measured
        // too.
        Assert.All(Triangles(mesh), t => Assert.True(Vector3.Dot(FaceNormal(t.A, t.B, t.C), facing) > 0));
    }

    [Fact]
    public void Slat_offsets_say_where_the_slats_of_the_pallet_are()
    {
        var pallet = MeshLibrary.Get("pallet");
        var corners = MeshLibrary.Get("pallet-slat").DistinctPositions();
        Assert.Equal(8, corners.Length);
        // The set only drops repeated corners; the search below goes by distance, because adding
        // an offset can round differently from the pallet's own build.
        var palletCorners = pallet.Positions.ToHashSet();
        Assert.Equal(8, GameMeshes.PalletSlatOffsets.Count);
        foreach (var offset in GameMeshes.PalletSlatOffsets)
            Assert.All(corners, c => Assert.Contains(palletCorners, p => Vector3.Distance(p, c + offset) < 1e-6f));
    }

    [Theory]
    [InlineData("bottle", 4)]
    [InlineData("plate", 5)]
    [InlineData("crate", 4)]
    public void The_pieces_of_a_prop_put_back_where_they_sit_make_up_the_whole_prop(string whole, int pieces)
    {
        var mesh = MeshLibrary.Get(whole);
        Assert.Equal(pieces, GameMeshes.PieceCount(whole));
        int triangles = 0;
        // The extremes start the wrong way round so that the first point replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < pieces; k++)
        {
            var piece = MeshLibrary.Get($"{whole}-piece-{k}");
            Assert.True(piece.TriangleCount > 0);
            triangles += piece.TriangleCount;
            var (position, euler) = GameMeshes.PiecePlacement(whole, k);
            // System.Numerics multiplies row vectors from the left, so the piece is turned about
            // its own origin first and then moved; the other order would swing it around the
            // prop's origin.
            var back = Matrix4x4.CreateFromQuaternion(ShootingRange.Platform.Hosting.Euler.FromDegrees(euler)) * Matrix4x4.CreateTranslation(position);
            foreach (var p in piece.Positions)
            {
                var q = Vector3.Transform(p, back);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            // Each piece's back points away from the middle of the prop, so the push flings it out.
            var outward = Vector3.Transform(-Vector3.UnitZ, ShootingRange.Platform.Hosting.Euler.FromDegrees(euler));
            // Giving the centre the piece's own height cancels Y, so only the horizontal direction
            // counts. A piece on the middle axis gives 0 and passes, as does one whose back points
            // within about 26 degrees of straight up.
            Assert.True(Vector3.Dot(outward, position - mesh.BoundsCenter with { Y = position.Y }) >= 0 || outward.Y > 0.9f);
        }
        // Splitting may neither add nor lose a triangle, so pieces have no extra faces where they
        // part.
        Assert.Equal(mesh.TriangleCount, triangles);
        Assert.True(Vector3.Distance(mesh.BoundsMin, min) < 1e-4f && Vector3.Distance(mesh.BoundsMax, max) < 1e-4f);
        // Pieces are numbered from 0, so the count itself is the first index out of range.
        // Assert.Throws wants exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => GameMeshes.PiecePlacement(whole, pieces));
    }

    [Fact]
    public void Meshes_are_built_once_and_shared_between_threads()
    {
        var seen = new Mesh[64];
        // Even indexes ask for one mesh and odd ones for the other, so many threads want the same
        // two at once. Each writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = MeshLibrary.Get(i % 2 == 0 ? "grenade" : "rock"));
        Assert.All(seen, m => Assert.Same(MeshLibrary.Get(m.Name), m));
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_names_there_are()
    {
        // Names are case-sensitive: "crate" exists and "Crate" does not.
        var e = Assert.Throws<KeyNotFoundException>(() => MeshLibrary.Get("Crate"));
        Assert.Contains("'Crate'", e.Message);
        Assert.All(MeshLibrary.Names, n => Assert.Contains(n, e.Message));
        Assert.False(MeshLibrary.TryGet("nope", out var none));
        Assert.Null(none);
        // TryGet answers false for null as for an unknown name, while Get tells the two apart by
        // exception type.
        Assert.False(MeshLibrary.TryGet(null!, out _));
        Assert.Throws<ArgumentNullException>(() => MeshLibrary.Get(null!));
        Assert.True(MeshLibrary.TryGet("crate", out var crate));
        Assert.Same(MeshLibrary.Get("crate"), crate);
        Assert.Equal(MeshLibrary.Names.Count, MeshLibrary.Names.Distinct().Count());
    }
}
