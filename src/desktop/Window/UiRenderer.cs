using System.Numerics;
using System.Text;
using Raylib_cs;
using ShootingRange.Platform.UI;
using PColor = ShootingRange.Platform.Color;
using UiImage = ShootingRange.Platform.UI.Image;

namespace ShootingRange.Desktop.Window;

/// <summary>Draws the laid-out interface over the 3D scene: images and their pictures, buttons, sliders, text.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Tried in order, and the first path that exists wins. Where none does, the constructor falls
    /// back to raylib's built-in font.
    /// </summary>
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    // Latin-1 and the punctuation a label may use (dashes, quotes, bullets, arrows).
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x00D7, 0x2212, 0x2713, 0x202F]).ToArray();

    private readonly Font _font;
    private readonly bool _ownFont;
    private readonly byte[] _text = new byte[4096];
    private readonly TextCache _cache;
    private readonly Shader _shader;
    private readonly bool _shaderLoaded;
    private readonly Shader _fillShader;
    private readonly bool _fillLoaded;

    public UiRenderer()
    {
        var path = Array.Find(FontCandidates, File.Exists);
        if (path is not null)
        {
            _font = Raylib.LoadFontEx(path, 64, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _ownFont = true;
        }
        else _font = Raylib.GetFontDefault();
        NarrowSpace(_font);
        _cache = new TextCache(_font, _text);
        _shader = Raylib.LoadShaderFromMemory(null, TextCache.Fragment);
        // Without its shader the cache's images cannot be drawn: the text is then drawn glyph by glyph.
        _shaderLoaded = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _fillShader = Raylib.LoadShaderFromMemory(null, TextCache.FillFragment);
        _fillLoaded = _shaderLoaded && Raylib.IsShaderValid(_fillShader) && _fillShader.Id != Rlgl.GetShaderIdDefault();
        FontName = path is null ? "raylib default" : Path.GetFileName(path);
    }

    public string FontName { get; }

    // The loader gives only ' ' its advance among glyphs with no ink: the narrow space between thousands in cash
    // would take no room at all ("12000"), so it gets two thirds of a space.
    private static void NarrowSpace(Font font)
    {
        int narrow = Raylib.GetGlyphIndex(font, 0x202F), space = Raylib.GetGlyphIndex(font, ' ');
        if (narrow == space || font.Glyphs[narrow].Value != 0x202F || font.Glyphs[narrow].AdvanceX > 0) return;
        font.Glyphs[narrow].AdvanceX = Math.Max(1, (int)MathF.Round(font.Glyphs[space].AdvanceX / 3f * 2f));
    }

    /// <summary>
    /// Text drawn from the cache and large fills by the shader that looks up no texel (off only to check both
    /// against drawing glyph by glyph and every fill from the white texel).
    /// </summary>
    public bool CacheText { get; set; } = true;

    private bool Cached => CacheText && _shaderLoaded;

    // Large fills drawn without a texel looked up; off along with the cache, so the check draws them the old way too.
    private bool Plain => CacheText && _fillLoaded;

    /// <summary>Elements drawn in the last frame.</summary>
    public int Elements { get; private set; }

    /// <summary>
    /// The index of the last element that fills the whole window with an opaque plain or graded backdrop
    /// (a loading screen), or -1: what is drawn before it, the 3D scene included, would be hidden by it.
    /// </summary>
    public static int Backdrop(IReadOnlyList<UiItem> items, int width, int height)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var o = item.Object;
            if (!o.ActiveInHierarchy || item.Covered || item.Clipped) continue;
            var b = item.Box;
            if (b.Min.X > 0 || b.Min.Y > 0 || b.Max.X < width || b.Max.Y < height) continue;
            var list = o.Components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Button { Enabled: true }) goto next;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is UiImage { Enabled: true, Sprite: UiSprite.None or UiSprite.Gradient } image
                    && (image.Fill == FillMethod.None || image.FillAmount >= 1) && SceneRenderer.ToRaylib(image.Color).A == 255)
                    return i;
            next: ;
        }
        return -1;
    }

    public void Draw(IReadOnlyList<UiItem> items, int from = 0)
    {
        Elements = 0;
        // Text that changed is rendered into the cache before anything is drawn, so no texture switch
        // falls in the middle of the window's picture; should the cache fill up, it is emptied and filled again.
        _cache.BeginFrame();
        for (int pass = 0; pass < 2 && Cached; pass++)
        {
            PrepareLabels(items, from);
            if (!_cache.Flush()) break;
        }
        // Shapes come from the cache's white texels: with the text they make one batch, not one per switch.
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(_cache.Texture, _cache.WhiteTexels);
        // The interface's shader draws a label and its shadow from one image, premultiplied; shapes and
        // glyphs drawn one by one come out of it as they would with plain blending.
        if (_shaderLoaded)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
        DrawItems(items, from);
        if (_shaderLoaded)
        {
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
        }
        Raylib.SetShapesTexture(shapes, shapesRect);
    }

    private void PrepareLabels(IReadOnlyList<UiItem> items, int from)
    {
        for (int i = from; i < items.Count; i++)
        {
            var item = items[i];
            var o = item.Object;
            if (!o.ActiveInHierarchy || item.Covered) continue;
            var list = o.Components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Label { Enabled: true } label && label.Color.A * 255 >= 0.5f && !string.IsNullOrEmpty(label.Text))
                    _cache.Prepare(label, item.Box, item.TextPixels(label), Least(label, item));
        }
    }

    private void DrawItems(IReadOnlyList<UiItem> items, int from)
    {
        UiBox? scissor = null;
        for (int i = from; i < items.Count; i++)
        {
            var item = items[i];
            var o = item.Object;
            if (!o.ActiveInHierarchy || item.Covered) continue;
            // Elements of a scrolling list are cut off at its viewport's edges.
            UiBox? clip = item.Clipped ? item.Clip : null;
            if (clip != scissor)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                scissor = null;
                if (clip is { } c)
                {
                    if (c.Size.X < 1 || c.Size.Y < 1) continue;
                    Raylib.BeginScissorMode((int)c.Min.X, (int)c.Min.Y, (int)c.Size.X, (int)c.Size.Y);
                }
                scissor = clip;
            }
            var list = o.Components;
            Button? button = null;
            bool hasImage = false;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is Button b) button = b;
                if (list[k] is UiImage) hasImage = true;
            }
            for (int k = 0; k < list.Count; k++)
            {
                switch (list[k])
                {
                    case UiImage { Enabled: true } image:
                        var tint = button is { Enabled: true } ? Multiply(image.Color, button.CurrentTint) : image.Color;
                        // A faded-out overlay (the pain vignette between hits) would still be blended over
                        // the whole window, pixel by pixel, for nothing.
                        if (tint.A * 255 < 0.5f) break;
                        DrawImage(image, item.Box, tint, item.Scale);
                        Elements++;
                        break;
                    case Button { Enabled: true } b when !hasImage:
                        DrawRounded(new Rectangle(item.Box.Min.X, item.Box.Min.Y, item.Box.Size.X, item.Box.Size.Y),
                            SceneRenderer.ToRaylib(Multiply(new PColor(0.16f, 0.2f, 0.27f, 0.92f), b.CurrentTint)), 0.3f);
                        Elements++;
                        break;
                    case Slider { Enabled: true } s:
                        DrawSlider(s, item.Box);
                        Elements++;
                        break;
                    case Label { Enabled: true } label when label.Color.A * 255 >= 0.5f:
                        DrawLabel(label, item, Greys(o));
                        Elements++;
                        break;
                    case ScrollRect { Enabled: true, MaxOffset: > 0 } scroll:
                        DrawScrollBar(scroll, item.Box, item.Scale);
                        Elements++;
                        break;
                }
            }
        }
        if (scissor is not null) Raylib.EndScissorMode();
    }

    private static void DrawScrollBar(ScrollRect s, UiBox box, float scale)
    {
        float w = 6 * scale;
        // MaxOffset is in unscaled units while the box is in pixels, so the height is converted
        // before the two are added. With a box 400 high, scale 2 and MaxOffset 300, visible is 200
        // and the thumb 400 * 200 / 500 = 160 pixels; at Offset 150 it sits 240 * 0.5 = 120 below
        // the top.
        float visible = box.Size.Y / scale;
        float thumb = MathF.Max(30 * scale, box.Size.Y * visible / (visible + s.MaxOffset));
        float y = box.Min.Y + (box.Size.Y - thumb) * (s.Offset / s.MaxOffset);
        var color = SceneRenderer.ToRaylib(s.Bar);
        Raylib.DrawRectangleRounded(new Rectangle(box.Max.X - w, box.Min.Y, w, box.Size.Y), 1f, 6, new Raylib_cs.Color(color.R, color.G, color.B, (byte)(color.A / 3)));
        Raylib.DrawRectangleRounded(new Rectangle(box.Max.X - w, y, w, thumb), 1f, 6, color);
    }

    private void DrawImage(UiImage image, UiBox box, PColor color, float scale)
    {
        var c = SceneRenderer.ToRaylib(color);
        var r = new Rectangle(box.Min.X, box.Min.Y, box.Size.X, box.Size.Y);
        float f = image.FillAmount;
        switch (image.Fill)
        {
            case FillMethod.LeftToRight: r.Width *= f; break;
            case FillMethod.RightToLeft: r.X += r.Width * (1 - f); r.Width *= f; break;
            case FillMethod.TopToBottom: r.Height *= f; break;
            case FillMethod.BottomToTop: r.Y += r.Height * (1 - f); r.Height *= f; break;
            case FillMethod.Radial:
                Raylib.DrawCircleSector(box.Center, MathF.Min(box.Size.X, box.Size.Y) / 2, -90, -90 + 360 * f, 48, c);
                return;
        }
        if (r.Width <= 0 || r.Height <= 0) return;
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        float line = MathF.Max(2, 3 * scale);
        switch (image.Sprite)
        {
            case UiSprite.None:
            {
                bool opaque = Opaque(r, c);
                if (opaque) BeginOpaque();
                bool plain = BeginFill(r);
                Raylib.DrawRectangleRec(r, c);
                EndFill(plain);
                if (opaque) EndOpaque();
                break;
            }
            case UiSprite.Rounded:
                DrawRounded(r, c, 0.25f);
                break;
            case UiSprite.Circle:
                Raylib.DrawCircleV(center, radius, c);
                break;
            case UiSprite.Ring:
                Raylib.DrawRing(center, radius - line, radius, 0, 360, 48, c);
                break;
            case UiSprite.Crosshair:
            {
                // The lines start a gap away from the centre, so a bottle far off is not hidden under them; a
                // dot no wider than a line keeps the aim point.
                float gap = MathF.Max(0, image.Gap) * scale, arm = radius * 0.7f;
                Raylib.DrawRectangleRec(new Rectangle(center.X - line / 2, center.Y - gap - arm, line, arm), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - line / 2, center.Y + gap, line, arm), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - gap - arm, center.Y - line / 2, arm, line), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X + gap, center.Y - line / 2, arm, line), c);
                if (gap > line) Raylib.DrawCircleV(center, MathF.Max(1, line * 0.4f), c);
                break;
            }
            case UiSprite.Arrow:
            {
                float a = image.Angle * MathF.PI / 180;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var n = new Vector2(-d.Y, d.X);
                var edge = new Raylib_cs.Color((byte)10, (byte)14, (byte)20, (byte)(c.A * 0.8f));
                float o = MathF.Max(1.5f, 2 * scale);
                Chevron(center, d, n, radius + o * 1.6f, edge);
                Chevron(center, d, n, radius, c);
                break;
            }
            case UiSprite.HitMarker:
            {
                float inner = radius * 0.35f;
                for (int k = 0; k < 4; k++)
                {
                    float a = MathF.PI / 4 + k * MathF.PI / 2;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(center + d * inner, center + d * radius, line * 1.3f, c);
                }
                break;
            }
            case UiSprite.Lock:
            {
                var bodyRect = new Rectangle(center.X - radius * 0.6f, center.Y - radius * 0.1f, radius * 1.2f, radius * 0.9f);
                Raylib.DrawRing(new Vector2(center.X, center.Y - radius * 0.1f), radius * 0.3f, radius * 0.45f, 180, 360, 24, c);
                Raylib.DrawRectangleRounded(bodyRect, 0.2f, 6, c);
                break;
            }
            case UiSprite.Star:
                Raylib.DrawPoly(center, 5, radius, -90, c);
                Raylib.DrawPoly(center, 5, radius, -54, c);
                break;
            case UiSprite.Vignette:
            {
                var clear = new Raylib_cs.Color(c.R, c.G, c.B, (byte)0);
                float band = MathF.Min(r.Width, r.Height) * 0.25f;
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)band, c, clear);
                Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + r.Height - band), (int)r.Width, (int)band, clear, c);
                Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)band, (int)r.Height, c, clear);
                Raylib.DrawRectangleGradientH((int)(r.X + r.Width - band), (int)r.Y, (int)band, (int)r.Height, clear, c);
                break;
            }
            case UiSprite.Bullet:
                Raylib.DrawRectangleRounded(new Rectangle(center.X - radius * 0.25f, r.Y, radius * 0.5f, r.Height), 0.5f, 6, c);
                break;
            case UiSprite.Gradient:
            {
                var dark = new Raylib_cs.Color((byte)(c.R / 3), (byte)(c.G / 3), (byte)(c.B / 3), c.A);
                bool opaque = Opaque(r, c);
                if (opaque) BeginOpaque();
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, c, dark);
                if (opaque) EndOpaque();
                break;
            }
            case UiSprite.Check:
                Raylib.DrawLineEx(new Vector2(r.X + r.Width * 0.18f, center.Y), new Vector2(r.X + r.Width * 0.42f, r.Y + r.Height * 0.78f), line * 1.6f, c);
                Raylib.DrawLineEx(new Vector2(r.X + r.Width * 0.42f, r.Y + r.Height * 0.78f), new Vector2(r.X + r.Width * 0.85f, r.Y + r.Height * 0.22f), line * 1.6f, c);
                break;
            case UiSprite.Coin:
            {
                var rim = new Raylib_cs.Color((byte)(c.R * 0.7f), (byte)(c.G * 0.55f), (byte)(c.B * 0.2f), c.A);
                Raylib.DrawCircleV(center, radius, rim);
                Raylib.DrawCircleV(center, radius * 0.78f, c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - radius * 0.12f, center.Y - radius * 0.45f, radius * 0.24f, radius * 0.9f), rim);
                break;
            }
            case UiSprite.Vibration:
            case UiSprite.VibrationOff:
            {
                var phone = new Rectangle(center.X - radius * 0.38f, center.Y - radius * 0.7f, radius * 0.76f, radius * 1.4f);
                Raylib.DrawRectangleRoundedLinesEx(phone, 0.3f, 6, line, c);
                if (image.Sprite == UiSprite.Vibration)
                    for (int k = -1; k <= 1; k += 2)
                    {
                        float x = center.X + k * radius * 0.62f;
                        Raylib.DrawLineEx(new Vector2(x, center.Y - radius * 0.35f), new Vector2(x, center.Y + radius * 0.35f), line, c);
                        Raylib.DrawLineEx(new Vector2(x + k * radius * 0.2f, center.Y - radius * 0.2f), new Vector2(x + k * radius * 0.2f, center.Y + radius * 0.2f), line, c);
                    }
                else
                    Raylib.DrawLineEx(new Vector2(center.X - radius * 0.75f, center.Y + radius * 0.75f), new Vector2(center.X + radius * 0.75f, center.Y - radius * 0.75f), line * 1.3f, c);
                break;
            }
            case UiSprite.Scope:
            {
                // Black all round a clear circle, with fine cross hairs: what a rifle scope shows.
                float hole = MathF.Min(r.Width, r.Height) * 0.46f;
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, center.X - hole - r.X, r.Height), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X + hole, r.Y, r.X + r.Width - center.X - hole, r.Height), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - hole, r.Y, hole * 2, center.Y - hole - r.Y), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - hole, center.Y + hole, hole * 2, r.Y + r.Height - center.Y - hole), c);
                Raylib.DrawRing(center, hole, hole * 1.45f, 0, 360, 96, c);
                Raylib.DrawLineEx(new Vector2(center.X - hole, center.Y), new Vector2(center.X + hole, center.Y), 1.5f, c);
                Raylib.DrawLineEx(new Vector2(center.X, center.Y - hole), new Vector2(center.X, center.Y + hole), 1.5f, c);
                break;
            }
        }
    }

    // An arrowhead with a notch at its back, pointing along d.
    private static void Chevron(Vector2 center, Vector2 d, Vector2 n, float size, Raylib_cs.Color c)
    {
        var tip = center + d * size;
        var notch = center - d * (size * 0.25f);
        var left = center - d * (size * 0.7f) + n * (size * 0.8f);
        var right = center - d * (size * 0.7f) - n * (size * 0.8f);
        Triangle(tip, left, notch, c);
        Triangle(tip, notch, right, c);
    }

    // Raylib draws a triangle only when its corners come counter-clockwise on the screen.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        var ab = b - a;
        var ac = c - a;
        if (ab.X * ac.Y - ab.Y * ac.X > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    // A large opaque fill (a screen's backdrop) is written without blending: the same pixels, since it
    // covers what is under it wholly, but the software rasteriser need not read the window back.
    private static bool Opaque(Rectangle r, Raylib_cs.Color c) =>
        c.A == 255 && r.Width * r.Height >= Raylib.GetScreenWidth() * Raylib.GetScreenHeight() / 8f;

    // A fill of at least 1/64 of the window (a bar, a panel, a large button) is drawn with the shader that looks
    // up no texel: at that size the lookups cost more than the batch broken around it (the menu at 1280x720
    // draws 6 % faster; 1/32 and 1/128 were both slower).
    private static bool Large(Rectangle r) => r.Width * r.Height >= Raylib.GetScreenWidth() * Raylib.GetScreenHeight() / 64f;

    private static void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private static void EndOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawRounded(Rectangle r, Raylib_cs.Color color, float roundness)
    {
        bool plain = BeginFill(r);
        Raylib.DrawRectangleRounded(r, roundness, 8, color);
        EndFill(plain);
    }

    // A large fill goes through the shader that looks up no texel; true when it did, for EndFill.
    private bool BeginFill(Rectangle r)
    {
        if (!Plain || !Large(r)) return false;
        Raylib.BeginShaderMode(_fillShader);
        return true;
    }

    private void EndFill(bool plain)
    {
        if (plain) Raylib.BeginShaderMode(_shader);
    }

    private static void DrawSlider(Slider s, UiBox box)
    {
        float h = MathF.Max(6, box.Size.Y * 0.3f);
        var track = new Rectangle(box.Min.X, box.Center.Y - h / 2, box.Size.X, h);
        Raylib.DrawRectangleRounded(track, 1f, 8, SceneRenderer.ToRaylib(s.Track));
        var fill = track with { Width = track.Width * s.Normalized };
        if (fill.Width > 0) Raylib.DrawRectangleRounded(fill, 1f, 8, SceneRenderer.ToRaylib(s.FillColor));
        // A radius, not a height: a box 40 high gives a track of 12 and a knob 36 across. The
        // knob's centre travels the full box width, so at either end half of it hangs outside the
        // box.
        float knob = MathF.Max(h, box.Size.Y * 0.45f);
        var at = new Vector2(box.Min.X + box.Size.X * s.Normalized, box.Center.Y);
        Raylib.DrawCircleV(at, knob + 2, new Raylib_cs.Color(0, 0, 0, 90));
        Raylib.DrawCircleV(at, knob, SceneRenderer.ToRaylib(s.IsDragging ? new PColor(1, 0.9f, 0.6f) : s.Handle));
    }

    // The text of a button drawn disabled goes grey with its face.
    private static bool Greys(Platform.Hosting.SceneObject o)
    {
        var b = o.GetComponent<Button>() ?? o.Parent?.GetComponent<Button>();
        return b is { LooksDisabled: true };
    }

    /// <summary>
    /// The font size a label is drawn at: the size the interface scale asks for, made smaller where the text
    /// would run out of its box (wider than it, or a font taller than it), but never below the size its layout
    /// was drawn for nor the smallest text.
    /// </summary>
    public static float Fit(float size, float least, float width, UiBox box)
    {
        if (size <= least) return size;
        float fitted = MathF.Min(size, box.Size.Y);
        if (width > box.Size.X && box.Size.X > 0) fitted = MathF.Min(fitted, size * box.Size.X / width);
        return MathF.Max(least, fitted);
    }

    // A label shrinks to fit its box no further than the size the layout gives it, nor under the smallest text.
    private static float Least(Label label, UiItem item) => MathF.Max(item.MinText, label.FontSize * item.Scale);

    /// <summary>The font size in pixels a label is drawn at in its laid-out box (measuring it: for reports, not frames).</summary>
    public float DrawnPixels(Label label, UiItem item)
    {
        float size = item.TextPixels(label);
        return Fit(size, Least(label, item), Measure(label.Text, size).X, item.Box);
    }

    private void DrawLabel(Label label, UiItem item, bool grey = false)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var box = item.Box;
        var tint = SceneRenderer.ToRaylib(grey ? Multiply(label.Color, new PColor(0.55f, 0.55f, 0.55f, 0.75f)) : label.Color);
        if (Cached && _cache.Draw(label, tint)) return;
        // Text goes to raylib as UTF-8 from one reused buffer: nothing is allocated per frame.
        int max = Math.Min(label.Text.Length, (_text.Length - 1) / 4);
        int n = Encoding.UTF8.GetBytes(label.Text.AsSpan(0, max), _text);
        _text[n] = 0;
        float size = item.TextPixels(label);
        fixed (byte* p = _text)
        {
            var wide = Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * 0.02f);
            size = Fit(size, Least(label, item), wide.X, box);
        }
        float spacing = size * 0.02f;
        fixed (byte* p = _text)
        {
            var measure = Raylib.MeasureTextEx(_font, (sbyte*)p, size, spacing);
            float x = label.Align switch
            {
                TextAlign.Center => box.Center.X - measure.X / 2,
                TextAlign.Right => box.Max.X - measure.X,
                _ => box.Min.X,
            };
            float y = box.Center.Y - measure.Y / 2;
            var color = tint;
            if (label.Shadow)
            {
                float d = TextCache.ShadowOffset(size);
                Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(x + d, y + d), size, spacing, new Raylib_cs.Color(0, 0, 0, (int)(color.A * TextCache.ShadowAlpha)));
            }
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(x, y), size, spacing, color);
        }
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/> pixels at a size (notices; made when shown, not every frame).</summary>
    public List<string> Wrap(string text, float size, float width)
    {
        if (_wrapped is not null && ReferenceEquals(_wrappedText, text)) return _wrapped;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // Measured with the same spacing that DrawText uses, so widths agree. The length test
            // lets a word wider than the limit stand whole on its own line, with no empty line
            // before it.
            if (line.Length > 0 && Raylib.MeasureTextEx(_font, next, size, size * 0.02f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        _wrappedText = text;
        // The caller receives the very list that is kept for the next call, so editing it would
        // change later results.
        return _wrapped = lines;
    }

    private string? _wrappedText;
    private List<string>? _wrapped;

    /// <summary>Draws one line of text at a point, outside any canvas (the error screen, the performance overlay).</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 at, float size, Raylib_cs.Color color)
    {
        int max = Math.Min(text.Length, (_text.Length - 1) / 4);
        int n = Encoding.UTF8.GetBytes(text[..max], _text);
        _text[n] = 0;
        fixed (byte* p = _text) Raylib.DrawTextEx(_font, (sbyte*)p, at, size, size * 0.02f, color);
    }

    /// <summary>The size of one line of text drawn by <see cref="DrawText"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        // The cut and the spacing must stay equal to DrawText's, or text placed by this size would
        // be off.
        int max = Math.Min(text.Length, (_text.Length - 1) / 4);
        int n = Encoding.UTF8.GetBytes(text[..max], _text);
        _text[n] = 0;
        fixed (byte* p = _text) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * 0.02f);
    }

    /// <summary>
    /// Alpha is multiplied too, so a half-transparent tint on an image at 0.8 gives 0.4.
    /// </summary>
    private static PColor Multiply(PColor a, PColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose()
    {
        _cache.Dispose();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_fillShader);
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
