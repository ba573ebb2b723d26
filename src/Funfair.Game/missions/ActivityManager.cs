using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Shows the level root of the stored level: the child of <see cref="Activities"/> whose index is
/// the stored "Activity" number. Every other level root stays hidden.
/// </summary>
public sealed class ActivityManager : Behaviour
{
    static ActivityManager? _Instance;

    public SceneObject? Activities;
    public SceneObject[] Activity = [];
    public SaveManager? saveManager;

    /// <summary>The registered instance, or null; one destroyed with its scene counts as absent.</summary>
    public static ActivityManager? Instance => _Instance != null && !_Instance.IsDestroyed ? _Instance : null;

    protected override void OnCreate()
    {
        if (Instance == null) _Instance = this;
    }

    public void Init()
    {
        GetRefferences();
        GetActivites();
        if (Activities == null || Activities.IsDestroyed) return;
        NextActivity();
    }

    public void GetRefferences()
    {
        saveManager = SaveManager.Instance;
    }

    /// <summary>Rebuilds the list from the children of <see cref="Activities"/>, in child order.</summary>
    public void GetActivites()
    {
        GameTime.TimeScale = 1f;
        if (Activities == null || Activities.IsDestroyed)
        {
            Log.Error($"ActivityManager: 'Activities' is not set, so the stored level {ProgressManager.ActivityPref} cannot be shown (there are no level roots to choose from)");
            return;
        }
        var t = Activities.Transform;
        var list = new SceneObject[t.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = t.GetChild(i).SceneObject;
        Activity = list;
    }

    /// <summary>Hides every level root, then shows the one at the stored index.</summary>
    public void NextActivity()
    {
        foreach (var root in Activity) root.SetActive(false);
        if (saveManager == null || saveManager.IsDestroyed)
        {
            Log.Error($"ActivityManager: there is no SaveManager in the scene, so the stored level {ProgressManager.ActivityPref} cannot be shown ({ValidRange()})");
            return;
        }
        int k = saveManager.Activity;
        if (k < 0 || k >= Activity.Length)
        {
            Log.Error($"ActivityManager: the stored level {k} is outside the level roots ({ValidRange()}); no level is shown");
            return;
        }
        Activity[k].SetActive(true);
    }

    string ValidRange() => Activity.Length == 0
        ? $"'{Activities?.Name}' has no level roots"
        : $"valid levels are 0 to {Activity.Length - 1}";

    /// <summary>Raises the stored level by one; nothing is shown or hidden until the next <see cref="NextActivity"/>.</summary>
    public void NexActivityUnlock()
    {
        var save = Save("NexActivityUnlock()");
        if (save != null) save.Activity = save.Activity + 1;
    }

    /// <summary>Stores <paramref name="i"/> as the level; nothing is shown or hidden.</summary>
    public void NexActivityUnlock(int i)
    {
        var save = Save($"NexActivityUnlock({i})");
        if (save != null) save.Activity = i;
    }

    SaveManager? Save(string what)
    {
        var save = saveManager != null && !saveManager.IsDestroyed ? saveManager : SaveManager.Instance;
        if (save == null) Log.Error($"ActivityManager.{what}: there is no SaveManager in the scene; the stored level stays {ProgressManager.ActivityPref}");
        return save;
    }
}
