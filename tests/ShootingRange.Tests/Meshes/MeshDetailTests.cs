/*
 * Checks the coarser versions that MeshLibrary.Details gives for a mesh: a list with the mesh
 * itself first and fewer triangles at each step. The theory takes its names from
 * GameMeshes.Details, so a mesh added there is tested here too. The other tests cover the far
 * figure's triangle count, meshes that stand alone and registrations that must be refused.
 */
using System.Numerics;
using ShootingRange.Game.Meshes;
using ShootingRange.Platform.Meshes;
using static ShootingRange.Tests.Meshes.MeshChecks;

namespace ShootingRange.Tests.Meshes;

public class MeshDetailTests
{
    public static TheoryData<string> WithDetails() => new(GameMeshes.Details.Select(d => d.Name));

    [Theory]
    [MemberData(nameof(WithDetails))]
    public void Each_coarser_version_is_well_formed_smaller_and_fills_the_same_space(string name)
    {
        var versions = MeshLibrary.Details(MeshLibrary.Get(name));
        Assert.Equal(3, versions.Count);
        // Version 0 is the library's own instance, not a copy, so the loop starts at 1 and
        // compares each version with the one before.
        Assert.Same(MeshLibrary.Get(name), versions[0]);
        for (int k = 1; k < versions.Count; k++)
        {
            var coarse = versions[k];
            Assert.True(coarse.TriangleCount < versions[k - 1].TriangleCount, $"version {k} of {name} has {coarse.TriangleCount} triangles, no fewer than the one before");
            Assert.All(coarse.Indices, i => Assert.InRange(i, 0, coarse.VertexCount - 1));
            Assert.All(coarse.Normals, n => Assert.Equal(1f, n.Length(), 3));
            // The corner normals are summed, not averaged, as only the sign counts; a collapsed
            // triangle has a zero face normal, gives 0 and fails too.
            foreach (var (t, a, b, c, ia, ib, ic) in Triangles(coarse))
                Assert.True(Vector3.Dot(FaceNormal(a, b, c), coarse.Normals[ia] + coarse.Normals[ib] + coarse.Normals[ic]) > 0, $"{coarse.Name}: triangle {t} winds against its normals");
            // Drawn at the full mesh's size, so its bounds must match within a few centimetres or it would jump.
            Near(versions[0].BoundsMin, coarse.BoundsMin, 0.05f, $"{coarse.Name} min");
            Near(versions[0].BoundsMax, coarse.BoundsMax, 0.05f, $"{coarse.Name} max");
        }
    }

    [Fact]
    public void A_far_figure_is_about_a_hundred_triangles()
    {
        // Triangle counts fall from version to version, so the last one is the coarsest.
        int Far(string part) => MeshLibrary.Details(MeshLibrary.Get(part))[^1].TriangleCount;
        int far = Far("figure-body") + Far("figure-head");
        Assert.True(far is >= 60 and <= 130, $"{far} triangles");
    }

    [Fact]
    public void Meshes_without_coarser_versions_and_meshes_not_from_the_library_stand_alone()
    {
        var gun = MeshLibrary.Get("gun-body");
        Assert.Equal([gun], MeshLibrary.Details(gun));
        // A mesh that only shares a name with a library mesh is not given the library's versions.
        var lookalike = Primitives.Box(Vector3.One).Transformed(Matrix4x4.Identity);
        // This is a box's data under a library name, so a lookup by name alone would hand back
        // figure-body's versions.
        var named = new Mesh("figure-body", lookalike.Positions, lookalike.Normals, lookalike.TexCoords, lookalike.Colors, lookalike.Indices);
        Assert.Equal([named], MeshLibrary.Details(named));
    }

    [Fact]
    public void Coarser_versions_are_refused_for_an_unknown_mesh_or_given_twice()
    {
        Func<Mesh>[] one = [() => Primitives.Box(Vector3.One)];
        Assert.Throws<ArgumentException>(() => MeshLibrary.RegisterDetails([("no-such-mesh", one)]));
        Assert.Throws<ArgumentException>(() => MeshLibrary.RegisterDetails([("bottle", one)]));
    }
}
