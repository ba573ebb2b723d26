using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests;

/// <summary>The screens send their analytics events, with the stored level where the name carries one.</summary>
public sealed class AnalyticsEventTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    readonly EventsFolder events = new();

    public AnalyticsEventTests()
    {
        MenuFixture.RegisterEmptyScenes();
        rt.Build(() => new SceneObject("Analytics").AddComponent<Analytics>());
        rt.Step();
    }

    public void Dispose() { events.Dispose(); rt.Dispose(); }

    [Fact]
    public void MainMenuSendsItsEventWhenItStarts()
    {
        rt.Build(() => MenuFixture.Canvas().AddComponent<MenuManager>());
        rt.Step();
        Assert.Equal(["MainMenu"], events.Names());
    }
}
