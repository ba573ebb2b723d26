using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// A seated rider with two-bone arms and legs, so the bars and pegs can hold its hands and feet, in the
/// colours of the chosen avatar and a helmet. Built a second time with bodies, colliders and hinges, it is
/// the rider's rag-doll twin: the same transforms in the same order.
/// </summary>
public static class RiderFigure
{
    public static Material Material => Figures.Material;

    /// <summary>Pose clips scrubbed by the vehicle's pitch: 0 leaning back (nose up), 1 leaning forward (nose down).</summary>
    public static readonly AnimatorController Controller = MakeController();

    static AnimatorController MakeController()
    {
        var c = new AnimatorController("Rider");
        c.BaseLayer.IKPass = true;
        AddPose(c, "FrontBack", new Vector3(-8, 0, 0), new Vector3(34, 0, 0));
        AddPose(c, "LeftTurn", new Vector3(10, 0, 8), new Vector3(26, 0, 8));
        AddPose(c, "RightTurn", new Vector3(10, 0, -8), new Vector3(26, 0, -8));
        AddPose(c, "LeftRight", new Vector3(14, 0, 8), new Vector3(14, 0, -8));
        return c;
    }

    static void AddPose(AnimatorController c, string name, Vector3 from, Vector3 to)
    {
        var clip = new AnimationClip(name);
        clip.KeyEuler("Hips/Spine", 0f, from);
        clip.KeyEuler("Hips/Spine", 1f, to);
        clip.Length = 1f;
        // The pitch scrubs the clip: it never plays on by itself.
        c.BaseLayer.AddState(name, clip, speed: 0f, loop: false);
    }

    /// <summary>
    /// Builds the figure's bones under <paramref name="root"/> (at the seat, facing +Z), leaning <paramref name="lean"/>
    /// degrees forward; with <paramref name="physics"/> each limb and the hips get a body, a box and a hinge.
    /// Returns the triangles drawn.
    /// </summary>
    public static int Build(SceneObject root, FigureLook look, float lean, bool physics)
    {
        float h = look.Height;
        int tris = 0;
        var helmet = look.Cap ?? MeshKit.Shade(look.Shirt, 0.7f);
        var hips = Bone("Hips", root, Vector3.Zero, Vector3.Zero);
        tris += Mesh(hips, Box(new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.14f, 0.22f) * h / 1.5f, look.Trousers));
        var spine = Bone("Spine", hips, new Vector3(0, 0.06f, 0), new Vector3(lean, 0, 0));
        var torso = new MeshKit("RiderTorso");
        torso.Box(new Vector3(0, 0.2f, 0) * h / 1.5f, new Vector3(0.32f, 0.4f, 0.2f) * h / 1.5f, look.Shirt);
        torso.Box(new Vector3(0, 0.18f, 0.105f) * h / 1.5f, new Vector3(0.14f, 0.14f, 0.01f) * h / 1.5f, Color.White);
        tris += Mesh(spine, torso);
        float shoulderY = 0.38f * h / 1.5f;
        var headBone = Bone("Head", spine, new Vector3(0, shoulderY + 0.03f, 0), new Vector3(-lean, 0, 0));
        var headKit = new MeshKit("RiderHead");
        headKit.Box(new Vector3(0, 0.12f, 0), new Vector3(0.2f, 0.22f, 0.22f) * h / 1.5f, helmet);
        headKit.Box(new Vector3(0, 0.12f, 0.11f), new Vector3(0.16f, 0.07f, 0.02f) * h / 1.5f, Color.FromHex("#263238"));
        headKit.Box(new Vector3(0, 0.23f, 0.09f), new Vector3(0.2f, 0.03f, 0.14f) * h / 1.5f, MeshKit.Shade(helmet, 0.8f));
        tris += Mesh(headBone, headKit);

