using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 1, "Welcome to the park": the family arrives (intro cutscene), the arrow leads to the parents by the
/// big wheel, meeting them plays the second cutscene, the player buys a big-wheel ticket at the booth (50$) and
/// boards through the gate; the level completes after the fade.
/// </summary>
public static class Level1Plan
{
    public const int TicketPrice = 50;
    public const string Task = "Find your parents at the big wheel.";

    public sealed class Built
    {
        public Activity Root = null!, Intro = null!, FindParents = null!, BuyTicket = null!, Board = null!;
        public SceneObject Parents = null!;
        public ActionPerform ParentsZone = null!, BoothZone = null!, BoardZone = null!;
        public TicketPanel Booth = null!;
        public Transform ParentsMark = null!, BoothMark = null!, BoardMark = null!;
    }

    /// <summary>Fills the level root <paramref name="root"/> with the chain.</summary>
    public static Built Build(Activity root, GameManager gm, CutsceneSet cutscenes)
    {
        var b = new Built { Root = root };
        var level = root.SceneObject;
        var wheel = ParkLayout.PlotNamed("BigWheel");
        var front = wheel.Front(4f);                   // where the parents wait, south of the wheel
        var boothAt = front + new Vector3(9f, 0, 0);   // the booth beside the queue
        var gateAt = wheel.Front(0.5f);                // the boarding gate at the wheel's foot

        // The parents, in view for the whole level; the meeting cutscene shows its own pair instead.
        var parents = new SceneObject("Parents", level);
        var dad = Figures.Create("Dad", FigureLook.Father, parents);
        dad.Transform.SetPositionAndRotation(front + new Vector3(-0.8f, 0, 0), Maths.FromEuler(0, 180, 0));
        var mum = Figures.Create("Mum", FigureLook.Mother, parents);
        mum.Transform.SetPositionAndRotation(front + new Vector3(0.8f, 0, 0), Maths.FromEuler(0, 180, 0));
        Figures.PoseWave(dad);
        b.Parents = parents;
        cutscenes.Manager.CutscenesHideObjects = [.. cutscenes.Manager.CutscenesHideObjects, parents];

        var booth = BoothModel(level, boothAt);
        b.Booth = TicketScreen.Booth("BigWheelBooth", booth, TicketArt.BigWheel(), TicketPrice);

        b.ParentsMark = MissionKit.Mark("ParentsGoal", level, front + new Vector3(0, 2.2f, 0));
        b.BoothMark = MissionKit.Mark("BoothGoal", level, boothAt + new Vector3(0, 2.5f, 0));
        b.BoardMark = MissionKit.Mark("GateGoal", level, gateAt + new Vector3(0, 2f, 0));

        // 1. The intro cutscene: the family arrives at the gate.
        b.Intro = MissionKit.Step("Intro", level);
        root.OnInit.Bind(() => b.Intro.SceneObject.SetActive(true), "Intro.SetActive(true)");
        var manager = cutscenes.Manager;
        b.Intro.OnInit.Bind(() => manager.PlayFromTimelines((int)Cutscene.Level1IntroTimeLine), "TimelineManager.PlayFromTimelines(0)");
        var intro = b.Intro;
        cutscenes.EndOf(Cutscene.Level1IntroTimeLine).Bind(() => { if (intro.SceneObject.ActiveInHierarchy) intro.ActivityComplete(); }, "Intro.ActivityComplete");

        // 2. Find the parents.
        b.FindParents = MissionKit.Step("FindParents", level);
        MissionKit.Then(b.Intro, b.FindParents);
        var find = b.FindParents;
        var taskLine = MissionKit.Line("TaskLine", find.SceneObject, "Mum and Dad are waiting by the big wheel. Follow the arrow!");
        find.OnInit.Bind(() => gm.LevelTaskShow(Task), $"GameManager.LevelTaskShow({Task})");
        find.OnInit.Bind(() => gm.SetArrow(b.ParentsMark), "GameManager.SetArrow(ParentsGoal)");
        MissionKit.Show(find.OnInit, taskLine);
        b.ParentsZone = MissionKit.Zone("MeetParents", find.SceneObject, front + new Vector3(0, 0, -1.5f), new Vector3(6, 3, 5));
        b.ParentsZone.OnAfter.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        b.ParentsZone.OnAfter.Bind(() => manager.PlayFromTimelines((int)Cutscene.Level1ParentMeetTimeLine), "TimelineManager.PlayFromTimelines(1)");
        cutscenes.EndOf(Cutscene.Level1ParentMeetTimeLine).Bind(() => { if (find.SceneObject.ActiveInHierarchy) find.ActivityComplete(); }, "FindParents.ActivityComplete");

        // 3. Buy the ticket: the booth charges at once, the buy button moves on.
        b.BuyTicket = MissionKit.Step("BuyTicket", level);
        MissionKit.Then(b.FindParents, b.BuyTicket);
        var buy = b.BuyTicket;
        var buyLine = MissionKit.Line("BuyLine", buy.SceneObject, "Here is your pocket money. Buy a big-wheel ticket at the booth!");
        MissionKit.Show(buy.OnInit, buyLine);
        buy.OnInit.Bind(() => gm.SetArrow(b.BoothMark), "GameManager.SetArrow(BoothGoal)");
        b.BoothZone = MissionKit.Zone("TicketBooth", buy.SceneObject, boothAt + new Vector3(0, 0, -2.5f), new Vector3(4, 3, 3));
        b.BoothZone.OnAfter.Bind(() => b.Booth.setTicketPrice(TicketPrice), $"TicketPanel.setTicketPrice({TicketPrice})");
        b.Booth.AfterTicket.Bind(buy.ActivityComplete, "BuyTicket.ActivityComplete");

        // 4. Board the wheel: the level completes after the fade.
        b.Board = MissionKit.Step("Board", level);
        MissionKit.Then(b.BuyTicket, b.Board);
        var board = b.Board;
        var boardLine = MissionKit.Line("BoardLine", board.SceneObject, "Ticket in hand! Hop on the big wheel.");
        MissionKit.Show(board.OnInit, boardLine);
        board.OnInit.Bind(() => gm.SetArrow(b.BoardMark), "GameManager.SetArrow(GateGoal)");
        b.BoardZone = MissionKit.Zone("BoardWheel", board.SceneObject, gateAt + new Vector3(0, 0, -1f), new Vector3(5, 3, 3));
        b.BoardZone.OnAfter.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        b.BoardZone.OnAfter.Bind(gm.Complete, "GameManager.Complete");
        return b;
    }

