/*
 * Plays the real game window on a virtual X display, to show that a key tap and a click shorter
 * than a frame still reach the game. The test starts the display and the host, then follows the
 * game through the log in a temporary data folder, where --trace reports scene and focus. Each
 * input sent through Xdo waits until the log or a pause shows the game is ready for it.
 */
using System.Diagnostics;

namespace Funfair.Desktop.Tests;

/// <summary>A fact that runs only where Xvfb and xdotool can play the real window.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes the runner report the test as skipped instead of failing on machines
    /// without the tools.
    /// </summary>
    public XdotoolFactAttribute()
    {
        if (WindowSmokeTests.FindOnPath("Xvfb") == null || WindowSmokeTests.FindOnPath("xdotool") == null)
            Skip = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool)";
    }
}

/// <summary>The real window under a virtual X server, with input as X delivers it.</summary>
public class InputMapperWindowTests
{
    [XdotoolFact]
    public async Task A_key_tap_and_a_click_shorter_than_a_frame_both_reach_the_game()
    {
        await using var server = await VirtualDisplay.StartAsync();
        string display = server.Name;
        var tmp = Directory.CreateTempSubdirectory("funfair-taps-");
        try
        {
            using var game = Process.Start(server.Host("--scene", "Main Menu", "--trace", "--data-dir", tmp.FullName))!;
            // Both streams are drained without awaiting them, since a full pipe would block the
            // game.
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            var log = Path.Combine(tmp.FullName, "funfair.log");
            // Polls ten times a second, so 120 seconds means 1200 tries, and gives up early once
            // the game has exited. It searches the whole log, so text written before the call
            // counts too.
            async Task<bool> LogShows(string text, int seconds)
            {
                for (int i = 0; i < seconds * 10; i++)
                {
                    if (File.Exists(log) && (await File.ReadAllTextAsync(log)).Contains(text)) return true;
                    if (game.HasExited) return false;
                    await Task.Delay(100);
                }
                return false;
            }
            try
            {
                Assert.True(await LogShows("trace scene=Main_Menu", 120), "the main menu did not open");
                await Task.Delay(1000);
                // The search prints one window id per line; the first is used.
                var window = Xdo(display, "search", "--sync", "--name", "^Funfair$").Split('\n')[0].Trim();
                Xdo(display, "windowfocus", "--sync", window);

                // A tap of a dozen milliseconds: Escape asks to quit, with NO in focus.
                Xdo(display, "key", "--delay", "5", "Escape");
                Assert.True(await LogShows("focus=No", 120), "the Escape tap did not open the quit question");
                // A click whose press and release reach the window together, as a touchpad tap does: YES.
                Xdo(display, "mousemove", "525", "422");
                await Task.Delay(500);
                Xdo(display, "click", "1");
                bool quit = await Task.Run(() => game.WaitForExit(120_000));
                Assert.True(quit, "the quick click on YES did not close the game");
                Assert.Equal(0, game.ExitCode);
                Assert.Contains("the game asked to quit", await File.ReadAllTextAsync(log));
            }
            finally
            {
                // The game must be gone before the outer finally deletes the folder it writes to.
                if (!game.HasExited) { game.Kill(entireProcessTree: true); await game.WaitForExitAsync(); }
            }
        }
        finally { tmp.Delete(recursive: true); }
    }

    static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set for the child process only, so each call reaches the test's own display.
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), $"xdotool {string.Join(' ', args)} did not finish");
        return output;
    }
}
