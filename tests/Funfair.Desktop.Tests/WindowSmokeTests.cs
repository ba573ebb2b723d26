using System.Diagnostics;

namespace Funfair.Desktop.Tests;

/// <summary>A fact that runs only where xvfb-run can start a virtual display.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowSmokeTests.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth); the window smoke test needs a virtual display";
    }
}

public class WindowSmokeTests
{
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>The host as built next to its project, in the same configuration as these tests.</summary>
    static string HostAssembly()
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

    [XvfbFact]
    public void The_real_window_runs_frames_and_saves_a_screenshot_that_shows_a_scene()
    {
        var tmp = Directory.CreateTempSubdirectory("funfair-smoke-");
        try
        {
            var shot = Path.Combine(tmp.FullName, "shot.png");
            var psi = new ProcessStartInfo("xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", HostAssembly(),
                         "--frames", "120", "--screenshot", shot, "--data-dir", tmp.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the host did not finish 120 frames within three minutes");
            }
            string output = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            Assert.True(File.Exists(Path.Combine(tmp.FullName, "funfair.log")), "no log file in the data folder");

            var img = Png.Read(shot);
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
}
