/*
 * A component for other tests to attach: it journals life-cycle notifications, counts updates, and
 * offers methods for delayed calls and a routine with one wait. Several probes can share a
 * journal, with Label telling their entries apart.
 */
using System.Collections;
using Funfair.Engine;

namespace Funfair.Engine.Tests.Scenes;

/// <summary>Records the notifications it gets, in order, into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public bool DeactivateOnCreate;
    public bool ThrowInUpdate;
    public int Updates;

    void Note(string what) => Journal.Add(Label.Length > 0 ? $"{Label}.{what}" : what);

    protected override void OnCreate()
    {
        Note("create");
        if (DeactivateOnCreate) SceneObject.SetActive(false);
    }

    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnStart() => Note("start");
    protected override void OnDestroy() => Note("destroy");

    protected override void OnUpdate()
    {
        Updates++;
        // Only the first update is journaled; Updates counts the rest too, including one that
        // throws.
        if (Updates == 1) Note("update");
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }

    public int Fired;
    public void Fire() => Fired++;
    /// <summary>
    /// Adds 10 where Fire adds 1, so a total of 11 means one call of each.
    /// </summary>
    void PrivateFire() => Fired += 10;

    public IEnumerator Waits(object? wait, List<string> log, string name)
    {
        log.Add($"{name}:begin");
        yield return wait;
        log.Add($"{name}:end@{GameTime.FrameCount}");
    }
}
