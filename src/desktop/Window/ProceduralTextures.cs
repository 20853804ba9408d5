/*
 * Builds one greyscale texture for each ProceduralTexture value when constructed, and hands them
 * out through the indexer. The constructor fills an image pixel by pixel from Shade, which mixes
 * regular patterns with the hash in Noise and its interpolated form in Smooth, then uploads it to
 * the GPU. SetFiltering can later change how the uploaded textures are sampled without redrawing
 * them. The GPU handles belong to this object until Dispose, so construction, filtering and
 * disposal all need raylib's window and its graphics context to be open.
 */
using Raylib_cs;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Desktop.Window;

/// <summary>The material textures, drawn in code once: light greys that the material colour tints.</summary>
internal sealed unsafe class ProceduralTextures : IDisposable
{
    private const int Size = 128;
    private const int GlTextureMinFilter = 0x2801, GlNearest = 0x2600, GlLinear = 0x2601;
    /// <summary>
    /// Indexed by the numeric value of the enum, so those values must run from 0 without gaps.
    /// </summary>
    private readonly Texture2D[] _textures;

    public ProceduralTextures(bool smooth)
    {
        var kinds = Enum.GetValues<ProceduralTexture>();
        _textures = new Texture2D[kinds.Length];
        foreach (var kind in kinds)
        {
            // None becomes a single white pixel, which leaves the material colour unchanged when
            // multiplied in.
            var image = Raylib.GenImageColor(kind == ProceduralTexture.None ? 1 : Size, kind == ProceduralTexture.None ? 1 : Size, Raylib_cs.Color.White);
            if (kind != ProceduralTexture.None)
            {
                var pixels = (Raylib_cs.Color*)image.Data;
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                    {
                        float v = Shade(kind, x, y);
                        byte b = (byte)Math.Clamp(v * 255, 0, 255);
                        pixels[y * Size + x] = new Raylib_cs.Color(b, b, b, (byte)255);
                    }
            }
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (kind != ProceduralTexture.None)
            {
                // Mipmaps come before the filter because raylib picks a mipmapped minifying filter
                // only when the texture records more than one level. The call updates that count
                // in tex, so the struct is stored only afterwards.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            _textures[(int)kind] = tex;
        }
    }

    public Texture2D this[ProceduralTexture kind] => _textures[(int)kind];

    /// <summary>Sets how every texture is sampled (the quality level's choice); off leaves them as they are.</summary>
    public void SetFiltering(TextureFiltering filtering)
    {
        var filter = filtering switch
        {
            TextureFiltering.NearestNoMipmaps => TextureFilter.Point,
            TextureFiltering.Bilinear or TextureFiltering.BilinearNoMipmaps => TextureFilter.Bilinear,
            TextureFiltering.Trilinear => TextureFilter.Trilinear,
            _ => (TextureFilter?)null,
        };
        if (filter is null) return;
        for (int i = 0; i < _textures.Length; i++)
        {
            if (i == (int)ProceduralTexture.None) continue;
            // This sets the minifying filter too, so the overrides below must follow it.
            Raylib.SetTextureFilter(_textures[i], filter.Value);
            // Raylib's filters always take a mipmap when there are some; leaving them out skips the
            // rasteriser's choice of level per pixel.
            if (filtering == TextureFiltering.BilinearNoMipmaps) Rlgl.TextureParameters(_textures[i].Id, GlTextureMinFilter, GlLinear);
            if (filtering == TextureFiltering.NearestNoMipmaps) Rlgl.TextureParameters(_textures[i].Id, GlTextureMinFilter, GlNearest);
        }
    }

    /// <summary>
    /// Returns a brightness from 0 to 1; the weights of the noisy kinds add up to at most 1, as in
    /// sand's 0.82 + 0.1 + 0.08.
    /// </summary>
    private static float Shade(ProceduralTexture kind, int x, int y)
    {
        float n = Noise(x, y);
        switch (kind)
        {
            case ProceduralTexture.Checker:
                // Squares of 16 pixels: (20, 5) gives 1 + 0, which is odd, so it is dark.
                return ((x / 16 + y / 16) & 1) == 0 ? 0.95f : 0.72f;
            case ProceduralTexture.Wood:
            {
                // Grain lines bent a little by noise, with darker plank seams.
                float grain = 0.5f + 0.5f * MathF.Sin((y + Smooth(x * 0.08f, y * 0.02f) * 18f) * 0.55f);
                float seam = (x % 32) < 2 ? 0.55f : 1f;
                return (0.72f + 0.2f * grain + 0.06f * n) * seam;
            }
            case ProceduralTexture.Noise:
                return 0.75f + 0.25f * Smooth(x * 0.1f, y * 0.1f);
            case ProceduralTexture.Stripes:
                return (y / 8 & 1) == 0 ? 0.95f : 0.7f;
            case ProceduralTexture.Bricks:
            {
                int row = y / 16;
                // Odd rows shift by half a 32-pixel brick: at x = 16 row 1 has a joint, while row
                // 0 is mid-brick.
                int off = (row & 1) * 16;
                bool mortar = y % 16 < 2 || (x + off) % 32 < 2;
                return mortar ? 0.55f : 0.82f + 0.12f * n;
            }
            case ProceduralTexture.Sand:
                return 0.82f + 0.1f * Smooth(x * 0.05f, y * 0.05f) + 0.08f * n;
            case ProceduralTexture.Grass:
                return 0.7f + 0.2f * Smooth(x * 0.07f, y * 0.07f) + 0.1f * n;
            default:
                return 1;
        }
    }

    // A fixed hash noise, so the textures look the same every run.
    private static float Noise(int x, int y)
    {
        // The products overflow int from x = 6 on and rely on unchecked arithmetic to wrap.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static float Smooth(float x, float y)
    {
        // Blends the noise at the four surrounding lattice points; the mask with 127 wraps lattice
        // indices into 0 to 127.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float a = Noise(x0 & 127, y0 & 127), b = Noise((x0 + 1) & 127, y0 & 127);
        float c = Noise(x0 & 127, (y0 + 1) & 127), d = Noise((x0 + 1) & 127, (y0 + 1) & 127);
        // Easing flattens the slope at lattice points, hiding creases between cells: 0.25 becomes
        // about 0.156, and 0.5 stays 0.5.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
    }
}
