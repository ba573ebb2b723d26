using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 8, "Free fall": the tower waits with its gondola down (the stop volume halts it there); the player buys a
/// ticket (100$) and takes a seat; <see cref="Cutscene.Level8FreeFallRide"/> shows the gondola climbing with the
/// rider, who then rides on in it; the goal on the mast counts the gondola's passes and completes the level, the
/// stop volume then halts the tower at the deck, and the rider steps off.
/// </summary>
public static class Level8Plan
{
    public static AttractionLevel Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes, ParkAttractions park)
    {
        var l = AttractionLevel.Begin(plan, activities, gm, cutscenes, park);
        var stop = park.FreeFallStopVolume!;
        var goal = park.FreeFallGoalVolume!;
        var seat = park.RiderSeat!;
        var exit = park.TowerExitVolume!;
        var tower = park.Tower!;
        var level = l.Level;

        // The tower comes down and waits at the deck for its rider.
        l.Root.OnInit.Bind(() => stop.SetActive(true), "FreeFallStop.SetActive(true)");

        // The ticket: the booth's panel charges when it opens, and buying moves on.
        var boothPlan = l.StepNamed("TowerBooth");
        var booth = l.Step(boothPlan, pressCompletes: false);
        var panel = TicketScreen.Booth("Booth", booth.SceneObject, TicketArt.ForLevel(plan.Index), boothPlan.Ticket);
        int price = boothPlan.Ticket;
        l.Zones[booth].OnAfter.Bind(() => panel.setTicketPrice(price), $"TicketPanel.setTicketPrice({price})");
        float pause = LevelBuilder.PauseAfter(boothPlan);
        panel.AfterTicket.Bind(() => booth.ActivityComplete(pause), $"Activity.ActivityComplete({pause:0.##})");

        // Boarding: the seat takes the player, the goal starts counting, the tower runs, the ride's cutscene plays.
        var board = l.Step(l.StepNamed("Gondola"));
        var zone = l.Zones[board];
        zone.OnAfter.Bind(() => stop.SetActive(false), "FreeFallStop.SetActive(false)");
        zone.OnAfter.Bind(() => seat.SetActive(true), "RiderSeat.SetActive(true)");
        zone.OnAfter.Bind(() => gm.SetPlayerPositionAndRotation(park.RiderFeet!), "GameManager.SetPlayerPositionAndRotation(RiderSeat/Feet)");
        zone.OnAfter.Bind(() => goal.SetActive(true), "FreeFallGoal.SetActive(true)");
        zone.OnAfter.Bind(() => tower.Enabled = true, "RideFreefall.enabled = true");
        zone.OnAfter.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");

        // Once seated (the seat boards the player on the frame after it is switched on), the ride's cutscene plays.
        var seated = l.When(board, "Seated", () => gm.player?.Transform.Parent == seat.Transform);
        seated.Then.Bind(() => cutscenes.Manager.PlayFromTimelines((int)Cutscene.Level8FreeFallRide), $"TimelineManager.PlayFromTimelines({(int)Cutscene.Level8FreeFallRide})");

        // The ride: when the goal has counted its passes, the stop volume waits at the deck again and so does the exit.
        var ride = l.Step(l.StepNamed("Ride"), zone: false);
        var counted = l.When(ride, "Counted", () => park.FreeFallGoal!.moveCount >= park.FreeFallGoal.cont);
        counted.Then.Bind(() => stop.SetActive(true), "FreeFallStop.SetActive(true)");
        counted.Then.Bind(() => exit.SetActive(true), "TowerExit.SetActive(true)");
        ride.OnInit.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        // After the cutscene the ride camera rides with the seat; stepping off gives the player's camera back.
        var rideCam = park.FreeFallCamera!;
        cutscenes.EndOf(Cutscene.Level8FreeFallRide).Bind(() =>
        {
            if (!level.ActiveInHierarchy || gm.player?.Transform.Parent != seat.Transform) return;
            gm.PlayerCamera!.SetActive(false);
            rideCam.SetActive(true);
        }, "FreeFall.RideCamera.SetActive(true)");
        park.TowerExit!.onEnter.Bind(() =>
        {
            if (!level.ActiveInHierarchy) return;
            rideCam.SetActive(false);
            gm.PlayerCamera!.SetActive(true);
            gm.Camera?.Snap();
        }, "FreeFall.RideCamera.SetActive(false)");
        park.TowerExit.onEnter.Bind(() => { if (level.ActiveInHierarchy) seat.SetActive(false); }, "RiderSeat.SetActive(false)");
        park.TowerExit.onEnter.Bind(() => { if (level.ActiveInHierarchy) exit.SetActive(false); }, "TowerExit.SetActive(false)");
        // The goal itself completes the level, so the chain's last step ends nothing.
        return l;
    }
}
