using System.Globalization;
using System.Numerics;

namespace ShootingRange.Platform.Meshes;

/// <summary>
/// A triangle mesh as plain data, shared by the renderer and the physics and never changed once built.
/// </summary>
/// <remarks>
/// Right-handed, Y up, a model faces −Z; front faces wind counter-clockwise seen from outside.
/// The arrays are handed out as they are, so that uploading or building a collider copies nothing:
/// treat them as read-only, since one mesh may be drawn by many objects at once.
/// </remarks>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have: its indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    // How far a normal's length may stray from 1 before it is refused; generous enough for floats
    // that went through a transform, tight enough to catch one nobody normalised.
    private const float UnitTolerance = 1e-3f;

    /// <summary>Builds a mesh from copies of the arrays, checking that they fit together.</summary>
    /// <exception cref="ArgumentException">The arrays disagree in length, an index is out of range, a
    /// normal is not of unit length, a position is not finite, or there are too many vertices.</exception>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] texCoords, Color[] colors, ushort[] indices)
        : this(name, positions, normals, texCoords, colors, indices, copy: true)
    {
    }

    // Without a copy the mesh takes the arrays as they are: the builder hands over arrays nobody else holds.
    internal Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] texCoords, Color[] colors, ushort[] indices, bool copy)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(texCoords);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A mesh needs a name.", nameof(name));
        Name = name;
        Positions = copy ? (Vector3[])positions.Clone() : positions;
        Normals = copy ? (Vector3[])normals.Clone() : normals;
        TexCoords = copy ? (Vector2[])texCoords.Clone() : texCoords;
        Colors = copy ? (Color[])colors.Clone() : colors;
        Indices = copy ? (ushort[])indices.Clone() : indices;
        (BoundsMin, BoundsMax) = Validate();
    }

    /// <summary>What the mesh is called, for logs and error messages.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in the mesh's own space, in metres.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Unit vertex normals, one per position.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Texture coordinates, one per position.</summary>
    public Vector2[] TexCoords { get; }

    /// <summary>Vertex colours, one per position, multiplied by the material colour when drawn.</summary>
    public Color[] Colors { get; }

    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public ushort[] Indices { get; }

    /// <summary>The smallest corner of the box around every position.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>The largest corner of the box around every position.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The size of the box around every position.</summary>
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>The middle of the box around every position.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>How many vertices the mesh has.</summary>
    public int VertexCount => Positions.Length;

    /// <summary>How many triangles the mesh has.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A copy scaled about the mesh's origin so that its bounds have the given size (this mesh itself when it
    /// already has it); the origin stays where it was, so a model standing on its origin still stands on it.
    /// An axis the mesh is flat along (a plane's Y) stays flat whatever size is asked for it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A size the mesh is not flat along is not positive and finite.</exception>
    public Mesh Scaled(Vector3 size)
    {
        var extent = BoundsSize;
        var factor = new Vector3(
            AxisFactor(extent.X, size.X, "X"),
            AxisFactor(extent.Y, size.Y, "Y"),
            AxisFactor(extent.Z, size.Z, "Z"));
        return factor == Vector3.One ? this : Transformed(Matrix4x4.CreateScale(factor));
    }

    /// <summary>A copy scaled about the origin by the same factor along every axis (this mesh itself for 1).</summary>
    public Mesh Scaled(float factor)
    {
        if (!(factor > 0) || !float.IsFinite(factor))
            throw new ArgumentOutOfRangeException(nameof(factor), factor, "A scale factor must be positive and finite.");
        return factor == 1 ? this : Transformed(Matrix4x4.CreateScale(factor));
    }

    /// <summary>A copy moved, turned and scaled by an affine transform; a mirroring one keeps faces outward.</summary>
    public Mesh Transformed(Matrix4x4 transform)
    {
        var builder = new MeshBuilder(VertexCount, Indices.Length);
        builder.Append(this, transform);
        return builder.Build(Name);
    }

    /// <summary>A copy whose vertex colours are multiplied by <paramref name="tint"/>.</summary>
    public Mesh Tinted(Color tint)
    {
        var colors = new Color[Colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = Colors[i];
            colors[i] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
        return new Mesh(Name, Positions, Normals, TexCoords, colors, Indices, copy: false);
    }

    /// <summary>
    /// The positions with exact repeats removed, in order of first appearance: the point cloud for a
    /// convex collider, since hard edges repeat a corner once for every face that meets there.
    /// </summary>
    public Vector3[] DistinctPositions()
    {
        var seen = new HashSet<Vector3>(Positions.Length);
        var result = new List<Vector3>(Positions.Length);
        foreach (var p in Positions)
            if (seen.Add(p)) result.Add(p);
        return result.ToArray();
    }

    /// <summary>The same data under another name (the library names the shapes it keeps).</summary>
    internal Mesh Renamed(string name) => name == Name ? this : new(name, Positions, Normals, TexCoords, Colors, Indices, copy: false);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)");

    private float AxisFactor(float extent, float size, string axis)
    {
        if (extent == 0) return 1;
        if (!(size > 0) || !float.IsFinite(size))
            throw new ArgumentOutOfRangeException(nameof(size), size,
                $"Mesh '{Name}' can only be scaled to a positive, finite size; {axis} was {size.ToString(CultureInfo.InvariantCulture)}.");
        return size / extent;
    }

    private (Vector3 Min, Vector3 Max) Validate()
    {
        int n = Positions.Length;
        if (n > MaxVertices)
            throw new ArgumentException(Say($"Mesh '{Name}' has {n:N0} vertices; 16-bit indices reach at most {MaxVertices:N0}."), "positions");
        CheckLength(Normals.Length, "normals");
        CheckLength(TexCoords.Length, "texCoords");
        CheckLength(Colors.Length, "colors");
        if (Indices.Length == 0)
            throw new ArgumentException(Say($"Mesh '{Name}' has no triangles."), "indices");
        if (Indices.Length % 3 != 0)
            throw new ArgumentException(Say($"Mesh '{Name}' has {Indices.Length} indices, which is not a whole number of triangles."), "indices");

        for (int i = 0; i < Indices.Length; i++)
        {
            if (Indices[i] >= n)
                throw new ArgumentException(Say($"Mesh '{Name}': index {i} is {Indices[i]}, past the last of its {n} vertices."), "indices");
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            var p = Positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException(Say($"Mesh '{Name}': position {i} is {p}, which is not finite."), "positions");
            float length = Normals[i].Length();
            if (!(MathF.Abs(length - 1) <= UnitTolerance))
                throw new ArgumentException(Say($"Mesh '{Name}': normal {i} is {Normals[i]}, of length {length}, not 1."), "normals");
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);

        void CheckLength(int length, string what)
        {
            if (length != n)
                throw new ArgumentException(Say($"Mesh '{Name}' has {n} positions but {length} {what}; every vertex needs one of each."), what);
        }
    }

    private static string Say(FormattableString message) => message.ToString(CultureInfo.InvariantCulture);
}
