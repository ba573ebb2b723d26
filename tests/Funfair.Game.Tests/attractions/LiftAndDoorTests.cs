/*
 * Checks moving platforms and doors by calling their public methods, walking tagged balls through
 * trigger boxes, or clicking. The elevator tests count fixed steps to pin down exact positions.
 * BuildLift and BuildTwoSided set their scenes up inside the GameplayFixture build, because those
 * controllers work with the game's boy, camera or shared door button, and return the parts in Lift
 * and TwoSided. Each then runs one step before a test acts. The last test stands apart, with its
 * own camera and a tap through the middle of the screen.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using static Funfair.Game.Tests.attractions.AttractionKit;

namespace Funfair.Game.Tests.attractions;

/// <summary>The lift, the elevator platform and the three kinds of door.</summary>
public sealed class LiftAndDoorTests
{
    [Fact]
    public void The_elevator_arrives_exactly_at_its_stop_after_two_seconds_of_steps()
    {
        using var rt = HeadlessRuntime.Start();
        ElevatorSystem lift = null!;
        rt.Build(() =>
        {
            lift = new SceneObject("Platform").AddComponent<ElevatorSystem>();
            lift.up_position = new SceneObject("Up").Transform;
            lift.up_position.Position = new Vector3(3, 10, 1);
            lift.down_position = new SceneObject("Down").Transform;
            lift.down_position.Position = new Vector3(3, 0, 1);
            lift.Transform.Position = lift.down_position.Position;
        });
        lift.Move_Up();
        // Ten units in two seconds is 5 per second, or 0.1 a step: 99 steps reach 9.9 with the
        // flag still set, and the hundredth lands on the stop and clears it.
        for (int i = 0; i < 99; i++) rt.Step(Step);
        Assert.True(lift.Go_Up);
        Assert.Equal(9.9f, lift.Transform.Position.Y, 3);
        rt.Step(Step);
        Assert.False(lift.Go_Up);
        Assert.True(Maths.Approximately(new Vector3(3, 10, 1), lift.Transform.Position));
        // More steps after arrival show that the platform neither overshoots nor drifts.
        rt.Run(0.5f, Step);
        Assert.True(Maths.Approximately(new Vector3(3, 10, 1), lift.Transform.Position));
    }

    [Fact]
    public void Move_Down_in_mid_travel_turns_the_platform_round_in_the_same_step()
    {
        using var rt = HeadlessRuntime.Start();
        ElevatorSystem lift = null!;
        rt.Build(() =>
        {
            lift = new SceneObject("Platform").AddComponent<ElevatorSystem>();
            lift.up_position = new SceneObject("Up").Transform;
            lift.up_position.Position = new Vector3(0, 10, 0);
            // Left at the origin, where the platform also starts, so 20 steps up bring it to y =
            // 2.
            lift.down_position = new SceneObject("Down").Transform;
        });
        lift.Move_Up();
        for (int i = 0; i < 20; i++) rt.Step(Step);
        float y = lift.Transform.Position.Y;
        Assert.Equal(2f, y, 3);
        lift.Move_Down();
        // Cleared by the call itself, before any step has run.
        Assert.False(lift.Go_Up);
        rt.Step(Step);
        // The very next step already goes down, from 2.0 to 1.9, with no step lost in turning.
        Assert.Equal(y - 0.1f, lift.Transform.Position.Y, 3);
    }

    sealed class Lift
    {
        public GameplayFixture F = null!;
        public LiftController Controller = null!;
        public SceneObject Player = null!, Camera = null!;
        public ClipPlayer Doors = null!, Cab = null!;
        public Transform Park = null!;
    }

    /// <summary>
    /// Makes a lift that nobody has armed yet: the door clips play on one object, the rising clip
    /// on the cab, and the trigger with the controller stands in the doorway.
    /// </summary>
    static Lift BuildLift(HeadlessRuntime rt)
    {
        var l = new Lift();
        l.F = GameplayFixture.Build(rt, f =>
        {
            l.Player = Mover("Player", new Vector3(0, 0, -5));
            // Replaces the fixture's boy, so the ball that crosses the doorway and the game's
            // player are one object.
            f.Game.playerBoy = l.Player;
            var liftObject = new SceneObject("Lift");
            l.Doors = liftObject.AddComponent<ClipPlayer>();
            // Without this a clip could start by itself, and the test could not read a null
            // CurrentClip as "nothing was played".
            l.Doors.PlayAutomatically = false;
            // Both door clips last a second and keep the same position throughout; the tests ask
            // only which one is playing.
            l.Doors.AddClip(new AnimationClip("Door_Open").KeyPosition("", 0, Vector3.Zero).KeyPosition("", 1, Vector3.Zero));
            l.Doors.AddClip(new AnimationClip("Door_Close").KeyPosition("", 0, Vector3.Zero).KeyPosition("", 1, Vector3.Zero));
            var cab = new SceneObject("Cab");
            l.Cab = cab.AddComponent<ClipPlayer>();
            l.Cab.PlayAutomatically = false;
            // Three seconds long, so it is still playing when the test looks shortly after the
            // lift has started.
            l.Cab.AddClip(new AnimationClip("Lift_Up").KeyPosition("", 0, Vector3.Zero).KeyPosition("", 3, new Vector3(0, 12, 0)));
            l.Camera = new SceneObject("LiftCamera");
            l.Camera.SetActive(false);
            l.Park = new SceneObject("Park").Transform;
            // Covers z from -0.5 to 0.5; the player waits at -5 and later stops at 3 or -3, clear
            // of it on either side.
            var doorway = Volume("Doorway", Vector3.Zero, new Vector3(2, 2, 1));
            l.Controller = doorway.AddComponent<LiftController>();
            l.Controller.lift = liftObject;
            l.Controller.liftUp = cab;
            l.Controller.newParent = cab.Transform;
            l.Controller.actualParent = l.Park;
            l.Controller.liftCamera = l.Camera;
        });
        rt.Step(Step);
        return l;
    }

    [Fact]
    public void An_unarmed_lift_ignores_the_player_and_an_armed_one_closes_and_rises_a_second_later()
    {
        using var rt = HeadlessRuntime.Start();
        var l = BuildLift(rt);
        // Walking through the doorway of an unarmed lift.
        MoveTo(rt, l.Player, Vector3.Zero);
        MoveTo(rt, l.Player, new Vector3(0, 0, 3));
        Assert.Null(l.Doors.CurrentClip);
        // The rise is a delayed call looked up by name, so a lift that was wrongly triggered would
        // show up here before anything moved.
        Assert.False(l.Controller.IsCallPending(nameof(LiftController.LiftUp)));

        l.Controller.LiftDoorOpen();
        Assert.True(l.Doors.IsPlaying("Door_Open"));
        // Arms the lift. The same walk that did nothing above now closes the doors and schedules
        // LiftUp.
        l.Controller.UpCloseControl();
        MoveTo(rt, l.Player, Vector3.Zero);
        MoveTo(rt, l.Player, new Vector3(0, 0, -3));
        Assert.True(l.Doors.IsPlaying("Door_Close"));
        // Closing the doors does not attach the player; that waits for the delayed call.
        Assert.Null(l.Player.Transform.Parent);
        // The two moves add at most four steps, 0.08 s, so this check comes before the one-second
        // mark and the next 0.2 s passes it.
        rt.Run(0.9f, Step);
        Assert.False(l.Camera.ActiveSelf);
        rt.Run(0.2f, Step);
        Assert.Same(l.Controller.newParent, l.Player.Transform.Parent);
        Assert.True(l.Camera.ActiveSelf);
        // The rise swaps cameras: the lift's goes on and the player's goes off, and the call below
        // reverses both along with the parent.
        Assert.False(l.F.Game.PlayerCamera!.ActiveSelf);
        Assert.True(l.Cab.IsPlaying("Lift_Up"));

        l.Controller.PlayerParentCameraReAssign();
        Assert.Same(l.Park, l.Player.Transform.Parent);
        Assert.False(l.Camera.ActiveSelf);
        Assert.True(l.F.Game.PlayerCamera.ActiveSelf);
    }

    static Button DoorButton(GameplayFixture f) => f.Game.DoorBtn!;

    /// <summary>
    /// Each click flips the door's "Door" flag, so an odd number of presses leaves it open.
    /// </summary>
    [Fact]
    public void Three_presses_of_a_door_button_leave_the_door_open()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject player = null!;
        DoorOpenClose door = null!;
        Button button = null!;
        GameplayFixture.Build(rt, f =>
        {
            player = Mover("Player", new Vector3(0, 0, -10));
            var canvas = UIBuilder.Canvas("DoorCanvas");
            button = UIBuilder.Button(canvas.SceneObject, "Door", "DOOR");
            // Starts hidden, so the check after the move proves that entering the volume revealed
            // it.
            button.SceneObject.SetActive(false);
            var volume = Volume("ShopDoor", Vector3.Zero, new Vector3(3, 3, 3));
            volume.AddComponent<Animator>();
            door = volume.AddComponent<DoorOpenClose>();
            door.doorButton = button;
        });
        rt.Step(Step);
        MoveTo(rt, player, Vector3.Zero);
        Assert.True(button.SceneObject.ActiveSelf);
        var animator = door.GetComponent<Animator>()!;
        bool[] after = new bool[3];
        // Records the flag after every click, since the final value alone would not show that the
        // second press closed the door.
        for (int i = 0; i < 3; i++) { rt.Click(button); after[i] = animator.GetBool("Door"); }
        Assert.Equal([true, false, true], after);
        Assert.True(door.doorCheck);
        MoveTo(rt, player, new Vector3(0, 0, -10));
        Assert.False(button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Holds one door with a controller on either side, and the two balls that can visit them.
    /// </summary>
    sealed class TwoSided
    {
        public GameplayFixture F = null!;
        public NewDoorController Inside = null!, Outside = null!;
        public Animator Door = null!;
        public SceneObject Player = null!, Ghost = null!;
    }

    static TwoSided BuildTwoSided(HeadlessRuntime rt)
    {
        var t = new TwoSided();
        t.F = GameplayFixture.Build(rt, f =>
        {
            // The fixture leaves this button active; it is hidden here so that a test can see a
            // side bring it up.
            f.Game.DoorBtn!.SceneObject.SetActive(false);
            t.Door = new SceneObject("HauntedDoor").AddComponent<Animator>();
            // The inside volume spans z from 1 to 3 and the outside one from -3 to -1, so a ball
            // of radius 0.3 at the centre of one cannot touch the other.
            t.Inside = Volume("Inside", new Vector3(0, 0, 2), new Vector3(3, 3, 2)).AddComponent<NewDoorController>();
            t.Outside = Volume("Outside", new Vector3(0, 0, -2), new Vector3(3, 3, 2)).AddComponent<NewDoorController>();
            // Decides which animator flag a side works: "DoorInside" or "DoorOutside".
            t.Inside.door = Door.DoorInside;
            t.Outside.door = Door.DoorOutside;
            // Runs twice with the roles exchanged, so both sides get the same animator and each
            // refers to the other.
            foreach (var (a, b) in new[] { (t.Inside, t.Outside), (t.Outside, t.Inside) })
            {
                a.DoorAnimator = t.Door;
                a.newDoorController = b;
            }
            t.Player = Mover("Player", new Vector3(0, 0, -20));
            t.Ghost = Mover("ScarryEnemy", new Vector3(0, 0, 20));
        });
        rt.Step(Step);
        return t;
    }

    [Fact]
    public void Something_scary_inside_opens_the_door_without_the_button_and_a_second_visit_shuts_it()
    {
        using var rt = HeadlessRuntime.Start();
        var t = BuildTwoSided(rt);
        var button = t.F.Game.DoorBtn!;
        MoveTo(rt, t.Ghost, new Vector3(0, 0, 2));
        Assert.True(t.Door.GetBool("DoorInside"));
        Assert.False(button.SceneObject.ActiveSelf);
        // The ghost has to leave first, because the door reacts to an entry and not to a ball that
        // stays inside.
        MoveTo(rt, t.Ghost, new Vector3(0, 0, 20));
        MoveTo(rt, t.Ghost, new Vector3(0, 0, 2));
        Assert.False(t.Door.GetBool("DoorInside"));
        Assert.False(t.Inside.status);
    }

    [Fact]
    public void The_sides_share_the_animator_but_each_keeps_its_own_status()
    {
        using var rt = HeadlessRuntime.Start();
        var t = BuildTwoSided(rt);
        var button = t.F.Game.DoorBtn!;
        // Called directly, so the inside is open before anyone has come near the door.
        t.Inside.OpenDoor();
        Assert.True(t.Door.GetBool("DoorInside"));

        // The player at the outside gets the shared button, which works the outside swing.
        MoveTo(rt, t.Player, new Vector3(0, 0, -2));
        Assert.True(button.SceneObject.ActiveSelf);
        button.Click();
        Assert.True(t.Door.GetBool("DoorOutside"));
        // Opening one side also clears the other side's flag on the animator, but not that side's
        // status, which is why the two disagree from here on.
        Assert.False(t.Door.GetBool("DoorInside"));
        Assert.True(t.Inside.status);
        // The inside still thinks it is open: its next toggle writes false.
        t.Inside.OpenDoor();
        // status was still true, so the toggle turns it false. It clears the outside flag as well,
        // and the door ends up shut.
        Assert.False(t.Door.GetBool("DoorInside"));
        Assert.False(t.Door.GetBool("DoorOutside"));

        // Leaving takes the button away and clears what it would do.
        MoveTo(rt, t.Player, new Vector3(0, 0, -20));
        Assert.False(button.SceneObject.ActiveSelf);
        bool before = t.Outside.status;
        // Click raises the button's action without a pointer, so it works on a hidden button and
        // would reveal a handler left behind.
        button.Click();
        Assert.Equal(before, t.Outside.status);
    }

    [Fact]
    public void A_tap_on_the_door_swings_it_open_and_a_tap_caught_in_front_of_it_does_not()
    {
        using var rt = HeadlessRuntime.Start();
        DoorTrigger door = null!;
        SceneObject crate = null!;
        rt.Build(() =>
        {
            // Stands at z = -10, level with crate and door, so a tap at the screen centre runs
            // along z and meets the crate's front at -5.5 before the door at 0.
            var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 1, -10);
            var o = new SceneObject("ShopDoor");
            o.Transform.Position = new Vector3(0, 1, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 0.1f);
            door = o.AddComponent<DoorTrigger>();
            crate = new SceneObject("Crate");
            crate.Transform.Position = new Vector3(0, 1, -5);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        });
        rt.Step(Step);
        var centre = new Vector2(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f);
        rt.ClickAt(centre);
        Assert.False(door.isOpened);
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);

        crate.SetActive(false);
        // A step with the crate off, so its collider is out of the way before the next tap.
        rt.Step(Step);
        rt.ClickAt(centre);
        Assert.True(door.isOpened);
        // The target angle is set by the tap itself; the rotation follows over later frames, which
        // is why two seconds are run before it is measured.
        Assert.Equal(40f, door.angle);
        rt.Run(2f, 1f / 60f);
        Assert.Equal(40f, door.Transform.LocalEulerAngles.Z, 0);
        rt.ClickAt(centre);
        Assert.False(door.isOpened);
        rt.Run(2f, 1f / 60f);
        // Compares rotations and not Euler angles, since a door a hair short of zero could read as
        // nearly 360.
        Assert.Equal(0f, Maths.Angle(Quaternion.Identity, door.Transform.LocalRotation), 0);
    }
}
