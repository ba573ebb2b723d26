/*
 * Checks that a fixed number of frames draws the same picture whatever the machine's load. Shot
 * runs the host on a virtual display of its own and returns the screenshot's pixels; the test
 * calls it once without extra load and once with a spinning task per processor, then counts the
 * bytes that differ. Separate names keep the two runs' screenshots and data folders apart, so the
 * second run finds no settings from the first.
 */
namespace Funfair.Desktop.Tests;

public class RepeatableRunTests
{
    static async Task<byte[]> Shot(DirectoryInfo tmp, string name, bool loaded)
    {
        var shot = Path.Combine(tmp.FullName, name + ".png");
        using var load = new CancellationTokenSource();
        // A busy machine: every core spinning while the second run draws its frames.
        var spinners = loaded
            ? Enumerable.Range(0, Environment.ProcessorCount).Select(_ => Task.Run(() => { while (!load.IsCancellationRequested) Thread.SpinWait(1000); })).ToArray()
            : [];
        try
        {
            await using var display = await VirtualDisplay.StartAsync();
            var (exitCode, output) = await display.RunHost(TimeSpan.FromMinutes(3),
                "--level", "6", "--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(tmp.FullName, name));
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        }
        finally
        {
            // Runs on failure too; otherwise the spinners would go on loading the machine during
            // later tests.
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
