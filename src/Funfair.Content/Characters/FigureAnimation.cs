using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The clips that move a figure's limbs and the controllers that choose them: idle, walk and run for the
/// avatars (driven by the walker's "Walk" and "Run" bools), and a talking idle for the park's characters.
/// </summary>
public static class FigureAnimation
{
    /// <summary>A swing cycle: arms and legs in opposition, with a little bounce of the body and a lean.</summary>
    public static AnimationClip Swing(string name, float period, float legAngle, float armAngle, float bounce, float lean, float elbowOut = 4f)
    {
        var clip = new AnimationClip(name, ClipWrap.Loop);
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
        {
            float t = period * i / steps;
            float s = MathF.Sin(MathF.Tau * i / steps);
            float b = MathF.Abs(MathF.Cos(MathF.Tau * i / steps));
            clip.KeyEuler(Figures.LeftLeg, t, new Vector3(legAngle * s, 0, 0));
            clip.KeyEuler(Figures.RightLeg, t, new Vector3(-legAngle * s, 0, 0));
            clip.KeyEuler(Figures.LeftArm, t, new Vector3(-armAngle * s, 0, -elbowOut));
            clip.KeyEuler(Figures.RightArm, t, new Vector3(armAngle * s, 0, elbowOut));
            clip.KeyPosition(Figures.Body, t, new Vector3(0, bounce * b, 0));
            clip.KeyEuler(Figures.Body, t, new Vector3(lean, 0, 0));
            clip.KeyEuler(Figures.Head, t, new Vector3(-lean * 0.5f, 0, 0));
        }
        clip.Length = period;
        return clip;
    }

    /// <summary>Standing: arms hang with a slow breath.</summary>
    public static AnimationClip Idle(string name = "Idle")
    {
        var clip = new AnimationClip(name, ClipWrap.Loop);
        for (int i = 0; i <= 4; i++)
        {
            float t = i * 0.75f;
            float s = MathF.Sin(MathF.Tau * i / 4);
            clip.KeyEuler(Figures.LeftArm, t, new Vector3(2f * s, 0, -3f));
            clip.KeyEuler(Figures.RightArm, t, new Vector3(-2f * s, 0, 3f));
            clip.KeyEuler(Figures.LeftLeg, t, Vector3.Zero);
            clip.KeyEuler(Figures.RightLeg, t, Vector3.Zero);
            clip.KeyPosition(Figures.Body, t, new Vector3(0, 0.006f * s, 0));
            clip.KeyEuler(Figures.Body, t, Vector3.Zero);
            clip.KeyEuler(Figures.Head, t, new Vector3(0, 4f * s, 0));
        }
        clip.Length = 3f;
        return clip;
    }

    /// <summary>A character talking: one arm gestures and the head nods.</summary>
    public static AnimationClip Talk(string name = "Talk")
    {
        var clip = new AnimationClip(name, ClipWrap.Loop);
        for (int i = 0; i <= 6; i++)
        {
            float t = i * 0.35f;
            float s = MathF.Sin(MathF.Tau * i / 6);
            clip.KeyEuler(Figures.RightArm, t, new Vector3(-35f - 15f * s, 0, 12f));
            clip.KeyEuler(Figures.LeftArm, t, new Vector3(3f * s, 0, -4f));
            clip.KeyEuler(Figures.Head, t, new Vector3(5f * s, 8f * s, 0));
        }
        clip.Length = 2.1f;
        return clip;
    }

    public static readonly AnimationClip IdleClip = Idle();
    public static readonly AnimationClip WalkClip = Swing("Walk", 0.9f, 28f, 24f, 0.025f, 2f);
    public static readonly AnimationClip RunClip = Swing("Run", 0.56f, 48f, 58f, 0.05f, 10f, 10f);
    public static readonly AnimationClip TalkClip = Talk();

    /// <summary>
    /// The third-person set of an avatar: Idle, Walk and Run states; "Run" wins over "Walk", and releasing
    /// both returns to Idle. "Grounded" is kept as a parameter for jumps.
    /// </summary>
    public static AnimatorController ThirdPerson(string name)
    {
        var c = new AnimatorController(name);
        c.AddParameter("Walk").AddParameter("Run").AddParameter("Grounded", true);
        var idle = c.AddState("Idle", IdleClip);
        var walk = c.AddState("Walk", WalkClip);
        var run = c.AddState("Run", RunClip);
        var layer = c.BaseLayer;
        layer.AddTransition(idle, walk).When("Walk").WithDuration(0.15f);
        layer.AddTransition(idle, run).When("Run").WithDuration(0.12f);
        layer.AddTransition(walk, run).When("Run").WithDuration(0.12f);
        layer.AddTransition(walk, idle).When("Walk", false).When("Run", false).WithDuration(0.2f);
        layer.AddTransition(run, walk).When("Run", false).When("Walk").WithDuration(0.15f);
        layer.AddTransition(run, idle).When("Run", false).When("Walk", false).WithDuration(0.2f);
        return c;
    }

    /// <summary>A park character: idle, and talking while "Talk" is on.</summary>
    public static AnimatorController Character(string name)
    {
        var c = new AnimatorController(name);
        c.AddParameter("Talk");
        var idle = c.AddState("Idle", IdleClip);
        var talk = c.AddState("Talk", TalkClip);
        c.BaseLayer.AddTransition(idle, talk).When("Talk").WithDuration(0.2f);
        c.BaseLayer.AddTransition(talk, idle).When("Talk", false).WithDuration(0.3f);
        return c;
    }
}
