using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Lives for the whole run beside the sound controller: when the game starts it loads and applies the player's
/// settings, and every frame it hands the mouse settings to the scene's orbit cameras.
/// </summary>
public sealed class SettingsKeeper : Behaviour
{
    public static SettingsKeeper? instance;

    Scene? lookedIn;
    OrbitCameraRig[] rigs = [];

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
        GameSettings.Load();
    }

    protected override void OnUpdate()
    {
        // The rigs are found once per scene; the settings are read each frame, so a change shows at once.
        if (!ReferenceEquals(lookedIn, Scenes.Active))
        {
            lookedIn = Scenes.Active;
            rigs = SceneObject.FindAll<OrbitCameraRig>(includeInactive: true);
        }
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
        if (instance == this) instance = null;
    }
}
