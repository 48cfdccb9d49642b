using System.Runtime.InteropServices;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Counts the mouse's presses and releases as the X server reports them to every client (raw
/// input events), on a connection of its own beside the window's. The window library keeps only
/// whether a button is held at each frame, so a click that starts and ends between two frames (a
/// touchpad tap, a quick click) leaves no trace there; these counts tell it happened. Where there
/// is no X server with the input extension, it counts nothing.
/// </summary>
internal sealed partial class X11RawClicks : IDisposable
{
    public const int Buttons = 3;

    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    // XEvent is a union of 24 longs; a generic event's cookie lays out as below on 64-bit systems.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32, CookieEventType = 36, CookieData = 48;
    private const int RawEventDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;
    private readonly int[] presses = new int[Buttons];
    private readonly int[] releases = new int[Buttons];

    private X11RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A watcher on the display in DISPLAY, or null where there is none to watch.</summary>
    public static X11RawClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // From 2.1 on, raw events reach the root window even while another client holds a grab (as a window does between press and release).
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            IntPtr mask = Marshal.AllocHGlobal(4);
            try
            {
                // One bit per event kind, kind n at bit n % 8 of byte n / 8.
                Marshal.WriteInt32(mask, 1 << RawButtonPress | 1 << RawButtonRelease);
                var select = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
                XISelectEvents(display, XDefaultRootWindow(display), ref select, 1);
                XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }
            return new X11RawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads what the server reported since the last call; <paramref name="pressed"/> and
    /// <paramref name="released"/> receive the counts per button (left, right, middle, as raylib numbers them).
    /// </summary>
    public void Take(Span<int> pressed, Span<int> released)
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode) continue;
            int kind = Marshal.ReadInt32(eventBuffer, CookieEventType);
            if (kind is not (RawButtonPress or RawButtonRelease) || !XGetEventData(display, eventBuffer)) continue;
            int button = Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, CookieData), RawEventDetail) switch
            {
                1 => 0,
                3 => 1,
                2 => 2,
                // 4 to 7 are the wheel's steps, which the window library keeps.
                _ => -1,
            };
            XFreeEventData(display, eventBuffer);
            if (button < 0) continue;
            if (kind == RawButtonPress) presses[button]++;
            else releases[button]++;
        }
        presses.CopyTo(pressed);
        releases.CopyTo(released);
        Array.Clear(presses);
        Array.Clear(releases);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
