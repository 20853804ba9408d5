namespace ShootingRange.Platform.Hosting;

/// <summary>How the window sits on the screen.</summary>
public enum DisplayMode
{
    Window,

    /// <summary>The monitor taken over at its own size.</summary>
    FullScreen,

    /// <summary>A window without a frame covering the whole monitor (F11).</summary>
    Borderless,
}

/// <summary>
/// The window's display choices, for the settings screen to show and change at once. Only a window has
/// them: a headless run has none.
/// </summary>
public interface IDisplayControl
{
    DisplayMode Mode { get; set; }

    int Width { get; }
    int Height { get; }

    /// <summary>The sizes offered for a window: the monitor's own and the usual ones that fit on it, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> Sizes { get; }

    /// <summary>Makes it a window of this size (leaving full screen first).</summary>
    void Resize(int width, int height);

    bool Vsync { get; set; }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    int FrameCap { get; set; }
}
