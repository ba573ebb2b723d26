using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Hides or shows the shared sound button; its operations are bound in scenes.</summary>
public class SoundBtnEnableDisable : Behaviour
{
    public void Off() => soundHandler.instSound.soundBtn.GetComponent<CanvasGroup>()!.Alpha = 0f;

    public void On() => soundHandler.instSound.soundBtn.GetComponent<CanvasGroup>()!.Alpha = 1f;
}
