/*
 * Shows the helicopter and boat controls together, pauses the game, and asks the UI system which
 * of their buttons a press could still reach. The panels are switched on directly, so no vehicle
 * has to be boarded.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Hud;

public sealed class PanelOrderTests
{
    [Fact]
    public void The_pause_panel_covers_the_helicopter_and_boat_controls_so_they_cannot_be_pressed_through_it()
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", 6);
        var s = PlayThroughTests.Session.Open(rt);
        s.CloseLevelTask(LevelPlans.All[6].Task);
        var fleet = ParkVehicles.Of(s.Gm);
        fleet.Helicopter!.Controls.SetActive(true);
        fleet.Boat!.Panel.SetActive(true);
        rt.Step();
        var buttons = fleet.Helicopter.Controls.GetComponentsInChildren<Button>().Concat(fleet.Boat.Panel.GetComponentsInChildren<Button>()).ToList();
        Assert.NotEmpty(buttons);
        // At least one button must be reachable before the pause, or finding none afterwards would
        // say nothing about the pause panel.
        Assert.Contains(buttons, b => UISystem.CanReach(b));

        s.Gm.Pasue();
        rt.Step();
        var reachable = buttons.Where(b => UISystem.CanReach(b)).Select(b => b.Name).ToList();
        Assert.True(reachable.Count == 0, "pressable through the pause panel: " + string.Join(", ", reachable));
    }
}
