using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Turns the guidance arrow floating over the player towards the controller's current arrow target and
/// bobs it gently; close to the goal it points down at it.
/// </summary>
public sealed class GuidanceArrow : Behaviour
{
    public float BobHeight = 0.12f;
    public float BobSpeed = 3f;
    /// <summary>Within this distance the arrow points down at the goal.</summary>
    public float NearDistance = 4f;

    Vector3 rest;
    float phase;

    protected override void OnCreate() => rest = Transform.LocalPosition;

    protected override void OnLateUpdate()
    {
        var gm = GameManager.instance;
        var target = gm?.arrowTargetToFollow;
        phase += GameTime.UnscaledFrameTime * BobSpeed;
        Transform.LocalPosition = rest + new Vector3(0, MathF.Sin(phase) * BobHeight, 0);
        if (target == null || target.IsDestroyed) return;
        var to = target.Position - Transform.Position;
        var flat = new Vector3(to.X, 0, to.Z);
        if (flat.LengthSquared() < NearDistance * NearDistance)
            Transform.Rotation = Maths.LookRotation(new Vector3(0, -1, 0), flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ);
        else
            Transform.Rotation = Maths.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }
}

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
        if (GameInput.GetKeyDown(Key.Escape) && PausePanel != null)
        {
            if (PausePanel.ActiveSelf) ResumeButton?.Click();
            else if (GameTime.TimeScale > 0f && Usable(PauseButton)) PauseButton!.Click();
        }
    }

    /// <summary>A key works its button only when a player could click it: shown, not faded out, interactable.</summary>
    static bool Usable(Button? button)
    {
        if (button == null || !button.IsInteractableInHierarchy()) return false;
        for (var t = button.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0f }) return false;
        return true;
    }
}
