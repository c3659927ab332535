using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened at all, and keeps the display from going away meanwhile. On
/// Linux the window library would crash rather than fail when there is no X display, so the display is
/// tried first. The trial connection is held until the window has its own: an X server with no other
/// client (Xvfb, a fresh session) resets when its last client leaves and refuses connections while it
/// does, so closing the trial at once could make the window's own connection fail.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>A connection to the display, held until disposed; null when no display can be had.</summary>
    public static IDisposable? Hold()
    {
        if (!OperatingSystem.IsLinux()) return new Held(IntPtr.Zero);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new Held(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    sealed class Held(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
