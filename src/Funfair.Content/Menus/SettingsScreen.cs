/*
 * Lays out the settings card row by row and ties each control to a SettingsMenu method, then
 * optionally adds the quit question. The row helpers create and style a control and hand it back;
 * Build stores it in the menu's fields and binds its change event. Both panels are left switched
 * off, and showing them is up to the menu. No values are loaded here, so the controls hold only
 * their ranges and looks until something else fills them.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The settings screen and the quit question, built over a canvas (the main menu's, or the gameplay screen's
/// above its pause panel): sliders for the volumes and the mouse, check boxes for the on/off settings and a
/// list of window sizes, all ordinary widgets, so they answer the pointer and the keyboard alike.
/// </summary>
public static class SettingsScreen
{
    public const float CardWidth = 760, CardHeight = 620;
    /// <summary>
    /// Eight rows just fit: the last starts at 100 + 7 * 54 = 478 and ends at 522, while the BACK
    /// button, 66 high and 22 above the bottom of a 620 card, begins at 532. A ninth row would run
    /// into it, so raise CardHeight first.
    /// </summary>
    const float RowTop = 100, RowStep = 54, LabelX = 44, ControlX = 380, ControlW = 250;

    public static readonly Color BoxColor = Color.FromHex("#E4DCCB");

    /// <summary>
    /// Builds the settings panel and, with <paramref name="quitQuestion"/>, the quit question (both switched off)
    /// under <paramref name="root"/>, and the menu that runs them.
    /// </summary>
    public static SettingsMenu Build(SceneObject root, AudioSource? clicks = null, AudioClip? click = null, bool quitQuestion = true)
    {
        // The menu sits on an object of its own beside the panels, so switching a panel off does
        // not switch off the component that runs it.
        var menu = new SceneObject("SettingsMenu", root).AddComponent<SettingsMenu>();
        void Click(Button b) { if (clicks != null && click != null) b.OnClick.Bind(() => clicks.PlayOneShot(click), "AudioSource.PlayOneShot(click)"); }

        var (panel, card) = HudKit.Modal(root, "SettingsPanel", "SETTINGS", CardWidth, CardHeight, HudKit.Sky);
        menu.panel = panel;
        var c = card.SceneObject;
        // Each call takes the current row and then advances it, so the order of the calls below is
        // the order on screen.
        int row = 0;

        (menu.musicVolume, menu.musicVolumeText) = SliderRow(c, row++, "MusicVolume", "Music volume", 0f, 1f);
        // Bound only after SliderRow has set the range, so no change made while building the row
        // reaches the menu. The other controls keep the same order.
        menu.musicVolume.OnValueChanged.Bind(menu.SetMusicVolume, "SettingsMenu.SetMusicVolume");
        (menu.effectsVolume, menu.effectsVolumeText) = SliderRow(c, row++, "EffectsVolume", "Effects volume", 0f, 1f);
        menu.effectsVolume.OnValueChanged.Bind(menu.SetEffectsVolume, "SettingsMenu.SetEffectsVolume");
        (menu.mouseSensitivity, menu.mouseSensitivityText) = SliderRow(c, row++, "MouseSensitivity", "Mouse sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity);
        menu.mouseSensitivity.OnValueChanged.Bind(menu.SetMouseSensitivity, "SettingsMenu.SetMouseSensitivity");
        menu.invertMouse = ToggleRow(c, row++, "InvertMouse", "Invert mouse (Y)");
        menu.invertMouse.OnValueChanged.Bind(menu.SetInvertMouse, "SettingsMenu.SetInvertMouse");
        menu.cameraShake = ToggleRow(c, row++, "CameraShake", "Camera shake");
        menu.cameraShake.OnValueChanged.Bind(menu.SetCameraShake, "SettingsMenu.SetCameraShake");
        menu.fullscreen = ToggleRow(c, row++, "Fullscreen", "Fullscreen (F11)");
        menu.fullscreen.OnValueChanged.Bind(menu.SetFullscreen, "SettingsMenu.SetFullscreen");
        menu.windowSize = DropdownRow(c, row++, "WindowSize", "Window size");
        menu.windowSize.OnValueChanged.Bind(menu.SetWindowSize, "SettingsMenu.SetWindowSize");
        menu.onScreenControls = ToggleRow(c, row++, "OnScreenControls", "Show on-screen controls");
        menu.onScreenControls.OnValueChanged.Bind(menu.SetOnScreenControls, "SettingsMenu.SetOnScreenControls");

        var back = HudKit.Pill(c, "BackButton", "BACK", UIAnchor.Bottom, 0, -22, 240, 66, HudKit.Mint, HudKit.Ink, 30);
        Click(back);
        back.OnClick.Bind(menu.Close, "SettingsMenu.Close");
        back.SceneObject.AddComponent<BackButton>();
        back.IsBack = true;
        panel.SetActive(false);
        // Leaving here means menu.quitPanel is not assigned by this method, so a caller that
        // passes false must not count on a quit panel from it.
        if (!quitQuestion) return menu;

        var (quit, quitCard) = HudKit.Modal(root, "QuitPanel", "QUIT FUNFAIR?", 520, 320, HudKit.Coral);
        menu.quitPanel = quit;
        var q = HudKit.Text(quitCard.SceneObject, "Question", "Your progress and settings are saved.", 28, HudKit.Ink);
        // The bottom inset of 120 ends the text 20 above the buttons, whose tops are 30 + 70 = 100
        // from the card's bottom edge.
        q.Rect.Stretch(36, 96, 36, 120);
        var yes = HudKit.Pill(quitCard.SceneObject, "YesButton", "QUIT", UIAnchor.BottomLeft, 50, -30, 190, 70, HudKit.Coral, fontSize: 30);
        Click(yes);
        yes.OnClick.Bind(menu.QuitYes, "SettingsMenu.QuitYes");
        var no = HudKit.Pill(quitCard.SceneObject, "NoButton", "STAY", UIAnchor.BottomRight, -50, -30, 190, 70, HudKit.Mint, HudKit.Ink, 30);
        Click(no);
        no.OnClick.Bind(menu.QuitNo, "SettingsMenu.QuitNo");
        no.SceneObject.AddComponent<BackButton>();
        // STAY is where the focus starts, so a stray Enter never ends the game.
        no.IsBack = no.PreferredFocus = true;
        quit.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Top edge of a row, measured from the card's top: row 2 gives 100 + 2 * 54 = 208.
    /// </summary>
    static float RowY(int row) => RowTop + row * RowStep;

    static void RowLabel(SceneObject card, int row, string name, string text)
    {
        var l = HudKit.Text(card, name + "Label", text, 26, HudKit.Ink, TextAlign.MiddleLeft);
        // The label is 380 - 44 - 16 = 320 wide, so it stops 16 short of the control column.
        l.Rect.SetFixed(UIAnchor.TopLeft, LabelX, RowY(row), ControlX - LabelX - 16, 44);
    }

    static (Slider, Label) SliderRow(SceneObject card, int row, string name, string text, float min, float max)
    {
        RowLabel(card, row, name, text);
        var slider = UIBuilder.Slider(card, name, BoxColor, HudKit.Sky);
        // A bar 20 high placed 12 down has its middle at 22, the centre of the 44 high label.
        // Check boxes and lists, 40 high and 2 down, share that centre line.
        slider.Rect.SetFixed(UIAnchor.TopLeft, ControlX, RowY(row) + 12, ControlW, 20);
        slider.MinValue = min;
        slider.MaxValue = max;
        // Relies on UIBuilder.Slider supplying a handle with an Image; without one this throws
        // while the screen is being built.
        var handle = slider.HandleRect!.SceneObject.GetComponent<Image>()!;
        handle.Color = HudKit.Navy;
        // A taller hit area than the bar, so the mouse need not aim at a 20-pixel line.
        slider.HandleRect.OffsetMin = new Vector2(-12, -8);
        slider.HandleRect.OffsetMax = new Vector2(12, 8);
        handle.CornerRadius = 12;
        var value = HudKit.Text(card, name + "Value", "", 24, HudKit.Ink, TextAlign.MiddleRight);
        // Fills what is left of the card after the same margin as on the left: 760 - 380 - 250 -
        // 10 - 44 = 76 wide, from 640 to 716. The text starts out empty, and the label is returned
        // so the menu can write the figure.
        value.Rect.SetFixed(UIAnchor.TopLeft, ControlX + ControlW + 10, RowY(row), CardWidth - ControlX - ControlW - 10 - LabelX, 44);
        return (slider, value);
    }

    static Toggle ToggleRow(SceneObject card, int row, string name, string text)
    {
        RowLabel(card, row, name, text);
        var toggle = UIBuilder.Toggle(card, name);
        toggle.Rect.SetFixed(UIAnchor.TopLeft, ControlX, RowY(row) + 2, 40, 40);
        var box = toggle.GetComponent<Image>()!;
        box.Color = BoxColor;
        box.CornerRadius = 10;
        // Only an Image mark is restyled; a toggle with another kind of graphic, or none, keeps
        // its default look.
        if (toggle.Graphic is Image mark) { mark.Color = HudKit.Mint; mark.CornerRadius = 6; }
        return toggle;
    }

    static Dropdown DropdownRow(SceneObject card, int row, string name, string text)
    {
        RowLabel(card, row, name, text);
        var dropdown = UIBuilder.Dropdown(card, name, 22);
        dropdown.Rect.SetFixed(UIAnchor.TopLeft, ControlX, RowY(row) + 2, ControlW, 40);
        dropdown.GetComponent<Image>()!.Color = BoxColor;
        dropdown.GetComponent<Image>()!.CornerRadius = 10;
        dropdown.ItemHeight = 36;
        dropdown.ListColor = Color.FromHex("#FFF8EC");
        dropdown.SelectedItemColor = BoxColor;
        dropdown.ItemTextColor = HudKit.Ink;
        // The caption may be missing, in which case only the list and the box are coloured.
        if (dropdown.CaptionLabel != null) dropdown.CaptionLabel.Color = HudKit.Ink;
        return dropdown;
    }
}
