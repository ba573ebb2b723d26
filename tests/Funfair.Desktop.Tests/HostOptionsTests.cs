/*
 * Checks how command-line arguments become HostOptions, how bad ones are refused, and where
 * DataFolders puts the settings, log and screenshots. The parsing and folder tests call Parse and
 * Resolve directly; one test starts the host as a process, to see a refusal arrive as an error
 * text and an exit code.
 */
namespace Funfair.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = HostOptions.Parse(["--fullscreen", "--size", "1600x900", "--data-dir", "d", "--level", "3", "--frames", "10", "--screenshot", "s.png", "--scene", "Demo"]);
        Assert.Equal("Demo", o.Scene);
        Assert.True(o.Fullscreen);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(3, o.Level);
        Assert.Equal(10, o.Frames);
        Assert.Equal(Path.GetFullPath("s.png"), o.Screenshot);
        // When two options contradict each other, the later one wins.
        Assert.False(HostOptions.Parse(["--fullscreen", "--windowed"]).Fullscreen);
        Assert.True(o.WindowModeGiven && o.SizeGiven);
        var d = HostOptions.Parse([]);
        Assert.Equal((1280, 720, false), (d.Width, d.Height, d.Fullscreen));
        Assert.False(d.WindowModeGiven || d.SizeGiven); // the stored settings decide
        Assert.Equal("off", d.Ads);
        Assert.Equal("demo", HostOptions.Parse(["--ads", "demo"]).Ads);
        // The six numbers fill two vectors in the order given.
        Assert.Equal((new System.Numerics.Vector3(-60, 8, -5.5f), new System.Numerics.Vector3(-60, 10, 22)),
            HostOptions.Parse(["--look", "-60,8,-5.5,-60,10,22"]).Look);
        Assert.Null(d.Look);
        Assert.True(HostOptions.Parse(["--stats"]).Stats);
        Assert.False(d.Stats);
    }

    /// <summary>
    /// The rows cover unreadable and out-of-range values, a missing value and an unknown option.
    /// The last row is well formed, but its two points coincide and so give no direction to look
    /// in.
    /// </summary>
    [Theory]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--level", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "only.png")]
    [InlineData("--level")]
    [InlineData("--bogus")]
    [InlineData("--ads", "always")]
    [InlineData("--look", "1,2,3")]
    [InlineData("--look", "1,2,3,4,5,x")]
    [InlineData("--look", "1,2,3,1,2,3")]
    public void Rejects_bad_options_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// 2147483647 is the largest int, so it reads as a number and must fail on range, while "three"
    /// fails as text; both get the same kind of message.
    /// </summary>
    [Theory]
    [InlineData("10")]
    [InlineData("-1")]
    [InlineData("2147483647")]
    [InlineData("three")]
    public void A_level_outside_the_ten_is_refused_naming_the_levels_there_are(string level)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--level", level]));
        Assert.Contains("0 to 9", e.Message);
        Assert.Contains($"'{level}'", e.Message);
        Assert.Equal(9, HostOptions.Parse(["--level", "9"]).Level);
    }

    [Fact]
    public async Task The_host_refuses_a_level_outside_the_ten_with_exit_code_2()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowSmokeTests.HostAssembly(), "--level", "10", "--frames", "5" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading of the error stream starts before output is awaited, so neither pipe can fill up
        // and stall the host.
        var err = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(limit.Token);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("--level wants a level number from 0 to 9", await err);
    }

    [Fact]
    public void Data_folders_follow_xdg_or_the_data_dir()
    {
        // The lookup function replaces the real environment. The relative state path is ignored
        // and the data path is unset, so both fall back to folders under HOME.
        var env = new Dictionary<string, string> { ["HOME"] = "/home/p", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_STATE_HOME"] = "relative/ignored" };
        var f = DataFolders.Resolve(null, k => env.GetValueOrDefault(k));
        Assert.Equal("/cfg/funfair/settings.json", f.SettingsFile);
        Assert.Equal("/home/p/.local/state/funfair/funfair.log", f.LogFile);
        Assert.Equal("/home/p/.local/share/funfair/screenshots", f.Screenshots);

        // A given data folder overrides the variables and holds everything directly, screenshots
        // included.
        var g = DataFolders.Resolve("/tmp/x", k => env.GetValueOrDefault(k));
        Assert.Equal(("/tmp/x/settings.json", "/tmp/x/funfair.log", "/tmp/x"), (g.SettingsFile, g.LogFile, g.Screenshots));
    }
}
