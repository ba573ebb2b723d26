/*
 * Makes the models that cutscenes put on stage, and the clips that move the people among them.
 * Boat, Car, Elephant and Gondola each fill a MeshKit and pass the single mesh to Model, which
 * wraps it in a scene object with the shared material; Person hands over to Figures instead. Walk
 * and Wave only build clips: the empty path keys the actor itself, and the limb paths are the part
 * names from Figures, so these clips suit actors made by Person.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The actors and vehicles the cutscenes show: small vertex-coloured models, each a scene object with named
/// moving parts that the cutscene clips key.
/// </summary>
public static class CutsceneProps
{
    static Material? shared;
    /// <summary>One white material for every prop: the colours are in the vertices.</summary>
    public static Material PropMaterial => shared ??= new Material(Color.White, "CutsceneProps");

    /// <summary>
    /// Props are not cached as figure meshes are: each call of a builder makes its own mesh, with
    /// the colour fixed in it at build time.
    /// </summary>
    public static SceneObject Model(string name, SceneObject? parent, Mesh mesh)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = PropMaterial;
        return o;
    }

    /// <summary>A person of the park's figure set, standing at the origin facing +Z.</summary>
    public static SceneObject Person(string name, SceneObject? parent, FigureLook look) => Figures.Create(name, look, parent);

    /// <summary>
    /// The hull's underside is at y = 0, so the object's height is that of the boat's bottom; the
    /// bow block points to +Z.
    /// </summary>
    public static SceneObject Boat(string name, SceneObject? parent, Color hull)
    {
        var k = new MeshKit(name);
        k.Box(new Vector3(0, 0.25f, 0), new Vector3(1.6f, 0.5f, 3.2f), hull);
        k.Box(new Vector3(0, 0.42f, 1.7f), new Vector3(1.1f, 0.36f, 0.5f), MeshKit.Shade(hull, 0.85f));
        k.Box(new Vector3(0, 0.55f, -0.4f), new Vector3(1.4f, 0.12f, 0.5f), Color.FromHex("#FFFDF5"));
        return Model(name, parent, k.BuildOne());
    }

    public static SceneObject Car(string name, SceneObject? parent, Color paint)
    {
        var k = new MeshKit(name);
        k.Box(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4f), paint);
        k.Box(new Vector3(0, 1.1f, -0.2f), new Vector3(1.6f, 0.55f, 2.1f), Color.FromHex("#BBDEFB"));
        // Wheels 0.64 high and centred at 0.32 touch y = 0, so the car stands on the ground at its
        // origin. They reach x = 1.0, a little outside the 0.9 half width of the body.
        foreach (var x in new[] { -0.85f, 0.85f })
            foreach (var z in new[] { -1.3f, 1.3f })
                k.Box(new Vector3(x, 0.32f, z), new Vector3(0.3f, 0.64f, 0.64f), Color.FromHex("#263238"));
        return Model(name, parent, k.BuildOne());
    }

    /// <summary>
    /// The head is on the +Z side, so a yaw of 0 faces that way. Everything is one mesh, so clips
    /// can move the animal only as a whole.
    /// </summary>
    public static SceneObject Elephant(string name, SceneObject? parent)
    {
        var grey = Color.FromHex("#90A4AE");
        var k = new MeshKit(name);
        k.Ball(new Vector3(0, 1.8f, 0), 1.2f, grey, new Vector3(1f, 0.9f, 1.5f));
        foreach (var x in new[] { -0.6f, 0.6f })
            foreach (var z in new[] { -0.9f, 0.9f })
                k.Cylinder(new Vector3(x, 0, z), 0.32f, 1.3f, grey, 8);
        k.Ball(new Vector3(0, 2.4f, 1.8f), 0.75f, grey);
        k.Cylinder(new Vector3(0, 0.9f, 2.35f), 0.18f, 1.4f, MeshKit.Shade(grey, 0.9f), 8, 0.28f);
        k.Box(new Vector3(-0.75f, 2.5f, 1.6f), new Vector3(0.12f, 0.9f, 0.8f), MeshKit.Shade(grey, 0.8f));
        k.Box(new Vector3(0.75f, 2.5f, 1.6f), new Vector3(0.12f, 0.9f, 0.8f), MeshKit.Shade(grey, 0.8f));
        return Model(name, parent, k.BuildOne());
    }

    /// <summary>The free-fall ring of seats, which rides up and down a mast.</summary>
    public static SceneObject Gondola(string name, SceneObject? parent)
    {
        var k = new MeshKit(name);
        k.Cylinder(new Vector3(0, 0, 0), 2.6f, 0.6f, Color.FromHex("#FFC107"), 16);
        for (int i = 0; i < 8; i++)
        {
            // Seats stand 45 degrees apart, each turned by its own angle to face outwards: i = 2
            // gives 90 degrees, position (2.8, 0.2, 0).
            float a = MathF.Tau * i / 8;
            k.Box(new Vector3(MathF.Sin(a) * 2.8f, 0.2f, MathF.Cos(a) * 2.8f), new Vector3(0.6f, 0.9f, 0.6f), Color.FromHex("#1976D2"), a * Maths.Rad2Deg);
        }
        return Model(name, parent, k.BuildOne());
    }

    /// <summary>A walk along <paramref name="points"/> in <paramref name="seconds"/>, arms swinging.</summary>
    public static AnimationClip Walk(string name, float seconds, params Vector3[] points)
    {
        var clip = new AnimationClip(name) { KeyInterpolation = CurveInterpolation.Linear };
        clip.KeyPath("", seconds, points);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            // Each leg gets an equal share of the time whatever its length: three points in 5 s
            // make two legs of 2.5 s.
            var d = points[i + 1] - points[i];
            // A repeated point has no direction and would give yaw 0. Without keys here, the
            // figure turns during the pause from the old heading to the next.
            if (d.LengthSquared() < 1e-6f) continue;
            // Yaw is measured from +Z towards +X, hence X before Z: a step of (2.5, 0, 9) gives
            // about 15.5 degrees.
            float yaw = MathF.Atan2(d.X, d.Z) * Maths.Rad2Deg;
            float t0 = seconds * i / (points.Length - 1);
            clip.KeyRotation("", t0, Maths.FromEuler(0, yaw, 0));
            // A second key just before the leg ends holds the heading, so the turn happens at the
            // corner; with one key per leg the figure would rotate all the way along.
            clip.KeyRotation("", t0 + seconds / (points.Length - 1) * 0.999f, Maths.FromEuler(0, yaw, 0));
        }
        for (float t = 0; t <= seconds; t += 0.5f)
        {
            // The sign flips at each half-second key, so a full stride takes 1 s. Each arm moves
            // with the opposite leg, and the last key leaves the limbs in mid-swing.
            float swing = (int)(t / 0.5f) % 2 == 0 ? 25f : -25f;
            clip.KeyEuler(Figures.LeftArm, t, new Vector3(swing, 0, -4));
            clip.KeyEuler(Figures.RightArm, t, new Vector3(-swing, 0, 4));
            clip.KeyEuler(Figures.LeftLeg, t, new Vector3(-swing, 0, 0));
            clip.KeyEuler(Figures.RightLeg, t, new Vector3(swing, 0, 0));
        }
        return clip;
    }

    /// <summary>Stands at <paramref name="at"/> facing <paramref name="yaw"/> and waves the right arm from <paramref name="from"/> for a while.</summary>
    public static AnimationClip Wave(string name, Vector3 at, float yaw, float from, float seconds)
    {
        var clip = new AnimationClip(name) { KeyInterpolation = CurveInterpolation.Linear };
        clip.KeyPosition("", 0, at);
        clip.KeyRotation("", 0, Maths.FromEuler(0, yaw, 0));
        clip.KeyEuler(Figures.RightArm, 0, Vector3.Zero);
        // This second rest key keeps the arm down until the wave starts; without it the arm would
        // rise slowly from time 0.
        clip.KeyEuler(Figures.RightArm, from, Vector3.Zero);
        for (float t = 0; t < seconds; t += 0.4f)
            clip.KeyEuler(Figures.RightArm, from + t + 0.2f, new Vector3(0, 0, (int)(t / 0.4f) % 2 == 0 ? 150f : 120f));
        // Raised keys come before from + seconds + 0.2, so this one is last. With from 1.5 and
        // seconds 3, the arm is up at 1.7 s and down again at 4.8 s.
        clip.KeyEuler(Figures.RightArm, from + seconds + 0.3f, Vector3.Zero);
        return clip;
    }
}
