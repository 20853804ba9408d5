using System.Numerics;

namespace ShootingRange.Platform.Rendering;

/// <summary>
/// The six planes bounding what a camera sees, taken from its view-projection matrix (row vectors, as
/// System.Numerics builds them); each plane's normal points inwards.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var col4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var col1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var col2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var col3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        _left = Make(col4 + col1);
        _right = Make(col4 - col1);
        _bottom = Make(col4 + col2);
        _top = Make(col4 - col2);
        // Clip depth runs from 0 to 1 in System.Numerics projections.
        _near = Make(col3);
        _far = Make(col4 - col3);

        static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>The frustum of a perspective camera at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public static Frustum Perspective(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far) =>
        new(ViewProjection(eye, forward, up, fieldOfViewDegrees, aspect, near, far));

    /// <summary>The view-projection of a perspective camera (row vectors, clip depth 0 to 1 as System.Numerics makes it).</summary>
    public static Matrix4x4 ViewProjection(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far) =>
        Matrix4x4.CreateLookAt(eye, eye + forward, up) * Matrix4x4.CreatePerspectiveFieldOfView(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);

    /// <summary>Whether any of a sphere may be in view (a sphere just outside a corner can still pass).</summary>
    public bool MayContain(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
        && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;
}
