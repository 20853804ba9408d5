using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Rendering;

/// <summary>The eye the scene is drawn from: the first enabled, active camera of the scene.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees; a scope narrows it.</summary>
    public float FieldOfView = 65f;

    public float Near = 0.05f;

    public float Far = 400f;

    /// <summary>A ray from the eye through a point of the window (pixels, top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 point, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = (2 * point.X / MathF.Max(1, screenSize.X) - 1) * tan * aspect;
        float y = (1 - 2 * point.Y / MathF.Max(1, screenSize.Y)) * tan;
        var t = Transform;
        var dir = Vector3.Normalize(t.TransformDirection(new Vector3(x, y, -1)));
        return (t.Position, dir);
    }

    /// <summary>The camera that draws the scene, or null.</summary>
    public static Camera? Find(Host host)
    {
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = Search(roots[i]);
            if (c is not null) return c;
        }
        return null;

        static Camera? Search(SceneObject o)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
            if (o.GetComponent<Camera>() is { Enabled: true } cam) return cam;
            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                var c = Search(o.Transform.GetChild(i).Owner);
                if (c is not null) return c;
            }
            return null;
        }
    }
}
