using System.Runtime.InteropServices;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library crashes the process
/// (a segmentation fault) instead of reporting it, so the game asks the X server itself first.
/// </summary>
internal static unsafe class Display
{
    /// <summary>Null when a window can be opened, else why not, as a short phrase.</summary>
    public static string? WhyNone()
    {
        if (OperatingSystem.IsWindows()) return WhyNoneOnWindows();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is missing";
        // The library stays loaded: the window library uses it too.
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint display = open(null);   // null: the one DISPLAY names
        if (display == 0) return $"the display {name} cannot be opened";
        close(display);
        return null;
    }

    // A desktop that cannot make a window (a service's session; Wine with no X server) crashes the window
    // library the same way, so a hidden window of the system's own kind is made and thrown away first.
    private static string? WhyNoneOnWindows()
    {
        fixed (char* kind = "STATIC")
        {
            nint window = CreateWindowExW(0, kind, null, 0, 0, 0, 1, 1, 0, 0, 0, 0);
            if (window == 0) return "this desktop cannot make a window";
            DestroyWindow(window);
        }
        return null;
    }

    [DllImport("user32.dll")]
    private static extern nint CreateWindowExW(uint exStyle, char* className, char* title, uint style, int x, int y, int width, int height,
        nint parent, nint menu, nint instance, nint param);

    [DllImport("user32.dll")]
    private static extern int DestroyWindow(nint window);
}
