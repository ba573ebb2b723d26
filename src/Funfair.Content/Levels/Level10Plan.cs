using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 10, "Grand finale": the tube carries the player down the river, steered between its lanes with the two
/// tube buttons (or the arrow keys); <see cref="Cutscene.Level10RideTimeLine"/> shows the last ride of the day on the
/// wild mouse; the player opens the haunted house's door with the door button, something scary opens it from
/// inside too, the player walks through and out of the side door, and fireworks end the game's last level.
/// </summary>
public static class Level10Plan
{
    public static AttractionLevel Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes, ParkAttractions park)
    {
        var l = AttractionLevel.Begin(plan, activities, gm, cutscenes, park);
        var level = l.Level;

        // Into the tube: it floats off down the river with its lanes; the buttons show while it rides.
        var board = l.Step(l.StepNamed("Tube"));
        var zone = l.Zones[board];
        zone.OnAfter.Bind(() => park.Tube.SetActive(true), "Tube.SetActive(true)");
        zone.OnAfter.Bind(() => gm.SetPlayerPositionAndRotation(park.TubeSeat), "GameManager.SetPlayerPositionAndRotation(Tube/Seat)");
        zone.OnAfter.Bind(() => park.Lanes.Enabled = true, "Lanes.PathMover.enabled = true");
        zone.OnAfter.Bind(() => park.TubeButtons.SetActive(true), "TubeControls.SetActive(true)");

        // Down the river: the landing gives the player back.
        var river = l.Step(l.StepNamed("Landing"), zone: false);
        river.OnInitDelayTimer = 0f;
        park.TubeLanding.onEnter.Bind(() => { if (level.ActiveInHierarchy && river.SceneObject.ActiveSelf) river.ActivityComplete(LevelBuilder.StepPause); }, "Landing.ActivityComplete(1.5)");
        park.TubeLanding.onEnter.Bind(() => { if (level.ActiveInHierarchy) park.TubeButtons.SetActive(false); }, "TubeControls.SetActive(false)");
        l.Say(river.OnInit, river, "Steer", "Steer with < and > (or the arrow keys) between the floats!");
        var landed = MissionKit.Line("Landed", river.SceneObject, l.StepNamed("Landing").After!);
        park.TubeLanding.onEnter.Bind(() => { if (level.ActiveInHierarchy && river.SceneObject.ActiveSelf) landed.SetActive(true); }, "Landed.SetActive(true)");
        river.OnComplete.Bind(() => landed.SetActive(false), "Landed.SetActive(false)");

        // Round the lake to the wild mouse for the last ride of the day.
        l.Reach(l.StepNamed("LakePath"), 4f);
        var mouse = l.Step(l.StepNamed("WildMouse"), pressCompletes: false);
        l.Zones[mouse].OnAfter.Bind(() => cutscenes.Manager.PlayFromTimelines((int)Cutscene.Level10RideTimeLine), $"TimelineManager.PlayFromTimelines({(int)Cutscene.Level10RideTimeLine})");
        var mouseObject = mouse.SceneObject;
        cutscenes.EndOf(Cutscene.Level10RideTimeLine).Bind(() => { if (mouseObject.ActiveInHierarchy) mouse.ActivityComplete(); }, $"{mouse.Name}.ActivityComplete");

        // The haunted house: the door button opens it from outside, and the ghost opens it from inside in reply.
        var door = l.Step(l.StepNamed("HauntedDoor"), zone: false);
        var opened = l.When(door, "Opened", () => park.HauntedDoor.GetBool("DoorOutside"));
        opened.Then.Bind(() => park.GhostHaunt.Play("Haunt"), "Ghost.ClipPlayer.Play(Haunt)");
        opened.Then.Bind(() => door.ActivityComplete(3f), "Activity.ActivityComplete(3)");
        l.Say(opened.Then, door, "Boo", l.StepNamed("HauntedDoor").After!);

        // Through the house and out of the side door.
        var through = l.Reach(l.StepNamed("HauntedExit"), 1.6f);
        var fireworks = new SceneObject("Fireworks", level);
        Props.Place(PropKind.Fireworks, new Place(70, 75, 0), fireworks);
        fireworks.SetActive(false);
        through.OnComplete.Bind(() => fireworks.SetActive(true), "Fireworks.SetActive(true)");
        l.Finish();
        return l;
    }
}
