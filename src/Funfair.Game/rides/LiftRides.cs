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
/// The flyaway: the arm tilts up to 75° and back on the lift programme, its turntable spins, and the 18
/// gondolas tilt against the arm so they stay level.
/// </summary>
public class RideFlyaway : RideBehaviour
{
    static readonly LiftProgram Program = new(Low: 0.01f, High: 75f, Rate: 6f, Wait: 5f);
    static readonly string[] Gondolas = RideParts.Numbered("teller_arm_", 18, "/gondel", twoDigits: true);

    public SceneObject arm = null!;
    public SceneObject teller = null!;
    public SceneObject[] gondeln = new SceneObject[18];
    /// <summary>The arm's tilt in degrees.</summary>
    public float arm_rot;
    public float teller_rot;
    public float gondel_rot;
    public int arm_mode;
    public float arm_timer;

    private protected override void FindParts(RideParts parts)
    {
        arm = parts.Find("plattform/arm");
        teller = parts.Find(arm, "teller");
        parts.FindAll(teller, Gondolas, gondeln);
    }

    protected override void ResetMotion()
    {
        arm_rot = 0f;
        arm_mode = 0;
        arm_timer = 0f;
        teller_rot = gondel_rot = 0f;
    }

    protected override void Step(float frameTime)
    {
        RideMotion.Lift(ref arm_mode, ref arm_timer, ref arm_rot, Program, frameTime);
        arm.Transform.LocalEulerAngles = new Vector3(arm_rot, 0f, 0f);
        teller.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref teller_rot, 100f, frameTime), 0f);
        gondel_rot = -arm_rot;
        var tilt = new Vector3(gondel_rot, 10f, 0f);
        for (int i = 0; i < 18; i++) gondeln[i].Transform.LocalEulerAngles = tilt;
    }
}

/// <summary>
/// The take-off: the arm tilts between 6.59° and 55° on the lift programme, its turntable spins, and the
/// four gondolas spin with neighbours in opposite senses.
/// </summary>
public class RideTakeoff : RideBehaviour
{
    static readonly LiftProgram Program = new(Low: 6.59f, High: 55f, Rate: 4f, Wait: 4f);
    static readonly string[] Gondolas = ["gondel1", "gondel2", "gondel3", "gondel4"];

    public SceneObject arm = null!;
    public SceneObject teller = null!;
    public SceneObject[] gondeln = new SceneObject[4];
    /// <summary>The arm's tilt in degrees.</summary>
    public float arm_rot = 6.59f;
    public float teller_rot;
    public float gondel_rot;
    public int arm_mode;
    public float arm_timer;

    private protected override void FindParts(RideParts parts)
    {
        arm = parts.Find("plattform/arm");
        teller = parts.Find(arm, "teller");
        parts.FindAll(teller, Gondolas, gondeln);
    }

    protected override void ResetMotion()
    {
        arm_rot = Program.Low;
        arm_mode = 0;
        arm_timer = 0f;
        teller_rot = gondel_rot = 0f;
    }

    protected override void OnStart() => Advance();

    protected override void Step(float frameTime)
    {
        RideMotion.Lift(ref arm_mode, ref arm_timer, ref arm_rot, Program, frameTime);
        arm.Transform.LocalEulerAngles = new Vector3(arm_rot, 0f, 0f);
        teller.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref teller_rot, 80f, frameTime), 0f);
        float spin = RideMotion.Turn(ref gondel_rot, 150f, frameTime);
        var forwards = new Vector3(0f, spin, 0f);
        var backwards = new Vector3(0f, -spin, 0f);
        gondeln[0].Transform.LocalEulerAngles = forwards;
        gondeln[1].Transform.LocalEulerAngles = backwards;
        gondeln[2].Transform.LocalEulerAngles = forwards;
        gondeln[3].Transform.LocalEulerAngles = backwards;
    }
}
