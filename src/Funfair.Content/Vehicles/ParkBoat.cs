using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The boat on the lake and everything that drives it: its buttons, keys, camera, riders and spray.</summary>
public sealed class BoatRig
{
    public SceneObject Boat = null!;
    public boat Drive = null!;
    public Rigidbody Body = null!;
    public BoatHelm Helm = null!;
    public SceneObject Camera = null!;
    public SceneObject Panel = null!;
    public UpDownRightLeft[] Buttons = [];
    public Button ResetButton = null!;
    public BoatPositionAdjustment Reset = null!;
    /// <summary>Where the boat waits and is put back: the pier's end of the water.</summary>
    public Transform Mooring = null!;
    /// <summary>Where the player stands on the pier after stepping out.</summary>
    public Transform Landing = null!;
}

public static class ParkBoat
{
    /// <summary>The boat's place at the pier: on the water just off the south shore, bow to the lake.</summary>
    public static readonly Place MooringPlace = new(2, 69.5f, 180);
    public static readonly Place LandingPlace = new(2, 62.5f, 0);
    public const float WaterLevel = 0.07f;

    public static BoatRig Build(SceneObject parent, Canvas hud)
    {
        var r = new BoatRig();
        var marks = new SceneObject("BoatMarks", parent);
        r.Mooring = Mark("Mooring", MooringPlace, marks);
        r.Landing = Mark("Landing", LandingPlace, marks);

        // The boat: one trigger volume tagged "Boat" (so a buoy counts it once), floating, never blocked by the
        // lake's walking barrier; the float keeps it on the water and inside the shore.
        var boat = r.Boat = new SceneObject("boat", parent) { Tag = "Boat" };
        boat.Transform.SetPositionAndRotation(MooringPlace.Position + new Vector3(0, WaterLevel, 0), MooringPlace.Rotation);
        var hullBox = boat.AddComponent<BoxCollider>();
        hullBox.Center = new Vector3(0, 0.3f, 0);
        hullBox.Size = new Vector3(1.7f, 0.8f, 3.8f);
        hullBox.IsTrigger = true;
        var body = r.Body = boat.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.UseGravity = false;
        body.Drag = 0.6f;
        body.AngularDrag = 2.5f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.Interpolate = true;
        var drive = r.Drive = boat.AddComponent<boat>();
        // About 4 m/s² ahead and 3 rad/s² of turn for this hull (the defaults suit a far lighter boat).
        drive.accellerateSpeed = 20000f;
        drive.turnSpeed = 6000f;
        var water = boat.AddComponent<WaterFloat>();
        water.Level = WaterLevel;
        water.Center = new Vector2(0, 82);
        water.Radii = new Vector2(24f - 2.6f, 16f - 2.6f);

        var hull = new SceneObject("Hull", boat);
        hull.AddComponent<MeshFilter>().Mesh = VehicleArt.BoatHull;
        hull.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
        var tilt = boat.AddComponent<Animator>();
        tilt.Controller = VehicleArt.BoatTiltController;

        // The riders, facing the bow: the boy and the girl; boarding shows the chosen one.
        var riders = new SceneObject("BoatPlayer", hull);
        riders.Transform.LocalPosition = new Vector3(0, -0.35f, 0.55f);
        riders.Transform.LocalRotation = Maths.FromEuler(0, 180, 0);
        foreach (var (n, look) in new[] { ("Boy", FigureLook.Boy), ("Girl", FigureLook.Girl) })
        {
            var rider = Figures.Create(n, look, riders);
            rider.AddComponent<Animator>().Controller = VehicleArt.RiderController;
            rider.SetActive(false);
        }

        var wake = Spray("Wake", boat, new Vector3(0, 0.25f, 1.9f), 45f);
        var splash = Spray("BowSplash", boat, new Vector3(0, 0.2f, -1.8f), -35f);

        // The boat camera: follows the bow's heading.
        var heading = new SceneObject("Heading", boat);
        heading.Transform.LocalRotation = Maths.FromEuler(0, 180, 0);
        r.Camera = VehicleCamera("boatCamera", heading.Transform, 9f, 4f);

        // The four held buttons and the reset, bottom left and right of the screen.
        var panel = r.Panel = UIRect.Create("BoatControls", hud.SceneObject).SceneObject;
        panel.GetComponent<UIRect>()!.Stretch();
        UpDownRightLeft Held(string tag, string caption, UIAnchor anchor, float x, float y)
        {
            var b = HudKit.Round(panel, tag + "Button", caption, anchor, x, y, 104, HudKit.Sky, 26);
            var h = b.SceneObject.AddComponent<UpDownRightLeft>();
            h.tagBtn = tag;
            h.boatComp = drive;
            h.anim = tilt;
            h.boatPlayer = riders;
            h.parTicle = wake;
            h.splashParticle = splash;
            return h;
        }
        var up = Held("Up", "GO", UIAnchor.BottomRight, -60, -170);
        var back = Held("Back", "BACK", UIAnchor.BottomRight, -60, -50);
        var right = Held("Right", ">", UIAnchor.BottomLeft, 170, -60);
        var left = Held("Left", "<", UIAnchor.BottomLeft, 50, -60);
        r.Buttons = [up, back, right, left];
        r.ResetButton = HudKit.Pill(panel, "ResetButton", "TO PIER", UIAnchor.TopLeft, 20, 96, 170, 56, HudKit.Coral, fontSize: 22);
        r.Reset = boat.AddComponent<BoatPositionAdjustment>();
        r.Reset.boatPos = r.Mooring;
        r.Reset.scrpt = up;
        r.ResetButton.OnClick.Bind(r.Reset.SetPosition, "BoatPositionAdjustment.SetPosition");
        panel.SetActive(false);

        var helm = r.Helm = boat.AddComponent<BoatHelm>();
        helm.Drive = drive;
        helm.Panel = panel;
        helm.Camera = r.Camera;
        helm.Riders = riders;
        helm.Up = up;
        helm.Back = back;
        helm.Right = right;
        helm.Left = left;
        drive.Enabled = false;
        body.IsKinematic = true;
        return r;
    }

