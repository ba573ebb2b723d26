using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The car-door button. While a collider tagged "Car" is inside this trigger the shared door button shows;
/// pressing it covers the screen with the fade panel for 1.05 s, then runs <see cref="OnAfter"/> (the scene
/// binds getting in or out of the car there).
/// </summary>
public sealed class CarEnterExit : Behaviour
{
    public EventList OnBefore = new();
    public EventList OnAfter = new();
    public Button? carDoor;

    /// <summary>Seconds the fade covers the screen before <see cref="OnAfter"/>.</summary>
    public const float FadeTime = 1.05f;

    Action? pressHandler;

    protected override void OnStart()
    {
        OnBefore.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Car") return;
        Log.Info("Ok fun");
        carDoor!.SceneObject.SetActive(true);
        ActionButtonFunction();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Car") return;
        carDoor!.SceneObject.SetActive(false);
    }

    /// <summary>Arms the shared door button for this door; the scene's own bindings on it stay.</summary>
    public void ActionButtonFunction()
    {
        var click = carDoor!.OnClick;
        click.RemoveAllListeners();
        click.AddListener(pressHandler ??= CarDoorFun);
    }

    public void CarDoorFun()
    {
        StartRoutine(Act());
    }

    public IEnumerator Act()
    {
        GameManager.instance!.fadeInOut!.SetActive(true);
        yield return Wait.Seconds(FadeTime);
        OnAfter.Invoke();
        GameManager.instance!.fadeInOut!.SetActive(false);
        carDoor!.SceneObject.SetActive(false);
    }
}
