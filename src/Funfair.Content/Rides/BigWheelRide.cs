using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Riding the big wheel: a seated boy and girl to stand in for the player in a gondola, the ride camera that
/// watches them go round from the visitors' side, and the place by the gate where the ride sets the player down.
/// </summary>
public static class BigWheelRide
{
    /// <summary>Top of the gondolas' benches below their pivots, and the benches' place across the cabin.</summary>
    const float BenchTop = -1.225f, BenchX = -0.55f;

    public static WheelRide Install(SceneObject root)
    {
        var ride = root.AddComponent<WheelRide>();
        var riders = new SceneObject("Riders", root);
        ride.Riders = [Rider("RiderBoy", FigureLook.Boy, riders), Rider("RiderGirl", FigureLook.Girl, riders)];
        // On the bench along the cabin's left side, facing across it (and out of the wheel's side to the camera).
        float hips = Figures.HipHeight((FigureLook.Boy.Height + FigureLook.Girl.Height) * 0.5f);
        ride.Seat = new Vector3(BenchX, BenchTop - hips + 0.03f, 0f);
        ride.SeatYaw = 90f;

        // Set down outside the gate, beside the boarding ring, looking back at the wheel past the camera.
        var exit = new SceneObject("RideExit", root).Transform;
        exit.SetLocalPositionAndRotation(new Vector3(2.8f, -0.16f, -9f), Maths.FromEuler(0, 180, 0));
        ride.Exit = exit;

        var cam = new SceneObject("WheelRideCamera", root) { Tag = Camera.MainCameraTag };
        VehicleArt.ParkLens(cam, 60f);
        var rig = cam.AddComponent<OrbitCameraRig>();
        // From the visitors' side and a little east, over the rider's shoulder onto the park; the mouse still looks round.
        rig.StartBehindTarget = false;
        rig.FollowBehind = false;
        rig.Yaw = root.Transform.EulerAngles.Y + 28f;
        rig.Pitch = 10f;
        rig.Distance = 7.5f;
        rig.MaxDistance = 14f;
        rig.Height = 0.6f;
        cam.SetActive(false);
        ride.RideCamera = cam;
        return ride;
    }

    static SceneObject Rider(string name, FigureLook look, SceneObject parent)
    {
        var rider = Figures.Create(name, look, parent);
        Figures.PoseSeated(rider);
        rider.SetActive(false);
        return rider;
    }
}
