/*
 * Plays levels through PlayerHands, which walks, steers and presses keys, while the tests check
 * the park's objects at each stage. Open starts a level, whose index is one less than the number
 * in the test's name, and Step finds the plan's steps by name. The usual path is to wait for a
 * step's goal, go there and act, then finish with Won. Steps must be taken in the plan's order,
 * because the next goal appears only when the one before is done. Time limits are mostly derived
 * from the rides' own durations.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

/// <summary>
/// Levels 2, 6, 8 and 10 played from their start to the win panel by input only: W A S D and Shift, E, the
/// on-screen stick, the tube buttons and the arrow keys, the door button, the ticket and skip buttons.
/// </summary>
public sealed class AttractionLevelPlayThroughTests
{
    const float Frame = PlayerHands.Frame;

    /// <summary>
    /// The hands are bound to this session's game manager, so they are of no use after a restart
    /// has replaced it.
    /// </summary>
    static (PlayThroughTests.Session s, PlayerHands hands, LevelPlan plan) Open(HeadlessRuntime rt, int level, int avatar = 0)
    {
        var s = PlayThroughTests.Session.StartLevel(rt, level, unlock: true, avatar: avatar);
        var plan = LevelPlans.All[level];
        return (s, new PlayerHands(rt, s.Gm), plan);
    }

    /// <summary>
    /// Looked up at each use, and valid only once a level has been opened.
    /// </summary>
    static ParkAttractions Park => ParkAttractions.Current!;

    /// <summary>
    /// Single throws when a name is missing or used twice, so a renamed step fails here and not as
    /// a timeout later.
    /// </summary>
    static StepPlan Step(LevelPlan plan, string name) => plan.Steps.Single(st => st.Name == name);

    /// <summary>
    /// Waits for the win panel; on a timeout the message names the level's activities and up to
    /// three logged errors, which shows where play got stuck. The panel may already be up when this
    /// is called.
    /// </summary>
    static void Won(HeadlessRuntime rt, GameManager gm, int cash, float seconds = 10f)
    {
        Assert.True(rt.RunUntil(() => gm.winPanel!.ActiveSelf, seconds, Frame), "the win panel did not show; steps on: "
            + string.Join(", ", gm.GetComponent<ActivityManager>()!.Activity[ProgressManager.ActivityPref].GetComponentsInChildren<Activity>().Select(a => a.Name))
            + string.Concat(rt.Errors.Take(3).Select(e => "\n" + e.Text)));
        Assert.Equal(cash, ProgressManager.CashPref);
        // The cash is read again after three seconds, so a reward paid twice is caught.
        rt.Run(3f, Frame);
        Assert.Equal(cash, ProgressManager.CashPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Level_2_lift_up_the_tower_slide_into_the_pool_and_the_exit_completes(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 1, avatar);
        var gm = s.Gm;
        var park = Park;
        hands.ActAt(Step(plan, "Lifeguard"));

        // The lift: its doors are open; walking in closes them and the cab rises under the lift camera.
        hands.WaitForGoal(Step(plan, "Lift"));
        var doors = park.Lift.lift!.GetComponent<ClipPlayer>()!;
        Assert.Equal("Door_Open", doors.CurrentClip);
        // Approached in two legs, first to a point 4 m in front of the cab and then straight in,
        // so that the walk passes through the doorway and not into a wall.
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, -4f), "the lift's doorway");
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, 0.3f), "inside the cab", radius: 0.5f, run: false,
            until: () => doors.CurrentClip == "Door_Close");
        hands.WaitFor(() => park.LiftCamera.ActiveSelf, 2f, "the lift camera");
        Assert.False(gm.PlayerCamera!.ActiveSelf);
        // Parenting to the cab is what carries the player up; it has to be undone at the top, as
        // checked below, or the player would stay tied to the lift.
        Assert.Same(park.LiftCab.Transform, gm.player!.Transform.Parent);
        hands.WaitFor(() => gm.PlayerCamera.ActiveSelf, ParkAttractions.LiftSeconds + 2f, "the cab to reach the top");
        Assert.True(gm.player.Transform.Position.Y > ParkAttractions.SlideTop - 0.3f, $"the player is at {gm.player.Transform.Position}");
        Assert.Null(gm.player.Transform.Parent);

        // At the top: onto the mat, down the chute, into the pool.
        var top = Step(plan, "Top");
        hands.GoTo(new Vector3(top.Goal.X, 0, top.Goal.Y), top.Name, until: () => gm.ActionButton!.SceneObject.ActiveInHierarchy, run: false);
        hands.PressE();
        hands.WaitFor(() => gm.player.Transform.Parent == park.Carrier.Transform, 3f, "the mat to take the player");
        // The collider is off while the mat carries the player, and must be on again after the
        // landing.
        Assert.False(gm.player.GetComponent<CapsuleCollider>()!.Enabled);
        bool splashed = false;
        // The splash is sampled on each frame, because it may already be over when the slide lets
        // go of the player.
        Assert.True(rt.RunUntil(() => { splashed |= park.PoolSplash.ActiveSelf; return gm.player.Transform.Parent == null; }, ParkAttractions.SlideSeconds + 3f, Frame),
            "the slide exit did not give the player back");
        Assert.True(splashed, "the pool did not splash");
        Assert.True(gm.player.GetComponent<CapsuleCollider>()!.Enabled);
        // A body left kinematic would not fall or collide normally again, so the player would not
        // really have been given back.
        Assert.False(gm.player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.InRange(gm.player.Transform.Position.Y, -0.2f, 1.2f);
        Won(rt, gm, 350, 4f);
        // The ride must not leave its own animations on the player: the controller has to be the
        // normal third-person one again.
        Assert.Same(gm.currentThirdPerson, gm.player.GetComponent<Animator>()!.Controller);
    }

    [Fact]
    public void Level_2_at_the_top_of_the_tower_the_camera_sees_the_player_under_the_canopy()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 1, 1);
        var gm = s.Gm;
        var park = Park;
        hands.ActAt(Step(plan, "Lifeguard"));
        hands.WaitForGoal(Step(plan, "Lift"));
        var doors = park.Lift.lift!.GetComponent<ClipPlayer>()!;
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, -4f), "the lift's doorway");
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, 0.3f), "inside the cab", radius: 0.5f, run: false,
            until: () => doors.CurrentClip == "Door_Close");
        // Both conditions are needed: the player camera is also active before the ride, when the
        // player is still on the ground.
        hands.WaitFor(() => gm.PlayerCamera!.ActiveSelf && gm.player!.Transform.Position.Y > ParkAttractions.SlideTop - 0.3f,
            ParkAttractions.LiftSeconds + 3f, "the cab to reach the top");

        var player = gm.player!.Transform;
        var camera = gm.PlayerCamera!.Transform;
        var centre = ParkAttractions.TowerCentre;
        // Counters for frames watched and for frames on which each of the three checks failed.
        int frames = 0, roofInTheWay = 0, blocked = 0, inside = 0;
        // Takes one sample per call and returns false, so that it can stand before || in an until
        // condition: it runs on each evaluation without ending the walk.
        bool Watch()
        {
            frames++;
            var head = player.Position + new Vector3(0, 1.4f, 0);
            // Wherever the line from the camera to the player's head runs under the canopy's round, it runs below it.
            for (int i = 0; i <= 20; i++)
            {
                // Tests 21 evenly spaced points on the line from the camera to the head. The break
                // counts a frame once, however many points lie in the roof.
                var p = Vector3.Lerp(camera.Position, head, i / 20f);
                if (new Vector2(p.X - centre.X, p.Z - centre.Z).Length() < ParkAttractions.CanopyRadius && p.Y > ParkAttractions.CanopyBase)
                {
                    roofInTheWay++;
                    break;
                }
            }
            var look = head - camera.Position;
            // The ray ends at the head, so things behind the player do not count. Triggers and the
            // player's own colliders are left out.
            if (Physics.Raycast(camera.Position, look, out _, look.Length(), c => !c.IsTrigger && !c.Transform.IsChildOf(player))) blocked++;
            // A separate check, since a ray that starts inside a collider may not report it.
            if (Physics.CheckSphere(camera.Position, 0.1f, c => !c.IsTrigger && !c.Transform.IsChildOf(player))) inside++;
            return false;
        }
        // Out of the cab, round the platform and over to the mat, looking about on the way.
        var top = Step(plan, "Top");
        var mat = new Vector3(top.Goal.X, 0, top.Goal.Y);
        // Watch is called first and the 0.6 m arrival test after it, so the last frame of the leg
        // is sampled too.
        hands.GoTo(centre + new Vector3(1.2f, 0, 1.2f), "the platform's middle", radius: 0.6f, run: false, until: () => Watch() || PlayerHands.Flat(centre + new Vector3(1.2f, 0, 1.2f) - player.Position).Length() < 0.6f);
        hands.GoTo(centre + new Vector3(-1.4f, 0, 1.4f), "the platform's north-west", radius: 0.6f, run: false, until: () => Watch() || PlayerHands.Flat(centre + new Vector3(-1.4f, 0, 1.4f) - player.Position).Length() < 0.6f);
        hands.GoTo(mat, top.Name, run: false, until: () => Watch() || gm.ActionButton!.SceneObject.ActiveInHierarchy);
        // Without enough samples, the zero counts below would prove little.
        Assert.True(frames > 30, "too short a look round the platform");
        Assert.True(roofInTheWay == 0, $"the canopy stood between the camera and the player on {roofInTheWay} of {frames} frames");
        Assert.True(blocked == 0, $"something stood between the camera and the player on {blocked} of {frames} frames");
        Assert.True(inside == 0, $"the camera was inside something on {inside} of {frames} frames");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Level_2_a_lift_that_rose_without_the_player_comes_back_down_open_and_armed()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 1);
        var gm = s.Gm;
        var park = Park;
        hands.ActAt(Step(plan, "Lifeguard"));
        hands.WaitForGoal(Step(plan, "Lift"));
        var doors = park.Lift.lift!.GetComponent<ClipPlayer>()!;
        // Into the doorway and straight back out: the doors close and the cab goes up, but the player is not in it.
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, -4f), "the lift's doorway");
        // Stops 0.9 m short of the cab's centre: near enough to set the doors closing, yet not far
        // enough in to be taken up.
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, -0.9f), "the doorway", radius: 0.3f, run: false);
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, -4f), "back out", radius: 0.5f, run: false);
        hands.WaitFor(() => doors.CurrentClip == "Door_Close", 2f, "the doors to close");
        // The return clip is the sign that the lift noticed its empty cab.
        hands.WaitFor(() => park.CabClips.IsPlaying(ParkAttractions.CabReturnClip), ParkAttractions.LiftSeconds + 3f, "the cab to come back");
        // The doors' clip alone is not enough; the cab must also have finished moving before
        // anyone can walk in.
        hands.WaitFor(() => doors.CurrentClip == "Door_Open" && !park.CabClips.IsPlaying(), ParkAttractions.LiftSeconds + 2f, "the cab down and open");
        Assert.True(gm.PlayerCamera!.ActiveSelf);
        // The arrow still points at the lift, so the empty ride did not complete the step. The
        // plan's Goal.Y is the world's Z.
        Assert.Equal(Step(plan, "Lift").Goal.Y, gm.arrowTargetToFollow!.Position.Z, 2);
        // Still armed: this time the player rides it up.
        hands.WaitFor(() => gm.player!.Transform.Position.Y < 0.3f, 5f, "the player back on the ground");
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, -4f), "the lift's doorway");
        hands.GoTo(ParkAttractions.CabCentre + new Vector3(0, 0, 0.3f), "inside the cab", radius: 0.5f, run: false,
            until: () => doors.CurrentClip == "Door_Close");
        hands.WaitFor(() => gm.PlayerCamera.ActiveSelf && gm.player!.Transform.Position.Y > ParkAttractions.SlideTop - 0.5f, ParkAttractions.LiftSeconds + 3f, "the ride up");
        // Only the ride with the player aboard moves the level on to the step at the top.
        hands.WaitForGoal(Step(plan, "Top"));
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    // Level 6 up to the saddle: the keeper talked to, then the mount ring, by the action key.
    static (PlayThroughTests.Session s, PlayerHands hands, LevelPlan plan) Mounted(HeadlessRuntime rt)
    {
        var (s, hands, plan) = Open(rt, 5);
        hands.ActAt(Step(plan, "Keeper"));
        hands.ActAt(Step(plan, "Mount"));
        // Being a child of the saddle is what makes the player move with the elephant from here
        // on.
        hands.WaitFor(() => s.Gm.player!.Transform.Parent == Park.Saddle.Transform, 2f, "the saddle");
        return (s, hands, plan);
    }

    [Fact]
    public void Level_6_once_mounted_the_elephant_moving_about_the_mount_ring_shows_no_action_button()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Mounted(rt);
        var gm = s.Gm;
        var park = Park;
        var button = gm.ActionButton!.SceneObject;
        // Round about the ring it was mounted at, as a player finding the way does, the elephant's bulk in and out of it.
        var ring = Step(plan, "Mount").Goal;
        var centre = new Vector3(ring.X, 0, ring.Y);
        int shown = 0;
        for (float t = 0; t < 6f; t += Frame)
        {
            var to = centre - park.Elephant.Transform.Position;
            // For two seconds the elephant heads for the ring's centre, then at right angles to
            // it, (0, 0, 1) becoming (1, 0, 0), which takes it round the ring instead of through
            // it.
            hands.Steer(t < 2f ? to : new Vector3(to.Z, 0, -to.X));
            rt.Step(Frame);
            // Counted over the whole six seconds, so that a prompt flashing for a single frame
            // fails.
            if (button.ActiveInHierarchy) shown++;
        }
        // Releases the steering before the next walk begins; otherwise the last direction would
        // still be held.
        hands.LetGo();
        Assert.True(shown == 0, $"GO! showed on {shown} frames after mounting");
        Assert.Same(park.Saddle.Transform, gm.player!.Transform.Parent);
        // The way on is unchanged: the stall's action point takes the elephant.
        hands.ActAt(Step(plan, "Bananas"));
        hands.WaitFor(() => park.BananaBunch.ActiveSelf, 2f, "the banana");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Level_6_ride_the_elephant_feed_it_and_bring_it_home()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Mounted(rt);
        var gm = s.Gm;
        var park = Park;
        Assert.True(park.ElephantControl.Enabled);

        // To the stall on the on-screen stick; the stall's action point is the elephant's.
        hands.Stick = s.Gm.controls!.GetComponentInChildren<Joystick>();
        var start = park.Elephant.Transform.Position;
        hands.ActAt(Step(plan, "Bananas"));
        // Measured on the elephant, not the player, to show that the mount itself made the
        // journey.
        Assert.True(PlayerHands.Flat(park.Elephant.Transform.Position - start).Length() > 8f, "the elephant did not carry the player");
        hands.Stick = null;
        hands.WaitFor(() => park.BananaBunch.ActiveSelf, 2f, "the banana");
        Assert.False(park.ElephantControl.Enabled);
        // The reference for the check that held keys do not move it during the meal.
        var eating = park.Elephant.Transform.Position;
        // Held keys do nothing while it eats; the keeper's hay ends the meal.
        rt.Input.Press(Key.W);
        rt.Run(1f, Frame);
        Assert.True(Vector3.Distance(eating, park.Elephant.Transform.Position) < 0.01f, "the eating elephant moved");
        rt.Input.Release(Key.W);
        // The control coming back on marks the end of the meal; the banana must be gone by then.
        hands.WaitFor(() => park.ElephantControl.Enabled, 4f, "the meal to end");
        Assert.False(park.BananaBunch.ActiveSelf);

        // Grazing, then home through the enclosure's gate, running.
        var grass = Step(plan, "Grass");
        hands.WaitForGoal(grass);
        // Taken before the walk, because the walk ends when this very tuft is switched off.
        var tuft = park.Grass[0].grass!;
        hands.GoTo(new Vector3(grass.Goal.X, 0, grass.Goal.Y), "the grass", until: () => !tuft.ActiveSelf);
        var home = Step(plan, "Enclosure");
        hands.WaitForGoal(home);
        // A waypoint at the gate, so that the way to the last goal leads through the opening and
        // not against the fence.
        hands.GoTo(new Vector3(-82, 0, 50), "the enclosure's gate", radius: 1.5f);
        Assert.True(park.Elephant.GetComponent<Animator>()!.GetBool("run") == false);
        hands.ActAt(home, deep: 1.5f);
        Won(rt, gm, 350, 4f);
    }

    [Fact]
    public void Level_8_buy_a_ticket_ride_the_gondola_and_the_goal_completes_then_the_tower_stops()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 7, 1);
        var gm = s.Gm;
        var park = Park;
        hands.ActAt(Step(plan, "TowerBooth"));
        Assert.True(gm.TicketPanel!.ActiveSelf);
        Assert.Equal("100$", gm.priceTicketText!.Text);
        rt.Click(gm.buyTicket!);
        // The tower waits with its gondola down.
        hands.WaitFor(() => !park.Tower!.Enabled, 10f, "the tower to wait at the deck");
        Assert.InRange(park.FreeFallGondola!.Transform.LocalPosition.Y, -0.2f, 0.4f);

        hands.ActAt(Step(plan, "Gondola"));
        hands.WaitFor(() => s.InCutscene, 2f, "the ride's cutscene");
        var seat = park.RiderSeat!.Transform;
        // The player is seated as soon as the cutscene starts and stays in the seat when it ends.
        Assert.Same(seat, gm.player!.Transform.Parent);
        hands.WaitFor(() => !s.InCutscene, 10f, "the ride's cutscene to end");
        rt.Step(Frame);
        // Riding on after the cutscene, seen by the camera that rides with the seat.
        Assert.Same(park.FreeFallCamera!.GetComponent<Camera>(), Camera.Main);
        // Tracked on each frame of the wait, because the level may be won while the gondola is low
        // again.
        float highest = 0;
        Assert.True(rt.RunUntil(() => { highest = MathF.Max(highest, gm.player.Transform.Position.Y); return gm.winPanel!.ActiveSelf; }, 40f, Frame),
            "the goal did not complete the level");
        Assert.True(highest > 20f, $"the rider only rose to {highest} m");
        // The goal volume must have been passed exactly the required number of times, so neither
        // an early win nor a pass too many is accepted.
        Assert.Equal(ParkAttractions.FreeFallPasses, park.FreeFallGoal!.moveCount);
        // The 350 that other levels end with, less the 100$ ticket.
        Assert.Equal(250, ProgressManager.CashPref);
        // Then the stop volume halts the tower at the deck, and the rider steps off.
        hands.WaitFor(() => !park.Tower!.Enabled && gm.player.Transform.Parent == null, 15f, "the tower to stop and the rider to step off");
        Assert.InRange(park.FreeFallGondola.Transform.LocalPosition.Y, -0.2f, 0.6f);
        Assert.True(gm.player.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(gm.PlayerCamera!.ActiveSelf);
        Assert.False(park.FreeFallCamera.ActiveSelf);
        // The panel is already up, so this mainly checks that the cash stays at 250 for three more
        // seconds and that no error was logged.
        Won(rt, gm, 250);
    }

    [Fact]
    public void Level_10_tube_down_the_river_the_wild_mouse_and_the_haunted_door_end_with_fireworks()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 9);
        var gm = s.Gm;
        var park = Park;
        hands.ActAt(Step(plan, "Tube"));
        hands.WaitFor(() => gm.player!.Transform.Parent == park.Tube.Transform, 2f, "the tube");
        Assert.True(park.TubeButtons.ActiveInHierarchy);

        // Steering: the right button held on screen moves out lane by lane; the left arrow key brings it over.
        var lanes = new List<int>();
        // The pointer stays down until ReleasePointer, so the button counts as held for all 90
        // frames.
        rt.PressAt(rt.ScreenCenterOf(park.TubeRight.Rect));
        for (int i = 0; i < 90; i++) { rt.Step(Frame); lanes.Add(park.TubeControl.cur_index); }
        rt.ReleasePointer();
        // Let go, the lane rule brings it back to the centre; the left press leaves the centre for the left.
        hands.WaitFor(() => park.TubeControl.cur_index == 3, 10f, "the tube back in the centre lane");
        rt.Input.Press(Key.LeftArrow);
        for (int i = 0; i < 120; i++) { rt.Step(Frame); lanes.Add(park.TubeControl.cur_index); }
        rt.Input.Release(Key.LeftArrow);
        // From the centre at 3, reaching 5 means at least two lanes to the right, and reaching 1
        // two lanes to the left.
        Assert.True(lanes.Max() >= 5, $"the tube never left for the outer right lanes ({string.Join(",", lanes.Distinct())})");
        Assert.True(lanes.Min() <= 1, $"the tube never went over to the left ({string.Join(",", lanes.Distinct())})");
        // The river carries the tube on without input; losing its parent shows that the player has
        // been put ashore.
        hands.WaitFor(() => gm.player!.Transform.Parent == null, 20f, "the landing");
        Assert.False(park.TubeButtons.ActiveInHierarchy);

        var path = Step(plan, "LakePath");
        hands.WaitForGoal(path);
        // This step completes by arriving, so no action key is pressed.
        hands.GoTo(new Vector3(path.Goal.X, 0, path.Goal.Y), path.Name, radius: 3f);

        var mouse = Step(plan, "WildMouse");
        hands.ActAt(mouse);
        hands.WaitFor(() => s.InCutscene, 2f, "the wild-mouse cutscene");
        s.SkipCutscene();

        // The haunted door: the door button opens it, and something inside opens it the other way.
        var door = Step(plan, "HauntedDoor");
        hands.WaitForGoal(door);
        // The walk stops when the door button appears, and E then does the button's work.
        hands.GoTo(new Vector3(door.Goal.X, 0, door.Goal.Y), door.Name, until: () => gm.DoorBtn!.SceneObject.ActiveInHierarchy);
        hands.PressE();
        // The two flags take turns: the press sets DoorOutside, and the opening from within sets
        // DoorInside and must clear the first.
        Assert.True(park.HauntedDoor.GetBool("DoorOutside"));
        hands.WaitFor(() => park.HauntedDoor.GetBool("DoorInside"), 5f, "the ghost to open the door from inside");
        Assert.False(park.HauntedDoor.GetBool("DoorOutside"));

        var exit = Step(plan, "HauntedExit");
        hands.WaitForGoal(exit);
        // Goes 2.5 m past the door first, so that the walk to the exit starts inside and not
        // against the outer wall.
        hands.GoTo(ParkAttractions.HauntedDoorAt + new Vector3(0, 0, 2.5f), "inside the door", radius: 0.7f, run: false);
        hands.GoTo(new Vector3(exit.Goal.X, 0, exit.Goal.Y), exit.Name, radius: 1f, until: () => gm.winPanel!.ActiveSelf);
        Won(rt, gm, 350, 6f);
        Assert.Contains(SceneObject.FindAll<MeshRenderer>(), r => r.Name == "Fireworks" && r.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Level_5_the_car_reaches_the_water_course_in_time_and_the_exit_completes_two_seconds_later(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 4, avatar);
        var gm = s.Gm;
        var seat = ParkVehicles.Of(gm).CarLevel5!;
        hands.GetInto(seat);
        var drive = Step(plan, "WaterCourse");
        hands.WaitForGoal(drive);
        // A reachedAt of -1 means the exit has not been crossed yet; t adds up the frames driven.
        float reachedAt = -1, t = 0;
        var car = gm.carLevel5!.Transform;
        // The callback runs once for each driven frame: it advances the clock, notes the first
        // time the car comes within 1.5 m of the exit, and ends the drive when the win panel
        // shows. The points at the end are the route, the last of them 6 m beyond the exit so that
        // the car drives through it.
        hands.Drive(seat, car, () =>
        {
            t += Frame;
            if (reachedAt < 0 && PlayerHands.Flat(car.Position - Level5Plan.ExitAt).Length() < 1.5f) reachedAt = t;
            return gm.winPanel!.ActiveSelf;
        }, 60f, new Vector3(12, 0, 60), new Vector3(20, 0, 66), Level5Plan.ExitAt + new Vector3(6, 0, 0));
        // Checked first, because with -1 the delay worked out below would be meaningless.
        Assert.True(reachedAt > 0, "the car never crossed the exit");
        // Two seconds with slack on both sides, since the crossing is noted anywhere within 1.5 m
        // of the exit.
        Assert.InRange(t - reachedAt, 1.6f, 2.6f);
        Won(rt, gm, 350);
        // Won in time: the clock has gone and can no longer lose the level.
        rt.Run(300f, 0.25f);
        Assert.False(gm.losePanel!.ActiveSelf);
    }

    [Fact]
    public void Level_5_waiting_by_the_car_runs_the_clock_out_to_the_lose_panel()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, _) = Open(rt, 4);
        var gm = s.Gm;
        hands.GetInto(ParkVehicles.Of(gm).CarLevel5!);
        // The long wait also uses quarter-second steps; the clock must run out within 302 seconds.
        Assert.True(rt.RunUntil(() => gm.losePanel!.ActiveSelf, 302f, 0.25f), "the lose panel did not show when the time ran out");
        Assert.False(gm.winPanel!.ActiveSelf);
        var restart = gm.losePanel!.GetComponentsInChildren<Button>().First(b => b.Name.Contains("Restart"));
        rt.Click(restart);
        // A reload makes a new game manager, so the static instance must be neither the old one
        // nor null. The variable gm still refers to the old one.
        Assert.True(rt.RunUntil(() => GameManager.instance != gm && GameManager.instance != null, 10f, Frame), "the restart did not reload the level");
        // Losing and restarting must stay on the same level, index 4, and not move on to the next.
        Assert.Equal(4, ProgressManager.ActivityPref);
    }
}
