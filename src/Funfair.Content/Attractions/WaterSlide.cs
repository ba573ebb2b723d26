using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

// The water slide: a tower with a lift on its east side, the chute down to the pool in the south, the mat that
// carries the rider, the pool's water zone and the slide exit.
public sealed partial class ParkAttractions
{
    public const float SlideTop = 12f;
    /// <summary>
    /// The canopy over the platform: high enough to stand under, and solid, so the player's camera stays under it
    /// and sees the player rather than the roof.
    /// </summary>
    public const float CanopyBase = SlideTop + 3f, CanopyRadius = 3.8f;
    public static readonly Vector3 TowerCentre = V(-36, 0, 100);
    public static readonly Vector3 CabCentre = V(-32.1f, 0, 100);
    /// <summary>The chute from the platform down to the pool.</summary>
    public static readonly Vector3[] Chute =
    [
        V(-37, SlideTop + 0.1f, 97.4f), V(-39.4f, 9.6f, 94.4f), V(-40, 6.9f, 91f), V(-38.6f, 4.1f, 88f),
        V(-36.6f, 1.6f, 85.3f), V(-36, 0.55f, 83.2f),
    ];
    public const float SlideSeconds = 6f;
    public const float LiftSeconds = 4f;
    /// <summary>The cab's clip back down to the doors (a level sends it down when it went up empty).</summary>
    public const string CabReturnClip = "Lift_Return";

    public LiftController Lift = null!;
    public SceneObject LiftCab = null!, LiftCamera = null!;
    public ClipPlayer CabClips = null!;
    public SceneObject Carrier = null!;
    public Transform CarrierSeat = null!;
    public SlideExit SlideExit = null!;
    public InsideWater Pool = null!;
    public SceneObject PoolSplash = null!;

