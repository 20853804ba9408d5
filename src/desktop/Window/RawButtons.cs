using System.Runtime.InteropServices;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The left mouse button read from the X server's raw input events, on a connection of our own. raylib
/// keeps only the button's state at each frame, so a press and release that both come between two frames
/// (a touchpad tap, an automated click) never show there; raw events count every press. Touches count as
/// the left button too. Where the X input extension is missing (another system, Wayland without X),
/// <see cref="Open"/> returns null and the window uses raylib's state.
/// </summary>
internal sealed unsafe partial class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int RawButtonPress = 15, RawButtonRelease = 16, RawTouchBegin = 22, RawTouchEnd = 24;
    private const int EventSize = 192; // sizeof(XEvent) on 64-bit systems

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte* _event;
    private int _touches;
    private bool _button;

    private RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>True while the left button (or a touch) is down, as far as presses in the window go.</summary>
    public bool Down => _button || _touches > 0;

    /// <summary>True when the last press counted was a finger on a touch screen rather than the mouse.</summary>
    public bool LastPressTouch { get; private set; }

    /// <summary>Connects and asks for raw button and touch events; null when that cannot be done here.</summary>
    public static RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            // Raw events reach every client that asks on the root window from version 2.1 on.
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            foreach (int e in (ReadOnlySpan<int>)[RawButtonPress, RawButtonRelease, RawTouchBegin, RawTouchEnd]) bits[e >> 3] |= (byte)(1 << (e & 7));
            var mask = new EventMask { DeviceId = XIAllMasterDevices, Length = 4, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the events since the last call: how many presses were taken (only while
    /// <paramref name="accept"/> says the window is the one being clicked); releases always count.
    /// </summary>
    public int Read(bool accept)
    {
        int presses = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            int type = *(int*)(_event + 36);
            byte* data = *(byte**)(_event + 48);
            int detail = *(int*)(data + 56);
            switch (type)
            {
                case RawButtonPress when detail == 1 && accept:
                    if (!Down)
                    {
                        presses++;
                        LastPressTouch = false;
                    }
                    _button = true;
                    break;
                case RawButtonRelease when detail == 1:
                    _button = false;
                    break;
                case RawTouchBegin when accept:
                    if (!Down)
                    {
                        presses++;
                        LastPressTouch = true;
                    }
                    _touches++;
                    break;
                case RawTouchEnd when _touches > 0:
                    _touches--;
                    break;
            }
            XFreeEventData(_display, _event);
        }
        return presses;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
