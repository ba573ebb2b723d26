/*
 * Flies a helicopter in a headless runtime and checks the path from button or key to panel slot,
 * from slot to engine power or stick, and from there to lift, tilt, rotor speed, sound and status
 * text. Build wires these parts together and steps once. It can stand the machine on a floor, or
 * hang it in the air without gravity, so that lift and turning can be measured alone. With the
 * panel left out, a test sets the stick or sends commands itself. Input must come before the step
 * that is meant to read it.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.vehicles;

/// <summary>The helicopter's control panel, buttons, flight model and rotors.</summary>
public sealed class HelicopterTests
{
    /// <summary>
    /// Several expected values rest on this step: one direction command moves the stick by exactly
    /// this much.
    /// </summary>
    const float Frame = 0.02f;

    sealed class Heli
    {
        public SceneObject Body = null!;
        public Rigidbody Rb = null!;
        public HelicopterController Flight = null!;
        public ControlPanel Panel = null!;
        public HeliRotorController Main = null!, Tail = null!;
        public AudioSource Sound = null!;
        public Label Engine = null!;
        public readonly Dictionary<string, HeliButtons> Buttons = new();
    }

    /// <param name="ground">Stand it on a floor; otherwise it hangs in the air with no gravity.</param>
    static Heli Build(HeadlessRuntime rt, Vector3 at, bool ground = true, bool panel = true)
    {
        var h = new Heli();
        rt.Build(() =>
        {
            if (ground)
            {
                var floor = new SceneObject("Floor");
                var slab = floor.AddComponent<BoxCollider>();
                slab.Size = new Vector3(100, 1, 100);
                // The slab is 1 m thick, so a centre at -0.5 puts its upper face at height 0.
                slab.Center = new Vector3(0, -0.5f, 0);
            }
            h.Body = new SceneObject("Helicopter");
            h.Body.Transform.Position = at;
            var box = h.Body.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 4);
            // A box 2 m high centred at 1 has its underside at the body's origin, so a helicopter
            // placed at height 0 stands exactly on the floor.
            box.Center = new Vector3(0, 1, 0);
            h.Rb = h.Body.AddComponent<Rigidbody>();
            h.Rb.Mass = 1000f;
            h.Rb.UseGravity = ground;
            h.Rb.AngularDrag = 2f;
            h.Main = new SceneObject("MainRotor", h.Body).AddComponent<HeliRotorController>();
            h.Tail = new SceneObject("TailRotor", h.Body).AddComponent<HeliRotorController>();
            h.Tail.RotateAxis = Axis.X;
            h.Sound = h.Body.AddComponent<AudioSource>();
            h.Sound.PlayOnAwake = false;
            h.Panel = new SceneObject("ControlPanel").AddComponent<ControlPanel>();
            h.Flight = h.Body.AddComponent<HelicopterController>();
            h.Flight.HelicopterModel = h.Rb;
            // Without a panel nothing but the test moves the stick; an empty command list would
            // bring it back to centre.
            h.Flight.ControlPanel = panel ? h.Panel : null;
            h.Flight.MainRotorController = h.Main;
            h.Flight.SubRotorController = h.Tail;
            h.Flight.HelicopterSound = h.Sound;
            var status = new SceneObject("Status").AddComponent<UIGameController>();
            h.Engine = new SceneObject("EngineLabel").AddComponent<Label>();
            status.EngineForceView = h.Engine;
            // There is no floor to lift off from, so the airborne state is set by hand; direction
            // commands are ignored while this flag is true.
            if (!ground) h.Flight.IsOnGround = false;
            foreach (var name in new[] { "Up", "Down", "Forward", "Back", "Left", "Right" })
            {
                var b = new SceneObject(name + "Button").AddComponent<HeliButtons>();
                b.buttonName = name;
                b.ContPanl = h.Panel;
                h.Buttons[name] = b;
            }
        });
        rt.Step(Frame);
        return h;
    }

    [Fact]
    public void The_panel_builds_its_eight_slot_keys_in_slot_order()
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, Vector3.Zero);
        Assert.Equal(new[] { Key.Space, Key.C, Key.W, Key.S, Key.A, Key.D, Key.Q, Key.E }, h.Panel.keyCodes);
        // -1 stands for no slot selected, the state to which the direction buttons also return.
        Assert.Equal(-1, h.Panel.KeyIndex);
    }

    [Theory]
    [InlineData("Up", 0, 0)]
    [InlineData("Down", 1, 1)]
    [InlineData("Forward", 2, -1)]
    [InlineData("Back", 3, -1)]
    [InlineData("Left", 4, -1)]
    [InlineData("Right", 5, -1)]
    public void A_held_button_selects_its_slot_and_only_the_engine_buttons_keep_it_after_release(string button, int slot, int after)
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, Vector3.Zero);
        h.Buttons[button].Press();
        rt.Step(Frame);
        Assert.Equal(slot, h.Panel.KeyIndex);
        Assert.Contains(rt.Logs, l => l.Text == "true");
        h.Buttons[button].Release();
        // Read without another step, so the release itself must clear a direction slot, while
        // slots 0 and 1 stay selected.
        Assert.Equal(after, h.Panel.KeyIndex);
    }

    [Theory]
    [InlineData(Key.Space, 0, 0)]
    [InlineData(Key.C, 1, 1)]
    [InlineData(Key.W, 2, -1)]
    [InlineData(Key.D, 5, -1)]
    [InlineData(Key.Q, 6, -1)]
    [InlineData(Key.E, 7, -1)]
    public void A_held_panel_key_selects_its_slot_as_its_button_would(Key key, int slot, int after)
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, Vector3.Zero);
        rt.Input.Press(key);
        rt.Step(Frame);
        Assert.Equal(slot, h.Panel.KeyIndex);
        rt.Input.Release(key);
        // Unlike the button's release, letting go of a key is followed by a step before the slot
        // is read.
        rt.Step(Frame);
        Assert.Equal(after, h.Panel.KeyIndex);
    }

    [Fact]
    public void Holding_Up_raises_the_engine_by_eight_tenths_a_step_and_keeps_raising_it_after_release()
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, Vector3.Zero);
        // Writes the slot directly, so the very next step already adds 0.8; going through a button
        // would cost one step more.
        h.Panel.SetKey(0);
        rt.Step(Frame);
        Assert.Equal(0.8f, h.Flight.EngineForce, 4);
        rt.Step(Frame);
        Assert.Equal(1.6f, h.Flight.EngineForce, 4);
        // Rotors, pitch and the status display follow the power.
        Assert.Equal(1.6f * 80f, h.Main.RotarSpeed, 3);
        // At a power of 1.6 the main rotor runs at 128, the tail rotor at 64, and the pitch is
        // 0.04.
        Assert.Equal(1.6f * 40f, h.Tail.RotarSpeed, 3);
        Assert.Equal(1.6f / 40f, h.Sound.Pitch, 4);
        // The power of 1.6 is shown as 1: the fraction is cut off, where rounding would give 2.
        Assert.Equal("Engine value [ 1 ] ", h.Engine.Text);
        // Takes effect without a step: 100 / 40 would be a pitch of 2.5, which is held at 1.2.
        h.Flight.EngineForce = 100f;
        Assert.Equal(1.2f, h.Sound.Pitch, 4);
    }

    [Fact]
    public void Holding_Down_at_three_tenths_gives_zero_after_one_step_never_below()
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, Vector3.Zero);
        // Less than what one step of Down takes away, so the power would go negative if it were
        // not stopped at zero.
        h.Flight.EngineForce = 0.3f;
        h.Buttons["Down"].Press();
        rt.Step(Frame);   // the button writes the slot; the next step applies it
        rt.Step(Frame);
        Assert.Equal(0f, h.Flight.EngineForce);
        rt.Step(Frame);
        Assert.Equal(0f, h.Flight.EngineForce);
    }

    /// <summary>
    /// Lift shrinks in proportion to height and ends at 100 m: about half is left at 50 m and none
    /// at 100 m. At 140 m the same proportion would be negative, yet the speed must stay 0 and not
    /// turn downward. Gravity is off, so a vertical speed can come only from lift.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(100f, false)]
    [InlineData(140f, false)]
    public void Lift_fades_to_nothing_at_the_effective_height(float height, bool lifts)
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, new Vector3(0, height, 0), ground: false, panel: false);
        h.Flight.EngineForce = 40f;
        rt.Run(0.5f, Frame);
        if (lifts) Assert.True(h.Rb.Velocity.Y > 1f, $"at {height} m it rose at {h.Rb.Velocity.Y} m/s");
        else Assert.Equal(0f, h.Rb.Velocity.Y, 4);
    }

    [Fact]
    public void Full_forward_stick_with_full_side_stick_eases_the_yaw_towards_one_and_a_half()
    {
        using var rt = HeadlessRuntime.Start();
        // At 100 m there is neither lift nor gravity, so the turning is seen alone.
        var h = Build(rt, new Vector3(0, 100, 0), ground: false, panel: false);
        h.Flight.hMove = new Vector2(1f, 1f);
        rt.Step(Frame);
        // One step covers 0.02 × 3 = 6 percent of the way from 0 to 1.5, which is 0.09. After 250
        // more steps the remainder is negligible.
        Assert.Equal(1.5f * Frame * 3f, h.Flight.hTurn, 4);
        rt.Run(5f, Frame);
        Assert.Equal(1.5f, h.Flight.hTurn, 2);
        Assert.True(h.Rb.AngularVelocity.Y > 0.1f, "the helicopter did not yaw right");
        // The forward stick tilts the nose down, the side stick rolls it to the right.
        var e = h.Body.Transform.LocalEulerAngles;
        // The nose settles near 20 degrees and the roll near -30; at least half of each must be
        // reached, with one degree allowed beyond.
        Assert.InRange(Maths.DeltaAngle(0, e.X), 20f * 0.5f, 21f);
        Assert.InRange(Maths.DeltaAngle(0, e.Z), -31f, -30f * 0.5f);
    }

    [Fact]
    public void Direction_commands_act_only_in_the_air_and_the_stick_returns_to_centre()
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, Vector3.Zero, panel: false);
        Assert.True(h.Flight.IsOnGround);
        h.Flight.OnKeyPressed([2, 2, 2, 5, 7]);
        Assert.Equal(Vector2.Zero, h.Flight.hMove);

        h.Flight.IsOnGround = false;
        // Eight copies of one command move the stick one step, not eight.
        h.Flight.OnKeyPressed([2, 2, 2, 2, 2, 2, 2, 2]);
        Assert.Equal(new Vector2(0, Frame), h.Flight.hMove);
        h.Flight.OnKeyPressed([]);
        Assert.Equal(Vector2.Zero, h.Flight.hMove);
        // 99 matches no slot and is passed over without stopping the valid command beside it,
        // which moves the stick left by 0.02.
        h.Flight.OnKeyPressed([4, 99]);
        Assert.Equal(new Vector2(-Frame, 0), h.Flight.hMove);
    }

    [Fact]
    public void Power_lifts_it_off_the_pad_and_it_levels_off_below_the_ceiling()
    {
        using var rt = HeadlessRuntime.Start();
        // Starts 5 cm above the floor, so the half second that follows lets it drop and report its
        // contact.
        var h = Build(rt, new Vector3(0, 0.05f, 0), panel: true);
        rt.Run(0.5f, Frame);
        Assert.True(h.Flight.IsOnGround);
        h.Buttons["Up"].Press();
        // Twenty steps of 0.8 give a power near 16. It has to pass 9.81, or the lift could not
        // overcome gravity.
        rt.Run(0.4f, Frame);
        h.Buttons["Up"].Release();
        // Up stays selected: tap "Forward" and let go to stop the engine climbing.
        h.Buttons["Forward"].Press();
        rt.Step(Frame);
        h.Buttons["Forward"].Release();
        float power = h.Flight.EngineForce;
        Assert.InRange(power, 10f, 20f);
        rt.Run(8f, Frame);
        Assert.False(h.Flight.IsOnGround);
        // The height at which power × (1 - height / 100) equals gravity: about 39 m for a power of
        // 16. Momentum carries the machine past it, so the check below allows 2.2 times this
        // height plus 1 m, about 86 m.
        float hover = 100f * (1f - 9.81f / power);
        Assert.True(h.Body.Transform.Position.Y > 2f, $"it is at {h.Body.Transform.Position.Y} m");
        Assert.True(h.Body.Transform.Position.Y < hover * 2.2f + 1f, $"it flew to {h.Body.Transform.Position.Y} m, hover height {hover}");
    }

    [Fact]
    public void It_answers_its_panel_from_its_own_start_wherever_it_is_placed()
    {
        using var rt = HeadlessRuntime.Start();
        // Far from the origin on all axes, so a panel link that depended on the place would fail.
        var h = Build(rt, new Vector3(500, 60, -300), ground: false);
        h.Panel.SetKey(0);
        rt.Step(Frame);
        Assert.True(h.Flight.EngineForce > 0f);
    }

    [Theory]
    [InlineData(5000f, 3000f)]
    [InlineData(3000f, 3000f)]
    [InlineData(-20f, 0f)]
    public void The_rotor_speed_is_kept_within_0_and_3000(float set, float stored)
    {
        using var rt = HeadlessRuntime.Start();
        var h = Build(rt, Vector3.Zero);
        // The setter itself holds the value within its limits; no step runs before it is read.
        h.Main.RotarSpeed = set;
        Assert.Equal(stored, h.Main.RotarSpeed);
    }

    [Fact]
    public void The_rotor_turns_about_its_axis_from_its_start_pose_and_wraps_with_the_sign_of_its_angle()
    {
        using var rt = HeadlessRuntime.Start();
        HeliRotorController rotor = null!;
        rt.Build(() =>
        {
            var o = new SceneObject("Rotor");
            // A tilt about another axis than the spin, to show that turning keeps the start pose
            // and does not overwrite it.
            o.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
            rotor = o.AddComponent<HeliRotorController>();
            rotor.RotateAxis = Axis.Y;
            rotor.InverceRotate = true;
        });
        rt.Step(Frame);
        rotor.RotarSpeed = 3000f;
        rt.Run(0.5f, 0.05f);
        // 3000 degrees per second for 0.5 s make 1500, negative because the rotation is inverted.
        // The remainder keeps the sign, so -1500 becomes -60, not 300.
        Assert.Equal(-1500f % 360f, rotor.rotateDegree, 2);
        var e = rotor.Transform.LocalEulerAngles;
        Assert.Equal(10f, e.Z, 2);
        // The same angle may read as 300 or -60, so the difference is taken around the circle.
        Assert.Equal(0f, Maths.DeltaAngle(-60f, e.Y), 2);
    }
}
