using Funfair.Engine;
using Funfair.Game;

namespace WheelsSystem;

/// <summary>Points the vehicle camera at a vehicle's "CameraTarget" child.</summary>
public class VehicleSwitch : Behaviour
{
    public CameraControl? cameraControl;

    public void SwitchVehicle(Vehicle vehicle)
    {
        if (cameraControl == null) return;
        // Only a direct child counts; without one the camera is left with no target and stands still.
        cameraControl.target = vehicle.Transform.Find("CameraTarget");
    }
}

/// <summary>
/// Shows the desktop or the touch input panel, fills the vehicle drop-down, starts with the motorbike (or the
/// quads when there is no bike), switches vehicles from the drop-down, and flips the vehicle camera's follow
/// mode with C.
/// </summary>
public class CrossPlatformControl : Behaviour
{
    public const string BikeName = "MotocrossBikeTemplate";
    public const string QuadName = "SportQuadTemplate";

    /// <summary>Class-wide copy of <see cref="_isMobile"/>: the buttons' keyboard path is off on a phone.</summary>
    public static bool isMobile;

    public bool _isMobile;
    public SceneObject? pcInput;
    public SceneObject? mobileInput;
    public Vehicle[] vehicles = [];
    public VehicleSwitch? vehicleSwitch;
    public Dropdown? vehiclesData;
    public CameraControl? cameraControl;

    protected override void OnCreate()
    {
        cameraControl = SceneObject.FindFirst<CameraControl>();
        vehicles = SceneObject.FindAll<Vehicle>();
        if (vehiclesData != null)
        {
            vehiclesData.ClearOptions();
            vehiclesData.RefreshShownValue();
        }
        _isMobile = GameInput.IsMobilePlatform;
        isMobile = _isMobile;
        pcInput?.SetActive(!_isMobile);
        mobileInput?.SetActive(_isMobile);
    }

    protected override void OnStart() => StartRoutine(SetVehicles());

    System.Collections.IEnumerator SetVehicles()
    {
        yield return Wait.EndOfFrame;
        bool bike = false;
        foreach (var v in vehicles)
        {
            vehiclesData?.AddOption(v.SceneObject.Name);
            if (v.SceneObject.Name != BikeName) v.SceneObject.SetActive(false);
            else bike = true;
        }
        if (bike) yield break;
        foreach (var v in vehicles)
            if (v.SceneObject.Name == QuadName) v.SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (cameraControl != null && GameInput.GetKeyDown(Key.C)) cameraControl.isFollow = !cameraControl.isFollow;
    }

    /// <summary>Rides the vehicle picked in the drop-down: the camera follows it and it is the only one out.</summary>
    public void SwichVehicles()
    {
        if (vehiclesData == null) return;
        int index = vehiclesData.Value;
        if (index < 0 || index >= vehicles.Length) return;
        vehicleSwitch?.SwitchVehicle(vehicles[index]);
        for (int i = 0; i < vehicles.Length; i++) ActivateVehicle(i == index, vehicles[i]);
    }

    public void ActivateVehicle(bool isOn, Vehicle vehicle) => vehicle.SceneObject.SetActive(isOn);
}
