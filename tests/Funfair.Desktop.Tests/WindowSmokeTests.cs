using System.Diagnostics;

namespace Funfair.Desktop.Tests;

/// <summary>A fact that runs only where Xvfb can start a virtual display.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowSmokeTests.FindOnPath("Xvfb") == null)
            Skip = "Xvfb is not installed (apt-get install xvfb); the window tests need a virtual display";
    }
}

public class WindowSmokeTests
{
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>The host as built next to its project, in the same configuration as these tests.</summary>
    internal static string HostAssembly()
    {
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Funfair.sln"))) dir = dir.Parent;
        Assert.True(dir != null, $"no Funfair.sln above {here}");
        string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(dir!.FullName, "src", "Funfair.Desktop", "bin", config, "net10.0", "Funfair.Desktop.dll");
        Assert.True(File.Exists(dll), $"the host is not built: {dll}");
        return dll;
    }

    [Fact]
    public async Task Without_a_display_the_host_says_so_and_exits_instead_of_crashing()
    {
        var tmp = Directory.CreateTempSubdirectory("funfair-nodisplay-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { HostAssembly(), "--frames", "5", "--data-dir", tmp.FullName }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await p.WaitForExitAsync(limit.Token);
            Assert.Equal(3, p.ExitCode);
            Assert.Contains("no display", await err);
        }
        finally { tmp.Delete(recursive: true); }
    }

    /// <summary>Runs the host under Xvfb for some frames and returns its screenshot.</summary>
    static async Task<Png.Image> RunAndCapture(DirectoryInfo tmp, params string[] extra)
    {
        var shot = Path.Combine(tmp.FullName, "shot.png");
        await using var display = await VirtualDisplay.StartAsync();
        var (exitCode, output) = await display.RunHost(TimeSpan.FromMinutes(3),
            new[] { "--frames", "120", "--screenshot", shot, "--data-dir", tmp.FullName }.Concat(extra).ToArray());
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        Assert.True(File.Exists(shot), "no screenshot\n" + output);
        Assert.True(File.Exists(Path.Combine(tmp.FullName, "funfair.log")), "no log file in the data folder");
        return Png.Read(shot);
    }

    [XvfbFact]
    public async Task The_real_window_runs_frames_and_saves_a_screenshot_that_shows_a_scene()
    {
        var tmp = Directory.CreateTempSubdirectory("funfair-smoke-");
        try
        {
            var img = await RunAndCapture(tmp);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colours = new HashSet<uint>();
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                    colours.Add(img.Pixel(x, y));
            // A lit scene has many shades; a blank or failed frame has one or two.
            Assert.True(colours.Count > 50, $"the screenshot is nearly flat: {colours.Count} colours");
            // Something is drawn over the clear colour in the middle of the screen, where the scene is.
            var corner = img.Pixel(0, 0);
            int differ = 0;
            for (int x = 0; x < img.Width; x += 8) if (img.Pixel(x, img.Height / 2) != corner) differ++;
            Assert.True(differ > img.Width / 16, "the middle of the screen shows only the background");
        }
        finally { tmp.Delete(recursive: true); }
    }

    [XvfbFact]
    public async Task The_demo_is_drawn_the_right_way_up_and_round()
    {
        var tmp = Directory.CreateTempSubdirectory("funfair-demo-");
        try
        {
            var img = await RunAndCapture(tmp, "--scene", "Demo");
            (int r, int g, int b) At(int x, int y) { uint p = img.Pixel(x, y); return ((int)(p >> 24), (int)(p >> 16) & 255, (int)(p >> 8) & 255); }
            // Sky above, grass below (the strip between the promenade and the road along the bottom edge).
            var sky = At(img.Width - 40, 20);
            var grass = At(img.Width / 2, img.Height - 115);
            Assert.True(sky.b > sky.r && sky.b > sky.g, $"top right is not sky: {sky}");
            Assert.True(grass.g > grass.r && grass.g > grass.b, $"bottom is not grass: {grass}");
            // The red balloon floats at -X and the blue one at +X: in a left-handed frame seen from -Z, red is left of blue.
            double redX = 0, blueX = 0;
            int reds = 0, blues = 0;
            for (int y = 100; y < 260; y++)
                for (int x = 460; x < img.Width; x++)
                {
                    var (r, g, b) = At(x, y);
                    if (r > 180 && g < 120 && b < 120) { redX += x; reds++; }
                    if (b > 200 && r < 120 && g > 100 && g < 190 && b - g > 40) { blueX += x; blues++; }
                }
            Assert.True(reds > 50 && blues > 50, $"balloons not found ({reds} red, {blues} blue pixels)");
            Assert.True(redX / reds < blueX / blues, "the scene is mirrored left to right");
        }
        finally { tmp.Delete(recursive: true); }
    }

    [XvfbFact]
    public async Task The_window_opens_at_the_stored_size_unless_the_command_line_names_one()
    {
        var tmp = Directory.CreateTempSubdirectory("funfair-size-");
        try
        {
            File.WriteAllText(Path.Combine(tmp.FullName, "settings.json"), """{"ints":{"WindowWidth":1024,"WindowHeight":576,"Fullscreen":0}}""");
            var img = await RunAndCapture(tmp, "--scene", "Demo");
            Assert.Equal((1024, 576), (img.Width, img.Height));
            img = await RunAndCapture(tmp, "--scene", "Demo", "--size", "800x450");
            Assert.Equal((800, 450), (img.Width, img.Height));
            // The command line chose for one run only: the stored size is still the player's.
            Assert.Matches("\"WindowWidth\"\\s*:\\s*1024", File.ReadAllText(Path.Combine(tmp.FullName, "settings.json")));
        }
        finally { tmp.Delete(recursive: true); }
    }
}
