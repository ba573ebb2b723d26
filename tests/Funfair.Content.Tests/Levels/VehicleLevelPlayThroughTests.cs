using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

/// <summary>
/// Levels 3, 4 and 7 played by input only, from the level's start to its win panel: the boat held by its
/// on-screen buttons and the arrow keys, the car by the door button and W A S D, the helicopter by the control
/// panel's keys. The pilot in each test only looks where a player looks (the vehicle, the buoys, the arrow's
/// checkpoint, the engine display) and chooses which keys to hold.
/// </summary>
public sealed class VehicleLevelPlayThroughTests
{
    const float Frame = 1f / 30f;

    static PlayThroughTests.Session Start(HeadlessRuntime rt, int level, int avatar)
    {
        var session = PlayThroughTests.Session.StartLevel(rt, level, unlock: true, avatar: avatar);
        return session;
    }

    /// <summary>Holds exactly the keys given, releasing the others of <paramref name="all"/>.</summary>
    static void Hold(HeadlessRuntime rt, Key[] all, params Key[] keys)
    {
        foreach (var k in all)
        {
            if (Array.IndexOf(keys, k) >= 0) rt.Input.Press(k);
            else rt.Input.Release(k);
        }
    }

    /// <summary>The turn (degrees, positive to the right seen from above) from heading <paramref name="ahead"/> to <paramref name="to"/>.</summary>
    static float TurnTo(Vector3 ahead, Vector3 to)
    {
        ahead.Y = 0;
        to.Y = 0;
        return MathF.Atan2(ahead.Z * to.X - ahead.X * to.Z, ahead.X * to.X + ahead.Z * to.Z) * Maths.Rad2Deg;
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    static readonly Key[] BoatKeys = [Key.W, Key.A, Key.D, Key.S];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Level_3_the_boat_passes_every_buoy_and_picks_up_an_apple(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        var session = Start(rt, 2, avatar);
        var gm = session.Gm;
        var rig = ParkVehicles.Of(gm).Boat!;
        Assert.True(rt.RunUntil(() => rig.Panel.ActiveInHierarchy, 3f, Frame), "the boat buttons did not show after the task card");
        Assert.False(gm.player!.ActiveInHierarchy);
        Assert.Same(rig.Camera.GetComponent<Camera>(), Camera.Main);
        // The chosen rider sits in the boat.
        var riders = rig.Buttons[0].boatPlayer!.Transform;
        Assert.True(riders.GetChild(avatar).SceneObject.ActiveSelf);
        Assert.False(riders.GetChild(1 - avatar).SceneObject.ActiveSelf);
        var boat = rig.Boat.Transform;
        float waterY = boat.Position.Y;

        // A first push with the on-screen "GO" button, held by the pointer: the spray shows while it is held.
        var go = rig.Buttons[0];
        rt.PressAt(rt.ScreenCenterOf(go.GetComponent<UIRect>()!));
        rt.Run(1f, Frame);
        Assert.True(go.ispressed);
        Assert.True(go.parTicle!.ActiveSelf);
        rt.ReleasePointer();
        Assert.False(go.parTicle.ActiveSelf);

        // Then the keys: an apple first, then the buoys, nearest first.
        var level = SceneObject.FindAll<CheckPoints>().Single();
        var buoys = level.checkpoints;
        var apples = SceneObject.FindAll<AppleCollector>();
        Assert.Equal(Level3Plan.Apples.Length, apples.Length);
        var apple = apples.OrderBy(a => Vector3.Distance(a.Transform.Position, boat.Position)).First();
        var appleAt = apple.Transform.Position;
        float t = 0;
        Vector3 Bow() => -boat.Forward;
        Vector3? Goal()
        {
            if (!apple.IsDestroyed && ProgressManager.CashPref < 305) return appleAt;
            var left = buoys.Where(b => b.ActiveSelf).OrderBy(b => Vector3.Distance(b.Transform.Position, boat.Position)).FirstOrDefault();
            return left?.Transform.Position;
        }
        while (!gm.winPanel!.ActiveSelf)
        {
            var goal = Goal();
            if (goal == null) { Hold(rt, BoatKeys); rt.Step(Frame); t += Frame; continue; }
            float turn = TurnTo(Bow(), goal.Value - boat.Position);
            var keys = new List<Key>();
            if (MathF.Abs(turn) < 30f) keys.Add(Key.W);
            if (turn > 8f) keys.Add(Key.D);
            else if (turn < -8f) keys.Add(Key.A);
            Hold(rt, BoatKeys, [.. keys]);
            rt.Step(Frame);
            t += Frame;
            // It rides the water: never sinks, never flies.
            Assert.InRange(boat.Position.Y, waterY - 0.05f, waterY + 0.05f);
            Assert.True(t < 150f, $"the course was not finished (boat at {boat.Position}, {buoys.Count(b => b.ActiveSelf)} buoys left)");
        }
        Hold(rt, BoatKeys);
        rt.Step(Frame);   // the last buoy switches off a moment after its pass
        Assert.All(buoys, b => Assert.False(b.ActiveSelf));
        Assert.Equal(-1, level.checkPoint_Count);
        // Each apple picked up paid 5$ (the one aimed at, and any met on the way), the course 50$, once.
        rt.Run(2f, Frame);
        int picked = apples.Count(a => a.IsDestroyed);
        Assert.InRange(picked, 1, apples.Length);
        Assert.Equal(300 + 5 * picked + 50, ProgressManager.CashPref);
        Assert.Equal(3, ProgressManager.UnlockedActivityPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Level_3_the_reset_button_puts_the_boat_back_at_the_pier_and_2_and_1_step_out_and_back_in()
    {
        using var rt = HeadlessRuntime.Start();
        var session = Start(rt, 2, 0);
        var gm = session.Gm;
        var rig = ParkVehicles.Of(gm).Boat!;
        Assert.True(rt.RunUntil(() => rig.Panel.ActiveInHierarchy, 3f, Frame));
        rt.Input.Press(Key.W);
        rt.Run(3f, Frame);
        rt.Input.Release(Key.W);
        Assert.True(Vector3.Distance(rig.Boat.Transform.Position, rig.Mooring.Position) > 5f);
        rt.Click(rig.ResetButton);
        Assert.True(Flat(rig.Boat.Transform.Position - rig.Mooring.Position) < 0.5f);

        rt.Input.Press(Key.Alpha2);
        rt.Step(Frame);
        rt.Input.Release(Key.Alpha2);
        rt.Step(Frame);
        Assert.True(gm.player!.ActiveInHierarchy);
        Assert.False(rig.Panel.ActiveInHierarchy);
        Assert.Same(gm.PlayerCamera!.GetComponent<Camera>(), Camera.Main);
        Assert.True(Flat(gm.player.Transform.Position - rig.Landing.Position) < 0.5f);
        // On foot the keys walk the player, not the boat.
        var moored = rig.Boat.Transform.Position;
        rt.Input.Press(Key.W);
        rt.Run(1f, Frame);
        rt.Input.Release(Key.W);
        Assert.True(Flat(rig.Boat.Transform.Position - moored) < 0.05f);

        rt.Input.Press(Key.Alpha1);
        rt.Step(Frame);
        rt.Input.Release(Key.Alpha1);
        rt.Step(Frame);
        Assert.False(gm.player.ActiveInHierarchy);
        Assert.True(rig.Panel.ActiveInHierarchy);
        Assert.Same(rig.Camera.GetComponent<Camera>(), Camera.Main);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    static readonly Key[] CarKeys = [Key.W, Key.A, Key.D, Key.S, Key.Space];

    /// <summary>Level 4 from its start: walks to the car the arrow shows and gets in by its door button.</summary>
    static (PlayThroughTests.Session session, CarSeat seat) BoardLevel4Car(HeadlessRuntime rt, int avatar, bool byKey = false)
    {
        var session = Start(rt, 3, avatar);
        var gm = session.Gm;
        var seat = ParkVehicles.Of(gm).Car!;
        var car = gm.car!.Transform;

        // Walk to the car the arrow shows; its door button appears beside it.
        Assert.True(rt.RunUntil(() => gm.arrowTargetToFollow == car, 3f, Frame), "the arrow does not point at the car");
        var walker = session.Walker;
        float t = 0;
        while (!gm.DoorBtn!.SceneObject.ActiveInHierarchy)
        {
            var to = car.Position - gm.player!.Transform.Position;
            to.Y = 0;
            var cam = Camera.Main!.Transform.Forward;
            cam.Y = 0;
            cam = Vector3.Normalize(cam);
            var right = new Vector3(cam.Z, 0, -cam.X);
            to = Vector3.Normalize(to);
            walker.MoveInput = new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, cam));
            rt.Step(Frame);
            t += Frame;
            Assert.True(t < 20f, "the door button never showed by the car");
        }
        walker.MoveInput = Vector2.Zero;
        if (byKey)
        {
            rt.Input.Press(Key.E);
            rt.Step(Frame);
            rt.Input.Release(Key.E);
        }
        else rt.Click(gm.DoorBtn);
        Assert.True(gm.fadeInOut!.ActiveSelf);
        // At 60 frames a second, as in the window: not every frame has a physics step.
        Assert.True(rt.RunUntil(() => seat.Driving, 2f, 1f / 60f));
        Assert.True(rt.RunUntil(() => !gm.fadeInOut.ActiveSelf, 1f, 1f / 60f));
        Assert.Same(seat.DriverCamera!.GetComponent<Camera>(), Camera.Main);
        return (session, seat);
    }

    /// <summary>Whether the camera's eye is inside a wall, a building or a ride (the car itself aside).</summary>
    static bool CameraInsideSomething(Transform camera, Transform car) =>
        Physics.CheckSphere(camera.Position, 0.1f, c => !c.IsTrigger && c.AttachedRigidbody?.Transform != car && !c.Transform.IsChildOf(car));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Level_4_the_car_is_boarded_by_its_door_and_driven_round_the_course(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        var (session, seat) = BoardLevel4Car(rt, avatar);
        var gm = session.Gm;
        var fleet = ParkVehicles.Of(gm);
        var car = gm.car!.Transform;
        var camera = seat.DriverCamera!.Transform;

        // Drive the course the arrow shows: the gate opens as the car comes.
        var controller = SceneObject.FindAll<CheckpointController>().Single();
        var gate = fleet.Gate!.go!.GetComponent<Animator>()!;
        bool gateOpened = false;
        int passed = 0, last = controller.CheckpointId, cameraInside = 0;
        float t = 0;
        while (!gm.winPanel!.ActiveSelf)
        {
            var keys = new List<Key>();
            var target = controller.CurrentCheckpoint;
            if (target != null && target.SceneObject.ActiveSelf)
            {
                var to = target.Transform.Position - car.Position;
                float turn = TurnTo(car.Forward, to);
                var driver = seat.Driver!;
                // Slow for sharp corners, as a driver would.
                bool sharp = MathF.Abs(turn) > 35f;
                if (!sharp || driver.Speed < 6f) keys.Add(Key.W);
                else keys.Add(Key.S);
                if (turn > 4f) keys.Add(Key.D);
                else if (turn < -4f) keys.Add(Key.A);
            }
            Hold(rt, CarKeys, [.. keys]);
            rt.Step(Frame);
            t += Frame;
            gateOpened |= gate.GetCurrentState().Name == "Armature|Open";
            if (CameraInsideSomething(camera, car)) cameraInside++;
            if (controller.CheckpointId != last) { passed++; last = controller.CheckpointId; }
            Assert.True(t < 150f, $"the course was not finished (car at {car.Position}, checkpoint {controller.CheckpointId})");
        }
        Hold(rt, CarKeys);
        Assert.True(gateOpened, "the service gate did not open for the car");
        Assert.True(cameraInside == 0, $"the driver's camera was inside a wall or a building on {cameraInside} frames");
        Assert.Equal(Level4Plan.Arches.Length, controller.CheckpointId);
        Assert.False(controller.Arrow!.SceneObject.ActiveSelf);
        rt.Run(2f, Frame);
        Assert.Equal(350, ProgressManager.CashPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Level_4_got_in_by_E_the_keys_stay_with_the_car_and_Enter_does_not_open_the_task()
    {
        using var rt = HeadlessRuntime.Start();
        var (session, seat) = BoardLevel4Car(rt, 0, byKey: true);
        var gm = session.Gm;
        rt.Run(1f, 1f / 60f);
        Assert.False(UISystem.FocusVisible, $"the focus shows on {UISystem.Focused?.Name} while driving");
        // Enter closes the dialogue line, as it does on foot; it does not work TASK behind the player's back.
        rt.Input.Press(Key.Enter);
        rt.Step(1f / 60f);
        rt.Input.Release(Key.Enter);
        rt.Run(0.5f, 1f / 60f);
        Assert.False(gm.leveTaskPanel!.ActiveSelf, "Enter opened the task card");
        Assert.True(seat.Driving);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Level_4_driving_straight_on_from_the_car_takes_it_through_the_first_arch_and_the_service_gate_clear_of_the_wall()
    {
        using var rt = HeadlessRuntime.Start();
        var (session, seat) = BoardLevel4Car(rt, 0);
        var car = session.Gm.car!.Transform;
        var controller = SceneObject.FindAll<CheckpointController>().Single();
        var gate = ParkVehicles.Of(session.Gm).Gate!.go!.GetComponent<Animator>()!;
        float startX = car.Position.X, startYaw = car.EulerAngles.Y;
        rt.Input.Press(Key.W);
        float t = 0;
        bool openAtTheWall = false;
        while (car.Position.Z < -110f)
        {
            rt.Step(Frame);
            t += Frame;
            if (MathF.Abs(car.Position.Z + ParkLayout.Half) < 1f) openAtTheWall = gate.GetCurrentState().Name == "Armature|Open";
            Assert.True(t < 10f, $"the car did not reach the park road (at {car.Position})");
        }
        rt.Input.Release(Key.W);
        // Nothing pushed it aside or turned it: it met no wall or gate post on the way.
        Assert.InRange(car.Position.X, startX - 0.2f, startX + 0.2f);
        Assert.InRange(MathF.Abs(Maths.DeltaAngle(startYaw, car.EulerAngles.Y)), 0f, 1f);
        Assert.True(openAtTheWall, "the gate was not open when the car came through");
        Assert.True(controller.CheckpointId >= 2, $"only {controller.CheckpointId} arches passed on the way through the gate");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Level_4_the_driver_camera_stays_out_of_walls_and_buildings_and_keeps_the_car_in_sight()
    {
        using var rt = HeadlessRuntime.Start();
        var (session, seat) = BoardLevel4Car(rt, 1);
        var car = session.Gm.car!.Transform;
        var camera = seat.DriverCamera!.Transform;
        var driver = seat.Driver!;
        int inside = 0, hidden = 0;
        void Watch()
        {
            if (CameraInsideSomething(camera, car)) inside++;
            // From the camera's eye, the car's roof is in plain view.
            var roof = car.Position + new Vector3(0, 1.5f, 0);
            var look = roof - camera.Position;
            if (Physics.Raycast(camera.Position, look, out _, look.Length(), c => !c.IsTrigger && c.AttachedRigidbody?.Transform != car)) hidden++;
        }
        // Through the gate, right along the park road and off it to the north, slowly, as someone finding their
        // way would; then backing towards the park's south wall, the camera first.
        void DriveTo(Vector3 point)
        {
            float t = 0;
            while (Flat(point - car.Position) > 3f)
            {
                float turn = TurnTo(car.Forward, point - car.Position);
                var keys = new List<Key>();
                if (driver.Speed < 6f) keys.Add(Key.W);
                if (turn > 4f) keys.Add(Key.D);
                else if (turn < -4f) keys.Add(Key.A);
                Hold(rt, CarKeys, [.. keys]);
                rt.Step(Frame);
                Watch();
                t += Frame;
                Assert.True(t < 10f, $"the car did not get to {point} (at {car.Position})");
            }
        }
        void Wait(float seconds)
        {
            for (float t = 0; t < seconds; t += Frame)
            {
                rt.Step(Frame);
                Watch();
            }
        }
        DriveTo(new Vector3(35, 0, -116));
        DriveTo(new Vector3(46, 0, -112));
        DriveTo(new Vector3(54, 0, -104));
        DriveTo(new Vector3(54, 0, -94));
        Hold(rt, CarKeys);
        Wait(1.5f);
        Hold(rt, CarKeys, Key.S);
        float back = 0;
        while (car.Position.Z > -113f)
        {
            rt.Step(Frame);
            Watch();
            back += Frame;
            Assert.True(back < 6f, $"the car did not back up to the park road (at {car.Position})");
        }
        Hold(rt, CarKeys);
        Wait(1.5f);
        // Backed up to the wall, it looks down over the car from a little way off, not from its roof.
        float off = Vector3.Distance(camera.Position, car.Position + new Vector3(0, 1.2f, 0));
        Assert.True(off > 4f, $"the camera is only {off:0.0} m from the car backed up to the wall");
        Assert.True(inside == 0, $"the driver's camera was inside a wall or a building on {inside} frames");
        Assert.True(hidden == 0, $"something stood between the driver's camera and the car on {hidden} frames");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    static readonly Key[] HeliKeys = [Key.Space, Key.C, Key.W, Key.S, Key.A, Key.D, Key.Q, Key.E];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Level_7_the_helicopter_is_boarded_and_flown_through_every_ring(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        var session = Start(rt, 6, avatar);
        var gm = session.Gm;
        var heli = ParkVehicles.Of(gm).Helicopter!;
        session.DoStep(LevelPlans.All[6].Steps[0]);
        Assert.True(rt.RunUntil(() => heli.Seat.Boarded, 3f, Frame), "the helicopter was not boarded");
        Assert.True(rt.RunUntil(() => heli.Controls.ActiveInHierarchy, 2f, Frame));
        Assert.Same(heli.Camera.GetComponent<Camera>(), Camera.Main);
        Assert.Equal("Engine value [ 0 ] ", heli.EngineLabel.Text);

        var body = heli.Helicopter.Transform;
        var controller = SceneObject.FindAll<CheckpointController>().Single();
        float t = 0, maxRotor = 0;
        while (!gm.winPanel!.ActiveSelf)
        {
            var ring = controller.CurrentCheckpoint;
            Key key = Key.None;
            if (ring != null && ring.SceneObject.ActiveSelf)
            {
                // What the pilot reads: the engine display, the height, the way to the ring.
                int engine = int.Parse(heli.EngineLabel.Text.Split('[', ']')[1].Trim());
                var to = ring.Transform.Position - body.Position;
                float climb = to.Y - heli.Body.Velocity.Y * 1.5f;
                float hold = 9.81f / MathF.Max(0.2f, 1f - body.Position.Y / 100f);
                float want = hold + Math.Clamp(climb * 0.6f, -4f, 5f) + (heli.Flight.hMove.Y > 0.3f ? 3.5f : 0f);
                float turn = TurnTo(body.Forward, to);
                if (engine < want - 1.5f) key = Key.Space;
                else if (engine > want + 1.5f) key = Key.C;
                else if (body.Position.Y < 3f) key = Key.Space;
                else if (turn > 12f) key = Key.E;
                else if (turn < -12f) key = Key.Q;
                else if (Flat(to) > 3f && Flat(heli.Body.Velocity) < 9f) key = Key.W;
                else key = Key.None;
            }
            if (key == Key.None) Hold(rt, HeliKeys);
            else Hold(rt, HeliKeys, key);
            rt.Step(Frame);
            t += Frame;
            maxRotor = MathF.Max(maxRotor, heli.MainRotor.RotarSpeed);
            Assert.True(t < 180f, $"the rings were not finished (helicopter at {body.Position}, ring {controller.CheckpointId}, engine {heli.Flight.EngineForce})");
        }
        Hold(rt, HeliKeys);
        Assert.Equal(Level7Plan.Rings.Length, controller.CheckpointId);
        Assert.True(maxRotor > 500f, "the main rotor never spun up");
        rt.Run(2f, Frame);
        Assert.Equal(350, ProgressManager.CashPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
