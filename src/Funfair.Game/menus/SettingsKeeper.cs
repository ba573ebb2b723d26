using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Lives for the whole run beside the sound controller: when the game starts it loads and applies the player's
/// settings, and hands the mouse settings to the scene's orbit cameras when a scene starts and when they change.
/// </summary>
public sealed class SettingsKeeper : Behaviour
{
    public static SettingsKeeper? instance;

    Scene? lookedIn;
    OrbitCameraRig[] rigs = [];
    bool settingsChanged;

    public static bool Present => instance != null && !instance.IsDestroyed;

    protected override void OnCreate()
    {
        if (Present && instance != this)
        {
            Enabled = false; // its object is a copy that goes
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
        GameSettings.Changed += OnSettingsChanged;
        GameSettings.Load();
    }

    void OnSettingsChanged() => settingsChanged = true;

    protected override void OnUpdate()
    {
        // The rigs are found once per scene and given the settings then, and again whenever a setting changes.
        if (!ReferenceEquals(lookedIn, Scenes.Active))
        {
            lookedIn = Scenes.Active;
            rigs = SceneObject.FindAll<OrbitCameraRig>(includeInactive: true);
            settingsChanged = true;
        }
        if (!settingsChanged) return;
        settingsChanged = false;
        float sensitivity = GameSettings.MouseSensitivity;
        bool invert = GameSettings.InvertMouse;
        foreach (var rig in rigs)
        {
            if (rig.IsDestroyed) continue;
            rig.Sensitivity = sensitivity;
            rig.InvertY = invert;
        }
    }

    protected override void OnDestroy()
    {
        GameSettings.Changed -= OnSettingsChanged;
        if (instance == this) instance = null;
    }
}
