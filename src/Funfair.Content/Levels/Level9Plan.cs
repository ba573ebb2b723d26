using System.Numerics;
using Funfair.Engine;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Content;

/// <summary>
/// Level 9, "Motocross": at the start gate the player sits on the motorbike (or picks the quad from the
/// drop-down), rides the lap of checkpoints round the track with the wheeled-vehicle buttons or the keyboard
/// within the countdown, is thrown off and put back after a crash, and the finish line completes the level.
/// </summary>
public static class Level9Plan
{
    public const int Index = 8;

    public sealed class Built
    {
        public Activity Root = null!;
        public WheeledVehicles.Built Bike = null!, Quad = null!;
        public MotocrossTrack.Built Track = null!;
        public CheckpointController Course = null!;
        public Checkpoint[] Checkpoints = [];
        public CrossPlatformControl Selector = null!;
        public Dropdown VehicleList = null!;
        public CameraControl Camera = null!;
        public SceneObject Hud = null!, DesktopPanel = null!, TouchPanel = null!;
        /// <summary>The seven buttons of the panel shown on this platform, by command.</summary>
        public readonly Dictionary<VehiclesInputType, Button> Buttons = new();
        public Countdown.Built Clock = null!;
    }

    public static Built Build(LevelPlan plan, SceneObject activities, GameManager gm, GameplayHud hud)
    {
        var b = new Built();
        // The track belongs to the park; the vehicles are scene roots (their riders and sensors find them there)
        // and come out with this level.
        b.Track = MotocrossTrack.Build();
        var look = ProgressManager.CharacterPref == 1 ? FigureLook.Girl : FigureLook.Boy;
        b.Bike = WheeledVehicles.Motorbike(MotocrossTrack.BikeStart, look);
        b.Quad = WheeledVehicles.Quad(MotocrossTrack.QuadStart, look);
        b.Bike.Root.SetActive(false);
        b.Quad.Root.SetActive(false);

        var level = MissionKit.Level(plan, activities, out b.Root);

        // The vehicle camera, following the bike from behind.
        var camObj = new SceneObject("VehicleCamera", level) { Tag = Engine.Camera.MainCameraTag };
        camObj.Transform.Position = MotocrossTrack.BikeStart.Position + new Vector3(-6, 3, 0);
        camObj.Transform.LookAt(MotocrossTrack.BikeStart.Position + new Vector3(0, 1, 0));
        VehicleArt.ParkLens(camObj);
        b.Camera = camObj.AddComponent<CameraControl>();
        b.Camera.target = b.Bike.Root.Transform.Find("CameraTarget");
        b.Camera.zDistance = 6f;
        b.Camera.yDistance = 2.2f;
        // The camera target already stands over the seat.
        var clearance = camObj.AddComponent<VehicleCameraClearance>();
        clearance.Control = b.Camera;
        clearance.FocusHeight = 0.4f;
        camObj.SetActive(false);

        // The course: four gates, only the next one showing, an arrow over the road pointing at it.
        var course = new SceneObject("Course", level);
        course.SetActive(false);
        var arrow = Avatars.Arrow("CourseArrow", 0f, camObj);
        arrow.Transform.LocalPosition = new Vector3(0, 1.6f, 5f);
        arrow.Transform.LocalScale = new Vector3(0.6f);
        if (arrow.GetComponent<TargetFollow>() is TargetFollow follow) follow.Enabled = false;
        // Pointed by the course with the world's up: the model lies level as built.
        if (arrow.Transform.Find("Model") is Transform model) model.LocalRotation = Quaternion.Identity;
        var pointer = arrow.AddComponent<LookAtTargetController>();
        b.Course = course.AddComponent<CheckpointController>();
        b.Course.Arrow = pointer;
        var gates = new (string name, Vector3 at, Vector3 size)[]
        {
            ("EastTurn", new Vector3(MotocrossTrack.EastX + MotocrossTrack.TurnRadius - 1, 2.5f, MotocrossTrack.CentreZ), new Vector3(12f, 5f, 2f)),
            ("OverTheJump", new Vector3(70f, 2.5f, MotocrossTrack.NorthZ), new Vector3(2f, 5f, 10f)),
            ("WestTurn", new Vector3(MotocrossTrack.WestX - MotocrossTrack.TurnRadius + 1, 2.5f, MotocrossTrack.CentreZ), new Vector3(12f, 5f, 2f)),
            ("Finish", new Vector3(86f, 2.5f, MotocrossTrack.SouthZ), new Vector3(2f, 5f, 10f)),
        };
        var checkpoints = new List<Checkpoint>();
        var markers = new List<SceneObject>();
        foreach (var (name, at, size) in gates)
        {
            var o = new SceneObject(name, course);
            o.Transform.Position = at;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = size;
            var cp = o.AddComponent<Checkpoint>();
            checkpoints.Add(cp);
            var gate = new SceneObject("Gate", o);
            gate.AddComponent<MeshFilter>().Mesh = GateMesh(size, name == "Finish");
            gate.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
            // A marker per gate, switched off when its gate is passed; all four off ends the course.
            var marker = new SceneObject("Passed", o);
            markers.Add(marker);
            cp.CheckpointActivated += () => marker.SetActive(false);
        }
        b.Checkpoints = checkpoints.ToArray();
        b.Course.CheckpointsList = b.Checkpoints;
        b.Course.CheckpointSceneObjects = markers.ToArray();

        // The ride's screen: the vehicle drop-down, the desktop panel (keys and the buttons for the mouse) and
        // the touch panel (the buttons).
        BuildHud(b, hud);

        // Root: off foot and onto the bike.
        var init = b.Root.OnInit;
        var bike = b.Bike.Root;
        var quad = b.Quad.Root;
        var hudObj = b.Hud;
        init.Bind(gm.ControlsOff, "GameManager.ControlsOff");
        init.Bind(() => gm.player?.SetActive(false), "Player.SetActive(false)");
        init.Bind(() => gm.freeLookCam?.SetActive(false), "FreeLookCam.SetActive(false)");
        init.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        init.Bind(() => bike.SetActive(true), $"{bike.Name}.SetActive(true)");
        init.Bind(() => quad.SetActive(true), $"{quad.Name}.SetActive(true)");
        init.Bind(() => camObj.SetActive(true), "VehicleCamera.SetActive(true)");
        init.Bind(() => hudObj.SetActive(true), "WheelsHud.SetActive(true)");
        init.Bind(() => course.SetActive(true), "Course.SetActive(true)");
        init.Bind(() => gm.LevelTaskShow(plan.Task), $"GameManager.LevelTaskShow({plan.Task})");
        b.Clock = Countdown.Build(b.Root, gm, hud.Canvas.SceneObject);
        return b;
    }

