using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The helicopter on the helipad and its controls: six buttons, the control panel's keys, the status display.</summary>
public sealed class HeliRig
{
    public SceneObject Helicopter = null!;
    public Rigidbody Body = null!;
    public HelicopterController Flight = null!;
    public HeliRotorController MainRotor = null!, TailRotor = null!;
    public ControlPanel Panel = null!;
    public SceneObject Controls = null!;
    public SceneObject Camera = null!;
    public HeliSeat Seat = null!;
    public Label EngineLabel = null!;
    public readonly Dictionary<string, HeliButtons> Buttons = new();
}

public static class ParkHelicopter
{
    public static readonly Place PadPlace = new(96, 52, -90);

    public static HeliRig Build(SceneObject parent, Canvas hud)
    {
        var r = new HeliRig();
        var heli = r.Helicopter = new SceneObject("Helicopter", parent);
        heli.Transform.SetPositionAndRotation(PadPlace.Position + new Vector3(0, 0.02f, 0), PadPlace.Rotation);
        var box = heli.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.0f, 0.3f);
        box.Size = new Vector3(2.3f, 2.0f, 4.4f);
        var body = r.Body = heli.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        // Air drag settles the hover and caps the speed; the tilt is set every step, so the body must not lag it.
        body.Drag = 0.6f;
        body.AngularDrag = 2f;
        heli.AddComponent<MeshFilter>().Mesh = VehicleArt.HeliBody;
        heli.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;

        var main = new SceneObject("MainRotor", heli);
        main.Transform.LocalPosition = new Vector3(0, 2.52f, 0.6f);
        main.AddComponent<MeshFilter>().Mesh = VehicleArt.MainRotor;
        main.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
        r.MainRotor = main.AddComponent<HeliRotorController>();
        r.MainRotor.RotateAxis = Axis.Y;
        var tail = new SceneObject("TailRotor", heli);
        tail.Transform.LocalPosition = new Vector3(0.32f, 2.0f, -3.7f);
        tail.AddComponent<MeshFilter>().Mesh = VehicleArt.TailRotor;
        tail.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
        r.TailRotor = tail.AddComponent<HeliRotorController>();
        r.TailRotor.RotateAxis = Axis.X;
        r.TailRotor.InverceRotate = true;

        var sound = heli.AddComponent<AudioSource>();
        sound.Clip = VehicleArt.RotorHum;
        sound.Loop = true;
        sound.PlayOnAwake = false;
        sound.Volume = 0.45f;

        // The controls: the panel with its keys, the status display and six held buttons.
        var controls = r.Controls = UIRect.Create("HeliControls", hud.SceneObject).SceneObject;
        controls.GetComponent<UIRect>()!.Stretch();
        r.Panel = controls.AddComponent<ControlPanel>();
        controls.AddComponent<HeliPadInput>().Panel = r.Panel;
        var status = controls.AddComponent<UIGameController>();
        // Under the cash, at the left: at the top's middle the course arrow over the helicopter ran into it.
        var plate = HudKit.Card(controls, "EnginePlate", UIAnchor.TopLeft, 20, 92, 330, 48, HudKit.Navy, 20);
        plate.RaycastTarget = false;
        r.EngineLabel = HudKit.Text(plate.SceneObject, "EngineForceView", "Engine value [ 0 ] ", 24, Color.White);
        r.EngineLabel.Rect.Stretch();
        status.EngineForceView = r.EngineLabel;
        void Held(string name, string caption, UIAnchor anchor, float x, float y, Color color)
        {
            var b = HudKit.Round(controls, name + "Button", caption, anchor, x, y, 96, color, 22);
            var h = b.SceneObject.AddComponent<HeliButtons>();
            h.buttonName = name;
            h.ContPanl = r.Panel;
            r.Buttons[name] = h;
        }
        Held("Up", "UP", UIAnchor.BottomRight, -50, -170, HudKit.Mint);
        Held("Down", "DOWN", UIAnchor.BottomRight, -50, -50, HudKit.Coral);
        Held("Forward", "^", UIAnchor.BottomLeft, 150, -200, HudKit.Sky);
        Held("Back", "v", UIAnchor.BottomLeft, 150, -40, HudKit.Sky);
        Held("Left", "<", UIAnchor.BottomLeft, 50, -120, HudKit.Sky);
        Held("Right", ">", UIAnchor.BottomLeft, 250, -120, HudKit.Sky);
        controls.SetActive(false);

        var flight = r.Flight = heli.AddComponent<HelicopterController>();
        flight.HelicopterSound = sound;
        flight.ControlPanel = r.Panel;
        flight.HelicopterModel = body;
        flight.MainRotorController = r.MainRotor;
        flight.SubRotorController = r.TailRotor;

        var heading = new SceneObject("Heading", heli);
        // Higher than the boat's and quicker to follow the height, so while climbing it looks down on the
        // helicopter and the ring ahead instead of up into the sky.
        r.Camera = ParkBoat.VehicleCamera("helicopterCamera", heading.Transform, 14f, 8f, toggle: Key.None);
        r.Camera.GetComponent<CameraControl>()!.yDamping = 6f;
        var seat = r.Seat = heli.AddComponent<HeliSeat>();
        seat.Controls = controls;
        seat.Camera = r.Camera;
        seat.Sound = sound;
        return r;
    }
}

/// <summary>Boarding the helicopter: the player gives way to the helicopter camera and its controls.</summary>
public sealed class HeliSeat : Behaviour
{
    public SceneObject? Controls;
    public SceneObject? Camera;
    public AudioSource? Sound;
    public bool Boarded { get; private set; }

    protected override void OnUpdate()
    {
        // Space and the arrow keys fly the helicopter: the on-screen focus leaves them alone.
        if (Boarded && Controls != null && Controls.ActiveInHierarchy) UISystem.GameplayUsesKeys();
    }

    public void Board()
    {
        var gm = GameManager.instance!;
        Boarded = true;
        gm.player!.SetActive(false);
        gm.PlayerCamera!.SetActive(false);
        gm.ControlsOff();
        Camera!.SetActive(true);
        Camera.GetComponent<VehicleCameraKeys>()?.Snap();
        Controls!.SetActive(true);
        Sound?.Play();
    }
}

/// <summary>
/// The pad on the helicopter, selecting the control panel's slots as its buttons do: the right trigger raises the
/// engine and the left lowers it (both stay selected when let go), the left stick flies forward, back and
/// sideways, the shoulders turn. A direction let go clears the slot.
/// </summary>
public sealed class HeliPadInput : Behaviour
{
    public ControlPanel? Panel;
    public float Threshold = 0.5f;

    int held = -1;

    protected override void OnUpdate()
    {
        if (Panel == null) return;
        var stick = GameInput.PadLeftStick;
        int slot =
            GameInput.PadRightTrigger > Threshold ? 0 :
            GameInput.PadLeftTrigger > Threshold ? 1 :
            stick.Y > Threshold ? 2 :
            stick.Y < -Threshold ? 3 :
            stick.X < -Threshold ? 4 :
            stick.X > Threshold ? 5 :
            GameInput.GetPadButton(PadButton.LeftShoulder) ? 6 :
            GameInput.GetPadButton(PadButton.RightShoulder) ? 7 : -1;
        if (slot >= 0) Panel.KeyIndex = slot;
        else if (held >= 2 && Panel.KeyIndex == held) Panel.KeyIndex = -1;
        held = slot;
    }
}
