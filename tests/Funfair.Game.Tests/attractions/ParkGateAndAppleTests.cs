/*
 * Checks two trigger-driven attractions in a headless runtime: a gate whose animator state follows
 * a car entering and leaving its zone, and an apple that pays cash when a boat touches it. Each
 * test builds its scene, steps once so it is running, then carries a tagged mover into the volume
 * and reads animator, cash, log or object state. BuildApple returns the collector and both movers
 * together, and the cash sums start from 300.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.attractions;

/// <summary>The park gate that opens for cars, and the floating apple that pays the boat.</summary>
public sealed class ParkGateAndAppleTests
{
    const float Frame = 0.02f;

    static SceneObject Volume(string name, Vector3 at) => TriggerKit.Volume(name, at, new Vector3(4f));

    /// <summary>
    /// The body is kinematic, so it stays where the test puts it; the tag is what sets one mover
    /// apart from another.
    /// </summary>
    static SceneObject Mover(string tag, Vector3 at)
    {
        var o = new SceneObject(tag + " mover") { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    static void MoveTo(HeadlessRuntime rt, SceneObject o, Vector3 at) => TriggerKit.MoveTo(rt, o, at);

    [Theory]
    [InlineData("Car", "Armature|Open")]
    [InlineData("Boat", "Armature|Close")]
    [InlineData("Player", "Armature|Close")]
    public void The_gate_opens_for_a_car_only_and_closes_when_it_has_gone(string tag, string whileInside)
    {
        using var rt = HeadlessRuntime.Start();
        Animator gate = null!;
        SceneObject mover = null!;
        rt.Build(() =>
        {
            var controller = new AnimatorController("Gate");
            controller.AddState("Armature|Close");
            controller.AddState("Armature|Open");
            var model = new SceneObject("GateModel");
            gate = model.AddComponent<Animator>();
            gate.Controller = controller;
            Volume("GateZone", Vector3.Zero).AddComponent<ParkGate>().go = model;
            mover = Mover(tag, new Vector3(-20, 0, 0));
        });
        rt.Step(Frame);
        // Puts the gate in a known state first, so the Boat and Player rows pass only if their
        // entry leaves it closed.
        gate.Play("Armature|Close");
        MoveTo(rt, mover, Vector3.Zero);
        Assert.Equal(whileInside, gate.GetCurrentState().Name);
        MoveTo(rt, mover, new Vector3(20, 0, 0));
        Assert.Equal("Armature|Close", gate.GetCurrentState().Name);
    }

    sealed class Apple
    {
        public GameplayFixture F = null!;
        public AppleCollector Collector = null!;
        public SceneObject Boat = null!, Other = null!;
    }

    /// <summary>
    /// 11025 samples at 22050 Hz last half a second, so the 0.6 s run in the payment test outlasts
    /// the sound.
    /// </summary>
    static readonly AudioClip Crunch = AudioClip.FromSamples("crunch", new float[22050 / 2], 22050, 1);

    static Apple BuildApple(HeadlessRuntime rt, string tag = "Boat")
    {
        var a = new Apple();
        a.F = GameplayFixture.Build(rt, f =>
        {
            var holder = new SceneObject("Templates");
            // Under an inactive holder the coin object is not active in the scene itself; the
            // payment test inspects the collector's temp instead.
            holder.SetActive(false);
            var coin = new SceneObject("CoinBurst", holder);
            var apple = Volume("Apple", new Vector3(0, 0, 5));
            // Without autoplay, a playing source later on is evidence of the pickup.
            apple.AddComponent<AudioSource>().PlayOnAwake = false;
            a.Collector = apple.AddComponent<AppleCollector>();
            a.Collector.coinParticle = coin;
            a.Collector.audioClip = Crunch;
            a.Boat = Mover(tag, new Vector3(-20, 0, 5));
            a.Other = Mover(tag, new Vector3(20, 0, 5));
        });
        rt.Step(Frame);
        return a;
    }

    [Fact]
    public void The_boat_touching_an_apple_pays_five_shows_the_cash_and_the_apple_goes_after_its_sound()
    {
        using var rt = HeadlessRuntime.Start();
        var a = BuildApple(rt);
        MoveTo(rt, a.Boat, new Vector3(0, 0, 5));
        Assert.Equal(305, ProgressManager.CashPref);
        Assert.Equal("305$", a.F.Game.cashBox!.Text);
        Assert.Contains(rt.Logs, l => l.Text == "305");
        Assert.True(a.Collector.audioSource!.IsPlaying);
        // Fetched while the collector still exists; the burst then has until 1.1 s after the touch
        // to vanish.
        var burst = a.Collector.temp!;
        Assert.Equal(new Vector3(0, 0, 5), burst.Transform.Position);
        rt.Run(0.6f, Frame);
        Assert.True(a.Collector.IsDestroyed);
        rt.Run(0.5f, Frame);
        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void Two_boats_touching_one_apple_are_each_paid()
    {
        using var rt = HeadlessRuntime.Start();
        var a = BuildApple(rt);
        // Both boats are placed before the next step, so they enter together while the apple still
        // exists: 300 + 5 + 5 = 310.
        a.Boat.Transform.Position = new Vector3(0, 0, 5);
        a.Other.Transform.Position = new Vector3(0.5f, 0, 5);
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.Equal(310, ProgressManager.CashPref);
    }

    [Fact]
    public void Anything_but_the_boat_leaves_the_apple_alone()
    {
        using var rt = HeadlessRuntime.Start();
        // The tag goes to both movers, so a.Boat is tagged Car here despite its name.
        var a = BuildApple(rt, "Car");
        MoveTo(rt, a.Boat, new Vector3(0, 0, 5));
        Assert.Equal(300, ProgressManager.CashPref);
        Assert.False(a.Collector.IsDestroyed);
    }
}
