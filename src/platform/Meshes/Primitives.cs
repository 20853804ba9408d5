using System.Numerics;

namespace ShootingRange.Platform.Meshes;

/// <summary>
/// Basic shapes in white, in metres: centred on the origin, except the cone, which stands on its base, and a
/// lathe, which keeps its profile's heights.
/// </summary>
/// <remarks>
/// Hard edges (a box's, a cylinder's rims) have a vertex per face so they light flat; round surfaces share
/// vertices and normals so they light smooth. Round shapes keep a seam of repeated vertices so their texture
/// coordinates wrap cleanly.
/// </remarks>
public static class Primitives
{
    /// <summary>Profile corners sharper than this many degrees become hard edges in <see cref="Lathe"/>.</summary>
    public const float DefaultCreaseDegrees = 30f;

    /// <summary>A box of the given size, one flat face per side.</summary>
    public static Mesh Box(Vector3 size)
    {
        Positive(size.X, "size.X");
        Positive(size.Y, "size.Y");
        Positive(size.Z, "size.Z");
        var h = size * 0.5f;
        var b = new MeshBuilder(24, 36);
        // Each face: outward normal n and in-plane axes u, v with u × v = n, so u then v runs counter-clockwise.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("box");

        static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i = b.AddVertex(c - du - dv, n, new Vector2(0, 1), Color.White);
            b.AddVertex(c + du - dv, n, new Vector2(1, 1), Color.White);
            b.AddVertex(c + du + dv, n, new Vector2(1, 0), Color.White);
            b.AddVertex(c - du + dv, n, new Vector2(0, 0), Color.White);
            b.AddTriangle(i, i + 1, i + 2);
            b.AddTriangle(i, i + 2, i + 3);
        }
    }

    /// <summary>A one-sided rectangle in the XZ plane facing +Y: <paramref name="width"/> along X, <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width, float depth) => Grid(width, depth, 1, 1);

    /// <summary>
    /// A one-sided rectangle in the XZ plane facing +Y, cut into <paramref name="columns"/> × <paramref name="rows"/>
    /// cells so vertex colours can vary across it.
    /// </summary>
    public static Mesh Grid(float width, float depth, int columns, int rows)
    {
        Positive(width, nameof(width));
        Positive(depth, nameof(depth));
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        var b = new MeshBuilder((columns + 1) * (rows + 1), columns * rows * 6);
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                float u = (float)c / columns, v = (float)r / rows;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, 1 - v), Color.White);
            }
        }
        // Rows run from +Z to −Z, so the cell corners (c, r), (c+1, r), (c+1, r+1) turn counter-clockwise seen from above.
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int i = r * (columns + 1) + c;
                int above = i + columns + 1;
                b.AddTriangle(i, i + 1, above + 1);
                b.AddTriangle(i, above + 1, above);
            }
        }
        return b.Build(rows == 1 && columns == 1 ? "plane" : "grid");
    }

    /// <summary>A one-sided flat disc in the XZ plane facing +Y.</summary>
    public static Mesh Disc(float radius, int segments)
    {
        Positive(radius, nameof(radius));
        Segments(segments, nameof(segments));
        var b = new MeshBuilder(segments + 1, segments * 3);
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
        for (int j = 0; j < segments; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / segments);
            b.AddVertex(new Vector3(radius * s, 0, radius * c), Vector3.UnitY, new Vector2(0.5f + 0.5f * s, 0.5f - 0.5f * c), Color.White);
        }
        for (int j = 0; j < segments; j++)
            b.AddTriangle(centre, 1 + j, 1 + (j + 1) % segments);
        return b.Build("disc");
    }

    /// <summary>A closed cylinder along Y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        float h = height * 0.5f;
        return Revolve([new(0, -h), new(radius, -h), new(radius, h), new(0, h)], default, segments, DefaultCreaseDegrees, "cylinder");
    }

    /// <summary>A closed cone along Y standing on its base: the base is centred on the origin, the tip at +<paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        return Revolve([new(0, 0), new(radius, 0), new(0, height)], default, segments, DefaultCreaseDegrees, "cone");
    }

    /// <summary>A sphere centred on the origin, in <paramref name="rings"/> bands from pole to pole and <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius, int rings, int segments)
    {
        Positive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        Segments(segments, nameof(segments));
        var profile = new Vector2[rings + 1];
        var normals = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            var (s, c) = MathF.SinCos(MathF.PI * i / rings);
            if (i == 0 || i == rings) s = 0;
            normals[i] = new Vector2(s, -c);
            profile[i] = normals[i] * radius;
        }
        return Revolve(profile, normals, segments, DefaultCreaseDegrees, "sphere");
    }

    /// <summary>
    /// A capsule along Y centred on the origin; <paramref name="height"/> is the whole height, caps included,
    /// so it must be at least twice the radius (exactly twice makes a sphere).
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        Segments(segments, nameof(segments));
        if (height < 2 * radius)
            throw new ArgumentOutOfRangeException(nameof(height), height,
                $"A capsule's height includes both caps, so it must be at least twice its radius ({2 * radius}).");
        int cap = Math.Max(2, segments / 4);
        float half = height * 0.5f - radius;
        var profile = new List<Vector2>(2 * cap + 2);
        var normals = new List<Vector2>(2 * cap + 2);
        for (int i = 0; i <= cap; i++) Add(MathF.PI * 0.5f * i / cap, -half, i);
        for (int i = half > 0 ? 0 : 1; i <= cap; i++) Add(MathF.PI * 0.5f * (1 + (float)i / cap), half, cap + i);
        return Revolve(profile.ToArray(), normals.ToArray(), segments, DefaultCreaseDegrees, "capsule");

        void Add(float angle, float centre, int step)
        {
            var (s, c) = MathF.SinCos(angle);
            if (step == 0 || step == 2 * cap) s = 0;
            if (step == cap) (s, c) = (1, 0);
            var n = new Vector2(s, -c);
            normals.Add(n);
            profile.Add(new Vector2(n.X * radius, centre + n.Y * radius));
        }
    }

    /// <summary>
    /// A ring lying in the XZ plane around the Y axis, centred on the origin: <paramref name="majorRadius"/>
    /// to the middle of the tube, <paramref name="minorRadius"/> the tube's own radius.
    /// </summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments, int minorSegments)
    {
        Positive(majorRadius, nameof(majorRadius));
        Positive(minorRadius, nameof(minorRadius));
        Segments(majorSegments, nameof(majorSegments));
        Segments(minorSegments, nameof(minorSegments));
        if (minorRadius >= majorRadius)
            throw new ArgumentOutOfRangeException(nameof(minorRadius), minorRadius, "A torus's tube must be thinner than the ring is wide.");
        var b = new MeshBuilder((majorSegments + 1) * (minorSegments + 1), majorSegments * minorSegments * 6);
        for (int i = 0; i <= majorSegments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * (i % majorSegments) / majorSegments);
            var outward = new Vector3(s, 0, c);
            for (int j = 0; j <= minorSegments; j++)
            {
                var (ts, tc) = MathF.SinCos(MathF.Tau * (j % minorSegments) / minorSegments);
                var n = outward * tc + Vector3.UnitY * ts;
                b.AddVertex(outward * majorRadius + n * minorRadius, n,
                    new Vector2((float)i / majorSegments, (float)j / minorSegments), Color.White);
            }
        }
        int stride = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
        {
            for (int j = 0; j < minorSegments; j++)
            {
                int a = i * stride + j, next = a + stride;
                b.AddTriangle(a, next, next + 1);
                b.AddTriangle(a, next + 1, a + 1);
            }
        }
        return b.Build("torus");
    }

    /// <summary>
    /// A surface of revolution about the Y axis. Each profile point is (distance from the axis, height), listed
    /// from the bottom up with the outside on the right-hand side of the direction of travel (out along the
    /// bottom, up the side, in along the top); a point on the axis closes the shape there. Corners sharper than
    /// <paramref name="creaseDegrees"/> become hard edges, gentler ones are smoothed.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments, float creaseDegrees = DefaultCreaseDegrees) =>
        Revolve(profile, default, segments, creaseDegrees, "lathe");

    // With profile normals given (a sphere's, a capsule's), every point is smooth with exactly that normal.
    private static Mesh Revolve(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> normals, int segments, float creaseDegrees, string name)
    {
        Segments(segments, nameof(segments));
        int n = profile.Length;
        if (n < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        if (!(creaseDegrees >= 0)) throw new ArgumentOutOfRangeException(nameof(creaseDegrees), creaseDegrees, "A crease angle cannot be negative.");
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < 0)
                throw new ArgumentException($"Lathe profile point {i} is {p}: it needs a finite height and a distance from the axis of zero or more.", nameof(profile));
            if (i > 0 && p == profile[i - 1])
                throw new ArgumentException($"Lathe profile points {i - 1} and {i} are the same.", nameof(profile));
        }

        // The outward normal of each profile edge: its direction turned a quarter clockwise.
        var edgeNormals = new Vector2[n - 1];
        var along = new float[n];
        for (int k = 0; k < n - 1; k++)
        {
            var d = profile[k + 1] - profile[k];
            edgeNormals[k] = Vector2.Normalize(new Vector2(d.Y, -d.X));
            along[k + 1] = along[k] + d.Length();
        }
        float total = along[n - 1];
        float creaseCos = MathF.Cos(creaseDegrees * MathF.PI / 180f);

        var b = new MeshBuilder(n * 2 * (segments + 1), (n - 1) * segments * 6);
        var rowBelow = new int[n];
        var rowAbove = new int[n];
        for (int i = 0; i < n; i++)
        {
            float v = along[i] / total;
            Vector2 below, above;
            if (!normals.IsEmpty)
            {
                below = above = Vector2.Normalize(normals[i]);
            }
            else
            {
                below = i > 0 ? edgeNormals[i - 1] : edgeNormals[0];
                above = i < n - 1 ? edgeNormals[i] : edgeNormals[n - 2];
                if (i > 0 && i < n - 1 && Vector2.Dot(below, above) >= creaseCos)
                    below = above = Vector2.Normalize(below + above);
            }
            rowBelow[i] = i > 0 ? AddRow(b, profile[i], below, v, segments) : -1;
            rowAbove[i] = i == n - 1 ? -1 : i > 0 && below == above ? rowBelow[i] : AddRow(b, profile[i], above, v, segments);
        }

        for (int k = 0; k < n - 1; k++)
        {
            bool poleA = profile[k].X == 0, poleB = profile[k + 1].X == 0;
            if (poleA && poleB) continue;
            int ra = rowAbove[k], rb = rowBelow[k + 1];
            for (int j = 0; j < segments; j++)
            {
                if (poleA) b.AddTriangle(ra + j, rb + j + 1, rb + j);
                else if (poleB) b.AddTriangle(ra + j, ra + j + 1, rb + j);
                else
                {
                    b.AddTriangle(ra + j, ra + j + 1, rb + j + 1);
                    b.AddTriangle(ra + j, rb + j + 1, rb + j);
                }
            }
        }
        return b.Build(name);

        // A ring of vertices at one profile point: segments + 1 around (the last repeats the first for the
        // texture seam), or on the axis one per slice, each with the normal of its own slice.
        static int AddRow(MeshBuilder b, Vector2 point, Vector2 normal, float v, int segments)
        {
            bool pole = point.X == 0;
            int count = pole ? segments : segments + 1;
            int start = b.VertexCount;
            for (int j = 0; j < count; j++)
            {
                float u = pole ? (j + 0.5f) / segments : (float)j / segments;
                var (s, c) = MathF.SinCos(MathF.Tau * (pole ? u : (float)(j % segments) / segments));
                b.AddVertex(new Vector3(point.X * s, point.Y, point.X * c), new Vector3(normal.X * s, normal.Y, normal.X * c),
                    new Vector2(u, 1 - v), Color.White);
            }
            return start;
        }
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be positive and finite.");
    }

    private static void Segments(int value, string name)
    {
        if (value < 3) throw new ArgumentOutOfRangeException(name, value, "A round shape needs at least 3 segments.");
    }
}
