using System.Numerics;
using ShootingRange.Platform.Hosting;

using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

public static partial class GameMeshes
{
    /// <summary>The props that break into pieces of their own mesh, with how many pieces each.</summary>
    private static IEnumerable<(string Name, Func<Mesh> Build)> PieceEntries(string whole, int count)
    {
        for (int k = 0; k < count; k++)
        {
            int index = k;
            yield return ($"{whole}-piece-{index}", () => Piece(whole, index));
        }
    }

    /// <summary>
    /// Where piece <paramref name="index"/> of a broken prop sits in the whole prop's frame, as a chunk's local
    /// position and Euler angles in degrees. Each piece's −Z points out of the prop's middle (and a little up),
    /// so a push along its own back flings it outward; drawn there, the pieces make up the whole prop exactly.
    /// </summary>
    /// <exception cref="ArgumentException">The prop has no pieces, or not that many.</exception>
    public static (Vector3 Position, Vector3 EulerDegrees) PiecePlacement(string whole, int index) => whole switch
    {
        // Three staves of the body round the label, and the shoulder, neck and cap flying up.
        "bottle" when index is >= 0 and < 3 => Around(index, 3, 20, 0.028f, 0.085f),
        "bottle" when index == 3 => (new Vector3(0, 0.23f, 0), new Vector3(90, 0, 0)),
        "plate" when index is >= 0 and < 5 => Around(index, 5, 45, 0.07f, 0),
        "crate" when index is >= 0 and < 4 => Around(index, 4, 20, 0.38f, 0),
        _ => throw new ArgumentException($"'{whole}' has no piece {index}", nameof(index)),
    };

    /// <summary>How many pieces a prop breaks into; 0 for a mesh that does not break.</summary>
    public static int PieceCount(string whole) => whole switch { "bottle" => 4, "plate" => 5, "crate" => 4, _ => 0 };

    /// <summary>Piece k of n round the vertical: the middle of its sector at k·360/n degrees from +X towards −Z.</summary>
    private static (Vector3, Vector3) Around(int k, int n, float pitch, float radius, float height)
    {
        float m = 360f * k / n;
        var (s, c) = MathF.SinCos(m * MathF.PI / 180f);
        return (new Vector3(radius * c, height, -radius * s), new Vector3(pitch, m - 90, 0));
    }

    /// <summary>Which piece a triangle of the whole prop belongs to, by where its middle lies.</summary>
    private static int PieceOf(string whole, Vector3 centroid)
    {
        int n = whole == "bottle" ? 3 : PieceCount(whole);
        if (whole == "bottle" && centroid.Y >= 0.17f) return 3;
        float a = MathF.Atan2(-centroid.Z, centroid.X) * 180f / MathF.PI;
        int k = (int)MathF.Round(a * n / 360f);
        return ((k % n) + n) % n;
    }

    /// <summary>The triangles of the whole prop that make up one piece, moved into the piece's own frame.</summary>
    private static Mesh Piece(string whole, int index)
    {
        var mesh = MeshLibrary.Get(whole);
        var (position, euler) = PiecePlacement(whole, index);
        // Undo the placement: back by its offset, then back by its turn (built directly, so it stays exactly affine).
        var toPiece = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Euler.FromDegrees(euler)));
        var b = new MeshBuilder();
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            if (PieceOf(whole, (p[i0] + p[i1] + p[i2]) / 3) != index) continue;
            int a = Copy(b, mesh, i0), c = Copy(b, mesh, i1), d = Copy(b, mesh, i2);
            b.AddTriangle(a, c, d);
        }
        return b.Build($"{whole}-piece-{index}").Transformed(toPiece);

        static int Copy(MeshBuilder b, Mesh m, int i) => b.AddVertex(m.Positions[i], m.Normals[i], m.TexCoords[i], m.Colors[i]);
    }
}
