/*
 * Builds the two animator controllers of the menus, one for the loading bar and one for the
 * display avatar. Each is made on first access and then shared, so a change to the returned
 * controller reaches every user of it. Both have the same form: an idle state, an active state,
 * and one boolean parameter that switches between them in both directions. Clips address their
 * targets by child path, so the animated objects must use exactly these names.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The menus' animation assets.</summary>
public static class MenuAnimations
{
    /// <summary>Seconds the loading bar takes to fill once its "slider" parameter is on.</summary>
    public const float BarFillSeconds = 6f;

    static readonly Lazy<AnimatorController> barFill = new(MakeBarFill);
    static readonly Lazy<AnimatorController> avatar = new(MakeAvatar);

    /// <summary>The loading bar: idle and empty until "slider", then its "Fill" child grows to full width.</summary>
    public static AnimatorController BarFill => barFill.Value;
    /// <summary>A display avatar: idle sway, and a jump with a spin and raised arms while "Select" is on.</summary>
    public static AnimatorController Avatar => avatar.Value;

    static AnimatorController MakeBarFill()
    {
        // A single key at zero width keeps the bar empty for as long as the idle state lasts.
        var idle = new AnimationClip("bar idle", ClipWrap.ClampForever).KeyScale("Fill", 0f, new Vector3(0, 1, 1));
        var fill = new AnimationClip("bar fill", ClipWrap.ClampForever) { KeyInterpolation = CurveInterpolation.Linear };
        fill.KeyScale("Fill", 0f, new Vector3(0, 1, 1));
        // With 6 s in total the keys fall at 2.1 s (55%), 4.8 s (85%) and 6 s (100%), so the bar
        // starts fast and then slows. Linear keys make 3 s come out at 0.55 + 0.3 * 0.9 / 2.7 =
        // 0.65.
        fill.KeyScale("Fill", BarFillSeconds * 0.35f, new Vector3(0.55f, 1, 1));
        fill.KeyScale("Fill", BarFillSeconds * 0.8f, new Vector3(0.85f, 1, 1));
        fill.KeyScale("Fill", BarFillSeconds, new Vector3(1, 1, 1));
        var c = new AnimatorController("LoadingBar").AddParameter("slider");
        c.AddState("Idle", idle);
        c.AddState("Fill", fill);
        // Zero duration cuts between the states; a blend would mix the empty bar with the growing
        // one.
        c.BaseLayer.AddTransition("Idle", "Fill").When("slider", true).WithDuration(0f);
        c.BaseLayer.AddTransition("Fill", "Idle").When("slider", false).WithDuration(0f);
        return c;
    }

    static AnimatorController MakeAvatar()
    {
        var idle = new AnimationClip("avatar idle", ClipWrap.Loop);
        // The keys at 0 s and 2 s are equal, here and for the arms, so the loop has no visible
        // jump. The arms use opposite signs to mirror each other.
        idle.KeyPosition("Model", 0f, Vector3.Zero).KeyPosition("Model", 1f, new Vector3(0, 0.03f, 0)).KeyPosition("Model", 2f, Vector3.Zero);
        idle.KeyEuler("Model/Figure/LeftArm", 0f, new Vector3(0, 0, 6)).KeyEuler("Model/Figure/LeftArm", 1f, new Vector3(0, 0, 10)).KeyEuler("Model/Figure/LeftArm", 2f, new Vector3(0, 0, 6));
        idle.KeyEuler("Model/Figure/RightArm", 0f, new Vector3(0, 0, -6)).KeyEuler("Model/Figure/RightArm", 1f, new Vector3(0, 0, -10)).KeyEuler("Model/Figure/RightArm", 2f, new Vector3(0, 0, -6));

        var select = new AnimationClip("avatar select", ClipWrap.ClampForever);
        // The jump peaks at 0.35 s and lands at 0.7 s, exactly when the turn reaches 360 degrees,
        // so the figure lands facing the way it started. The raised arms then hold, as the clip
        // clamps at its end.
        select.KeyPosition("Model", 0f, Vector3.Zero).KeyPosition("Model", 0.35f, new Vector3(0, 0.45f, 0)).KeyPosition("Model", 0.7f, Vector3.Zero).KeyPosition("Model", 1f, Vector3.Zero);
        select.KeyEuler("Model", 0f, Vector3.Zero).KeyEuler("Model", 0.7f, new Vector3(0, 360, 0)).KeyEuler("Model", 1f, new Vector3(0, 360, 0));
        select.KeyEuler("Model/Figure/LeftArm", 0f, new Vector3(0, 0, 6)).KeyEuler("Model/Figure/LeftArm", 0.3f, new Vector3(0, 0, 150)).KeyEuler("Model/Figure/LeftArm", 1f, new Vector3(0, 0, 150));
        select.KeyEuler("Model/Figure/RightArm", 0f, new Vector3(0, 0, -6)).KeyEuler("Model/Figure/RightArm", 0.3f, new Vector3(0, 0, -150)).KeyEuler("Model/Figure/RightArm", 1f, new Vector3(0, 0, -150));

        var c = new AnimatorController("DisplayAvatar").AddParameter("Select");
        c.AddState("Idle", idle);
        c.AddState("Select", select);
        c.BaseLayer.AddTransition("Idle", "Select").When("Select", true).WithDuration(0.05f);
        // The slower way back gives the arms 0.3 s to come down from 150 degrees.
        c.BaseLayer.AddTransition("Select", "Idle").When("Select", false).WithDuration(0.3f);
        return c;
    }
}