    static Transform Mark(string name, Place place, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        return o.Transform;
    }

    static SceneObject Spray(string name, SceneObject boat, Vector3 at, float lean)
    {
        var o = new SceneObject(name, boat);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Maths.FromEuler(lean, 0, 0);
        var p = o.AddComponent<ParticleEffect>();
        p.Rate = 40f;
        p.Lifetime = 0.7f;
        p.StartSpeed = 2.6f;
        p.SpreadAngle = 30f;
        p.StartSize = 0.28f;
        p.EndSize = 0.06f;
        p.StartColor = new Color(0.92f, 0.97f, 1f, 0.95f);
        p.EndColor = new Color(0.8f, 0.93f, 1f, 0f);
        p.Gravity = new Vector3(0, -7f, 0);
        p.MaxParticles = 48;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A vehicle camera on the follow-or-orbit control, off until someone drives. It orbits at
    /// <paramref name="distance"/> (two past <paramref name="behind"/> unless given), out to <paramref name="maxDistance"/>.
    /// </summary>
    public static SceneObject VehicleCamera(string name, Transform target, float behind, float above, Key toggle = Key.C,
        float? distance = null, float maxDistance = 24f)
    {
        var camObj = new SceneObject(name) { Tag = Engine.Camera.MainCameraTag };
        VehicleArt.ParkLens(camObj);
        var control = camObj.AddComponent<CameraControl>();
        control.target = target;
        control.zDistance = behind;
        control.yDistance = above;
        control.distance = distance ?? behind + 2f;
        control.maxDistance = maxDistance;
        control.y = 18f;
        control.rotationDamping = 3f;
        control.yDamping = 2f;
        // After the control, so it moves the camera the control has just placed.
        camObj.AddComponent<VehicleCameraClearance>().Control = control;
        var keys = camObj.AddComponent<VehicleCameraKeys>();
        keys.Control = control;
        keys.ToggleKey = toggle;
        camObj.SetActive(false);
        return camObj;
    }
}

/// <summary>
/// Keeps the boat on the water: it floats at <see cref="Level"/> and the shore turns it back, since its one
/// volume is a trigger that nothing blocks.
/// </summary>
public sealed class WaterFloat : Behaviour
{
    public float Level = 0.07f;
    public Vector2 Center;
    /// <summary>The ellipse (half-widths along X and Z) the boat's centre stays inside.</summary>
    public Vector2 Radii = new(20, 12);
    /// <summary>Seconds to settle back onto the surface.</summary>
    public float Settle = 0.25f;

