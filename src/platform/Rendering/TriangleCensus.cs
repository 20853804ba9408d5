using System.Numerics;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Platform.Rendering;

/// <summary>
/// Counts, for one frame's draws, the triangles sent, those facing the camera inside the view, and how many
/// of those cover less than a pixel of screen: a software rasteriser pays for those as for big ones, so
/// their share says whether far things are drawn too finely. Worked out on the CPU from the meshes.
/// </summary>
public sealed class TriangleCensus
{
    private readonly Matrix4x4 _viewProjection;
    private readonly Vector3 _eye;
    private readonly float _halfWidth, _halfHeight;

    /// <param name="viewProjection">Row-vector view-projection, as <see cref="Frustum.ViewProjection"/> makes it.</param>
    /// <param name="eye">The camera's position, for which side a triangle faces.</param>
    /// <param name="width">Pixels across the picture the scene is drawn into.</param>
    /// <param name="height">Pixels down it.</param>
    public TriangleCensus(Matrix4x4 viewProjection, Vector3 eye, int width, int height)
    {
        _viewProjection = viewProjection;
        _eye = eye;
        _halfWidth = width * 0.5f;
        _halfHeight = height * 0.5f;
    }

    public long Sent { get; private set; }
    public long FacingInView { get; private set; }
    public long UnderOnePixel { get; private set; }

    /// <summary>Of the triangles facing the camera in view, the fraction under one square pixel (0 with none).</summary>
    public double UnderOnePixelShare => FacingInView == 0 ? 0 : (double)UnderOnePixel / FacingInView;

    /// <summary>Counts one draw of a mesh with this model matrix (row vectors, mesh space to world).</summary>
    /// <returns>How many of its triangles were under one pixel.</returns>
    public int Add(Mesh mesh, in Matrix4x4 model)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var toClip = model * _viewProjection;
        int under = 0;
        Sent += indices.Length / 3;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            // Front faces wind counter-clockwise seen from outside; backface culling drops the rest.
            var wa = Vector3.Transform(a, model);
            var normal = Vector3.Cross(Vector3.Transform(b, model) - wa, Vector3.Transform(c, model) - wa);
            if (Vector3.Dot(normal, _eye - wa) <= 0) continue;
            var ca = Vector4.Transform(a, toClip);
            var cb = Vector4.Transform(b, toClip);
            var cc = Vector4.Transform(c, toClip);
            if (Outside(ca, cb, cc)) continue;
            FacingInView++;
            // One that reaches behind the eye is clipped to something near and large.
            if (ca.W <= 0 || cb.W <= 0 || cc.W <= 0) continue;
            var pa = Pixel(ca);
            var pb = Pixel(cb);
            var pc = Pixel(cc);
            float area = 0.5f * MathF.Abs((pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y));
            if (area < 1f) under++;
        }
        UnderOnePixel += under;
        return under;
    }

    private Vector2 Pixel(Vector4 clip) => new(clip.X / clip.W * _halfWidth, clip.Y / clip.W * _halfHeight);

    // Wholly beyond one plane of the view; one that only crosses a corner of it may still be counted as in.
    private static bool Outside(Vector4 a, Vector4 b, Vector4 c) =>
        (a.X < -a.W && b.X < -b.W && c.X < -c.W) || (a.X > a.W && b.X > b.W && c.X > c.W)
        || (a.Y < -a.W && b.Y < -b.W && c.Y < -c.W) || (a.Y > a.W && b.Y > b.W && c.Y > c.W)
        || (a.Z < 0 && b.Z < 0 && c.Z < 0) || (a.Z > a.W && b.Z > b.W && c.Z > c.W);
}
