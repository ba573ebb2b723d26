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
    [DllImport("libc")] static extern int kill(int pid, int signal);
    [DllImport("libXss.so.1")] static extern int XScreenSaverQueryInfo(IntPtr display, nuint drawable, ref SaverInfo info);

    static int State(IntPtr display)
    {
        var info = new SaverInfo();
        XScreenSaverQueryInfo(display, XDefaultRootWindow(display), ref info);
        return info.State;
    }

    [XvfbFact]
    public async Task While_the_game_runs_the_screen_saver_stays_off()
    {
        var xvfb = WindowSmokeTests.FindOnPath("Xvfb");
        Assert.True(xvfb != null, "Xvfb is not on the path");
        // The server picks a free display itself and writes its number to standard output.
        using var server = Process.Start(new ProcessStartInfo(xvfb!, "-displayfd 1 -screen 0 1280x720x24 -noreset")
            { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        _ = server.StandardError.ReadToEndAsync();
        var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(string.IsNullOrWhiteSpace(number), "the virtual X server did not start");
        string name = $":{number!.Trim()}";
        var tmp = Directory.CreateTempSubdirectory("funfair-saver-");
        IntPtr display = IntPtr.Zero;
        try
        {
            for (int i = 0; i < 100 && display == IntPtr.Zero; i++)
            {
                await Task.Delay(100);
                display = XOpenDisplay(name);
            }
            Assert.True(display != IntPtr.Zero, "the virtual X server did not start");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { WindowSmokeTests.HostAssembly(), "--level", "1", "--frames", "100000", "--data-dir", tmp.FullName }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = name;
            using var game = Process.Start(psi)!;
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            try
            {
                // Once the game is up and playing, the screen saver is set to start after two idle seconds.
                var log = Path.Combine(tmp.FullName, "funfair.log");
                for (int i = 0; i < 1200 && !(File.Exists(log) && File.ReadAllText(log).Contains("scene 'Gameplay' loaded")); i++) await Task.Delay(100);
                await Task.Delay(1000);
                Assert.False(game.HasExited, "the game stopped");
                XSetScreenSaver(display, 2, 0, 1, 1);
                XForceScreenSaver(display, 0); // restart the idle clock, as a key press would
                XFlush(display);
                // Long past the two idle seconds, with nobody touching anything.
                await Task.Delay(5000);
                Assert.NotEqual(SaverOn, State(display));
            }
            finally { game.Kill(entireProcessTree: true); await game.WaitForExitAsync(); }

            await Task.Delay(3000);
            Assert.Equal(SaverOn, State(display)); // the server's screen saver works, once the game is gone
        }
        finally
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            // Asked to stop, the server removes its socket and lock file; killed, it would leave them behind.
            kill(server.Id, 15 /* SIGTERM */);
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try { await server.WaitForExitAsync(stop.Token); }
            catch (OperationCanceledException) { server.Kill(); }
            tmp.Delete(recursive: true);
        }
    }
}
