/*
 * Builds the rider's seated controller and the elephant's controller in code, as keyed clips wired
 * into animator states. Each clip builder writes poses at evenly spaced times and ends on the pose
 * it began with, so the loops close without a jump. Clips address their parts by name or path, so
 * the names here must match the objects the elephant is built from. Static fields initialise from
 * top to bottom, so a controller must stay below the fields its builder reads.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The rider's seated pose (slide, tube, gondola, elephant) and the elephant's walk, run and eating clips.</summary>
public static class AttractionPoses
{
    /// <summary>Seated with the legs forward and both hands on a bar: the controller a ride hands the player's animator.</summary>
    public static readonly AnimationClip SitClip = MakeSit();
    /// <summary>
    /// Above SitClip this would be built with a null clip.
    /// </summary>
    public static readonly AnimatorController Seated = MakeSeated();

    static AnimationClip MakeSit()
    {
        var clip = new AnimationClip("Sit", ClipWrap.Loop);
        for (int i = 0; i <= 2; i++)
        {
            float t = i * 1f;
            // Only the middle key differs: the arms go from -55 to -59 degrees and back, and the
            // head tips by 4.
            float s = i == 1 ? 1f : 0f;
            clip.KeyEuler(Figures.LeftLeg, t, new Vector3(-82f, 0, -4f));
            clip.KeyEuler(Figures.RightLeg, t, new Vector3(-82f, 0, 4f));
            clip.KeyEuler(Figures.LeftArm, t, new Vector3(-55f - 4f * s, 0, -10f));
            clip.KeyEuler(Figures.RightArm, t, new Vector3(-55f - 4f * s, 0, 10f));
            clip.KeyPosition(Figures.Body, t, Vector3.Zero);
            clip.KeyEuler(Figures.Body, t, new Vector3(-6f, 0, 0));
            clip.KeyEuler(Figures.Head, t, new Vector3(4f * s, 0, 0));
        }
        clip.Length = 2f;
        return clip;
    }

    static AnimatorController MakeSeated()
    {
        var clip = SitClip;
        var c = new AnimatorController("Seated");
        // No transition reads these parameters, and Sit is the only state, so setting them leaves
        // the rider seated.
        c.AddParameter("Walk").AddParameter("Run").AddParameter("Grounded", true);
        c.AddState("Sit", clip);
        return c;
    }

    /// <summary>How far below the seat's top the rider's feet (the avatar's origin) sit.</summary>
    public static float HipHeight(float figureHeight) => 0.48f * figureHeight;

    // ---- the elephant ----

    public const string Body = "Body", Head = "Head", Trunk = "Head/Trunk";
    /// <summary>
    /// The order matters: Gait pairs the legs by index, and BuildElephantPen matches its leg
    /// positions to it.
    /// </summary>
    public static readonly string[] Legs = ["LegFL", "LegFR", "LegBL", "LegBR"];

    static AnimationClip Gait(string name, float period, float swing, float bob)
    {
        var clip = new AnimationClip(name, ClipWrap.Loop);
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
        {
            // For the walk (1.3 s, 22 degrees), key 2 falls at 0.325 s with s = 1: legs 0 and 3
            // are at +22 degrees, legs 1 and 2 at -22.
            float t = period * i / steps, s = MathF.Sin(MathF.Tau * i / steps);
            // Diagonal pairs step together.
            clip.KeyEuler(Legs[0], t, new Vector3(swing * s, 0, 0));
            clip.KeyEuler(Legs[3], t, new Vector3(swing * s, 0, 0));
            clip.KeyEuler(Legs[1], t, new Vector3(-swing * s, 0, 0));
            clip.KeyEuler(Legs[2], t, new Vector3(-swing * s, 0, 0));
            // The body is highest as the legs pass upright (keys 0, 4 and 8) and lowest at full
            // swing (keys 2 and 6), so it rises twice per period.
            clip.KeyPosition(Body, t, new Vector3(0, bob * MathF.Abs(MathF.Cos(MathF.Tau * i / steps)), 0));
            clip.KeyEuler(Trunk, t, new Vector3(8f * s, 0, 0));
        }
        clip.Length = period;
        return clip;
    }

    static AnimationClip Stand()
    {
        var clip = new AnimationClip("ElephantIdle", ClipWrap.Loop);
        for (int i = 0; i <= 4; i++)
        {
            // The sine runs 0, 1, 0, -1, 0, so the trunk sways to both sides once in 4 seconds.
            float t = i * 1f, s = MathF.Sin(MathF.Tau * i / 4);
            foreach (var leg in Legs) clip.KeyEuler(leg, t, Vector3.Zero);
            clip.KeyPosition(Body, t, Vector3.Zero);
            clip.KeyEuler(Trunk, t, new Vector3(6f * s, 0, 3f * s));
        }
        clip.Length = 4f;
        return clip;
    }

    static AnimationClip Eat()
    {
        // Head down, trunk curled up to the mouth and back.
        var clip = new AnimationClip("ElephantEat", ClipWrap.Loop);
        for (int i = 0; i <= 4; i++)
        {
            // Odd keys curl the trunk to -80 degrees and even keys relax it to -10, giving two
            // curls per 1.6 s loop.
            float t = i * 0.4f, s = i % 2 == 0 ? 0f : 1f;
            clip.KeyEuler(Head, t, new Vector3(12f, 0, 0));
            clip.KeyEuler(Trunk, t, new Vector3(-70f * s - 10f, 0, 0));
        }
        clip.Length = 1.6f;
        return clip;
    }

    /// <summary>Idle, "walk" and "run" on the base layer; the eating layer (index 1) curls the trunk while its weight is 1.</summary>
    public static readonly AnimatorController ElephantController = MakeElephant();

    static AnimatorController MakeElephant()
    {
        var c = new AnimatorController("Elephant");
        c.AddParameter("walk").AddParameter("run").AddParameter("eat");
        var idle = c.AddState("Idle", Stand());
        var walk = c.AddState("Walk", Gait("ElephantWalk", 1.3f, 22f, 0.05f));
        var run = c.AddState("Run", Gait("ElephantRun", 0.7f, 34f, 0.12f));
        var l = c.BaseLayer;
        l.AddTransition(idle, walk).When("walk").WithDuration(0.2f);
        l.AddTransition(idle, run).When("run").WithDuration(0.15f);
        l.AddTransition(walk, run).When("run").WithDuration(0.15f);
        // Idle needs both flags off. Run wins while both are on: Walk moves to Run, and Run has no
        // way out until "run" clears.
        l.AddTransition(walk, idle).When("walk", false).When("run", false).WithDuration(0.25f);
        l.AddTransition(run, walk).When("run", false).When("walk").WithDuration(0.2f);
        l.AddTransition(run, idle).When("run", false).When("walk", false).WithDuration(0.25f);
        // At weight 0 the layer leaves the base pose alone until something raises the weight.
        var eating = c.AddLayer("Eat", 0f);
        eating.AddState("Eat", Eat());
        return c;
    }
}
