using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 4, "Service run": the service car rolls in (the cutscene), the player walks up to the car and gets in
/// with the car-door button (the fade into the driver's view), the service gate opens as the car comes, and a
/// sequential course of arches round the park road, with its arrow over the car, completes the level.
/// </summary>
public static class Level4Plan
{
    /// <summary>
    /// Where the car waits: on the service road's line, facing the gate, so that driving straight on takes it
    /// through the first arch and the gate. Parked off that line, a first drive towards the arrow ran it into the
    /// wall beside the gate.
    /// </summary>
    public static readonly Place CarPlace = new((ParkLayout.ServiceGateGap.X + ParkLayout.ServiceGateGap.Y) * 0.5f, -140, 0);

    /// <summary>The arches in driving order: onto the service road, through the gate, east along the south road, up the east side, west along the north.</summary>
    public static readonly SequentialCourse.Gate[] Arches =
    [
        new(new Vector3(35, 0, -128), 0),
        new(new Vector3(35, 0, -110), 0),
        new(new Vector3(80, 0, -112), 90),
        new(new Vector3(112, 0, -70), 0),
        new(new Vector3(112, 0, 10), 0),
        new(new Vector3(112, 0, 80), 0),
        // Round the north-east corner on the road, clear of the haunted house.
        new(new Vector3(104, 0, 112), -90),
        new(new Vector3(70, 0, 112), -90),
        new(new Vector3(20, 0, 112), -90),
    ];

    public sealed class Built
    {
        public Activity Root = null!, GetIn = null!, Course = null!;
        public CheckpointController Checkpoints = null!;
    }

    public static Built Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes)
    {
        var b = new Built();
        var fleet = ParkVehicles.Of(gm);
        var seat = fleet.Car!;
        var level = MissionKit.Level(plan, activities, out b.Root);
        var people = MissionKit.Cast(plan, level);
        var coin = VehicleArt.CoinBurstTemplate(level);
        var start = MissionKit.Mark("PlayerStart", level, plan.Start.Position, plan.Start.Yaw);
        var carMark = MissionKit.Mark("CarMark", level, plan.Car!.Value.Position, plan.Car.Value.Yaw);
        var steps = new SceneObject("Steps", level);

        var init = b.Root.OnInit;
        MissionKit.PlacePlayer(init, gm, start, car: carMark);
        var manager = cutscenes.Manager;
        init.Bind(() => manager.PlayFromTimelines((int)Cutscene.Level4StartTimeLine), $"TimelineManager.PlayFromTimelines({(int)Cutscene.Level4StartTimeLine})");

        // 1. Get into the car: the arrow points at it, its door button shows beside it.
        var getIn = b.GetIn = MissionKit.Step("01_" + plan.Steps[0].Name, steps, 0.3f);
        var getInObj = getIn.SceneObject;
        var line = MissionKit.Line("Line", getInObj, plan.Steps[0].Line);
        cutscenes.EndOf(Cutscene.Level4StartTimeLine).Bind(() => { if (level.ActiveInHierarchy) gm.LevelTaskShow(plan.Task); }, $"GameManager.LevelTaskShow({plan.Task})");
        cutscenes.EndOf(Cutscene.Level4StartTimeLine).Bind(() => { if (level.ActiveInHierarchy) getInObj.SetActive(true); }, $"{getInObj.Name}.SetActive(true)");
        var carGoal = seat.Transform;
        getIn.OnInit.Bind(() => gm.SetArrow(carGoal), "GameManager.SetArrow(car)");
        getIn.OnInit.Bind(seat.Offer, "CarSeat.Offer");
        MissionKit.Show(getIn.OnInit, line);
        if (plan.Steps[0].Talker is string talker && people.TryGetValue(talker, out var mechanic) && mechanic.GetComponent<Animator>() is Animator talk)
        {
            getIn.OnInit.Bind(() => talk.SetBool("Talk", true), $"{talker}.Animator.SetBool(Talk, true)");
            getIn.OnComplete.Bind(() => talk.SetBool("Talk", false), $"{talker}.Animator.SetBool(Talk, false)");
        }
        seat.DoorIn!.OnAfter.Bind(() => { if (getInObj.ActiveInHierarchy) getIn.ActivityComplete(); }, $"{getInObj.Name}.ActivityComplete");

        // 2. The course round the park road; passing the last arch completes the level.
        var course = b.Course = MissionKit.Step("02_" + plan.Steps[1].Name, steps, 0.3f);
        var courseLine = MissionKit.Line("Line", course.SceneObject, plan.Steps[1].Line);
        getIn.OnComplete.Bind(() => line.SetActive(false), "Line.SetActive(false)");
        MissionKit.Then(getIn, course);
        course.OnInit.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        MissionKit.Show(course.OnInit, courseLine);
        b.Checkpoints = SequentialCourse.Build(course.SceneObject, Arches, VehicleArt.RoadArch,
            new SequentialCourse.Volume(new Vector3(0, 1.5f, 0), new Vector3(8.4f, 3f, 2.5f)), seat.Transform, 2.7f, coin);
        return b;
    }
}
