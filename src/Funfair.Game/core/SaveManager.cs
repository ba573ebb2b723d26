using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The gameplay scene's accessor for the stored level number (the same key as <see cref="ProgressManager.ActivityPref"/>).</summary>
public sealed class SaveManager : Behaviour
{
    static SaveManager? _Instance;

    /// <summary>The registered instance, or null; one destroyed with its scene counts as absent.</summary>
    public static SaveManager? Instance => _Instance != null && !_Instance.IsDestroyed ? _Instance : null;

    public int Activity
    {
        get => StoredSettings.GetInt("Activity", 0);
        set => StoredSettings.SetInt("Activity", value);
    }

    /// <summary>A second cash counter. Setting adds: setting 10 twice raises it by 20.</summary>
    public int Cash
    {
        get => StoredSettings.GetInt("Cash", 0);
        set => StoredSettings.SetInt("Cash", StoredSettings.GetInt("Cash", 0) + value);
    }

    public void Init() { }

    protected override void OnCreate()
    {
        // A second manager in a live scene stays unregistered.
        if (Instance == null) _Instance = this;
    }
}
