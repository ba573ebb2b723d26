/*
 * Feeds pointer presses and keys to the VehicleInput components and reads the static record they
 * write, then checks which vehicle, input panel and camera target the selector brings out. The
 * input tests build buttons or a keyboard reader and compare the record and the brake events after
 * each step. The selection tests go through Select, which wires a drop-down to
 * CrossPlatformControl. The record, the brake events and the platform flags are static and outlive
 * a runtime, so the constructor and Dispose set them back around each test.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Game.Tests.vehicles.wheels;

/// <summary>The seven buttons, the keyboard path, the vehicle drop-down and the vehicle camera switch.</summary>
public sealed class ControlsTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    /// <summary>
    /// Both brake events write to this one list, so it records their order as well as their number.
    /// </summary>
    readonly List<string> events = new();
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegate that was subscribed; a lambda
    /// written again in Dispose would match nothing and leave the old handler attached.
    /// </summary>
    readonly Action<bool> start, end;

    /// <summary>
    /// The test framework creates a new instance for each case, so this runs before every row of a
    /// theory too.
    /// </summary>
    public ControlsTests()
    {
        VehicleInput.ResetRecord();
        CrossPlatformControl.isMobile = false;
        start = f => events.Add(f ? "start front" : "start back");
        end = f => events.Add(f ? "end front" : "end back");
        VehicleInput.StartBreak += start;
        VehicleInput.EndBreak += end;
    }

    /// <summary>
    /// Detaches the handlers from the static events, which would otherwise keep this instance alive
    /// and go on filling its list during later tests. Both platform flags are cleared here, as some
    /// tests set them.
    /// </summary>
    public void Dispose()
    {
        VehicleInput.StartBreak -= start;
        VehicleInput.EndBreak -= end;
        VehicleInput.ResetRecord();
        CrossPlatformControl.isMobile = false;
        GameInput.IsMobilePlatform = false;
        rt.Dispose();
    }

    /// <summary>
    /// Gas and BackGas share one field, as do the two steering buttons, and differ only in sign:
    /// BackGas held reads -1 from gas. The last arm serves ForceAccelerate.
    /// </summary>
    static float Read(VehiclesInputType t) => t switch
    {
        VehiclesInputType.Gas or VehiclesInputType.BackGas => VehicleInput.gas,
        VehiclesInputType.FrontBrake => VehicleInput.frontBrake,
        VehiclesInputType.BackBrake => VehicleInput.backBrake,
        VehiclesInputType.LeftSteering or VehiclesInputType.RightSteering => VehicleInput.steering,
        _ => VehicleInput.forceAccelerate,
    };

    /// <summary>
    /// Each row gives the button, the value its field holds while pressed, and the brake name
    /// expected in the events, or null where the button must raise none.
    /// </summary>
    [Theory]
    [InlineData(VehiclesInputType.Gas, 1f, null)]
    [InlineData(VehiclesInputType.BackGas, -1f, null)]
    [InlineData(VehiclesInputType.FrontBrake, 1f, "front")]
    [InlineData(VehiclesInputType.BackBrake, 1f, "back")]
    [InlineData(VehiclesInputType.LeftSteering, -1f, null)]
    [InlineData(VehiclesInputType.RightSteering, 1f, null)]
    [InlineData(VehiclesInputType.ForceAccelerate, 1f, null)]
    public void A_button_held_writes_the_record_and_letting_go_clears_it(VehiclesInputType type, float held, string? brake)
    {
        CrossPlatformControl.isMobile = true;   // the phone: only the buttons write
        Button button = null!;
        rt.Build(() =>
        {
            var canvas = UIBuilder.Canvas("Hud");
            button = UIBuilder.Button(canvas.SceneObject, type.ToString(), type.ToString());
            button.Rect.SetFixed(UIAnchor.Center, 0, 0, 200, 100);
            button.SceneObject.AddComponent<VehicleInput>().inputType = type;
        });
        rt.Step();
        rt.PressAt(rt.ScreenCenterOf(button.Rect));
        rt.Step();
        Assert.Equal(held, Read(type));
        // Holding must neither let the value decay nor raise the brake event again; the exact
        // event list at the end would show a second start.
        rt.Run(0.3f);
        Assert.Equal(held, Read(type));
        rt.ReleasePointer();
        rt.Step();
        Assert.Equal(0f, Read(type));
        Assert.Equal(brake == null ? [] : new[] { "start " + brake, "end " + brake }, events);
    }

    /// <summary>
    /// Traced by step: Up, D and F give gas, steering and front brake 1 and the first event; B and
    /// E then add the back brake and the boost. The releases bring all five fields back to 0.
    /// </summary>
    [Fact]
    public void The_keys_drive_on_the_desktop_with_one_brake_event_a_press()
    {
        rt.Build(() =>
        {
            // The desktop panel's keyboard and two buttons: the record is filled once a frame.
            var panel = new SceneObject("PcInput");
            panel.AddComponent<VehicleInput>();
            new SceneObject("Gas", panel).AddComponent<VehicleInput>().inputType = VehiclesInputType.Gas;
            new SceneObject("Boost", panel).AddComponent<VehicleInput>().inputType = VehiclesInputType.ForceAccelerate;
        });
        rt.Step();
        rt.Input.Press(Key.UpArrow);
        rt.Input.Press(Key.D);
        rt.Input.Press(Key.F);
        rt.Step();
        Assert.Equal((1f, 1f, 1f), (VehicleInput.gas, VehicleInput.steering, VehicleInput.frontBrake));
        rt.Input.Press(Key.B);
        rt.Input.Press(Key.E);
        rt.Step();
        Assert.Equal((1f, 1f), (VehicleInput.backBrake, VehicleInput.forceAccelerate));
        // B stays down one step longer, so each brake is released in a step of its own and the two
        // end events have a definite order.
        foreach (var k in new[] { Key.UpArrow, Key.D, Key.F, Key.E }) rt.Input.Release(k);
        rt.Step();
        rt.Input.Release(Key.B);
        rt.Step();
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (VehicleInput.gas, VehicleInput.steering, VehicleInput.frontBrake, VehicleInput.backBrake, VehicleInput.forceAccelerate));
        // One event a frame, front before back.
        Assert.Equal(["start front", "start back", "end front", "end back"], events);
    }

    /// <summary>
    /// The keyboard reader on the canvas and the mouse-held button write the same gas field. With
    /// no key down the reader must not write 0, or the held button would lose its 1 during the half
    /// second.
    /// </summary>
    [Fact]
    public void Idle_keys_leave_a_button_held_with_the_mouse_alone()
    {
        Button gas = null!;
        rt.Build(() =>
        {
            var canvas = UIBuilder.Canvas("Hud");
            canvas.SceneObject.AddComponent<VehicleInput>();
            gas = UIBuilder.Button(canvas.SceneObject, "Gas", "GAS");
            gas.Rect.SetFixed(UIAnchor.Center, 0, 0, 200, 100);
            gas.SceneObject.AddComponent<VehicleInput>().inputType = VehiclesInputType.Gas;
        });
        rt.Step();
        rt.PressAt(rt.ScreenCenterOf(gas.Rect));
        rt.Run(0.5f);
        Assert.Equal(1f, VehicleInput.gas);
        rt.ReleasePointer();
        rt.Step();
        Assert.Equal(0f, VehicleInput.gas);
    }

    /// <summary>
    /// The mobile flag is set before the reader is built. W is pressed as well, so the throttle is
    /// covered along with the two brakes and the boost, and the empty list shows that no brake
    /// event slipped out.
    /// </summary>
    [Fact]
    public void On_a_phone_the_keys_F_B_and_E_do_nothing()
    {
        CrossPlatformControl.isMobile = true;
        rt.Build(() => new SceneObject("Keys").AddComponent<VehicleInput>());
        rt.Step();
        foreach (var k in new[] { Key.F, Key.B, Key.E, Key.W }) rt.Input.Press(k);
        rt.Run(0.2f);
        foreach (var k in new[] { Key.F, Key.B, Key.E, Key.W }) rt.Input.Release(k);
        rt.Run(0.2f);
        Assert.Equal((0f, 0f, 0f, 0f), (VehicleInput.frontBrake, VehicleInput.backBrake, VehicleInput.forceAccelerate, VehicleInput.gas));
        Assert.Empty(events);
    }

    sealed class Selection
    {
        public CrossPlatformControl Control = null!;
        public CameraControl Camera = null!;
        public Dropdown List = null!;
        public SceneObject Pc = null!, Mobile = null!;
        public readonly List<SceneObject> Vehicles = new();
    }

    /// <summary>
    /// Builds one vehicle for each name, in order, and returns after two steps with the selection
    /// made. Every vehicle gets the same QuadBike component, so whatever differs between them in
    /// the tests comes from the name or the camera target.
    /// </summary>
    Selection Select(params string[] names)
    {
        var s = new Selection();
        rt.Build(() =>
        {
            foreach (var n in names)
            {
                var v = new SceneObject(n);
                v.AddComponent<QuadBike>();
                // The name NoTarget is the one way to get a vehicle without the child that the
                // camera looks for.
                if (n != "NoTarget") new SceneObject("CameraTarget", v);
                s.Vehicles.Add(v);
            }
            s.Camera = new SceneObject("VehicleCamera").AddComponent<CameraControl>();
            var canvas = UIBuilder.Canvas("Hud");
            s.List = UIBuilder.Dropdown(canvas.SceneObject, "Vehicles");
            s.Pc = new SceneObject("PcInput", canvas.SceneObject);
            s.Mobile = new SceneObject("MobileInput", canvas.SceneObject);
            var o = new SceneObject("Selector");
            s.Control = o.AddComponent<CrossPlatformControl>();
            s.Control.vehiclesData = s.List;
            s.Control.pcInput = s.Pc;
            s.Control.mobileInput = s.Mobile;
            // Sits on the same object as the control and holds the camera, so a change of vehicle
            // can reach the camera's target.
            s.Control.vehicleSwitch = o.AddComponent<VehicleSwitch>();
            s.Control.vehicleSwitch.cameraControl = s.Camera;
            var control = s.Control;
            // Joins the drop-down to the control; without it a new Value would leave the vehicles
            // as they are. The handler ignores the index it is given, so SwichVehicles has to find
            // the choice itself.
            s.List.OnValueChanged.Bind(_ => control.SwichVehicles(), "CrossPlatformControl.SwichVehicles");
        });
        rt.Step();
        rt.Step();
        return s;
    }

    [Fact]
    public void The_bike_is_the_one_vehicle_out_and_the_drop_down_switches_to_the_quad()
    {
        var s = Select(CrossPlatformControl.BikeName, CrossPlatformControl.QuadName);
        // The options follow the order in which the vehicles were created, so index 1 below means
        // the quad.
        Assert.Equal([CrossPlatformControl.BikeName, CrossPlatformControl.QuadName], s.List.Options);
        Assert.Equal([true, false], s.Vehicles.Select(v => v.ActiveSelf));
        Assert.True(s.Pc.ActiveSelf);
        Assert.False(s.Mobile.ActiveSelf);

        s.List.Value = 1;
        rt.Step();
        Assert.Equal([false, true], s.Vehicles.Select(v => v.ActiveSelf));
        Assert.Same(s.Vehicles[1].Transform.Find("CameraTarget"), s.Camera.target);

        // C flips the camera between following and orbiting.
        bool follow = s.Camera.isFollow;
        // Pressed for one step and released in the next, so a single press is seen and the flag
        // ends up opposite to where it began.
        rt.Input.Press(Key.C);
        rt.Step();
        rt.Input.Release(Key.C);
        rt.Step();
        Assert.Equal(!follow, s.Camera.isFollow);
    }

    /// <summary>
    /// With neither a bike nor a quad among the names, as in the second selection, nothing comes
    /// out at all.
    /// </summary>
    [Fact]
    public void Without_a_bike_every_quad_comes_out_and_other_vehicles_stay_away()
    {
        var s = Select("Kart", CrossPlatformControl.QuadName);
        Assert.Equal([false, true], s.Vehicles.Select(v => v.ActiveSelf));
        var none = Select("Kart", "Buggy");
        Assert.All(none.Vehicles, v => Assert.False(v.ActiveSelf));
    }

    [Fact]
    public void A_vehicle_without_a_camera_target_leaves_the_camera_with_none()
    {
        var s = Select(CrossPlatformControl.BikeName, "NoTarget");
        // Set by hand to something other than null, so the null below must come from the switch
        // and not from a camera that never had a target.
        s.Camera.target = s.Vehicles[0].Transform;
        s.List.Value = 1;
        rt.Step();
        Assert.Null(s.Camera.target);
        Assert.True(s.Vehicles[1].ActiveSelf);
    }

    [Fact]
    public void On_a_phone_the_touch_panel_shows_instead_of_the_desktop_one()
    {
        // Must be set before Select: the control takes the platform from it while starting and
        // sets isMobile, which the constructor had cleared.
        GameInput.IsMobilePlatform = true;
        var s = Select(CrossPlatformControl.BikeName);
        Assert.False(s.Pc.ActiveSelf);
        Assert.True(s.Mobile.ActiveSelf);
        Assert.True(CrossPlatformControl.isMobile);
    }
}
