using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>
/// An arrow on the HUD for every walker in play (walking, not yet shot, not yet gone): at the edge of the window,
/// pointing the way to turn, when the walker is off screen or near the edge; over its head when it is in view. It
/// runs from yellow to red as the walker nears the path end it will leave by. A walker coming into play gives a
/// short sound and, with captions on, says from which side. The arrows are made once and moved every frame.
/// </summary>
public sealed class WalkerArrows : Component
{
    /// <summary>Arrows at most (walkers beyond that many get none).</summary>
    public int count = 8;

    /// <summary>An arrow's size, in reference units, and the fewest window pixels it is drawn in (a small window shrinks the HUD).</summary>
    public float size = 30, smallest = 22;

    /// <summary>How far from the window's sides the edge arrows stay, and how far under the top bar and over the bottom row.</summary>
    public float margin = 40, top = 96, bottom = 76;

    /// <summary>How far over a walker's feet its arrow points, in world units (over the head).</summary>
    public float over = 2.15f;

    public Color calm = new(1f, 0.86f, 0.3f);
    public Color late = new(1f, 0.22f, 0.15f);

    /// <summary>Colour of a walker whose way out is not known.</summary>
    public Color unknown = new(0.92f, 0.95f, 1f);

    public string cue = "walker-coming";

    /// <summary>The caption of the cue, by the side the walker comes from.</summary>
    public const string CaptionLeft = "[walker coming, left]", CaptionRight = "[walker coming, right]",
        CaptionAhead = "[walker coming, ahead]", CaptionBehind = "[walker coming, behind]";

    private Slot[] _slots = [];
    private readonly List<SceneObject> _ends = new();
    private SceneObject? _walkers;
    private Camera? _camera;
    private Canvas? _canvas;
    private AudioClip? _clip;

    private struct Slot
    {
        public Walker? Walker;
        public SceneObject Arrow;
        public UiRect Rect;
        public Image Image;
        public bool Seen;
        public Vector3 Exit;
        public float Path;
    }

    /// <summary>How many arrows show now.</summary>
    public int Showing { get; private set; }

    /// <summary>Walkers that came into play since the scene started (each one a cue).</summary>
    public int Appeared { get; private set; }

