/*
 * Builds the elephant, its grass patches, the hay and the banana stall under one root, and keeps
 * what a ride needs in public fields. BuildElephantPen assembles the animal from parts named after
 * the animation clips' paths, then adds steering, a saddle, a mouth and a trunk tip. The steering
 * components start disabled, and the saddle, mouth bananas and hay start inactive, so the elephant
 * stands idle until they are switched on. Touch, keyboard and pad share one route: the stick's
 * knob for direction, and Run and NotRun for pace.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

// The elephant: a body of parts its animator moves, steered by the stick (or W A S D) and the run button (or Shift),
// with a saddle for the rider, a mouth that eats bananas and a trunk that grazes; grass patches in and by the
// enclosure, and the banana stall.
public sealed partial class ParkAttractions
{
    public static readonly Place ElephantStart = new(-72, 46, 90);
    /// <summary>
    /// Ground points, one per patch; the builder raises each patch's trigger by half its 1 m height
    /// so that it rests on the ground.
    /// </summary>
    public static readonly Vector3[] GrassPatches = [V(-64, 0, 42), V(-88, 0, 78), V(-74, 0, 80), V(-90, 0, 64)];

    /// <summary>
    /// These fields are null until BuildElephantPen has run.
    /// </summary>
    public SceneObject Elephant = null!, Saddle = null!, Hay = null!, BananaBunch = null!;
    public ElephantController ElephantControl = null!;
    public BananaEat Banana = null!;
    public Transform SaddleSeat = null!, Mouth = null!;
    public StickMirror ElephantStick = null!;
    public readonly List<ElephantEat> Grass = new();

    /// <summary>
    /// Call it once, with the HUD and the free-look camera already in place. A second call would
    /// build another elephant, replace the fields and add four more entries to Grass.
    /// </summary>
    void BuildElephantPen(GameplayHud hud, GameManager gm)
    {
        var root = new SceneObject("ElephantPen", Root);
        var e = new SceneObject("Elephant", root) { Tag = "Elephant" };
        e.Transform.SetPositionAndRotation(ElephantStart.Position + V(0, 0.02f, 0), ElephantStart.Rotation);
        Elephant = e;
        var body = e.AddComponent<Rigidbody>();
        body.Mass = 2000f;
        // Frozen rotation keeps collisions from tipping or spinning the animal.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // The steering places the body each step; drag soaks up the shoves of what it bumps into, so they never add up.
        body.Drag = 8f;
        var box = e.AddComponent<BoxCollider>();
        // With a height of 2.9 centred at 1.5, the box spans 0.05 to 2.95 m above the elephant's
        // origin.
        box.Center = V(0, 1.5f, 0.2f);
        box.Size = V(1.8f, 2.9f, 3.6f);
        e.AddComponent<Animator>().Controller = AttractionPoses.ElephantController;

        // Body sits at zero because the clips key its position from there. The other parts get
        // only rotation keys, so they can have offsets of their own.
        RideKit.Part(AttractionPoses.Body, e, Vector3.Zero, ElephantBody(), default);
        var head = RideKit.Part(AttractionPoses.Head, e, V(0, 2.3f, 1.6f), ElephantHead());
        // The trunk must be a child of the head, since the clips look for it at "Head/Trunk".
        RideKit.Part("Trunk", head, V(0, -0.2f, 0.75f), ElephantTrunk());
        // Same order as AttractionPoses.Legs: front left, front right, back left, back right. The
        // 1.25 m height is the hip the leg swings from.
        var legPlaces = new[] { V(-0.55f, 1.25f, 1f), V(0.55f, 1.25f, 1f), V(-0.55f, 1.25f, -1f), V(0.55f, 1.25f, -1f) };
        for (int i = 0; i < 4; i++) RideKit.Part(AttractionPoses.Legs[i], e, legPlaces[i], ElephantLeg());
        // This reaches only the parts built so far; the bananas added below are given their
        // material separately.
        foreach (var p in e.GetComponentsInChildren<MeshRenderer>()) p.SharedMaterial = Material;

        ElephantControl = e.AddComponent<ElephantController>();
        ElephantControl.moveSpeed = 2.6f;
        ElephantControl.runSpeed = 6f;
        ElephantControl.cam = gm.freeLookCam!.Transform;
        // The walk reads the knob itself, so StickMirror can steer it from the keyboard or pad by
        // moving the knob.
        ElephantControl.rectTransform = hud.Joystick.Knob;
        ElephantControl.Enabled = false;
        hud.RunButton.OnPress.Bind(ElephantControl.Run, "ElephantController.Run");
        hud.RunButton.OnRelease.Bind(ElephantControl.NotRun, "ElephantController.NotRun");
        var runKeys = e.AddComponent<ElephantRunKeys>();
        runKeys.Elephant = ElephantControl;
        // No field holds this component, so enabling it means getting it from the Elephant object.
        runKeys.Enabled = false;
        ElephantStick = hud.Controls.AddComponent<StickMirror>();
        ElephantStick.Stick = hud.Joystick;
        ElephantStick.Enabled = false;

        // The saddle: the rider's place on its back.
        Saddle = new SceneObject("Saddle", e);
        // The painted saddle pad spans 2.78 to 2.88 m, so this point lies just inside its top.
        Saddle.Transform.LocalPosition = V(0, 2.86f, -0.1f);
        Saddle.AddComponent<PlayerSlideController>().slide = AttractionPoses.Seated;
        var seat = new SceneObject("Seat", Saddle);
        // The avatar's origin is at its feet, so the seat lies below the saddle to bring the hips,
        // not the feet, to it.
        seat.Transform.LocalPosition = V(0, -SeatDrop, 0);
        SaddleSeat = seat.Transform;
        Saddle.SetActive(false);

        // The mouth eats bananas (and ends the meal on grass); the trunk's tip grazes the patches it passes.
        var mouth = new SceneObject("Mouth", e);
        // A child of the elephant, not of the head, so the zone holds still while the eating clip
        // tilts the head.
        mouth.Transform.LocalPosition = V(0, 1.1f, 2.6f);
        Mouth = mouth.Transform;
        var mouthZone = mouth.AddComponent<SphereCollider>();
        mouthZone.Radius = 0.7f;
        mouthZone.IsTrigger = true;
        BananaBunch = new SceneObject("Banana", mouth);
        BananaBunch.Transform.LocalPosition = V(0, 0.3f, 0.1f);
        RideKit.Draw(BananaBunch, BananaMesh(), Material);
        BananaBunch.SetActive(false);
        Banana = mouth.AddComponent<BananaEat>();
        Banana.banana = BananaBunch;
        Banana.anim = e.GetComponent<Animator>();
        Banana.rb = body;
        Banana.eleCont = ElephantControl;
        var nose = new SceneObject("TrunkTip", e) { Tag = "Grass" };
        // The 0.5 m sphere spans -0.1 to 0.9 m in height, taking in both the ground and the
        // resting trunk's lower end at about 0.78 m.
        nose.Transform.LocalPosition = V(0, 0.4f, 2.7f);
        var tip = nose.AddComponent<SphereCollider>();
        tip.Radius = 0.5f;
        tip.IsTrigger = true;

        // Grass patches: the trunk hides a tuft for a moment and it grows back.
        for (int i = 0; i < GrassPatches.Length; i++)
        {
            var patch = new SceneObject("GrassPatch" + i, root);
            patch.Transform.Position = GrassPatches[i] + V(0, 0.5f, 0);
            Trigger(patch, V(3.2f, 1f, 3.2f));
            var tuft = Drawn("Tuft", patch, Props.MeshOf(PropKind.GrassPatch), GrassPatches[i]);
            tuft.Tag = "Grass";
            tuft.GetComponent<MeshRenderer>()!.SharedMaterial = Props.Material;
            // Centred at 0.4 with a height of 0.8, the trigger starts at the tuft's base.
            Trigger(tuft, V(1.6f, 0.8f, 1.6f), V(0, 0.4f, 0));
            // The behaviour sits on the patch because the tuft gets hidden, and a behaviour on a
            // hidden object would stop with it.
            var eat = patch.AddComponent<ElephantEat>();
            eat.grass = tuft;
            Grass.Add(eat);
        }

        // The keeper's bundle of hay, handed to the mouth after a banana.
        Hay = Drawn("Hay", root, HayMesh(), Vector3.Zero);
        Hay.Tag = "Grass";
        Trigger(Hay, V(0.6f, 0.6f, 0.6f));
        Hay.SetActive(false);

        // The banana stall on its plot, its bananas on the counter.
        var stall = ParkLayout.PlotNamed("BananaStall");
        // The bunch is the stand's child, so it turns with this half turn.
        var stand = Props.Place(PropKind.BananaStand, new Place(stall.Position, 180), root, "BananaStall");
        var bunch = new SceneObject("Bunch", stand);
        bunch.Transform.LocalPosition = V(0, 1.3f, 0.3f);
        RideKit.Draw(bunch, BananaMesh(), Props.Material);
    }

    static readonly Color Hide = Color.FromHex("#90A4AE");

    /// <summary>
    /// Blanket and pad overlap the back and each other, leaving no gaps. Moving the pad means
    /// moving the Saddle object too.
    /// </summary>
    static Mesh ElephantBody() => Shape("ElephantBody", k =>
    {
        k.Box(V(0, 1.95f, 0), V(1.8f, 1.6f, 3f), Hide);
        k.Box(V(0, 2.75f, -0.1f), V(1.5f, 0.12f, 1.4f), Color.FromHex("#D32F2F"));
        k.Box(V(0, 2.83f, -0.1f), V(0.6f, 0.1f, 0.7f), Color.FromHex("#FFD54F"));
        k.Box(V(0, 1.9f, -1.6f), V(0.12f, 0.8f, 0.12f), MeshKit.Shade(Hide, 0.8f));
    });

    static Mesh ElephantHead() => Shape("ElephantHead", k =>
    {
        k.Box(V(0, 0, 0.3f), V(1.3f, 1.2f, 1.1f), Hide);
        foreach (float x in new[] { -0.85f, 0.85f }) k.Box(V(x, 0.1f, 0.1f), V(0.1f, 1f, 0.9f), Color.FromHex("#B0BEC5"));
        // The eyes span 0.85 to 0.87 in depth, just proud of the face at 0.85, so they stay
        // visible.
        foreach (float x in new[] { -0.35f, 0.35f }) k.Box(V(x, 0.2f, 0.86f), V(0.12f, 0.12f, 0.02f), Color.Black);
        foreach (float x in new[] { -0.3f, 0.3f }) k.Box(V(x, -0.45f, 0.85f), V(0.08f, 0.08f, 0.5f), Color.FromHex("#FFFDE7"));
    });

    static Mesh ElephantTrunk() => Shape("ElephantTrunk", k =>
    {
        k.Box(V(0, -0.5f, 0), V(0.32f, 1.1f, 0.32f), Hide);
        k.Box(V(0, -1.15f, 0.1f), V(0.26f, 0.35f, 0.4f), Hide);
    });

    /// <summary>
    /// The leg hangs from its pivot, and the foot ends at -1.25, which puts the sole at the
    /// elephant's origin.
    /// </summary>
    static Mesh ElephantLeg() => Shape("ElephantLeg", k =>
    {
        k.Box(V(0, -0.62f, 0), V(0.55f, 1.25f, 0.55f), MeshKit.Shade(Hide, 0.9f));
        k.Box(V(0, -1.2f, 0.05f), V(0.6f, 0.1f, 0.62f), Color.FromHex("#ECEFF1"));
    });

    static Mesh BananaMesh() => Shape("Bananas", k =>
    {
        // The bananas sit 0.2 m apart and fan out by 12 degrees each: -20, -8, 4 and 16.
        for (int i = 0; i < 4; i++) k.Box(V(-0.3f + i * 0.2f, 0, 0), V(0.14f, 0.12f, 0.5f), Color.FromHex("#FFEB3B"), -20 + i * 12);
    });

    static Mesh HayMesh() => Shape("Hay", k =>
    {
        k.Box(V(0, 0, 0), V(0.5f, 0.3f, 0.5f), Color.FromHex("#D4A017"));
        // The band is 0.02 m wider than the bale, so it shows on two sides.
        k.Box(V(0, 0.02f, 0), V(0.52f, 0.06f, 0.2f), Color.FromHex("#8D6E63"));
    });
}