    Rigidbody? body;

    protected override void OnStart() => body = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsKinematic) return;
        var p = body.Position;
        var v = body.Velocity;
        v.Y = (Level - p.Y) / MathF.Max(0.02f, Settle);
        var d = (new Vector2(p.X, p.Z) - Center) / Radii;
        if (d.LengthSquared() > 1f)
        {
            // The outward normal of the ellipse: no speed out through the shore, and a nudge back in.
            var n = Vector2.Normalize(d / Radii);
            var flat = new Vector2(v.X, v.Z);
            float outward = Vector2.Dot(flat, n);
            float push = MathF.Max(0f, outward) + (d.Length() - 1f) * 8f;
            flat -= n * push;
            v.X = flat.X;
            v.Z = flat.Y;
        }
        body.Velocity = v;
    }
}

/// <summary>
/// The boat's helm: once boarded, its buttons show while the boat is driven (the desktop's "1" and "2" switch
/// that), the chosen rider sits in it, the boat camera replaces the player's, and the arrow keys, W A S D and
/// the pad's left stick (or its triggers, ahead and back) hold the same four buttons.
/// </summary>
public sealed class BoatHelm : Behaviour
{
    public boat? Drive;
    public SceneObject? Panel;
    public SceneObject? Camera;
    public SceneObject? Riders;
    public UpDownRightLeft? Up, Back, Right, Left;
    public bool Boarded;

    readonly bool[] keyHeld = new bool[4];

    /// <summary>The player tumbles into the boat: the boat is driven, the player and their camera give way.</summary>
    public void Board()
    {
        var gm = GameManager.instance!;
        Boarded = true;
        GetComponent<Rigidbody>()!.IsKinematic = false;
        Drive!.Enabled = true;
        gm.player!.SetActive(false);
        gm.PlayerCamera!.SetActive(false);
        Camera!.SetActive(true);
        Camera.GetComponent<VehicleCameraKeys>()?.Snap();
        int chosen = ProgressManager.CharacterPref;
        for (int i = 0; i < Riders!.Transform.ChildCount; i++) Riders.Transform.GetChild(i).SceneObject.SetActive(i == chosen);
        Apply(true);
    }

    protected override void OnUpdate()
    {
        if (!Boarded) return;
        bool helm = Drive != null && Drive.Enabled;
        if (Panel!.ActiveSelf != helm) Apply(helm);
        if (!helm) return;
        // The arrow keys steer the boat: the on-screen focus leaves them (and Space) alone.
        UISystem.GameplayUsesKeys();
        // The pad: the left stick pushed past half way, or the right trigger for ahead.
        var stick = GameInput.PadLeftStick;
        Feed(0, Up, GameInput.GetKey(Key.W) || GameInput.GetKey(Key.UpArrow) || stick.Y > 0.5f || GameInput.PadRightTrigger > 0.3f);
        Feed(1, Back, GameInput.GetKey(Key.S) || GameInput.GetKey(Key.DownArrow) || stick.Y < -0.5f || GameInput.PadLeftTrigger > 0.3f);
        Feed(2, Right, GameInput.GetKey(Key.D) || GameInput.GetKey(Key.RightArrow) || stick.X > 0.5f);
        Feed(3, Left, GameInput.GetKey(Key.A) || GameInput.GetKey(Key.LeftArrow) || stick.X < -0.5f);
    }

    /// <summary>A key held is a finger on the button: pressed when it goes down, let go when it comes up.</summary>
    void Feed(int slot, UpDownRightLeft? button, bool down)
    {
        if (button == null || down == keyHeld[slot]) return;
        keyHeld[slot] = down;
        if (down) button.Press();
        else button.Release();
    }

    void Apply(bool helm)
    {
        var gm = GameManager.instance!;
        Panel!.SetActive(helm);
        // On foot (after "2") the player's own camera is back; aboard, the boat camera is the one.
        gm.PlayerCamera!.SetActive(!helm);
        if (helm) gm.ControlsOff();
        else gm.ControlsOn();
        if (helm) return;
        for (int i = 0; i < keyHeld.Length; i++)
        {
            if (!keyHeld[i]) continue;
            keyHeld[i] = false;
            (i switch { 0 => Up, 1 => Back, 2 => Right, _ => Left })?.Release();
        }
    }
}
