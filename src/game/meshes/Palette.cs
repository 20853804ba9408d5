/*
 * Turns packed 0xRRGGBB numbers into the named colours that model code paints onto vertices. Hex
 * fills the fields once, when the class is initialised, and reads no field itself, so their order
 * is free. Shade derives lighter or darker variants by blending towards white or black at the same
 * alpha; amounts beyond 1 or -1 count as full white or black.
 */
using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game.Meshes;

/// <summary>The colours the library's models are painted with, in one place so they stay in tune.</summary>
internal static class Palette
{
    /// <summary>
    /// Each byte is shifted down, masked and divided by 255, so 0xC9A23A gives 201, 162 and 58, or
    /// about 0.79, 0.64 and 0.23. Bits above the lowest 24 are dropped: an alpha byte packed in
    /// front has no effect, and opacity comes only from the second argument, passed on unclamped.
    /// </summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>The colour made lighter (amount above 0) or darker (below 0), alpha kept.</summary>
    public static Color Shade(Color c, float amount) =>
        amount >= 0
            ? Color.Lerp(c, Color.White.WithAlpha(c.A), MathF.Min(amount, 1))
            : Color.Lerp(c, Color.Black.WithAlpha(c.A), MathF.Min(-amount, 1));

    // The figure
    public static readonly Color Skin = Hex(0xE0AC85);
    public static readonly Color Hair = Hex(0x4A3222);
    public static readonly Color Eye = Hex(0x1A1A1A);
    public static readonly Color Jacket = Hex(0x6B7A45);
    public static readonly Color Trousers = Hex(0x34425A);
    public static readonly Color Belt = Hex(0x1E1B18);
    public static readonly Color Shoe = Hex(0x2B2622);
    public static readonly Color TargetWhite = Hex(0xF2F0EA);
    public static readonly Color TargetRed = Hex(0xC8262B);

    // Glass and clay
    public static readonly Color BottleGlass = Hex(0x2F6B3A);
    public static readonly Color BottleLabel = Hex(0xEFE3C2);
    public static readonly Color BottleStripe = Hex(0xB22A2A);
    public static readonly Color BottleCap = Hex(0xC9A23A);
    public static readonly Color Clay = Hex(0xE8662A);
    public static readonly Color ClayRim = Hex(0xC44E1C);
    public static readonly Color ClayUnder = Hex(0x5A3A2A);

    // Wood
    public static readonly Color CratePlank = Hex(0xB07A45);
    public static readonly Color CrateFrame = Hex(0x7A4F2A);
    public static readonly Color Pine = Hex(0xC9A66B);
    public static readonly Color PineSide = Hex(0xB08C55);
    public static readonly Color EndGrain = Hex(0x8A6A3E);
    public static readonly Color PalletBlock = Hex(0x9C7A4A);
    public static readonly Color StockWood = Hex(0x8B5A2B);

    // Desert
    public static readonly Color CactusLight = Hex(0x5E8C3A);
    public static readonly Color CactusDark = Hex(0x3E6B2A);
    public static readonly Color Blossom = Hex(0xD8466A);
    /// <summary>
    /// GameMeshes has a method of the same name, so code in that class must write Palette.Rock to
    /// reach this colour.
    /// </summary>
    public static readonly Color Rock = Hex(0x8A8580);
    public static readonly Color Moss = Hex(0x6F7F4A);

    // Metal
    public static readonly Color Olive = Hex(0x4B5A2A);
    public static readonly Color Steel = Hex(0x8A8D8F);
    public static readonly Color Brass = Hex(0xC8A24A);
    public static readonly Color Gunmetal = Hex(0x3A3D42);
    public static readonly Color Blued = Hex(0x26282B);
    public static readonly Color Bore = Hex(0x0A0A0A);
    public static readonly Color Rubber = Hex(0x1E1E1E);
    public static readonly Color Lens = Hex(0x3A6EA5);

    // Effects
    public static readonly Color FlashCore = Hex(0xFFF6C8);
    public static readonly Color FlashMid = Hex(0xFFC94A);
    /// <summary>
    /// The explicit 0 replaces the default alpha of 1, making this orange fully transparent;
    /// without it the colour would be opaque.
    /// </summary>
    public static readonly Color FlashTip = Hex(0xFF7A1A, 0f);
    public static readonly Color Scorch = Hex(0x0D0D0D);
}