    /// <summary>A small ticket booth: a kiosk with a striped roof and a sign.</summary>
    static SceneObject BoothModel(SceneObject parent, Vector3 at)
    {
        var k = new MeshKit("TicketBooth");
        var red = Color.FromHex("#E5484D");
        k.Box(new Vector3(0, 1.1f, 0), new Vector3(2.4f, 2.2f, 2f), Color.FromHex("#FFF8E1"));
        k.Box(new Vector3(0, 1.2f, -1.02f), new Vector3(1.6f, 0.8f, 0.05f), Color.FromHex("#90CAF9"));
        k.Box(new Vector3(0, 0.95f, -1.2f), new Vector3(2f, 0.1f, 0.4f), Color.FromHex("#8D6E63"));
        for (int i = 0; i < 4; i++)
            k.Box(new Vector3(-0.9f + i * 0.6f, 2.4f, -0.1f), new Vector3(0.6f, 0.25f, 2.6f), i % 2 == 0 ? red : Color.White);
        k.Box(new Vector3(0, 2.9f, -0.9f), new Vector3(2.2f, 0.6f, 0.1f), red);
        var o = CutsceneProps.Model("BigWheelBooth", parent, k.BuildOne());
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 2.2f, 2f);
        box.Center = new Vector3(0, 1.1f, 0);
        return o;
    }
}
