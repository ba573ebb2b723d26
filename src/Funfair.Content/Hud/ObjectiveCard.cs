using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Keeps the TASK card's text on the goal the level is at now: the line of the newest step that is running
/// (its "Line" dialogue), or the level's task before the first step starts. It looks when the card is
/// opened and, while the card is open, twice a second.
/// </summary>
public sealed class ObjectiveCard : Behaviour
{
    public Label text = null!;
    public Animator animator = null!;
    /// <summary>What the card says when no step is running.</summary>
    public string levelTask = "";

    const float LookEvery = 0.5f;
    float sinceLook;
    readonly List<Activity> found = new();

    protected override void OnUpdate()
    {
        if (!animator.GetBool("Open")) return;
        sinceLook += GameTime.UnscaledFrameTime;
        if (sinceLook < LookEvery) return;
        Refresh();
    }

    /// <summary>Writes the current objective into the card.</summary>
    public void Refresh()
    {
        sinceLook = 0f;
        var current = CurrentObjective();
        if (!ReferenceEquals(text.Text, current) && text.Text != current) text.Text = current;
    }

    public string CurrentObjective()
    {
        var level = ActiveLevel();
        if (level == null) return levelTask;
        // Steps run in chain order and each hides itself when done; the last running one with a line is
        // the goal now (a step's sub-steps come after it in the hierarchy).
        found.Clear();
        found.AddRange(level.GetComponentsInChildren<Activity>());
        for (int i = found.Count - 1; i >= 0; i--)
        {
            var step = found[i];
            if (step.SceneObject == level) continue;
            var line = step.Transform.Find("Line")?.SceneObject.GetComponent<Dialogue>();
            if (line != null && line._Dialogue.Length > 0) return line._Dialogue;
        }
        return levelTask;
    }

    static SceneObject? ActiveLevel()
    {
        var activities = ActivityManager.Instance?.Activities;
        if (activities == null || activities.IsDestroyed) return null;
        var t = activities.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.ActiveSelf) return t.GetChild(i).SceneObject;
        return null;
    }
}
