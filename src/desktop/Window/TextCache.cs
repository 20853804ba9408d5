using System.Numerics;
using Raylib_cs;
using ShootingRange.Platform.UI;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The labels' text, rendered once into one texture and drawn from it as a single quad each until the text,
/// its size, its shadow or where it falls within a pixel changes. A label's image holds its glyphs and its
/// shadow together, as two coverages: the alpha is the glyphs' and the red (1 - coverage) the shadow's, each
/// rendered at its own fraction of a pixel. The interface's shader (<see cref="Fragment"/>) makes the tinted
/// glyphs over their shadow of them, premultiplied, so one quad blends as the shadow and then the glyphs
/// drawn one by one would, fades and greying included, and no colour needs re-rendering. The quad covers only
/// the glyphs' own boxes (from the font's metrics): under a software rasteriser every texel of it is looked
/// up and blended, clear or not. The same texture holds a white block the shapes are drawn from, so the
/// interface's rectangles and text share one texture and go to the GPU in few batches.
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    private const int AtlasSize = 2048;
    private const int White = 4;
    private const int GlBlendZero = 0, GlBlendOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    // raylib's default spacing between the lines of a text with line breaks.
    private const float LineSpacing = 2;

    /// <summary>
    /// The interface's fragment shader. A texel's alpha is glyph coverage and 1 - red shadow coverage; the
    /// white block, raylib's white texture and the font's own texture (white, coverage in alpha) all have a
    /// red of 1, so shapes and glyphs drawn one by one come out as plain alpha blending would make them.
    /// The output is premultiplied, for (1, 1 - source alpha) blending. The 0.6 is <see cref="ShadowAlpha"/>.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 tint = fragColor * colDiffuse;
            float glyphs = texel.a * tint.a;
            // The shadow's alpha in whole steps, as a colour of its own would have it.
            float shadow = (1.0 - texel.r) * floor(tint.a * 255.0 * 0.6 + 0.001) / 255.0;
            finalColor = vec4(tint.rgb * glyphs, 1.0 - (1.0 - glyphs) * (1.0 - shadow));
        }
        """;

    /// <summary>
    /// The same for a plain fill, which is the white block: its colour premultiplied, with no texel looked up
    /// (a software rasteriser pays for every lookup, and a large translucent band is many of them).
    /// </summary>
    public const string FillFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(tint.rgb * tint.a, tint.a);
        }
        """;

    /// <summary>How dark a label's shadow is, as a share of the label's own alpha.</summary>
    public const float ShadowAlpha = 0.6f;

    private sealed class Entry
    {
        public string Text = "";
        public float Size;
        // The size asked for, the least it may shrink to and the box it was fitted to.
        public float Wanted, Least;
        public Vector2 Room;
        public bool Shadow;
        public Vector2 Measure;
        // What the glyphs (and shadow) cover, from the run's origin, with room for filtering.
        public Vector2 InkMin, InkMax;
        // The slot in the atlas; the run's origin sits at Origin + Frac in it.
        public int X, Y, Width, Height;
        public Vector2 Origin;
        public Vector2 Frac;
        public bool Placed;
        public Vector2 At;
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
    /// text, size, shadow or sub-pixel position changed) and remembers where to draw it.
    /// </summary>
    public void Prepare(Label label, UiBox box, float size, float least)
    {
        if (!_entries.TryGetValue(label, out var e)) _entries[label] = e = new Entry();
        e.Used = _frame;
        if (!string.Equals(e.Text, label.Text, StringComparison.Ordinal) || e.Wanted != size || e.Least != least || e.Room != box.Size || e.Shadow != label.Shadow)
        {
            e.Text = label.Text;
            e.Wanted = size;
            e.Least = least;
            e.Room = box.Size;
            e.Shadow = label.Shadow;
            Encode(label.Text);
            fixed (byte* p = _text) e.Measure = Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * 0.02f);
            e.Size = UiRenderer.Fit(size, least, e.Measure.X, box);
            if (e.Size != size)
                fixed (byte* p = _text) e.Measure = Raylib.MeasureTextEx(_font, (sbyte*)p, e.Size, e.Size * 0.02f);
            Ink(e);
            e.Frac = new Vector2(-1);
        }
        float x = label.Align switch
        {
            TextAlign.Center => box.Center.X - e.Measure.X / 2,
            TextAlign.Right => box.Max.X - e.Measure.X,
            _ => box.Min.X,
        };
        e.At = new Vector2(x, box.Center.Y - e.Measure.Y / 2);
        e.Direct = e.InkMax.X <= e.InkMin.X || !Place(e);
        if (!e.Direct && e.Frac != Frac(e.At)) _pending.Add(e);
    }

    public static float ShadowOffset(float size) => MathF.Max(1, size * 0.06f);

    private static Vector2 Frac(Vector2 at) => at - new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));

    /// <summary>
    /// The box the run's glyph quads cover, placed as DrawTextEx places them, and its shadow's; each glyph's
    /// own rectangle (the font's padding round it is clear) and a pixel more all round for the filtering.
    /// </summary>
    private void Ink(Entry e)
    {
        float k = e.Size / _font.BaseSize, spacing = e.Size * 0.02f;
        float margin = MathF.Max(1, k);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float penX = 0, penY = 0;
        fixed (byte* p = _text)
            for (int i = 0; p[i] != 0;)
            {
                int bytes = 0;
                int codepoint = Raylib.GetCodepointNext((sbyte*)p + i, &bytes);
                i += Math.Max(1, bytes);
                if (codepoint == '\n')
                {
                    penY += e.Size + LineSpacing;
                    penX = 0;
                    continue;
                }
                int index = Raylib.GetGlyphIndex(_font, codepoint);
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                if (codepoint != ' ' && codepoint != '\t' && rec.Width > 0 && rec.Height > 0)
                {
                    var at = new Vector2(penX + glyph.OffsetX * k, penY + glyph.OffsetY * k);
                    min = Vector2.Min(min, at);
                    max = Vector2.Max(max, at + new Vector2(rec.Width, rec.Height) * k);
                }
                penX += (glyph.AdvanceX == 0 ? rec.Width * k : glyph.AdvanceX * k) + spacing;
            }
        if (max.X < min.X)
        {
            e.InkMin = e.InkMax = Vector2.Zero;
            return;
        }
        if (e.Shadow) max += new Vector2(ShadowOffset(e.Size));
        e.InkMin = min - new Vector2(margin);
        e.InkMax = max + new Vector2(margin);
    }

    // Keeps the label's slot when its run still fits it, else takes a new one (a little wider, for text that
    // grows). A slot has room for any fraction of a pixel, and a gutter for the clear edges of the glyph quads.
    private bool Place(Entry e)
    {
        int gutter = (int)MathF.Ceiling(_font.GlyphPadding * e.Size / _font.BaseSize) + 1;
        var lo = new Vector2(MathF.Floor(e.InkMin.X), MathF.Floor(e.InkMin.Y));
        int w = (int)(MathF.Ceiling(e.InkMax.X) - lo.X) + 1 + 2 * gutter, h = (int)(MathF.Ceiling(e.InkMax.Y) - lo.Y) + 1 + 2 * gutter;
        var origin = new Vector2(gutter) - lo;
        if (e.Placed && w <= e.Width && h <= e.Height)
        {
            if (origin != e.Origin) e.Frac = new Vector2(-1);
            e.Origin = origin;
            return true;
        }
        e.Placed = false;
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
        (e.X, e.Y, e.Width, e.Height, e.Origin, e.Frac, e.Placed) = (_shelfX, _shelfY, room, h, origin, new Vector2(-1), true);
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
            // First each slot is emptied to white with no coverage, written as it is; then the shadows take
            // the red (and green and blue) down by their coverage, leaving the alpha; then the glyphs add
            // their coverage to the alpha the way blending them over the window would, leaving the colour.
            Blend(GlBlendOne, GlBlendZero, GlBlendOne, GlBlendZero);
            var clear = new Color(255, 255, 255, 0);
            foreach (var e in _pending) Raylib.DrawRectangle(e.X, e.Y, e.Width, e.Height, clear);
            Raylib.EndBlendMode();
            Blend(GlSrcAlpha, GlOneMinusSrcAlpha, GlBlendZero, GlBlendOne);
            foreach (var e in _pending)
                if (e.Shadow) Render(e, new Vector2(ShadowOffset(e.Size)), Color.Black);
            Raylib.EndBlendMode();
            Blend(GlBlendZero, GlBlendOne, GlBlendOne, GlOneMinusSrcAlpha);
            foreach (var e in _pending)
            {
                Render(e, Vector2.Zero, Color.White);
                e.Frac = Frac(e.At);
            }
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _pending.Clear();
        }
        if (!_full) return false;
        Reset();
        return true;
    }

    private static void Blend(int colorSrc, int colorDst, int alphaSrc, int alphaDst)
    {
        Rlgl.SetBlendFactorsSeparate(colorSrc, colorDst, alphaSrc, alphaDst, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void Render(Entry e, Vector2 offset, Color color)
    {
        Encode(e.Text);
        fixed (byte* p = _text)
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(e.X, e.Y) + e.Origin + Frac(e.At) + offset, e.Size, e.Size * 0.02f, color);
    }

    /// <summary>
    /// Draws the label prepared this frame, its shadow with it (under the interface's shader); false when it
    /// could not be cached and must be drawn glyph by glyph.
    /// </summary>
    public bool Draw(Label label, Color color)
    {
        if (!_entries.TryGetValue(label, out var e) || e.Direct || e.Used != _frame) return false;
        // Only the pixels the glyphs and shadow may touch at this fraction of a pixel.
        var frac = Frac(e.At);
        float x0 = MathF.Floor(e.InkMin.X + frac.X), y0 = MathF.Floor(e.InkMin.Y + frac.Y);
        float x1 = MathF.Ceiling(e.InkMax.X + frac.X), y1 = MathF.Ceiling(e.InkMax.Y + frac.Y);
        var src = new Rectangle(e.X + e.Origin.X + x0, AtlasSize - (e.Y + e.Origin.Y + y1), x1 - x0, -(y1 - y0));
        Raylib.DrawTextureRec(_atlas.Texture, src, new Vector2(MathF.Floor(e.At.X) + x0, MathF.Floor(e.At.Y) + y0), color);
        return true;
    }

    // Empties the atlas (keeping the white block), forgetting labels not drawn for a while.
    private void Reset()
    {
        foreach (var (label, e) in _entries)
        {
            if (_frame - e.Used > 600) _entries.Remove(label);
            e.Placed = false;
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
