using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The settings screen and the quit question, opened from the main menu and from the pause panel. Its widgets
/// show the stored settings when it opens; each change is stored and applied at once through
/// <see cref="GameSettings"/>. Their back buttons (BACK, STAY) are what Escape presses.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public SceneObject panel = null!;
    public Slider musicVolume = null!;
    public Label musicVolumeText = null!;
    public Slider effectsVolume = null!;
    public Label effectsVolumeText = null!;
    public Slider mouseSensitivity = null!;
    public Label mouseSensitivityText = null!;
    public Toggle invertMouse = null!;
    public Toggle cameraShake = null!;
    public Toggle fullscreen = null!;
    public Dropdown windowSize = null!;
    public Toggle onScreenControls = null!;
    /// <summary>The "really quit?" panel (the main menu has its own quit prompt and leaves this unset).</summary>
    public SceneObject? quitPanel;

    readonly List<(int Width, int Height)> sizes = new();

    public bool IsOpen => (panel != null && panel.ActiveSelf) || (quitPanel != null && quitPanel.ActiveSelf);

    protected override void OnCreate()
    {
        panel.SetActive(false);
        quitPanel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // F11 switches fullscreen behind the screen's back: keep the box in step.
        if (panel.ActiveSelf && fullscreen.IsOn != GameSettings.Fullscreen) fullscreen.SetIsOnWithoutNotify(GameSettings.Fullscreen);
    }

    float soundButtonAlpha = -1f;

    /// <summary>Opens the screen with the stored settings in its widgets; the sound button, drawn over every scene, steps aside meanwhile.</summary>
    public void Open()
    {
        Show();
        if (!panel.ActiveSelf)
        {
            soundButtonAlpha = soundHandler.ButtonAlpha;
            soundHandler.SetButtonAlpha(0f);
        }
        panel.SetActive(true);
    }

    public void Close()
    {
        if (panel.ActiveSelf && soundButtonAlpha >= 0f) soundHandler.SetButtonAlpha(soundButtonAlpha);
        soundButtonAlpha = -1f;
        panel.SetActive(false);
    }

    /// <summary>Writes the stored settings into the widgets without changing anything.</summary>
    public void Show()
    {
        musicVolume.SetValueWithoutNotify(GameSettings.MusicVolume);
        musicVolumeText.Text = GameSettings.PercentText(GameSettings.MusicVolume);
        effectsVolume.SetValueWithoutNotify(GameSettings.EffectsVolume);
        effectsVolumeText.Text = GameSettings.PercentText(GameSettings.EffectsVolume);
        mouseSensitivity.SetValueWithoutNotify(GameSettings.MouseSensitivity);
        mouseSensitivityText.Text = GameSettings.SensitivityText(GameSettings.MouseSensitivity);
        invertMouse.SetIsOnWithoutNotify(GameSettings.InvertMouse);
        cameraShake.SetIsOnWithoutNotify(GameSettings.CameraShake);
        fullscreen.SetIsOnWithoutNotify(GameSettings.Fullscreen);
        onScreenControls.SetIsOnWithoutNotify(GameSettings.OnScreenControls);

        // The offered sizes, and the stored one when it is none of them.
        sizes.Clear();
        sizes.AddRange(GameSettings.WindowSizes);
        var current = GameSettings.WindowSize;
        if (!sizes.Contains(current)) sizes.Add(current);
        windowSize.ClearOptions();
        windowSize.AddOptions(sizes.Select(GameSettings.SizeText));
        windowSize.SetValueWithoutNotify(sizes.IndexOf(current));
    }

    public void SetMusicVolume(float level)
    {
        GameSettings.MusicVolume = level;
        musicVolumeText.Text = GameSettings.PercentText(GameSettings.MusicVolume);
    }

    public void SetEffectsVolume(float level)
    {
        GameSettings.EffectsVolume = level;
        effectsVolumeText.Text = GameSettings.PercentText(GameSettings.EffectsVolume);
    }

    public void SetMouseSensitivity(float sensitivity)
    {
        GameSettings.MouseSensitivity = sensitivity;
        mouseSensitivityText.Text = GameSettings.SensitivityText(GameSettings.MouseSensitivity);
    }

    public void SetInvertMouse(bool on) => GameSettings.InvertMouse = on;
    public void SetCameraShake(bool on) => GameSettings.CameraShake = on;
    public void SetFullscreen(bool on) => GameSettings.Fullscreen = on;
    public void SetOnScreenControls(bool on) => GameSettings.OnScreenControls = on;

    public void SetWindowSize(int index)
    {
        if (index < 0 || index >= sizes.Count) return;
        GameSettings.WindowSize = sizes[index];
    }

    /// <summary>Asks whether the player really wants to quit.</summary>
    public void AskQuit() => quitPanel?.SetActive(true);

    /// <summary>Ends the game: the host closes the window after this frame and saves the settings on its way out.</summary>
    public void QuitYes()
    {
        quitPanel?.SetActive(false);
        StoredSettings.Save();
        Scenes.Quit();
    }

    public void QuitNo() => quitPanel?.SetActive(false);
}
