using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Park;

public sealed class ParkPedestriansTests
{
    [Fact]
    public void The_avenues_and_the_plaza_fill_with_walking_visitors_that_block_nobody()
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", 1);
        GameScenes.RegisterAll();
        Scenes.Load("Gameplay");
        rt.Step();
        var gm = GameManager.instance!;
        for (int f = 0; f < 600 && !gm.leveTaskPanel!.ActiveSelf; f++) rt.Step();
        gm.LevelTaskHide();   // the task card pauses the park; the walkers are what is looked at here
        for (int f = 0; f < 30; f++) rt.Step();
        var walkers = SceneObject.FindAll<MovePath>().Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(ParkPedestrians.PathVisitors, walkers.Count);
        var last = walkers.Select(w => w.Transform.Position).ToArray();
        var walked = new float[walkers.Count];
        // Both ways on every avenue.
        Assert.Contains(walkers, w => w.forward);
        Assert.Contains(walkers, w => !w.forward);
        for (int f = 0; f < 120; f++)
        {
            rt.Step();
            for (int i = 0; i < walkers.Count; i++)
            {
                var now = walkers[i].Transform.Position;
                walked[i] += Vector3.Distance(last[i], now);
                last[i] = now;
            }
        }
        for (int i = 0; i < walkers.Count; i++)
        {
            var p = walkers[i].Transform.Position;
            // Two seconds at 1.1 to 1.4 m/s, however the lane turns.
            Assert.True(walked[i] > 1.8f, $"{walkers[i].SceneObject.Name} stood still at {p}: target {walkers[i].targetPoint} of {walkers[i].targetPointsTotal} at {walkers[i].finishPos}, forward {walkers[i].forward}, loop {walkers[i].loop}, speed {walkers[i].moveSpeed}, lane {walkers[i].w}, path {walkers[i].walkPath?.Name}");
            Assert.InRange(p.Y, -0.05f, 0.3f);   // on the paving, never on someone's head
        }
        // Nobody carries a solid collider: the player and the vehicles walk and drive through the crowd.
        var root = walkers[0].Transform.Parent!.Parent!;
        Assert.DoesNotContain(root.SceneObject.GetComponentsInChildren<Collider>(true), c => !c.IsTrigger);
        foreach (var chaser in SceneObject.FindAll<SampleNavMesh>())
            Assert.DoesNotContain(chaser.SceneObject.GetComponentsInChildren<Collider>(true), c => !c.IsTrigger);
    }
}
