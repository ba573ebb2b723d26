/*
 * Loads the demo scene by name and drives its car with simulated keys while the traffic runs by
 * itself. Start values are read after a second of settling, and later checks compare against them.
 * The same scene is then used to switch the follow camera on and off.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Content.Tests.Demo;

public class DemoCarsTests
{
    [Fact]
    public void The_demo_car_drives_with_the_arrow_keys_while_the_traffic_goes_round()
    {
        using var rt = HeadlessRuntime.Start();
        GameScenes.RegisterAll();
        Scenes.Load(DemoScene.Name);
        rt.Step();
        rt.Run(1f);
        var car = SceneObject.FindFirst<CarDriver>()!;
        var traffic = SceneObject.FindFirst<RoadTraffic>()!;
        Assert.Equal("Car", car.Tag);
        Assert.Equal(3, traffic.Count);
        Assert.Equal(4, car.GroundedWheels);
        var start = car.Transform.Position;
        var heading = car.Transform.Forward;
        float travelled = traffic.TravelledBy(1);   // on the far side, clear of the demo car

        rt.Input.Press(Key.UpArrow);
        rt.Run(1.5f);
        rt.Input.Release(Key.UpArrow);
        Assert.True(car.Speed > 5f, $"speed {car.Speed}");
        // Projecting on the starting heading counts only forward progress, so sliding sideways
        // would not pass.
        Assert.True(Vector3.Dot(car.Transform.Position - start, heading) > 4f, $"at {car.Transform.Position}");
        Assert.True(traffic.TravelledBy(1) - travelled > 5f);

        // V: the camera follows the car from behind, and V again puts it back.
        var camera = Camera.Main!.Transform;
        // Read before the first V, as the view must return to exactly this position.
        var home = camera.Position;
        rt.Input.Press(Key.V);
        rt.Step();
        rt.Input.Release(Key.V);
        rt.Run(0.5f);
        Assert.True(Vector3.Distance(camera.Position, car.Transform.Position) < 10f);
        // Press, step, release makes a second separate key press, which toggles the view back.
        rt.Input.Press(Key.V);
        rt.Step();
        rt.Input.Release(Key.V);
        rt.Step();
        Assert.Equal(home, camera.Position);
        Assert.Empty(rt.Errors);
    }
}
