/*
 * Checks that the figures on the main menu's path keep walking, in both directions, and stay
 * within the path's bounds. It adds up each walker's movement over 180 frames, then checks the
 * distance and the final position.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

public sealed class MenuBackdropTests() : MenuTestBase("funfair-backdrop-")
{
    [Fact]
    public void Visitors_stroll_both_ways_along_the_main_menus_path()
    {
        Scenes.Load("Main Menu");
        rt.Step();
        // Inactive walkers are left out, as they would count as standing still.
        var walkers = SceneObject.FindAll<MovePath>().Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(8, walkers.Count);
        Assert.Contains(walkers, w => w.forward);
        Assert.Contains(walkers, w => !w.forward);
        var last = walkers.Select(w => w.Transform.Position).ToArray();
        var walked = new float[walkers.Count];
        for (int f = 0; f < 180; f++)
        {
            rt.Step();
            for (int i = 0; i < walkers.Count; i++)
            {
                // Summed frame by frame, so a walker that turns round still gets credit for its
                // whole way. The limit of 2.5 over 180 frames is about 0.014 a frame.
                walked[i] += Vector3.Distance(last[i], walkers[i].Transform.Position);
                last[i] = walkers[i].Transform.Position;
            }
        }
        for (int i = 0; i < walkers.Count; i++)
        {
            var p = walkers[i].Transform.Position;
            Assert.True(walked[i] > 2.5f, $"{walkers[i].SceneObject.Name} stood still at {p}");
            // On the path, on the lawn.
            Assert.InRange(p.X, -3.5f, 3.5f);
            Assert.InRange(p.Z, -10.5f, 36.5f);
            Assert.Equal(0f, p.Y, 3);
        }
    }
}
