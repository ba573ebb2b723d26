using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Cars that drive round a loop of road points, kinematically: each keeps <see cref="Gap"/> to the car ahead and
/// slows down, then stops, for anything solid a ray ahead of it meets (the player, the player's car). Spawns
/// <see cref="CarCount"/> copies of <see cref="CarTemplate"/> (or plain cars of its own) evenly along the loop as
/// children of its object. Disabling it parks the cars where they stand; enabling it again drives them on.
/// </summary>
public sealed class RoadTraffic : Behaviour
{
    /// <summary>The road's centre line in world space, a closed loop (the last point joins the first).</summary>
    public Vector3[] Points = [];
    /// <summary>Copied for each car; null builds a plain car. Its colliders ride on a kinematic body.</summary>
    public SceneObject? CarTemplate;
    public int CarCount = 4;
    /// <summary>Cruising speed, metres per second.</summary>
    public float Speed = 6f;
    public float Acceleration = 3f;
    public float Braking = 8f;
    /// <summary>Distance along the road kept between a car and the one ahead (centre to centre).</summary>
    public float Gap = 9f;
    /// <summary>How far ahead a car looks for obstacles.</summary>
    public float LookAhead = 12f;
    /// <summary>Space left between a car's front and an obstacle it stops for.</summary>
    public float StopDistance = 2f;
    /// <summary>Length of a car (bumper to bumper) and distance between its axles.</summary>
    public float CarLength = 4f;
    public float WheelBase = 2.5f;
    /// <summary>Sideways offset from the centre line, to the right of the direction of travel.</summary>
    public float LaneOffset;
    /// <summary>Height above the road of the ray that looks for obstacles.</summary>
    public float RayHeight = 0.7f;
    public int ObstacleLayers = Physics.AllLayers;

    struct Car
    {
        public Transform Transform;
        public float Distance, Speed, Clear;
        public bool Blocked;
        public Transform?[]? Wheels;
        public float Spin;
    }

    Car[] cars = [];
    float[] cumulative = [];
    float length;
    Func<Collider, bool> notTraffic = null!;

    static readonly Color[] Paints =
    [
        new(0.85f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.7f, 0.35f), new(0.95f, 0.95f, 0.95f), new(0.6f, 0.3f, 0.75f),
    ];

    float MinimumGap => MathF.Max(Gap, CarLength + 0.5f);
    float EaseDistance => MathF.Max(CarLength, Gap * 0.5f);

    /// <summary>Cars on the road.</summary>
    public int Count => cars.Length;
    /// <summary>Length of the loop, metres.</summary>
    public float Length => length;
    public Transform GetCar(int i) => cars[i].Transform;
    /// <summary>How far along the loop car <paramref name="i"/> is, 0 to <see cref="Length"/>.</summary>
    public float DistanceOf(int i) => Maths.Repeat(cars[i].Distance, length);
    /// <summary>Total distance car <paramref name="i"/> has driven since it was placed (its start included).</summary>
    public float TravelledBy(int i) => cars[i].Distance;
    public float SpeedOf(int i) => cars[i].Speed;
    /// <summary>Whether car <paramref name="i"/> sees an obstacle ahead.</summary>
    public bool IsBlocked(int i) => cars[i].Blocked;

    protected override void OnCreate()
    {
        notTraffic = c => !c.Transform.IsChildOf(Transform);
        if (Points == null || Points.Length < 2)
        {
            Log.Warning($"RoadTraffic on '{SceneObject.Path}' has fewer than two road points: no cars");
            return;
        }
        cumulative = new float[Points.Length + 1];
        for (int i = 0; i < Points.Length; i++)
            cumulative[i + 1] = cumulative[i] + Vector3.Distance(Points[i], Points[(i + 1) % Points.Length]);
        length = cumulative[^1];
        if (!(length > 0f)) { Log.Warning($"RoadTraffic on '{SceneObject.Path}': the road has no length"); return; }

        int n = Math.Max(0, CarCount);
        // Room for each car to cruise: its gap and the stretch in which it eases off behind the car ahead.
        int room = (int)MathF.Floor(length / (MinimumGap + EaseDistance));
        if (n > room)
        {
            Log.Warning($"RoadTraffic on '{SceneObject.Path}': room for {room} cars on a road of {length:0} m, not {n}");
            n = room;
        }
        cars = new Car[n];
        var parts = CarTemplate == null ? new CarParts() : null;
        for (int i = 0; i < n; i++)
        {
            float s = i * length / n;
            Pose(s, out var pos, out var rot);
            SceneObject car;
            Transform?[]? wheels = null;
            if (CarTemplate != null) car = SceneObject.Instantiate(CarTemplate, pos, rot, SceneObject);
            else
            {
                car = parts!.Build(SceneObject, i, out wheels);
                car.Transform.SetPositionAndRotation(pos, rot);
            }
            car.Name = $"{car.Name} {i + 1}";
            var body = car.GetComponent<Rigidbody>() ?? car.AddComponent<Rigidbody>();
            body.IsKinematic = true;   // moved by the road, pushes what it meets
            cars[i] = new Car { Transform = car.Transform, Distance = s, Clear = float.PositiveInfinity, Wheels = wheels };
        }
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.FrameTime;
        int n = cars.Length;
        if (dt <= 0f || n == 0) return;
        float gap = MinimumGap, ease = EaseDistance;
        float creep = MathF.Min(Speed, 1f);   // the last metres are crept, not approached for ever
        for (int i = 0; i < n; i++)
        {
            ref var car = ref cars[i];
            if (car.Transform.IsDestroyed) continue;
            float target = Speed;

            // The car ahead: ease off as the gap closes, stand at the gap.
            float ahead = n > 1 ? Maths.Repeat(cars[(i + 1) % n].Distance - car.Distance, length) : float.PositiveInfinity;
            if (n > 1) target = MathF.Min(target, ahead <= gap ? 0f : MathF.Max(creep, Speed * Maths.Clamp01((ahead - gap) / ease)));

            // Anything solid on the road ahead.
            var t = car.Transform;
            var forward = t.Forward;
            // From inside the car's own nose (its colliders are not seen), so someone touching the bumper is still seen.
            const float inset = 0.5f;
            var origin = t.Position + t.Up * RayHeight + forward * (CarLength * 0.5f - inset);
            car.Blocked = false;
            car.Clear = float.PositiveInfinity;
            if (Physics.Raycast(origin, forward, out var hit, LookAhead + inset, notTraffic, ObstacleLayers) && MathF.Abs(hit.Normal.Y) < 0.7f)
            {
                car.Blocked = true;
                car.Clear = MathF.Max(0f, hit.Distance - inset);
                float room = car.Clear - StopDistance;
                target = MathF.Min(target, room <= 0f ? 0f : MathF.Max(creep, Speed * Maths.Clamp01(room / MathF.Max(0.5f, LookAhead - StopDistance))));
            }

            if (target <= 0f) car.Speed = 0f;
            else if (target < car.Speed) car.Speed = MathF.Max(target, car.Speed - Braking * dt);
            else car.Speed = MathF.Min(target, car.Speed + Acceleration * dt);

            // Never past the gap to the car ahead, nor up to an obstacle.
            float step = car.Speed * dt;
            float limit = MathF.Max(0f, ahead - gap);
            if (car.Blocked) limit = MathF.Min(limit, MathF.Max(0f, car.Clear - StopDistance));
            if (step >= limit) { step = limit; car.Speed = 0f; }
            car.Distance += step;

            Pose(car.Distance, out var pos, out var rot);
            t.SetPositionAndRotation(pos, rot);

            if (car.Wheels != null)
            {
                car.Spin = Maths.Repeat(car.Spin + step / CarParts.WheelRadius * Maths.Rad2Deg, 360f);
                var spin = Maths.FromEuler(car.Spin, 0f, 90f);
                foreach (var w in car.Wheels) w?.SetLocalPositionAndRotation(w.LocalPosition, spin);
            }
        }
    }

