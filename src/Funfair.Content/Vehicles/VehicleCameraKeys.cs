using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The vehicle camera on the desktop: it starts in follow mode behind the vehicle, and C switches between
/// following and orbiting with the mouse (while <see cref="ToggleKey"/> is set; the helicopter uses C itself).
/// </summary>
public sealed class VehicleCameraKeys : Behaviour
{
    public CameraControl? Control;
    public Key ToggleKey = Key.C;
    public bool StartInFollow = true;

    bool started;

    protected override void OnUpdate()
    {
        if (Control == null) return;
        if (!started)
        {
            // After the camera's own start, which picks orbit on the desktop.
            started = true;
            Control.isFollow = StartInFollow;
        }
        else if (ToggleKey != Key.None && GameInput.GetKeyDown(ToggleKey)) Control.isFollow = !Control.isFollow;
    }

    /// <summary>Puts the camera behind its target at once, as if it had followed it all along.</summary>
    public void Snap()
    {
        var c = Control;
        if (c?.target == null) return;
        var target = c.target;
        var f = target.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        var behind = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * c.zDistance : new Vector3(0, 0, c.zDistance);
        c.zDisplacement = behind;
        c.targetPosition = target.Position;
        var desired = target.Position - behind + Vector3.UnitY * c.yDistance;
        c.yDisplacement = new Vector3(0f, desired.Y, 0f);
        Transform.Position = desired;
        var look = target.Position - desired;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = c.lookRotation = Maths.LookRotation(Vector3.Normalize(look));
    }
}
