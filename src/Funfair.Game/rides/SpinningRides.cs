using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The top scan: an arm and the cross at its end both turn; the six gondolas sit 60° apart on the cross
/// and rock on one shared phase.
/// </summary>
public class RideTopscan : RideBehaviour
{
    static readonly string[] Gondolas = RideParts.Numbered("gondel", 6, "", twoDigits: false);

    public SceneObject arm = null!;
    public SceneObject kreuz = null!;
    public SceneObject[] gondeln = new SceneObject[6];
    public float arm_rot;
    public float kreuz_rot;
    public float gondel_sin;

    private protected override void FindParts(RideParts parts)
    {
        arm = parts.Find("arm1/arm2_null/arm2");
        kreuz = parts.Find(arm, "drehkreuz_null/drehkreuz");
        parts.FindAll(kreuz, Gondolas, gondeln);
    }

    protected override void ResetMotion() => arm_rot = kreuz_rot = gondel_sin = 0f;

    protected override void OnStart() => Advance();

    protected override void Step(float frameTime)
    {
        arm.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref arm_rot, 50f, frameTime), 0f);
        kreuz.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref kreuz_rot, 90f, frameTime), 0f);
        for (int k = 0; k < 6; k++)
        {
            // The 60·k offset goes into the sine as radians: the gondolas rock out of step with each other.
            float seat = 60f * k;
            gondeln[k].Transform.LocalEulerAngles = new Vector3(0f, seat, 60f * MathF.Sin(gondel_sin + seat));
        }
        gondel_sin += 2f * frameTime;
    }
}

/// <summary>
/// The top spin: the arm turns in bursts of random length with rests between them, reversing at every new
/// burst, while the gondola rocks about level against the arm.
/// </summary>
public class RideTopspin : RideBehaviour
{
    public SceneObject arme = null!;
    public SceneObject gondel = null!;
    public float arm_rot;
    public float gondel_sin;
    /// <summary>0 resting, 1 running.</summary>
    public int arm_mode;
    /// <summary>Seconds left in the current burst or rest.</summary>
    public float arm_timer;
    public bool arm_direction = true;

    private protected override void FindParts(RideParts parts)
    {
        arme = parts.Find("rotationsarm_achse");
        gondel = parts.Find(arme, "gondel");
    }

    protected override void ResetMotion()
    {
        arm_rot = gondel_sin = 0f;
        arm_mode = 0;
        arm_timer = 0f;
        arm_direction = true;
    }

    protected override void OnStart() => Advance();

    protected override void Step(float frameTime)
    {
        arm_timer -= frameTime;
        if (arm_mode != 0)
        {
            if (arm_timer < 0f)
            {
                arm_timer = GameRandom.Range(2f, 5f);
                arm_mode = 0;
            }
            else arm_rot += (arm_direction ? 60f : -60f) * frameTime;
        }
        // The direction flips before every burst, so the first one, with the flag starting true, runs backwards.
        if (arm_mode == 0 && arm_timer < 0f)
        {
            arm_timer = GameRandom.Range(16f, 32f);
            arm_mode = 1;
            arm_direction = !arm_direction;
        }
        arme.Transform.LocalEulerAngles = new Vector3(arm_rot, 0f, 0f);
        gondel.Transform.LocalEulerAngles = new Vector3(45f * MathF.Sin(gondel_sin) - arm_rot, 0f, 0f);
        gondel_sin += 5f * frameTime;
    }
}

/// <summary>
/// The octopus: a hub turns, its four arms rise and fall in opposite pairs between 0° and 22°, and the
/// cross at each arm's end spins backwards, all four on one angle.
/// </summary>
public class RideOctopus : RideBehaviour
{
    static readonly string[] Arms = ["arm1", "arm2", "arm3", "arm4"];

    public SceneObject dreharm = null!;
    public SceneObject[] arm = new SceneObject[4];
    public SceneObject[] kreuz = new SceneObject[4];
    public float dreharm_rot;
    public float arm_rot;
    public float kreuz_rot;
    public float arm_sin;

    private protected override void FindParts(RideParts parts)
    {
        dreharm = parts.Find("dreharm");
        parts.FindAll(dreharm, Arms, arm);
        for (int i = 0; i < 4; i++) kreuz[i] = parts.Find(arm[i], "kreuzcenter");
    }

    protected override void ResetMotion() => dreharm_rot = arm_rot = kreuz_rot = arm_sin = 0f;

    protected override void OnStart() => Advance();

    protected override void Step(float frameTime)
    {
        dreharm.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref dreharm_rot, 65f, frameTime), 0f);
        arm_rot = RideMotion.Swing(ref arm_sin, 11f, 11f, 2f, frameTime);
        arm[0].Transform.LocalEulerAngles = new Vector3(0f, 0f, arm_rot);
        arm[1].Transform.LocalEulerAngles = new Vector3(0f, 90f, 22f - arm_rot);
        arm[2].Transform.LocalEulerAngles = new Vector3(0f, 180f, arm_rot);
        arm[3].Transform.LocalEulerAngles = new Vector3(0f, 270f, 22f - arm_rot);
        var cross = new Vector3(0f, RideMotion.Turn(ref kreuz_rot, -180f, frameTime), 0f);
        for (int i = 0; i < 4; i++) kreuz[i].Transform.LocalEulerAngles = cross;
    }
}
