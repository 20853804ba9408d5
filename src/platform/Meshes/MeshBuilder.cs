using System.Numerics;
using System.Runtime.InteropServices;

namespace ShootingRange.Platform.Meshes;

/// <summary>
/// Collects vertices and triangles, and whole meshes under a transform, into one new <see cref="Mesh"/>.
/// </summary>
/// <remarks>
/// Models are put together from primitives this way, and the renderer merges static scenery that shares
/// a material the same way, so appending copies straight into the builder's storage.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Vector2> _texCoords;
    private readonly List<Color> _colors;
    private readonly List<ushort> _indices;

    public MeshBuilder() : this(64, 192)
    {
    }

    /// <summary>A builder with room for this many vertices and indices before it grows.</summary>
    public MeshBuilder(int vertexCapacity, int indexCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCapacity);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCapacity);
        vertexCapacity = Math.Min(vertexCapacity, Mesh.MaxVertices);
        _positions = new(vertexCapacity);
        _normals = new(vertexCapacity);
        _texCoords = new(vertexCapacity);
        _colors = new(vertexCapacity);
        _indices = new(indexCapacity);
    }

    /// <summary>How many vertices have been added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>How many triangles have been added so far.</summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds one vertex and returns its index; the normal is normalised here.</summary>
    /// <exception cref="ArgumentException">The normal is zero or not finite.</exception>
    /// <exception cref="InvalidOperationException">The builder already holds <see cref="Mesh.MaxVertices"/> vertices.</exception>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord, Color color)
    {
        Reserve(1);
        float length = normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
            throw new ArgumentException($"A vertex normal must be a direction, not {normal}.", nameof(normal));
        _positions.Add(position);
        _normals.Add(normal / length);
        _texCoords.Add(texCoord);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of vertices already added, counter-clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        CheckIndex(a, nameof(a));
        CheckIndex(b, nameof(b));
        CheckIndex(c, nameof(c));
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Adds a flat-shaded triangle with vertices of its own, its normal taken from its winding.</summary>
    /// <exception cref="ArgumentException">The three corners lie in a line.</exception>
    public void AddFacet(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (!(normal.LengthSquared() > 0))
            throw new ArgumentException("A facet's corners must not lie in a line.", nameof(c));
        normal = Vector3.Normalize(normal);
        Reserve(3);
        int i = AddVertex(a, normal, new Vector2(0, 0), color);
        AddVertex(b, normal, new Vector2(1, 0), color);
        AddVertex(c, normal, new Vector2(0, 1), color);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// Adds a flat-shaded quad a-b-c-d, counter-clockwise seen from its front, as two triangles; a quad that
    /// is not quite planar gets a crease along a-c, each half with its own true normal.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        if (!(n1.LengthSquared() > 0) || !(n2.LengthSquared() > 0))
            throw new ArgumentException("A quad's corners must not lie in a line.", nameof(d));
        Reserve(4);
        n1 = Vector3.Normalize(n1);
        n2 = Vector3.Normalize(n2);
        if (Vector3.Dot(n1, n2) > 0.9999f)
        {
            // Planar: share the diagonal, four vertices instead of six.
            var n = Vector3.Normalize(n1 + n2);
            int i = AddVertex(a, n, new Vector2(0, 0), color);
            AddVertex(b, n, new Vector2(1, 0), color);
            AddVertex(c, n, new Vector2(1, 1), color);
            AddVertex(d, n, new Vector2(0, 1), color);
            AddTriangle(i, i + 1, i + 2);
            AddTriangle(i, i + 2, i + 3);
        }
        else
        {
            AddFacet(a, b, c, color);
            AddFacet(a, c, d, color);
        }
    }

    /// <summary>Appends a mesh as it is.</summary>
    public void Append(Mesh mesh) => Append(mesh, Matrix4x4.Identity);

    /// <summary>Appends a mesh under an affine transform, keeping its vertex colours.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int start = AppendGeometry(mesh, transform);
        mesh.Colors.AsSpan().CopyTo(CollectionsMarshal.AsSpan(_colors)[start..]);
    }

    /// <summary>Appends a mesh under an affine transform, every vertex in one colour.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int start = AppendGeometry(mesh, transform);
        CollectionsMarshal.AsSpan(_colors).Slice(start, mesh.VertexCount).Fill(color);
    }

    /// <summary>
    /// Appends a mesh under an affine transform, colouring each vertex by <paramref name="paint"/>, which is
    /// given the vertex's position and normal in the appended mesh's own space.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Func<Vector3, Vector3, Color> paint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(paint);
        int start = AppendGeometry(mesh, transform);
        var colors = CollectionsMarshal.AsSpan(_colors).Slice(start, mesh.VertexCount);
        for (int i = 0; i < colors.Length; i++) colors[i] = paint(mesh.Positions[i], mesh.Normals[i]);
    }

    /// <summary>A mesh of everything added so far; the builder keeps its contents and may go on.</summary>
    /// <exception cref="ArgumentException">No triangles have been added yet.</exception>
    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _texCoords.ToArray(), _colors.ToArray(), _indices.ToArray(), copy: false);

    /// <summary>Empties the builder, keeping its storage for the next mesh.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _texCoords.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    // Copies positions, normals, texture coordinates and indices and leaves room for the colours;
    // returns the index of the first new vertex.
    private int AppendGeometry(Mesh mesh, Matrix4x4 transform)
    {
        if (transform.M14 != 0 || transform.M24 != 0 || transform.M34 != 0 || transform.M44 != 1)
            throw new ArgumentException("Meshes can only be appended under an affine transform.", nameof(transform));
        // Normals go through the inverse transpose, which keeps them perpendicular to the surface
        // under non-uniform scale and shear.
        if (!Matrix4x4.Invert(transform, out var inverse))
            throw new ArgumentException($"The transform flattens mesh '{mesh.Name}' (it cannot be inverted).", nameof(transform));
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns the surface inside out; swapping two corners of every triangle turns it back.
        bool mirrored = transform.GetDeterminant() < 0;
        bool identity = transform.IsIdentity;

        int start = _positions.Count;
        int count = mesh.VertexCount;
        Reserve(count);
        int end = start + count;
        CollectionsMarshal.SetCount(_positions, end);
        CollectionsMarshal.SetCount(_normals, end);
        CollectionsMarshal.SetCount(_texCoords, end);
        CollectionsMarshal.SetCount(_colors, end);
        var positions = CollectionsMarshal.AsSpan(_positions)[start..];
        var normals = CollectionsMarshal.AsSpan(_normals)[start..];
        if (identity)
        {
            mesh.Positions.AsSpan().CopyTo(positions);
            mesh.Normals.AsSpan().CopyTo(normals);
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                positions[i] = Vector3.Transform(mesh.Positions[i], transform);
                normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
            }
        }
        mesh.TexCoords.AsSpan().CopyTo(CollectionsMarshal.AsSpan(_texCoords)[start..]);

        int first = _indices.Count;
        var source = mesh.Indices;
        CollectionsMarshal.SetCount(_indices, first + source.Length);
        var indices = CollectionsMarshal.AsSpan(_indices)[first..];
        for (int t = 0; t < source.Length; t += 3)
        {
            indices[t] = (ushort)(source[t] + start);
            indices[t + 1] = (ushort)(source[mirrored ? t + 2 : t + 1] + start);
            indices[t + 2] = (ushort)(source[mirrored ? t + 1 : t + 2] + start);
        }
        return start;
    }

    private void Reserve(int more)
    {
        if (_positions.Count + more > Mesh.MaxVertices)
            throw new InvalidOperationException(
                $"A mesh holds at most {Mesh.MaxVertices:N0} vertices (16-bit indices); this one would have {_positions.Count + more:N0}. Split it into several meshes.");
    }

    private void CheckIndex(int index, string name)
    {
        if ((uint)index >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(name, index, $"The builder holds {_positions.Count} vertices.");
    }
}