    void BuildWaterSlide(GameplayHud hud)
    {
        var root = new SceneObject("WaterSlide", Root);
        var tower = TowerCentre;
        Drawn("Tower", root, TowerMesh(), tower);
        // The tower body is solid; its top is the platform the lift opens onto, railed except towards the cab and the chute.
        Solid(root, "TowerBody", tower + V(0, (SlideTop + 0.02f) * 0.5f, 0), V(5, SlideTop + 0.02f, 5));
        Solid(root, "RailNorth", tower + V(0, SlideTop + 0.6f, 2.45f), V(5, 1.2f, 0.1f));
        Solid(root, "RailWest", tower + V(-2.45f, SlideTop + 0.6f, 0.6f), V(0.1f, 1.2f, 3.8f));
        Solid(root, "RailSouth", tower + V(0.9f, SlideTop + 0.6f, -2.45f), V(3.2f, 1.2f, 0.1f));
        Solid(root, "Canopy", tower + V(0, CanopyBase + 0.15f, 0), V(2 * CanopyRadius, 0.3f, 2 * CanopyRadius));
        Drawn("Chute", root, ChuteMesh(), Vector3.Zero);

        // The lift: the shaft frame, the cab that rises ("Lift_Up") with its sliding doors ("Door_Open", "Door_Close").
        var cab = CabCentre;
        Drawn("Shaft", root, ShaftMesh(), cab);
        Solid(root, "ShaftBack", cab + V(0, 7, 1.3f), V(2.6f, 14, 0.1f));
        Solid(root, "ShaftEast", cab + V(1.3f, 7, 0), V(0.1f, 14, 2.6f));
        var lift = new SceneObject("Lift", root);
        lift.Transform.Position = cab;
        var doors = lift.AddComponent<ClipPlayer>();
        doors.PlayAutomatically = false;
        doors.AddClip(DoorClip("Door_Open", 0f, 1.05f));
        doors.AddClip(DoorClip("Door_Close", 1.05f, 0f));
        // The shaft's lamp over the doors: "Lift_Down" turns its arrow to point down while the cab comes back.
        var lamp = RideKit.Part("Arrow", lift, V(0, 2.85f, -1.36f), Shape("LiftArrow", k =>
        {
            k.Box(V(0, 0.08f, 0), V(0.08f, 0.22f, 0.04f), Color.FromHex("#FF3D00"));
            k.Box(V(0, 0.2f, 0), V(0.26f, 0.08f, 0.04f), Color.FromHex("#FF3D00"));
        }));
        lamp.GetComponent<MeshRenderer>()!.SharedMaterial = Material;
        var down = new AnimationClip("Lift_Down");
        down.KeyEuler("Arrow", 0, V(0, 0, 0)).KeyEuler("Arrow", 0.5f, V(0, 0, 180)).KeyEuler("Arrow", LiftSeconds, V(0, 0, 180));
        var liftAnimator = lift.AddComponent<Animator>();
        var liftStates = new AnimatorController("Lift");
        liftStates.AddState("Idle");
        liftStates.AddState("Lift_Down", down);
        liftAnimator.Controller = liftStates;

        // The cab rises on its own clip; the doors stay with the shaft at the bottom.
        LiftCab = RideKit.Part("Cab", root, cab, CabMesh());
        CabClips = LiftCab.AddComponent<ClipPlayer>();
        CabClips.PlayAutomatically = false;
        var up = new AnimationClip("Lift_Up") { KeyInterpolation = CurveInterpolation.Smooth };
        up.KeyPosition("", 0, cab).KeyPosition("", LiftSeconds, cab + V(0, SlideTop, 0));
        CabClips.AddClip(up);
        var ret = new AnimationClip(CabReturnClip) { KeyInterpolation = CurveInterpolation.Smooth };
        ret.KeyPosition("", 0, cab + V(0, SlideTop, 0)).KeyPosition("", LiftSeconds, cab);
        CabClips.AddClip(ret);
        Solid(LiftCab, "Floor", V(0, -0.04f, 0), V(2.4f, 0.12f, 2.4f));
        Solid(LiftCab, "Roof", V(0, 2.7f, 0), V(2.4f, 0.1f, 2.4f));
        Solid(LiftCab, "Back", V(0, 1.35f, 1.15f), V(2.4f, 2.7f, 0.1f));
        Solid(LiftCab, "East", V(1.15f, 1.35f, 0), V(0.1f, 2.7f, 2.4f));
        foreach (var (name, x) in new[] { ("DoorL", -0.55f), ("DoorR", 0.55f) })
        {
            var door = RideKit.Part(name, lift, V(x, 0, -1.3f), LiftDoorMesh());
            door.GetComponent<MeshRenderer>()!.SharedMaterial = Material;
            Solid(door, "Leaf", V(0, 1.3f, 0), V(1.1f, 2.6f, 0.08f));
        }

        // The doorway: stepping out of it into the cab, once armed, closes the doors and sends the cab up.
        var doorway = new SceneObject("Doorway", root);
        doorway.Transform.Position = cab + V(0, 1, -0.75f);
        Trigger(doorway, V(1.9f, 2, 0.7f));
        Lift = doorway.AddComponent<LiftController>();
        Lift.lift = lift;
        Lift.liftUp = LiftCab;
        Lift.newParent = LiftCab.Transform;

        // The lift camera: a waypoint camera following the cab from the south-east, then looking down the chute.
        LiftCamera = new SceneObject("LiftCamera", root) { Tag = Camera.MainCameraTag };
        var liftCam = LiftCamera.AddComponent<Camera>();
        liftCam.FieldOfView = 55f;
        liftCam.Far = 600f;
        var cabView = new SceneObject("CabView", LiftCab);
        cabView.Transform.SetLocalPositionAndRotation(V(0, 1.3f, 0), Maths.FromEuler(0, 180, 0));
        var chuteView = new SceneObject("ChuteView", root);
        chuteView.Transform.SetPositionAndRotation(Chute[2], Maths.FromEuler(0, 160, 0));
        var view = LiftCamera.AddComponent<Slided>();
        view.waypoints = [cabView, chuteView];
        view.decalX = -5f;
        view.decalY = 2.5f;
        view.zoomValue = 9f;
        view.slidepivot = new SceneObject("LiftCameraPivot", root);
        LiftCamera.SetActive(false);
        Lift.liftCamera = LiftCamera;

        // The mat that carries the rider down the chute; the rider's seat is on it and the mat is what the exit meets.
        Carrier = Drawn("SlideMat", root, MatMesh(), Chute[0], 180f);
        Carrier.Tag = "Player";
        Kinematic(Carrier);
        Trigger(Carrier, V(0.9f, 0.5f, 1.2f), V(0, 0.3f, 0));
        Carrier.AddComponent<PlayerSlideController>().slide = AttractionPoses.Seated;
        var ride = Carrier.AddComponent<ClipPlayer>();
        var path = Chute.Select(p => p + V(0, 0.12f, 0)).ToArray();
        ride.AddClip(new AnimationClip("Slide").KeyAlongPath("", SlideSeconds, path));
        var seat = new SceneObject("Seat", Carrier);
        seat.Transform.LocalPosition = V(0, 0.2f - SeatDrop, -0.25f);
        CarrierSeat = seat.Transform;
        Carrier.SetActive(false);
        // The mat waits at the top until its ride; a copy of it shows there.
        Drawn("WaitingMat", root, MatMesh(), Chute[0] + V(0, 0.12f, 0), 200f);

        // The pool, its water zone with the splash, and the exit at the foot of the chute.
        var poolAt = ParkLayout.PlotNamed("SlidePool").Position;
        Drawn("Pool", root, PoolMesh(), poolAt);
        foreach (var (c, s) in new[] { (V(0, 0.3f, 4.1f), V(12.4f, 0.6f, 0.3f)), (V(-6.1f, 0.3f, 0), V(0.3f, 0.6f, 8.4f)), (V(6.1f, 0.3f, 0), V(0.3f, 0.6f, 8.4f)),
                                     (V(-3.8f, 0.3f, -4.1f), V(4.6f, 0.6f, 0.3f)), (V(3.8f, 0.3f, -4.1f), V(4.6f, 0.6f, 0.3f)) })
            Solid(root, "PoolRim", poolAt + c, s);
        var zone = new SceneObject("PoolWater", root);
        zone.Transform.Position = poolAt + V(0, 0.7f, 0);
        Trigger(zone, V(11.8f, 1.4f, 7.8f));
        Pool = zone.AddComponent<InsideWater>();
        PoolSplash = Splash("PoolSplash", root, Chute[^1] + V(0, -0.2f, 0), 1.2f);
        Pool.Particle = PoolSplash;
        Pool.RunButton = PulsingRunButton(hud);
        var exit = new SceneObject("SlideExit", root);
        exit.Transform.Position = Chute[^1] + V(0, 0.3f, 0);
        Trigger(exit, V(2.4f, 1.6f, 2.4f));
        SlideExit = exit.AddComponent<SlideExit>();
    }

