/*
 * Builds the shops' doors and the haunted house: its walls, its one animated door, a trigger
 * volume on either side of it and the ghost inside. BuildDoors needs Root to exist and fills the
 * public fields that other code then drives. Both NewDoorController sides share one Animator,
 * whose two bool parameters pick between closed, swung in and swung out. The drawn house and its
 * colliders are separate lists of boxes, so a wall moved in one has to be moved in the other too.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

// Doors: the shops' doors open when clicked; the haunted house has a two-sided door that the shared door button
// works from either side, and something scary inside that opens it from within.
public sealed partial class ParkAttractions
{
    /// <summary>The front door, west of the plot's sign so the sign never stands in front of it.</summary>
    public static readonly Vector3 HauntedDoorAt = V(63, 0, 95);
    /// <summary>
    /// One metre east of the east wall's centre line, level with the middle of its gap. This and
    /// the door's position are fixed world points, while the walls are placed from the plot, so
    /// they match the openings only while the plot's centre is (70, 0, 102).
    /// </summary>
    public static readonly Vector3 HauntedExitAt = V(81, 0, 102.5f);

    public NewDoorController HauntedOutside = null!, HauntedInside = null!;
    public Animator HauntedDoor = null!;
    public SceneObject Ghost = null!;
    public ClipPlayer GhostHaunt = null!;
    /// <summary>
    /// Filled in the order of ParkLayout.Shops, so door i belongs to shop i.
    /// </summary>
    public readonly List<DoorTrigger> ShopDoors = new();

    void BuildDoors()
    {
        var root = new SceneObject("Doors", Root);
        foreach (var (place, _, _) in ParkLayout.Shops) ShopDoor(root, place);
        BuildHauntedHouse(root);
    }

    /// <summary>A shop's door beside its window: the frame's z axis stands upright, so the door swings about it.</summary>
    void ShopDoor(SceneObject root, Place shop)
    {
        var facing = Vector3.Transform(Vector3.UnitZ, shop.Rotation);
        // A quarter turn of facing in the ground plane: facing (0, 0, 1) gives right (1, 0, 0).
        // The hinge therefore stands 3.02 out from the shop's position and 2.65 along its front,
        // and the 1.1 wide leaf reaches from there to 3.75.
        var right = new Vector3(facing.Z, 0, -facing.X);
        var hinge = shop.Position + facing * 3.02f + right * 2.65f;
        var frame = new SceneObject("ShopDoorFrame", root);
        frame.Transform.SetPositionAndRotation(hinge, Maths.FromEuler(-90, shop.Yaw, 0));
        var door = new SceneObject("ShopDoor", frame);
        door.AddComponent<MeshFilter>().Mesh = Shape("ShopDoor", k =>
        {
            // Door-local axes: x along the leaf, y out of the shop's front (inwards), z up.
            k.Box(V(0.55f, 0, 1.1f), V(1.1f, 0.08f, 2.2f), Color.FromHex("#FFF8E1"));
            // Negative y is the street side. The pane and the knob are pushed out that way so they
            // stand proud of the leaf, whose face lies at y -0.04.
            k.Box(V(0.55f, -0.05f, 1.45f), V(0.6f, 0.02f, 0.8f), Color.FromHex("#81D4FA"));
            k.Box(V(0.95f, -0.07f, 1.0f), V(0.08f, 0.04f, 0.08f), Color.FromHex("#FFB300"));
        });
        door.AddComponent<MeshRenderer>().SharedMaterial = Material;
        var leaf = door.AddComponent<BoxCollider>();
        leaf.Center = V(0.55f, 0, 1.1f);
        leaf.Size = V(1.1f, 0.1f, 2.2f);
        ShopDoors.Add(door.AddComponent<DoorTrigger>());
    }

    void BuildHauntedHouse(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("HauntedHouse");
        var c = plot.Position;
        var house = new SceneObject("HauntedHouse", root);
        // The mesh is modelled about the plot's centre, and the wall boxes below are offset from
        // the same point. The gaps they leave are the doorway, x -8 to -6 and 3 high, and the way
        // out, z -1.5 to 2.5. The inner wall at x -4 begins at z -2, which leaves a passage to the
        // east rooms just behind the front wall.
        Drawn("House", house, HouseMesh(), c);
        // Walls with a doorway in the front (south) and a way out on the east side.
        foreach (var (centre, size) in new[]
        {
            (V(-9, 3.5f, -7), V(2, 7, 0.4f)), (V(2, 3.5f, -7), V(16, 7, 0.4f)), (V(-7, 5, -7), V(2, 4, 0.4f)),
            (V(0, 3.5f, 7), V(20, 7, 0.4f)), (V(-10, 3.5f, 0), V(0.4f, 7, 14)),
            (V(10, 3.5f, -4.25f), V(0.4f, 7, 5.5f)), (V(10, 3.5f, 4.75f), V(0.4f, 7, 4.5f)), (V(10, 6, 0.5f), V(0.4f, 2, 4)),
            (V(0, 7.2f, 0), V(20, 0.4f, 14)), (V(-4, 3.5f, 2.5f), V(0.3f, 7, 9)),
        })
            Solid(house, "Wall", c + centre, size);

        // The door: a leaf on a hinge at the doorway's west post; its animator swings it in or out.
        var doorObject = new SceneObject("HauntedDoor", house);
        doorObject.Transform.Position = HauntedDoorAt;
        HauntedDoor = doorObject.AddComponent<Animator>();
        HauntedDoor.Controller = DoorController;
        // The door's clips find this child by the path "Hinge", so the name must stay the same as
        // in MakeDoorController. The offset puts the pivot at the leaf's edge: 1.9 wide, it then
        // fills x -0.95 to 0.95 of the 2 wide doorway.
        var hinge = new SceneObject("Hinge", doorObject);
        hinge.Transform.LocalPosition = V(-0.95f, 0, 0);
        var leafObject = RideKit.Part("Leaf", hinge, Vector3.Zero, Shape("HauntedLeaf", k =>
        {
            k.Box(V(0.95f, 1.5f, 0), V(1.9f, 3f, 0.12f), Color.FromHex("#5D4037"));
            k.Box(V(1.6f, 1.4f, -0.08f), V(0.12f, 0.12f, 0.06f), Color.FromHex("#FFD54F"));
            k.Box(V(0.95f, 2.3f, -0.07f), V(0.5f, 0.5f, 0.02f), Color.FromHex("#C6FF00"));
        }), default);
        leafObject.GetComponent<MeshRenderer>()!.SharedMaterial = Material;
        var leaf = leafObject.AddComponent<BoxCollider>();
        leaf.Center = V(0.95f, 1.5f, 0);
        leaf.Size = V(1.9f, 3f, 0.12f);

        // Its two sides.
        HauntedOutside = Side(house, "DoorOutside", HauntedDoorAt + V(0, 1, -1.6f), Door.DoorOutside);
        HauntedInside = Side(house, "DoorInside", HauntedDoorAt + V(0, 1, 1.7f), Door.DoorInside);
        // Each side holds the other, which is possible only once both have been created.
        HauntedOutside.newDoorController = HauntedInside;
        HauntedInside.newDoorController = HauntedOutside;

        // Something scary lives inside: it glides to the door, opens it from within, and goes back.
        Ghost = Figures.Create("Ghost", FigureLook.Ghost, house);
        Ghost.Tag = "ScarryEnemy";
        // Kinematic and without gravity, so the clip alone decides where the ghost is.
        Kinematic(Ghost);
        var touch = Ghost.AddComponent<SphereCollider>();
        touch.Radius = 0.5f;
        touch.Center = V(0, 1, 0);
        touch.IsTrigger = true;
        var home = c + V(-7, 0.3f, 4);
        Ghost.Transform.SetPositionAndRotation(home, Maths.FromEuler(0, 180, 0));
        GhostHaunt = Ghost.AddComponent<ClipPlayer>();
        GhostHaunt.PlayAutomatically = false;
        var haunt = new AnimationClip("Haunt");
        // 1.6 inside the door, which is within the inside volume, so the ghost's trigger sphere
        // meets that volume here.
        var atDoor = HauntedDoorAt + V(0.3f, 0.3f, 1.6f);
        // These are world positions, right for a child only while its parents stay unmoved at the
        // origin. The ghost waits at the door from 2.2 to 3.4 seconds and is home at 5. Its x
        // stays close to the doorway's, so it does not cross the inner wall.
        haunt.KeyPosition("", 0, home).KeyPosition("", 1.6f, atDoor + V(0, 0, 1.5f)).KeyPosition("", 2.2f, atDoor)
            .KeyPosition("", 3.4f, atDoor).KeyPosition("", 5f, home);
        // Yaw 180 looks out through the door. The last key is 320, not -40, so that blending from
        // 180 turns the ghost 140 degrees onwards instead of 220 back.
        haunt.KeyEuler("", 0, V(0, 140, 0)).KeyEuler("", 2.2f, V(0, 180, 0)).KeyEuler("", 3.4f, V(0, 180, 0)).KeyEuler("", 5f, V(0, 320, 0));
        GhostHaunt.AddClip(haunt);
    }

    NewDoorController Side(SceneObject house, string name, Vector3 at, Door side)
    {
        var o = new SceneObject(name, house);
        o.Transform.Position = at;
        Trigger(o, V(3, 2, 2.2f));
        var controller = o.AddComponent<NewDoorController>();
        controller.door = side;
        controller.DoorAnimator = HauntedDoor;
        return controller;
    }

    /// <summary>Closed, swung in (opened from outside, "DoorOutside") or swung out (opened from inside, "DoorInside").</summary>
    static readonly AnimatorController DoorController = MakeDoorController();

    static AnimatorController MakeDoorController()
    {
        // Both keys hold the same yaw, so a state is a still pose; the visible swing comes from
        // the blend of the transition between two states.
        AnimationClip Pose(string name, float yaw) => new AnimationClip(name, ClipWrap.Loop).KeyEuler("Hinge", 0, V(0, yaw, 0)).KeyEuler("Hinge", 1, V(0, yaw, 0));
        var c = new AnimatorController("HauntedDoor");
        c.AddParameter("DoorInside").AddParameter("DoorOutside");
        var closed = c.AddState("Closed", Pose("Closed", 0));
        var inward = c.AddState("OpenIn", Pose("SwungIn", -100));
        var outward = c.AddState("OpenOut", Pose("SwungOut", 100));
        var l = c.BaseLayer;
        // The parameter names the side the opener stands on, so the leaf swings away from them:
        // "DoorOutside" leads to the inward pose.
        l.AddTransition(closed, inward).When("DoorOutside").WithDuration(0.8f);
        l.AddTransition(closed, outward).When("DoorInside").WithDuration(0.5f);
        l.AddTransition(inward, outward).When("DoorInside").WithDuration(0.6f);
        l.AddTransition(outward, inward).When("DoorOutside").WithDuration(0.8f);
        // Closing needs both parameters false, so the door stays open while either side still
        // holds it.
        l.AddTransition(inward, closed).When("DoorOutside", false).When("DoorInside", false).WithDuration(0.8f);
        l.AddTransition(outward, closed).When("DoorInside", false).When("DoorOutside", false).WithDuration(0.8f);
        return c;
    }

    static Mesh HouseMesh() => Shape("HauntedHouseModel", k =>
    {
        var wall = Color.FromHex("#4A3B5C");
        var dark = Color.FromHex("#2E2540");
        k.Box(V(-9, 3.5f, -7), V(2, 7, 0.4f), wall);
        k.Box(V(2, 3.5f, -7), V(16, 7, 0.4f), wall);
        k.Box(V(-7, 5, -7), V(2, 4, 0.4f), wall);
        k.Box(V(0, 3.5f, 7), V(20, 7, 0.4f), wall);
        k.Box(V(-10, 3.5f, 0), V(0.4f, 7, 14), wall);
        k.Box(V(10, 3.5f, -4.25f), V(0.4f, 7, 5.5f), wall);
        k.Box(V(10, 3.5f, 4.75f), V(0.4f, 7, 4.5f), wall);
        k.Box(V(10, 5.5f, 0.5f), V(0.4f, 3, 4), wall);
        k.Box(V(-4, 3.5f, 2.5f), V(0.3f, 7, 9), dark);
        k.Box(V(0, 7.2f, 0), V(20.6f, 0.4f, 14.6f), dark);
        k.Box(V(0, 0.03f, 0), V(19.6f, 0.06f, 13.6f), Color.FromHex("#212121"));
        k.Cone(V(-6, 7.4f, 0), 4f, 5f, dark, 4);
        k.Cone(V(6, 7.4f, 0), 3f, 6f, dark, 4);
        // The front is layered outwards so that no two faces share a plane: wall face at z -7.2,
        // windows to -7.25, sign board to -7.29, letters from -7.3. The board hides part of the
        // west window.
        foreach (float x in new[] { -3.5f, 6f }) k.Box(V(x, 4.2f, -7.22f), V(2f, 1.6f, 0.06f), Color.FromHex("#C6FF00"));
        k.Box(V(0, 4.7f, -7.25f), V(9f, 1.0f, 0.08f), Color.Black);
        BlockFont.Write(k, "HAUNTED", V(0, 4.7f, -7.3f), -Vector3.UnitZ, 0.1f, Color.FromHex("#C6FF00"));
        // Cobwebs and eyes in the dark inside.
        for (int i = 0; i < 6; i++) k.Box(V(-8 + i * 3.2f, 0.02f + 5.5f, 6.7f), V(0.2f, 0.2f, 0.02f), Color.FromHex("#FF1744"));
        k.Box(V(10.2f, 0.06f, 0.5f), V(1.2f, 0.12f, 3.6f), Color.FromHex("#6D4C41"));
    });
}
