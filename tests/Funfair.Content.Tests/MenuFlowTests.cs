/*
 * Starts the game headless at its first scene and checks that the splash gives way to the main
 * menu by itself. The constructor turns the local ad kits off, sets a fresh temporary data folder
 * and registers the scenes, and all three must happen before a scene loads.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests;

public sealed class MenuFlowTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public MenuFlowTests()
    {
        AdKits.UseLocal(false);
        GamePaths.DataDir = Path.Combine(Path.GetTempPath(), "funfair-flow-" + Guid.NewGuid().ToString("N"));
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        // Flushed before the folder is deleted, because the events file lives in it.
        AnalyticsClient.Flush(TimeSpan.FromSeconds(5));
        rt.Dispose();
        try { Directory.Delete(GamePaths.DataDir!, true); } catch (IOException) { }
        GamePaths.DataDir = null;
    }

    static T Find<T>() where T : class => SceneObject.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    [Fact]
    public void TheGameOpensAtTheSplashWhichOpensTheMainMenu()
    {
        Assert.Equal("Splash", Scenes.First);
        Scenes.Load(Scenes.First!);
        rt.Step();
        Assert.Equal("Splash", Scenes.ActiveName);
        // The two runs bracket the change between about 7.4 s and 7.6 s.
        rt.Run(7.4f);
        Assert.Equal("Splash", Scenes.ActiveName);
        rt.Run(0.2f);
        Assert.Equal("Main Menu", Scenes.ActiveName);
        Assert.True(soundHandler.Present);
        Assert.Empty(rt.Errors);
    }
}
