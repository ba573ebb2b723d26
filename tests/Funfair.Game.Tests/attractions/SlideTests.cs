using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using static Funfair.Game.Tests.attractions.AttractionKit;

namespace Funfair.Game.Tests.attractions;

/// <summary>The slide carrier takes the player on board once, and the exit gives the player back to walking.</summary>
public sealed class SlideTests
{
    sealed class Slide
    {
        public GameplayFixture F = null!;
        public SceneObject Player = null!, Carrier = null!, Exit = null!, Sensor = null!, Car = null!;
        public AnimatorController SlideController = new("Slide");
        public Transform ParkRoot = null!;
        public int Entered;
    }

    static Slide Build(HeadlessRuntime rt)
    {
        var s = new Slide();
        s.F = GameplayFixture.Build(rt, f =>
        {
            s.Player = WalkingBoy(f);
            s.Player.Transform.Position = new Vector3(0, 0, -20);
            // The player's ride sensor: a second "Player" collider that reaches the exit while the capsule is off.
            s.Sensor = Mover("Player", new Vector3(0, 0, -20), "RideSensor");
            s.Carrier = new SceneObject("Carrier");
            s.Carrier.Transform.Position = new Vector3(0, 5, 0);
            s.Carrier.AddComponent<PlayerSlideController>().slide = s.SlideController;
            s.Carrier.SetActive(false);
            s.ParkRoot = new SceneObject("Park").Transform;
            s.Exit = Volume("Exit", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
            var exit = s.Exit.AddComponent<SlideExit>();
            exit.actualParent = s.ParkRoot;
            exit.onEnter.Bind(() => s.Entered++, "test.Entered");
            s.Car = Mover("Car", new Vector3(0, 0, 30));
        });
        rt.Step(Step);
        return s;
    }

    [Fact]
    public void The_carrier_boards_the_player_once_and_the_exit_gives_it_back()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        var animator = s.Player.GetComponent<Animator>()!;

        s.Carrier.SetActive(true);
        rt.Step(Step);
        Assert.Same(s.Carrier.Transform, s.Player.Transform.Parent);
        Assert.Same(s.SlideController, animator.Controller);
        Assert.True(s.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(s.Player.GetComponent<CapsuleCollider>()!.Enabled);
        // Riding: the player keeps its place on the carrier and moves with it.
        var aboard = s.Player.Transform.Position - s.Carrier.Transform.Position;
        s.Carrier.Transform.Position = new Vector3(4, 3, 0);
        rt.Step(Step);
        Assert.True(Vector3.Distance(new Vector3(4, 3, 0) + aboard, s.Player.Transform.Position) < 1e-4f, $"player at {s.Player.Transform.Position}");

        // A car reaching the exit does nothing.
        MoveTo(rt, s.Car, new Vector3(10, 0, 0));
        Assert.Equal(0, s.Entered);
        Assert.Same(s.Carrier.Transform, s.Player.Transform.Parent);

        MoveTo(rt, s.Sensor, new Vector3(10, 0, 0));
        Assert.Equal(1, s.Entered);
        Assert.Same(s.ParkRoot, s.Player.Transform.Parent);
        Assert.Same(s.F.Game.boyThirdPersonController, animator.Controller);
        Assert.False(s.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(s.Player.GetComponent<CapsuleCollider>()!.Enabled);

        // Switching the same carrier off and on does not board the player again.
        s.Carrier.SetActive(false);
        rt.Step(Step);
        s.Carrier.SetActive(true);
        rt.Step(Step);
        Assert.Same(s.ParkRoot, s.Player.Transform.Parent);
        Assert.Same(s.F.Game.boyThirdPersonController, animator.Controller);
    }
}
