using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The condor: a lift carries a turning arm holder up the mast and down again; the four rings on its arms
/// turn against it.
/// </summary>
public class RideCondor : RideBehaviour
{
    static readonly LiftProgram Program = new(Low: 3.45f, High: 37.6f, Rate: 2f, Wait: 5f);
    static readonly string[] Rings = ["arm1/ring", "arm2/ring", "arm3/ring", "arm4/ring"];

    public SceneObject hubwerk = null!;
    public SceneObject arme = null!;
    public SceneObject[] ring = new SceneObject[4];
    /// <summary>The lift's height on the mast.</summary>
    public float hubwerk_ypos = 3.45f;
    public float arm_rot;
    public float ring_rot;
    public int hubwerk_mode;
    public float hubwerk_timer;

    private protected override void FindParts(RideParts parts)
    {
        hubwerk = parts.Find("plattform_typ_02a/mast/hubwerk");
        arme = parts.Find(hubwerk, "arm_halter");
        parts.FindAll(arme, Rings, ring);
    }

    protected override void ResetMotion()
    {
        hubwerk_ypos = Program.Low;
        hubwerk_mode = 0;
        hubwerk_timer = 0f;
        arm_rot = ring_rot = 0f;
    }

    protected override void Step(float frameTime)
    {
        RideMotion.Lift(ref hubwerk_mode, ref hubwerk_timer, ref hubwerk_ypos, Program, frameTime);
        hubwerk.Transform.LocalPosition = new Vector3(0f, hubwerk_ypos, -1.758529f);
        arme.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref arm_rot, 50f, frameTime), 0f);
        var rings = new Vector3(0f, RideMotion.Turn(ref ring_rot, -120f, frameTime), 0f);
        for (int i = 0; i < 4; i++) ring[i].Transform.LocalEulerAngles = rings;
    }
}

/// <summary>
/// A turntable on an arm that tilts up and back down on the lift programme, carrying gondolas. The two rides
/// of this kind differ in their numbers, their gondola paths and how the gondolas move.
/// </summary>
public abstract class TiltingTurntableRide : RideBehaviour
{
    public SceneObject arm = null!;
    public SceneObject teller = null!;
    public SceneObject[] gondeln;
    /// <summary>The arm's tilt in degrees.</summary>
    public float arm_rot;
    public float teller_rot;
    public float gondel_rot;
    public int arm_mode;
    public float arm_timer;

    readonly float startTilt;

    private protected TiltingTurntableRide(int gondolas, float startTilt)
    {
        gondeln = new SceneObject[gondolas];
        arm_rot = this.startTilt = startTilt;
    }

    private protected abstract LiftProgram Program { get; }
    private protected abstract string[] GondolaPaths { get; }
    private protected abstract float TellerSpeed { get; }

    private protected override void FindParts(RideParts parts)
    {
        arm = parts.Find("plattform/arm");
        teller = parts.Find(arm, "teller");
        parts.FindAll(teller, GondolaPaths, gondeln);
    }

    protected override void ResetMotion()
    {
        arm_rot = startTilt;
        arm_mode = 0;
        arm_timer = 0f;
        teller_rot = gondel_rot = 0f;
    }

    protected override void Step(float frameTime)
    {
        RideMotion.Lift(ref arm_mode, ref arm_timer, ref arm_rot, Program, frameTime);
        arm.Transform.LocalEulerAngles = new Vector3(arm_rot, 0f, 0f);
        teller.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref teller_rot, TellerSpeed, frameTime), 0f);
        MoveGondolas(frameTime);
    }

    /// <summary>Turns the gondolas, after the arm and the turntable.</summary>
    private protected abstract void MoveGondolas(float frameTime);
}

/// <summary>
/// The flyaway: the arm tilts up to 75° and back, its turntable spins, and the 18 gondolas tilt against the
/// arm so they stay level.
/// </summary>
public class RideFlyaway : TiltingTurntableRide
{
    static readonly LiftProgram Lift = new(Low: 0.01f, High: 75f, Rate: 6f, Wait: 5f);
    static readonly string[] Gondolas = RideParts.Numbered("teller_arm_", 18, "/gondel", twoDigits: true);

    public RideFlyaway() : base(18, startTilt: 0f) { }

    private protected override LiftProgram Program => Lift;
    private protected override string[] GondolaPaths => Gondolas;
    private protected override float TellerSpeed => 100f;

    private protected override void MoveGondolas(float frameTime)
    {
        gondel_rot = -arm_rot;
        var tilt = new Vector3(gondel_rot, 10f, 0f);
        for (int i = 0; i < gondeln.Length; i++) gondeln[i].Transform.LocalEulerAngles = tilt;
    }
}

/// <summary>
/// The take-off: the arm tilts between 6.59° and 55°, its turntable spins, and the four gondolas spin with
/// neighbours in opposite senses.
/// </summary>
public class RideTakeoff : TiltingTurntableRide
{
    static readonly LiftProgram Lift = new(Low: 6.59f, High: 55f, Rate: 4f, Wait: 4f);
    static readonly string[] Gondolas = ["gondel1", "gondel2", "gondel3", "gondel4"];

    public RideTakeoff() : base(4, startTilt: 6.59f) { }

    private protected override LiftProgram Program => Lift;
    private protected override string[] GondolaPaths => Gondolas;
    private protected override float TellerSpeed => 80f;

    protected override void OnStart() => Advance();

    private protected override void MoveGondolas(float frameTime)
    {
        float spin = RideMotion.Turn(ref gondel_rot, 150f, frameTime);
        var forwards = new Vector3(0f, spin, 0f);
        var backwards = new Vector3(0f, -spin, 0f);
        gondeln[0].Transform.LocalEulerAngles = forwards;
        gondeln[1].Transform.LocalEulerAngles = backwards;
        gondeln[2].Transform.LocalEulerAngles = forwards;
        gondeln[3].Transform.LocalEulerAngles = backwards;
    }
}
