using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Funfair.Desktop.Tests;

/// <summary>The real window on a virtual X server whose screen saver starts after two idle seconds.</summary>
public class ScreenSaverWindowTests
{
    [StructLayout(LayoutKind.Sequential)]
    struct SaverInfo { public nuint Window; public int State; public int Kind; public nuint TilOrSince; public nuint Idle; public nuint EventMask; }

    const int SaverOn = 1;

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSetScreenSaver(IntPtr display, int timeout, int interval, int preferBlanking, int allowExposures);
    [DllImport("libX11.so.6")] static extern int XForceScreenSaver(IntPtr display, int mode);
    [DllImport("libXss.so.1")] static extern int XScreenSaverQueryInfo(IntPtr display, nuint drawable, ref SaverInfo info);

    static SaverInfo Query(IntPtr display)
    {
        var info = new SaverInfo();
        XScreenSaverQueryInfo(display, XDefaultRootWindow(display), ref info);
        return info;
    }

    // Limits that only stop a hung game or server from hanging the run; every wait ends as soon as its condition holds.
    static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    static async Task<bool> Until(Func<bool> condition)
    {
        var guard = Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed > HangGuard) return false;
            await Task.Delay(100);
        }
        return true;
    }

    [XvfbFact]
    public async Task While_the_game_runs_the_screen_saver_stays_off()
    {
        await using var server = await VirtualDisplay.StartAsync();
        var tmp = Directory.CreateTempSubdirectory("funfair-saver-");
        IntPtr display = IntPtr.Zero;
        try
        {
            Assert.True(await Until(() => (display = XOpenDisplay(server.Name)) != IntPtr.Zero), "the virtual X server cannot be reached");
            using var game = Process.Start(server.Host("--level", "1", "--frames", "100000", "--data-dir", tmp.FullName))!;
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            try
            {
                // Once the game has suspended the screen saver, it is set to start after two idle seconds.
                var log = Path.Combine(tmp.FullName, "funfair.log");
                string Log() { try { return File.ReadAllText(log); } catch (IOException) { return ""; } }
                Assert.True(await Until(() => game.HasExited || Log().Contains("the screen saver is suspended")),
                    "the game never said it suspended the screen saver\n" + Log());
                Assert.False(game.HasExited, "the game stopped\n" + Log());
                XSetScreenSaver(display, 2, 0, 1, 1);
                XForceScreenSaver(display, 0); // restart the idle clock, as a key press would
                XFlush(display);
                // Five idle seconds on the server's own clock, long past the two, with nobody touching anything:
                // a busy machine makes the wait longer, never the check weaker.
                ulong start = Query(display).Idle;
                bool on = false;
                Assert.True(await Until(() => (on |= Query(display).State == SaverOn) || game.HasExited || Query(display).Idle >= start + 5000),
                    "the server's idle clock stood still");
                Assert.False(game.HasExited, "the game stopped\n" + Log());
                Assert.False(on, "the screen saver started while the game ran");
            }
            finally { game.Kill(entireProcessTree: true); await game.WaitForExitAsync(); }

            // The server's screen saver works, once the game is gone.
            Assert.True(await Until(() => Query(display).State == SaverOn), "the screen saver did not start once the game was gone");
        }
        finally
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            tmp.Delete(recursive: true);
        }
    }
}
