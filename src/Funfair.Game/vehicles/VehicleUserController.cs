using Funfair.Engine;
using WheelsSystem;

namespace Funfair.Game;

/// <summary>
/// Turns the driver's input into drive commands for its wheeled vehicle every physics step: the steering
/// eases in (less sensitive at speed), the throttle eases in, and one drive command a step is carried out.
/// </summary>
public class VehicleUserController : Behaviour
{
    public Vehicle? vehicle;
    /// <summary>True: copy the shared input record every step. False: keep whatever other code wrote.</summary>
    public bool isMain = true;
    /// <summary>Reports the commands carried out this step (steering first).</summary>
    public event Action<VehiclesInputType>? OnInput;
    /// <summary>Steering sensitivity at top speed.</summary>
    public float turnK = 0.3f;

    public float horizontal { get; set; }
    public float vertical { get; set; }
    public float turn { get; set; }
    public float speed;
    public float frontBrake { get; set; }
    public float backBrake { get; set; }
    public float forceAccelerate { get; set; }

    /// <summary>Boost strength handed to the vehicle.</summary>
    public const float BoostForce = 100f;
    /// <summary>Inputs no larger than this count as none.</summary>
    public const float DeadZone = 0.1f;

    Action<bool>? startBreak, endBreak;

    protected override void OnCreate()
    {
        startBreak = isFront => vehicle?.StartBrake(isFront);
        endBreak = isFront => vehicle?.EndBrake(isFront);
        VehicleInput.StartBreak += startBreak;
        VehicleInput.EndBreak += endBreak;
        if (vehicle == null) Enabled = false;
    }

    // The record is class-wide and outlives the scene: let go of it with the controller.
    protected override void OnDestroy()
    {
        if (startBreak != null) VehicleInput.StartBreak -= startBreak;
        if (endBreak != null) VehicleInput.EndBreak -= endBreak;
    }

    public void SetVehicle(Vehicle v) => vehicle = v;

    /// <summary>Ends the current control: the vehicle's drive goes to zero and its wheels are held.</summary>
    public void StopControl() => vehicle?.ForceStopControl();

    protected override void OnPhysicsStep()
    {
        if (vehicle == null) return;
        float dt = GameTime.FixedStep;
        if (isMain)
        {
            horizontal = -VehicleInput.steering;
            vertical = VehicleInput.gas;
            frontBrake = VehicleInput.frontBrake;
            backBrake = VehicleInput.backBrake;
            forceAccelerate = VehicleInput.forceAccelerate;
        }
        float max = vehicle.parameters.maxVelocityMPS;
        float v = vehicle.body != null ? vehicle.body.Velocity.Length() : 0f;
        float k = Maths.Lerp(1f, turnK, max > 0f ? v / max : 1f);
        turn = Maths.Lerp(turn, Math.Clamp(horizontal * k, -1f, 1f), dt * 10f);
        speed = Maths.Lerp(speed, vertical, dt * 10f);

        var steering = vehicle.steering;
        if (MathF.Abs(turn) > DeadZone)
        {
            steering?.Rotate(turn);
            OnInput?.Invoke(turn < 0f ? VehiclesInputType.LeftSteering : VehiclesInputType.RightSteering);
        }
        else steering?.Normalize();

        if (frontBrake > DeadZone)
        {
            vehicle.FrontBrake(frontBrake);
            OnInput?.Invoke(VehiclesInputType.FrontBrake);
        }
        else if (backBrake > DeadZone)
        {
            vehicle.BackBrake(backBrake);
            OnInput?.Invoke(VehiclesInputType.BackBrake);
        }
        else if (forceAccelerate > DeadZone)
        {
            vehicle.ForceAccelerate(BoostForce);
            OnInput?.Invoke(VehiclesInputType.ForceAccelerate);
        }
        else if (MathF.Abs(speed) > DeadZone)
        {
            vehicle.Accelerate(speed);
            OnInput?.Invoke(speed > 0f ? VehiclesInputType.Gas : VehiclesInputType.BackGas);
        }
        else vehicle.SlowDown();
    }
}
