/*
 * Holds boat buttons on a floating rigid body in a headless runtime and checks thrust, turning,
 * the tilt flags of boat and rider, the spray and the return to the pier. Build assembles the
 * scene into a Rig and steps one frame; a test then presses a button, steps or runs the runtime
 * and reads the body, animators and effect objects. The buttons share one boat, one animator and
 * one pair of effects, so a held pair acts on the same state. The avatar setting has to be stored
 * before the scene is built, because the rider is already chosen when Build returns.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.vehicles;

/// <summary>The four held boat buttons on a floating body, the riders' tilt and the reset place.</summary>
public sealed class BoatButtonTests
{
    const float Frame = 1f / 60f;

    sealed class Rig
    {
        public SceneObject Boat = null!;
        public Rigidbody Body = null!;
        public boat Drive = null!;
        public Animator BoatAnim = null!, Boy = null!, Girl = null!;
        public SceneObject Spray = null!, Splash = null!;
        public readonly Dictionary<string, UpDownRightLeft> Buttons = new();
        public BoatPositionAdjustment Reset = null!;
        public Transform Pier = null!;
    }

    static Rig Build(HeadlessRuntime rt, int avatar = 0)
    {
        // Decides which rider the buttons animate: 0 drives Boy, 1 drives Girl, and another value
        // such as 2 leaves playerAnim null.
        StoredSettings.SetInt("CurrentCharacter", avatar);
        var r = new Rig();
        rt.Build(() =>
        {
            r.Boat = new SceneObject("boat") { Tag = "Boat" };
            r.Boat.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 3.6f);
            r.Body = r.Boat.AddComponent<Rigidbody>();
            // The rig has no floor or water to carry the boat. Under gravity it would drop about
            // 0.44 m in 0.3 s and break the 0.01 m check after the reset.
            r.Body.UseGravity = false;
            r.Body.Mass = 100f;
            r.Drive = r.Boat.AddComponent<boat>();
            r.Drive.accellerateSpeed = 15000f;
            r.Drive.turnSpeed = 12000f;
            r.BoatAnim = r.Boat.AddComponent<Animator>();
            var riders = new SceneObject("BoatPlayer", r.Boat);
            r.Boy = new SceneObject("Boy", riders).AddComponent<Animator>();
            r.Girl = new SceneObject("Girl", riders).AddComponent<Animator>();
            r.Spray = new SceneObject("Spray", r.Boat);
            r.Splash = new SceneObject("Splash", r.Boat);
            // Both effects start hidden, so finding them active later shows that a press switched
            // them on.
            r.Spray.SetActive(false);
            r.Splash.SetActive(false);
            foreach (var name in new[] { "Up", "Back", "Right", "Left" })
            {
                var b = new SceneObject(name + "Button").AddComponent<UpDownRightLeft>();
                b.tagBtn = name;
                b.boatComp = r.Drive;
                b.anim = r.BoatAnim;
                b.boatPlayer = riders;
                b.parTicle = r.Spray;
                b.splashParticle = r.Splash;
                r.Buttons[name] = b;
            }
            r.Pier = new SceneObject("Pier").Transform;
            // The pier is away from the origin and turned by 90 degrees, so a reset that missed
            // the position or the heading would show.
            r.Pier.SetPositionAndRotation(new Vector3(3, 0, -4), Maths.FromEuler(0, 90, 0));
            r.Reset = r.Boat.AddComponent<BoatPositionAdjustment>();
            r.Reset.boatPos = r.Pier;
            // The reset is wired to the Up button, so that is the one the reset test has to hold.
            r.Reset.scrpt = r.Buttons["Up"];
        });
        rt.Step(Frame);
        return r;
    }

    [Fact]
    public void Up_pushes_the_boat_along_its_negative_forward_axis_and_Back_along_it()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        r.Buttons["Up"].Press();
        rt.Run(0.5f, Frame);
        Assert.True(r.Boat.Transform.Position.Z < -0.1f, $"Up moved the boat to {r.Boat.Transform.Position}");
        Assert.True(MathF.Abs(r.Boat.Transform.Position.X) < 0.01f);
        r.Buttons["Up"].Release();
        // Drops the speed gained from Up; otherwise Back would first have to cancel it and the
        // distance measured from here would be too small.
        r.Body.Velocity = Vector3.Zero;
        var at = r.Boat.Transform.Position;
        r.Buttons["Back"].Press();
        rt.Run(0.5f, Frame);
        Assert.True(r.Boat.Transform.Position.Z > at.Z + 0.1f);
    }

    [Fact]
    public void Two_buttons_held_at_once_both_act_every_frame_so_the_boat_moves_and_turns()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        r.Buttons["Up"].Press();
        r.Buttons["Right"].Press();
        rt.Step(Frame);
        rt.Step(Frame);
        // Ahead is negative Z and a right turn is positive Y spin; both must show on the same
        // body, so neither button may overwrite the other's effect.
        Assert.True(r.Body.Velocity.Z < 0f, "the boat did not move ahead");
        Assert.True(r.Body.AngularVelocity.Y > 0f, "the boat did not turn right");
        Assert.True(r.BoatAnim.GetBool("RightTilt"));
        Assert.False(r.BoatAnim.GetBool("LeftTilt"));
        Assert.True(r.Boy.GetBool("Right"));
        Assert.False(r.Boy.GetBool("Front"));
        Assert.False(r.Girl.GetBool("Right"));
        Assert.True(r.Spray.ActiveSelf && r.Splash.ActiveSelf);

        rt.Run(1f, Frame);
        // Turned right (towards +X for a boat whose bow is its negative forward axis, seen from above it swings clockwise).
        Assert.True(r.Boat.Transform.EulerAngles.Y > 5f && r.Boat.Transform.EulerAngles.Y < 180f, $"heading {r.Boat.Transform.EulerAngles.Y}");
    }

    [Fact]
    public void Letting_go_levels_the_boat_and_the_rider_and_stops_the_spray()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt, avatar: 1);
        r.Buttons["Left"].Press();
        rt.Step(Frame);
        Assert.True(r.BoatAnim.GetBool("LeftTilt"));
        Assert.True(r.Girl.GetBool("Left"));
        Assert.True(r.Body.AngularVelocity.Y < 0f);
        r.Buttons["Left"].Release();
        // No step runs between the release and these checks, so Release itself has to clear the
        // flags and hide the effects, not a later frame.
        Assert.False(r.BoatAnim.GetBool("LeftTilt"));
        Assert.False(r.BoatAnim.GetBool("RightTilt"));
        Assert.False(r.Girl.GetBool("Left"));
        Assert.False(r.Girl.GetBool("Right"));
        Assert.True(r.Girl.GetBool("Front"));
        Assert.False(r.Spray.ActiveSelf || r.Splash.ActiveSelf);
        var spin = r.Body.AngularVelocity.Y;
        rt.Step(Frame);
        // A left spin is negative, so "not smaller" means it did not grow; damping may still bring
        // it closer to zero.
        Assert.True(r.Body.AngularVelocity.Y >= spin, "the boat still turned after the button was let go");
    }

    [Fact]
    public void An_avatar_preference_other_than_0_or_1_leaves_the_rider_undriven_while_the_boat_still_turns()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt, avatar: 2);
        Assert.Null(r.Buttons["Right"].playerAnim);
        r.Buttons["Right"].Press();
        rt.Step(Frame);
        r.Buttons["Right"].Release();
        Assert.True(r.Body.AngularVelocity.Y > 0f);
        // Asks whether the parameter exists, not for its value: a release writes false, so GetBool
        // could not tell an untouched rider from a released one.
        Assert.False(r.Boy.HasParameter("Right") || r.Girl.HasParameter("Right"));
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Resetting_while_a_button_is_held_puts_the_boat_at_the_pier_and_stops_its_propulsion()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        r.Buttons["Up"].Press();
        rt.Run(0.3f, Frame);
        r.Reset.SetPosition();
        Assert.False(r.Buttons["Up"].ispressed);
        Assert.Equal(r.Pier.Position, r.Boat.Transform.Position);
        Assert.Equal(90f, r.Boat.Transform.EulerAngles.Y, 2);
        // Removes leftover momentum, so that a drift from the pier in the next 0.3 s could come
        // only from a button that still pushes.
        r.Body.Velocity = Vector3.Zero;
        rt.Run(0.3f, Frame);
        Assert.True(Vector3.Distance(r.Pier.Position, r.Boat.Transform.Position) < 0.01f, "the boat was still pushed after the reset");
    }

    [Fact]
    public void The_pointer_on_a_boat_button_holds_it_until_it_leaves()
    {
        using var rt = HeadlessRuntime.Start();
        var r = Build(rt);
        UpDownRightLeft held = null!;
        rt.Build(() =>
        {
            var canvas = UIBuilder.Canvas("BoatCanvas", 5);
            var image = UIBuilder.Image(canvas.SceneObject, "UpButton", Color.White);
            image.Rect.SetFixed(UIAnchor.Center, 0, 0, 120, 120);
            held = image.SceneObject.AddComponent<UpDownRightLeft>();
            held.tagBtn = "Up";
            held.boatComp = r.Drive;
            held.anim = r.BoatAnim;
            // The rig keeps no reference to the riders' parent object, so it is reached through
            // Boy.
            held.boatPlayer = r.Boy.Transform.Parent!.SceneObject;
            held.parTicle = r.Spray;
            held.splashParticle = r.Splash;
        });
        rt.Step(Frame);
        // Goes through the pointer and the image's screen rectangle, where the other tests call
        // Press directly.
        rt.PressAt(rt.ScreenCenterOf(held.GetComponent<UIRect>()!));
        Assert.True(held.ispressed);
        rt.Run(0.3f, Frame);
        Assert.True(r.Body.Velocity.Z < 0f);
        rt.ReleasePointer();
        Assert.False(held.ispressed);
    }
}
