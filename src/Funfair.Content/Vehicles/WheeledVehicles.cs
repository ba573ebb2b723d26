/*
 * Builds a rideable motorbike or quad in code and returns it as a `Built` record. `Motorbike` and
 * `Quad` follow the same path: `Frame` makes the root with its rigid body and control components,
 * `Absorber` adds a swing arm, `Wheel` hangs a wheel on that arm, and `Rider` comes last with the
 * figure, its rag-doll twin and the crash sensor. The helpers share the `Built` record, filling in
 * its references, lists and triangle count as they go. Positions are given in the vehicle's own
 * space, with the ground at y = 0 and forward along +Z, and are turned into world poses through
 * the root, which therefore has to be in place before anything is attached. Once the vehicle runs,
 * `SensorMount` steers the sensor's body along with the frame on each physics step.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Content;

/// <summary>
/// The motorbike and the quad as physics: a frame with its wheels as separate bodies on motorised axle hinges,
/// swing arms on spring hinges, a steering knuckle on a spring hinge for each front wheel, the visible model
/// that follows them, and a rider held to the bars who can become a rag-doll. Each vehicle is a scene root, as
/// the rider and the crash sensor find their vehicle at the root of their hierarchy.
/// </summary>
public static class WheeledVehicles
{
    /// <summary>
    /// Both names are aliases of the constants in `CrossPlatformControl` and serve as the default
    /// names of the root objects.
    /// </summary>
    public const string BikeName = CrossPlatformControl.BikeName;
    public const string QuadName = CrossPlatformControl.QuadName;

    /// <summary>
    /// Shared by the renderers created here. It is plain white because the part colours are handed
    /// to the mesh kit instead, so changing this material changes bikes, quads and springs
    /// together.
    /// </summary>
    public static Material Material { get; } = new(Color.White, "WheeledVehicles");

    /// <summary>
    /// Grip of the tyres; where two bodies touch the larger friction counts. The front tyres grip less than the
    /// rear ones, so a vehicle that yaws slides at the front and straightens instead of spinning out.
    /// </summary>
    public const float RearGrip = 1.2f, FrontGrip = 0.75f;

    static readonly Color Tyre = Color.FromHex("#222222");
    static readonly Color Rim = Color.FromHex("#B0BEC5");
    static readonly Color Chrome = Color.FromHex("#CFD8DC");
    static readonly Color Dark = Color.FromHex("#37474F");
    static readonly Color SpringColour = Color.FromHex("#FDD835");

    /// <summary>What the tests and the level need to reach on a built vehicle.</summary>
    public sealed class Built
    {
        /// <summary>
        /// The references start as null and are filled in stages: `Frame` sets the root, frame
        /// body, vehicle, controller and resetter, while `Rider` sets the driver, sensor and
        /// rag-doll. The record is complete only when `Motorbike` or `Quad` returns.
        /// </summary>
        public SceneObject Root = null!;
        public QuadBike Vehicle = null!;
        public VehicleUserController Controller = null!;
        public Driver Driver = null!;
        public DriverPhysics Ragdoll = null!;
        public CrashChecker Sensor = null!;
        public VehicleResset Resetter = null!;
        public Rigidbody Frame = null!;
        /// <summary>
        /// Kept in build order: rear then front on the motorbike; rear left, rear right, front
        /// left, front right on the quad.
        /// </summary>
        public readonly List<Wheel> Wheels = new();
        public readonly List<AngularAbsorber> Absorbers = new();
        /// <summary>Triangles of the visible model, rider included.</summary>
        public int Triangles;
    }

    // ---- the motorbike ----

    /// <summary>The motocross bike, standing at <paramref name="place"/>, ridden by a rider dressed as <paramref name="look"/>.</summary>
    public static Built Motorbike(Place place, FigureLook look, string name = BikeName)
    {
        // The axles stand at the height of the wheel radius, so the bottoms of the tyres lie at y
        // = 0 of the root. Changing the radius moves both axles with it, but not the arm pivots,
        // which have fixed heights.
        const float r = 0.34f;
        var rearAxle = new Vector3(0, r, -0.72f);
        var frontAxle = new Vector3(0, r, 0.74f);
        var rearPivot = new Vector3(0, 0.52f, -0.1f);
        var frontPivot = new Vector3(0, 0.6f, 0.6f);
        var head = new Vector3(0, 1.04f, 0.44f);
        var orange = Color.FromHex("#F57C00");

        // The collision box covers heights 0.54 to 0.90 (0.72 ± 0.18), well off the ground, so
        // that upright the wheels do the touching. The centre of mass marker goes to y = -0.45,
        // beneath the bottoms of the tyres.
        var b = Frame(name, place, new Vehicle.Parameters(13.5f, 8f, 40f, 110f), new Vector3(0, 0.72f, -0.05f), new Vector3(0.32f, 0.36f, 0.95f),
            new Vector3(0, -0.45f, 0));
        var root = b.Root;

        // Frame model: tank, seat, engine, rails, fenders, number plate, exhaust.
        var k = new MeshKit("BikeFrame");
        k.Box(new Vector3(0, 0.96f, 0.12f), new Vector3(0.34f, 0.22f, 0.46f), orange);
        k.Box(new Vector3(0, 0.92f, -0.34f), new Vector3(0.26f, 0.08f, 0.62f), Color.Black);
        k.Box(new Vector3(0, 0.62f, 0.02f), new Vector3(0.26f, 0.3f, 0.36f), Dark);
        k.Beam(new Vector3(0, 1.0f, 0.42f), new Vector3(0, 0.55f, -0.08f), 0.07f, Dark);
        k.Beam(new Vector3(0, 0.98f, 0.36f), new Vector3(0, 0.88f, -0.62f), 0.06f, Dark);
        k.Box(new Vector3(0, 0.88f, -0.78f), new Vector3(0.2f, 0.04f, 0.42f), orange, Quaternion.CreateFromYawPitchRoll(0, -0.25f, 0));
        k.Box(new Vector3(0, 1.08f, 0.12f), new Vector3(0.4f, 0.2f, 0.12f), orange);
        k.Rod(new Vector3(0.16f, 0.5f, 0.05f), new Vector3(0.17f, 0.82f, -0.7f), 0.045f, Chrome, 6);
        AddModel(b, root, "Model", k);

        // The handlebar: its forward runs down the steering column, so turning it rolls about that axis.
        var steeringObj = new SceneObject("Steering", root);
        // From the head (0, 1.04, 0.44) to the fork pivot (0, 0.6, 0.6) the column points mostly
        // down and a little forward, about (0, -0.94, 0.34). The look rotation takes +Z as its up
        // hint because the usual +Y would be almost parallel to that direction.
        var down = Vector3.Normalize(frontPivot - head);
        steeringObj.Transform.LocalPosition = head;
        steeringObj.Transform.LocalRotation = Maths.LookRotation(down, Vector3.UnitZ);
        var steering = steeringObj.AddComponent<Steering>();
        // Has to be set before the front wheel is built, since `Wheel` reads the knuckle's mass
        // from these parameters.
        steering.parameters = new Steering.Parameters("Steering", 700f, 60f, 45f, 16f, 3f);
        // The steering object must already have its final pose here: the kit works out its
        // conversion from that pose once, when it is created.
        var bars = InFrameOf(steeringObj.Transform, root.Transform, "BikeBars");
        bars.Rod(new Vector3(-0.38f, 1.2f, 0.36f), new Vector3(0.38f, 1.2f, 0.36f), 0.025f, Dark, 6);
        bars.Rod(new Vector3(0, 1.04f, 0.44f), new Vector3(0, 1.2f, 0.38f), 0.03f, Dark, 6);
        bars.Box(new Vector3(-0.34f, 1.2f, 0.36f), new Vector3(0.1f, 0.05f, 0.05f), Color.Black);
        bars.Box(new Vector3(0.34f, 1.2f, 0.36f), new Vector3(0.1f, 0.05f, 0.05f), Color.Black);
        foreach (float x in new[] { -0.1f, 0.1f }) bars.Rod(new Vector3(x, 1.04f, 0.44f), new Vector3(x, 0.62f, 0.58f), 0.035f, Chrome, 6);
        bars.Box(new Vector3(0, 0.98f, 0.52f), new Vector3(0.24f, 0.28f, 0.03f), Color.White, Quaternion.CreateFromYawPitchRoll(0, -0.3f, 0));
        bars.Box(new Vector3(0, 0.76f, 0.78f), new Vector3(0.18f, 0.03f, 0.5f), orange, Quaternion.CreateFromYawPitchRoll(0, 0.2f, 0));
        AddModel(b, steeringObj, "Bars", bars);
        b.Vehicle.steering = steering;
        b.Vehicle.steeringParameter = steering.parameters;

        var physics = new SceneObject("Physics", root);
        // Rear swing arm and wheel: the motor drives it.
        var rearArm = Absorber(b, "RearAngularAbsorber", root, physics, rearPivot, rearAxle, b.Frame,
            new AngularAbsorber.Parameters("RearAngularAbsorber", 3400f, 260f, 20f, 6f), preload: 6f, limits: (-18f, 22f),
            upMount: new Vector3(0, 0.86f, -0.22f), downMount: new Vector3(0, 0.5f, -0.44f));
        // Drawn in vehicle coordinates and converted into the arm's space, so the beams run from
        // pivot to axle at rest and then swing with the visible arm.
        var armModel = InFrameOf(rearArm.Visual.Transform, root.Transform, "BikeSwingArm");
        foreach (float x in new[] { -0.11f, 0.11f }) armModel.Beam(rearPivot + new Vector3(x, 0, 0), rearAxle + new Vector3(x, 0, 0), 0.05f, Dark);
        AddModel(b, rearArm.Visual, "Model", armModel);
        Wheel(b, "RearWheel", rearArm, physics, rearAxle, r, 0.2f, 9f, useMotor: true, useBrake: true, steering: null);

        // Front leading arm on the fork, a steering knuckle, and the front wheel (braked, not driven).
        var frontArm = Absorber(b, "FrontAngularAbsorber", steeringObj, physics, frontPivot, frontAxle, b.Frame,
            new AngularAbsorber.Parameters("FrontAngularAbsorber", 2600f, 200f, 20f, 5f), preload: 2.5f, limits: (-22f, 18f),
            upMount: new Vector3(0, 0.86f, 0.5f), downMount: Vector3.Lerp(frontPivot, frontAxle, 0.6f));
        // The visible fork is a child of the steering object and turns with the bars, while its
        // simulated arm is hinged to the frame and does not steer. On the physics side the turning
        // is left to the knuckle that `Wheel` adds.
        var forkModel = InFrameOf(frontArm.Visual.Transform, root.Transform, "BikeForkLegs");
        foreach (float x in new[] { -0.1f, 0.1f }) forkModel.Beam(frontPivot + new Vector3(x, 0, 0), frontAxle + new Vector3(x, 0, 0), 0.05f, Chrome);
        AddModel(b, frontArm.Visual, "Model", forkModel);
        Wheel(b, "FrontWheel", frontArm, physics, frontAxle, r, 0.18f, 8f, useMotor: false, useBrake: true, steering: steering);

        // These calls come after the last `Wheel` call and after the steering is assigned, because
        // `Wheel` is what fills the vehicle's wheel lists. A wheel added later would be missing
        // from the lists when they run.
        b.Vehicle.SetWheels();
        b.Vehicle.SetSteering();
        foreach (var w in b.Wheels) w.UpdateSteeringParameters();

        // The hand grips at x = ±0.36 lie on the handlebar rod, which reaches ±0.38 at the same
        // height and depth. Move the bars and these points must move too.
        Rider(b, look, seat: new Vector3(0, 0.98f, -0.3f), lean: 28f,
            grips: (new Vector3(-0.36f, 1.2f, 0.36f), new Vector3(0.36f, 1.2f, 0.36f)),
            pegs: (new Vector3(-0.2f, 0.42f, -0.08f), new Vector3(0.2f, 0.42f, -0.08f)), quad: false);
        return b;
    }

    // ---- the quad ----

    /// <summary>The sport quad: a rigid rear axle on one swing arm, and two front A-arms with steering knuckles.</summary>
    public static Built Quad(Place place, FigureLook look, string name = QuadName)
    {
        const float r = 0.3f;
        // Measured from the centre line, not from wheel to wheel: the wheels stand at x = ±0.56,
        // which is 1.12 apart.
        const float track = 0.56f;
        var green = Color.FromHex("#43A047");
        var b = Frame(name, place, new Vehicle.Parameters(11f, 7f, 45f, 150f), new Vector3(0, 0.66f, 0), new Vector3(0.8f, 0.34f, 1.2f),
            new Vector3(0, -0.2f, 0));
        var root = b.Root;

        var k = new MeshKit("QuadFrame");
        k.Box(new Vector3(0, 0.66f, 0.05f), new Vector3(0.62f, 0.3f, 1.0f), Dark);
        k.Box(new Vector3(0, 0.92f, 0.3f), new Vector3(0.5f, 0.24f, 0.5f), green);
        k.Box(new Vector3(0, 0.92f, -0.32f), new Vector3(0.34f, 0.1f, 0.64f), Color.Black);
        k.Box(new Vector3(0, 0.86f, 0.72f), new Vector3(1.16f, 0.08f, 0.5f), green, Quaternion.CreateFromYawPitchRoll(0, 0.15f, 0));
        k.Box(new Vector3(0, 0.86f, -0.78f), new Vector3(1.16f, 0.08f, 0.46f), green, Quaternion.CreateFromYawPitchRoll(0, -0.1f, 0));
        k.Box(new Vector3(0, 0.56f, 1.0f), new Vector3(0.5f, 0.1f, 0.08f), Dark);
        foreach (float x in new[] { -0.22f, 0.22f }) k.Box(new Vector3(x, 0.44f, -0.08f), new Vector3(0.1f, 0.04f, 0.32f), Dark);
        AddModel(b, root, "Model", k);

        var head = new Vector3(0, 1.0f, 0.42f);
        var steeringObj = new SceneObject("Steering", root);
        steeringObj.Transform.LocalPosition = head;
        steeringObj.Transform.LocalRotation = Maths.LookRotation(Vector3.Normalize(new Vector3(0, -1f, 0.3f)), Vector3.UnitZ);
        var steering = steeringObj.AddComponent<Steering>();
        steering.parameters = new Steering.Parameters("Steering", 800f, 60f, 50f, 18f, 3f);
        var bars = InFrameOf(steeringObj.Transform, root.Transform, "QuadBars");
        bars.Rod(new Vector3(-0.4f, 1.14f, 0.36f), new Vector3(0.4f, 1.14f, 0.36f), 0.025f, Dark, 6);
        bars.Rod(head, new Vector3(0, 1.14f, 0.38f), 0.03f, Dark, 6);
        bars.Box(new Vector3(-0.36f, 1.14f, 0.36f), new Vector3(0.1f, 0.05f, 0.05f), Color.Black);
        bars.Box(new Vector3(0.36f, 1.14f, 0.36f), new Vector3(0.1f, 0.05f, 0.05f), Color.Black);
        AddModel(b, steeringObj, "Bars", bars);
        b.Vehicle.steering = steering;
        b.Vehicle.steeringParameter = steering.parameters;

        var physics = new SceneObject("Physics", root);
        var rearPivot = new Vector3(0, 0.48f, -0.1f);
        var rearAxle = new Vector3(0, r, -0.62f);
        // One arm on the centre line carries both rear wheels, so they rise and fall together, yet
        // each spins on a hinge of its own.
        var rearArm = Absorber(b, "RearAngularAbsorber", root, physics, rearPivot, rearAxle, b.Frame,
            new AngularAbsorber.Parameters("RearAngularAbsorber", 5200f, 420f, 20f, 10f), preload: 2.6f, limits: (-16f, 20f),
            upMount: new Vector3(0, 0.82f, -0.24f), downMount: new Vector3(0, 0.44f, -0.46f));
        var armModel = InFrameOf(rearArm.Visual.Transform, root.Transform, "QuadSwingArm");
        armModel.Beam(rearPivot, rearAxle, 0.1f, Dark);
        armModel.Rod(rearAxle + new Vector3(-track, 0, 0), rearAxle + new Vector3(track, 0, 0), 0.04f, Chrome, 6);
        AddModel(b, rearArm.Visual, "Model", armModel);
        Wheel(b, "RearLeftWheel", rearArm, physics, rearAxle + new Vector3(-track, 0, 0), r, 0.24f, 8f, true, true, null);
        Wheel(b, "RearRightWheel", rearArm, physics, rearAxle + new Vector3(track, 0, 0), r, 0.24f, 8f, true, true, null);

        // Pivot and axle share the same z, so these arms reach out sideways: on the right from
        // (0.2, 0.5, 0.62) to (0.56, 0.3, 0.62). Each side has its own arm and spring, which lets
        // one front wheel climb a bump without lifting the other.
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            var pivot = new Vector3(side * 0.2f, 0.5f, 0.62f);
            var axle = new Vector3(side * track, r, 0.62f);
            var arm = Absorber(b, $"Front{s}AngularAbsorber", root, physics, pivot, axle, b.Frame,
                new AngularAbsorber.Parameters($"Front{s}AngularAbsorber", 2400f, 200f, 20f, 4f), preload: 2.2f, limits: (-20f, 20f),
                upMount: new Vector3(side * 0.16f, 0.8f, 0.56f), downMount: Vector3.Lerp(pivot, axle, 0.7f));
            var m = InFrameOf(arm.Visual.Transform, root.Transform, "QuadAArm");
            m.Beam(pivot + new Vector3(0, 0, -0.08f), axle, 0.045f, Dark);
            m.Beam(pivot + new Vector3(0, 0, 0.08f), axle, 0.045f, Dark);
            AddModel(b, arm.Visual, "Model", m);
            // The front wheels are driven as well as braked, so the quad pulls on all four,
            // whereas the motorbike drives its rear wheel alone.
            Wheel(b, $"Front{s}Wheel", arm, physics, axle, r, 0.22f, 7f, useMotor: true, useBrake: true, steering: steering);
        }

        b.Vehicle.SetWheels();
        b.Vehicle.SetSteering();
        foreach (var w in b.Wheels) w.UpdateSteeringParameters();

        Rider(b, look, seat: new Vector3(0, 0.98f, -0.3f), lean: 18f,
            grips: (new Vector3(-0.38f, 1.14f, 0.36f), new Vector3(0.38f, 1.14f, 0.36f)),
            pegs: (new Vector3(-0.24f, 0.48f, -0.08f), new Vector3(0.24f, 0.48f, -0.08f)), quad: true);
        return b;
    }

    // ---- parts ----

    static Built Frame(string name, Place place, Vehicle.Parameters parameters, Vector3 boxCenter, Vector3 boxSize, Vector3 centerOfMass)
    {
        var b = new Built();
        var root = new SceneObject(name);
        // Comes before any child is made, because `Absorber`, `Wheel` and `InFrameOf` read the
        // root's world pose while they build.
        root.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        b.Root = root;
        var frame = root.AddComponent<Rigidbody>();
        frame.Mass = parameters.mass;
        frame.Interpolate = true;
        frame.Friction = 0.4f;
        b.Frame = frame;
        var box = root.AddComponent<BoxCollider>();
        box.Center = boxCenter;
        box.Size = boxSize;
        var com = new SceneObject("CenterOfMass", root).Transform;
        // Well below the frame: the vehicle rights itself like a keel and leans into the turns.
        com.LocalPosition = centerOfMass;
        var camTarget = new SceneObject("CameraTarget", root).Transform;
        camTarget.LocalPosition = new Vector3(0, 1.1f, 0);

        var vehicle = root.AddComponent<QuadBike>();
        vehicle.body = frame;
        vehicle.bodyCollider = box;
        vehicle.centerOfMass = com;
        vehicle.parameters = parameters;
        b.Vehicle = vehicle;
        b.Controller = root.AddComponent<VehicleUserController>();
        b.Controller.vehicle = vehicle;
        b.Resetter = root.AddComponent<VehicleResset>();
        return b;
    }

    /// <summary>
    /// The two halves of a swing arm that `Wheel` needs: the visible object to hang the drawn wheel
    /// on, and the body to hinge the simulated wheel or knuckle to.
    /// </summary>
    sealed class ArmParts
    {
        public AngularAbsorber Absorber = null!;
        public SceneObject Visual = null!;
        public Rigidbody Body = null!;
    }

    /// <summary>A swing arm: the visible arm (with its spring) and its simulated body on a spring hinge to the frame.</summary>
    static ArmParts Absorber(Built b, string name, SceneObject visualParent, SceneObject physics, Vector3 pivot, Vector3 axle, Rigidbody frame,
        AngularAbsorber.Parameters p, float preload, (float min, float max) limits, Vector3 upMount, Vector3 downMount)
    {
        var root = b.Root.Transform;
        // Turns the arm's local +Z from the pivot towards the axle, which leaves local X level and
        // square to the arm. The hinge can then use X for every arm: it runs across the vehicle
        // for the motorbike's arms and the quad's rear one, and along the vehicle for the quad's
        // sideways front arms. An angle of a given sign also means the same swing, up or down,
        // whichever way the arm points.
        var along = Quaternion.Normalize(Maths.LookRotation(Vector3.Normalize(axle - pivot), Vector3.UnitY));
        var visual = new SceneObject(name, visualParent);
        // Set in world space because the parent may be the tilted steering object, where vehicle
        // coordinates would not work as a local position.
        visual.Transform.Position = root.TransformPoint(pivot);
        visual.Transform.Rotation = root.Rotation * along;

        var bodyObj = new SceneObject(name + "Body", physics);
        bodyObj.Transform.Position = root.TransformPoint(pivot);
        bodyObj.Transform.Rotation = root.Rotation * along;
        var body = bodyObj.AddComponent<Rigidbody>();
        body.Mass = p.mass;
        body.Interpolate = true;
        // Halfway along the arm, on its local +Z. For the motorbike's rear arm, 0.646 long, that
        // is 0.323 from the pivot.
        body.CenterOfMass = new Vector3(0, 0, Vector3.Distance(axle, pivot) * 0.5f);
        var joint = bodyObj.AddComponent<Funfair.Engine.HingeJoint>();
        joint.ConnectedBody = frame;
        joint.Axis = Vector3.UnitX;
        joint.Spring = new JointSpring(p.torque, p.damper, preload);
        joint.UseSpring = true;
        joint.Limits = new JointLimits(limits.min, limits.max);
        joint.UseLimits = true;

        var absorber = visual.AddComponent<AngularAbsorber>();
        absorber.body = body;
        absorber.connectedBody = frame;
        absorber.joint = joint;
        absorber.parameters = p;
        // Starts out equal to `parameters`, so the two show no difference on a newly built arm.
        absorber.oldParameters = p;
        b.Absorbers.Add(absorber);

        // The visible coil: its top hangs from the frame (or the bar), its foot from the arm.
        var up = new SceneObject(name + "UpDetail", visual);
        up.Transform.Position = root.TransformPoint(upMount);
        var downObj = new SceneObject(name + "DownDetail", visual);
        downObj.Transform.Position = root.TransformPoint(downMount);
        var dir = Vector3.Normalize(downObj.Transform.Position - up.Transform.Position);
        // The two ends face each other: +Z of the upper one points at the lower mount and the
        // other way round. The coil and the end cap are both modelled along +Z, so each extends
        // towards its opposite end. The vehicle's forward is the up hint because the struts stand
        // close to upright.
        up.Transform.Rotation = Maths.LookRotation(dir, root.Forward);
        downObj.Transform.Rotation = Maths.LookRotation(-dir, root.Forward);
        var upPivot = new SceneObject(name + "UpPivot", up).Transform;
        var downPivot = new SceneObject(name + "DownPivot", downObj).Transform;
        // Measured between points in vehicle space, which equals the world distance since the root
        // is not scaled. The motorbike's rear strut comes to about 0.42.
        float length = Vector3.Distance(upMount, downMount);
        var coil = new SceneObject(name + "Coil", up);
        coil.AddComponent<MeshFilter>().Mesh = CoilMesh(length);
        coil.AddComponent<MeshRenderer>().SharedMaterial = Material;
        b.Triangles += CoilTriangles;
        var cap = new MeshKit("ShockEnd");
        cap.Rod(Vector3.Zero, new Vector3(0, 0, length * 0.45f), 0.025f, Chrome, 6);
        downObj.AddComponent<MeshFilter>().Mesh = cap.BuildOne();
        downObj.AddComponent<MeshRenderer>().SharedMaterial = Material;
        // Four triangles for each of the rod's six sides, counted by hand, so it has to follow the
        // side count passed to `Rod`.
        b.Triangles += 6 * 4;
        var spring = bodyObj.AddComponent<WheelsSystem.Spring>();
        // All five arguments are transforms, so a swapped pair would still compile. The order is
        // lower end, upper end, lower pivot, upper pivot, coil.
        spring.TryToSetFromEditorWindow(downObj.Transform, up.Transform, downPivot, upPivot, coil.Transform);
        return new ArmParts { Absorber = absorber, Visual = visual, Body = body };
    }

    /// <summary>
    /// Seven rings of six sides with two triangles a side, 84 in all, as the rings have no caps.
    /// Keep it in step with the loop in `CoilMesh`.
    /// </summary>
    const int CoilTriangles = 7 * 6 * 2;

    static Mesh CoilMesh(float length)
    {
        // A stack of rings along +Z, one unit of scale being the length at rest.
        var k = new MeshKit("Coil");
        for (int i = 0; i < 7; i++)
        {
            // Puts each ring in the middle of one of seven equal slices. With a length of 0.42 the
            // slices are 0.06 deep, and the rings run from z = 0.03 to z = 0.39.
            float z = length * (i + 0.5f) / 7f;
            var old = k.Placement;
            // The kit's cylinders stand along Y, so the ring is first laid along Z and then moved
            // to its place; matrices apply from left to right here. The earlier placement is put
            // back after each ring so that the moves do not carry over.
            k.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, z);
            k.Cylinder(new Vector3(0, -0.012f, 0), 0.055f, 0.024f, SpringColour, 6, caps: false);
            k.Placement = old;
        }
        return k.BuildOne();
    }

    /// <summary>A wheel: the visible wheel under its pivot on the arm, and the simulated wheel (and knuckle) on its hinges.</summary>
    static void Wheel(Built b, string name, ArmParts arm, SceneObject physics, Vector3 axle, float radius, float width, float mass,
        bool useMotor, bool useBrake, Steering? steering)
    {
        var root = b.Root.Transform;
        var pivot = new SceneObject(name + "Pivot", arm.Visual);
        pivot.Transform.Position = root.TransformPoint(axle);
        // Takes the root's rotation rather than the arm's tilt, so the drawn wheel's X axis lies
        // straight across the vehicle, like that of its simulated body.
        pivot.Transform.Rotation = root.Rotation;
        var visual = new SceneObject(name, pivot);
        visual.AddComponent<MeshFilter>().Mesh = WheelMesh(radius, width);
        visual.AddComponent<MeshRenderer>().SharedMaterial = Material;
        b.Triangles += WheelTriangles;

        Rigidbody connected = arm.Body;
        Rigidbody? knuckle = null;
        Funfair.Engine.HingeJoint? turnJoint = null;
        // A steered wheel gets one more body in its chain: frame, arm, knuckle, wheel instead of
        // frame, arm, wheel. The knuckle stands at the centre of the wheel and turns about the
        // vehicle's up axis, so steering swivels the wheel on the spot without shifting it
        // sideways.
        if (steering != null)
        {
            var kn = new SceneObject(name + "Knuckle", physics);
            kn.Transform.SetPositionAndRotation(root.TransformPoint(axle), root.Rotation);
            knuckle = kn.AddComponent<Rigidbody>();
            knuckle.Mass = steering.parameters.mass;
            knuckle.Interpolate = true;
            turnJoint = kn.AddComponent<Funfair.Engine.HingeJoint>();
            turnJoint.ConnectedBody = arm.Body;
            turnJoint.Axis = Vector3.UnitY;
            connected = knuckle;
        }
        var wb = new SceneObject(name + "Body", physics);
        wb.Transform.SetPositionAndRotation(root.TransformPoint(axle), root.Rotation);
        // The scale is the wheel's diameter and the collider's radius is 0.5, which multiply to
        // the real radius: 0.68 × 0.5 = 0.34 on the motorbike. Change one and the other must
        // follow. The wheel meets the ground as a sphere, so the drawn width has no effect on
        // contact.
        wb.Transform.LocalScale = new Vector3(radius * 2f);
        var body = wb.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Interpolate = true;
        // Having steering is what marks a front wheel here, on both vehicles.
        body.Friction = steering != null ? FrontGrip : RearGrip;
        var sphere = wb.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var joint = wb.AddComponent<Funfair.Engine.HingeJoint>();
        joint.ConnectedBody = connected;
        joint.Axis = Vector3.UnitX;
        joint.UseMotor = useMotor;

        var wheel = visual.AddComponent<WheelsSystem.Wheel>();
        wheel.body = body;
        wheel.turnBody = knuckle;
        wheel.bodyCollider = sphere;
        wheel.joint = joint;
        wheel.turnJoint = turnJoint;
        // This is the arm even for a steered wheel, although the spin hinge itself is then
        // connected to the knuckle.
        wheel.connectedBody = arm.Body;
        wheel.steering = steering;
        wheel.absorber = arm.Visual.Transform;
        wheel.parameters = new WheelsSystem.Wheel.Parameters { name = name, useMotor = useMotor, useBrake = useBrake, mass = mass };
        b.Wheels.Add(wheel);
        // Wheel and parameters are appended together, so the same index in both lists belongs to
        // the same wheel.
        b.Vehicle.wheels.Add(wheel);
        b.Vehicle.wheelsParameters.Add(wheel.parameters);
    }

    /// <summary>
    /// Tyre and rim have ten sides at four triangles each, and the three spokes are boxes of
    /// twelve: 40 + 40 + 36 = 116. It is a constant because the mesh may come from the cache, and
    /// it has to match what `WheelMesh` draws.
    /// </summary>
    const int WheelTriangles = 10 * 4 + 10 * 4 + 12 * 3;

    /// <summary>
    /// Finished wheel meshes by radius and width. A quad needs two entries for its four wheels,
    /// (0.3, 0.24) at the rear and (0.3, 0.22) at the front, and later quads reuse them. As the
    /// meshes are shared, altering one would alter every wheel of that size.
    /// </summary>
    static readonly Dictionary<(float, float), Mesh> Wheels = new();

    static Mesh WheelMesh(float radius, float width)
    {
        // Held for the lookup and the build together, so two threads asking for the same size
        // cannot both build it or change the dictionary at once.
        lock (Wheels)
        {
            if (Wheels.TryGetValue((radius, width), out var m)) return m;
            var k = new MeshKit("Wheel");
            // Tyre and rim as short cylinders about X; three spokes so the spin shows.
            k.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2);
            k.Cylinder(new Vector3(0, -width / 2, 0), radius, width, Tyre, 10);
            // Wider than the tyre by 0.005 on each side, so the rim's face stands in front of the
            // tyre's instead of lying in the same plane.
            k.Cylinder(new Vector3(0, -width / 2 - 0.005f, 0), radius * 0.62f, width + 0.01f, Rim, 10);
            k.Placement = Matrix4x4.Identity;
            // Each box spans the wheel from side to side through the hub, so three of them at 0,
            // 60 and 120 degrees look like six spokes. They stick out 0.01 beyond the rim's face
            // on either side.
            for (int i = 0; i < 3; i++)
                k.Box(Vector3.Zero, new Vector3(width + 0.03f, radius * 1.3f, 0.05f), Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI / 3));
            m = k.BuildOne();
            Wheels[(radius, width)] = m;
            return m;
        }
    }

    // ---- the rider ----

    /// <summary>The rider and its rag-doll twin, the IK targets on the bars and pegs, and the crash sensor.</summary>
    static void Rider(Built b, FigureLook look, Vector3 seat, float lean, (Vector3 left, Vector3 right) grips, (Vector3 left, Vector3 right) pegs, bool quad)
    {
        var root = b.Root;
        var ik = new SceneObject("DriverIK", root);
        Target(ik, "LeftHandPivot", grips.left);
        Target(ik, "RightHandPivot", grips.right);
        Target(ik, "LeftFootPivot", pegs.left);
        Target(ik, "RightFootPivot", pegs.right);
        // Elbow points lie outward, slightly above and behind the hands; knee points lie outward,
        // above and ahead of the feet. On the motorbike the left grip (-0.36, 1.2, 0.36) gives an
        // elbow point of (-0.66, 1.25, 0.01).
        Point(ik, "LeftElbow", grips.left + new Vector3(-0.3f, 0.05f, -0.35f));
        Point(ik, "RightElbow", grips.right + new Vector3(0.3f, 0.05f, -0.35f));
        Point(ik, "LeftKnee", pegs.left + new Vector3(-0.12f, 0.45f, 0.45f));
        Point(ik, "RightKnee", pegs.right + new Vector3(0.12f, 0.45f, 0.45f));

        var riderObj = new SceneObject("Driver", root);
        riderObj.Transform.LocalPosition = seat;
        // The visible rider is built without physics; the twin below is built with the same look
        // and lean but with bodies. Only this figure's triangles go into the total.
        int tris = RiderFigure.Build(riderObj, look, lean, physics: false);
        b.Triangles += tris;
        var animator = riderObj.AddComponent<Animator>();
        animator.Controller = RiderFigure.Controller;
        animator.Rig = new AvatarRig();
        var driver = quad ? riderObj.AddComponent<QuadDriver>() : riderObj.AddComponent<Driver>();
        var pose = riderObj.AddComponent<DriverPoseControl>();
        pose.state = PoseState.FrontBack;
        b.Driver = driver;

        // The crash sensor: rider, bars and a little way ahead of the front wheel.
        var sensorObj = new SceneObject("CrashSensor", riderObj);
        sensorObj.Transform.LocalPosition = new Vector3(0, 0.42f, 0.62f);
        var sensorBox = sensorObj.AddComponent<BoxCollider>();
        // With the seat at (0, 0.98, -0.3) the box is centred at (0, 1.4, 0.32) and reaches from z
        // = -0.83 to 1.47. The motorbike's front tyre ends at 1.08, which leaves about 0.39 of
        // warning ahead of it. The underside, at y = 1.0, stays above the wheels and level ground.
        sensorBox.Size = new Vector3(quad ? 0.9f : 0.6f, 0.8f, 2.3f);
        var sensorBody = sensorObj.AddComponent<Rigidbody>();
        sensorBody.Mass = 1f;
        // Without gravity the body does not sag between steps; `SensorMount` sets its velocity to
        // carry it along.
        sensorBody.UseGravity = false;
        var mount = sensorObj.AddComponent<SensorMount>();
        mount.frame = b.Frame;
        b.Sensor = sensorObj.AddComponent<CrashChecker>();

        // The rag-doll twin, matching the rider transform for transform.
        var dollObj = new SceneObject("DriverRagdoll", root);
        dollObj.Transform.LocalPosition = seat;
        RiderFigure.Build(dollObj, look, lean, physics: true);
        new SceneObject("CrashSensor", dollObj).Transform.LocalPosition = sensorObj.Transform.LocalPosition;
        var doll = dollObj.AddComponent<DriverPhysics>();
        doll.driver = driver;
        doll.driverPhysics = doll;
        // Relies on `RiderFigure.Build` having made a direct child called "Hips"; if it were
        // absent, this line would throw while the vehicle is being built.
        doll.rootBody = dollObj.Transform.Find("Hips")!.SceneObject.GetComponent<Rigidbody>();
        doll.crashChecker = b.Sensor;
        // Rider and twin now refer to each other, so either can reach the other.
        driver.driverPhysics = doll;
        b.Ragdoll = doll;
    }

    static void Target(SceneObject ik, string name, Vector3 position)
    {
        var pivot = new SceneObject(name, ik);
        pivot.Transform.LocalPosition = position;
        new SceneObject("Target", pivot);
    }

    static void Point(SceneObject ik, string name, Vector3 position) => new SceneObject(name, ik).Transform.LocalPosition = position;

    // ---- helpers ----

    /// <summary>A kit that takes points in the vehicle's own frame and builds them into <paramref name="frame"/>'s space.</summary>
    static MeshKit InFrameOf(Transform frame, Transform root, string name)
    {
        var k = new MeshKit(name);
        // Vehicle space to world, then world to the part's space (the vehicle still stands where it was built).
        var toWorld = Matrix4x4.CreateFromQuaternion(root.Rotation) * Matrix4x4.CreateTranslation(root.Position);
        // The inverse always exists, since the matrix holds just a rotation and a translation;
        // scale is left out, so `frame` must be unscaled. The root's own pose cancels out of the
        // product, which gives the same mesh wherever the vehicle is placed. For the motorbike's
        // bars, the vehicle point (0, 1.04, 0.44) becomes the origin of the steering object.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position), out var toPart);
        k.Placement = toWorld * toPart;
        return k;
    }

    static void AddModel(Built b, SceneObject owner, string name, MeshKit kit)
    {
        var o = new SceneObject(name, owner);
        var mesh = kit.BuildOne();
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = Material;
        b.Triangles += mesh.TriangleCount;
    }
}

/// <summary>
/// Keeps a vehicle's crash sensor body in its place on the frame each step, so it touches what the rider would
/// without weighing on the vehicle. A kinematic sensor (after a crash) is left alone.
/// </summary>
public sealed class SensorMount : Behaviour
{
    public Rigidbody? frame;
    Rigidbody? body;
    /// <summary>
    /// The sensor's position and rotation relative to the frame, measured once in `OnStart` and
    /// held from then on. The sensor must therefore still be in its intended place when that runs.
    /// </summary>
    Vector3 offset;
    Quaternion turn = Quaternion.Identity;

    protected override void OnStart()
    {
        body = GetComponent<Rigidbody>();
        if (frame == null) return;
        // Where the sensor sits in the frame's space.
        offset = Vector3.Transform(Transform.Position - frame.Transform.Position, Quaternion.Inverse(frame.Transform.Rotation));
        turn = Quaternion.Inverse(frame.Transform.Rotation) * Transform.Rotation;
    }

    /// <summary>
    /// Moves the body through its velocities rather than by setting its pose, so it passes through
    /// the physics step like any other moving body.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (body == null || frame == null || body.IsKinematic) return;
        float dt = GameTime.FixedStep;
        var rot = frame.Rotation;
        // Where the frame will be at the end of the step.
        var target = frame.Position + Vector3.Transform(offset, rot) + frame.Velocity * dt;
        // Closes the whole gap in one step. With a step of 0.02 and the frame moving at 10, a
        // sensor in its place gets a velocity of 10, and one lagging by 0.01 gets 10.5.
        body.Velocity = (target - body.Position) / dt;
        var want = rot * turn;
        // The turn still needed, in world space, from the present rotation to the wanted one.
        var d = Quaternion.Normalize(want * Quaternion.Conjugate(body.Rotation));
        // A quaternion and its negative are the same rotation, but a negative W would give the
        // long way round: W = -0.98 means about 337 degrees, and 23 after the flip.
        if (d.W < 0) d = -d;
        // Rounding can leave W slightly above 1, for which `Acos` returns NaN; the clamp prevents
        // that from reaching the body's velocity.
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        var axis = new Vector3(d.X, d.Y, d.Z);
        float len = axis.Length();
        // Adds the spin that removes the error within one step to the frame's own spin, so the
        // sensor keeps up in turns. An error of 0.02 radians over a step of 0.02 adds 1 radian per
        // second. When the rotations already agree the axis has almost no length, and dividing by
        // it is avoided.
        body.AngularVelocity = frame.AngularVelocity + (len > 1e-6f ? axis / len * (angle / dt) : Vector3.Zero);
    }
}
