using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests;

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
        return path;
    }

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
        var script = WriteScript("exit 3");
        try
        {
            ExternalLinks.Command = script;
            Assert.True(ExternalLinks.Open("https://funfair-park.example/games"));
            Assert.True(rt.RunUntil(() => toast.panel.ActiveSelf, 10f));
            Assert.Contains("https://funfair-park.example/games", toast.text.Text);
        }
        finally { File.Delete(script); }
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
            ExternalLinks.Command = script;
            const string link = "https://a.example/x?y=1&z=2 $(touch /tmp/nope)";
            Assert.True(ExternalLinks.Open(link));
            Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllText(record).Length > 0, 10000));
            rt.Run(1f);
            Assert.Equal("1|" + link, File.ReadAllText(record));
            Assert.False(toast.panel.ActiveSelf);
        }
        finally { File.Delete(script); File.Delete(record); }
    }
}
