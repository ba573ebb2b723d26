using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Shows the guidance arrow only where it helps: not once the player has reached the goal (the ring and the pin
/// mark it then), and not when the camera has come in so close that the arrow would fill the view.
/// </summary>
public sealed class ArrowView : Behaviour
{
    /// <summary>Within this distance of the goal (on the ground) the arrow is put away.</summary>
    public float ArrivedDistance = 4f;
    /// <summary>Nearer the camera than this, the arrow is put away.</summary>
    public float CameraClearance = 2.8f;
    public MeshRenderer? Shape;
    /// <summary>The model under the turned arrow, kept top face up whichever way the arrow points.</summary>
    public Transform? Model;

    protected override void OnLateUpdate()
    {
        if (Shape == null) return;
        // The arrow turns with -X as its up, which rolls it over when it points south and leaves its roll to
        // chance when it points east or west; the model takes the arrow's heading with the world's up instead.
        if (Model != null)
        {
            var forward = Transform.Forward;
            if (forward.X * forward.X + forward.Z * forward.Z > 1e-6f) Model.Rotation = Maths.LookRotation(forward, Vector3.UnitY);
        }
        bool show = true;
        var goal = GameManager.instance?.arrowTargetToFollow;
        if (goal != null && !goal.IsDestroyed)
        {
            var flat = goal.Position - Transform.Position;
            flat.Y = 0;
            show = flat.LengthSquared() > ArrivedDistance * ArrivedDistance;
        }
        if (show && Camera.Main is { } cam)
            show = Vector3.DistanceSquared(cam.Transform.Position, Shape.Transform.Position) > CameraClearance * CameraClearance;
        if (Shape.Enabled != show) Shape.Enabled = show;
    }
}
