/*
 * Loads the demo scene into a headless runtime and checks it from the outside, by finding objects
 * by name or type and clicking its buttons. Both tests start from LoadDemo and dispose the runtime
 * it hands them, then compare a value read before some time or a click with the same value read
 * after it.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Content.Tests.Demo;

public class DemoSceneTests
{
    /// <summary>
    /// The runtime is started before scenes are registered and loaded, and one frame is stepped
    /// before any lookup. The caller owns the result and must dispose it.
    /// </summary>
    static HeadlessRuntime LoadDemo()
    {
        var rt = HeadlessRuntime.Start();
        GameScenes.RegisterAll();
        Scenes.Load(DemoScene.Name);
        rt.Step();
        return rt;
    }

    [Fact]
    public void The_demo_has_a_camera_a_light_and_turning_shapes()
    {
        using var rt = LoadDemo();
        Assert.NotNull(Camera.Main);
        Assert.NotNull(SceneObject.FindFirst<Light>());
        var box = SceneObject.Find("Box")!;
        var before = box.Transform.Rotation;
        rt.Run(0.5f);
        Assert.True(Maths.Angle(before, box.Transform.Rotation) > 5f);
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Its_buttons_recolour_the_shapes_and_drop_cubes()
    {
        using var rt = LoadDemo();
        var controller = SceneObject.FindFirst<DemoController>()!;
        var shape = SceneObject.Find("Sphere")!.GetComponent<MeshRenderer>()!;
        var colour = shape.SharedMaterial!.Color;
        var buttons = SceneObject.FindAll<Button>();
        rt.Click(buttons.Single(b => b.Name == "Colour Button"));
        Assert.NotEqual(colour, shape.SharedMaterial!.Color);

        rt.Click(buttons.Single(b => b.Name == "Spawn Button"));
        rt.Click(buttons.Single(b => b.Name == "Spawn Button"));
        var cubes = SceneObject.Find("Drops")!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, cubes.Length);
        Assert.Contains("2 cubes", controller.Status!.Text);
        rt.Run(2f);
        // Compared to three decimals, so both cubes must have landed and come to rest side by
        // side, not stacked, within the two seconds.
        Assert.All(cubes, c => Assert.Equal(0.4f, c.Transform.Position.Y, 3));
    }
}
