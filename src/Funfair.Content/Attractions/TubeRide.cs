using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

// The tube ride: seven lane markers float down the river on one carriage, the tube follows the one it steers to,
// "SlideMove" gates across the river apply the lane rule, and the landing at the river's mouth gives the rider back.
public sealed partial class ParkAttractions
{
    public const int TubeLanes = 7;
    public const float LaneSpacing = 0.8f;
    public const float TubeSpeed = 4f;
    /// <summary>The run, on the river's centre line, from the start under the tube-ride sign to the landing by the lake.</summary>
    public static readonly Vector3[] TubeRun = [V(-76, 0.1f, 103.33f), V(-62, 0.1f, 94), V(-40, 0.1f, 90), V(-27, 0.1f, 87.3f)];
    /// <summary>Where the rider steps into the tube, on the bank beside its start.</summary>
    public static readonly Vector3 TubeBoarding = V(-78.5f, 0, 99.2f);

    public SceneObject Tube = null!, TubeButtons = null!;
    public TubeController TubeControl = null!;
    public PathMover Lanes = null!;
    public Button TubeLeft = null!, TubeRight = null!;
    public Transform TubeSeat = null!;
    public SlideExit TubeLanding = null!;
    public readonly List<SceneObject> LaneGates = new();

    void BuildTubeRide(GameplayHud hud)
    {
        var root = new SceneObject("TubeRide", Root);
        Drawn("Jetty", root, JettyMesh(), TubeBoarding, -34f);

        // The lane carriage: the markers side by side across the river.
        var lanes = new SceneObject("Lanes", root);
        Lanes = lanes.AddComponent<PathMover>();
        Lanes.Points = TubeRun;
        Lanes.Speed = TubeSpeed;
        Lanes.Enabled = false;
        var markers = new Transform[TubeLanes];
        for (int i = 0; i < TubeLanes; i++)
        {
            var m = new SceneObject("Lane" + i, lanes);
            m.Transform.LocalPosition = V((i - 3) * LaneSpacing, 0, 0);
            markers[i] = m.Transform;
        }
        // Start on the run's first leg, facing down it.
        lanes.Transform.SetPositionAndRotation(TubeRun[0], Maths.LookRotation(TubeRun[1] - TubeRun[0]));

        // The steering buttons, shown while the tube rides; the arrow keys (and A, D), the pad's d-pad, shoulders and left stick hold them.
        var canvas = hud.Canvas.SceneObject;
        TubeButtons = UIRect.Create("TubeControls", canvas).SceneObject;
        TubeButtons.GetComponent<UIRect>()!.Stretch();
        TubeLeft = HudKit.Round(TubeButtons, "TubeLeftButton", "<", UIAnchor.BottomLeft, 60, -60, 130, HudKit.Sky, 54);
        TubeRight = HudKit.Round(TubeButtons, "TubeRightButton", ">", UIAnchor.BottomRight, -60, -60, 130, HudKit.Sky, 54);
        var keys = TubeButtons.AddComponent<HeldButtonKeys>();
        keys.Bind(TubeLeft, [Key.LeftArrow, Key.A], [PadButton.DPadLeft, PadButton.LeftShoulder], -1);
        keys.Bind(TubeRight, [Key.RightArrow, Key.D], [PadButton.DPadRight, PadButton.RightShoulder], 1);
        TubeButtons.SetActive(false);

        // The tube: its own trigger meets the gates and, tagged as the rider's, the landing.
        Tube = Drawn("Tube", root, TubeMesh(), TubeRun[0]);
        Tube.Transform.Rotation = Maths.LookRotation(TubeRun[1] - TubeRun[0]);
        Tube.Tag = "Player";
        Kinematic(Tube);
        var sensor = Tube.AddComponent<SphereCollider>();
        sensor.Radius = 0.9f;
        sensor.Center = V(0, 0.3f, 0);
        sensor.IsTrigger = true;
        Tube.AddComponent<PlayerSlideController>().slide = AttractionPoses.Seated;
        TubeControl = Tube.AddComponent<TubeController>();
        TubeControl._trans = markers;
        TubeControl.LeftButton = TubeLeft;
        TubeControl.RightButton = TubeRight;
        var seat = new SceneObject("Seat", Tube);
        seat.Transform.LocalPosition = V(0, 0.45f - SeatDrop, -0.3f);
        TubeSeat = seat.Transform;
        Tube.SetActive(false);
        Drawn("WaitingTube", root, TubeMesh(), TubeRun[0] + V(1.6f, 0, 1.2f), 30f);

        // Gates across the river every few metres, between the start and the landing.
        float run = 0;
        for (int i = 1; i < TubeRun.Length; i++)
        {
            var a = TubeRun[i - 1];
            var b = TubeRun[i];
            float len = Vector3.Distance(a, b);
            for (float s = 6f - run % 6f; s < len - 1f; s += 6f)
            {
                var gate = new SceneObject("SlideMove", root) { Tag = "SlideMove" };
                gate.Transform.SetPositionAndRotation(Vector3.Lerp(a, b, s / len) + V(0, 0.5f, 0), Maths.LookRotation(b - a));
                Trigger(gate, V(ParkLayout.RiverWidth, 1.5f, 0.3f));
                LaneGates.Add(gate);
                // A float on each bank marks the gate.
                Drawn("GateFloats", gate, GateMesh(), gate.Transform.Position);
            }
            run += len;
        }

        var landing = new SceneObject("TubeLanding", root);
        landing.Transform.SetPositionAndRotation(TubeRun[^1] + V(0, 0.5f, 0), Maths.LookRotation(TubeRun[^1] - TubeRun[^2]));
        Trigger(landing, V(ParkLayout.RiverWidth + 1, 2, 1.5f));
        TubeLanding = landing.AddComponent<SlideExit>();
        var splash = Splash("RiverSplash", root, TubeRun[^1], 1.4f);
        var river = new SceneObject("RiverWater", root);
        river.Transform.Position = TubeRun[^1] + V(0, 0.5f, -0.5f);
        Trigger(river, V(8, 1.2f, 6));
        var zone = river.AddComponent<InsideWater>();
        zone.Particle = splash;
        zone.RunButton = PulsingRunButton(hud);
    }

