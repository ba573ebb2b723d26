/*
 * Drives an elephant through simulated stick input and direct calls, then checks where it stands,
 * how it faces and what its animator was told. Build makes a floor, a joystick, the elephant with
 * its trunk trigger and a distant grass tuft, and hands them back in a Ride. Tests push the stick
 * with HoldStick, which leaves the pointer down, and then step the runtime in fixed steps of 0.02
 * s. Distances are measured from a position sampled just beforehand, so they do not depend on
 * earlier movement. The last test needs no elephant and builds its own small patch.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using static Funfair.Game.Tests.attractions.AttractionKit;

namespace Funfair.Game.Tests.attractions;

/// <summary>The elephant's stick and run rules, the banana that freezes it, and the grass.</summary>
public sealed class ElephantTests
{
    sealed class Ride
    {
        public ElephantController Elephant = null!;
        public Animator Animator = null!;
        public Rigidbody Body = null!;
        public Joystick Stick = null!;
        public BananaEat Banana = null!;
        public SceneObject BananaModel = null!, Grass = null!;
    }

    static Ride Build(HeadlessRuntime rt)
    {
        var r = new Ride();
        rt.Build(() =>
        {
            var canvas = UIBuilder.Canvas("Canvas");
            r.Stick = UIBuilder.Joystick(canvas.SceneObject, "Joystick", 200);
            // The radius of 80 matters to HoldStick, whose 120 drag has to go past it for a full
            // push.
            r.Stick.Rect.SetFixed(UIAnchor.BottomLeft, 40, -40, 200, 200);
            r.Stick.Radius = 80;

            var cam = new SceneObject("CameraRig");   // looks along world forward
            var floor = new SceneObject("Floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            // A box 1 thick centred at -0.5 puts the walking surface at y = 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);

            var o = new SceneObject("Elephant") { Tag = "Elephant" };
            r.Body = o.AddComponent<Rigidbody>();
            r.Body.Mass = 2000f;
            // Keeps contacts from tipping or spinning the body, so a change of facing comes from
            // the controller.
            r.Body.Constraints = RigidbodyConstraints.FreezeRotation;
            var box = o.AddComponent<BoxCollider>();
            // Half of 2.4 is 1.2, so the bottom of the box lies at the object's origin and rests
            // on the floor.
            box.Center = new Vector3(0, 1.2f, 0);
            box.Size = new Vector3(1.6f, 2.4f, 3f);
            var controller = new AnimatorController("Elephant");
            controller.AddParameter("walk").AddParameter("run").AddParameter("eat");
            // Becomes layer 1, after the base layer, and starts at weight 0; the banana test reads
            // it by that index.
            controller.AddLayer("Eat", 0f);
            r.Animator = o.AddComponent<Animator>();
            r.Animator.Controller = controller;
            r.Elephant = o.AddComponent<ElephantController>();
            r.Elephant.moveSpeed = 2f;
            r.Elephant.runSpeed = 6f;
            r.Elephant.cam = cam.Transform;
            r.Elephant.rectTransform = r.Stick.Knob;

            var trunk = new SceneObject("Trunk", o);
            // The body box ends at z = 1.5, so this trigger of radius 0.6 covers z from 1.4 to
            // 2.6, mostly ahead of it. The banana test brings the grass to this same local point.
            trunk.Transform.LocalPosition = new Vector3(0, 0.5f, 2f);
            var trigger = trunk.AddComponent<SphereCollider>();
            trigger.Radius = 0.6f;
            trigger.IsTrigger = true;
            r.BananaModel = new SceneObject("Banana", trunk);
            r.BananaModel.SetActive(false);
            r.Banana = trunk.AddComponent<BananaEat>();
            r.Banana.banana = r.BananaModel;
            r.Banana.anim = r.Animator;
            r.Banana.rb = r.Body;
            r.Banana.eleCont = r.Elephant;

            r.Grass = new SceneObject("Grass") { Tag = "Grass" };
            // Far from the trunk, so nothing is eaten until a test moves the tuft.
            r.Grass.Transform.Position = new Vector3(50, 0, 50);
            var tuft = r.Grass.AddComponent<BoxCollider>();
            tuft.Size = new Vector3(1, 1, 1);
            tuft.IsTrigger = true;
        });
        // Half a second for the body to settle on the floor before a test samples its position.
        rt.Run(0.5f, Step);
        return r;
    }

    /// <summary>
    /// Pushes the stick fully towards direction, where positive Y means up. Screen Y runs
    /// downwards, hence the minus: (0, 1) becomes a drag of (0, -120). The pointer stays down until
    /// ReleasePointer, so the push lasts through later steps.
    /// </summary>
    static void HoldStick(HeadlessRuntime rt, Ride r, Vector2 direction)
    {
        var centre = rt.ScreenCenterOf(r.Stick.Rect);
        rt.Drag(centre, centre + new Vector2(direction.X, -direction.Y) * 120f, release: false);
    }

    [Fact]
    public void A_centred_stick_without_run_moves_and_turns_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        var at = r.Elephant.Transform.Position;
        var facing = r.Elephant.Transform.Rotation;
        rt.Run(1f, Step);
        Assert.True(Vector3.Distance(at, r.Elephant.Transform.Position) < 0.01f);
        Assert.Equal(0f, Maths.Angle(facing, r.Elephant.Transform.Rotation), 1);
        Assert.False(r.Animator.GetBool("walk"));
    }

    [Fact]
    public void The_stick_pushed_right_turns_the_elephant_smoothly_to_world_right_and_walks_it_there()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        HoldStick(rt, r, Vector2.UnitX);
        Assert.Equal(1f, GameInput.GetAxis("Horizontal"), 2);
        // Smoothly: not there at once.
        float early = r.Elephant.Transform.EulerAngles.Y;
        // Above 1 shows the turn has begun during the drag; below 80 shows it did not snap to 90.
        Assert.InRange(early, 1f, 80f);
        rt.Run(1f, Step);
        Assert.Equal(90f, r.Elephant.Transform.EulerAngles.Y, 0);
        Assert.True(r.Animator.GetBool("walk"));
        var at = r.Elephant.Transform.Position;
        rt.Run(1f, Step);
        var moved = r.Elephant.Transform.Position - at;
        // moveSpeed 2 for one second gives 2 units along X, and none along Z once the turn is
        // finished.
        Assert.Equal(2f, moved.X, 1);
        Assert.Equal(0f, moved.Z, 1);
        rt.ReleasePointer();
        // The controller needs a step to notice the centred stick and clear "walk".
        rt.Step(Step);
        Assert.False(r.Animator.GetBool("walk"));
    }

    [Fact]
    public void Run_with_the_stick_released_turns_to_the_camera_heading_and_runs_without_walking()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        // Starts 150 degrees away from the camera's heading of 30, so the final facing cannot be
        // there by chance.
        r.Elephant.Transform.Rotation = Maths.FromEuler(0, -120, 0);
        r.Elephant.cam!.Rotation = Maths.FromEuler(0, 30, 0);
        rt.Step(Step);
        r.Elephant.Run();
        Assert.True(r.Animator.GetBool("run"));
        rt.Run(1.5f, Step);
        Assert.Equal(30f, r.Elephant.Transform.EulerAngles.Y, 0);
        var at = r.Elephant.Transform.Position;
        rt.Run(1f, Step);
        var heading = Vector3.Transform(Vector3.UnitZ, Maths.FromEuler(0, 30, 0));
        // The dot product measures travel along the camera's heading only: runSpeed 6 for one
        // second gives 6.
        Assert.Equal(6f, Vector3.Dot(r.Elephant.Transform.Position - at, heading), 1);
        Assert.False(r.Animator.GetBool("walk"));
        Assert.True(r.Animator.GetBool("run"));
        r.Elephant.NotRun();
        Assert.False(r.Elephant.runCont);
        at = r.Elephant.Transform.Position;
        rt.Run(0.5f, Step);
        // Still running, it would cover about 3 units in this half second.
        Assert.True(Vector3.Distance(at, r.Elephant.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_banana_freezes_a_walking_elephant_until_grass_reaches_its_trunk()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        // Held for the whole test, so the stop below is the banana's doing and not a released
        // stick.
        HoldStick(rt, r, Vector2.UnitY);
        rt.Run(0.5f, Step);
        r.Banana.BanaTrue();
        Assert.True(r.BananaModel.ActiveSelf);
        Assert.True(r.Animator.GetBool("eat"));
        Assert.Equal(1f, r.Animator.GetLayerWeight(1));
        Assert.True(r.Body.IsKinematic);
        Assert.False(r.Elephant.Enabled);
        var at = r.Elephant.Transform.Position;
        rt.Run(1f, Step);
        Assert.True(Vector3.Distance(at, r.Elephant.Transform.Position) < 1e-3f, "the eating elephant moved");

        // The elephant has walked since Build, so the trunk's local centre is converted to world
        // space before the grass is put there.
        MoveTo(rt, r.Grass, r.Elephant.Transform.TransformPoint(new Vector3(0, 0.5f, 2f)));
        Assert.False(r.BananaModel.ActiveSelf);
        Assert.False(r.Animator.GetBool("eat"));
        Assert.Equal(0f, r.Animator.GetLayerWeight(1));
        Assert.False(r.Body.IsKinematic);
        Assert.True(r.Elephant.Enabled);
        // Still holding the stick: it walks on.
        at = r.Elephant.Transform.Position;
        rt.Run(0.5f, Step);
        // Walking at 2 for half a second covers about 1 unit; half of that is enough to prove it
        // is free again.
        Assert.True(Vector3.Distance(at, r.Elephant.Transform.Position) > 0.5f);
    }

    [Fact]
    public void Grass_eaten_hides_for_a_second_and_a_half_then_grows_back()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject patch = null!, trunk = null!;
        rt.Build(() =>
        {
            var o = Volume("GrassPatch", Vector3.Zero, new Vector3(3, 1, 3));
            // A child of the trigger object, so hiding the blades leaves ElephantEat active to
            // bring them back.
            patch = new SceneObject("Blades", o);
            o.AddComponent<ElephantEat>().grass = patch;
            // The ball carries the tag "Grass" although it plays the trunk here, and waits 20
            // units outside the patch.
            trunk = Mover("Grass", new Vector3(0, 0, 20), "Trunk");
        });
        rt.Step(Step);
        MoveTo(rt, trunk, Vector3.Zero);
        Assert.False(patch.ActiveSelf);
        // MoveTo has used at most 0.04 s, so this check falls by 1.44 s, before the regrowth; the
        // next 0.2 s carries it past 1.5.
        rt.Run(1.4f, Step);
        Assert.False(patch.ActiveSelf);
        rt.Run(0.2f, Step);
        Assert.True(patch.ActiveSelf);
    }
}
