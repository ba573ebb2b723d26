using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// One step of a level's mission chain. It hides itself when created; each activation runs
/// <see cref="OnInit"/> after <see cref="OnInitDelayTimer"/> seconds of game time.
/// </summary>
public sealed class Activity : Behaviour
{
    public float OnInitDelayTimer = 0f;
    public EventList OnInit = new();
    public EventList OnComplete = new();
    public EventList OnFailed = new();

    protected override void OnCreate()
    {
        // Steps saved active hide at load, before anything starts; the chain shows them.
        SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        StartRoutine(OnActivityInitIEnumerator());
    }

    /// <summary>Starts one more init routine: <see cref="OnInit"/> runs again after the delay.</summary>
    public void OnActivityInit()
    {
        StartRoutine(OnActivityInitIEnumerator());
    }

    /// <summary>Runs <see cref="OnComplete"/> after <paramref name="delay"/> seconds; every call runs it once more.</summary>
    public void ActivityComplete(float delay)
    {
        StartRoutine(OnComlpleteIEnumerator(delay));
    }

    public void ActivityComplete()
    {
        OnComplete.Invoke();
    }

    public void ActivityFailed()
    {
        OnFailed.Invoke();
    }

    public IEnumerator OnActivityInitIEnumerator()
    {
        // Even a zero delay ends on a later frame, after the controller's start-up.
        yield return Wait.Seconds(OnInitDelayTimer);
        OnInit.Invoke();
    }

    public IEnumerator OnComlpleteIEnumerator(float delay)
    {
        yield return Wait.Seconds(delay);
        OnComplete.Invoke();
    }
}