    static void BuildHud(Built b, GameplayHud gameHud)
    {
        var hudObj = UIRect.Create("WheelsHud", gameHud.Canvas.SceneObject).SceneObject;
        hudObj.SetActive(false);
        b.Hud = hudObj;
        var selector = new SceneObject("Selector", hudObj);
        b.Selector = selector.AddComponent<CrossPlatformControl>();
        b.Selector.vehicleSwitch = selector.AddComponent<VehicleSwitch>();
        b.Selector.vehicleSwitch.cameraControl = b.Camera;

        var listBack = HudKit.Card(hudObj, "VehicleListCard", UIAnchor.TopLeft, 20, 92, 340, 52, HudKit.Navy, 14);
        listBack.RaycastTarget = false;
        HudKit.Text(listBack.SceneObject, "Caption", "RIDE", 20, HudKit.Sun, TextAlign.MiddleLeft).Rect.Stretch(14, 0, 0, 0);
        b.VehicleList = UIBuilder.Dropdown(listBack.SceneObject, "VehicleList", 16);
        b.VehicleList.Rect.SetFixed(UIAnchor.Right, -8, 0, 260, 40);
        b.Selector.vehiclesData = b.VehicleList;
        // The selector lists the vehicles by their objects' names; the player reads what they are.
        var captions = listBack.SceneObject.AddComponent<RideListCaptions>();
        captions.List = b.VehicleList;
        captions.Captions[CrossPlatformControl.BikeName] = "Motorbike";
        captions.Captions[CrossPlatformControl.QuadName] = "Quad";
        var selectorRef = b.Selector;
        b.VehicleList.OnValueChanged.Bind(_ => selectorRef.SwichVehicles(), "CrossPlatformControl.SwichVehicles");

        b.DesktopPanel = UIRect.Create("PcInput", hudObj).SceneObject;
        b.DesktopPanel.AddComponent<VehicleInput>();     // the keyboard
        b.DesktopPanel.AddComponent<WheelsPad>();
        var keys = HudKit.Card(b.DesktopPanel, "Keys", UIAnchor.TopLeft, 20, 152, 340, 110, HudKit.Dim, 14);
        keys.RaycastTarget = false;
        var help = HudKit.Text(keys.SceneObject, "Help", "W/S or arrows: gas, back\nA/D: steer   F, B: brakes\nE: boost   C: camera", 18, Color.White, TextAlign.MiddleLeft);
        help.Rect.Stretch(14, 6, 8, 6);
        b.TouchPanel = UIRect.Create("MobileInput", hudObj).SceneObject;
        bool phone = GameInput.IsMobilePlatform;
        var desktopButtons = Buttons(b.DesktopPanel);
        var touchButtons = Buttons(b.TouchPanel);
        foreach (var (k, v) in phone ? touchButtons : desktopButtons) b.Buttons[k] = v;
        b.Selector.pcInput = b.DesktopPanel;
        b.Selector.mobileInput = b.TouchPanel;
    }

