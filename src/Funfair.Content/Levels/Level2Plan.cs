using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 2, "Splash down": the lifeguard sends the player up the slide tower; the lift's doors open, close behind the
/// player and the cab rises under the lift camera; at the top the player sits on the mat, slides down the chute into
/// the pool (the water zone splashes), and the slide exit completes the level.
/// </summary>
public static class Level2Plan
{
    public static AttractionLevel Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes, ParkAttractions park)
    {
        var l = AttractionLevel.Begin(plan, activities, gm, cutscenes, park);
        var lift = park.Lift;

        l.Step(l.StepNamed("Lifeguard"));

        // The lift: open and armed when the step starts; the cab rising with the player moves on.
        var ride = l.Step(l.StepNamed("Lift"), zone: false);
        ride.OnInit.Bind(lift.LiftDoorOpen, "LiftController.LiftDoorOpen");
        ride.OnInit.Bind(lift.UpCloseControl, "LiftController.UpCloseControl");
        var rising = l.When(ride, "CabRising", () => park.LiftCamera.ActiveSelf);
        rising.Then.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        rising.Then.Bind(() => ride.ActivityComplete(), "Activity.ActivityComplete");

        // At the top the player steps out onto the platform, and the gameplay camera comes back.
        var top = l.Step(l.StepNamed("Top"), height: ParkAttractions.SlideTop);
        top.OnInitDelayTimer = 0f;
        var cab = park.LiftCab.Transform;
        var arrived = l.When(top, "CabAtTop", () => !park.CabClips.IsPlaying("Lift_Up") && cab.Position.Y > ParkAttractions.SlideTop - 0.5f);
        arrived.Then.Bind(lift.PlayerParentCameraReAssign, "LiftController.PlayerParentCameraReAssign");
        arrived.Then.Bind(() => gm.Camera?.Snap(), "OrbitCameraRig.Snap");
        var zone = l.Zones[top];
        // The press seats the player on the mat, which carries the rider down.
        zone.OnAfter.Bind(() => park.Carrier.SetActive(true), "SlideMat.SetActive(true)");
        zone.OnAfter.Bind(() => gm.SetPlayerPositionAndRotation(park.CarrierSeat), "GameManager.SetPlayerPositionAndRotation(SlideMat/Seat)");

        // The pool: the slide exit ends the level.
        var pool = l.Step(l.StepNamed("SlideExit"), zone: false);
        pool.OnInitDelayTimer = 0f;
        var level = l.Level;
        park.SlideExit.onEnter.Bind(() => { if (level.ActiveInHierarchy && pool.SceneObject.ActiveSelf) pool.ActivityComplete(); }, "Level2/Pool.ActivityComplete");
        park.SlideExit.onEnter.Bind(() => { if (level.ActiveInHierarchy) lift.LiftDown(); }, "LiftController.LiftDown");
        var splash = MissionKit.Line("Splash", level, "SPLASH! What a ride!");
        park.SlideExit.onEnter.Bind(() => { if (level.ActiveInHierarchy) splash.SetActive(true); }, "Splash.SetActive(true)");
        l.Finish(delayed: true);
        return l;
    }
}
