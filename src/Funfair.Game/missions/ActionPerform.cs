using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A trigger zone where the player acts: entering it arms the shared action button; pressing runs
/// <see cref="OnBefore"/>, shows the fade panel for 1.05 s, then runs <see cref="OnAfter"/>.
/// </summary>
public sealed class ActionPerform : Behaviour
{
    public EventList OnBefore = new();
    public EventList OnAfter = new();
    public Button? action;
    public bool fadeInOut;
    public bool offsceneobject;

    /// <summary>Seconds between a press and <see cref="OnAfter"/>.</summary>
    public const float ActionTime = 1.05f;
    /// <summary>Seconds after leaving before a zone with <see cref="offsceneobject"/> false switches off.</summary>
    public const float OffDelay = 1.5f;

    Action? pressHandler;
    // A press during the fade is the same press again, from the key or the pad: it is not acted on twice.
    bool acting;

    // Riders inside the volume, and whether the zone acted while one of them stayed in.
    int riders;
    bool spent;

    /// <summary>True from a press until its <see cref="OnAfter"/> has run.</summary>
    public bool IsActing => acting;

    /// <summary>
    /// Whether the zone waits for a press: not acting, and not already acted on for a rider who has stayed inside
    /// since (the button is then hidden until they walk out and in again).
    /// </summary>
    public bool IsReady => !acting && !spent;

    protected override void OnStart()
    {
        fadeInOut = true;
        offsceneobject = true;
        action = GameManager.instance!.ActionButton;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsRider(other)) return;
        riders++;
        action!.SceneObject.SetActive(true);
        ActionButtonFunction();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsRider(other)) return;
        if (riders > 0 && --riders == 0) spent = false;
        action!.SceneObject.SetActive(false);
        if (!offsceneobject) offSceneObject();
    }

    static bool IsRider(Collider other) => other.CompareTag("Player") || other.CompareTag("Elephant");

    /// <summary>Arms the shared button for this zone; scene bindings on it stay.</summary>
    public void ActionButtonFunction()
    {
        var click = action!.OnClick;
        click.RemoveAllListeners();
        click.AddListener(pressHandler ??= Action);
    }

    public void Action()
    {
        if (acting) return;
        OnBefore.Invoke();
        // A binding of OnBefore may have switched the zone off: then nothing follows.
        if (!IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            acting = true;
            StartRoutine(Act());
        }
    }

    public IEnumerator Act()
    {
        if (fadeInOut) GameManager.instance!.fadeInOut!.SetActive(true);
        yield return Wait.Seconds(ActionTime);
        acting = false;
        spent = riders > 0;
        OnAfter.Invoke();
        // Switched off even when this press did not show it.
        GameManager.instance!.fadeInOut!.SetActive(false);
        action!.SceneObject.SetActive(false);
    }

    // Switching the zone off cancels its routine, and with it the press under way; whoever is inside enters afresh.
    protected override void OnDisable()
    {
        acting = spent = false;
        riders = 0;
    }

    public void OffFadeInOut()
    {
        fadeInOut = false;
    }

    public void SetDeactiveBool()
    {
        offsceneobject = false;
    }

    public void offSceneObject()
    {
        CallAfter("off", OffDelay);
    }

    public void off()
    {
        SceneObject.SetActive(false);
    }
}
