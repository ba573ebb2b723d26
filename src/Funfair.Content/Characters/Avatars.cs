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
        var arrow = Arrow(name + "Arrow", look.Height + 0.9f, avatar);
        arrow.SetActive(false);
        return (avatar, arrow);
    }

    /// <summary>
    /// A bright 3-D mission arrow pointing along its forward axis, turned by <see cref="TargetFollow"/>. That turns
    /// it with world −X as its up, so the flat model is rolled onto its side to lie level under that up.
    /// </summary>
    public static SceneObject Arrow(string name, float height, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0, height, 0);
        var k = new MeshKit("Arrow");
        var gold = Color.FromHex("#FFD166");
        var orange = Color.FromHex("#FF8C42");
        k.Box(new Vector3(0, 0, -0.25f), new Vector3(0.22f, 0.14f, 0.6f), gold);
        // Arrow head: a flat wedge pointing +Z.
        var tip = new Vector3(0, 0, 0.5f);
        Vector3 l = new(-0.32f, 0, 0.05f), r = new(0.32f, 0, 0.05f);
        var up = new Vector3(0, 0.08f, 0);
        k.Triangle(l + up, tip + up, r + up, orange, Vector3.UnitY);
        k.Triangle(l - up, r - up, tip - up, MeshKit.Shade(orange, 0.8f), -Vector3.UnitY);
        k.Quad(l - up, l + up, tip + up, tip - up, orange, new Vector3(-1, 0, 1));
        k.Quad(r - up, tip - up, tip + up, r + up, orange, new Vector3(1, 0, 1));
        k.Quad(l - up, r - up, r + up, l + up, orange, -Vector3.UnitZ);
        var model = new SceneObject("Model", obj);
        model.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1.7f);
        model.Transform.LocalRotation = Maths.FromEuler(0, 0, -90);
        model.AddComponent<MeshFilter>().Mesh = k.BuildOne();
        model.AddComponent<MeshRenderer>().SharedMaterial = ArrowMaterial;
        obj.AddComponent<TargetFollow>();
        return obj;
    }

    /// <summary>A rag-doll body: the figure lying limp, with a body that can tumble when it is placed and shown.</summary>
    public static SceneObject RagDoll(string name, FigureLook look, SceneObject parent)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = new Vector3(0, 0.2f, -130f);
        var body = new SceneObject("Body", root);
        body.Transform.LocalPosition = new Vector3(0, 0.18f, 0);
        body.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        Figures.Attach(body, look);
        Figures.PoseLimp(body);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 40f;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.18f, -look.Height * 0.45f);
        box.Size = new Vector3(0.5f, 0.3f, look.Height * 0.95f);
        root.SetActive(false);
        return root;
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
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.2f;
        cam.Far = 600f;
        cam.ClearColor = Color.FromHex("#8FD3FF");
        var rig = obj.AddComponent<OrbitCameraRig>();
        rig.Distance = 6.5f;
        rig.Height = 1.6f;
        rig.Pitch = 18f;
        rig.MaxDistance = 14f;
        return obj;
    }
}
