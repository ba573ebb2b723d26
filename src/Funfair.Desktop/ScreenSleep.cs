using System.Runtime.InteropServices;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Desktop;

/// <summary>The desktop's screen saver, as far as the game can hold it off.</summary>
public interface IScreenSaver : IDisposable
{
    /// <summary>Suspends (true) or lets back (false) the screen saver; false when it cannot be suspended here.</summary>
    bool Suspend(bool suspend);
    /// <summary>Restarts the screen saver's idle clock, as input would.</summary>
    void Reset();
}

/// <summary>
/// Keeps the screen awake while the game asks for it: while the screen sleep time-out is
/// <see cref="Device.NeverSleep"/>, the screen saver is suspended (or, where it cannot be, its idle clock is
/// restarted every half minute), and it is let back when the game asks for sleep again or ends.
/// </summary>
public sealed class ScreenSleep(IScreenSaver saver) : IDisposable
{
    /// <summary>Seconds between restarts of the idle clock where the screen saver cannot be suspended.</summary>
    public const double ResetEvery = 30;

    bool awake, suspended;
    double lastReset = double.NegativeInfinity;

    /// <summary>Once a frame: the time-out the game asks for, and the real time in seconds.</summary>
    public void Update(int sleepTimeout, double now)
    {
        bool want = sleepTimeout == Device.NeverSleep;
        if (want && !awake)
        {
            awake = true;
            suspended = saver.Suspend(true);
            lastReset = double.NegativeInfinity;
        }
        else if (!want && awake)
        {
            awake = false;
            if (suspended) saver.Suspend(false);
            suspended = false;
        }
        if (awake && !suspended && now - lastReset >= ResetEvery)
        {
            saver.Reset();
            lastReset = now;
        }
    }

    public void Dispose()
    {
        if (suspended) saver.Suspend(false);
        awake = suspended = false;
        saver.Dispose();
    }
}

/// <summary>
/// The X server's screen saver, through a connection of its own: suspended with the screen-saver extension
/// when the server has it (the suspension ends with the connection, so a crash cannot leave it on), else
/// held off by resetting it.
/// </summary>
public sealed class X11ScreenSaver : IScreenSaver
{
    IntPtr display;
    bool opened, told;

    bool Open()
    {
        if (opened) return display != IntPtr.Zero;
        opened = true;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { display = IntPtr.Zero; }
        if (display == IntPtr.Zero) Log.Warning("the X display cannot be reached, so the screen saver may start while the game runs");
        return display != IntPtr.Zero;
    }

    public bool Suspend(bool suspend)
    {
        if (!Open()) return false;
        try
        {
            if (!XScreenSaverQueryExtension(display, out _, out _)) return Told(false);
            XScreenSaverSuspend(display, suspend ? 1 : 0);
            XFlush(display);
            return Told(true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Told(false); }
    }

    bool Told(bool suspended)
    {
        if (!told)
            Log.Info(suspended ? "the screen saver is suspended while the game runs"
                : "the screen saver is held off while the game runs (reset every half minute)");
        told = true;
        return suspended;
    }

    public void Reset()
    {
        if (!Open()) return;
        XResetScreenSaver(display);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XResetScreenSaver(IntPtr display);
    [DllImport("libXss.so.1")] static extern bool XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [DllImport("libXss.so.1")] static extern void XScreenSaverSuspend(IntPtr display, int suspend);
}
