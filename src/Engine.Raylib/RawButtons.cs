using System.Runtime.InteropServices;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, counted from the X server's raw input events
/// (XInput 2) on a connection of its own, so none is lost between two of Raylib's polls (see
/// <see cref="ClickRecovery"/>). Raw events come from the devices, wherever the pointer is: the caller
/// passes on only those made while the pointer is over the window. Linux with X11 (XWayland too);
/// elsewhere, or without the XInput 2 extension, <see cref="Open"/> gives none and the game goes on
/// with Raylib's polls alone. Main thread only.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr display;
    private readonly int opcode;

    private RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The raw button source, or none where there is no X server with XInput 2.</summary>
    public static RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // 2.1 at least: from it on the server sends raw events to every client that asked,
            // even while the button's implicit grab belongs to the window (Raylib's connection).
            int major = 2, minor = 2;
            if (!X11.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _)
                || Xi.XIQueryVersion(display, ref major, ref minor) != 0
                || (major == 2 && minor < 1))
            {
                X11.XCloseDisplay(display);
                return null;
            }

            // Bits 15 and 16 of the mask: the raw button press and release.
            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XIRawButtonPress - 8);
            bits[2] = 1 << (XIRawButtonRelease - 16);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            Xi.XISelectEvents(display, X11.XDefaultRootWindow(display), &mask, 1);
            X11.XFlush(display);
            return new RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what has arrived since the last call, without waiting, and adds the left
    /// button's presses and releases to the counts.</summary>
    public void Read(ref int presses, ref int releases)
    {
        if (display == IntPtr.Zero)
        {
            return;
        }

        // An XEvent is a union of 24 longs; the generic event's cookie overlays its start.
        var ev = stackalloc long[24];
        while (X11.XPending(display) > 0)
        {
            X11.XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || !X11.XGetEventData(display, cookie))
            {
                continue;
            }

            if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease && ((XIRawEventHead*)cookie->Data)->Detail == LeftButton)
            {
                if (cookie->EvType == XIRawButtonPress)
                {
                    presses++;
                }
                else
                {
                    releases++;
                }
            }

            X11.XFreeEventData(display, cookie);
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            X11.XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The start of an XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private static class X11
    {
        private const string Lib = "libX11.so.6";

        [DllImport(Lib)]
        public static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport(Lib)]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport(Lib)]
        public static extern nuint XDefaultRootWindow(IntPtr display);

        [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

        [DllImport(Lib)]
        public static extern int XPending(IntPtr display);

        [DllImport(Lib)]
        public static extern int XNextEvent(IntPtr display, long* ev);

        [DllImport(Lib)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);

        [DllImport(Lib)]
        public static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

        [DllImport(Lib)]
        public static extern int XFlush(IntPtr display);
    }

    private static class Xi
    {
        private const string Lib = "libXi.so.6";

        [DllImport(Lib)]
        public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

        [DllImport(Lib)]
        public static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    }
}
