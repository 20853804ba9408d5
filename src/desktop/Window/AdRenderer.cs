/*
 * Turns the state of an AdSimulation into Raylib draw calls once per frame, reading the adverts
 * without advancing or closing them. Draw is the way in: it paints the banners on screen first and
 * then the full-screen advert, whose backdrop hides them. Shared positions and scales come from
 * AdLayout, and offsets are multiplied by the scale s so the proportions hold at any window size.
 * Text goes through the UiRenderer, which also measures it for centring and wrapping. Countdown
 * strings and wrapped lines are kept between frames.
 */
using System.Numerics;
using Raylib_cs;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.UI;
using RColor = Raylib_cs.Color;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// Draws what the ad services put on screen, over the interface: banners at their slots and the full-screen
/// advert (interstitial, rewarded advert or video with its progress bar, skip button and end card).
/// </summary>
internal sealed class AdRenderer(UiRenderer text)
{
    private static readonly RColor Panel = new(16, 20, 28, 245);
    private static readonly RColor Ink = new(240, 236, 228, 255);
    private static readonly RColor Faint = new(170, 178, 190, 255);

    // Countdown texts are made once, so a playing advert allocates nothing per frame.
    private static readonly string[] SecondsLeft = Numbered("{0} s left");
    private static readonly string[] SkipIn = Numbered("Skip in {0}");
    private static readonly string[] CloseIn = Numbered("Close in {0}");

    /// <summary>
    /// Keyed by text, font size and width, the last two cut to whole pixels. Entries stay for the
    /// renderer's life, so a resized window adds new ones beside the old.
    /// </summary>
    private readonly Dictionary<(string, int, int), string[]> _wrapped = new();

    private static string[] Numbered(string format)
    {
        // The index is the number of seconds, 0 to 99. Callers cap their count at 99 before
        // indexing and rely on it not being negative.
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        return texts;
    }

