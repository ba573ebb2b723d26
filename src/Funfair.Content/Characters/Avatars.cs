using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The player's avatars, their guidance arrows, the rag-doll bodies, the park's characters and the camera rig.</summary>
public static class Avatars
{
    public static Material ArrowMaterial { get; } = new(Color.White, "GuidanceArrow") { Unlit = true };

    /// <summary>A walking avatar: the figure on the walker kit, tagged "Player", with its third-person animator and an arrow over its head.</summary>
    public static (SceneObject avatar, SceneObject arrow) Player(string name, FigureLook look, AnimatorController controller, Place start, SceneObject parent)
    {
        var avatar = new SceneObject(name, parent) { Tag = "Player" };
        avatar.Transform.SetPositionAndRotation(start.Position + new Vector3(0, 0.05f, 0), start.Rotation);
        Figures.Attach(avatar, look);
        var animator = avatar.AddComponent<Animator>();
        animator.Controller = controller;
        var walker = avatar.AddComponent<ThirdPersonWalker>();
        walker.Height = look.Height;
        walker.Radius = 0.3f;
        walker.WalkSpeed = 2.2f;
        walker.RunSpeed = 5.8f;
        // The desktop's way: left and right turn the player, and the camera stays behind.
        walker.Steering = WalkerSteering.Turn;
        var arrow = Arrow(name + "Arrow", look.Height + 1.05f, avatar);
        arrow.SetActive(false);
        return (avatar, arrow);
    }

