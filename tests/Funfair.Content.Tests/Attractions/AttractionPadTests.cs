/*
 * Plays two rides with a simulated gamepad in a headless run of the game. Each test opens a level,
 * lets PlayerHands perform the plan steps that seat the player, waits until the player is parented
 * to the ride, and only then connects the pad. From there it holds sticks or shoulder buttons,
 * steps frames, and reads the ride's control flags and position. A held input lasts across steps
 * until the test releases or zeroes it.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Content.Tests.Levels;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Attractions;

/// <summary>A gamepad steers the ridden elephant (left stick, run on the left shoulder) and the tube (shoulders, d-pad, stick).</summary>
public sealed class AttractionPadTests
{
    const float Frame = PlayerHands.Frame;

    /// <summary>
    /// One index picks both the level to start and its plan, so the steps looked up by name belong
    /// to the running level.
    /// </summary>
    static (PlayThroughTests.Session s, PlayerHands hands, LevelPlan plan) Open(HeadlessRuntime rt, int level)
    {
        var s = PlayThroughTests.Session.StartLevel(rt, level, unlock: true);
        var plan = LevelPlans.All[level];
        return (s, new PlayerHands(rt, s.Gm), plan);
    }

    [Fact]
    public void The_left_stick_walks_the_elephant_away_from_the_camera_and_the_left_shoulder_runs_it()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 5);
        var park = ParkAttractions.Current!;
        hands.ActAt(plan.Steps.Single(st => st.Name == "Keeper"));
        hands.ActAt(plan.Steps.Single(st => st.Name == "Mount"));
        hands.WaitFor(() => s.Gm.player!.Transform.Parent == park.Saddle.Transform, 2f, "the saddle");

        rt.Input.ConnectPad();
        var elephant = park.Elephant.Transform;
        // The view direction and the starting position are read before the stick moves, because
        // the walk is judged against them afterwards.
        var cam = PlayerHands.Flat(Camera.Main!.Transform.Forward);
        var at = elephant.Position;
        rt.Input.SetSticks(new Vector2(0, 1), Vector2.Zero);
        rt.Run(1.5f, Frame);
        var walked = PlayerHands.Flat(elephant.Position - at);
        Assert.True(walked.Length() > 2f, $"the stick moved the elephant {walked.Length()} m");
        // Both vectors are flattened and normalised, so 0.7 allows roughly 45 degrees between the
        // walk and the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), Vector3.Normalize(cam)) > 0.7f, "the elephant did not walk away from the camera");
        Assert.True(park.Elephant.GetComponent<Animator>()!.GetBool("walk"), "pad steering showed no walk");

        rt.Input.PressPad(PadButton.LeftShoulder);
        rt.Step(Frame);
        Assert.True(park.ElephantControl.runCont);
        at = elephant.Position;
        rt.Run(1f, Frame);
        float ran = PlayerHands.Flat(elephant.Position - at).Length();
        // The run lasts one second, so the distance in metres compares directly with runSpeed; the
        // stick is still held forward from the walk.
        Assert.InRange(ran, park.ElephantControl.runSpeed * 0.8f, park.ElephantControl.runSpeed * 1.1f);
        rt.Input.ReleasePad(PadButton.LeftShoulder);
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        rt.Step(Frame);
        Assert.False(park.ElephantControl.runCont);
        // Measured one step after the release, so movement in the frame that takes in the release
        // is not counted.
        at = elephant.Position;
        rt.Run(0.5f, Frame);
        Assert.True(PlayerHands.Flat(elephant.Position - at).Length() < 0.05f, "the elephant went on with the stick let go");
    }

    [Fact]
    public void The_pad_holds_the_tube_buttons_with_its_shoulders_and_its_stick()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, hands, plan) = Open(rt, 9);
        var park = ParkAttractions.Current!;
        hands.ActAt(plan.Steps.Single(st => st.Name == "Tube"));
        hands.WaitFor(() => s.Gm.player!.Transform.Parent == park.Tube.Transform, 2f, "the tube");
        rt.Input.ConnectPad();
        var tube = park.TubeControl;

        rt.Input.PressPad(PadButton.RightShoulder);
        rt.Step(Frame);
        Assert.True(tube.right);
        // One step is enough for the change from the centre lane, 3, to 4.
        Assert.Equal(4, tube.cur_index);
        rt.Input.ReleasePad(PadButton.RightShoulder);
        rt.Step(Frame);
        Assert.False(tube.right);
        hands.WaitFor(() => tube.cur_index == 3, 10f, "the tube back in the centre lane");

        // The stick pushed left holds the left button, lane after lane at the gates.
        rt.Input.SetSticks(new Vector2(-1, 0), Vector2.Zero);
        rt.Step(Frame);
        Assert.True(tube.left);
        Assert.Equal(2, tube.cur_index);
        hands.WaitFor(() => tube.cur_index == 1, 6f, "the next lane out on the left");
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        rt.Step(Frame);
        Assert.False(tube.left);
        // Letting go brings the tube one lane back towards the centre, from 1 to 2, within a
        // single step.
        Assert.Equal(2, tube.cur_index);
    }
}
