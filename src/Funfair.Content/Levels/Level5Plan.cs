using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 5, "Against the clock": the level-5 car waits at its mark and the countdown runs; the player gets in by
/// its door button and drives to the water course by the flume, whose exit completes the level 2 s after the car
/// reaches it. If the countdown ends first, the lose panel offers a restart.
/// </summary>
public static class Level5Plan
{
    /// <summary>The water-course exit: across the lakeside promenade in front of the flume.</summary>
    public static readonly Vector3 ExitAt = new(48, 0, 66);

    public sealed class Built
    {
        public AttractionLevel Level = null!;
        public CarSeat Seat = null!;
        public WessriExit Exit = null!;
        public Countdown.Built Clock = null!;
    }

    public static Built Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes, ParkAttractions park, GameplayHud hud)
    {
        var b = new Built();
        var l = b.Level = AttractionLevel.Begin(plan, activities, gm, cutscenes, park);
        var seat = b.Seat = ParkVehicles.Of(gm).CarLevel5!;
        var mark = MissionKit.Mark("CarLevel5Mark", l.Level, plan.CarLevel5!.Value.Position, plan.CarLevel5.Value.Yaw);
        l.Root.OnInit.Bind(() => gm.SetLevel5CarPositionAndRotation(mark), "GameManager.SetLevel5CarPositionAndRotation(CarLevel5Mark)");
        b.Clock = Countdown.Build(l.Root, gm, hud.Canvas.SceneObject);

        // Into the car by its door button.
        var getIn = l.Step(l.StepNamed("GetIn"), zone: false);
        getIn.OnInit.Bind(() => gm.SetArrow(seat.Transform), "GameManager.SetArrow(carLevel5)");
        getIn.OnInit.Bind(seat.Offer, "CarSeat.Offer");
        var getInObject = getIn.SceneObject;
        seat.DoorIn!.OnAfter.Bind(() => { if (getInObject.ActiveInHierarchy) getIn.ActivityComplete(); }, $"{getInObject.Name}.ActivityComplete");

        // To the water course: its exit, across the promenade, completes the level when the car reaches it.
        var drive = l.Step(l.StepNamed("WaterCourse"), zone: false);
        var exit = new SceneObject("WaterCourseExit", drive.SceneObject);
        exit.Transform.Position = ExitAt + new Vector3(0, 1.5f, 0);
        var box = exit.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 3, 10);
        box.IsTrigger = true;
        b.Exit = exit.AddComponent<WessriExit>();
        var arch = new SceneObject("WaterCourseArch", drive.SceneObject);
        arch.Transform.Position = ExitAt;
        RideKit.Draw(arch, ArchMesh(), ParkAttractions.Material);
        var made = MissionKit.Line("MadeIt", drive.SceneObject, l.StepNamed("WaterCourse").After!);
        var reached = l.When(drive, "Reached", () => gm.carLevel5 != null && Vector2.Distance(new(gm.carLevel5.Transform.Position.X, gm.carLevel5.Transform.Position.Z), new(ExitAt.X, ExitAt.Z)) < 2.5f);
        reached.Then.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        reached.Then.Bind(() => made.SetActive(true), "MadeIt.SetActive(true)");
        return b;
    }

    static Mesh ArchMesh()
    {
        var k = new MeshKit("WaterCourseArch");
        var blue = Color.FromHex("#0288D1");
        foreach (float z in new[] { -4.6f, 4.6f }) k.Block(0, z, new Vector3(0.4f, 4.2f, 0.4f), blue);
        k.Box(new Vector3(0, 4.2f, 0), new Vector3(0.6f, 0.9f, 9.6f), blue);
        BlockFont.Write(k, "WATER COURSE", new Vector3(-0.32f, 4.2f, 0), -Vector3.UnitX, 0.07f, Color.White);
        BlockFont.Write(k, "WATER COURSE", new Vector3(0.32f, 4.2f, 0), Vector3.UnitX, 0.07f, Color.White);
        return k.BuildOne();
    }
}
