using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Game.Tests.menus;

namespace Funfair.Game.Tests.services;

public sealed class ExternalLinkTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    public void Dispose() { ExternalLinks.Command = "xdg-open"; rt.Dispose(); }

    Toast BuildToast()
    {
        Toast toast = null!;
        rt.Build(() =>
        {
            var root = MenuFixture.Canvas();
            toast = root.AddComponent<Toast>();
            toast.panel = MenuFixture.Inactive("Panel", root);
            toast.text = new SceneObject("Text", toast.panel).AddComponent<Label>();
        });
        rt.Step();
        return toast;
    }

    static string WriteScript(string body)
    {
        var path = Path.Combine(Path.GetTempPath(), $"funfair-opener-{Guid.NewGuid():N}.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A process forked elsewhere in the test run may briefly hold the file open for writing ("text file
        // busy"): wait until the script can be started, however long a busy machine takes to let it go.
        var guard = System.Diagnostics.Stopwatch.StartNew();
        for (bool started = false; !started;)
        {
            try
            {
                var probe = new System.Diagnostics.ProcessStartInfo(path) { UseShellExecute = false };
                probe.ArgumentList.Add("");
                using var p = System.Diagnostics.Process.Start(probe)!;
                p.WaitForExit();
                started = true;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                Assert.True(guard.Elapsed < TimeSpan.FromMinutes(2), $"the opener script cannot be started: {e.Message}");
                Thread.Sleep(20);
            }
        }
        return path;
    }

    /// <summary>
    /// Waits, however busy the machine, until every opener started has exited; the limit only keeps a hung
    /// opener from hanging the run.
    /// </summary>
    static void WaitForOpeners() =>
        Assert.True(SpinWait.SpinUntil(() => ExternalLinks.Running == 0, TimeSpan.FromMinutes(2)), "the opener never exited");

    [Fact]
    public void Without_an_opener_the_address_shows_in_a_toast_until_it_times_out()
    {
        var toast = BuildToast();
        ExternalLinks.Command = "funfair-no-such-opener";
        Assert.False(ExternalLinks.Open("https://funfair-park.example/privacy"));
        Assert.True(toast.panel.ActiveSelf);
        Assert.Contains("https://funfair-park.example/privacy", toast.text.Text);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("funfair-no-such-opener"));

        rt.Run(toast.showTime - 0.5f);
        Assert.True(toast.panel.ActiveSelf);
        rt.Run(1f);
        Assert.False(toast.panel.ActiveSelf);
    }

    [Fact]
    public void An_opener_that_finds_no_browser_leads_to_the_toast_too()
    {
        if (!OperatingSystem.IsLinux()) return;
        var toast = BuildToast();
        // "false" exits with an error whatever its arguments, as xdg-open does when it finds no browser.
        ExternalLinks.Command = "false";
        Assert.True(ExternalLinks.Open("https://funfair-park.example/games"));
        // The opener exits in real time, not in the test's frames; the next frame after it has shows the toast.
        WaitForOpeners();
        rt.Step();
        Assert.True(toast.panel.ActiveSelf);
        Assert.Contains("https://funfair-park.example/games", toast.text.Text);
    }

    [Fact]
    public void An_opener_that_succeeds_shows_nothing_and_gets_the_link_as_one_argument()
    {
        if (!OperatingSystem.IsLinux()) return;
        var toast = BuildToast();
        var record = Path.Combine(Path.GetTempPath(), $"funfair-opened-{Guid.NewGuid():N}.txt");
        var script = WriteScript($"printf '%s|%s' \"$#\" \"$1\" > '{record}'");
        try
        {
            File.Delete(record); // the probe of WriteScript wrote it
            ExternalLinks.Command = script;
            const string link = "https://a.example/x?y=1&z=2 $(touch /tmp/nope)";
            Assert.True(ExternalLinks.Open(link));
            WaitForOpeners();
            rt.Run(1f);
            Assert.Equal("1|" + link, File.ReadAllText(record));
            Assert.False(toast.panel.ActiveSelf);
        }
        finally { File.Delete(script); File.Delete(record); }
    }
}