    /// <summary>The seven wheeled-vehicle buttons: steering on the left, the pedals and brakes on the right.</summary>
    static Dictionary<VehiclesInputType, Button> Buttons(SceneObject panel)
    {
        var list = new Dictionary<VehiclesInputType, Button>();
        void Add(VehiclesInputType type, string caption, UIAnchor anchor, float x, float y, float w, float h, Color colour)
        {
            var button = HudKit.Pill(panel, type.ToString(), caption, anchor, x, y, w, h, colour, fontSize: 22);
            button.SceneObject.AddComponent<VehicleInput>().inputType = type;
            list[type] = button;
        }
        Add(VehiclesInputType.LeftSteering, "<", UIAnchor.BottomLeft, 30, -40, 110, 110, HudKit.NavyLight);
        Add(VehiclesInputType.RightSteering, ">", UIAnchor.BottomLeft, 156, -40, 110, 110, HudKit.NavyLight);
        Add(VehiclesInputType.Gas, "GAS", UIAnchor.BottomRight, -30, -40, 120, 120, HudKit.Mint);
        Add(VehiclesInputType.BackGas, "BACK", UIAnchor.BottomRight, -166, -40, 100, 80, HudKit.Sky);
        Add(VehiclesInputType.ForceAccelerate, "BOOST", UIAnchor.BottomRight, -30, -176, 120, 70, HudKit.Sun);
        // The brakes stack over BACK, so the right-hand cluster stays within the dialogue panel's right margin.
        Add(VehiclesInputType.FrontBrake, "F-BRAKE", UIAnchor.BottomRight, -166, -232, 100, 70, HudKit.Coral);
        Add(VehiclesInputType.BackBrake, "B-BRAKE", UIAnchor.BottomRight, -166, -136, 100, 70, HudKit.Coral);
        return list;
    }

    static readonly Dictionary<(Vector3, bool), Mesh> Gates = new();

    /// <summary>A gate over the track: two posts and a banner, chequered at the finish.</summary>
    static Mesh GateMesh(Vector3 size, bool finish)
    {
        lock (Gates)
        {
            if (Gates.TryGetValue((size, finish), out var m)) return m;
            var k = new MeshKit("CourseGate");
            bool acrossX = size.X > size.Z;
            float span = MathF.Max(size.X, size.Z);
            var along = acrossX ? Vector3.UnitX : Vector3.UnitZ;
            float baseY = -size.Y * 0.5f;
            foreach (float s in new[] { -0.5f, 0.5f })
                k.Box(along * (span * s) + new Vector3(0, baseY + 2f, 0), new Vector3(0.25f, 4f, 0.25f), Color.FromHex("#FFD600"));
            var bannerSize = acrossX ? new Vector3(span, 0.7f, 0.15f) : new Vector3(0.15f, 0.7f, span);
            if (finish)
            {
                int n = 12;
                for (int i = 0; i < n; i++)
                    for (int j = 0; j < 2; j++)
                    {
                        var cell = acrossX ? new Vector3(span / n, 0.35f, 0.16f) : new Vector3(0.16f, 0.35f, span / n);
                        var c = along * (-span / 2 + span / n * (i + 0.5f)) + new Vector3(0, baseY + 4.05f + (j - 0.5f) * 0.35f, 0);
                        k.Box(c, cell, (i + j) % 2 == 0 ? Color.Black : Color.White);
                    }
            }
            else k.Box(new Vector3(0, baseY + 4.05f, 0), bannerSize, Color.FromHex("#FF6D00"));
            m = k.BuildOne();
            Gates[(size, finish)] = m;
            return m;
        }
    }
}

/// <summary>
/// Shows the RIDE list's options in the player's words: each option that reads as a key of <see cref="Captions"/>
/// (a vehicle object's name, as the selector fills the list) is shown as its caption. The list's order, which the
/// selector's choice goes by, stays as it is.
/// </summary>
public sealed class RideListCaptions : Behaviour
{
    public Dropdown? List;
    public readonly Dictionary<string, string> Captions = new();

    protected override void OnLateUpdate()
    {
        var list = List;
        if (list == null) return;
        bool changed = false;
        var options = list.Options;
        for (int i = 0; i < options.Count; i++)
            if (Captions.TryGetValue(options[i], out var caption))
            {
                options[i] = caption;
                changed = true;
            }
        if (changed) list.RefreshShownValue();
    }
}
