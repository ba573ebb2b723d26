using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Builds a level root under <c>Activities</c>: its characters and props, and a chain of <see cref="Activity"/>
/// steps wired through event lists. The root shows the task and places the player; each step points the arrow
/// at its goal, speaks its line and arms an action point there; pressing the action button moves on; the last
/// step completes the level.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Shortest wait between an action point's result and the next step, so the line after the press stays readable.</summary>
    public const float StepPause = 1.5f;

    /// <summary>
    /// The wait after an action point's result: long enough for the line said on the press to finish typing
    /// (letters land on frames, so allow 0.07 s a letter) before the next step's line starts.
    /// </summary>
    public static float PauseAfter(StepPlan step) =>
        step.After == null ? StepPause : MathF.Max(StepPause, step.After.Length * 0.07f - ActionPerform.ActionTime);
    /// <summary>Size of an action point's trigger volume: the ring drawn on the ground is as wide.</summary>
    public static readonly Vector3 ZoneSize = new(3f, 3f, 3f);

    /// <param name="cutscenes">The scene's cutscenes, for the steps and levels that play one.</param>
    /// <param name="intro">A cutscene to play when the level starts; the task card and the first goal follow its end.</param>
    public static SceneObject Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet? cutscenes = null, Cutscene? intro = null)
    {
        var root = MissionKit.Level(plan, activities, out var rootStep);

        // Who and what stands in the park for this level.
        var people = MissionKit.Cast(plan, root);
        var props = new SceneObject("Props", root);
        var propObjects = new Dictionary<PropKind, SceneObject>();
        foreach (var p in plan.Props) propObjects[p.Kind] = Props.Place(p.Kind, p.Place, props);

        // Marks the controller places things at.
        var start = Mark("PlayerStart", plan.Start, root);
        Transform? carMark = plan.Car is Place car ? Mark("CarMark", car, root) : null;
        Transform? car5Mark = plan.CarLevel5 is Place c5 ? Mark("CarLevel5Mark", c5, root) : null;

        // The steps, each saved active so it hides itself at load and starts when activated.
        var steps = new List<(StepPlan plan, SceneObject obj, Activity activity)>();
        var chain = new SceneObject("Steps", root);
        for (int i = 0; i < plan.Steps.Length; i++)
        {
            var obj = new SceneObject($"{i + 1:00}_{plan.Steps[i].Name}", chain);
            steps.Add((plan.Steps[i], obj, obj.AddComponent<Activity>()));
        }

        // Root: place the player (and the cars), show the task, hand over to the first step.
        var init = rootStep.OnInit;
        MissionKit.PlacePlayer(init, gm, start, carMark, car5Mark);
        var first = steps[0].obj;
        if (cutscenes != null && intro is Cutscene which)
        {
            // The task card would sit hidden under the cutscene: it follows the cutscene's end instead.
            var manager = cutscenes.Manager;
            init.Bind(() => manager.PlayFromTimelines((int)which), $"TimelineManager.PlayFromTimelines({(int)which})");
            var goOn = cutscenes.EndOf(which);
            goOn.Bind(() => { if (root.ActiveInHierarchy) gm.LevelTaskShow(plan.Task); }, $"GameManager.LevelTaskShow({plan.Task})");
            goOn.Bind(() => { if (root.ActiveInHierarchy) first.SetActive(true); }, $"{first.Name}.SetActive(true)");
        }
        else
        {
            init.Bind(() => gm.LevelTaskShow(plan.Task), $"GameManager.LevelTaskShow({plan.Task})");
            init.Bind(() => first.SetActive(true), $"{first.Name}.SetActive(true)");
        }

        for (int i = 0; i < steps.Count; i++)
        {
            var (step, obj, activity) = steps[i];
            activity.OnInitDelayTimer = 0.3f;
            var goal = Mark("Goal", new Place(step.Goal.X, step.Goal.Y), obj);
            var line = DialogueObject("Line", step.Line, obj);
            var after = step.After != null ? DialogueObject("AfterLine", step.After, obj) : null;
            var talker = step.Talker != null && people.TryGetValue(step.Talker, out var who) ? who.GetComponent<Animator>() : null;

            // The action point at the goal.
            var zone = MissionKit.Zone("ActionPoint", obj, new Vector3(step.Goal.X, 0, step.Goal.Y), ZoneSize);
            Marker(zone.SceneObject);

            activity.OnInit.Bind(() => gm.SetArrow(goal), $"GameManager.SetArrow({obj.Name}/Goal)");
            if (talker != null)
            {
                // Whoever the step talks to turns to the ring, so the player meets them face to face.
                var body = talker.Transform;
                var ring = new Vector3(step.Goal.X, 0, step.Goal.Y);
                activity.OnInit.Bind(() => FaceTowards(body, ring), $"{step.Talker}.FaceTowards({obj.Name}/Goal)");
            }
            activity.OnInit.Bind(() => line.SetActive(true), $"{obj.Name}/Line.SetActive(true)");

            if (talker != null) zone.OnBefore.Bind(() => talker.SetBool("Talk", true), $"{step.Talker}.Animator.SetBool(Talk, true)");
            if (after != null)
            {
                zone.OnBefore.Bind(() => line.SetActive(false), $"{obj.Name}/Line.SetActive(false)");
                zone.OnBefore.Bind(() => after.SetActive(true), $"{obj.Name}/AfterLine.SetActive(true)");
            }
            float pause = PauseAfter(step);
            if (step.Ticket > 0)
            {
                // A booth: the press opens the ticket panel and charges; buying moves on.
                var booth = TicketScreen.Booth("Booth", obj, TicketArt.ForLevel(plan.Index), step.Ticket);
                int price = step.Ticket;
                zone.OnAfter.Bind(() => booth.setTicketPrice(price), $"TicketPanel.setTicketPrice({price})");
                booth.AfterTicket.Bind(() => activity.ActivityComplete(pause), $"Activity.ActivityComplete({pause:0.##})");
            }
            else if (step.Cutscene is Cutscene shown && cutscenes != null)
            {
                // The press plays a cutscene; its end (watched or skipped) moves on.
                var manager = cutscenes.Manager;
                zone.OnAfter.Bind(() => manager.PlayFromTimelines((int)shown), $"TimelineManager.PlayFromTimelines({(int)shown})");
                cutscenes.EndOf(shown).Bind(() => { if (obj.ActiveInHierarchy) activity.ActivityComplete(); }, $"{obj.Name}.ActivityComplete");
            }
            else
            {
                zone.OnAfter.Bind(() => activity.ActivityComplete(pause), $"Activity.ActivityComplete({pause:0.##})");
            }

            var complete = activity.OnComplete;
            if (talker != null) complete.Bind(() => talker.SetBool("Talk", false), $"{step.Talker}.Animator.SetBool(Talk, false)");
            complete.Bind(() => line.SetActive(false), $"{obj.Name}/Line.SetActive(false)");
            if (after != null) complete.Bind(() => after.SetActive(false), $"{obj.Name}/AfterLine.SetActive(false)");
            complete.Bind(() => obj.SetActive(false), $"{obj.Name}.SetActive(false)");
            if (i + 1 < steps.Count)
            {
                var next = steps[i + 1].obj;
                complete.Bind(() => next.SetActive(true), $"{next.Name}.SetActive(true)");
            }
            else
            {
                complete.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
                if (plan.Finish == Finish.DelayedComplete) complete.Bind(gm.DelayCompltFunct, "GameManager.DelayCompltFunct");
                else complete.Bind(gm.Complete, "GameManager.Complete");
            }
        }

        return root;
    }

    /// <summary>Turns <paramref name="body"/> about the vertical to face <paramref name="point"/>.</summary>
    public static void FaceTowards(Transform body, Vector3 point)
    {
        var to = point - body.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-4f) return;
        body.Rotation = Maths.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    static Transform Mark(string name, Place place, SceneObject parent)
    {
        var mark = new SceneObject(name, parent);
        mark.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        return mark.Transform;
    }

    static SceneObject DialogueObject(string name, string text, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<Dialogue>()._Dialogue = text;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A glowing ring on the ground that shows where an action point waits.</summary>
    public static void Marker(SceneObject zone)
    {
        var ring = new SceneObject("Marker", zone);
        ring.Transform.LocalPosition = new Vector3(0, -ZoneSize.Y * 0.5f + 0.08f, 0);
        ring.AddComponent<MeshFilter>().Mesh = MarkerMesh;
        ring.AddComponent<MeshRenderer>().SharedMaterial = Avatars.ArrowMaterial;
        if (zone.GetComponent<ActionPerform>() is { } point) ring.AddComponent<ZoneRing>().Zone = point;
    }

    static readonly Mesh MarkerMesh = MakeMarker();

    static Mesh MakeMarker()
    {
        var k = new MeshKit("ActionMarker");
        const int n = 20;
        float r1 = ZoneSize.X * 0.5f, r0 = r1 - 0.3f;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            k.Quad(d0 * r0, d0 * r1, d1 * r1, d1 * r0, Color.FromHex("#FFD166"), Vector3.UnitY);
        }
        k.FlatPolygon(ParkLayout.Ellipse(Vector2.Zero, 0.5f, 0.5f, 10), 0.01f, Color.FromHex("#FF8C42"));
        return k.BuildOne();
    }
}
