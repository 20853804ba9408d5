using Raylib_cs;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The game's icon, a range target under a crosshair: the one drawing behind the window's icon and the
/// files tools/IconGen writes (it compiles this file too), so the two never drift apart.
/// </summary>
internal static class IconArt
{
    /// <summary>The icon drawn on a square canvas of the given side (a power of two scales down best).</summary>
    public static Image Draw(int side)
    {
        var image = Raylib.GenImageColor(side, side, new Color(0, 0, 0, 0));
        var dark = new Color(24, 30, 40, 255);
        var ring = new Color(236, 183, 88, 255);
        var white = new Color(245, 240, 228, 255);
        var red = new Color(214, 58, 46, 255);
        // Laid out on a 1024 grid and scaled to the canvas.
        int At(int v) => v * side / 1024;
        int c = side / 2;
        // A dark disc behind the target keeps it readable on light and dark panels alike.
        Raylib.ImageDrawCircle(ref image, c, c, At(500), dark);
        ReadOnlySpan<int> radii = [440, 360, 280, 200, 120];
        ReadOnlySpan<Color> fills = [white, ring, white, ring, red];
        for (int i = 0; i < radii.Length; i++) Raylib.ImageDrawCircle(ref image, c, c, At(radii[i]), fills[i]);
        // The crosshair: four bars with a gap in the middle, drawn over the rings.
        int bar = At(44), gap = At(70), reach = At(470);
        Raylib.ImageDrawRectangle(ref image, c - bar / 2, c - reach, bar, reach - gap, dark);
        Raylib.ImageDrawRectangle(ref image, c - bar / 2, c + gap, bar, reach - gap, dark);
        Raylib.ImageDrawRectangle(ref image, c - reach, c - bar / 2, reach - gap, bar, dark);
        Raylib.ImageDrawRectangle(ref image, c + gap, c - bar / 2, reach - gap, bar, dark);
        return image;
    }

    /// <summary>A copy of a square drawing at another size; halving step by step keeps the small sizes smooth.</summary>
    public static Image Scaled(Image drawing, int size)
    {
        var copy = Raylib.ImageCopy(drawing);
        int s = drawing.Width;
        while (s / 2 >= size)
        {
            s /= 2;
            Raylib.ImageResize(ref copy, s, s);
        }
        if (s != size) Raylib.ImageResize(ref copy, size, size);
        return copy;
    }
}
