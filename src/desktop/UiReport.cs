using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;

namespace ShootingRange.Desktop;

/// <summary>
/// For measuring the layouts: each time the window settles on a view it has not shown before (another
/// panel in front, another size, a banner come or gone), one JSON line with every element's rectangle,
/// each label's text and the font size in pixels it is drawn at (what its glyphs are rasterised at, shrunk to its box where it would run out), the banners' rectangles, and where the
/// store's turning gun falls on the screen. Only written when asked for; a frame without it pays nothing.
/// </summary>
internal sealed class UiReport : IDisposable
{
    /// <summary>Frames a view must stay the same before it is written: long enough for a panel to finish showing.</summary>
    public const int SettleFrames = 20;

    /// <summary>The objects whose drawn models are projected onto the screen: the store's turning gun.</summary>
    private static readonly string[][] Models = [["Camera", "Preview"]];

    private readonly StreamWriter _out;
    private readonly HashSet<long> _written = new();
    private long _view;
    private int _steady;

    public UiReport(string path) => _out = new StreamWriter(path, append: false);

    public void Frame(Host host, long frame, Window.GameWindow? window)
    {
        long view = View(host);
        if (view != _view)
        {
            _view = view;
            _steady = 0;
            return;
        }
        if (++_steady != SettleFrames || !_written.Add(view)) return;
        Write(host, frame, window);
    }

    // What is in front: the screen's size, the scene, each canvas panel and modal panel on show, the banners.
    private static long View(Host host)
    {
        var screen = host.Input.ScreenSize;
        var hash = new HashCode();
        hash.Add(screen);
        hash.Add(host.Scenes.CurrentName);
        var items = host.Ui.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i].Object;
            if (items[i].Covered || !o.ActiveInHierarchy) continue;
            if (o.Parent?.GetComponent<Canvas>() is not null || o.GetComponent<ModalPanel>() is { Enabled: true })
                hash.Add(RuntimeHelpers.GetHashCode(o));
        }
        var banners = host.Ads.Banners;
        for (int i = 0; i < banners.Count; i++) hash.Add(banners[i].OnScreen);
        return (long)hash.ToHashCode() << 32 | (uint)items.Count;
    }

    private void Write(Host host, long frame, Window.GameWindow? window)
    {
        var screen = host.Input.ScreenSize;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", frame);
            json.WriteNumber("width", screen.X);
            json.WriteNumber("height", screen.Y);
            json.WriteString("scene", host.Scenes.CurrentName);
            json.WriteNumber("interfaceScale", host.Ui.TextScale);
            json.WriteStartArray("banners");
            var banners = host.Ads.Banners;
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].OnScreen) Box(json, AdLayout.Banner(banners[i].Size, banners[i].Position, screen));
            json.WriteEndArray();
            json.WriteStartArray("items");
            var items = host.Ui.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var o = item.Object;
                if (item.Covered || !o.ActiveInHierarchy) continue;
                json.WriteStartObject();
                json.WriteString("path", PathOf(o));
                json.WritePropertyName("box");
                Box(json, item.Box);
                if (item.Clipped)
                {
                    json.WritePropertyName("clip");
                    Box(json, item.Clip);
                }
                if (o.GetComponent<Label>() is { Enabled: true } label && label.Color.A * 255 >= 0.5f && !string.IsNullOrEmpty(label.Text))
                {
                    json.WriteString("text", label.Text);
                    json.WriteNumber("textPixels", MathF.Round(window?.DrawnTextPixels(label, item) ?? item.TextPixels(label), 2));
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("models");
            if (Camera.Find(host) is { } camera)
                foreach (var names in Models)
                    if (host.Find(names) is { ActiveInHierarchy: true } model && Project(model, camera, screen) is { } box)
                    {
                        json.WriteStartObject();
                        json.WriteString("path", string.Join('/', names));
                        json.WritePropertyName("box");
                        Box(json, box);
                        json.WriteEndObject();
                    }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        _out.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        _out.Flush();
    }

    private static void Box(Utf8JsonWriter json, UiBox box)
    {
        json.WriteStartArray();
        json.WriteNumberValue(MathF.Round(box.Min.X, 2));
        json.WriteNumberValue(MathF.Round(box.Min.Y, 2));
        json.WriteNumberValue(MathF.Round(box.Size.X, 2));
        json.WriteNumberValue(MathF.Round(box.Size.Y, 2));
        json.WriteEndArray();
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var x = o; x is not null; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    // The rectangle of the screen that the corners of every shown mesh under an object fall in, or null.
    private static UiBox? Project(SceneObject root, Camera camera, Vector2 screen)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1;
        var view = camera.Transform;
        void Visit(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.GetComponent<MeshRenderer>() is { Enabled: true, SizedMesh: { } mesh })
            {
                var world = o.Transform.LocalToWorld;
                for (int k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (k & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (k & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                    var c = view.InverseTransformPoint(Vector3.Transform(corner, world));
                    if (c.Z > -1e-3f) continue;
                    var p = new Vector2((c.X / (-c.Z * tan * aspect) + 1) / 2 * screen.X, (1 - c.Y / (-c.Z * tan)) / 2 * screen.Y);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            for (int i = 0; i < o.Transform.ChildCount; i++) Visit(o.Transform.GetChild(i).Owner);
        }
        Visit(root);
        return min.X <= max.X ? new UiBox(min, max - min) : null;
    }

    public void Dispose() => _out.Dispose();
}
