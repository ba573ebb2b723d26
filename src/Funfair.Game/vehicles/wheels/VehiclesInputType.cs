namespace WheelsSystem;

/// <summary>The drive commands of a wheeled vehicle: what the controller reports and what a button gives.</summary>
public enum VehiclesInputType
{
    Gas = 1,
    BackGas = 2,
    FrontBrake = 3,
    BackBrake = 4,
    LeftSteering = 5,
    RightSteering = 6,
    ForceAccelerate = 7,
}
