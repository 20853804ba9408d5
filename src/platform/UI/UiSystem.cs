using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.UI;

/// <summary>
/// Lays out every canvas each frame and routes the pointer: the front-most element under it gets the
/// press, so an overlay blocks what lies beneath; a press on no element is a tap on the 3D scene.
/// The window draws <see cref="Items"/> in order, back to front.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiItem> _items = new();
    private readonly List<Canvas> _canvases = new();
    private Button? _pressed;
    private Slider? _dragging;
    private UiItem _dragItem;
    private Button? _hovered;
    private ScrollRect? _scrollPress;
    private float _scrollStartY, _scrollStartOffset;
    private bool _scrollDragging;

    /// <summary>Pixels (at scale 1) a press must travel up or down before it scrolls instead of clicking.</summary>
    public const float DragThreshold = 10;

    /// <summary>
    /// The button Enter presses: the one the pointer last went over or pressed. Keyboard and gamepad
    /// navigation may set it too.
    /// </summary>
    public Button? Focused { get; set; }

    private readonly List<(string Path, string[] Names)> _scriptPresses = new();
    private Host? _host;

    /// <summary>Every visible element of this frame, back to front.</summary>
    public IReadOnlyList<UiItem> Items => _items;

    /// <summary>True while the current press began on the interface, so the game does not also fire.</summary>
    public bool PointerOnUi { get; private set; }

    /// <summary>True when the pointer is over an element that takes input.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Step 5 of the frame, after taps on objects: layout, hover, presses, drags and clicks.</summary>
    public void Run(Host host)
    {
        Layout(host);
        var input = host.Input;
        var p = input.PointerPosition;
        int hit = input.CursorLocked ? -1 : FrontMost(p);
        PointerOverUi = hit >= 0;

        var hover = hit >= 0 ? ButtonAt(_items[hit].Object) : null;
        if (hover != _hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = hover;
            if (hover is not null)
            {
                hover.IsHovered = true;
                Focused = hover;
            }
        }

        if (input.ScrollDelta != 0 && !input.CursorLocked && ScrollAt(p) is { } wheel) wheel.ScrollBy(-input.ScrollDelta * wheel.WheelStep);

        if (input.PointerPressed)
        {
            PointerOnUi = hit >= 0;
            if (hit < 0)
            {
                // Nothing of the interface is there: the press goes to the 3D scene.
                if (Camera.Find(host) is { } cam)
                {
                    var (origin, dir) = cam.ScreenPointToRay(p, input.ScreenSize);
                    host.Physics.RequestTap(origin, dir);
                    host.Physics.RunTaps();
                }
            }
            else if (SliderAt(_items[hit].Object) is { } slider && slider.Enabled)
            {
                _dragging = slider;
                _dragItem = ItemOf(slider.Owner);
                slider.IsDragging = true;
            }
            else
            {
                if (hover is { Interactable: true, Enabled: true })
                {
                    _pressed = hover;
                    hover.IsPressed = true;
                    Focused = hover;
                }
                _scrollPress = ScrollAt(p);
                _scrollStartY = p.Y;
                _scrollStartOffset = _scrollPress?.Offset ?? 0;
                _scrollDragging = false;
            }
        }

        if (_scrollPress is not null)
        {
            float scale = ScaleOf(_scrollPress.Owner);
            if (_scrollPress.IsDestroyed || !input.PointerHeld) _scrollPress = null;
            else if (_scrollDragging || MathF.Abs(p.Y - _scrollStartY) > DragThreshold * scale)
            {
                // Once the press has moved far enough it is a scroll, and no longer a click.
                _scrollDragging = true;
                if (_pressed is not null)
                {
                    _pressed.IsPressed = false;
                    _pressed = null;
                }
                _scrollPress.Offset = _scrollStartOffset;
                _scrollPress.ScrollBy((_scrollStartY - p.Y) / scale);
            }
        }

        if (_dragging is not null)
        {
            if (_dragging.IsDestroyed || !input.PointerHeld)
            {
                _dragging.IsDragging = false;
                _dragging = null;
            }
            else
            {
                _dragItem = ItemOf(_dragging.Owner);
                var box = _dragItem.Box;
                _dragging.DragTo(box.Size.X > 0 ? (p.X - box.Min.X) / box.Size.X : 0);
            }
        }

        if (input.PointerReleased && _pressed is not null)
        {
            var button = _pressed;
            _pressed = null;
            button.IsPressed = false;
            // A click counts only if the release is still over the button that was pressed.
            if (!button.IsDestroyed && button.Owner.ActiveInHierarchy && hover == button) button.Click();
        }
        if (!input.PointerHeld && !input.PointerReleased) PointerOnUi = false;

        for (int i = 0; i < _scriptPresses.Count; i++) ScriptPress(host, _scriptPresses[i].Path, _scriptPresses[i].Names);
        _scriptPresses.Clear();

        if (!input.CursorLocked)
        {
            if (input.GetKeyDown(Input.Key.Enter) && Focused is { } focused && IsPressable(focused)) focused.Click();
            // Under a covering overlay (a loading screen) Escape does nothing, as a click would.
            if (input.GetKeyDown(Input.Key.Escape) && FrontMostCancel() is { } back && IsPressable(back)) back.Click();
        }
    }

    /// <summary>Whether a click on the button would reach it now: shown, enabled, in front and on screen.</summary>
    public bool IsPressable(Button button) => WhyNotPressable(button) is null;

    /// <summary>Why a click on the button would not reach it now (hidden, disabled, covered, off screen), or null when it would.</summary>
    public string? WhyNotPressable(Button button)
    {
        if (button.IsDestroyed) return "there is no such object";
        int at = IndexOf(button.Owner);
        if (at < 0 || !button.Owner.ActiveInHierarchy) return "it is hidden";
        if (!button.Enabled || !button.Interactable) return "it is disabled";
        if (_host?.Input.CursorLocked == true) return "the mouse is taken for looking";
        var centre = _items[at].Box.Center;
        var screen = _host?.Input.ScreenSize ?? new Vector2(float.MaxValue);
        int front = FrontMost(centre);
        if (centre.X < 0 || centre.Y < 0 || centre.X >= screen.X || centre.Y >= screen.Y || front < 0) return "it is off screen";
        if (ButtonAt(_items[front].Object) != button) return $"it is covered by \"{_items[front].Object.Name}\"";
        return null;
    }

    private Button? FrontMostCancel()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Object.GetComponent<Button>() is { Cancel: true, Enabled: true, Interactable: true } b && b.Owner.ActiveInHierarchy)
                return b;
        }
        return null;
    }

    private ScrollRect? ScrollAt(Vector2 p)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Object.GetComponent<ScrollRect>() is { Enabled: true } s && item.Box.Contains(p) && item.InClip(p)) return s;
        }
        return null;
    }

    private float ScaleOf(SceneObject o)
    {
        var item = ItemOf(o);
        return item.Object is null ? 1 : item.Scale;
    }

    /// <summary>
    /// Asks for the button at a path of object names to be pressed in this frame's routing (an input
    /// script). It clicks only where a click on it would: shown, enabled, in front and not under a captured
    /// cursor; otherwise nothing happens and the log says why.
    /// </summary>
    public void QueuePress(string path, string[] names) => _scriptPresses.Add((path, names));

    private void ScriptPress(Host host, string path, string[] names)
    {
        var obj = host.Find(names);
        var button = obj is null || obj.IsDestroyed ? null : obj.GetComponent<Button>();
        string? why = obj is null || obj.IsDestroyed ? "there is no such object" : button is null ? "it is not a button" : WhyNotPressable(button);
        if (why is not null)
        {
            host.Log.Write($"input script: press \"{path}\" did nothing: {why}");
            return;
        }
        host.Log.Write($"input script: pressed \"{path}\"");
        button!.Click();
    }

    private int IndexOf(SceneObject obj)
    {
        for (int i = 0; i < _items.Count; i++) if (_items[i].Object == obj) return i;
        return -1;
    }

    private UiItem ItemOf(SceneObject obj) => IndexOf(obj) is var i and >= 0 ? _items[i] : default;

    /// <summary>Index of the front-most element under a point that takes input, or −1.</summary>
    public int FrontMost(Vector2 point)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Box.Contains(point) || !item.InClip(point)) continue;
            if (TakesInput(item.Object)) return i;
        }
        return -1;
    }

    private static bool TakesInput(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Image { Enabled: true, RaycastTarget: true }:
                case Button { Enabled: true }:
                case Slider { Enabled: true }:
                    return true;
            }
        }
        return false;
    }

    private static Button? ButtonAt(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.GetComponent<Button>() is { } b) return b;
            if (x.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static Slider? SliderAt(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.GetComponent<Slider>() is { } s) return s;
            if (x.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Computes every element's rectangle for the current window size.</summary>
    public void Layout(Host host)
    {
        _host = host;
        _items.Clear();
        _canvases.Clear();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
        // Stable by sort order: equal orders keep scene order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        var screen = host.Input.ScreenSize;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var r = canvas.ReferenceResolution;
            float scale = r.X > 0 && r.Y > 0 ? MathF.Min(screen.X / r.X, screen.Y / r.Y) : 1;
            canvas.Scale = scale;
            var root = new UiBox(Vector2.Zero, screen);
            var obj = canvas.Owner;
            for (int k = 0; k < obj.Transform.ChildCount; k++) Place(obj.Transform.GetChild(k).Owner, root, scale, NoClip);
        }
    }

    private void FindCanvases(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        if (o.GetComponent<Canvas>() is { Enabled: true } c)
        {
            _canvases.Add(c);
            return;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) FindCanvases(o.Transform.GetChild(i).Owner);
    }

    private static readonly UiBox NoClip = new(new Vector2(float.MinValue / 4), new Vector2(float.MaxValue / 2));

    private void Place(SceneObject o, UiBox parent, float scale, UiBox clip)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var box = o.GetComponent<UiRect>() is { } rect ? rect.Place(parent, scale) : parent;
        _items.Add(new UiItem(o, box, scale, clip));
        var children = box;
        var scroll = o.GetComponent<ScrollRect>();
        if (scroll is { Enabled: true })
        {
            clip = Intersect(clip, box);
            scroll.Offset = Math.Clamp(scroll.Offset, 0, scroll.MaxOffset);
            children = box with { Min = box.Min - new Vector2(0, scroll.Offset * scale) };
        }
        int first = _items.Count;
        for (int i = 0; i < o.Transform.ChildCount; i++) Place(o.Transform.GetChild(i).Owner, children, scale, clip);
        if (scroll is { Enabled: true })
        {
            float bottom = children.Min.Y;
            for (int i = first; i < _items.Count; i++) bottom = MathF.Max(bottom, _items[i].Box.Max.Y);
            scroll.MaxOffset = scale > 0 ? MathF.Max(0, (bottom - children.Min.Y - box.Size.Y) / scale) : 0;
        }
    }

    private static UiBox Intersect(UiBox a, UiBox b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return new UiBox(min, Vector2.Max(Vector2.Zero, max - min));
    }
}

/// <summary>
/// One laid-out element: its object, rectangle in window pixels, the canvas scale, and the rectangle it is
/// clipped to (the viewport of a scrolling list it sits in; everything else is unclipped).
/// </summary>
public readonly record struct UiItem(SceneObject Object, UiBox Box, float Scale, UiBox Clip)
{
    public bool InClip(Vector2 p) => Clip.Contains(p);

    /// <summary>True when the element sits in a scrolling viewport.</summary>
    public bool Clipped => Clip.Size.X < float.MaxValue / 4;
}
