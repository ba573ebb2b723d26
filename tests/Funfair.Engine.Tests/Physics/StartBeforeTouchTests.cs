/*
 * Checks the order of callbacks when a trigger becomes active around a body that is already inside
 * it. Switcher turns the zone on, either from its own start or from a physics step, and Zone
 * writes its callbacks to a log in the order they arrive. The test runs both routes and reads that
 * log.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Physics;

/// <summary>A trigger switched on while something already stands in it is started before it hears of it.</summary>
public class StartBeforeTouchTests
{
    sealed class Zone : Behaviour
    {
        public List<string> Log = new();
        protected override void OnStart() => Log.Add("start@" + GameTime.FrameCount);
        protected override void OnTriggerEnter(Collider other) => Log.Add("enter@" + GameTime.FrameCount);
    }

    sealed class Switcher : Behaviour
    {
        public SceneObject? Target;
        public bool InStart;
        protected override void OnStart() { if (InStart) Target!.SetActive(true); }
        /// <summary>
        /// The ActiveSelf test makes this act while the target is still off, so later steps leave
        /// it alone.
        /// </summary>
        protected override void OnPhysicsStep() { if (!InStart && Target is { ActiveSelf: false }) Target.SetActive(true); }
    }

    [Theory]
    [InlineData(true)]   // switched on by another behaviour's start
    [InlineData(false)]  // switched on inside a physics step
    public void Zone_starts_before_its_first_trigger_enter(bool inStart)
    {
        using var rt = HeadlessRuntime.Start();
        Zone zone = null!;
        rt.Build(() =>
        {
            var player = new SceneObject("Player") { Tag = "Player" };
            player.AddComponent<Rigidbody>().IsKinematic = true;
            player.AddComponent<SphereCollider>().Radius = 0.5f;

            // Neither object is given a position, so the player's sphere of radius 0.5 stands well
            // within the 4 m box from the outset.
            var z = new SceneObject("Zone");
            z.AddComponent<BoxCollider>().IsTrigger = true;
            z.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 4);
            zone = z.AddComponent<Zone>();
            z.SetActive(false);

            var s = new SceneObject("Switcher").AddComponent<Switcher>();
            // Both fields are filled in after AddComponent, so the case relies on OnStart running
            // later than these lines.
            s.Target = z;
            s.InStart = inStart;
        });
        rt.Run(0.2f);
        // Exactly two entries means one start and one enter, with no repeats. The frame numbers
        // are logged but not compared, so both may fall in the same frame.
        Assert.Equal(2, zone.Log.Count);
        Assert.StartsWith("start@", zone.Log[0]);
        Assert.StartsWith("enter@", zone.Log[1]);
        Assert.Empty(rt.Errors);
    }
}
