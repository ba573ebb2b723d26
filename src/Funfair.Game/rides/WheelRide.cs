using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A ride on the big wheel: <see cref="Board"/> seats the player's rider in the gondola at the bottom, switches to
/// the ride camera, and once the wheel has turned <see cref="Turn"/> degrees sets the player down at
/// <see cref="Exit"/> and runs <see cref="OnRideEnd"/>. The ride goes at the wheel's pace, so it waits while the
/// game is paused.
/// </summary>
public sealed class WheelRide : Behaviour
{
    /// <summary>The wheel ridden; found on this object when unset.</summary>
    public RideRiesenrad? Wheel;
    /// <summary>The seated figures standing in for the player, by avatar: the boy, then the girl. They start hidden.</summary>
    public SceneObject[] Riders = [];
    /// <summary>The camera that watches the ride; it starts switched off.</summary>
    public SceneObject? RideCamera;
    /// <summary>Where the player steps off.</summary>
    public Transform? Exit;
    /// <summary>Degrees of the wheel's turn ridden.</summary>
    public float Turn = 360f;
    /// <summary>The rider's seat in a gondola's frame, and the way they face there (degrees about the vertical).</summary>
    public Vector3 Seat;
    public float SeatYaw;
    public EventList OnRideEnd = new();

    public bool Riding { get; private set; }
    /// <summary>The gondola ridden, while riding.</summary>
    public SceneObject? Gondola { get; private set; }
    /// <summary>Degrees the wheel has turned since boarding.</summary>
    public float Turned { get; private set; }

    SceneObject? rider;
    float lastAngle;

    protected override void OnCreate() => Wheel ??= GetComponent<RideRiesenrad>();

    public void Board()
    {
        var gm = GameManager.instance;
        if (Riding || gm?.player == null || Wheel == null || Riders.Length == 0) return;
        // The gondola standing at the boarding deck now.
        SceneObject? lowest = null;
        foreach (var g in Wheel.gondel)
            if (g != null && (lowest == null || g.Transform.Position.Y < lowest.Transform.Position.Y)) lowest = g;
        if (lowest == null) return;

        Riding = true;
        Gondola = lowest;
        Turned = 0f;
        lastAngle = Wheel.rad_rotation;
        rider = Riders[gm.player == gm.playerGirl && Riders.Length > 1 ? 1 : 0];
        rider.Transform.SetParent(lowest.Transform, false);
        rider.Transform.SetLocalPositionAndRotation(Seat, Maths.FromEuler(0f, SeatYaw, 0f));
        rider.SetActive(true);
        gm.player.SetActive(false);
        gm.PlayerCamera?.SetActive(false);
        if (RideCamera != null)
        {
            RideCamera.SetActive(true);
            if (RideCamera.GetComponent<OrbitCameraRig>() is { } rig)
            {
                rig.Target = rider.Transform;
                rig.Snap();
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!Riding || Wheel == null) return;
        float angle = Wheel.rad_rotation;
        Turned += MathF.Abs(Maths.DeltaAngle(lastAngle, angle));
        lastAngle = angle;
        if (Turned >= Turn) StepOff();
    }

    /// <summary>Ends the ride: the player stands at the exit again, behind the player camera.</summary>
    public void StepOff()
    {
        if (!Riding) return;
        Riding = false;
        var gm = GameManager.instance;
        if (rider != null)
        {
            rider.SetActive(false);
            rider.Transform.SetParent(Transform, false);
        }
        Gondola = null;
        RideCamera?.SetActive(false);
        if (gm?.player != null)
        {
            if (Exit != null) gm.player.Transform.SetPositionAndRotation(Exit.Position, Exit.Rotation);
            gm.player.SetActive(true);
            gm.PlayerCamera?.SetActive(true);
            gm.Camera?.Snap();
        }
        OnRideEnd.Invoke();
    }
}
