using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The splash scene: keeps the screen awake and opens the main menu after its bar animation.</summary>
public class Splash : Behaviour
{
    public SceneObject loading = null!;
    public Slider slider = null!;

    protected override void OnStart()
    {
        Device.SleepTimeout = Device.NeverSleep;
        CallAfter(nameof(Load), 0.5f);
    }

    public void Load() => StartRoutine(loadScene("Main Menu"));

    public IEnumerator loadScene(string sceneName)
    {
        loading.SetActive(true);
        yield return Wait.Seconds(1f);
        slider.GetComponent<Animator>()!.SetBool("slider", true);
        yield return Wait.Seconds(6f);
        Scenes.Load(sceneName);
    }
}