        float upperArm = 0.27f * h / 1.5f, lowerArm = 0.26f * h / 1.5f;
        float upperLeg = 0.36f * h / 1.5f, lowerLeg = 0.36f * h / 1.5f;
        var body = physics ? hips.AddComponent<Rigidbody>() : null;
        if (body != null)
        {
            body.Mass = 14f;
            body.Interpolate = true;
            var box = hips.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.1f, 0);
            box.Size = new Vector3(0.3f, 0.3f, 0.22f) * h / 1.5f;
            var chest = spine.AddComponent<BoxCollider>();
            chest.Center = new Vector3(0, 0.22f, 0) * h / 1.5f;
            chest.Size = new Vector3(0.32f, 0.36f, 0.2f) * h / 1.5f;
            var skull = headBone.AddComponent<BoxCollider>();
            skull.Center = new Vector3(0, 0.12f, 0);
            skull.Size = new Vector3(0.2f, 0.22f, 0.22f) * h / 1.5f;
        }
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            var shoulder = Bone(s + "UpperArm", spine, new Vector3(side * 0.19f * h / 1.5f, shoulderY, 0), new Vector3(-lean - 50f, 0, side * -10f));
            tris += Mesh(shoulder, Limb(upperArm, 0.075f, look.Shirt));
            var elbow = Bone(s + "LowerArm", shoulder, new Vector3(0, -upperArm, 0), new Vector3(-30f, 0, 0));
            tris += Mesh(elbow, Limb(lowerArm, 0.065f, look.Skin));
            var hand = Bone(s + "Hand", elbow, new Vector3(0, -lowerArm, 0), Vector3.Zero);
            tris += Mesh(hand, Box(new Vector3(0, -0.03f, 0), new Vector3(0.07f, 0.08f, 0.07f), Color.FromHex("#212121")));

            var hip = Bone(s + "UpperLeg", hips, new Vector3(side * 0.09f * h / 1.5f, 0, 0), new Vector3(-80f, 0, side * -8f));
            tris += Mesh(hip, Limb(upperLeg, 0.09f, look.Trousers));
            var knee = Bone(s + "LowerLeg", hip, new Vector3(0, -upperLeg, 0), new Vector3(95f, 0, 0));
            tris += Mesh(knee, Limb(lowerLeg, 0.08f, look.Trousers));
            var foot = Bone(s + "Foot", knee, new Vector3(0, -lowerLeg, 0), new Vector3(-15f, 0, 0));
            tris += Mesh(foot, Box(new Vector3(0, -0.03f, 0.05f), new Vector3(0.1f, 0.08f, 0.22f), Color.FromHex("#3E2723")));

            if (!physics) continue;
            Part(shoulder, upperArm, 0.08f, 2f, hips.GetComponent<Rigidbody>()!, (-120f, 120f));
            Part(elbow, lowerArm, 0.07f, 1.5f, shoulder.GetComponent<Rigidbody>()!, (-110f, 20f));
            Part(hip, upperLeg, 0.1f, 5f, hips.GetComponent<Rigidbody>()!, (-60f, 90f));
            Part(knee, lowerLeg, 0.09f, 3.5f, hip.GetComponent<Rigidbody>()!, (-95f, 50f));
        }
        return tris;
    }

    static SceneObject Bone(string name, SceneObject parent, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Maths.FromEuler(euler);
        return o;
    }

    /// <summary>A limb body on a hinge at its top, bending about its own X axis within <paramref name="limits"/> of the seated pose.</summary>
    static void Part(SceneObject bone, float length, float thickness, float mass, Rigidbody parent, (float min, float max) limits)
    {
        var rb = bone.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Interpolate = true;
        var box = bone.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -length * 0.5f, 0);
        box.Size = new Vector3(thickness, length, thickness);
        var joint = bone.AddComponent<Funfair.Engine.HingeJoint>();
        joint.ConnectedBody = parent;
        joint.Axis = Vector3.UnitX;
        joint.Limits = new JointLimits(limits.min, limits.max);
        joint.UseLimits = true;
    }

    static MeshKit Box(Vector3 c, Vector3 size, Color col)
    {
        var k = new MeshKit("RiderPart");
        k.Box(c, size, col);
        return k;
    }

    static MeshKit Limb(float length, float thickness, Color col)
    {
        var k = new MeshKit("RiderLimb");
        k.Box(new Vector3(0, -length * 0.5f, 0), new Vector3(thickness, length, thickness), col);
        return k;
    }

    // Limb meshes repeat across riders of one look: cache by kit content is not worth it for a dozen boxes.
    static int Mesh(SceneObject o, MeshKit k)
    {
        var mesh = k.BuildOne();
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = Material;
        return mesh.TriangleCount;
    }
}
