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

        // The lift: open and armed when the step starts. The cab at the top with the player moves on; a cab that went up
        // without the player (who stepped back out of the doorway) comes down again and opens, still armed.
        var ride = l.Step(l.StepNamed("Lift"), zone: false);
        ride.OnInit.Bind(lift.LiftDoorOpen, "LiftController.LiftDoorOpen");
        ride.OnInit.Bind(lift.UpCloseControl, "LiftController.UpCloseControl");
        var cab = park.LiftCab.Transform;
        bool returning = false;
        var atTop = l.When(ride, "CabAtTop", () => !returning && !park.CabClips.IsPlaying() && cab.Position.Y > ParkAttractions.SlideTop - 0.5f);
        atTop.Then.Bind(lift.PlayerParentCameraReAssign, "LiftController.PlayerParentCameraReAssign");
        atTop.Then.Bind(() => gm.Camera?.Snap(), "OrbitCameraRig.Snap");
        atTop.Then.Bind(() =>
        {
            var p = gm.player!.Transform.Position - cab.Position;
            if (MathF.Abs(p.X) < 1.3f && MathF.Abs(p.Z) < 1.3f) { ride.ActivityComplete(); return; }
            returning = true;
            park.CabClips.Play(ParkAttractions.CabReturnClip);
        }, "Level2.LiftArrived");
        var back = l.When(ride, "CabBack", () => returning && !park.CabClips.IsPlaying());
        back.Then.Bind(() =>
        {
            returning = false;
            lift.LiftDoorOpen();
            atTop.Fired = false;
            back.Fired = false;
        }, "Level2.LiftBackDown");

        // At the top the player steps out onto the platform and sits on the mat.
        var top = l.Step(l.StepNamed("Top"), height: ParkAttractions.SlideTop);
        top.OnInitDelayTimer = 0f;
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
