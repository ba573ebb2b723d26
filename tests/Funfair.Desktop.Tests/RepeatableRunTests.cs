using System.Diagnostics;

namespace Funfair.Desktop.Tests;

public class RepeatableRunTests
{
    static async Task<byte[]> Shot(DirectoryInfo tmp, string name, bool loaded)
    {
        var shot = Path.Combine(tmp.FullName, name + ".png");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", WindowSmokeTests.HostAssembly(),
                     "--level", "6", "--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(tmp.FullName, name) })
            psi.ArgumentList.Add(a);
        using var load = new CancellationTokenSource();
        // A busy machine: every core spinning while the second run draws its frames.
        var spinners = loaded
            ? Enumerable.Range(0, Environment.ProcessorCount).Select(_ => Task.Run(() => { while (!load.IsCancellationRequested) Thread.SpinWait(1000); })).ToArray()
            : [];
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            await p.WaitForExitAsync(limit.Token);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{await stdout}{await stderr}");
        }
        finally
        {
            load.Cancel();
            await Task.WhenAll(spinners);
        }
        return Png.Read(shot).Rgba;
    }

    [XvfbFact]
    public async Task A_run_of_N_frames_shows_the_same_picture_every_time_even_on_a_busy_machine()
    {
        var tmp = Directory.CreateTempSubdirectory("funfair-repeat-");
        try
        {
            var quiet = await Shot(tmp, "quiet", loaded: false);
            var busy = await Shot(tmp, "busy", loaded: true);
            int differ = 0;
            for (int i = 0; i < quiet.Length; i++) if (quiet[i] != busy[i]) differ++;
            Assert.True(differ == 0, $"{differ} of {quiet.Length} bytes differ between the two runs");
        }
        finally { tmp.Delete(recursive: true); }
    }
}
