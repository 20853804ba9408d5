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

    internal override (Vector4 Numbers, object? Source) ShapeFields => (new Vector4(Size, Convex ? 1 : 0), Mesh);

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
            // Flat-shaded meshes repeat each corner for every face; the hull needs each point once, kept
            // in the mesh's own order so every run builds the same hull.
            var unique = new HashSet<Vector3>();
            var corners = new List<Vector3>();
            foreach (var p in mesh.Positions)
                if (unique.Add(p * k)) corners.Add(p * k);
            var cloud = HullPoints(corners);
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

    /// <summary>Most points a moving hull keeps: every contact test walks them all.</summary>
    internal const int MaxHullPoints = 48;

    private static readonly Vector3[] HullDirections = MakeHullDirections();

    /// <summary>
    /// A round prop's mesh has hundreds of points (a bottle 274); the hull keeps only the point farthest
    /// out along each of <see cref="MaxHullPoints"/> fixed directions, the six axes among them, so it
    /// keeps the mesh's extent and nearly its shape at a fraction of the cost.
    /// </summary>
    internal static JVector[] HullPoints(List<Vector3> points)
    {
        if (points.Count <= MaxHullPoints)
        {
            var all = new JVector[points.Count];
            for (int i = 0; i < all.Length; i++) all[i] = points[i];
            return all;
        }
        var keep = new SortedSet<int>();
        foreach (var d in HullDirections)
        {
            int best = 0;
            float far = float.MinValue;
            for (int i = 0; i < points.Count; i++)
            {
                float along = Vector3.Dot(points[i], d);
                if (along > far)
                {
                    far = along;
                    best = i;
                }
            }
            keep.Add(best);
        }
        var cloud = new JVector[keep.Count];
        int n = 0;
        foreach (int i in keep) cloud[n++] = points[i];
        return cloud;
    }

    private static Vector3[] MakeHullDirections()
    {
        var dirs = new Vector3[MaxHullPoints];
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        axes.CopyTo(dirs, 0);
        // The rest spread evenly over the sphere (a golden-angle spiral).
        int rest = MaxHullPoints - axes.Length;
        for (int i = 0; i < rest; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / rest;
            float r = MathF.Sqrt(1 - y * y);
            float a = i * MathF.PI * (3 - MathF.Sqrt(5));
            dirs[axes.Length + i] = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
        }
        return dirs;
    }
}
