/*
 * Completes a level once, then tries again through each route that can complete it, and checks
 * that cash, unlock, panel and log don't change. A second test reloads the gameplay scene and
 * shows that the new manager pays again.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.core;

/// <summary>A level pays its reward and unlocks once per load of the gameplay scene, however often its goal is reached.</summary>
public sealed class LevelCompletionTests
{
    const float Frame = 1f / 60f;

    public static TheoryData<string> SecondCompletions => new() { "Complete", "DelayCompltFunct", "ActiveCompFun" };

    [Theory]
    [MemberData(nameof(SecondCompletions))]
    public void A_level_completes_once_per_load(string second)
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);

        f.Game.Complete();
        Assert.Equal(350, ProgressManager.CashPref);
        Assert.Equal(1, ProgressManager.UnlockedActivityPref);
        // The panel is closed by hand, so a second completion that took effect would show by
        // opening it again.
        f.Game.winPanel!.SetActive(false);

        switch (second)
        {
            case "Complete": f.Game.Complete(); break;
            case "DelayCompltFunct": f.Game.DelayCompltFunct(); break;
            default: f.Game.StartRoutine(f.Game.ActiveCompFun()); break;
        }
        // 2.5 seconds outlast the two-second delay of the delayed routes, so a late second payment
        // would be caught.
        rt.Run(2.5f, Frame);

        Assert.Equal(350, ProgressManager.CashPref);
        Assert.Equal("350$", f.Game.cashBox!.Text);
        Assert.Equal(1, ProgressManager.UnlockedActivityPref);
        Assert.False(f.Game.winPanel.ActiveSelf);
        Assert.Single(rt.Logs, l => l.Text == "350");
    }

    [Fact]
    public void Playing_the_level_again_after_a_reload_pays_again()
    {
        using var rt = HeadlessRuntime.Start();
        GameplayFixture.RegisterScenes();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        f.Game.Complete();
        f.Game.Restart();
        Assert.True(rt.RunUntil(() => f.Game.IsDestroyed, 2f, Frame));
        rt.Step(Frame);

        // The reload has put a new manager in GameManager.instance, while the cash is stored and
        // carries over: 350 + 50 = 400.
        GameManager.instance!.Complete();
        Assert.Equal(400, ProgressManager.CashPref);
        Assert.True(GameManager.instance.winPanel!.ActiveSelf);
    }
}