    static AnimationClip DoorClip(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        clip.KeyPosition("DoorL", 0, V(-0.55f - from, 0, -1.3f)).KeyPosition("DoorL", 0.8f, V(-0.55f - to, 0, -1.3f));
        clip.KeyPosition("DoorR", 0, V(0.55f + from, 0, -1.3f)).KeyPosition("DoorR", 0.8f, V(0.55f + to, 0, -1.3f));
        return clip;
    }

    static readonly Color SlideBlue = Color.FromHex("#29B6F6");
    static readonly Color SlideDeep = Color.FromHex("#0288D1");
    static readonly Color TowerWhite = Color.FromHex("#ECEFF1");
    static readonly Color TowerTeal = Color.FromHex("#00BCD4");

    static Mesh TowerMesh() => Shape("SlideTower", k =>
    {
        foreach (var (x, z) in new[] { (-2.3f, -2.3f), (2.3f, -2.3f), (-2.3f, 2.3f), (2.3f, 2.3f) })
            k.Block(x, z, V(0.4f, CanopyBase, 0.4f), TowerWhite);
        // Lattice panels and floors.
        k.Box(V(0, SlideTop * 0.5f, 0), V(4.6f, SlideTop, 4.6f), Color.FromHex("#B2EBF2"));
        for (float y = 3; y < SlideTop; y += 3) k.Box(V(0, y, 0), V(5.1f, 0.25f, 5.1f), TowerTeal);
        k.Box(V(0, SlideTop - 0.05f, 0), V(5.2f, 0.14f, 5.2f), TowerTeal);
        // Railings on the platform, open to the cab (east) and the chute (south-west).
        k.Box(V(0, SlideTop + 1.1f, 2.45f), V(5f, 0.1f, 0.1f), Color.FromHex("#FFEB3B"));
        k.Box(V(-2.45f, SlideTop + 1.1f, 0.6f), V(0.1f, 0.1f, 3.8f), Color.FromHex("#FFEB3B"));
        k.Box(V(0.9f, SlideTop + 1.1f, -2.45f), V(3.2f, 0.1f, 0.1f), Color.FromHex("#FFEB3B"));
        // A canopy, with the sign standing on its north side.
        k.Cylinder(V(0, CanopyBase, 0), CanopyRadius, 0.3f, Color.FromHex("#F4511E"), 6);
        k.Cone(V(0, CanopyBase + 0.3f, 0), CanopyRadius, 1.6f, Color.FromHex("#FF7043"), 6);
        k.Box(V(0, CanopyBase + 2f, 2.4f), V(3.4f, 0.8f, 0.1f), Color.White);
        BlockFont.Write(k, "SPLASH", V(0, CanopyBase + 2f, 2.46f), Vector3.UnitZ, 0.07f, SlideDeep);
    });

