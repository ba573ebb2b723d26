using System.Numerics;
using Funfair.Content;
using Funfair.Content.Tests.Levels;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Hud;

public sealed class GoalMarkerTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void The_goal_is_marked_with_its_distance_on_screen_and_at_the_edge_when_behind_and_the_arrow_keeps_off_the_player()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 0);
        var gm = s.Gm;
        var marker = SceneObject.FindAll<GoalMarker>().Single();
        var pin = marker.Pin!;
        Assert.True(rt.RunUntil(() => pin.SceneObject.ActiveSelf, 3f, Frame), "no marker at the goal");
        var player = gm.player!.Transform;
        var goal = gm.arrowTargetToFollow!.Position;
        var label = marker.Distance!;

        // Facing the goal: the pin stands over it, with the distance in metres.
        Turn(rt, s, player, goal, ahead: true);
        Assert.False(marker.AtEdge, "the goal ahead is marked at the edge");
        var cam = Camera.Main!;
        var sp = cam.WorldToScreenPoint(goal + new Vector3(0, marker.Lift, 0));
        var pinAt = pin.AnchoredPosition * pin.ScaleFactor;
        Assert.True(Vector2.Distance(new Vector2(sp.X, sp.Y), pinAt) < 2f, $"pin at {pinAt}, goal at {sp}");
        float metres = Vector2.Distance(new(goal.X, goal.Z), new(player.Position.X, player.Position.Z));
        Assert.Equal($"{MathF.Round(metres):0} m", label.Text);
        ArrowClearOfThePlayer(gm, cam);

        // Turned away: the goal is behind the camera, and the pin waits at the screen's edge.
        Turn(rt, s, player, goal, ahead: false);
        Assert.True(marker.AtEdge, "the goal behind is not marked at the edge");
        var at = pin.AnchoredPosition * pin.ScaleFactor;
        float w = Camera.ScreenWidth, h = Camera.ScreenHeight, m = marker.Margin * pin.ScaleFactor;
        Assert.InRange(at.X, m - 1, w - m + 1);
        Assert.InRange(at.Y, m - 1, h - m + 1);
        Assert.True(MathF.Abs(at.X - m) < 1.5f || MathF.Abs(at.X - (w - m)) < 1.5f || MathF.Abs(at.Y - m) < 1.5f || MathF.Abs(at.Y - (h - m)) < 1.5f,
            $"the pin at {at} is not on the screen's edge");
        Assert.True(at.Y > h * 0.5f, $"a goal behind is marked high on the screen, at {at}");
        ArrowClearOfThePlayer(gm, cam);

        // At the goal the arrow is put away: the ring and the pin show where to stand.
        var shape = (gm.player == gm.playerGirl ? gm.girlArrow : gm.boyArrow)!.Transform.Find("Model/Shape")!.GetComponent<MeshRenderer>()!;
        Assert.True(shape.Enabled);
        player.Position = goal + new Vector3(1f, 0.05f, 0f);
        rt.Run(0.5f, Frame);
        Assert.False(shape.Enabled, "the arrow still shows at the goal");
        Assert.True(pin.SceneObject.ActiveSelf);
        Assert.Equal("1 m", label.Text);

        // No arrow, no marker.
        gm.DeactiveArrow();
        rt.Step(Frame);
        Assert.False(pin.SceneObject.ActiveSelf);
    }

    /// <summary>Turns the player with the keys until the goal is straight ahead (or behind), and lets the camera come round.</summary>
    static void Turn(HeadlessRuntime rt, PlayThroughTests.Session s, Transform player, Vector3 goal, bool ahead)
    {
        for (int i = 0; i < 200; i++)
        {
            var to = goal - player.Position;
            to.Y = 0;
            if (!ahead) to = -to;
            var steer = PlayThroughTests.Session.Steer(player, Vector3.Normalize(to));
            if (MathF.Abs(steer.X) < 0.05f) break;
            s.Walker.MoveInput = new Vector2(steer.X, 0);
            rt.Step(Frame);
        }
        s.Walker.MoveInput = Vector2.Zero;
        rt.Run(2.5f, Frame);
    }

    /// <summary>On screen, the guidance arrow stands clear above the player's head.</summary>
    static void ArrowClearOfThePlayer(GameManager gm, Camera cam)
    {
        var arrow = (gm.player == gm.playerGirl ? gm.girlArrow : gm.boyArrow)!.Transform.Find("Model/Shape")!;
        var head = gm.player!.Transform.Position + new Vector3(0, 1.5f, 0);
        float arrowY = cam.WorldToScreenPoint(arrow.Position).Y, headY = cam.WorldToScreenPoint(head).Y;
        Assert.True(arrowY < headY - 20f, $"the arrow (at {arrowY} px) sits on the player's head (at {headY} px)");
    }
}
