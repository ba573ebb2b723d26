/*
 * Walks the player along a route built to crowd the camera, past trees, lamp posts and the booth,
 * and tests the camera's position against the physics colliders after every frame. The route is
 * made of ground points whose Y is the world's Z, taken from the park layout and the first level's
 * goal. A count of pulled-in frames proves that the walk really put the camera under pressure.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Characters;

/// <summary>The player's camera in the real park: it never stands in anything the player walks past.</summary>
public sealed class PlayerCameraTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void The_camera_never_enters_a_tree_a_lamp_or_the_booth_along_a_walk_to_the_big_wheel()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 0);
        var gm = s.Gm;
        var player = gm.player!.Transform;
        var rig = gm.Camera!;
        var body = s.Walker.Body;
        // The player's own body is left out, otherwise a camera drawn in close would count as
        // being inside it.
        Func<Collider, bool> notPlayer = c => c.AttachedRigidbody != body;

        // Brush past the trees nearest the way west, weave between lamp posts, go round the booth, and end at the wheel's gate.
        var start = new Vector2(player.Position.X, player.Position.Z);
        var parents = LevelPlans.All[0].Steps[0].Goal;
        // The four trees nearest the straight line are picked first, then sorted by distance from
        // the start so they are passed in walking order.
        var trees = ParkLayout.Trees().OrderBy(t => DistanceToSegment(t, start, parents)).Take(4)
            .OrderBy(t => Vector2.Distance(t, start)).ToList();
        var route = new List<Vector2>();
        foreach (var t in trees)
        {
            // Points from the trunk towards the line, so the waypoint lies 1.6 m from the trunk on
            // the side the path runs.
            var side = Vector2.Normalize(ClosestOnSegment(t, start, parents) - t);
            route.Add(t + side * 1.6f);
        }
        var lamps = ParkLayout.LampPosts().Where(l => l.X < -20 && l.X > -60 && MathF.Abs(l.Y) < 8).Take(3).ToList();
        // Each post is passed on the side nearer Z = 0: a post at Z = 3 gives a waypoint at 1.8.
        foreach (var l in lamps) route.Add(l + new Vector2(0, l.Y > 0 ? -1.2f : 1.2f));
        var booth = new Vector2(-46, 15.5f);
        route.AddRange([booth + new Vector2(2.6f, -2.5f), booth + new Vector2(2.8f, 2.6f), booth + new Vector2(2.4f, -2.4f), booth + new Vector2(-1.2f, -2.4f), new Vector2(-60, 11)]);
        Assert.True(trees.Count == 4 && lamps.Count >= 2, "the park has no trees or lamps by the way");

        int frames = 0, pulledIn = 0;
        s.Walker.RunInput = false;
        foreach (var p in route)
        {
            var goal = new Vector3(p.X, 0, p.Y);
            float t = 0;
            // Arrival means within 0.9 m on the ground; the 25 seconds of game time stop a blocked
            // walk from looping forever.
            while (Flat(goal - player.Position) > 0.9f && t < 25f)
            {
                var to = goal - player.Position;
                to.Y = 0;
                // Steering is worked out anew each frame, since the direction to the goal changes
                // as the player moves.
                s.Walker.MoveInput = PlayThroughTests.Session.Steer(player, Vector3.Normalize(to));
                rt.Step(Frame);
                t += Frame;
                frames++;
                var cam = rig.Transform.Position;
                Assert.False(Physics.CheckSphere(cam, 0.05f, notPlayer), $"frame {frames}: the camera is inside something at {cam} (player at {player.Position})");
                // Nor does its near plane cut into anything, unless it has come right in to the player's head.
                if (rig.CurrentDistance > 0.3f)
                    Assert.False(Physics.CheckSphere(cam, rig.CameraRadius * 0.9f, notPlayer), $"frame {frames}: the camera grazes something at {cam}");
                if (rig.CurrentDistance < rig.Distance - 0.5f) pulledIn++;
            }
            Assert.True(t < 25f, $"could not reach {p} (the player is at {player.Position})");
        }
        s.Walker.MoveInput = Vector2.Zero;
        // The walk did meet things to pull in for.
        Assert.True(pulledIn > 10, $"the camera pulled in on only {pulledIn} of {frames} frames");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    /// <summary>
    /// Projects p on the line and clamps to the ends; a and b must differ, as their squared
    /// distance is the divisor. From (0,0) to (10,0), p = (12,3) gives t = 1.2, clamped to 1, so
    /// (10,0).
    /// </summary>
    static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b));

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
