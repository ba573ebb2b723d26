using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>Desktop keys for the on-screen buttons: E acts, Escape pauses and resumes.</summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public Button? ActionButton;
    public Button? DoorButton;
    public Button? PauseButton;
    public Button? ResumeButton;
    public SceneObject? PausePanel;

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(Key.E))
        {
            if (Usable(ActionButton)) ActionButton!.Click();
            else if (Usable(DoorButton)) DoorButton!.Click();
        }
        // With the settings or the quit question open, Escape closes those first.
        if (GameInput.GetKeyDown(Key.Escape) && PausePanel != null && !SettingsMenu.TakesEscape)
        {
            if (PausePanel.ActiveSelf) ResumeButton?.Click();
            else if (GameTime.TimeScale > 0f && Usable(PauseButton)) PauseButton!.Click();
        }
    }

    /// <summary>A key works its button only when a player could click it.</summary>
    static bool Usable(Button? button) => button != null && button.IsClickable();
}