    protected override void OnDisable()
    {
        // Parked where they stand: no speed to carry when driving on.
        for (int i = 0; i < cars.Length; i++) { cars[i].Speed = 0f; cars[i].Blocked = false; }
    }

    /// <summary>The pose of a car whose middle is <paramref name="s"/> along the road: both axles on the line.</summary>
    void Pose(float s, out Vector3 position, out Quaternion rotation)
    {
        var front = PointAt(s + WheelBase * 0.5f);
        var rear = PointAt(s - WheelBase * 0.5f);
        var forward = front - rear;
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        position = (front + rear) * 0.5f;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (LaneOffset != 0f && flat.LengthSquared() > 1e-8f)
        {
            flat = Vector3.Normalize(flat);
            position += new Vector3(flat.Z, 0f, -flat.X) * LaneOffset;   // to the right, seen from above
        }
        rotation = Maths.LookRotation(forward, Vector3.UnitY);
    }

    Vector3 PointAt(float s)
    {
        s = Maths.Repeat(s, length);
        // The segment holding s: the last cumulative length not past it.
        int lo = 0, hi = Points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= s) lo = mid; else hi = mid - 1;
        }
        float segment = cumulative[lo + 1] - cumulative[lo];
        float f = segment > 0f ? (s - cumulative[lo]) / segment : 0f;
        return Vector3.Lerp(Points[lo], Points[(lo + 1) % Points.Length], f);
    }

    /// <summary>Meshes and materials of the plain cars, made once per road.</summary>
    sealed class CarParts
    {
        public const float WheelRadius = 0.34f;
        readonly Mesh body = MeshBuilder.Box(1.8f, 0.7f, 4f);
        readonly Mesh cabin = MeshBuilder.Box(1.6f, 0.6f, 2f);
        readonly Mesh wheel = MeshBuilder.Cylinder(WheelRadius, 0.26f, 12);
        readonly Material glass = new(new Color(0.55f, 0.7f, 0.85f), "car glass");
        readonly Material tyre = new(new Color(0.12f, 0.12f, 0.12f), "tyre");
        readonly Material?[] paints = new Material?[Paints.Length];

        public SceneObject Build(SceneObject parent, int index, out Transform?[] wheels)
        {
            var car = new SceneObject("Traffic Car", parent);
            var paint = paints[index % Paints.Length] ??= new Material(Paints[index % Paints.Length], "car paint " + index % Paints.Length);
            Part(car, "Body", body, paint, new Vector3(0, 0.65f, 0));
            Part(car, "Cabin", cabin, glass, new Vector3(0, 1.3f, -0.2f));
            wheels = new Transform?[4];
            for (int i = 0; i < 4; i++)
            {
                var w = Part(car, "Wheel " + (i + 1), wheel, tyre, new Vector3(i % 2 == 0 ? -0.8f : 0.8f, WheelRadius, i < 2 ? 1.25f : -1.25f));
                w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                wheels[i] = w.Transform;
            }
            var box = car.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.4f, 4f);
            box.Center = new Vector3(0, 0.9f, 0);
            return car;
        }

        static SceneObject Part(SceneObject car, string name, Mesh mesh, Material material, Vector3 at)
        {
            var o = new SceneObject(name, car);
            o.Transform.LocalPosition = at;
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            return o;
        }
    }
}
