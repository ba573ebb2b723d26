/*
 * Tests a tube that slides between lane markers, with lane 3 in the middle of seven. Button
 * presses, releases and "SlideMove" triggers change cur_index, _target follows to the marker of
 * that index, and stepping the runtime moves the tube there. The tests take these stages in turn:
 * the index rules by direct calls, the motion frame by frame, and finally real pointer input
 * together with a real trigger volume.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using static Funfair.Game.Tests.attractions.AttractionKit;

namespace Funfair.Game.Tests.attractions;

/// <summary>The tube's lanes: the press, trigger and release rules, its motion, and its two held buttons.</summary>
public sealed class TubeTests
{
    static TubeController BuildTube(HeadlessRuntime rt, int lanes = 7, Action<TubeController>? more = null)
    {
        TubeController tube = null!;
        rt.Build(() =>
        {
            var markers = new Transform[lanes];
            for (int i = 0; i < lanes; i++)
            {
                markers[i] = new SceneObject("Lane" + i).Transform;
                // Lanes are 2 m apart with lane 3 at the origin: lane 0 is at X -6, lane 4 at X 2
                // and lane 6 at X 6.
                markers[i].Position = new Vector3((i - 3) * 2f, 0, 0);
            }
            var o = new SceneObject("Tube");
            tube = o.AddComponent<TubeController>();
            tube._trans = markers;
            // Runs inside the build callback, before the first step, so buttons and colliders
            // added here are in place when the tube starts running.
            more?.Invoke(tube);
        });
        rt.Step(Step);
        return tube;
    }

    /// <summary>
    /// Runs <paramref name="ops"/> from <paramref name="start"/>: L and R press a button, T is a "SlideMove" trigger,
    /// U releases; the index after each op is recorded.
    /// </summary>
    [Theory]
    [InlineData(3, "R T U", "4 5 4")]
    [InlineData(6, "R T", "6 6")]
    [InlineData(0, "L T", "0 0")]
    [InlineData(6, "T T T T", "5 4 3 3")]
    [InlineData(0, "T T T T", "1 2 3 3")]
    [InlineData(3, "T", "3")]
    [InlineData(2, "L T", "2 1")]
    [InlineData(3, "L R T", "2 3 3")]
    [InlineData(1, "L R T", "1 2 3")]
    [InlineData(3, "L T T T U", "2 1 0 0 1")]
    [InlineData(3, "R T T T T", "4 5 6 6 6")]
    [InlineData(4, "L T", "3 3")]
    [InlineData(5, "R U", "5 4")]
    public void The_lane_index_follows_the_press_trigger_and_release_rules(int start, string ops, string expected)
    {
        using var rt = HeadlessRuntime.Start();
        var tube = BuildTube(rt);
        // The rows bear out these rules around lane 3. A press moves one lane its way from the
        // middle or the far side, but not when the tube is already well out on that side: L at 2
        // stays 2, R at 5 stays 5. A trigger goes one lane further out while the button of that
        // side is held, stopping at 0 and 6, and otherwise one lane back towards 3, where it
        // rests. A release also goes one lane back. After L then R, the trigger obeys R: from 1
        // the index runs 1, 2, 3.
        tube.cur_index = start;
        var seen = new List<int>();
        foreach (var op in ops.Split(' '))
        {
            switch (op)
            {
                case "L": tube.On_Left_Button_Down(); break;
                case "R": tube.On_Right_Button_Down(); break;
                case "T": tube.Trigger_Func(); break;
                case "U": tube.On_Release_Button(); break;
            }
            seen.Add(tube.cur_index);
            // Checked after each operation, so the target must match the index even when the
            // operation leaves the index where it was.
            Assert.Same(tube._trans[tube.cur_index], tube._target);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void The_tube_reaches_a_marker_two_metres_away_in_a_fifth_of_a_second_and_never_passes_it()
    {
        using var rt = HeadlessRuntime.Start();
        var tube = BuildTube(rt);
        // Puts the tube on lane 3 at the origin, so the press to lane 4 leaves exactly 2 m to
        // travel.
        tube.Reset();
        Assert.Equal(Vector3.Zero, tube.Transform.Position);
        tube.On_Right_Button_Down();
        var goal = tube._trans[4].Position;
        float last = Vector3.Distance(tube.Transform.Position, goal);
        Assert.Equal(2f, last, 4);
        // Nine steps must each bring the tube closer yet leave over 1 cm; the tenth must land
        // exactly on the marker, and the later half second must not carry it past.
        for (int i = 0; i < 9; i++)
        {
            rt.Step(Step);
            float d = Vector3.Distance(tube.Transform.Position, goal);
            Assert.True(d < last && d > 0.01f, $"after step {i + 1} the tube is {d} m from the marker");
            Assert.True(tube.Transform.Position.X <= goal.X);
            last = d;
        }
        rt.Step(Step);
        Assert.Equal(goal, tube.Transform.Position);
        rt.Run(0.5f, Step);
        Assert.Equal(goal, tube.Transform.Position);
    }

    [Fact]
    public void A_slide_move_trigger_applies_the_rule_while_the_held_button_steers()
    {
        using var rt = HeadlessRuntime.Start();
        Button left = null!, right = null!;
        SceneObject gate = null!;
        var tube = BuildTube(rt, more: t =>
        {
            var canvas = UIBuilder.Canvas("Canvas");
            left = UIBuilder.Button(canvas.SceneObject, "Left", "<");
            // Opposite corners keep the two buttons apart, so a pointer press at one centre cannot
            // hit the other.
            left.Rect.SetFixed(UIAnchor.BottomLeft, 20, -20, 100, 100);
            right = UIBuilder.Button(canvas.SceneObject, "Right", ">");
            right.Rect.SetFixed(UIAnchor.BottomRight, -20, -20, 100, 100);
            t.LeftButton = left;
            t.RightButton = right;
            var body = t.SceneObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var sensor = t.SceneObject.AddComponent<SphereCollider>();
            sensor.Radius = 0.5f;
            sensor.IsTrigger = true;
            // Waits 50 m away, so no trigger fires until the test moves it onto the tube.
            gate = Volume("SlideMove", new Vector3(0, 0, 50), new Vector3(20, 2, 1));
            gate.Tag = "SlideMove";
        });
        // Switched off and on: each press still counts once.
        tube.SceneObject.SetActive(false);
        rt.Step(Step);
        tube.SceneObject.SetActive(true);
        rt.Step(Step);

        rt.PressAt(rt.ScreenCenterOf(right.Rect));
        Assert.True(tube.right);
        Assert.Equal(4, tube.cur_index);
        // The run carries a lane trigger across the tube while the button is held.
        gate.Transform.Position = tube.Transform.Position;
        rt.Step(Step);
        rt.Step(Step);
        Assert.Equal(5, tube.cur_index);
        // Letting go at lane 5 steps back towards the middle, to 4.
        rt.ReleasePointer();
        Assert.False(tube.right);
        Assert.Equal(4, tube.cur_index);
        rt.Click(left);
        Assert.False(tube.left);
        // Press: 4 -> 3; release: the rule at 3 keeps it there.
        Assert.Equal(3, tube.cur_index);
    }
}
