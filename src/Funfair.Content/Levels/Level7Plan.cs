using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 7, "Sky tour": the pilot waits at the helipad; the player boards the helicopter at its door (an action
/// point), then flies it with the six helicopter buttons or the keys through a sequential course of rings in
/// the sky over the east avenue; the last ring completes the level.
/// </summary>
public static class Level7Plan
{
    /// <summary>
    /// The rings in flying order: south from the helipad, then west along the east avenue. Lift fades with
    /// height, so a steady engine value settles at its own height (about 18 m at 12, 25 m at 13, 30 m at 14):
    /// the rings sit in that band, where a player who has stopped the engine's change floats anyway.
    /// </summary>
    public static readonly SequentialCourse.Gate[] Rings =
    [
        new(new Vector3(96, 20, 24), 0),
        new(new Vector3(92, 23, 0), -45),
        new(new Vector3(70, 25, -4), -90),
        new(new Vector3(50, 25, -4), -90),
        new(new Vector3(30, 22, 0), -60),
    ];

    /// <summary>Just inside the ring model's 6 m radius.</summary>
    public const float RingRadius = 6.4f;

    public sealed class Built
    {
        public Activity Root = null!, Board = null!, Rings = null!;
        public ActionPerform Door = null!;
        public CheckpointController Course = null!;
    }

    public static Built Build(LevelPlan plan, SceneObject activities, GameManager gm)
    {
        var b = new Built();
        var heli = ParkVehicles.Of(gm).Helicopter!;
        var level = MissionKit.Level(plan, activities, out b.Root);
        var people = MissionKit.Cast(plan, level);
        var coin = VehicleArt.CoinBurstTemplate(level);
        var start = MissionKit.Mark("PlayerStart", level, plan.Start.Position, plan.Start.Yaw);
        var steps = new SceneObject("Steps", level);

        var init = b.Root.OnInit;
        MissionKit.PlacePlayer(init, gm, start);
        init.Bind(() => gm.LevelTaskShow(plan.Task), $"GameManager.LevelTaskShow({plan.Task})");

        // 1. Board at the helicopter's door.
        var boardPlan = plan.Steps[0];
        var board = b.Board = MissionKit.Step("01_" + boardPlan.Name, steps, 0.3f);
        var boardObj = board.SceneObject;
        MissionKit.Show(init, boardObj);
        var goal = MissionKit.Mark("Goal", boardObj, new Vector3(boardPlan.Goal.X, 0, boardPlan.Goal.Y));
        var line = MissionKit.Line("Line", boardObj, boardPlan.Line);
        board.OnInit.Bind(() => gm.SetArrow(goal), $"GameManager.SetArrow({boardObj.Name}/Goal)");
        MissionKit.Show(board.OnInit, line);
        // On the helipad's raised pad, so its ring shows above the pad.
        b.Door = MissionKit.Zone("ActionPoint", boardObj, new Vector3(boardPlan.Goal.X, 0.12f, boardPlan.Goal.Y), LevelBuilder.ZoneSize);
        LevelBuilder.Marker(b.Door.SceneObject);
        if (boardPlan.After != null)
        {
            var after = MissionKit.Line("AfterLine", boardObj, boardPlan.After);
            b.Door.OnBefore.Bind(() => line.SetActive(false), "Line.SetActive(false)");
            MissionKit.Show(b.Door.OnBefore, after);
        }
        if (boardPlan.Talker is string talker && people.TryGetValue(talker, out var pilot) && pilot.GetComponent<Animator>() is Animator talk)
        {
            b.Door.OnBefore.Bind(() => talk.SetBool("Talk", true), $"{talker}.Animator.SetBool(Talk, true)");
            board.OnComplete.Bind(() => talk.SetBool("Talk", false), $"{talker}.Animator.SetBool(Talk, false)");
        }
        b.Door.OnAfter.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        b.Door.OnAfter.Bind(heli.Seat.Board, "HeliSeat.Board");
        b.Door.OnAfter.Bind(board.ActivityComplete, "Activity.ActivityComplete");

        // 2. The rings; the last one completes the level.
        var rings = b.Rings = MissionKit.Step("02_" + plan.Steps[1].Name, steps, 0.3f);
        MissionKit.Then(board, rings);
        MissionKit.Show(rings.OnInit, MissionKit.Line("Line", rings.SceneObject, plan.Steps[1].Line));
        b.Course = SequentialCourse.Build(rings.SceneObject, Rings, VehicleArt.Ring,
            new SequentialCourse.Volume(Vector3.Zero, Radius: RingRadius), heli.Helicopter.Transform, 4.8f, coin);
        return b;
    }
}