    /// <summary>
    /// A bright 3-D mission arrow pointing along its forward axis, turned by <see cref="TargetFollow"/>. That turns
    /// it with world −X as its up, so the model is rolled onto its side to lie level under that up (pointing north),
    /// and <see cref="ArrowView"/> keeps it level whichever way it points. The arrow is a
    /// thick block arrow, nose dipped towards the way it points, so from behind and above the camera sees its whole
    /// outline; it floats ahead of the player and high over their head, off the characters.
    /// </summary>
    public static SceneObject Arrow(string name, float height, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0, height, 0);
        var model = new SceneObject("Model", obj);
        model.Transform.LocalRotation = Maths.FromEuler(0, 0, -90);
        var shape = new SceneObject("Shape", model);
        // Out ahead of the head along the way it points, nose down so its top face turns to a camera behind.
        shape.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 0.8f), Maths.FromEuler(28, 0, 0));
        shape.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        shape.AddComponent<MeshFilter>().Mesh = ArrowMesh;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = ArrowMaterial;
        obj.AddComponent<TargetFollow>();
        var view = obj.AddComponent<ArrowView>();
        view.Shape = renderer;
        view.Model = model.Transform;
        return obj;
    }

    static readonly Mesh ArrowMesh = MakeArrow();

    /// <summary>A block arrow pointing +Z, 1.1 m long and 0.12 m thick: a shaft and a wide head, gold on top with a dark rim.</summary>
    static Mesh MakeArrow()
    {
        var k = new MeshKit("GuidanceArrow");
        var gold = Color.FromHex("#FFD166");
        var orange = Color.FromHex("#FF8C42");
        var rim = Color.FromHex("#B34700");
        const float t = 0.06f;
        // The outline, round from the tip: head, then shaft.
        Vector2[] outline = [new(0, 0.55f), new(0.4f, 0.05f), new(0.15f, 0.05f), new(0.15f, -0.55f), new(-0.15f, -0.55f), new(-0.15f, 0.05f), new(-0.4f, 0.05f)];
        Vector3 Top(int i) => new(outline[i].X, t, outline[i].Y);
        Vector3 Bottom(int i) => new(outline[i].X, -t, outline[i].Y);
        // Top and bottom: the head's triangle and the shaft's rectangle.
        k.Triangle(Top(0), Top(1), Top(6), gold, Vector3.UnitY);
        k.Quad(Top(2), Top(3), Top(4), Top(5), gold, Vector3.UnitY);
        k.Triangle(Bottom(0), Bottom(1), Bottom(6), MeshKit.Shade(orange, 0.8f), -Vector3.UnitY);
        k.Quad(Bottom(2), Bottom(3), Bottom(4), Bottom(5), MeshKit.Shade(orange, 0.8f), -Vector3.UnitY);
        // The sides all round, darker on the head's back edges so its barbs stand out against the sky and the paths.
        for (int i = 0; i < outline.Length; i++)
        {
            int j = (i + 1) % outline.Length;
            var edge = outline[j] - outline[i];
            var outward = new Vector3(-edge.Y, 0, edge.X);
            k.Quad(Bottom(i), Bottom(j), Top(j), Top(i), i is 1 or 5 ? rim : orange, outward);
        }
        return k.BuildOne();
    }

    /// <summary>
    /// A rag-doll: the figure standing in its idle for a random one to four seconds after it is shown, then limp,
    /// its body, head, arms and legs separate bodies on hinges that collapse to the ground.
    /// </summary>
    public static SceneObject RagDoll(string name, FigureLook look, SceneObject parent)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = new Vector3(0, 0.02f, -130f);
        Figures.Attach(root, look);
        float h = look.Height;
        var torso = Limb(root, Figures.Body, 22f, new Vector3(0, 0.64f, 0) * h, new Vector3(0.32f, 0.34f, 0.18f) * h);
        var hips = root.Transform.Find(Figures.Body)!.SceneObject.AddComponent<BoxCollider>();
        hips.Center = new Vector3(0, 0.5f, 0) * h;
        hips.Size = new Vector3(0.28f, 0.1f, 0.17f) * h;
        Joint(Limb(root, Figures.Head, 4f, new Vector3(0, 0.09f, 0) * h, new Vector3(0.16f, 0.17f, 0.16f) * h), torso, (-40f, 40f));
        foreach (var arm in new[] { Figures.LeftArm, Figures.RightArm })
            Joint(Limb(root, arm, 3f, new Vector3(0, -0.18f, 0) * h, new Vector3(0.08f, 0.36f, 0.08f) * h), torso, (-160f, 60f));
        foreach (var leg in new[] { Figures.LeftLeg, Figures.RightLeg })
            Joint(Limb(root, leg, 7f, new Vector3(0, -0.24f, 0) * h, new Vector3(0.1f, 0.46f, 0.1f) * h), torso, (-100f, 30f));
        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterController;
        root.AddComponent<RagDoll>();
        root.AddComponent<LimpWhenAnimatorOff>();
        root.SetActive(false);
        return root;
    }

    static Rigidbody Limb(SceneObject root, string part, float mass, Vector3 center, Vector3 size)
    {
        var o = root.Transform.Find(part)!.SceneObject;
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Interpolate = true;
        rb.IsKinematic = true;
        return rb;
    }

    static void Joint(Rigidbody limb, Rigidbody torso, (float min, float max) limits)
    {
        var joint = limb.SceneObject.AddComponent<Funfair.Engine.HingeJoint>();
        joint.ConnectedBody = torso;
        joint.Axis = Vector3.UnitX;
        joint.Limits = new JointLimits(limits.min, limits.max);
        joint.UseLimits = true;
    }

    /// <summary>A park character standing at its place, idling until a mission makes it talk.</summary>
    public static SceneObject Character(CharacterPlan plan, SceneObject parent)
    {
        var obj = Figures.Create(plan.Name, plan.Look, parent);
        obj.Transform.SetPositionAndRotation(plan.Place.Position, plan.Place.Rotation);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = CharacterController;
        // Someone waiting for the player calls them over with the talking gesture until they arrive.
        if (plan.Waves) animator.SetBool("Talk", true);
        return obj;
    }

    public static readonly AnimatorController CharacterController = FigureAnimation.Character("ParkCharacter");

    /// <summary>The player camera: a camera on the orbit rig, tagged as the main camera.</summary>
    public static SceneObject CameraRig(string name)
    {
        var obj = new SceneObject(name) { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 4, -108);
        VehicleArt.ParkLens(obj, 60f);
        var rig = obj.AddComponent<OrbitCameraRig>();
        rig.Distance = 6.5f;
        rig.Height = 1.6f;
        rig.Pitch = 18f;
        rig.MaxDistance = 14f;
        return obj;
    }
}
