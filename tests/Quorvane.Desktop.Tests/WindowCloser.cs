using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Tests;

/// <summary>Asks a window to close as a window manager's close button does: a WM_DELETE_WINDOW message
/// sent to it over the X display (Xvfb has no window manager to do it).</summary>
internal static partial class WindowCloser
{
    const int ClientMessage = 33;

    /// <summary>Sends the close request to window <paramref name="window"/> on <paramref name="display"/> (":N").</summary>
    public static void Close(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"the display {display} cannot be opened");
        try
        {
            var e = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0),
            };
            if (XSendEvent(d, window, 0, 0, ref e) == 0) throw new InvalidOperationException("the close request could not be sent");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>An XEvent holding an XClientMessageEvent (the union is 24 longs).</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public long Data0, Data1, Data2, Data3, Data4;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long mask, ref XClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
