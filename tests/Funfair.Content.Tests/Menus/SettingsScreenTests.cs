/*
 * Plays the game headless, from the splash scene onward, and checks that settings changed on
 * screen take effect, reach the store and come back in a later run. StartGame hangs a
 * MemorySettingsBackend behind the static StoredSettings before the first scene loads. The store
 * outlives the runtime, so Restart can dispose one run and open the next on the same data. Widgets
 * are found by name or through SettingsMenu and worked with clicks, drags or keys; results are
 * then read from GameSettings, AudioListener and the store. Much of that state is static, so a
 * runtime has to be disposed before another is started.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Menus;

/// <summary>The settings screen played with the pointer, and the settings across a restart of the game.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Frame time for the RunUntil waits: at thirty frames a second, a limit of 10 s comes to about
    /// 300 steps.
    /// </summary>
    const float Frame = 1f / 30f;

    /// <summary>Starts the game the way the host does, on the given stored settings, and waits for the main menu.</summary>
    static HeadlessRuntime StartGame(MemorySettingsBackend store, bool toMenu = true)
    {
        // The order matters: the store must be in place before the splash loads, because the
        // settings are read from it and applied during startup. With toMenu false the caller gets
        // the game back while the splash is still running, which suits tests that look at startup
        // itself or go on to the park.
        var rt = HeadlessRuntime.Start();
        AdKits.UseLocal(false);
        StoredSettings.Use(store);
        GameScenes.RegisterAll();
        Scenes.Load("Splash");
        rt.Step();
        if (toMenu) Assert.True(rt.RunUntil(() => Scenes.ActiveName == MainMenuScene.Name, 10f, Frame));
        rt.Step();
        return rt;
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a duplicate fails the test
    /// instead of clicking the wrong widget. Pass under to narrow the search to one panel where a
    /// name may occur elsewhere in the scene.
    /// </summary>
    static Button ButtonNamed(string name, SceneObject? under = null) =>
        (under?.GetComponentsInChildren<Button>() ?? SceneObject.FindAll<Button>()).Single(b => b.Name == name);

    /// <summary>
    /// Clicks at the widget's middle on the screen, so it serves toggles and lists as well as
    /// buttons.
    /// </summary>
    static void ClickOn(HeadlessRuntime rt, Selectable widget) => rt.ClickAt(widget.Rect.ScreenCenter);

    /// <summary>Drags a slider's handle to the point <paramref name="t"/> (0..1) along the bar.</summary>
    static void SlideTo(HeadlessRuntime rt, Slider slider, float t)
    {
        // ScreenRect holds the left edge in X and the width in Z. With X = 100, Z = 200 and t =
        // 0.25 the drag ends at 100 + 0.25 * 200 = 150, at the handle's own height. The volume
        // checks accept a range around t, not the exact value.
        var r = slider.Rect.ScreenRect;
        var handle = slider.HandleRect!.ScreenCenter;
        rt.Drag(handle, new Vector2(r.X + t * r.Z, handle.Y), frames: 5);
    }

    /// <summary>
    /// Takes the runtime by ref so that the caller's variable, and with it the finally block that
    /// disposes it, follows the new run.
    /// </summary>
    static void Restart(ref HeadlessRuntime rt, MemorySettingsBackend store)
    {
        // Saving comes first, so that changes still waiting to be written are in the store when
        // the next run reads it. Disposing comes before StartGame because a new runtime can start
        // only once the old one is released.
        StoredSettings.Save();
        rt.Dispose();
        rt = StartGame(store);
    }

    [Fact]
    public void Settings_made_on_the_screen_apply_at_once_and_are_there_again_after_a_restart()
    {
        var store = new MemorySettingsBackend();
        // A using variable cannot be passed by ref, so tests that call Restart dispose the runtime
        // in a finally block instead.
        var rt = StartGame(store);
        try
        {
            var menu = SceneObject.FindFirst<SettingsMenu>()!;
            Assert.False(menu.panel.ActiveSelf);
            Assert.Equal(1f, soundHandler.ButtonAlpha);
            rt.Click(ButtonNamed("Settings"));
            Assert.True(menu.panel.ActiveSelf);
            Assert.Equal(0f, soundHandler.ButtonAlpha); // the sound button, over every scene, steps aside
            // The store is empty, so the screen shows the defaults.
            Assert.Equal("80%", menu.musicVolumeText.Text);
            Assert.Equal(GameSettings.DefaultMusicVolume, AudioListener.MusicVolume, 3);

            SlideTo(rt, menu.musicVolume, 0.25f);
            Assert.InRange(AudioListener.MusicVolume, 0.2f, 0.3f);
            // The expected label is made from the volume actually reached, since the drag may land
            // a little beside 0.25.
            Assert.Equal(GameSettings.PercentText(AudioListener.MusicVolume), menu.musicVolumeText.Text);
            SlideTo(rt, menu.effectsVolume, 0.5f);
            Assert.InRange(AudioListener.EffectsVolume, 0.45f, 0.55f);
            SlideTo(rt, menu.mouseSensitivity, 1f);
            Assert.Equal(GameSettings.MaxSensitivity, GameSettings.MouseSensitivity, 2);
            // One click flips a switch from its default: shake starts on and ends off, the other
            // three start off and end on.
            ClickOn(rt, menu.invertMouse);
            ClickOn(rt, menu.cameraShake);
            ClickOn(rt, menu.onScreenControls);
            ClickOn(rt, menu.fullscreen);
            Assert.True(GameSettings.InvertMouse);
            Assert.False(GameSettings.CameraShake);
            Assert.True(GameSettings.OnScreenControls);
            Assert.True(GameSettings.Fullscreen);

            // The window size: open the list, pick 1600 x 900.
            ClickOn(rt, menu.windowSize);
            Assert.True(menu.windowSize.IsExpanded);
            // Items are numbered from zero, so "Item 2" is the third size. The parent check keeps
            // out an item of the same name belonging to another list.
            var item = SceneObject.FindAll<Button>().Single(b => b.Name == "Item 2" && b.Transform.IsChildOf(menu.windowSize.Transform));
            rt.Click(item);
            Assert.Equal((1600, 900), GameSettings.WindowSize);
            // Kept as measured, so the comparison after the restart can be exact to four decimals.
            float music = AudioListener.MusicVolume, effects = AudioListener.EffectsVolume;

            rt.Click(ButtonNamed("BackButton", menu.panel));
            Assert.False(menu.panel.ActiveSelf);
            Assert.Equal(1f, soundHandler.ButtonAlpha);

            // A new run on the same stored settings: applied before the menu is even there, and shown again.
            Restart(ref rt, store);
            Assert.Equal(music, AudioListener.MusicVolume, 4);
            Assert.Equal(effects, AudioListener.EffectsVolume, 4);
            // The earlier menu belonged to the disposed runtime, so it has to be looked up again.
            menu = SceneObject.FindFirst<SettingsMenu>()!;
            rt.Click(ButtonNamed("Settings"));
            Assert.Equal(music, menu.musicVolume.Value, 4);
            Assert.Equal(effects, menu.effectsVolume.Value, 4);
            Assert.Equal(GameSettings.MaxSensitivity, menu.mouseSensitivity.Value, 2);
            Assert.True(menu.invertMouse.IsOn);
            Assert.False(menu.cameraShake.IsOn);
            Assert.True(menu.onScreenControls.IsOn);
            Assert.True(menu.fullscreen.IsOn);
            Assert.Equal("1600 x 900", menu.windowSize.Options[menu.windowSize.Value]);

            // In the park the camera turns with the stored sensitivity and the other way up.
            Scenes.Load(GameplayScene.Name);
            // The static instance may be unset or still point to a destroyed manager from before,
            // so both are ruled out before its camera is asked for.
            Assert.True(rt.RunUntil(() => GameManager.instance is { IsDestroyed: false } gm && gm.Camera != null, 20f, Frame));
            rt.Step();
            var rig = GameManager.instance!.Camera!;
            Assert.Equal(GameSettings.MaxSensitivity, rig.Sensitivity, 2);
            Assert.True(rig.InvertY);
            Assert.Empty(rt.Errors.Select(e => e.Text));
        }
        finally { rt.Dispose(); }
    }

    [Fact]
    public void The_music_switched_off_stays_off_in_the_next_run()
    {
        var store = new MemorySettingsBackend();
        var rt = StartGame(store);
        try
        {
            // instSound is static but is read again after a restart, when it refers to the new
            // run's object.
            var sound = soundHandler.instSound;
            Assert.True(sound.bgAudio.IsPlaying);
            rt.Click(sound.soundBtn);
            Assert.False(sound.bgAudio.IsPlaying);

            Restart(ref rt, store);
            sound = soundHandler.instSound;
            Assert.False(sound.bgAudio.IsPlaying);
            Assert.Same(sound.Off, sound.soundBtn.GetComponent<Image>()!.Sprite);
            rt.Click(sound.soundBtn);
            Assert.True(sound.bgAudio.IsPlaying);
            Assert.Same(sound.On, sound.soundBtn.GetComponent<Image>()!.Sprite);

            // Nothing is changed before this restart except switching back on, so it shows that
            // "on" is stored just as "off" is.
            Restart(ref rt, store);
            Assert.True(soundHandler.instSound.bgAudio.IsPlaying);
        }
        finally { rt.Dispose(); }
    }

    /// <summary>
    /// The literal's type matters as much as its value: a float, int or string decides which
    /// dictionary receives it, and the type of the expected value decides which getter checks it.
    /// Numbers are pulled to the nearest bound (7 becomes 1, -2 becomes 0), flags end as 0 or 1,
    /// and text under a numeric key gives way to the default.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.MusicVolumeKey, 7f, 1f)]
    [InlineData(GameSettings.EffectsVolumeKey, -2f, 0f)]
    [InlineData(GameSettings.MouseSensitivityKey, 50f, GameSettings.MaxSensitivity)]
    [InlineData(GameSettings.MouseSensitivityKey, 0f, GameSettings.MinSensitivity)]
    [InlineData(GameSettings.InvertMouseKey, 5, 1)]
    [InlineData(GameSettings.CameraShakeKey, -1, 0)]
    [InlineData(GameSettings.FullscreenKey, 2, 1)]
    [InlineData(GameSettings.OnScreenControlsKey, 9, 1)]
    [InlineData(GameSettings.MusicOnKey, 3, 1)]
    [InlineData(GameSettings.WindowWidthKey, 10, GameSettings.MinWidth)]
    [InlineData(GameSettings.WindowHeightKey, 99999, GameSettings.MaxSide)]
    [InlineData(GameSettings.MusicVolumeKey, "loud", GameSettings.DefaultMusicVolume)] // the wrong kind: the default
    [InlineData(GameSettings.InvertMouseKey, "yes", 0)]
    public void A_stored_setting_out_of_range_is_put_right_with_a_warning(string key, object stored, object expected)
    {
        var store = new MemorySettingsBackend();
        var data = new SettingsData();
        switch (stored)
        {
            case float f: data.Floats[key] = f; break;
            case int i: data.Ints[key] = i; break;
            case string s: data.Strings[key] = s; break;
        }
        // Written to the backend before the game starts, so the bad value is met by loading and
        // not by a setter.
        store.Save(data);
        using var rt = StartGame(store, toMenu: false);
        // The space after the key keeps a longer key with the same beginning from matching.
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"settings: {key} "));
        // The fallbacks, NaN and int.MinValue, equal none of the expected values, so a key that
        // was merely dropped would fail here: the corrected value has to be stored.
        if (expected is float ef) Assert.Equal(ef, StoredSettings.GetFloat(key, float.NaN), 4);
        else Assert.Equal((int)expected, StoredSettings.GetInt(key, int.MinValue));
        // The game plays on: the splash opens the menu as always.
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == MainMenuScene.Name, 10f, Frame));
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Settings_in_range_load_without_a_word()
    {
        var store = new MemorySettingsBackend();
        var data = new SettingsData();
        data.Floats[GameSettings.MusicVolumeKey] = 0.3f;
        data.Floats[GameSettings.MouseSensitivityKey] = 1.5f;
        data.Ints[GameSettings.InvertMouseKey] = 1;
        data.Ints[GameSettings.WindowWidthKey] = 1600;
        store.Save(data);
        using var rt = StartGame(store, toMenu: false);
        // Looks at log lines of any level. The keys left out of the data must stay silent too: a
        // missing setting is no reason for a warning.
        Assert.DoesNotContain(rt.Logs, l => l.Text.StartsWith("settings: "));
        Assert.Equal(0.3f, AudioListener.MusicVolume, 4);
    }

    [Fact]
    public void Quit_in_the_main_menu_asks_first_and_quitting_saves_the_settings()
    {
        var store = new MemorySettingsBackend();
        using var rt = StartGame(store);
        var prompt = SceneObject.FindFirst<QuitPrompt>()!;
        rt.Click(ButtonNamed("Quit"));
        Assert.True(prompt.IsOpen);
        Assert.False(Scenes.QuitRequested);
        rt.Click(prompt.NoButton!);
        Assert.False(prompt.IsOpen);
        Assert.False(Scenes.QuitRequested);

        // Differs from the default of 80%, so finding it in the store proves that this change was
        // written.
        GameSettings.MusicVolume = 0.4f;
        rt.Click(ButtonNamed("Quit"));
        rt.Click(prompt.YesButton!);
        Assert.True(Scenes.QuitRequested);
        // The host saves on its way out; the store holds the change already when its write delay is over.
        rt.Run(1f);
        // Reads what the backend received, not the live settings; the test itself never calls
        // Save.
        Assert.Equal(0.4f, store.Saved.Floats[GameSettings.MusicVolumeKey], 4);
    }

    [Fact]
    public void In_the_park_settings_open_over_the_pause_panel_and_escape_closes_them_before_it_resumes()
    {
        var store = new MemorySettingsBackend();
        using var rt = StartGame(store, toMenu: false);
        var session = PlayThroughTests.Session.Open(rt);
        // The level's task card has to be out of the way before the pause button is used.
        session.CloseLevelTask(LevelPlans.All[0].Task);
        var gm = session.Gm;
        var menu = SceneObject.FindFirst<SettingsMenu>()!;
        rt.Click(ButtonNamed("PauseButton"));
        Assert.True(gm.pasuePanel!.ActiveSelf);
        rt.Click(ButtonNamed("SettingsButton", gm.pasuePanel));
        Assert.True(menu.panel.ActiveSelf);
        rt.TapKey(Key.Escape);
        Assert.False(menu.panel.ActiveSelf);
        Assert.True(gm.pasuePanel.ActiveSelf); // still paused: that Escape was the settings' own
        // A time scale of zero is the pause itself, so the park must not have resumed behind the
        // closed settings.
        Assert.Equal(0f, GameTime.TimeScale);

        rt.Click(ButtonNamed("QuitButton", gm.pasuePanel));
        Assert.True(menu.quitPanel!.ActiveSelf);
        rt.TapKey(Key.Escape); // STAY is the question's back button
        Assert.False(menu.quitPanel.ActiveSelf);
        Assert.True(gm.pasuePanel.ActiveSelf);
        Assert.False(Scenes.QuitRequested);
        rt.Click(ButtonNamed("QuitButton", gm.pasuePanel));
        rt.Click(ButtonNamed("YesButton", menu.quitPanel));
        Assert.True(Scenes.QuitRequested);
    }

    [Fact]
    public void The_settings_screen_works_by_the_keys_alone()
    {
        var store = new MemorySettingsBackend();
        using var rt = StartGame(store);
        var menu = SceneObject.FindFirst<SettingsMenu>()!;
        // Presses the key until the target has the focus, and not at all if it has it already. The
        // limit of 16 turns an unreachable widget into a failure that names where the focus
        // stopped, instead of an endless loop.
        void FocusOn(Selectable target, Key key = Key.Tab)
        {
            for (int i = 0; i < 16 && UISystem.Focused != target; i++) rt.TapKey(key);
            Assert.True(UISystem.Focused == target, $"the focus is on {UISystem.Focused?.Name ?? "nothing"}, not {target.Name}");
        }

        FocusOn(ButtonNamed("Settings"), Key.DownArrow);
        rt.TapKey(Key.Enter);
        Assert.True(menu.panel.ActiveSelf);

        FocusOn(menu.musicVolume);
        // Only the direction is checked, so the slider's step per key press may change freely.
        float before = menu.musicVolume.Value;
        rt.TapKey(Key.LeftArrow);
        rt.TapKey(Key.LeftArrow);
        Assert.True(menu.musicVolume.Value < before, "the left arrow did not turn the music down");
        Assert.Equal(menu.musicVolume.Value, GameSettings.MusicVolume, 4);
        Assert.Equal(GameSettings.MusicVolume, AudioListener.MusicVolume, 4);

        FocusOn(menu.invertMouse);
        rt.TapKey(Key.Enter);
        Assert.True(GameSettings.InvertMouse);
        FocusOn(menu.cameraShake);
        rt.TapKey(Key.Space);
        Assert.False(GameSettings.CameraShake);

        // The window size list: Enter opens it, the arrows pick, Enter chooses; Escape would only close the list.
        FocusOn(menu.windowSize);
        rt.TapKey(Key.Enter);
        Assert.True(menu.windowSize.IsExpanded);
        rt.TapKey(Key.Escape);
        Assert.False(menu.windowSize.IsExpanded);
        Assert.True(menu.panel.ActiveSelf);
        // No FocusOn here: closing the list with Escape must have left the focus on it, or Enter
        // would not open it again.
        rt.TapKey(Key.Enter);
        var first = SceneObject.FindAll<Button>().Single(b => b.Name == "Item 0" && b.Transform.IsChildOf(menu.windowSize.Transform));
        FocusOn(first, Key.DownArrow);
        rt.TapKey(Key.Enter);
        Assert.Equal(GameSettings.WindowSizes[0], GameSettings.WindowSize);

        // A single Escape must close the screen, which also requires that choosing an item has
        // closed the list.
        rt.TapKey(Key.Escape);
        Assert.False(menu.panel.ActiveSelf);
        Assert.False(SceneObject.FindFirst<QuitPrompt>()!.IsOpen); // that Escape was the screen's own
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
