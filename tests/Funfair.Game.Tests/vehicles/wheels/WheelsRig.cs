/*
 * Supplies the fixture and the vehicle for the wheel tests. A test class derives from WheelsTest,
 * hands its runtime to WheelsRig.Build and gets back an object holding references to the parts it
 * may poke. Build assembles everything in one runtime callback, calling Wheel once per axle, and
 * the caller then steps the runtime itself. Gravity and the input record are static state, so
 * Dispose has to restore them for the next test.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Game.Tests.vehicles.wheels;

/// <summary>
/// A small wheeled vehicle floating in an empty world (no gravity): a frame, a handlebar, a driven rear wheel
/// and a braked front wheel on axle hinges, and a rider with its crash sensor. Enough for the drive formulas,
/// the wheel visuals and the rider's checks, without the park's models.
/// </summary>
/// <summary>
/// A fresh engine for each wheeled-vehicle test, with the shared input record cleared before and after and the
/// gravity put back, since both outlive a runtime.
/// </summary>
public abstract class WheelsTest : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every data row gets its own runtime. As
    /// a field initialiser it runs before the constructor body, so the runtime is already started
    /// when the input record is reset.
    /// </summary>
    protected readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    protected WheelsTest() => VehicleInput.ResetRecord();

    public void Dispose()
    {
        VehicleInput.ResetRecord();
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        rt.Dispose();
        GC.SuppressFinalize(this);
    }
}

internal sealed class WheelsRig
{
    /// <summary>
    /// These stay null until Build's callback assigns them, so they are usable only on a rig that
    /// Build returned.
    /// </summary>
    public SceneObject Root = null!;
    public QuadBike Vehicle = null!;
    public VehicleUserController Controller = null!;
    public Rigidbody Frame = null!;
    public Steering Steering = null!;
    public Wheel Rear = null!, Front = null!;
    public Driver Driver = null!;
    public CrashChecker Sensor = null!;

    public static WheelsRig Build(HeadlessRuntime rt, bool quadRider = false, float maxVelocity = 15f, float acceleration = 10f)
    {
        // Changes gravity for the whole process, not just this runtime. WheelsTest.Dispose puts it
        // back, so a caller that does not derive from WheelsTest must do so itself.
        Physics.Gravity = Vector3.Zero;
        var r = new WheelsRig();
        rt.Build(() =>
        {
            var root = new SceneObject("Vehicle");
            r.Root = root;
            r.Frame = root.AddComponent<Rigidbody>();
            r.Frame.Mass = 100f;
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f, 0.4f, 1f);
            box.Center = new Vector3(0, 0.8f, 0);
            r.Vehicle = root.AddComponent<QuadBike>();
            r.Vehicle.body = r.Frame;
            r.Vehicle.bodyCollider = box;
            r.Vehicle.parameters = new Vehicle.Parameters(maxVelocity, acceleration, 20f, 100f);
            r.Controller = root.AddComponent<VehicleUserController>();
            r.Controller.vehicle = r.Vehicle;
            var bar = new SceneObject("Steering", root);
            bar.Transform.LocalPosition = new Vector3(0, 1f, 0.4f);
            r.Steering = bar.AddComponent<Steering>();
            r.Steering.parameters = new Steering.Parameters("Steering", 500f, 60f, 40f, 20f, 2f);
            r.Vehicle.steering = r.Steering;
            // Wheel reads Root, Frame and Vehicle from the rig, and the front wheel is handed
            // Steering, so all four must be assigned before these two calls. The rear wheel gets
            // null and is not steered.
            r.Rear = Wheel(r, "RearWheel", new Vector3(0, 0.3f, -0.7f), useMotor: true, null);
            r.Front = Wheel(r, "FrontWheel", new Vector3(0, 0.3f, 0.7f), useMotor: false, r.Steering);
            // Comes after both Wheel calls, because those fill the vehicle's lists of wheels and
            // parameters.
            r.Vehicle.SetWheels();

            var rider = new SceneObject("Driver", root);
            rider.Transform.LocalPosition = new Vector3(0, 1f, -0.2f);
            rider.AddComponent<Animator>();
            // The field has the base type, so tests read the lean the same way for either rider;
            // only the quad brake test asks for QuadDriver.
            r.Driver = quadRider ? rider.AddComponent<QuadDriver>() : rider.AddComponent<Driver>();
            var sensorObj = new SceneObject("CrashSensor", rider);
            sensorObj.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            var sensorBox = sensorObj.AddComponent<BoxCollider>();
            sensorBox.Size = new Vector3(0.5f, 0.6f, 0.8f);
            var sensorBody = sensorObj.AddComponent<Rigidbody>();
            sensorBody.IsKinematic = true;
            r.Sensor = sensorObj.AddComponent<CrashChecker>();
        });
        return r;
    }

    /// <summary>
    /// Builds one wheel as two separate branches at the same place: an arm, pivot and visual that
    /// carry the Wheel component, and a physics body hinged to the frame. Because the visual is not
    /// a child of the body, it turns only when something copies the spin across, which is what the
    /// threshold test measures.
    /// </summary>
    static Wheel Wheel(WheelsRig r, string name, Vector3 at, bool useMotor, Steering? steering)
    {
        var arm = new SceneObject(name + "Absorber", r.Root);
        arm.Transform.LocalPosition = at;
        var pivot = new SceneObject(name + "Pivot", arm);
        var visual = new SceneObject(name, pivot);
        var bodyObj = new SceneObject(name + "Body", r.Root);
        bodyObj.Transform.LocalPosition = at;
        bodyObj.Transform.LocalScale = new Vector3(0.6f);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.Mass = 8f;
        // With no drag, the spin does not fade by itself, so changes in wheel speed come from the
        // joint, contacts or the code under test.
        body.AngularDrag = 0f;
        var sphere = bodyObj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var joint = bodyObj.AddComponent<Funfair.Engine.HingeJoint>();
        joint.ConnectedBody = r.Frame;
        // The axle runs along X, the same axis about which the visual's turn is measured in the
        // spin test.
        joint.Axis = Vector3.UnitX;
        var w = visual.AddComponent<Wheel>();
        w.body = body;
        w.bodyCollider = sphere;
        w.joint = joint;
        w.steering = steering;
        w.absorber = arm.Transform;
        w.parameters = new Wheel.Parameters { name = name, useMotor = useMotor, useBrake = true, mass = 8f };
        // The wheel and its parameters are added as a pair, so the same index in both lists refers
        // to the same wheel: rear at 0, front at 1.
        r.Vehicle.wheels.Add(w);
        r.Vehicle.wheelsParameters.Add(w.parameters);
        return w;
    }
}
