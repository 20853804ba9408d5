using System.Numerics;
using Raylib_cs;
using ShootingRange.Platform.UI;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The labels' text, rendered once into one texture and drawn from it as a single quad each until the text,
/// its size or where it falls within a pixel changes. Each label keeps a white coverage image of its glyphs
/// (and one for its shadow, which sits at its own fraction of a pixel), drawn 1:1 at a whole pixel and tinted,
/// so it looks as the glyphs drawn one by one do, fades and greying included, and never needs re-rendering
/// for a colour. The same texture holds a white block the shapes are drawn from, so the interface's
/// rectangles and text share one texture and go to the GPU in few batches.
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    private const int AtlasSize = 2048;
    private const int White = 4;
    private const int GlBlendZero = 0, GlBlendOne = 1, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>One glyph run's image in the atlas: its slot, the room it has, and where the run sits in it.</summary>
    private struct Image
    {
        public int X, Y, Width, Height;
        public Vector2 Frac;
        public bool Placed;
    }

    private sealed class Entry
    {
        public string Text = "";
        public float Size;
        public Vector2 Measure;
        public int Pad;
        public Image Glyphs, Shadow;
        public Vector2 At;
        // The part of a slot the run takes now: only that much is drawn (a slot has room to grow).
        public int Width, Height;
        public int Used;
        public bool Direct;
    }

    private readonly Font _font;
    private readonly byte[] _text;
    private readonly Dictionary<Label, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _pending = new();
    private RenderTexture2D _atlas;
    private int _shelfX, _shelfY, _shelfHeight;
    private int _frame;
    private bool _full;

    public TextCache(Font font, byte[] text)
    {
        _font = font;
        _text = text;
        _atlas = Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        Reset();
    }

    /// <summary>The texture and its rectangle of white texels, for <see cref="Raylib.SetShapesTexture"/>.</summary>
    public Texture2D Texture => _atlas.Texture;

    // Render textures are stored upside down: a slot drawn at y from the top lies at AtlasSize - y - height from the bottom.
    public Rectangle WhiteTexels => new(1, AtlasSize - White + 1, White - 2, White - 2);

    /// <summary>Starts a frame: labels seen in it are marked used.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Makes sure the label's image is in the atlas for where it is drawn this frame (rendering it now if its
    /// text, size or sub-pixel position changed) and remembers where to draw it.
    /// </summary>
    public void Prepare(Label label, UiBox box, float scale)
    {
        if (!_entries.TryGetValue(label, out var e)) _entries[label] = e = new Entry();
        e.Used = _frame;
        float size = label.FontSize * scale;
        if (!string.Equals(e.Text, label.Text, StringComparison.Ordinal) || e.Size != size)
        {
            e.Text = label.Text;
            e.Size = size;
            Encode(label.Text);
            fixed (byte* p = _text) e.Measure = Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * 0.02f);
            // Room round the measured run for glyphs that reach past it (descenders, overhangs).
            e.Pad = (int)MathF.Ceiling(size * 0.25f) + 2;
            e.Glyphs.Frac = e.Shadow.Frac = new Vector2(-1);
        }
        float x = label.Align switch
        {
            TextAlign.Center => box.Center.X - e.Measure.X / 2,
            TextAlign.Right => box.Max.X - e.Measure.X,
            _ => box.Min.X,
        };
        e.At = new Vector2(x, box.Center.Y - e.Measure.Y / 2);
        int w = (int)MathF.Ceiling(e.Measure.X) + 2 * e.Pad + 1, h = (int)MathF.Ceiling(e.Measure.Y) + 2 * e.Pad + 1;
        e.Width = w;
        e.Height = h;
        e.Direct = false;
        if (!Place(ref e.Glyphs, e.At, w, h)) e.Direct = true;
        if (label.Shadow && !Place(ref e.Shadow, e.At + new Vector2(ShadowOffset(size)), w, h)) e.Direct = true;
        if (NeedsRender(e, label.Shadow)) _pending.Add(e);
    }

    public static float ShadowOffset(float size) => MathF.Max(1, size * 0.06f);

    private static Vector2 Frac(Vector2 at) => at - new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));

    private static bool NeedsRender(Entry e, bool shadow) =>
        !e.Direct && (e.Glyphs.Frac != Frac(e.At) || shadow && e.Shadow.Frac != Frac(e.At + new Vector2(ShadowOffset(e.Size))));

    // Keeps the image's slot when the run still fits it, else takes a new one (a little wider, for text that grows).
    private bool Place(ref Image image, Vector2 at, int w, int h)
    {
        if (image.Placed && w <= image.Width && h <= image.Height) return true;
        if (w > AtlasSize || h > AtlasSize / 8) return false;
        int room = Math.Min(AtlasSize, w + w / 4);
        if (_shelfX + room > AtlasSize)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
        if (_shelfY + h > AtlasSize)
        {
            _full = true;
            return false;
        }
        image = new Image { X = _shelfX, Y = _shelfY, Width = room, Height = h, Frac = new Vector2(-1), Placed = true };
        _shelfX += room;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>Renders the images prepared since the last call; true when the atlas filled up and was emptied, so the frame's labels must be prepared again.</summary>
    public bool Flush()
    {
        if (_pending.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(_atlas);
            // First each slot is emptied to clear white, written as it is; then the glyphs add coverage
            // (alpha) the way blending them over the window would, leaving the colour white.
            Rlgl.SetBlendFactorsSeparate(GlBlendOne, GlBlendZero, GlBlendOne, GlBlendZero, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var clear = new Color(255, 255, 255, 0);
            foreach (var e in _pending)
            {
                Raylib.DrawRectangle(e.Glyphs.X, e.Glyphs.Y, e.Glyphs.Width, e.Glyphs.Height, clear);
                if (e.Shadow.Placed) Raylib.DrawRectangle(e.Shadow.X, e.Shadow.Y, e.Shadow.Width, e.Shadow.Height, clear);
            }
            Raylib.EndBlendMode();
            Rlgl.SetBlendFactorsSeparate(GlBlendZero, GlBlendOne, GlBlendOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            foreach (var e in _pending)
            {
                Render(e, ref e.Glyphs, e.At);
                if (e.Shadow.Placed) Render(e, ref e.Shadow, e.At + new Vector2(ShadowOffset(e.Size)));
            }
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _pending.Clear();
        }
        if (!_full) return false;
        Reset();
        return true;
    }

    private void Render(Entry e, ref Image image, Vector2 at)
    {
        var frac = Frac(at);
        image.Frac = frac;
        Encode(e.Text);
        fixed (byte* p = _text)
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(image.X + e.Pad, image.Y + e.Pad) + frac, e.Size, e.Size * 0.02f, Color.White);
    }

    /// <summary>Draws the label prepared this frame; false when it could not be cached and must be drawn glyph by glyph.</summary>
    public bool Draw(Label label, Color color, bool shadow)
    {
        if (!_entries.TryGetValue(label, out var e) || e.Direct || e.Used != _frame) return false;
        if (shadow) Blit(e.Shadow, e.At + new Vector2(ShadowOffset(e.Size)), e, new Color(0, 0, 0, (int)(color.A * 0.6f)));
        Blit(e.Glyphs, e.At, e, color);
        return true;
    }

    // Only the run's own rectangle is drawn: every texel of the quad is looked up and blended, clear or not.
    private void Blit(Image image, Vector2 at, Entry e, Color tint)
    {
        int pad = e.Pad, w = Math.Min(e.Width, image.Width), h = Math.Min(e.Height, image.Height);
        var src = new Rectangle(image.X, AtlasSize - image.Y - h, w, -h);
        Raylib.DrawTextureRec(_atlas.Texture, src, new Vector2(MathF.Floor(at.X) - pad, MathF.Floor(at.Y) - pad), tint);
    }

    // Empties the atlas (keeping the white block), forgetting labels not drawn for a while.
    private void Reset()
    {
        foreach (var (label, e) in _entries)
        {
            if (_frame - e.Used > 600) _entries.Remove(label);
            e.Glyphs.Placed = e.Shadow.Placed = false;
        }
        _pending.Clear();
        _full = false;
        _shelfX = White;
        _shelfY = 0;
        _shelfHeight = White;
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        Raylib.DrawRectangle(0, 0, White, White, Color.White);
        Raylib.EndTextureMode();
    }

    private void Encode(string text)
    {
        int max = Math.Min(text.Length, (_text.Length - 1) / 4);
        int n = System.Text.Encoding.UTF8.GetBytes(text.AsSpan(0, max), _text);
        _text[n] = 0;
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_atlas);
}
