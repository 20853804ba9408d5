using System.Numerics;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Tests.Meshes;

/// <summary>Geometry the mesh tests measure: triangles, face normals, enclosed volume, closedness.</summary>
internal static class MeshChecks
{
    public static IEnumerable<(int Index, Vector3 A, Vector3 B, Vector3 C, int Ia, int Ib, int Ic)> Triangles(Mesh mesh)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            yield return (t, mesh.Positions[a], mesh.Positions[b], mesh.Positions[c], a, b, c);
        }
    }

    /// <summary>The unnormalised face normal, twice the triangle's area long, from its winding.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>The volume the triangles enclose, positive when they wind outward (divergence theorem).</summary>
    public static double SignedVolume(Mesh mesh)
    {
        double sum = 0;
        foreach (var (_, a, b, c, _, _, _) in Triangles(mesh))
            sum += Vector3.Dot(a, Vector3.Cross(b, c));
        return sum / 6;
    }

    /// <summary>Whether every edge is met by the same edge running the other way, by position.</summary>
    public static bool IsClosed(Mesh mesh)
    {
        var open = new Dictionary<(Vector3, Vector3), int>();
        foreach (var (_, a, b, c, _, _, _) in Triangles(mesh))
        {
            Add(a, b);
            Add(b, c);
            Add(c, a);
        }
        return open.Values.All(v => v == 0);

        void Add(Vector3 from, Vector3 to)
        {
            open[(from, to)] = open.GetValueOrDefault((from, to)) + 1;
            open[(to, from)] = open.GetValueOrDefault((to, from)) - 1;
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string? because = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance,
            $"Expected {expected}, got {actual} (tolerance {tolerance}){(because is null ? "" : ": " + because)}.");
}
