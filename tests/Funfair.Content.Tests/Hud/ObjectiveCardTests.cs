/*
 * Plays the start of a level and compares the objective card's text with the plan: first the
 * level's task, then the line of the current step. Opening the card must show the current goal,
 * and a card left open must change when the goal does.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Hud;

public sealed class ObjectiveCardTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void The_task_card_follows_the_goal_the_level_is_at()
    {
        using var rt = HeadlessRuntime.Start();
        // A level still played on foot from goal to goal.
        StoredSettings.SetInt("Activity", 4);
        var session = PlayThroughTests.Session.Open(rt);
        var plan = LevelPlans.All[4];
        var task = SceneObject.FindAll<Button>().Single(b => b.Name == "ObjectiveButton");
        var text = SceneObject.FindFirst<ObjectiveCard>()!.text;
        Assert.Equal(plan.Task, text.Text);

        // Closing the task card lets the level go on; the arrow getting a target shows that the
        // first step has begun.
        session.CloseLevelTask(plan.Task);
        Assert.True(rt.RunUntil(() => session.Gm.arrowTargetToFollow != null, 5f, Frame));
        rt.Click(task);
        Assert.Equal(plan.Steps[0].Line, text.Text);

        // The card stays open while the player goes on: it turns to the next goal by itself.
        var hands = new PlayerHands(rt, session.Gm);
        hands.GetInto(ParkVehicles.Of(session.Gm).CarLevel5!);
        Assert.True(rt.RunUntil(() => text.Text == plan.Steps[1].Line, 10f, Frame), $"the card still says \"{text.Text}\"");
        // Looked up under the card, so that Single sees only the card's own buttons.
        rt.Click(SceneObject.FindFirst<ObjectiveCard>()!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == "CloseButton"));
        rt.Run(0.5f, Frame);
        rt.Click(task);
        Assert.Equal(plan.Steps[1].Line, text.Text);
    }
}