    protected override void OnStart()
    {
        _canvas = GetComponentInParent<Canvas>();
        ClipLibrary.TryGet(cue, out _clip);
        _slots = new Slot[Math.Max(0, count)];
        for (int i = 0; i < _slots.Length; i++)
        {
            var o = Host.CreateObject("Arrow " + (i + 1), Transform);
            var rect = (UiRect)o.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(size, size) });
            var image = (Image)o.AddComponent(new Image { Sprite = UiSprite.Arrow, Color = calm, RaycastTarget = false });
            o.SetActive(false);
            _slots[i] = new Slot { Arrow = o, Rect = rect, Image = image };
        }
    }

    protected override void OnUpdate()
    {
        if (_walkers is null || _walkers.IsDestroyed) _walkers = Host.FindWithTag("Targetsss");
        if (_camera is null || _camera.IsDestroyed || !_camera.Enabled || !_camera.Owner.ActiveInHierarchy) _camera = Camera.Find(Host);
        for (int i = 0; i < _slots.Length; i++) _slots[i].Seen = false;
        int cueSide = -1;
        if (_walkers is not null)
        {
            var list = _walkers.Transform;
            for (int c = 0; c < list.ChildCount; c++)
            {
                var walker = InPlay(list.GetChild(c).Owner);
                if (walker is null) continue;
                int slot = SlotOf(walker);
                if (slot < 0)
                {
                    slot = Take(walker);
                    if (slot < 0) continue;
                    Appeared++;
                    if (cueSide < 0) cueSide = Side(walker.Transform.Position);
                }
                _slots[slot].Seen = true;
            }
        }
        Showing = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            if (!s.Seen) s.Walker = null;
            bool show = s.Walker is not null && _camera is not null;
            if (show) Place(ref s);
            if (s.Arrow.ActiveSelf != show) s.Arrow.SetActive(show);
            if (show) Showing++;
        }
        if (cueSide >= 0) Cue(cueSide);
    }

    /// <summary>The walker of an object when it is in play: active, walking, not yet shot.</summary>
    public static Walker? InPlay(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        Walker? found = null;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Walker { Walks: true } w) { found = w; break; }
        // A hit stops the walker (its component is switched off), or has its clear counted while it walks on.
        if (found is null || !found.Enabled) return null;
        if (o.GetComponent<countdown>() is { Ran: true }) return null;
        return found;
    }

    private int SlotOf(Walker w)
    {
        for (int i = 0; i < _slots.Length; i++)
            if (ReferenceEquals(_slots[i].Walker, w)) return i;
        return -1;
    }

    private int Take(Walker w)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Walker is not null) continue;
            _slots[i].Walker = w;
            _slots[i].Path = WayOut(w, out _slots[i].Exit);
            return i;
        }
        return -1;
    }

    /// <summary>
    /// How far the walker has to go to the path end it walks into (a "targetdes" volume along its heading), and
    /// where that is; 0 when it walks into none.
    /// </summary>
    public float WayOut(Walker w, out Vector3 exit)
    {
        var from = w.Transform.Position;
        var heading = w.Heading;
        exit = from;
        _ends.Clear();
        Host.FindAllWithTag("targetdes", _ends);
        float best = float.PositiveInfinity;
        for (int i = 0; i < _ends.Count; i++)
        {
            var t = _ends[i].Transform;
            var box = _ends[i].GetComponent<BoxCollider>();
            if (box is null) continue;
            // The ray in the box's own axes, against its extent there (the collider's size is in those axes).
            var o = t.InverseTransformPoint(from);
            var d = t.InverseTransformPoint(from + heading) - o;
            var half = box.Size / 2;
            if (Enter(o - box.Center, d, half) is float hit && hit < best) best = hit;
        }
        _ends.Clear();
        if (float.IsPositiveInfinity(best)) return 0;
        exit = from + heading * best;
        return best;
    }

    // Slab test: where a ray first meets a box about the origin, or null.
    private static float? Enter(Vector3 o, Vector3 d, Vector3 half)
    {
        float near = 0, far = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z, dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z, hk = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (ok < -hk || ok > hk) return null;
                continue;
            }
            float a = (-hk - ok) / dk, b = (hk - ok) / dk;
            if (a > b) (a, b) = (b, a);
            near = MathF.Max(near, a);
            far = MathF.Min(far, b);
            if (near > far) return null;
        }
        return near;
    }

    /// <summary>How much of its way out a walker still has to go, 1 at the start to 0 at the end; -1 when unknown.</summary>
    public static float Left(Vector3 at, Vector3 heading, Vector3 exit, float path) =>
        path > 0 ? Math.Clamp(Vector3.Dot(exit - at, heading) / path, 0, 1) : -1;

    private void Place(ref Slot s)
    {
        var w = s.Walker!;
        var pos = w.Transform.Position;
        var (at, angle) = Aim(_camera!, pos + new Vector3(0, over, 0), ViewSize(), margin, top, bottom);
        float side = MathF.Max(size, smallest / Scale);
        s.Rect.Position = at;
        s.Rect.Size = new Vector2(side, side);
        s.Image.Angle = angle;
        float left = Left(pos, w.Heading, s.Exit, s.Path);
        var c = left < 0 ? unknown : Mix(late, calm, Math.Clamp((left - 0.15f) / 0.5f, 0, 1));
        // The last stretch pulses, so it is seen from the corner of the eye.
        if (left is >= 0 and < 0.25f) c = c.WithAlpha(0.65f + 0.35f * MathF.Abs(MathF.Sin((float)Time.RealTime * 9)));
        s.Image.Color = c;
    }

    // Window pixels to a reference unit of the HUD, and the window in those units.
    private float Scale => _canvas is { Scale: > 0 } c ? c.Scale : 1;

    private Vector2 ViewSize() => Host.Input.ScreenSize / Scale;

    /// <summary>
    /// Where an arrow goes for a point of the world, in reference units from the top left of a view of that
    /// size, and the way it points (degrees clockwise from the right): over the point when it lies well in
    /// view (pointing down at it), else at the edge on the line from the middle towards it (to the left or
    /// right edge when it is behind).
    /// </summary>
    public static (Vector2 At, float Angle) Aim(Camera camera, Vector3 world, Vector2 view, float margin, float top, float bottom)
    {
        var t = camera.Transform;
        var local = t.InverseTransformDirection(world - t.Position);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = view.Y > 0 ? view.X / view.Y : 1;
        var middle = view / 2;
        Vector2 way;
        if (local.Z < -0.05f)
        {
            var p = new Vector2(middle.X * (1 + local.X / (-local.Z) / (tan * aspect)), middle.Y * (1 - local.Y / (-local.Z) / tan));
            bool inside = p.X >= margin && p.X <= view.X - margin && p.Y >= top && p.Y <= view.Y - bottom;
            // In view: the arrow stands just over the point, its tip on it.
            if (inside) return (p - new Vector2(0, 10), 90);
            way = p - middle;
        }
        else way = new Vector2(local.X >= 0 ? 1 : -1, 0);
        if (way.LengthSquared() < 1e-6f) way = new Vector2(1, 0);
        float hx = MathF.Max(1, middle.X - margin);
        float hy = MathF.Max(1, way.Y < 0 ? middle.Y - top : middle.Y - bottom);
        float k = MathF.Min(MathF.Abs(way.X) > 1e-6f ? hx / MathF.Abs(way.X) : float.MaxValue, MathF.Abs(way.Y) > 1e-6f ? hy / MathF.Abs(way.Y) : float.MaxValue);
        return (middle + way * k, MathF.Atan2(way.Y, way.X) * 180 / MathF.PI);
    }

    /// <summary>The side a point lies on as the player faces: 0 left, 1 right, 2 ahead (in the view's width), 3 behind.</summary>
    private int Side(Vector3 world)
    {
        if (_camera is null) return 2;
        var t = _camera.Transform;
        var local = t.InverseTransformDirection(world - t.Position);
        if (local.Z > 0 && MathF.Abs(local.X) < local.Z) return 3;
        var view = ViewSize();
        float halfWidth = MathF.Tan(_camera.FieldOfView * MathF.PI / 360f) * (view.Y > 0 ? view.X / view.Y : 1);
        if (local.Z < 0 && MathF.Abs(local.X) / -local.Z <= halfWidth) return 2;
        return local.X < 0 ? 0 : 1;
    }

    private void Cue(int side)
    {
        if (_clip is not null) Host.Audio.Play(_clip, 0.7f);
        Host.Audio.Captions.Show(side switch { 0 => CaptionLeft, 1 => CaptionRight, 3 => CaptionBehind, _ => CaptionAhead });
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