    static Mesh ChuteMesh() => Shape("SlideChute", k =>
    {
        for (int i = 0; i + 1 < Chute.Length; i++)
        {
            var a = Chute[i];
            var b = Chute[i + 1];
            var colour = i % 2 == 0 ? SlideBlue : SlideDeep;
            k.Beam(a, b, 1.3f, 0.12f, colour);
            var d = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
            var side = new Vector3(d.Z, 0, -d.X) * 0.68f;
            k.Beam(a + side + V(0, 0.22f, 0), b + side + V(0, 0.22f, 0), 0.1f, 0.42f, colour);
            k.Beam(a - side + V(0, 0.22f, 0), b - side + V(0, 0.22f, 0), 0.1f, 0.42f, colour);
            if (i > 0) k.Cylinder(new Vector3(a.X, 0, a.Z), 0.14f, a.Y - 0.05f, TowerWhite, 6);
        }
    });

    static Mesh ShaftMesh() => Shape("LiftShaft", k =>
    {
        foreach (var (x, z) in new[] { (-1.25f, -1.25f), (1.25f, -1.25f), (-1.25f, 1.25f), (1.25f, 1.25f) })
            k.Block(x, z, V(0.18f, SlideTop + 3f, 0.18f), Color.FromHex("#90A4AE"));
        k.Box(V(0, 7, 1.3f), V(2.6f, 14, 0.06f), Color.FromHex("#B0BEC5"));
        k.Box(V(1.3f, 7, 0), V(0.06f, 14, 2.6f), Color.FromHex("#CFD8DC"));
        k.Box(V(0, SlideTop + 3f, 0), V(2.8f, 0.3f, 2.8f), TowerTeal);
        k.Box(V(0, 3.1f, -1.32f), V(1.6f, 0.4f, 0.05f), Color.FromHex("#FFEB3B"));
        BlockFont.Write(k, "LIFT", V(0, 3.1f, -1.36f), -Vector3.UnitZ, 0.05f, Color.FromHex("#263238"));
    });

    static Mesh CabMesh() => Shape("LiftCab", k =>
    {
        k.Box(V(0, 0.02f, 0), V(2.4f, 0.04f, 2.4f), Color.FromHex("#78909C"));
        k.Box(V(0, 2.7f, 0), V(2.4f, 0.1f, 2.4f), Color.FromHex("#ECEFF1"));
        k.Box(V(0, 1.35f, 1.15f), V(2.4f, 2.7f, 0.06f), Color.FromHex("#FFF59D"));
        k.Box(V(1.15f, 1.35f, 0), V(0.06f, 2.7f, 2.4f), Color.FromHex("#FFF176"));
        k.Box(V(0, 2.45f, -1.2f), V(2.4f, 0.5f, 0.08f), Color.FromHex("#FFB300"));
    });

    static Mesh LiftDoorMesh() => Shape("LiftDoor", k =>
    {
        k.Box(V(0, 1.1f, 0), V(1.1f, 2.2f, 0.06f), Color.FromHex("#B0BEC5"));
        k.Box(V(0, 1.4f, -0.04f), V(0.6f, 0.8f, 0.02f), Color.FromHex("#81D4FA"));
    });

    static Mesh MatMesh() => Shape("SlideMat", k =>
    {
        k.Box(V(0, 0.08f, 0), V(0.9f, 0.14f, 1.3f), Color.FromHex("#FF5252"));
        k.Box(V(0, 0.2f, 0.55f), V(0.9f, 0.18f, 0.2f), Color.FromHex("#FFEB3B"));
    });

    static Mesh PoolMesh() => Shape("SlidePool", k =>
    {
        // A tiled rim with a gap of steps on the south side, and blue water knee-deep.
        var rim = Color.FromHex("#E0F7FA");
        k.Box(V(0, 0.3f, 4.1f), V(12.4f, 0.6f, 0.3f), rim);
        k.Box(V(-6.1f, 0.3f, 0), V(0.3f, 0.6f, 8.4f), rim);
        k.Box(V(6.1f, 0.3f, 0), V(0.3f, 0.6f, 8.4f), rim);
        k.Box(V(-3.8f, 0.3f, -4.1f), V(4.6f, 0.6f, 0.3f), rim);
        k.Box(V(3.8f, 0.3f, -4.1f), V(4.6f, 0.6f, 0.3f), rim);
        k.Box(V(0, 0.12f, -4.4f), V(3f, 0.24f, 0.6f), rim);
        k.Box(V(0, 0.36f, 0), V(11.9f, 0.04f, 7.9f), Color.FromHex("#4FC3F7"));
        k.Box(V(0, 0.38f, 0), V(3f, 0.02f, 3f), Color.FromHex("#81D4FA"));
    });
}
