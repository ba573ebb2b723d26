using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Desktop keys and pad buttons for the on-screen buttons: E or the pad's west button acts, Escape or Start
/// pauses (and Start resumes), T or the pad's north button opens the task. A key works its button only when
/// the pointer could click it, so nothing reaches a button behind a panel, its shade or the fade.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public Button? ActionButton;
    public Button? DoorButton;
    public Button? PauseButton;
    public Button? ResumeButton;
    public Button? TaskButton;
    public SceneObject? PausePanel;

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(Key.E) || GameInput.GetPadButtonDown(PadButton.West))
        {
            if (Usable(ActionButton)) ActionButton!.Click();
            else if (Usable(DoorButton)) DoorButton!.Click();
        }
        if ((GameInput.GetKeyDown(Key.T) || GameInput.GetPadButtonDown(PadButton.North)) && Usable(TaskButton)) TaskButton!.Click();

        // Escape on an open pause panel is its back button (resume), taken by the UI before this runs.
        bool escape = GameInput.GetKeyDown(Key.Escape), start = GameInput.GetPadButtonDown(PadButton.Start);
        if ((escape || start) && PausePanel != null)
        {
            if (PausePanel.ActiveSelf) { if (Usable(ResumeButton)) ResumeButton!.Click(); }
            else if (GameTime.TimeScale > 0f && Usable(PauseButton)) PauseButton!.Click();
        }
    }

    static bool Usable(Button? button) => button != null && UISystem.CanReach(button);
}
