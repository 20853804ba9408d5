using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Store;

/// <summary>
/// Keeps the store's turning gun inside its frame: the preview (a child of the camera) is placed on the line
/// of sight through the frame's middle, as far off as makes the gun, however it turns, fit the frame. The
/// frame is laid out like any element, so the gun stays clear of the figures and buttons around it at any
/// window size.
/// </summary>
public sealed class GunFrame : Component
{
    /// <summary>The object that holds the guns on show, a child of the camera.</summary>
    public SceneObject? preview;

    /// <summary>The share of the frame's height (or width) the gun may fill.</summary>
    public float fill = 0.9f;

    protected override void OnUpdate()
    {
        if (preview is null || !preview.ActiveInHierarchy || !Owner.ActiveInHierarchy) return;
        if (preview.Parent?.GetComponent<Camera>() is not { } camera) return;
        var items = Host.Ui.Items;
        UiBox frame = default;
        bool found = false;
        for (int i = 0; i < items.Count && !found; i++)
            if (items[i].Object == Owner) (frame, found) = (items[i].Box, true);
        var screen = Host.Input.ScreenSize;
        if (!found || frame.Size.X < 1 || frame.Size.Y < 1 || screen.Y < 1) return;
        if (!Matrix4x4.Invert(preview.Transform.LocalToWorld, out var toPreview)) return;
        // The gun turns about the preview's upright axis: across, it may reach as far as its farthest corner
        // from that axis; up and down, as far as its highest or lowest.
        var reach = Reach(preview, toPreview);
        if (reach.X <= 0) return;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = screen.X / screen.Y;
        // A point x across and z nearer than the middle, at distance d, lands x H / (2 (d - z) tan) pixels from
        // the middle. Across, the turning circle's edges (seen from d) must fit the frame's half width; up and
        // down, the highest point at its nearest must fit the half height.
        float across = frame.Size.X * fill * tan / screen.Y, upright = frame.Size.Y * fill * tan / screen.Y;
        float d = MathF.Max(reach.X * MathF.Sqrt(1 + 1 / (across * across)), reach.X + reach.Y / upright);
        var c = frame.Center;
        var dir = new Vector3((2 * c.X / screen.X - 1) * tan * aspect, (1 - 2 * c.Y / screen.Y) * tan, -1);
        preview.Transform.LocalPosition = dir * d;
    }

    // The farthest any corner of a shown mesh under the preview lies from its upright axis (x) and from its
    // level (y), in the preview's own units.
    private static Vector2 Reach(SceneObject o, Matrix4x4 toPreview)
    {
        if (!o.ActiveInHierarchy) return Vector2.Zero;
        var reach = Vector2.Zero;
        if (o.GetComponent<MeshRenderer>() is { Enabled: true, SizedMesh: { } mesh })
        {
            var m = o.Transform.LocalToWorld * toPreview;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (k & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (k & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, m);
                reach = Vector2.Max(reach, new Vector2(MathF.Sqrt(p.X * p.X + p.Z * p.Z), MathF.Abs(p.Y)));
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) reach = Vector2.Max(reach, Reach(o.Transform.GetChild(i).Owner, toPreview));
        return reach;
    }
}
