/*
 * Runs the host with a data folder it cannot create, and checks that it still exits normally,
 * saves its screenshot elsewhere and reports each of two failed writes just once.
 */
namespace Funfair.Desktop.Tests;

public class UnwritableDataFolderTests
{
    [XvfbFact]
    public async Task With_a_data_folder_that_cannot_be_written_the_game_plays_and_says_so_once()
    {
        var tmp = Directory.CreateTempSubdirectory("funfair-unwritable-");
        try
        {
            // A plain file where the data folder's parent should be: nothing can be created in the data folder.
            File.WriteAllText(Path.Combine(tmp.FullName, "blocked"), "");
            var data = Path.Combine(tmp.FullName, "blocked", "data");
            // The screenshot goes beside the blocked path, where files can be created.
            var shot = Path.Combine(tmp.FullName, "shot.png");
            await using var display = await VirtualDisplay.StartAsync();
            var (exitCode, output) = await display.RunHost(TimeSpan.FromMinutes(3),
                "--level", "0", "--frames", "90", "--screenshot", shot, "--data-dir", data);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            var lines = output.Split('\n');
            // Single fails on no match as well as on two, so a missing message and one repeated
            // every frame are both caught.
            Assert.Single(lines, l => l.Contains("logging to the console only"));
            Assert.Single(lines, l => l.Contains("could not write settings"));
            Assert.Contains(lines, l => l.Trim() == "PlayerPref300");
        }
        finally { tmp.Delete(recursive: true); }
    }
}
