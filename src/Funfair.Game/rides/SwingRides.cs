using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The free-fall tower: the gondola rises and falls on its mast between −0.1 and 28.1.</summary>
public class RideFreefall : RideBehaviour
{
    public SceneObject gondel = null!;
    public float sin;

    private protected override void FindParts(RideParts parts) => gondel = parts.Find("plattform/mast/gondel");

    protected override void ResetMotion() => sin = 0f;

    protected override void OnStart() => Advance();

    protected override void Step(float frameTime) =>
        gondel.Transform.LocalPosition = new Vector3(0f, RideMotion.Swing(ref sin, 14.1f, 14f, 1f, frameTime), 0f);
}

/// <summary>The swing boat: the arm swings ±80° about its forward axis.</summary>
public class RideSchiffschaukel : RideBehaviour
{
    public SceneObject gondelarm = null!;
    public float gondelarm_sin;

    private protected override void FindParts(RideParts parts) => gondelarm = parts.Find("plattform/staender/gondel_arm");

    protected override void ResetMotion() => gondelarm_sin = 0f;

    protected override void Step(float frameTime) =>
        gondelarm.Transform.LocalEulerAngles = new Vector3(0f, 0f, RideMotion.Swing(ref gondelarm_sin, 80f, 0f, 1f, frameTime));
}

/// <summary>The frisbee: the arm swings ±90° and the disc at its end spins about its up axis.</summary>
public class RideFrisbee : RideBehaviour
{
    public SceneObject arm = null!;
    public SceneObject gondel = null!;
    public float arm_sin;
    public float arm_rot;
    public float gondel_rot;

    private protected override void FindParts(RideParts parts)
    {
        arm = parts.Find("unterbau/plattform/staender/arm");
        gondel = parts.Find(arm, "gondel");
    }

    protected override void ResetMotion() => arm_sin = arm_rot = gondel_rot = 0f;

    protected override void OnStart() => Advance();

    protected override void Step(float frameTime)
    {
        arm_rot = RideMotion.Swing(ref arm_sin, 90f, 0f, 1f, frameTime);
        arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, arm_rot);
        gondel.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref gondel_rot, 80f, frameTime), 0f);
    }
}
