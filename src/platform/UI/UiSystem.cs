using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.UI;

/// <summary>
/// Lays out every canvas each frame and routes the pointer: the front-most element under it gets the
/// press, so an overlay blocks what lies beneath; a press on no element is a tap on the 3D scene.
/// The front-most <see cref="ModalPanel"/> takes all of it: nothing laid out before it is reached by a
/// press, the wheel, Enter, Escape or the pad, and another modal panel beneath it is not drawn at all.
/// The window draws <see cref="Items"/> in order, back to front, leaving out those marked covered.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiItem> _items = new();
    private readonly List<Canvas> _canvases = new();
    // Per laid-out element: whether it belongs to a modal panel; and where the front-most modal panel is.
    private readonly List<bool> _inModal = new();
    private int _modal = -1;
    private Button? _pressed;
    private Slider? _dragging;
    private UiItem _dragItem;
    private Button? _hovered;
    private ScrollRect? _scrollPress;
    private float _scrollStartY, _scrollStartOffset;
    private bool _scrollDragging;

    /// <summary>
    /// The interface scale the player chose, as a factor on the size of text (0.75 to 2), or 0 for the
    /// automatic one, which grows the text in a small window (see <see cref="AutoScale"/>).
    /// </summary>
    public float InterfaceScale { get; set; }

    /// <summary>The choices the settings screen steps through, 0 (automatic) first.</summary>
    public static readonly float[] InterfaceScales = [0, 0.75f, 1, 1.25f, 1.5f, 1.75f, 2];

    /// <summary>
    /// The automatic interface scale for a window this many pixels high: 1 from 720 up, growing to 1.25 at
    /// 360, where the whole layout is drawn at half size and its smaller labels would be hard to read.
    /// </summary>
    public static float AutoScale(float height) => height <= 0 ? 1 : MathF.Max(1, 0.75f + 0.25f * 720 / MathF.Max(height, 240));

    /// <summary>
    /// The smallest text drawn, in pixels of font size, for a window this many pixels high: 10 at 360 and
    /// below, 12 from 720 up, in between in proportion. No label is drawn smaller, whatever its size says.
    /// </summary>
    public static float MinTextPixels(float height) => Math.Clamp(10 + (height - 360) / 180, 10, 12);

    /// <summary>The factor on text size in effect now.</summary>
    public float TextScale { get; private set; } = 1;

    /// <summary>Pixels (at scale 1) a press must travel up or down before it scrolls instead of clicking.</summary>
    public const float DragThreshold = 10;

    /// <summary>
    /// The button Enter presses: the one the pointer last went over or pressed. Keyboard and gamepad
    /// navigation may set it too.
    /// </summary>
    public Button? Focused { get; set; }

    /// <summary>True once the pad has moved the focus, until the mouse is pressed: the window rings the focused button.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>Where the focused button is this frame.</summary>
    public UiBox FocusBox { get; private set; }

    private readonly List<(string Path, string[] Names, string Who)> _scriptPresses = new();
    private Host? _host;

    /// <summary>Every visible element of this frame, back to front.</summary>
    public IReadOnlyList<UiItem> Items => _items;

    /// <summary>True while the current press began on the interface, so the game does not also fire.</summary>
    public bool PointerOnUi { get; private set; }

    /// <summary>True when the pointer is over an element that takes input.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The front-most modal panel on show, which takes every input, or null.</summary>
    public SceneObject? Modal => _modal >= 0 ? _items[_modal].Object : null;
    /// <summary>True while a panel that wants the mouse (a <see cref="ModalPanel"/>) is on screen, as laid out this frame.</summary>
    public bool ModalShown { get; private set; }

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

        // The wheel scrolls the list the pointer is on only where nothing lies over it (a dialog's shade).
        if (input.ScrollDelta != 0 && hit >= 0 && ScrollOf(_items[hit].Object, self: true) is { } wheel) wheel.ScrollBy(-input.ScrollDelta * wheel.WheelStep);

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
                _scrollPress = ScrollOf(_items[hit].Object, self: true);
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

        for (int i = 0; i < _scriptPresses.Count; i++) ScriptPress(host, _scriptPresses[i].Path, _scriptPresses[i].Names, _scriptPresses[i].Who);
        _scriptPresses.Clear();

        if (!input.CursorLocked)
        {
            if (input.GetKeyDown(Input.Key.Enter) && Focused is { } focused && IsPressable(focused)) focused.Click();
            // Under a covering overlay (a loading screen) Escape does nothing, as a click would.
            if (input.GetKeyDown(Input.Key.Escape) && FrontMostCancel() is { } back && IsPressable(back)) back.Click();
        }
        Navigate(input);
        // A page asks again each frame it waits, so a page that went away does not keep the pad.
        PadCaptured = false;
    }

    /// <summary>
    /// While a page waits for a pad press to bind, the pad neither moves the focus nor presses the focused button;
    /// the page sets it every frame it waits, and each frame's run ends it.
    /// </summary>
    public bool PadCaptured { get; set; }

    private bool _stickOut;
    private bool _ringWanted;
    private Vector2 _scrolledStep;

    // The pad drives the interface: the d-pad (and the left stick where nobody walks) moves the focus,
    // A presses the focused button. A mouse press hides the ring again.
    private void Navigate(Input.InputState input)
    {
        if (input.PointerPressed) _ringWanted = false;
        var step = Vector2.Zero;
        if (input.GetPadDown(Input.PadButton.Up)) step = new Vector2(0, -1);
        else if (input.GetPadDown(Input.PadButton.Down)) step = new Vector2(0, 1);
        else if (input.GetPadDown(Input.PadButton.Left)) step = new Vector2(-1, 0);
        else if (input.GetPadDown(Input.PadButton.Right)) step = new Vector2(1, 0);
        var stick = input.PadMove;
        bool leaning = stick.Length() > 0.6f;
        // Where nobody walks (a menu, or under a panel that asks something), the left stick moves the focus too.
        bool stickNavigates = ClassInstance.Live(Kit.FpsPlayer.Instance) is null || _modal >= 0;
        if (stickNavigates && leaning && !_stickOut)
            step = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        _stickOut = leaning;
        // A step that scrolled a list last frame looks again, now that the list is laid out where it went.
        if (step == Vector2.Zero && _scrolledStep != Vector2.Zero) MoveFocus(_scrolledStep, scroll: false);
        _scrolledStep = Vector2.Zero;
        if (PadCaptured) step = Vector2.Zero;
        if (step != Vector2.Zero) MoveFocus(step);
        else if (!PadCaptured && FocusShown && input.GetPadDown(Input.PadButton.A) && Focused is { } focused && IsPressable(focused)) focused.Click();
        // The focused button went away (its panel closed, another opened): in a menu the ring goes to the new
        // front panel as soon as it is laid out; in play it goes, so A jumps again.
        if (_ringWanted && (Focused is null || !IsPressable(Focused)))
        {
            if (stickNavigates) MoveFocus(Vector2.Zero);
            else _ringWanted = false;
        }
        FocusShown = _ringWanted && Focused is not null && IsPressable(Focused);
        if (FocusShown) FocusBox = ItemOf(Focused!.Owner).Box;
    }

    /// <summary>
    /// Moves the focus to the nearest pressable button in a direction (x right, y down) and shows it; with
    /// no pressable focus yet, the first button of the front-most group of buttons (an open panel) takes it.
    /// </summary>
    public void MoveFocus(Vector2 direction) => MoveFocus(direction, scroll: true);

    private void MoveFocus(Vector2 direction, bool scroll)
    {
        Button? best = null;
        Vector2? from = Focused is not null && IsPressable(Focused) ? ItemOf(Focused.Owner).Box.Center : null;
        // With no focus, it starts on the first button of the front-most panel (the canvas's child that holds
        // the front-most button); a back button only when there is nothing else.
        SceneObject? group = null;
        bool backOnly = false;
        if (from is null)
        {
            for (int i = _items.Count - 1; i >= 0 && group is null; i--)
                if (_items[i].Object.GetComponent<Button>() is { Cancel: false } b && IsPressable(b)) group = PanelOf(b.Owner);
            if (group is null)
            {
                backOnly = true;
                for (int i = _items.Count - 1; i >= 0 && group is null; i--)
                    if (_items[i].Object.GetComponent<Button>() is { } b && IsPressable(b)) group = PanelOf(b.Owner);
            }
        }
        if (from is not { } origin)
        {
            for (int i = 0; i < _items.Count && best is null; i++)
                if (_items[i].Object.GetComponent<Button>() is { } b && IsPressable(b) && PanelOf(b.Owner) == group && (!b.Cancel || backOnly)) best = b;
        }
        else
        {
            // Inside a list the focus stays in it, scrolling it on by about one button when nothing further
            // is in view; only at its end does it step out.
            var list = ScrollOf(Focused!.Owner);
            if (list is not null) best = Nearest(origin, direction, list);
            if (best is null && list is not null && scroll && direction.Y != 0)
            {
                var item = ItemOf(Focused.Owner);
                float before = list.Offset;
                list.ScrollBy(MathF.Sign(direction.Y) * item.Box.Size.Y / MathF.Max(item.Scale, 1e-3f) * 1.2f);
                if (list.Offset != before)
                {
                    _scrolledStep = direction;
                    _ringWanted = true;
                    return;
                }
            }
            best ??= Nearest(origin, direction, null);
        }
        if (best is not null) Focused = best;
        _ringWanted = true;
        FocusShown = Focused is not null && IsPressable(Focused);
    }

    /// <summary>Whether a click on the button would reach it now: shown, enabled, in front and on screen (allocates nothing).</summary>
    public bool IsPressable(Button button) => Refuse(button, out _) == Refusal.None;

    /// <summary>Whether the button at an object path (already split into names) is there and pressable now (allocates nothing).</summary>
    public bool IsPressable(string[] names) =>
        _host?.Find(names) is { IsDestroyed: false } obj && obj.GetComponent<Button>() is { } button && IsPressable(button);

    /// <summary>Why a click on the button would not reach it now (hidden, disabled, covered, off screen), or null when it would.</summary>
    public string? WhyNotPressable(Button button) => Refuse(button, out int front) switch
    {
        Refusal.None => null,
        Refusal.Gone => "there is no such object",
        Refusal.Hidden => "it is hidden",
        Refusal.Disabled => "it is disabled",
        Refusal.Captured => "the mouse is taken for looking",
        Refusal.OffScreen => "it is off screen",
        _ => $"it is covered by \"{_items[front].Object.Name}\"",
    };

    private enum Refusal { None, Gone, Hidden, Disabled, Captured, OffScreen, Covered }

    private Refusal Refuse(Button button, out int front)
    {
        front = -1;
        if (button.IsDestroyed) return Refusal.Gone;
        int at = IndexOf(button.Owner);
        if (at < 0 || !button.Owner.ActiveInHierarchy) return Refusal.Hidden;
        if (!button.Enabled || !button.Interactable) return Refusal.Disabled;
        if (_host?.Input.CursorLocked == true) return Refusal.Captured;
        var centre = _items[at].Box.Center;
        var screen = _host?.Input.ScreenSize ?? new Vector2(float.MaxValue);
        front = FrontMost(centre);
        if (centre.X < 0 || centre.Y < 0 || centre.X >= screen.X || centre.Y >= screen.Y || front < 0) return Refusal.OffScreen;
        return ButtonAt(_items[front].Object) == button ? Refusal.None : Refusal.Covered;
    }

    private Button? FrontMostCancel()
    {
        for (int i = _items.Count - 1; i >= Math.Max(_modal, 0); i--)
        {
            if (_items[i].Object.GetComponent<Button>() is { Cancel: true, Enabled: true, Interactable: true } b && b.Owner.ActiveInHierarchy)
                return b;
        }
        return null;
    }

    // The pressable button nearest a point in a direction (only those in a list, when one is given).
    private Button? Nearest(Vector2 origin, Vector2 direction, ScrollRect? within)
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Object.GetComponent<Button>() is not { } b || b == Focused || !IsPressable(b)) continue;
            if (within is not null && ScrollOf(b.Owner) != within) continue;
            var d = _items[i].Box.Center - origin;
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
        return best;
    }

    // The object right under the canvas that holds this one: its panel.
    private static SceneObject PanelOf(SceneObject o)
    {
        var x = o;
        while (x.Parent is { } parent && parent.GetComponent<Canvas>() is null) x = parent;
        return x;
    }

    // The list an element sits in (or is, with self).
    private static ScrollRect? ScrollOf(SceneObject o, bool self = false)
    {
        for (var x = self ? o : o.Parent; x is not null; x = x.Parent)
            if (x.GetComponent<ScrollRect>() is { Enabled: true } s) return s;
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
    public void QueuePress(string path, string[] names) => QueuePress(path, names, "input script");

    /// <summary>The same, for another driver than an input script; <paramref name="who"/> starts its log lines.</summary>
    public void QueuePress(string path, string[] names, string who) => _scriptPresses.Add((path, names, who));

    /// <summary>How many queued presses have been dropped so far, so a driver can tell its press did not arrive.</summary>
    public int DroppedPresses { get; private set; }

    /// <summary>Queued presses that cannot reach the interface this frame do nothing, and the log says why.</summary>
    internal void DropQueuedPresses(Host host, string why)
    {
        DroppedPresses += _scriptPresses.Count;
        for (int i = 0; i < _scriptPresses.Count; i++) host.Log.Write($"{_scriptPresses[i].Who}: press \"{_scriptPresses[i].Path}\" did nothing: {why}");
        _scriptPresses.Clear();
    }

    private void ScriptPress(Host host, string path, string[] names, string who)
    {
        var obj = host.Find(names);
        var button = obj is null || obj.IsDestroyed ? null : obj.GetComponent<Button>();
        string? why = obj is null || obj.IsDestroyed ? "there is no such object" : button is null ? "it is not a button" : WhyNotPressable(button);
        if (why is not null)
        {
            host.Log.Write($"{who}: press \"{path}\" did nothing: {why}");
            return;
        }
        host.Log.Write($"{who}: pressed \"{path}\"");
        button!.Click();
    }

    private int IndexOf(SceneObject obj)
    {
        for (int i = 0; i < _items.Count; i++) if (_items[i].Object == obj) return i;
        return -1;
    }

    private UiItem ItemOf(SceneObject obj) => IndexOf(obj) is var i and >= 0 ? _items[i] : default;

    /// <summary>
    /// Index of the front-most element under a point that takes input, or −1. Under a modal panel the
    /// search ends at it: a point on nothing of the panel (or of what lies over it) is the panel's own.
    /// </summary>
    public int FrontMost(Vector2 point)
    {
        for (int i = _items.Count - 1; i >= Math.Max(_modal, 0); i--)
        {
            var item = _items[i];
            if (!item.Box.Contains(point) || !item.InClip(point)) continue;
            if (TakesInput(item.Object)) return i;
        }
        return _modal;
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
        _inModal.Clear();
        _canvases.Clear();
        ModalShown = false;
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
        TextScale = InterfaceScale > 0 ? InterfaceScale : AutoScale(screen.Y);
        _minText = MinTextPixels(screen.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var r = canvas.ReferenceResolution;
            float scale = r.X > 0 && r.Y > 0 ? MathF.Min(screen.X / r.X, screen.Y / r.Y) : 1;
            canvas.Scale = scale;
            var root = new UiBox(Vector2.Zero, screen);
            var obj = canvas.Owner;
            for (int k = 0; k < obj.Transform.ChildCount; k++) Place(obj.Transform.GetChild(k).Owner, root, scale, NoClip, false);
        }
        FindModal();
    }

    // The last modal panel laid out is in front; one beneath it (the reload panel under the lose panel) is
    // covered whole, so no word of it shows through.
    private void FindModal()
    {
        _modal = -1;
        for (int i = _items.Count - 1; i >= 0 && _modal < 0; i--)
            if (_items[i].Object.GetComponent<ModalPanel>() is { Enabled: true, Blocks: true }) _modal = i;
        for (int i = 0; i < _modal; i++)
            if (_inModal[i]) _items[i] = _items[i] with { Covered = true };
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

    private float _minText;

    private static readonly UiBox NoClip = new(new Vector2(float.MinValue / 4), new Vector2(float.MaxValue / 2));

    private void Place(SceneObject o, UiBox parent, float scale, UiBox clip, bool inModal)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var box = o.GetComponent<UiRect>() is { } rect ? rect.Place(parent, scale) : parent;
        inModal |= o.GetComponent<ModalPanel>() is { Enabled: true, Blocks: true };
        _items.Add(new UiItem(o, box, scale, clip) { TextScale = scale * TextScale, MinText = _minText });
        _inModal.Add(inModal);
        if (!ModalShown && o.GetComponent<ModalPanel>() is { Enabled: true }) ModalShown = true;
        var children = box;
        var scroll = o.GetComponent<ScrollRect>();
        if (scroll is { Enabled: true })
        {
            clip = Intersect(clip, box);
            scroll.Offset = Math.Clamp(scroll.Offset, 0, scroll.MaxOffset);
            children = box with { Min = box.Min - new Vector2(0, scroll.Offset * scale) };
        }
        int first = _items.Count;
        for (int i = 0; i < o.Transform.ChildCount; i++) Place(o.Transform.GetChild(i).Owner, children, scale, clip, inModal);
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

    /// <summary>True when it belongs to a modal panel that another one in front covers: it is not drawn.</summary>
    public bool Covered { get; init; }

    /// <summary>Pixels of font size per unit of a label's size: the canvas scale times the interface scale.</summary>
    public float TextScale { get; init; }

    /// <summary>The smallest font size in pixels a label is drawn at in this window.</summary>
    public float MinText { get; init; }

    /// <summary>The font size in pixels a label of this element is drawn at.</summary>
    public float TextPixels(Label label) => MathF.Max(label.FontSize * TextScale, MinText);
}
