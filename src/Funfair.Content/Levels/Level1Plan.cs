using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 1, "Welcome to the park": the family arrives (the intro cutscene), the task card and the arrow lead
/// to the parents by the big wheel, meeting them plays the second cutscene, the player buys a big-wheel ticket
/// at the booth (50$, paid when the panel opens) and boards through the gate; the fade seats them in a gondola
/// for a turn of the wheel, and the level completes when they step off.
/// Places, people and lines come from the level's plan.
/// </summary>
public static class Level1Plan
{
    public const int TicketPrice = 50;

    public sealed class Built
    {
        public Activity Root = null!, Intro = null!, FindParents = null!, BuyTicket = null!, Board = null!;
        public ActionPerform ParentsZone = null!, BoothZone = null!, BoardZone = null!;
        public TicketPanel Booth = null!;
        /// <summary>The big wheel's ride, when the park has the wheel.</summary>
        public WheelRide? Ride;
        public readonly Dictionary<string, SceneObject> People = new();
    }

    public static Built Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes)
    {
        var b = new Built();
        var level = MissionKit.Level(plan, activities, out b.Root);

        MissionKit.Cast(plan, level, b.People);
        var props = new SceneObject("Props", level);
        foreach (var p in plan.Props) Props.Place(p.Kind, p.Place, props);
        // The meeting cutscene shows its own pair of parents where these stand.
        var parents = plan.Characters.Where(c => c.Name is "Dad" or "Mum").Select(c => b.People[c.Name]).ToArray();
        cutscenes.Manager.CutscenesHideObjects = [.. cutscenes.Manager.CutscenesHideObjects, .. parents];

        var start = MissionKit.Mark("PlayerStart", level, plan.Start.Position, plan.Start.Yaw);
        var steps = new SceneObject("Steps", level);
        var manager = cutscenes.Manager;

        // Root: place the player, then the intro; the task card follows the cutscene, so it is never hidden under it.
        b.Intro = MissionKit.Step("00_Intro", steps);
        var init = b.Root.OnInit;
        MissionKit.PlacePlayer(init, gm, start);
        MissionKit.Show(init, b.Intro.SceneObject);
        b.Intro.OnInit.Bind(() => manager.PlayFromTimelines((int)Cutscene.Level1IntroTimeLine), "TimelineManager.PlayFromTimelines(0)");
        CompleteAtEnd(cutscenes, Cutscene.Level1IntroTimeLine, b.Intro);
        b.Intro.OnComplete.Bind(() => gm.LevelTaskShow(plan.Task), $"GameManager.LevelTaskShow({plan.Task})");

        var find = plan.Steps[0];
        var booth = plan.Steps[1];
        var board = plan.Steps[2];

        // 1. Find the parents: meeting them plays their cutscene, whose end moves on.
        b.FindParents = Step("01_" + find.Name, steps, find, gm, out b.ParentsZone, out var findLine);
        MissionKit.Then(b.Intro, b.FindParents);
        Talk(b, find, b.ParentsZone, b.FindParents);
        b.ParentsZone.OnBefore.Bind(() => findLine.SetActive(false), "Line.SetActive(false)");
        if (find.After != null) MissionKit.Show(b.ParentsZone.OnBefore, MissionKit.Line("AfterLine", b.FindParents.SceneObject, find.After));
        b.ParentsZone.OnAfter.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        b.ParentsZone.OnAfter.Bind(() => manager.PlayFromTimelines((int)Cutscene.Level1ParentMeetTimeLine), "TimelineManager.PlayFromTimelines(1)");
        CompleteAtEnd(cutscenes, Cutscene.Level1ParentMeetTimeLine, b.FindParents);

        // 2. The ticket: the booth's action point opens the ticket panel (and charges); buying moves on.
        b.BuyTicket = Step("02_" + booth.Name, steps, booth, gm, out b.BoothZone, out var boothLine);
        MissionKit.Then(b.FindParents, b.BuyTicket);
        Talk(b, booth, b.BoothZone, b.BuyTicket);
        b.Booth = TicketScreen.Booth("BigWheelBooth", b.BuyTicket.SceneObject, TicketArt.BigWheel(), TicketPrice);
        b.BoothZone.OnAfter.Bind(() => b.Booth.setTicketPrice(TicketPrice), $"TicketPanel.setTicketPrice({TicketPrice})");
        var buyStep = b.BuyTicket;
        b.Booth.AfterTicket.Bind(buyStep.ActivityComplete, "Activity.ActivityComplete");
        b.BuyTicket.OnComplete.Bind(() => boothLine.SetActive(false), "Line.SetActive(false)");

        // 3. Board at the gate: the fade seats the player in a gondola, and stepping off after a turn of the wheel completes the level.
        b.Board = Step("03_" + board.Name, steps, board, gm, out b.BoardZone, out var boardLine);
        MissionKit.Then(b.BuyTicket, b.Board);
        if (board.After != null)
        {
            var after = MissionKit.Line("AfterLine", b.Board.SceneObject, board.After);
            b.BoardZone.OnBefore.Bind(() => boardLine.SetActive(false), "Line.SetActive(false)");
            MissionKit.Show(b.BoardZone.OnBefore, after);
        }
        b.BoardZone.OnAfter.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        // The wheel is the park's, built before the levels but live only once the scene is: found on the first boarding.
        var boardStep = b.Board.SceneObject;
        b.BoardZone.OnAfter.Bind(() =>
        {
            if (b.Ride == null && SceneObject.FindAll<WheelRide>().FirstOrDefault() is { } found)
            {
                b.Ride = found;
                found.OnRideEnd.Bind(() => { if (boardStep.ActiveInHierarchy) gm.Complete(); }, "GameManager.Complete");
            }
            if (b.Ride != null) b.Ride.Board();
            else gm.Complete();
        }, "WheelRide.Board");
        return b;
    }

    /// <summary>A step with its goal, its line and an action point at the goal.</summary>
    static Activity Step(string name, SceneObject parent, StepPlan plan, GameManager gm, out ActionPerform zone, out SceneObject line, string? text = null)
    {
        var step = MissionKit.Step(name, parent, 0.3f);
        var goal = MissionKit.Mark("Goal", step.SceneObject, new Vector3(plan.Goal.X, 0, plan.Goal.Y));
        var lineObj = MissionKit.Line("Line", step.SceneObject, text ?? plan.Line);
        line = lineObj;
        step.OnInit.Bind(() => gm.SetArrow(goal), $"GameManager.SetArrow({name}/Goal)");
        MissionKit.Show(step.OnInit, lineObj);
        zone = MissionKit.Zone("ActionPoint", step.SceneObject, new Vector3(plan.Goal.X, 0, plan.Goal.Y), LevelBuilder.ZoneSize);
        LevelBuilder.Marker(zone.SceneObject);
        return step;
    }

    /// <summary>The step's talker talks from the press until the step is done.</summary>
    static void Talk(Built b, StepPlan plan, ActionPerform zone, Activity step)
    {
        if (plan.Talker == null || !b.People.TryGetValue(plan.Talker, out var who)) return;
        var animator = who.GetComponent<Animator>();
        if (animator == null) return;
        zone.OnBefore.Bind(() => animator.SetBool("Talk", true), $"{plan.Talker}.Animator.SetBool(Talk, true)");
        step.OnComplete.Bind(() => animator.SetBool("Talk", false), $"{plan.Talker}.Animator.SetBool(Talk, false)");
    }

    /// <summary>The cutscene's end completes <paramref name="step"/>, when this level is the one being played.</summary>
    static void CompleteAtEnd(CutsceneSet cutscenes, Cutscene which, Activity step) =>
        cutscenes.EndOf(which).Bind(() => { if (step.SceneObject.ActiveInHierarchy) step.ActivityComplete(); }, $"{step.Name}.ActivityComplete");
}