    public void Draw(AdSimulation ads, int width, int height)
    {
        var screen = new Vector2(width, height);
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].OnScreen) DrawBanner(banners[i], screen);
        if (CoversWindow(ads)) DrawFullScreen(ads.FullScreen!, screen);
    }

    private void DrawBanner(BannerAd banner, Vector2 screen)
    {
        var box = AdLayout.Banner(banner.Size, banner.Position, screen);
        float s = AdLayout.BannerScale(banner.Size, screen);
        var ad = banner.Creative;
        var accent = ToRaylib(ad.Accent);
        var r = Rect(box);
        Raylib.DrawRectangleRec(r, Panel);
        // The border scales with the banner but stays at least one pixel wide, so it does not
        // vanish in a small window.
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, 2 * s), accent);
        // The unscaled height picks the layout, so the choice does not change with the window: a
        // banner 50 high gets the stripe, one 250 high the coloured head.
        if (banner.Size.Height < 100)
        {
            // The standard banner: a stripe, the title and one line.
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, 8 * s, r.Height), accent);
            text.DrawText(ad.Title, new Vector2(r.X + 16 * s, r.Y + 5 * s), 19 * s, accent);
            var at = new Vector2(r.X + 16 * s, r.Y + 28 * s);
            text.DrawText(ad.Action, at, AdLayout.BannerLine * s, Ink);
            // The arrow has no fixed place: it starts 8 scaled units after the measured end of the
            // action text.
            text.DrawText("\u2192", at + new Vector2(text.Measure(ad.Action, AdLayout.BannerLine * s).X + 8 * s, 0), AdLayout.BannerLine * s, accent);
        }
        else
        {
            // The medium rectangle: a coloured head, the title, the line wrapped, and its action.
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, 70 * s), accent);
            text.DrawText(ad.Title, new Vector2(r.X + 16 * s, r.Y + 20 * s), 26 * s, new RColor(20, 20, 24, 255));
            var lines = Wrap(ad.Line, AdLayout.RectangleLine * s, r.Width - 32 * s);
            // Lines start at 86, 110, 134 and 158 scaled units from the top; a fifth or later line
            // is dropped.
            for (int i = 0; i < lines.Length && i < 4; i++)
                text.DrawText(lines[i], new Vector2(r.X + 16 * s, r.Y + (86 + 24 * i) * s), AdLayout.RectangleLine * s, Ink);
            var button = new Rectangle(r.X + 16 * s, r.Y + r.Height - 58 * s, r.Width - 32 * s, 42 * s);
            Raylib.DrawRectangleRounded(button, 0.3f, 8, accent);
            Centred(ad.Action, button, 19 * s, new RColor(20, 20, 24, 255));
        }
        Badge(new Vector2(r.X + r.Width, r.Y), s);
    }

    /// <summary>Whether a full-screen advert is up: it covers the whole window with an opaque backdrop.</summary>
    public static bool CoversWindow(AdSimulation ads) => ads.FullScreen is { IsClosed: false };

    private void DrawFullScreen(FullScreenAd ad, Vector2 screen)
    {
        float s = AdLayout.Scale(screen);
        var accent = ToRaylib(ad.Creative.Accent);
        // Opaque over the whole window: written without blending, as the software rasteriser need not read back what it hides.
        Rlgl.DrawRenderBatchActive();
        // Raylib queues shapes and draws them with the blend state in force at the flush, hence a
        // flush on each side. Without the first, queued interface and banner shapes would lose
        // their blending; without the second, the backdrop itself would be blended.
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new RColor(8, 10, 14, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // The creative: a card in the middle of the screen.
        var card = new Rectangle(screen.X / 2 - 420 * s, screen.Y / 2 - 210 * s, 840 * s, 400 * s);
        Raylib.DrawRectangleRounded(card, 0.06f, 12, Panel);
        Raylib.DrawRectangleRounded(new Rectangle(card.X, card.Y, card.Width, 120 * s), 0.2f, 12, accent);
        string title = ad.EndCard ? "Thanks for watching!" : ad.Creative.Title;
        Centred(title, new Rectangle(card.X, card.Y + 20 * s, card.Width, 80 * s), 52 * s, new RColor(20, 20, 24, 255));
        var lines = Wrap(ad.Creative.Line, 30 * s, card.Width - 80 * s);
        for (int i = 0; i < lines.Length && i < 2; i++)
            Centred(lines[i], new Rectangle(card.X, card.Y + (150 + 44 * i) * s, card.Width, 40 * s), 30 * s, Ink);
        // An interstitial has nothing to play, and a watched advert has finished, so neither shows
        // the moving target. The progress bar below follows the same condition.
        if (ad.Kind != FullScreenKind.Interstitial && !ad.Watched) DrawTarget(ad, card, s, accent);
        var action = new Rectangle(card.X + card.Width / 2 - 180 * s, card.Y + card.Height - 100 * s, 360 * s, 64 * s);
        Raylib.DrawRectangleRounded(action, 0.3f, 8, accent);
        Centred(ad.Creative.Action, action, 28 * s, new RColor(20, 20, 24, 255));

        text.DrawText(Kind(ad), new Vector2(24 * s, 30 * s), 22 * s, Faint);
        bool playing = ad.Kind != FullScreenKind.Interstitial && !ad.Watched;
        if (playing)
        {
            // The progress bar along the bottom and the seconds left.
            var bar = new Rectangle(24 * s, screen.Y - 40 * s, screen.X - 48 * s, 12 * s);
            Raylib.DrawRectangleRounded(bar, 1f, 8, new RColor(60, 66, 78, 255));
            // Progress is taken as a share from 0 to 1: at 0.25, a track 1000 pixels wide is
            // filled for 250.
            Raylib.DrawRectangleRounded(bar with { Width = bar.Width * ad.Progress }, 1f, 8, accent);
            text.DrawText(SecondsLeft[Math.Min(ad.SecondsLeft, 99)], new Vector2(24 * s, screen.Y - 76 * s), 24 * s, Ink);
        }
        DrawClose(ad, screen, s, playing, accent);
    }

    private void DrawClose(FullScreenAd ad, Vector2 screen, float s, bool playing, RColor accent)
    {
        var r = Rect(AdLayout.CloseButton(screen));
        string label;
        // The countdown comes first because nothing else matters until closing is allowed. With 5
        // seconds to go it reads "Skip in 5" during play and "Close in 5" otherwise.
        if (!ad.CanClose) label = (playing ? SkipIn : CloseIn)[Math.Min(ad.SecondsToClose, 99)];
        else if (playing) label = ad.Rewarding ? "Close: no reward" : "Skip  \u2192";
        else label = "Close  \u00D7";
        bool live = ad.CanClose;
        Raylib.DrawRectangleRounded(r, 0.4f, 8, live ? new RColor(240, 236, 228, 235) : new RColor(60, 66, 78, 200));
        // Of these labels only "Close: no reward", at 16 characters, passes the limit of 12 and
        // takes the smaller type.
        Centred(label, r, (label.Length > 12 ? 18 : 24) * s, live ? new RColor(20, 20, 24, 255) : Faint);
        if (ad.EndCard) Raylib.DrawRectangleRoundedLinesEx(r, 0.4f, 8, MathF.Max(2, 3 * s), accent);
    }

    /// <summary>What plays in a video: a target gliding across the card, hit once a second.</summary>
    private static void DrawTarget(FullScreenAd ad, Rectangle card, float s, RColor accent)
    {
        float t = (float)ad.Elapsed;
        // The sine carries the target 300 scaled units either side of the middle, inside the
        // card's half width of 420. Its height falls between the second text line and the action
        // button.
        var centre = new Vector2(card.X + card.Width / 2 + MathF.Sin(t * 1.3f) * 300 * s, card.Y + 266 * s);
        float radius = 22 * s;
        Raylib.DrawCircleV(centre, radius, Ink);
        Raylib.DrawCircleV(centre, radius * 0.7f, accent);
        Raylib.DrawCircleV(centre, radius * 0.4f, Ink);
        Raylib.DrawCircleV(centre, radius * 0.15f, accent);
        float flash = t % 1f;
        // The ring grows and fades over the first quarter of each second. At 3.1 seconds flash is
        // 0.1, so it spans 1.3 to 1.4 radii with alpha near 153. The 0.25 limit also keeps the
        // alpha from going below zero before the byte cast.
        if (flash < 0.25f) Raylib.DrawRing(centre, radius * (1 + flash * 3), radius * (1.1f + flash * 3), 0, 360, 32, accent with { A = (byte)(255 * (1 - flash * 4)) });
    }

    private static string Kind(FullScreenAd ad) => ad.Kind switch
    {
        FullScreenKind.Interstitial => "House advert",
        FullScreenKind.Rewarded => "House advert \u2022 rewarded",
        _ => ad.Rewarding ? "Video \u2022 watch to the end for your reward" : "Video",
    };

    private void Badge(Vector2 topRight, float s)
    {
        var r = new Rectangle(topRight.X - 26 * s, topRight.Y + 3 * s, 23 * s, 14 * s);
        Raylib.DrawRectangleRec(r, new RColor(250, 204, 60, 255));
        Centred("Ad", r, 11 * s, new RColor(20, 20, 24, 255));
    }

    private void Centred(string line, Rectangle r, float size, RColor color)
    {
        // Width is measured, but the font size stands in for the height. A line wider than the
        // rectangle sticks out equally on both sides.
        float w = text.Measure(line, size).X;
        text.DrawText(line, new Vector2(r.X + (r.Width - w) / 2, r.Y + (r.Height - size) / 2), size, color);
    }

    private string[] Wrap(string line, float size, float width)
    {
        var key = (line, (int)size, (int)width);
        if (_wrapped.TryGetValue(key, out var known)) return known;
        var lines = new List<string>();
        var current = "";
        foreach (var word in line.Split(' '))
        {
            var next = current.Length == 0 ? word : current + " " + word;
            // Breaks only when the line already holds a word, so a single word wider than the
            // limit gets a line of its own, uncut, with no empty line before it.
            if (current.Length > 0 && text.Measure(next, size).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = next;
        }
        // The loop stores a line only when the next word overflows it, so the last one is added
        // here. Empty text gives one empty line.
        lines.Add(current);
        return _wrapped[key] = lines.ToArray();
    }

    private static Rectangle Rect(UiBox box) => new(box.Min.X, box.Min.Y, box.Size.X, box.Size.Y);

    /// <summary>
    /// Channels are expected from 0 to 1 and fractions are cut, not rounded: 0.5 becomes 127.
    /// </summary>
    private static RColor ToRaylib(ShootingRange.Platform.Color c) =>
        new((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255), (int)(c.A * 255));
}
