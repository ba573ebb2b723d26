using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The chain of a level that uses the park's attractions: a root that places the player and shows the task card
/// (after the level's opening cutscene, when it has one), and steps added in order, each pointing the arrow at its
/// goal and speaking its line. A step is done by an action point at its goal, or by whatever the level binds to
/// its completion (a ride reaching its end, a door opening). The last step's completion ends the level.
/// </summary>
public sealed class AttractionLevel
{
    public Activity Root = null!;
    public SceneObject Level = null!, Steps = null!;
    public GameManager Gm = null!;
    public LevelPlan Plan = null!;
    public CutsceneSet Cutscenes = null!;
    public ParkAttractions Park = null!;
    public readonly Dictionary<string, SceneObject> People = new();
    public readonly List<Activity> Chain = new();
    public readonly Dictionary<Activity, ActionPerform> Zones = new();

    public bool Playing => Level.ActiveInHierarchy;

    public static AttractionLevel Begin(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes, ParkAttractions park, Cutscene? intro = null)
    {
        var l = new AttractionLevel { Gm = gm, Plan = plan, Cutscenes = cutscenes, Park = park };
        l.Level = MissionKit.Level(plan, activities, out l.Root);
        MissionKit.Cast(plan, l.Level, l.People);
        var props = new SceneObject("Props", l.Level);
        foreach (var p in plan.Props) Props.Place(p.Kind, p.Place, props);
        l.Steps = new SceneObject("Steps", l.Level);

        var start = MissionKit.Mark("PlayerStart", l.Level, plan.Start.Position, plan.Start.Yaw);
        var init = l.Root.OnInit;
        MissionKit.PlacePlayer(init, gm, start);
        var level = l.Level;
        if (intro is Cutscene which)
        {
            // The task card follows the cutscene, so it is never hidden under it.
            init.Bind(() => cutscenes.Manager.PlayFromTimelines((int)which), $"TimelineManager.PlayFromTimelines({(int)which})");
            var goOn = cutscenes.EndOf(which);
            goOn.Bind(() => { if (level.ActiveInHierarchy) gm.LevelTaskShow(plan.Task); }, $"GameManager.LevelTaskShow({plan.Task})");
            goOn.Bind(() => { if (level.ActiveInHierarchy) l.Chain[0].SceneObject.SetActive(true); }, "FirstStep.SetActive(true)");
        }
        else
        {
            init.Bind(() => gm.LevelTaskShow(plan.Task), $"GameManager.LevelTaskShow({plan.Task})");
            init.Bind(() => l.Chain[0].SceneObject.SetActive(true), "FirstStep.SetActive(true)");
        }
        return l;
    }

    public StepPlan StepNamed(string name) => Array.Find(Plan.Steps, s => s.Name == name)
        ?? throw new KeyNotFoundException($"level {Plan.Index} has no step '{name}'");

    /// <summary>
    /// The next step: the arrow at its goal (at <paramref name="height"/>), its line, and an action point there unless
    /// <paramref name="zone"/> is false. Pressing says the step's after-line; with <paramref name="pressCompletes"/>
    /// the press (after the fade) completes the step.
    /// </summary>
    public Activity Step(StepPlan plan, bool zone = true, bool pressCompletes = true, float height = 0f)
    {
        var step = MissionKit.Step($"{Chain.Count + 1:00}_{plan.Name}", Steps, 0.3f);
        var goalAt = new Vector3(plan.Goal.X, height, plan.Goal.Y);
        var goal = MissionKit.Mark("Goal", step.SceneObject, goalAt);
        var line = MissionKit.Line("Line", step.SceneObject, plan.Line);
        var after = plan.After != null ? MissionKit.Line("AfterLine", step.SceneObject, plan.After) : null;
        var gm = Gm;
        step.OnInit.Bind(() => gm.SetArrow(goal), $"GameManager.SetArrow({step.Name}/Goal)");
        MissionKit.Show(step.OnInit, line);
        var talker = plan.Talker != null && People.TryGetValue(plan.Talker, out var who) ? who.GetComponent<Animator>() : null;
        if (zone)
        {
            var z = MissionKit.Zone("ActionPoint", step.SceneObject, goalAt, LevelBuilder.ZoneSize);
            LevelBuilder.Marker(z.SceneObject);
            Zones[step] = z;
            if (talker != null) z.OnBefore.Bind(() => talker.SetBool("Talk", true), $"{plan.Talker}.Animator.SetBool(Talk, true)");
            if (after != null)
            {
                z.OnBefore.Bind(() => line.SetActive(false), "Line.SetActive(false)");
                MissionKit.Show(z.OnBefore, after);
            }
            if (pressCompletes)
            {
                float pause = LevelBuilder.PauseAfter(plan);
                z.OnAfter.Bind(() => step.ActivityComplete(pause), $"Activity.ActivityComplete({pause:0.##})");
            }
        }
        if (talker != null) step.OnComplete.Bind(() => talker.SetBool("Talk", false), $"{plan.Talker}.Animator.SetBool(Talk, false)");
        step.OnComplete.Bind(() => line.SetActive(false), "Line.SetActive(false)");
        if (after != null) step.OnComplete.Bind(() => after.SetActive(false), "AfterLine.SetActive(false)");
        if (Chain.Count > 0) MissionKit.Then(Chain[^1], step);
        Chain.Add(step);
        return step;
    }

    /// <summary>A step done by walking (or riding) to within <paramref name="radius"/> metres of its goal.</summary>
    public Activity Reach(StepPlan plan, float radius = 2.5f)
    {
        var step = Step(plan, zone: false);
        var goal = new Vector2(plan.Goal.X, plan.Goal.Y);
        var gm = Gm;
        var there = When(step, "Reached", () =>
        {
            var p = gm.player?.Transform.Position ?? new Vector3(float.MaxValue);
            return Vector2.Distance(new Vector2(p.X, p.Z), goal) < radius;
        });
        if (plan.After != null) Say(there.Then, step, "AfterLine", plan.After);
        there.Then.Bind(() => step.ActivityComplete(plan.After != null ? LevelBuilder.PauseAfter(plan) : 0f), "Activity.ActivityComplete");
        return step;
    }

    /// <summary>Says <paramref name="text"/> now, in the dialogue panel, for the rest of <paramref name="step"/>.</summary>
    public void Say(EventList when, Activity step, string name, string text)
    {
        var line = MissionKit.Line(name, step.SceneObject, text);
        MissionKit.Show(when, line);
        step.OnComplete.Bind(() => line.SetActive(false), $"{name}.SetActive(false)");
    }

    /// <summary>Completes <paramref name="step"/> when <paramref name="condition"/> first holds while the step is on.</summary>
    public Watch When(Activity step, string name, Func<bool> condition)
    {
        var w = Watch.On(step.SceneObject, name, condition);
        return w;
    }

    /// <summary>The last step's completion ends the level: at once, or two seconds later.</summary>
    public void Finish(bool delayed = false)
    {
        var last = Chain[^1];
        var gm = Gm;
        var lastObject = last.SceneObject;
        last.OnComplete.Bind(() => lastObject.SetActive(false), $"{lastObject.Name}.SetActive(false)");
        last.OnComplete.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        if (delayed) last.OnComplete.Bind(gm.DelayCompltFunct, "GameManager.DelayCompltFunct");
        else last.OnComplete.Bind(gm.Complete, "GameManager.Complete");
    }
}
