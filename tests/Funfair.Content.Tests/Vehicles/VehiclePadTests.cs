/*
 * Puts the player into the car, the boat and the helicopter, feeds a simulated pad through
 * rt.Input and reads what the vehicle's own controls made of it. The pad tests share Open, which
 * starts the level and then connects the pad. Sticks and triggers are let go by setting them to
 * zero and stepping, so that the vehicle sees the release. A separate class at the end flies by
 * keyboard while a HUD button has the focus.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Content.Tests.Levels;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Vehicles;

/// <summary>A game pad drives the car, the boat and the helicopter, through the engine's input.</summary>
public sealed class VehiclePadTests
{
    const float Frame = 1f / 30f;

    static PlayThroughTests.Session Open(HeadlessRuntime rt, int level)
    {
        var s = PlayThroughTests.Session.StartLevel(rt, level, unlock: true);
        rt.Input.ConnectPad();
        return s;
    }

    [Fact]
    public void The_right_trigger_drives_the_car_the_left_stick_steers_and_the_left_trigger_brakes()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Open(rt, 0);
        var seat = ParkVehicles.Of(s.Gm).Car!;
        // Calls the seat directly rather than pressing the door button.
        seat.GetIn();
        rt.Run(0.5f, Frame);
        var car = seat.Transform;
        var start = car.Position;
        // The left trigger comes first, the right second.
        rt.Input.SetTriggers(0f, 1f);
        rt.Input.SetSticks(new Vector2(0.8f, 0f), Vector2.Zero);
        rt.Run(2.5f, Frame);
        Assert.True(Vector3.Distance(start, car.Position) > 6f, $"the car went from {start} to {car.Position}");
        // A turn to the left from heading 0 fails either way: as a negative angle or as one just
        // under 360.
        Assert.True(car.EulerAngles.Y > 10f && car.EulerAngles.Y < 180f, $"the car did not turn right (heading {car.EulerAngles.Y})");
        rt.Input.SetTriggers(1f, 0f);
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        rt.Run(2f, Frame);
        Assert.True(seat.Driver!.Speed < 0.5f, $"the car still runs at {seat.Driver.Speed} m/s");
        rt.Input.SetTriggers(0f, 0f);
        rt.Step(Frame);
        // With both triggers at rest the throttle is null, not zero: the pad commands nothing.
        Assert.Null(seat.Driver.Throttle);
    }

    [Fact]
    public void The_left_stick_holds_the_boat_buttons()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Open(rt, 2);
        var rig = ParkVehicles.Of(s.Gm).Boat!;
        Assert.True(rt.RunUntil(() => rig.Panel.ActiveInHierarchy, 3f, Frame));
        rt.Input.SetSticks(new Vector2(0.9f, 0.9f), Vector2.Zero);
        rt.Step(Frame);
        // One diagonal push holds two buttons at once: up is GO, right is the right button.
        Assert.True(rig.Buttons[0].ispressed && rig.Buttons[2].ispressed, "the stick did not hold GO and right");
        rt.Run(1.5f, Frame);
        Assert.True(Vector3.Distance(rig.Mooring.Position, rig.Boat.Transform.Position) > 1f);
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        rt.Step(Frame);
        Assert.All(rig.Buttons, b => Assert.False(b.ispressed));
    }

    [Fact]
    public void The_triggers_work_the_engine_and_the_stick_flies_the_helicopter()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Open(rt, 6);
        var heli = s.BoardHelicopter();
        rt.Input.SetTriggers(0f, 1f);
        rt.Run(0.3f, Frame);
        // The right trigger selects command 0, the same index the UP button gives.
        Assert.Equal(0, heli.Panel.KeyIndex);
        rt.Input.SetTriggers(0f, 0f);
        rt.Step(Frame);
        // Let go, the engine command stays selected, as the UP button's does.
        Assert.Equal(0, heli.Panel.KeyIndex);
        rt.Input.SetSticks(new Vector2(0f, 1f), Vector2.Zero);
        rt.Step(Frame);
        // A stick command replaces the engine's and, unlike it, drops to -1 on release; the climb
        // below then relies on the force already built up.
        Assert.Equal(2, heli.Panel.KeyIndex);
        float power = heli.Flight.EngineForce;
        // The force is compared with 9.81, gravity in m/s², which it has to pass before the
        // take-off checked below.
        Assert.True(power > 9.81f, $"engine at {power}");
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        rt.Step(Frame);
        Assert.Equal(-1, heli.Panel.KeyIndex);
        rt.Run(3f, Frame);
        Assert.True(heli.Helicopter.Transform.Position.Y > 3f, $"it did not take off ({heli.Helicopter.Transform.Position.Y} m)");
        rt.Input.PressPad(PadButton.RightShoulder);
        rt.Step(Frame);
        Assert.Equal(7, heli.Panel.KeyIndex);
        rt.Input.ReleasePad(PadButton.RightShoulder);
        rt.Step(Frame);
        Assert.Equal(-1, heli.Panel.KeyIndex);
    }
}

/// <summary>The keys that fly and steer stay with the vehicle while the on-screen focus is shown.</summary>
public sealed class VehicleKeysAndFocusTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void Space_raises_the_engine_and_does_not_press_the_focused_button_while_flying()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 6);
        var heli = s.BoardHelicopter();
        // Tab shows the focus on a HUD button, as a player finding the buttons by keys would.
        rt.Input.Press(Key.Tab);
        rt.Step(Frame);
        rt.Input.Release(Key.Tab);
        rt.Step(Frame);
        // Without a focused button the rest of the test would prove nothing.
        Assert.NotNull(UISystem.Focused);
        var objective = s.Gm.objectivePanel!.GetComponent<Animator>()!;
        // Space must reach the engine alone: the task panel, the pause panel and the skip panel
        // have to stay shut.
        rt.Input.Press(Key.Space);
        rt.Run(0.3f, Frame);
        rt.Input.Release(Key.Space);
        rt.Step(Frame);
        Assert.True(heli.Flight.EngineForce > 5f, $"engine at {heli.Flight.EngineForce}");
        Assert.False(objective.GetBool("Open"), "Space pressed the focused TASK button too");
        Assert.False(s.Gm.pasuePanel!.ActiveSelf);
        Assert.False(s.Gm.skipPanel!.ActiveSelf);
    }
}