    static Mesh TubeMesh() => Shape("InnerTube", k =>
    {
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * i / 10;
            k.Box(V(MathF.Sin(a) * 0.75f, 0.25f, MathF.Cos(a) * 0.75f), V(0.55f, 0.4f, 0.55f),
                i % 2 == 0 ? Color.FromHex("#FFB300") : Color.FromHex("#FB8C00"), a * Maths.Rad2Deg);
        }
        k.Cylinder(V(0, 0.05f, 0), 0.55f, 0.1f, Color.FromHex("#37474F"), 8);
    });

    static Mesh GateMesh() => Shape("TubeGateFloats", k =>
    {
        foreach (float x in new[] { -ParkLayout.RiverWidth * 0.5f + 0.3f, ParkLayout.RiverWidth * 0.5f - 0.3f })
        {
            k.Ball(V(x, -0.35f, 0), 0.32f, Color.FromHex("#E53935"));
            k.Cylinder(V(x, -0.1f, 0), 0.05f, 0.9f, Color.White, 5);
        }
    });

    static Mesh JettyMesh() => Shape("TubeJetty", k =>
    {
        k.Box(V(0, 0.04f, 1.6f), V(2.4f, 0.08f, 2.2f), ParkLayout.Wood);
        k.Box(V(0, 1.8f, -1.6f), V(2.6f, 0.7f, 0.1f), Color.FromHex("#FFB300"));
        BlockFont.Write(k, "TUBES", V(0, 1.8f, -1.66f), -Vector3.UnitZ, 0.06f, Color.FromHex("#4E342E"));
        foreach (float x in new[] { -1.1f, 1.1f }) k.Cylinder(V(x, 0, -1.6f), 0.06f, 1.5f, ParkLayout.Wood, 5);
    });
}
