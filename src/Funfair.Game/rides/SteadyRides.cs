using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The bumper-car floor's centre turns slowly about its up axis.</summary>
public class RideAutoscooter : RideBehaviour
{
    public SceneObject wagen = null!;
    public float wagen_rot;

    private protected override void FindParts(RideParts parts) => wagen = parts.Find("wagen_center");

    protected override void ResetMotion() => wagen_rot = 0f;

    protected override void Step(float frameTime) =>
        wagen.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref wagen_rot, 25f, frameTime), 0f);
}

/// <summary>The steam carousel: one turntable turning about its up axis.</summary>
public class RideDampfkarussell : RideBehaviour
{
    public SceneObject teller = null!;
    public float teller_rot;

    private protected override void FindParts(RideParts parts) => teller = parts.Find("drehteller");

    protected override void ResetMotion() => teller_rot = 0f;

    protected override void Step(float frameTime) =>
        teller.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref teller_rot, 30f, frameTime), 0f);
}

/// <summary>Two arms rolling in opposite senses carry a gondola that spins about its up axis.</summary>
public class RideFlyingCircus : RideBehaviour
{
    public SceneObject arm1 = null!;
    public SceneObject arm2 = null!;
    public SceneObject gondel = null!;
    public float arm1_rot;
    public float arm2_rot;
    public float gondel_rot;

    private protected override void FindParts(RideParts parts)
    {
        arm1 = parts.Find("plattform/staender/arm1");
        arm2 = parts.Find(arm1, "arm2");
        gondel = parts.Find(arm2, "gondel");
    }

    protected override void ResetMotion() => arm1_rot = arm2_rot = gondel_rot = 0f;

    protected override void Step(float frameTime)
    {
        arm1.Transform.LocalEulerAngles = new Vector3(0f, 0f, RideMotion.Turn(ref arm1_rot, 40f, frameTime));
        arm2.Transform.LocalEulerAngles = new Vector3(0f, 0f, RideMotion.Turn(ref arm2_rot, -80f, frameTime));
        gondel.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref gondel_rot, 110f, frameTime), 0f);
    }
}

/// <summary>
/// The big wheel. Each gondola turns back by the wheel's angle about the wheel axis, so it keeps its
/// modelled attitude and hangs level all the way round.
/// </summary>
public class RideRiesenrad : RideBehaviour
{
    static readonly string[] Gondolas = RideParts.Numbered("rad_arm_", 24, "/gondel_color1", twoDigits: true);

    public SceneObject rad_main = null!;
    public SceneObject[] gondel = new SceneObject[24];
    public float rad_rotation;
    /// <summary>Each gondola's modelled roll, the attitude it keeps.</summary>
    public float[] gondel_rotation = new float[24];

    private protected override void FindParts(RideParts parts)
    {
        rad_main = parts.Find("plattform/staender/rad_main");
        parts.FindAll(rad_main, Gondolas, gondel);
    }

    protected override void ResetMotion()
    {
        rad_rotation = 0f;
        for (int i = 0; i < 24; i++) gondel_rotation[i] = gondel[i].Transform.LocalEulerAngles.Z;
    }

    protected override void Step(float frameTime)
    {
        float wheel = RideMotion.Turn(ref rad_rotation, 25f, frameTime);
        rad_main.Transform.LocalEulerAngles = new Vector3(0f, 0f, wheel);
        for (int i = 0; i < 24; i++)
            gondel[i].Transform.LocalEulerAngles = new Vector3(0f, 0f, gondel_rotation[i] - wheel);
    }
}
