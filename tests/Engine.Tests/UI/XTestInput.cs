using System.Runtime.InteropServices;

namespace Engine.Tests.UI;

/// <summary>Synthetic X events through the XTest extension of the display the tests run on (Xvfb in ./test.sh).</summary>
internal sealed partial class XTestInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [LibraryImport(X11)] private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [LibraryImport(X11)] private static partial int XMoveWindow(IntPtr display, nuint window, int x, int y);
    [LibraryImport(X11)] private static partial int XRaiseWindow(IntPtr display, nuint window);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    public const nuint KeysymEscape = 0xff1b;

    private readonly IntPtr _display;

    public XTestInput()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases a button (1 left, 3 right) with no delay in between.</summary>
    public void Click(uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases a key with no delay in between.</summary>
    public void Tap(nuint keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>The newest top-level window of that title (another process's too), or 0.</summary>
    public nuint FindWindow(string title) => FindWindow(name => name == title);

    /// <summary>A window's title: the UTF-8 "_NET_WM_NAME" when set (non-ASCII titles), else WM_NAME; null for none.</summary>
    private string? Title(nuint w)
    {
        var netName = XInternAtom(_display, "_NET_WM_NAME", 0);
        var utf8 = XInternAtom(_display, "UTF8_STRING", 0);
        if (XGetWindowProperty(_display, w, netName, 0, 1024, 0, utf8, out _, out var format, out var items, out _, out var data) == 0 && data != IntPtr.Zero)
        {
            try { if (format == 8 && items > 0) return Marshal.PtrToStringUTF8(data, (int)items); }
            finally { XFree(data); }
        }
        if (XFetchName(_display, w, out var name) == 0 || name == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(name); }
        finally { XFree(name); }
    }

    /// <summary>The newest top-level window whose title matches, or 0.</summary>
    public nuint FindWindow(Func<string, bool> match)
    {
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count) == 0) return 0;
        nuint found = 0;
        try
        {
            // Children come bottom to top: the last match is the one on top.
            for (int i = 0; i < count; i++)
            {
                var w = (nuint)(ulong)Marshal.ReadInt64(children, i * 8);
                if (Title(w) is { } n && match(n)) found = w;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return found;
    }

    /// <summary>Moves a top-level window (there is no window manager on the test display) and puts it on top.</summary>
    public void Place(nuint window, int x, int y)
    {
        XMoveWindow(_display, window, x, y);
        XRaiseWindow(_display, window);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);
}
