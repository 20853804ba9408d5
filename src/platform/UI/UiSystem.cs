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
    private Vector2 _screen;
    private readonly List<(string Path, string[] Names)> _scriptPresses = new();

    /// <summary>Every visible element of this frame, back to front.</summary>
    public IReadOnlyList<UiItem> Items => _items;

    /// <summary>True while the current press began on the interface, so the game does not also fire.</summary>
    public bool PointerOnUi { get; private set; }

    /// <summary>True when the pointer is over an element that takes input.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The button a pad (or keys) would press; shown with a ring while <see cref="FocusShown"/>.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True once the pad has moved the focus, until the mouse is pressed: the window draws the ring.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>Where the focused button is this frame.</summary>
    public UiBox FocusBox { get; private set; }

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
            if (hover is not null) hover.IsHovered = true;
        }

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
            else if (hover is { Interactable: true, Enabled: true })
            {
                _pressed = hover;
                hover.IsPressed = true;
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
        Navigate(input);
    }

    private bool _stickOut;

    // The pad drives the interface: the d-pad (and the left stick where nobody walks) moves the focus,
    // A presses the focused button. A mouse press hides the ring again.
    private void Navigate(Input.InputState input)
    {
        if (input.PointerPressed) FocusShown = false;
        if (Focused is not null && Check(Focused, false, out _) != Refusal.None)
        {
            Focused = null;
            FocusShown = false;
        }
        var step = Vector2.Zero;
        if (input.GetPadDown(Input.PadButton.Up)) step = new Vector2(0, -1);
        else if (input.GetPadDown(Input.PadButton.Down)) step = new Vector2(0, 1);
        else if (input.GetPadDown(Input.PadButton.Left)) step = new Vector2(-1, 0);
        else if (input.GetPadDown(Input.PadButton.Right)) step = new Vector2(1, 0);
        var stick = input.PadMove;
        bool out_ = stick.Length() > 0.6f;
        // Where nobody walks (a menu), the left stick moves the focus too.
        bool stickNavigates = Hosting.ClassInstance.Live(Kit.FpsPlayer.Instance) is null;
        if (stickNavigates && out_ && !_stickOut)
            step = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        _stickOut = out_;
        if (step != Vector2.Zero) MoveFocus(step);
        else if (FocusShown && Focused is not null && input.GetPadDown(Input.PadButton.A)) Focused.Click();
        if (Focused is not null && IndexOf(Focused.Owner) is var at and >= 0) FocusBox = _items[at].Box;
    }

    /// <summary>
    /// Moves the focus to the nearest pressable button in a direction (x right, y down) and shows it; with
    /// no focus yet, the first pressable button takes it.
    /// </summary>
    public void MoveFocus(Vector2 direction)
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        var from = Focused is not null && IndexOf(Focused.Owner) is var f and >= 0 ? Centre(_items[f].Box) : (Vector2?)null;
        // With no focus yet, the first button of the front-most group of buttons (an open panel) takes it.
        SceneObject? group = null;
        if (from is null)
            for (int i = _items.Count - 1; i >= 0 && group is null; i--)
                if (_items[i].Object.GetComponent<Button>() is { } b && Check(b, false, out _) == Refusal.None) group = b.Owner.Parent;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Object.GetComponent<Button>() is not { } b || b == Focused || Check(b, false, out _) != Refusal.None) continue;
            if (from is not { } origin)
            {
                if (b.Owner.Parent != group) continue;
                best = b;
                break;
            }
            var d = Centre(_items[i].Box) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1) continue;
            // Straight ahead beats a shorter step off to the side.
            float score = along + 2 * MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) Focused = best;
        FocusShown = Focused is not null;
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
        if (obj is { IsDestroyed: true }) obj = null;
        var button = obj?.GetComponent<Button>();
        var refusal = obj is null ? Refusal.NoObject : button is null ? Refusal.NotButton : Check(button, host.Input.CursorLocked, out _);
        if (refusal != Refusal.None)
        {
            host.Log.Write($"input script: press \"{path}\" did nothing: {Describe(refusal, button)}");
            return;
        }
        host.Log.Write($"input script: pressed \"{path}\"");
        button!.Click();
    }

    /// <summary>Whether a click on the button would press it now (shown, enabled, on screen, in front), the mouse aside.</summary>
    public bool CanPress(Button button) => Check(button, false, out _) == Refusal.None;

    private enum Refusal { None, NoObject, NotButton, Hidden, Disabled, Captured, OffScreen, Covered }

    private string Describe(Refusal r, Button? button) => r switch
    {
        Refusal.NoObject => "there is no such object",
        Refusal.NotButton => "it is not a button",
        Refusal.Hidden => "it is hidden",
        Refusal.Disabled => "it is disabled",
        Refusal.Captured => "the mouse is taken for looking",
        Refusal.OffScreen => "it is off screen",
        _ => $"it is covered by \"{_items[FrontMost(Centre(_items[IndexOf(button!.Owner)].Box))].Object.Name}\"",
    };

    /// <summary>Whether a click on the button would press it now: shown, enabled, on screen and in front.</summary>
    private Refusal Check(Button button, bool captured, out int at)
    {
        var obj = button.Owner;
        at = IndexOf(obj);
        if (at < 0 || !obj.ActiveInHierarchy || obj.IsDestroyed) return Refusal.Hidden;
        if (!button.Enabled || !button.Interactable) return Refusal.Disabled;
        if (captured) return Refusal.Captured;
        var centre = Centre(_items[at].Box);
        int front = FrontMost(centre);
        if (centre.X < 0 || centre.Y < 0 || centre.X >= _screen.X || centre.Y >= _screen.Y || front < 0) return Refusal.OffScreen;
        return ButtonAt(_items[front].Object) == button ? Refusal.None : Refusal.Covered;
    }

    private static Vector2 Centre(UiBox box) => box.Min + box.Size / 2;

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
            if (!item.Box.Contains(point)) continue;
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
        _screen = screen;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var r = canvas.ReferenceResolution;
            float scale = r.X > 0 && r.Y > 0 ? MathF.Min(screen.X / r.X, screen.Y / r.Y) : 1;
            canvas.Scale = scale;
            var root = new UiBox(Vector2.Zero, screen);
            var obj = canvas.Owner;
            for (int k = 0; k < obj.Transform.ChildCount; k++) Place(obj.Transform.GetChild(k).Owner, root, scale);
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

    private void Place(SceneObject o, UiBox parent, float scale)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var box = o.GetComponent<UiRect>() is { } rect ? rect.Place(parent, scale) : parent;
        _items.Add(new UiItem(o, box, scale));
        for (int i = 0; i < o.Transform.ChildCount; i++) Place(o.Transform.GetChild(i).Owner, box, scale);
    }
}

/// <summary>One laid-out element: its object, rectangle in window pixels and the canvas scale.</summary>
public readonly record struct UiItem(SceneObject Object, UiBox Box, float Scale);
