/*
 * On Linux, makes a trial connection to the X server and closes it again, turning a failure into a
 * reason the caller can show; other systems pass unchecked.
 */
using System.Runtime.InteropServices;

namespace Funfair.Desktop;

/// <summary>Checks that a window can be opened before asking GLFW, which crashes the process when it cannot.</summary>
static class Display
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display (DISPLAY is not set)";
            return false;
        }
        try
        {
            // A null name makes Xlib read DISPLAY itself, so the variable fetched above serves
            // only the empty check and the message.
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"the display '{display}' does not answer";
                return false;
            }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The library is bound at the first XOpenDisplay call, so its absence surfaces here.
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }
}
