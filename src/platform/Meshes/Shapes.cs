using System.Numerics;

namespace ShootingRange.Platform.Meshes;

/// <summary>Building blocks the library's models share that are too particular to be primitives.</summary>
public static class Shapes
{
    /// <summary>Scale, then turn (Euler degrees, Z first, then X, then Y, as in the scene files), then move.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Vector3 degrees = default) =>
        Matrix4x4.CreateScale(scale)
        * Matrix4x4.CreateFromYawPitchRoll(Radians(degrees.Y), Radians(degrees.X), Radians(degrees.Z))
        * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, Vector3 degrees = default) => Place(position, Vector3.One, degrees);

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static float Radians(float degrees) => degrees * (MathF.PI / 180f);

    /// <summary>Turns a shape built along +Y to lie along −Z, the way a model faces.</summary>
    public static readonly Matrix4x4 YToForward = Matrix4x4.CreateRotationX(-MathF.PI / 2);

    /// <summary>
    /// A flat-shaded six-sided block from its eight corners, numbered by bits: 1 = +X side, 2 = +Y side,
    /// 4 = +Z side, so corner 0 is the −X, −Y, −Z one. The block must be convex-ish for its
    /// faces to face out. <paramref name="faceColor"/> picks each face's colour from its outward axis.
    /// </summary>
    public static void Block(MeshBuilder b, ReadOnlySpan<Vector3> c, Func<Vector3, Color> faceColor)
    {
        if (c.Length != 8) throw new ArgumentException("A block has eight corners.", nameof(c));
        Quad(b, c, 0, 4, 6, 2, -Vector3.UnitX, faceColor);
        Quad(b, c, 5, 1, 3, 7, Vector3.UnitX, faceColor);
        Quad(b, c, 0, 1, 5, 4, -Vector3.UnitY, faceColor);
        Quad(b, c, 6, 7, 3, 2, Vector3.UnitY, faceColor);
        Quad(b, c, 1, 0, 2, 3, -Vector3.UnitZ, faceColor);
        Quad(b, c, 4, 5, 7, 6, Vector3.UnitZ, faceColor);

        static void Quad(MeshBuilder b, ReadOnlySpan<Vector3> c, int i, int j, int k, int l, Vector3 axis, Func<Vector3, Color> faceColor) =>
            b.AddQuad(c[i], c[j], c[k], c[l], faceColor(axis));
    }

    /// <summary>
    /// The corners of a block along Z whose cross-section changes from one end to the other, for stocks,
    /// grips and magazines: each end is its Z, the Y of its middle, its width (X) and its height (Y), and the
    /// first end is the one with the smaller Z (else the block would come out inside out).
    /// </summary>
    public static Vector3[] Loft((float Z, float CentreY, float Width, float Height) first, (float Z, float CentreY, float Width, float Height) second)
    {
        if (!(first.Z < second.Z)) throw new ArgumentException("The first end of a loft must have the smaller Z.", nameof(second));
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var end = (i & 4) != 0 ? second : first;
            float x = ((i & 1) != 0 ? 0.5f : -0.5f) * end.Width;
            float y = end.CentreY + ((i & 2) != 0 ? 0.5f : -0.5f) * end.Height;
            corners[i] = new Vector3(x, y, end.Z);
        }
        return corners;
    }

    /// <summary>A unit icosahedron with every triangle cut into four, <paramref name="levels"/> times; corners on the unit sphere.</summary>
    public static (List<Vector3> Points, List<(int A, int B, int C)> Triangles) Icosphere(int levels)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var triangles = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < levels; level++)
        {
            var middles = new Dictionary<(int, int), int>();
            var finer = new List<(int, int, int)>(triangles.Count * 4);
            foreach (var (a, b, c) in triangles)
            {
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                finer.Add((a, ab, ca));
                finer.Add((b, bc, ab));
                finer.Add((c, ca, bc));
                finer.Add((ab, bc, ca));
            }
            triangles = finer;

            int Middle(int i, int j)
            {
                var key = i < j ? (i, j) : (j, i);
                if (!middles.TryGetValue(key, out int m))
                {
                    m = points.Count;
                    points.Add(Vector3.Normalize(points[i] + points[j]));
                    middles[key] = m;
                }
                return m;
            }
        }
        return (points, triangles);
    }

    /// <summary>
    /// A flat fan (a centre and a rim, counter-clockwise seen from <paramref name="normal"/>'s side) drawn
    /// from both sides, for thin effects that must show whichever way they are seen.
    /// </summary>
    public static void TwoSidedFan(MeshBuilder b, Vector3 centre, ReadOnlySpan<Vector3> rim, bool closed, Vector3 normal,
        Color centreColor, Func<int, Color> rimColor)
    {
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? normal : -normal;
            int c = b.AddVertex(centre, n, new Vector2(0.5f, 0.5f), centreColor);
            for (int i = 0; i < rim.Length; i++)
                b.AddVertex(rim[i], n, new Vector2((float)i / rim.Length, 0), rimColor(i));
            int last = closed ? rim.Length : rim.Length - 1;
            for (int i = 0; i < last; i++)
            {
                int p = c + 1 + i, q = c + 1 + (i + 1) % rim.Length;
                if (side == 0) b.AddTriangle(c, p, q);
                else b.AddTriangle(c, q, p);
            }
        }
    }
}
