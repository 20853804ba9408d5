using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Platform.Physics;

/// <summary>
/// A collider in the shape of a library mesh, optionally scaled to a size. On a moving body it is the
/// mesh's convex hull (a point cloud); on static scenery it can follow every triangle.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh, by name in the mesh library.</summary>
    public Mesh? Mesh;

    /// <summary>Size to scale the mesh's bounds to; zero keeps the mesh's own size.</summary>
    [Content.Positive(OrZero = true)] public Vector3 Size;

    /// <summary>Static scenery uses the convex hull too unless this is turned off.</summary>
    public bool Convex = true;

    internal override bool SizeIsFinite => base.SizeIsFinite && IsFinite(Size);

    internal override void CreateShapes(Vector3 scale, bool convexOnly, List<RigidBodyShape> into)
    {
        var mesh = Mesh ?? throw new InvalidOperationException($"the mesh collider on '{Owner.Name}' has no mesh");
        var fit = Vector3.One;
        if (Size != Vector3.Zero)
        {
            var native = mesh.BoundsSize;
            fit = new Vector3(native.X > 1e-6f ? Size.X / native.X : 1, native.Y > 1e-6f ? Size.Y / native.Y : 1, native.Z > 1e-6f ? Size.Z / native.Z : 1);
        }
        var k = fit * scale;
        if (convexOnly || Convex)
        {
            // Flat-shaded meshes repeat each corner for every face; the hull needs each point once.
            var unique = new HashSet<Vector3>();
            foreach (var p in mesh.Positions) unique.Add(p * k);
            var cloud = new JVector[unique.Count];
            int n = 0;
            foreach (var p in unique) cloud[n++] = p;
            try { into.Add(new PointCloudShape(cloud)); }
            catch (InvalidOperationException)
            {
                throw new InvalidOperationException($"mesh '{mesh.Name}' is flat and cannot be a convex collider on '{Owner.Name}'; use a box");
            }
            return;
        }
        var points = new JVector[mesh.Positions.Length];
        for (int i = 0; i < points.Length; i++) points[i] = mesh.Positions[i] * k;
        var indices = new int[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = mesh.Indices[i];
        var triangles = new TriangleMesh(points, indices);
        into.AddRange(TriangleShape.CreateAllShapes(triangles));
    }
}
