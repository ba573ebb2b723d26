using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

/// <summary>
/// A fresh engine with the game's scenes, ads that never fill, and analytics events in a folder of the test's
/// own, removed afterwards.
/// </summary>
public abstract class MenuTestBase : IDisposable
{
    protected readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    protected MenuTestBase(string folderPrefix)
    {
        AdKits.UseLocal(false);
        GamePaths.DataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        AnalyticsClient.Flush(TimeSpan.FromMinutes(2));
        var folder = GamePaths.DataDir!;
        GamePaths.DataDir = TestDataFolder.Default;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        // Last: releasing the runtime lets the next test start, and that one sets a data folder of its own.
        rt.Dispose();
    }
}
