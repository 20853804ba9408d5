/*
 * Copies library meshes into GPU buffers and owns the result until it is disposed. Get uploads a
 * mesh on first request and afterwards returns the stored handle, while UploadOwned makes a new
 * upload on each call and only lists it for release. Both go through Upload, which needs a working
 * graphics context.
 */
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Desktop.Window;

/// <summary>Library meshes uploaded to the GPU once each and drawn from there.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate uploads, and
    /// changing a mesh after its first Get does not refresh the GPU copy.
    /// </summary>
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Raylib_cs.Mesh> _owned = new();

    public int Count => _uploaded.Count;

    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>Uploads a mesh this cache does not key (merged scenery); it is freed with the cache or by <see cref="Free"/>.</summary>
    public Raylib_cs.Mesh UploadOwned(Mesh mesh)
    {
        var gpu = Upload(mesh);
        _owned.Add(gpu);
        return gpu;
    }

    /// <summary>
    /// Meant for handles from UploadOwned: the entry leaves the list so that Dispose does not
    /// unload it again.
    /// </summary>
    public void Free(Raylib_cs.Mesh gpu)
    {
        Raylib_cs.Raylib.UnloadMesh(gpu);
        _owned.RemoveAll(m => m.VaoId == gpu.VaoId);
    }

    private static Raylib_cs.Mesh Upload(Mesh m)
    {
        var gpu = new Raylib_cs.Mesh(m.Positions.Length, m.Indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var pos = gpu.VerticesAs<System.Numerics.Vector3>();
        var nor = gpu.NormalsAs<System.Numerics.Vector3>();
        var uv = gpu.TexCoordsAs<System.Numerics.Vector2>();
        var col = gpu.ColorsAs<Raylib_cs.Color>();
        var idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i < m.Positions.Length; i++)
        {
            pos[i] = m.Positions[i];
            nor[i] = m.Normals[i];
            uv[i] = m.TexCoords[i];
            var c = m.Colors[i];
            col[i] = new Raylib_cs.Color(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        }
        // The span holds three indices per whole triangle, so an index count that is not a
        // multiple of 3 makes this copy throw.
        m.Indices.AsSpan().CopyTo(idx);
        // Passed by ref because the upload writes the buffer ids into the struct; copies taken
        // earlier would lack them.
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// Out-of-range channels saturate: 1.2 becomes 306, then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) Raylib_cs.Raylib.UnloadMesh(gpu);
        foreach (var gpu in _owned) Raylib_cs.Raylib.UnloadMesh(gpu);
        _uploaded.Clear();
        _owned.Clear();
    }
}
