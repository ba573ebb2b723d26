/*
 * Drives the trigger volumes and key switches around the vehicles by moving tagged kinematic
 * bodies and pressing keys in a headless runtime. The door tests share BuildDoor, which wires one
 * zone to the game's door button and counts its two events; the walk and boat tests share
 * BuildSwitch, which starts out on foot. Each test then moves a body or presses a key, lets frames
 * pass, and reads back what is active. Build must be followed by at least one step before a test
 * acts, so that the new components have started.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.vehicles;

/// <summary>The car door, the walk/boat keys, the boat trigger and the car lights, on real trigger volumes.</summary>
public sealed class VehicleEntryTests
{
    /// <summary>
    /// Fifty frames make one second, so the run times in the tests convert directly: 0.1 seconds is
    /// five frames.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>
    /// The default size of 4 matters to the two-door test: doors 3 apart then overlap, and a car
    /// can stand in both.
    /// </summary>
    static SceneObject Volume(string name, Vector3 at, float size = 4f) => TriggerKit.Volume(name, at, new Vector3(size));

    /// <summary>
    /// The body is kinematic, so gravity and contacts leave it alone and it is only ever where a
    /// test puts it. The tag is the part under test, as the zones choose by it.
    /// </summary>
    static SceneObject Mover(string tag, Vector3 at)
    {
        var o = new SceneObject(tag + " mover") { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1f);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return o;
    }

    /// <summary>
    /// Callers assert straight after this without a step of their own, so the enter and exit
    /// callbacks must have run by the time it returns.
    /// </summary>
    static void MoveTo(HeadlessRuntime rt, SceneObject o, Vector3 at) => TriggerKit.MoveTo(rt, o, at);

    sealed class Door
    {
        public GameplayFixture F = null!;
        public CarEnterExit Zone = null!;
        public SceneObject Car = null!;
        /// <summary>
        /// Raised by the zone's OnBefore and OnAfter handlers, which capture this object; they
        /// count calls, so a repeated event shows as well as a missing one.
        /// </summary>
        public int Before, After;
        /// <summary>
        /// Looked up through the fixture on each read, so it works only once F is set.
        /// </summary>
        public Button Button => F.Game.DoorBtn!;
    }

    /// <summary>
    /// Returns with the zone started, OnBefore already run and the mover still outside. The tag is
    /// the mover's, which lets the same scene serve both the accepted and the refused cases.
    /// </summary>
    static Door BuildDoor(HeadlessRuntime rt, string tag)
    {
        var d = new Door();
        d.F = GameplayFixture.Build(rt, f =>
        {
            d.Zone = Volume("CarDoor", Vector3.Zero).AddComponent<CarEnterExit>();
            d.Zone.carDoor = f.Game.DoorBtn;
            // Hidden by hand before the first step, so a visible button later must have been shown
            // by the zone.
            f.Game.DoorBtn!.SceneObject.SetActive(false);
            d.Zone.OnBefore.Bind(() => d.Before++, "test.Before");
            d.Zone.OnAfter.Bind(() => d.After++, "test.After");
            // Twenty away from a zone of size 4, so nothing is inside while the components start.
            d.Car = Mover(tag, new Vector3(-20, 0, 0));
        });
        rt.Step(Frame);
        rt.Step(Frame);
        return d;
    }

    /// <summary>
    /// The refused tags include two that differ from the right one in case alone, which rules out a
    /// comparison that ignores case.
    /// </summary>
    [Theory]
    [InlineData("Car", true)]
    [InlineData("car", false)]
    [InlineData("CAR", false)]
    [InlineData("Player", false)]
    [InlineData("Boat", false)]
    public void Only_a_collider_tagged_exactly_Car_shows_the_door_button(string tag, bool shows)
    {
        using var rt = HeadlessRuntime.Start();
        var d = BuildDoor(rt, tag);
        Assert.Equal(1, d.Before);
        Assert.False(d.Button.SceneObject.ActiveSelf);

        MoveTo(rt, d.Car, Vector3.Zero);
        Assert.Equal(shows, d.Button.SceneObject.ActiveSelf);
        Assert.Equal(shows ? 1 : 0, rt.Logs.Count(l => l.Text == "Ok fun"));
        // The zone binds its handler on entry, not at the start: a refused tag leaves the button
        // with no listener at all.
        Assert.Equal(shows ? 1 : 0, d.Button.OnClick.ListenerCount);

        MoveTo(rt, d.Car, new Vector3(20, 0, 0));
        Assert.False(d.Button.SceneObject.ActiveSelf);
        // OnBefore ran once, at the start, never on the press or the entry.
        Assert.Equal(1, d.Before);
    }

    [Fact]
    public void The_press_fades_for_a_second_then_runs_OnAfter_and_hides_the_fade_and_the_button()
    {
        using var rt = HeadlessRuntime.Start();
        var d = BuildDoor(rt, "Car");
        MoveTo(rt, d.Car, Vector3.Zero);
        d.Button.Click();
        var fade = d.F.Game.fadeInOut!;
        Assert.True(fade.ActiveSelf);
        // The end is bracketed and not hit exactly: after 50 frames the fade is still up, and five
        // frames later it must be over. This leaves room for the frame on which the wait is
        // noticed.
        rt.Run(1.0f, Frame);
        Assert.Equal(0, d.After);
        Assert.True(fade.ActiveSelf);
        rt.Run(0.1f, Frame);
        Assert.Equal(1, d.After);
        Assert.False(fade.ActiveSelf);
        Assert.False(d.Button.SceneObject.ActiveSelf);
        Assert.Equal(1, d.Before);
    }

    [Fact]
    public void Leaving_the_trigger_mid_sequence_hides_the_button_at_once_and_the_sequence_still_ends()
    {
        using var rt = HeadlessRuntime.Start();
        var d = BuildDoor(rt, "Car");
        MoveTo(rt, d.Car, Vector3.Zero);
        d.Button.Click();
        rt.Run(0.3f, Frame);
        // About 0.3 seconds into the fade. Leaving takes away the button but must not cancel the
        // sequence, so the fade stays up and OnAfter still runs once in the second that follows.
        MoveTo(rt, d.Car, new Vector3(20, 0, 0));
        Assert.False(d.Button.SceneObject.ActiveSelf);
        Assert.True(d.F.Game.fadeInOut!.ActiveSelf);
        rt.Run(1f, Frame);
        Assert.Equal(1, d.After);
        Assert.False(d.F.Game.fadeInOut.ActiveSelf);
    }

    [Fact]
    public void The_shared_door_button_serves_the_door_that_armed_it_last_and_keeps_scene_bindings()
    {
        using var rt = HeadlessRuntime.Start();
        var calls = new List<string>();
        CarEnterExit a = null!, b = null!;
        SceneObject car = null!;
        var f = GameplayFixture.Build(rt, f =>
        {
            a = Volume("DoorA", Vector3.Zero).AddComponent<CarEnterExit>();
            // Door A reaches from -2 to 2 and door B from 1 to 5. A car one unit wide touches only
            // A at 0, and both at 1.5.
            b = Volume("DoorB", new Vector3(3, 0, 0)).AddComponent<CarEnterExit>();
            a.carDoor = b.carDoor = f.Game.DoorBtn;
            a.OnAfter.Bind(() => calls.Add("A"), "test.A");
            b.OnAfter.Bind(() => calls.Add("B"), "test.B");
            // Stands for a handler bound in the scene, not by a door. Arming must replace the
            // other door's handler and leave this one.
            f.Game.DoorBtn!.OnClick.Bind(() => calls.Add("scene"), "test.scene");
            car = Mover("Car", new Vector3(-20, 0, 0));
        });
        rt.Step(Frame);
        MoveTo(rt, car, Vector3.Zero);            // in A
        MoveTo(rt, car, new Vector3(1.5f, 0, 0)); // in A and B: B armed it last
        f.Game.DoorBtn!.Click();
        rt.Run(1.2f, Frame);
        // The scene handler runs on the click itself and B's only after the fade, hence the order.
        // A missing from the list shows that its handler was dropped when B armed the button.
        Assert.Equal(new[] { "scene", "B" }, calls);
    }

    sealed class Switch
    {
        public switchMode Mode = null!;
        public SceneObject Boat = null!, Camera = null!, Player = null!, Start = null!;
    }

    /// <summary>
    /// Starts on foot: boat kinematic, its script off, its camera hidden. The player stands away
    /// from the start mark and is turned 30 degrees against the mark's 120, so a test can tell a
    /// copied position from a copied rotation.
    /// </summary>
    static Switch BuildSwitch(HeadlessRuntime rt)
    {
        var s = new Switch();
        rt.Build(() =>
        {
            s.Boat = new SceneObject("boat");
            s.Boat.AddComponent<BoxCollider>().Size = Vector3.One;
            var body = s.Boat.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = true;
            s.Boat.AddComponent<boat>().Enabled = false;
            s.Camera = new SceneObject("boatCamera");
            s.Camera.SetActive(false);
            s.Player = new SceneObject("player");
            s.Player.Transform.Position = new Vector3(5, 0, 5);
            s.Player.Transform.Rotation = Maths.FromEuler(0, 30, 0);
            s.Start = new SceneObject("start");
            s.Start.Transform.SetPositionAndRotation(new Vector3(-3, 1, 2), Maths.FromEuler(0, 120, 0));
            s.Mode = new SceneObject("switch").AddComponent<switchMode>();
            s.Mode.boat_ = s.Boat;
            s.Mode.boatCamera = s.Camera;
            s.Mode.player = s.Player;
            s.Mode.playerStartPos = s.Start;
        });
        rt.Step(Frame);
        return s;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]   // "2" is checked second: holding both ends on foot
    public void Keys_1_and_2_switch_between_boating_and_walking(bool one, bool two, bool boating)
    {
        using var rt = HeadlessRuntime.Start();
        var s = BuildSwitch(rt);
        if (two) rt.Input.Press(Key.Alpha2);
        else
        {
            // Start on the water, so walking is a change too.
            rt.Input.Press(Key.Alpha1);
            rt.Step(Frame);
            rt.Input.Release(Key.Alpha1);
        }
        if (one) rt.Input.Press(Key.Alpha1);
        rt.Step(Frame);

        // These four move together: boating frees the boat's body, enables its script, shows its
        // camera and hides the player, and walking reverses all of them.
        Assert.Equal(!boating, s.Boat.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(boating, s.Boat.GetComponent<boat>()!.Enabled);
        Assert.Equal(boating, s.Camera.ActiveSelf);
        Assert.Equal(!boating, s.Player.ActiveSelf);
        if (!boating)
        {
            // At the start mark, with its own heading kept.
            Assert.Equal(s.Start.Transform.Position, s.Player.Transform.Position);
            Assert.Equal(30f, s.Player.Transform.EulerAngles.Y, 2);
        }
    }

    /// <summary>
    /// The switch acts on the key being down, not on the press. A player moved to (40, 0, 40) is
    /// back at the mark one frame later while 2 is held, and stays put once it is released.
    /// </summary>
    [Fact]
    public void Held_key_2_keeps_putting_the_player_back_at_the_start_every_frame()
    {
        using var rt = HeadlessRuntime.Start();
        var s = BuildSwitch(rt);
        rt.Input.Press(Key.Alpha2);
        rt.Step(Frame);
        s.Player.Transform.Position = new Vector3(40, 0, 40);
        rt.Step(Frame);
        Assert.Equal(s.Start.Transform.Position, s.Player.Transform.Position);
        rt.Input.Release(Key.Alpha2);
        // One frame to take in the release before the player is moved again.
        rt.Step(Frame);
        s.Player.Transform.Position = new Vector3(40, 0, 40);
        rt.Step(Frame);
        Assert.Equal(new Vector3(40, 0, 40), s.Player.Transform.Position);
    }

    [Theory]
    [InlineData("Boat", 1)]
    [InlineData("boat", 0)]
    [InlineData("Car", 0)]
    public void The_boat_trigger_answers_the_Boat_tag_only(string tag, int calls)
    {
        using var rt = HeadlessRuntime.Start();
        int n = 0;
        SceneObject mover = null!;
        rt.Build(() =>
        {
            Volume("BoatTrigger", Vector3.Zero).AddComponent<BoatCollide>().OnCollide.Bind(() => n++, "test.count");
            mover = Mover(tag, new Vector3(-20, 0, 0));
        });
        rt.Step(Frame);
        MoveTo(rt, mover, Vector3.Zero);
        Assert.Equal(calls, n);
    }

    [Fact]
    public void Car_lights_start_off_and_anything_entering_switches_them_on_with_their_clip_for_good()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject lights = null!, mover = null!;
        rt.Build(() =>
        {
            var zone = Volume("LampZone", Vector3.Zero);
            // A child of the zone, so switching it off leaves the zone's own trigger working.
            lights = new SceneObject("Lights", zone);
            var clip = new AnimationClip("Blink", ClipWrap.Loop);
            var player = lights.AddComponent<ClipPlayer>();
            // With automatic play off, showing the lights is not enough to start the clip, so
            // IsPlaying below proves that the zone played it.
            player.PlayAutomatically = false;
            player.AddClip(clip);
            player.Clip = clip;
            zone.AddComponent<CarLights>().lightToActivate = lights;
            // A tag that no vehicle test here accepts, to show that this zone does not filter by
            // tag.
            mover = Mover("Untagged", new Vector3(-20, 0, 0));
        });
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.False(lights.ActiveSelf);
        MoveTo(rt, mover, Vector3.Zero);
        Assert.True(lights.ActiveSelf);
        Assert.True(lights.GetComponent<ClipPlayer>()!.IsPlaying("Blink"));
        MoveTo(rt, mover, new Vector3(20, 0, 0));
        Assert.True(lights.ActiveSelf);
    }
}
