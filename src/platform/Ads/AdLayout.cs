using System.Numerics;
using ShootingRange.Platform.UI;

namespace ShootingRange.Platform.Ads;

/// <summary>
/// Where adverts sit in the window, in pixels: sizes are UI reference units (a 1280×720 canvas) scaled as
/// the game's canvases scale, so a banner keeps its place over the interface at any window size.
/// </summary>
public static class AdLayout
{
    public static readonly Vector2 Reference = new(1280, 720);

    /// <summary>Pixels per reference unit in a window of this size.</summary>
    public static float Scale(Vector2 screen) => MathF.Min(screen.X / Reference.X, screen.Y / Reference.Y);

    /// <summary>The size of a standard banner's second line, and of a medium rectangle's lines, in reference units.</summary>
    public const float BannerLine = 15, RectangleLine = 18;

    /// <summary>
    /// Pixels per reference unit of a banner: the canvases' scale, but in a small window no less than keeps
    /// its smallest line as large as the smallest text of the interface (at 640×360 a standard banner is then
    /// 33 pixels high, still over the menu's title; a medium rectangle 167 wide, clear of the pause panel).
    /// </summary>
    public static float BannerScale(AdSize size, Vector2 screen) =>
        MathF.Max(Scale(screen), UiSystem.MinTextPixels(screen.Y) / (size.Height < 100 ? BannerLine : RectangleLine));

    public static UiBox Banner(AdSize size, AdPosition position, Vector2 screen)
    {
        float s = BannerScale(size, screen);
        var box = new Vector2(size.Width, size.Height) * s;
        float left = 0, centre = (screen.X - box.X) / 2, right = screen.X - box.X;
        float top = 0, bottom = screen.Y - box.Y;
        var min = position switch
        {
            AdPosition.Top => new Vector2(centre, top),
            AdPosition.Bottom => new Vector2(centre, bottom),
            AdPosition.TopLeft => new Vector2(left, top),
            AdPosition.TopRight => new Vector2(right, top),
            AdPosition.BottomLeft => new Vector2(left, bottom),
            _ => new Vector2(right, bottom),
        };
        return new UiBox(min, box);
    }

    /// <summary>The close (or skip) button of a full-screen advert, top right.</summary>
    public static UiBox CloseButton(Vector2 screen)
    {
        float s = Scale(screen);
        var size = new Vector2(170, 56) * s;
        return new UiBox(new Vector2(screen.X - size.X - 24 * s, 24 * s), size);
    }
}
