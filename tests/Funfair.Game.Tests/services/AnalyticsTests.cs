/*
 * Checks that analytics events reach the data folder as one JSON object per line, and that the
 * start-up check finishes and reports whether the folder can be used. EventsFolder redirects the
 * static GamePaths.DataDir for one test, and its reader flushes the client first because events
 * are written in the background.
 */
using System.Text.Json;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.services;

/// <summary>Points the data folder at a fresh temporary folder for one test and reads back its events file.</summary>
sealed class EventsFolder : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps events of different tests out of each other's file.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "funfair-events-" + Guid.NewGuid().ToString("N"));
    public EventsFolder() => GamePaths.DataDir = Dir;

    public string[] Names()
    {
        Assert.True(AnalyticsClient.Flush(TimeSpan.FromMinutes(2)), "the events were not written");
        // No file simply means that no event was written, which counts as an empty list.
        if (!File.Exists(GamePaths.EventsFile)) return [];
        return File.ReadAllLines(GamePaths.EventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
    }

    public void Dispose()
    {
        // Pending writes must finish while DataDir still points here; otherwise they could land in
        // the default folder or in one being deleted.
        AnalyticsClient.Flush(TimeSpan.FromMinutes(2));
        GamePaths.DataDir = TestDataFolder.Default;
        // The folder is missing if nothing was ever written; that exception is an IOException too
        // and is ignored.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

public sealed class AnalyticsTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    readonly EventsFolder events = new();
    public void Dispose() { events.Dispose(); rt.Dispose(); }

    [Fact]
    public void Events_go_one_json_line_each_with_time_and_name_to_the_data_folder()
    {
        Analytics a = null!;
        rt.Build(() => a = new SceneObject("Analytics").AddComponent<Analytics>());
        rt.Step();
        Assert.Same(a, Analytics.instance);
        // One second of slack on either side allows for rounding in the written time.
        var before = DateTime.UtcNow.AddSeconds(-1);
        a.Firbase("MainMenu");
        a.Firbase("Level \"quoted\"");
        Assert.Equal(["MainMenu", "Level \"quoted\""], events.Names());
        var first = JsonDocument.Parse(File.ReadAllLines(GamePaths.EventsFile)[0]).RootElement;
        // RoundtripKind keeps the UTC mark of the text; without it Parse would convert to local
        // time and the Kind check would fail.
        var time = DateTime.Parse(first.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void Start_up_check_completes_without_frames_and_brings_the_service_up()
    {
        rt.Build(() => new SceneObject("Analytics").AddComponent<Analytics>());
        rt.Step();
        // No frame runs while we wait: the check and its completion run on worker threads.
        // However busy the machine; the limit only keeps a check that never completes from hanging the run.
        Assert.True(SpinWait.SpinUntil(() => AnalyticsClient.IsUp, TimeSpan.FromMinutes(2)), "the service never came up");
    }

    [Fact]
    public async Task Check_reports_an_unwritable_folder()
    {
        // A plain file stands where the folder should be, so no folder can be created there,
        // whatever rights the test run has.
        var file = Path.Combine(events.Dir, "not-a-folder");
        Directory.CreateDirectory(events.Dir);
        File.WriteAllText(file, "");
        GamePaths.DataDir = file;
        Assert.Equal(DependencyStatus.Unavailable, await AnalyticsClient.CheckAndFixDependenciesAsync());
        // The same check must succeed again at once, so the earlier failure may not be remembered.
        GamePaths.DataDir = events.Dir;
        Assert.Equal(DependencyStatus.Available, await AnalyticsClient.CheckAndFixDependenciesAsync());
    }
}
