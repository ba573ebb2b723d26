using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Vehicles;

/// <summary>The park's car in the gameplay scene: the door button by the car, the fade into the driver's view, driving, and out again.</summary>
public sealed class ParkCarTests
{
    const float Frame = 1f / 30f;

    static GameManager Open(HeadlessRuntime rt)
    {
        GameScenes.RegisterAll();
        Scenes.Load("Gameplay");
        rt.Step(Frame);
        var gm = GameManager.instance!;
        bool InCutscene() => TimelineManager.Instance is { } tm && tm.CutsceneCamera.SceneObject.ActiveSelf;
        Assert.True(rt.RunUntil(() => gm.leveTaskPanel!.ActiveSelf || InCutscene(), 5f, Frame));
        if (InCutscene()) rt.Click(TimelineManager.Instance!.SkipButton);
        Assert.True(rt.RunUntil(() => gm.leveTaskPanel!.ActiveSelf, 5f, Frame));
        rt.Click(gm.leveTaskPanel!.GetComponentsInChildren<Button>().Single(b => b.Name == "CloseButton"));
        return gm;
    }

    [Fact]
    public void Each_park_car_carries_one_collider_tagged_Car_and_its_doors_wait_until_offered()
    {
        using var rt = HeadlessRuntime.Start();
        var gm = Open(rt);
        foreach (var car in new[] { gm.car!, gm.carLevel5! })
        {
            var colliders = car.GetComponentsInChildren<Collider>(true).Where(c => !c.IsTrigger).ToArray();
            Assert.Single(colliders);
            Assert.Equal("Car", colliders[0].Tag);
            var seat = car.GetComponent<CarSeat>()!;
            Assert.False(seat.DoorIn!.SceneObject.ActiveSelf);
            Assert.False(seat.Driving);
        }
        Assert.False(gm.DoorBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_gets_in_by_the_door_button_drives_with_the_keys_and_gets_out_beside_the_car()
    {
        using var rt = HeadlessRuntime.Start();
        var gm = Open(rt);
        var car = gm.car!;
        var seat = car.GetComponent<CarSeat>()!;
        seat.Offer();
        rt.Run(0.5f, Frame);
        Assert.False(gm.DoorBtn!.SceneObject.ActiveSelf);

        // Walk up to the car (the walker's own keys): the door button shows.
        gm.player!.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(-6, 0, 0), Maths.FromEuler(0, 90, 0));
        gm.Camera!.Snap();
        rt.Run(0.3f, Frame);
        var walker = gm.player.GetComponent<ThirdPersonWalker>()!;
        walker.MoveInput = new Vector2(0, 1);   // facing the car: straight on
        Assert.NotNull(Camera.Main);
        Assert.True(rt.RunUntil(() => gm.DoorBtn.SceneObject.ActiveSelf, 5f, Frame), "the door button did not show by the car");
        walker.MoveInput = Vector2.Zero;
        Assert.Contains(rt.Logs, l => l.Text == "Ok fun");

        // E works the door button: the fade covers the switch into the driver's view.
        rt.Input.Press(Key.E);
        rt.Step(Frame);
        rt.Input.Release(Key.E);
        Assert.True(gm.fadeInOut!.ActiveSelf);
        rt.Run(1.2f, Frame);
        Assert.False(gm.fadeInOut.ActiveSelf);
        Assert.True(seat.Driving);
        Assert.False(gm.player.ActiveInHierarchy);
        Assert.Same(seat.DriverCamera!.GetComponent<Camera>(), Camera.Main);
        Assert.NotNull(seat.DriverCamera.GetComponent<CameraControl>());
        Assert.True(seat.DriverCamera.GetComponent<CameraControl>()!.isFollow);

        // W drives it ahead (the car faces north), and the camera follows.
        var start = car.Transform.Position;
        rt.Input.Press(Key.W);
        rt.Run(2f, Frame);
        rt.Input.Release(Key.W);
        Assert.True(car.Transform.Position.Z > start.Z + 5f, $"the car went from {start} to {car.Transform.Position}");
        Assert.True(Vector3.Distance(seat.DriverCamera.Transform.Position, car.Transform.Position) < 14f);
        rt.Run(2f, Frame);

        // The door button is there while driving: out again, beside the car.
        Assert.True(gm.DoorBtn.SceneObject.ActiveSelf);
        rt.Click(gm.DoorBtn);
        rt.Run(1.2f, Frame);
        Assert.False(seat.Driving);
        Assert.True(gm.player.ActiveInHierarchy);
        Assert.InRange(Vector3.Distance(gm.player.Transform.Position, car.Transform.Position), 1.5f, 3.5f);
        Assert.Same(gm.PlayerCamera!.GetComponent<Camera>(), Camera.Main);
        // Nobody at the wheel: it stands on its brakes.
        var parked = car.Transform.Position;
        rt.Run(1f, Frame);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.3f);
        // And the door by the player offers the way back in.
        Assert.True(rt.RunUntil(() => gm.DoorBtn.SceneObject.ActiveSelf, 2f, Frame));
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
