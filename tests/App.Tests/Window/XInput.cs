using System.Runtime.InteropServices;
using System.Text;

namespace Tarvo.App.Tests.Window;

/// <summary>A test's own connection to an X display, through which it acts as a player would: finds
/// the game's window by its title, clicks it with the XTest extension (a press and release sent
/// together, as a quick click or a touchpad tap arrives, or apart) and asks it to close, as the
/// window's close button and the system's shortcut (Alt+F4) do, with WM_DELETE_WINDOW.</summary>
internal sealed unsafe class XInput : IDisposable
{
    private IntPtr display;

    private XInput(IntPtr display) => this.display = display;

    public static XInput Open(string name)
    {
        var d = XOpenDisplay(name);
        return d == IntPtr.Zero ? throw new InvalidOperationException($"cannot open the display {name}") : new XInput(d);
    }

    /// <summary>The first window, depth first from the root, whose title contains <paramref name="title"/>.</summary>
    public nuint? FindWindow(string title) => Find(XDefaultRootWindow(display), title);

    /// <summary>A left click at (<paramref name="x"/>, <paramref name="y"/>) of the window's client area.</summary>
    public void Click(nuint window, int x, int y, bool together)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out int rx, out int ry, out _);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XFlush(display);
        Thread.Sleep(300);
        XTestFakeButtonEvent(display, 1, 1, 0);
        if (!together)
        {
            XFlush(display);
            Thread.Sleep(150);
        }

        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    /// <summary>Asks the window to close, as a window manager does for its close button.</summary>
    public void Close(nuint window)
    {
        var ev = stackalloc long[24];
        var message = (XClientMessageEvent*)ev;
        message->Type = 33;
        message->Window = window;
        message->MessageType = XInternAtom(display, "WM_PROTOCOLS", 0);
        message->Format = 32;
        message->Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
        XSendEvent(display, window, 0, 0, ev);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    private nuint? Find(nuint window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text is not null && text.Contains(title, StringComparison.Ordinal))
            {
                return window;
            }
        }

        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0)
        {
            return null;
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                if (Find(children[i], title) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
        finally
        {
            if (children != null)
            {
                XFree((IntPtr)children);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public long Data0;
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport(X11)]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XSendEvent(IntPtr display, nuint window, int propagate, long mask, long* ev);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, nuint delay);
}
