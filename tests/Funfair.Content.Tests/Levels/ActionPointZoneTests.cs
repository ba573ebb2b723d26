/*
 * Stands, walks and presses at the first level's action points and checks that the prompt button,
 * the drawn ring and the trigger zone agree. AtTheParents brings a session to the first goal, and
 * the tests then either place the player exactly or walk there with steering input. The state is
 * mostly checked frame by frame, because a prompt that flickers would look right at the end of a
 * longer run.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

/// <summary>The action points of the real gameplay scene, as the player meets them in level 1.</summary>
public sealed class ActionPointZoneTests
{
    const float Frame = 1f / 30f;

    /// <summary>
    /// Waits for the guidance arrow to have a target, the sign that the first step is on. The
    /// plan's goal is a ground point whose Y is the world's Z.
    /// </summary>
    static (PlayThroughTests.Session s, Vector3 goal) AtTheParents(HeadlessRuntime rt)
    {
        var s = PlayThroughTests.Session.StartLevel(rt, 0);
        Assert.True(rt.RunUntil(() => s.Gm.arrowTargetToFollow != null, 5f, Frame));
        var g = LevelPlans.All[0].Steps[0].Goal;
        return (s, new Vector3(g.X, 0, g.Y));
    }

    /// <summary>
    /// Single demands exactly one active ring and throws otherwise, so this cannot be called once a
    /// ring may have gone.
    /// </summary>
    static SceneObject Ring(GameManager gm) =>
        SceneObject.FindAll<ZoneRing>().Single(r => r.SceneObject.ActiveInHierarchy).SceneObject;

    [Theory]
    [InlineData(0f, 0f)]      // the middle of the ring
    [InlineData(1.4f, 45f)]   // its rim, every way round
    [InlineData(1.4f, 160f)]
    [InlineData(1.4f, 290f)]
    [InlineData(2.3f, 45f)]   // off the ring, towards a corner of a square zone
    [InlineData(2.3f, 200f)]
    public void The_prompt_shows_steadily_exactly_while_the_player_stands_over_the_ring(float distance, float bearing)
    {
        using var rt = HeadlessRuntime.Start();
        var (s, goal) = AtTheParents(rt);
        // The bearing is measured from +Z towards +X. At 2.3 m and 45° the offset is only 1.63 m
        // along each axis, which is how a corner tells a round zone from a square one.
        var at = goal + new Vector3(MathF.Sin(bearing * MathF.PI / 180f), 0, MathF.Cos(bearing * MathF.PI / 180f)) * distance;
        var player = s.Gm.player!.Transform;
        player.Position = at + new Vector3(0, 0.05f, 0);
        rt.Run(0.5f, Frame);
        // The expected answer comes from the zone's size, so the cases follow if that size
        // changes.
        bool over = distance <= LevelBuilder.ZoneSize.X * 0.5f;
        var button = s.Gm.ActionButton!.SceneObject;
        // Standing still for seconds, long enough for the body to settle and sleep.
        for (int i = 0; i < 150; i++)
        {
            rt.Step(Frame);
            Assert.True(button.ActiveSelf == over, $"frame {i}: the prompt is {(button.ActiveSelf ? "on" : "off")} at {distance} m, {bearing}°");
        }
        var ring = Ring(s.Gm);
        Assert.True(ring.GetComponent<MeshRenderer>()!.Enabled);
        // The ring drawn is as wide as the zone.
        var mesh = ring.GetComponent<MeshFilter>()!.Mesh!;
        // The farthest vertex from the mesh's own origin on the ground plane, in mesh space, so
        // the ring must be drawn unscaled for this to be its radius.
        float drawn = mesh.Vertices.Max(v => new Vector2(v.X, v.Z).Length());
        Assert.Equal(LevelBuilder.ZoneSize.X * 0.5f, drawn, 2);
    }

    [Fact]
    public void Small_steps_about_the_ring_keep_the_prompt_on_and_after_the_press_the_ring_goes_with_it()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, goal) = AtTheParents(rt);
        s.WalkTo(goal, "the parents");
        var button = s.Gm.ActionButton!.SceneObject;
        var player = s.Gm.player!.Transform;
        // Walk to the middle, then shuffle about in short taps.
        s.Walker.RunInput = false;
        for (int i = 0; i < 240; i++)
        {
            var to = goal - player.Position;
            to.Y = 0;
            // Farther than 0.8 m from the middle the player steers back at half forward speed.
            // Nearer, each 12 frames hold two of input and ten of rest, with the side alternating:
            // right at frames 0 and 1, left at 12 and 13.
            s.Walker.MoveInput = to.Length() > 0.8f ? PlayThroughTests.Session.Steer(player, to) * new Vector2(1f, 0.5f)
                : (i % 12 < 2 ? new Vector2(i % 24 < 12 ? 1f : -1f, 0.5f) : Vector2.Zero);
            rt.Step(Frame);
            Assert.True(button.ActiveSelf, $"frame {i}: the prompt went off at {player.Position - goal}");
        }
        s.Walker.MoveInput = Vector2.Zero;
        s.Walker.RunInput = null;
        Assert.True(Ring(s.Gm).GetComponent<MeshRenderer>()!.Enabled);

        // Kept in a variable because Ring would throw as soon as this ring is no longer active.
        var ring = Ring(s.Gm).GetComponent<MeshRenderer>()!;
        rt.Click(s.Gm.ActionButton);
        // While the point acts and the step moves on, no ring stands without its prompt.
        for (int i = 0; i < 60 && ring.SceneObject.ActiveInHierarchy; i++)
        {
            rt.Step(Frame);
            // (The parents' cutscene that follows takes the player away; the ring is for players.)
            if (ring.SceneObject.ActiveInHierarchy && !s.InCutscene) Assert.False(ring.Enabled && !button.ActiveSelf, $"frame {i}: a ring without its prompt");
        }
    }

    [Fact]
    public void A_second_E_during_the_fade_buys_the_ticket_once()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, _) = AtTheParents(rt);
        var plan = LevelPlans.All[0];
        s.DoStep(plan.Steps[0]);
        Assert.True(rt.RunUntil(() => s.InCutscene, 2f, Frame));
        s.SkipCutscene();
        var booth = plan.Steps[1];
        // Waits until the arrow stands within a centimetre of the booth, since for a while after
        // the cutscene it may have no target or the old one.
        Assert.True(rt.RunUntil(() => s.Gm.arrowTargetToFollow != null && Vector2.Distance(new(s.Gm.arrowTargetToFollow.Position.X, s.Gm.arrowTargetToFollow.Position.Z), booth.Goal) < 0.01f, 8f, Frame));
        s.WalkTo(new Vector3(booth.Goal.X, 0, booth.Goal.Y), booth.Name);
        Assert.Equal(300, ProgressManager.CashPref);

        // The three presses come at about 0, 0.47 and 0.93 s, before the ticket panel is waited
        // for.
        PressE(rt);
        Assert.True(s.Gm.fadeInOut!.ActiveSelf);
        rt.Run(0.4f, Frame);
        PressE(rt);
        rt.Run(0.4f, Frame);
        PressE(rt);
        Assert.True(rt.RunUntil(() => s.Gm.TicketPanel!.ActiveSelf, 2f, Frame), "the ticket panel did not open");
        // Leaves time for a late second payment. One ticket takes 300 down to 250; a second would
        // show as 200.
        rt.Run(1.5f, Frame);
        Assert.Equal(250, ProgressManager.CashPref);
        Assert.Equal("250$", s.Gm.cashBox!.Text);
    }

    [Fact]
    public void The_prompt_names_E_on_the_keyboard_and_the_pads_button_once_the_pad_plays()
    {
        using var rt = HeadlessRuntime.Start();
        var (s, goal) = AtTheParents(rt);
        s.WalkTo(goal, "the parents");
        var cap = s.Gm.ActionButton!.SceneObject.GetComponentsInChildren<Label>().Single(l => l.Name == "Key");
        Assert.Equal("E", cap.Text);
        rt.Input.ConnectPad();
        // Moving a stick is what makes the pad the device in use; the prompt must keep the pad's
        // name after the stick is back at rest.
        rt.Input.SetSticks(new Vector2(0, 0.8f), Vector2.Zero);
        rt.Step(Frame);
        rt.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        rt.Step(Frame);
        Assert.Equal(ActionPrompt.PadName, cap.Text);
        rt.Input.Press(Key.W);
        rt.Step(Frame);
        rt.Input.Release(Key.W);
        rt.Step(Frame);
        Assert.Equal("E", cap.Text);
    }

    /// <summary>
    /// Down for one frame and up for the next, so that the game sees both the press and the
    /// release.
    /// </summary>
    static void PressE(HeadlessRuntime rt)
    {
        rt.Input.Press(Key.E);
        rt.Step(Frame);
        rt.Input.Release(Key.E);
        rt.Step(Frame);
    }
}
