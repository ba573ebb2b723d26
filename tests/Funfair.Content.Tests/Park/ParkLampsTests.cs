using System.Numerics;
using Funfair.Content;
using Funfair.Content.Tests.Levels;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Content.Tests.Park;

/// <summary>The park's lamp posts: lit by the visitors walking past them and by the player.</summary>
public sealed class ParkLampsTests
{
    const float Frame = 1f / 60f;

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_lamp_lights_while_visitors_walk_past_it_and_goes_out_after_they_have_gone()
    {
        using var rt = HeadlessRuntime.Start();
        PlayThroughTests.Session.StartLevel(rt, 1);
        var lamps = SceneObject.FindAll<LampPost>().ToArray();
        Transform[] Passers() => SceneObject.FindAll<LampPasser>().Where(p => p.SceneObject.ActiveInHierarchy).Select(p => p.Transform).ToArray();
        var passers = Passers();
        var system = SceneObject.FindFirst<PasserbyLamps>()!;
        Assert.True(lamps.Length > 40, $"only {lamps.Length} lamps");
        Assert.True(passers.Length >= 200, $"only {passers.Length} visitors light lamps");

        // Watched independently: how many frames in a row someone has been within reach, and since when nobody.
        var nearFor = new int[lamps.Length];
        var awayFor = new int[lamps.Length];
        var wasLit = new bool[lamps.Length];
        int lit = 0, outAgain = 0;
        int holdFrames = (int)MathF.Ceiling(system.Hold / Frame);
        for (int f = 0; f < 20 * 60; f++)
        {
            rt.Step(Frame);
            if (f % 30 == 0) passers = Passers();   // the entrance sends more in
            for (int i = 0; i < lamps.Length; i++)
            {
                var lamp = lamps[i];
                var at = lamp.Transform.Position;
                bool near = passers.Any(p => Flat(p.Position, at) <= lamp.Reach);
                nearFor[i] = near ? nearFor[i] + 1 : 0;
                awayFor[i] = near ? 0 : awayFor[i] + 1;
                bool on = lamp.PassGlow!.ActiveSelf;
                Assert.False(lamp.Glow!.ActiveSelf, $"{lamp.SceneObject.Name}'s trigger light is on with the player far away");
                // Looked at every few frames: a visitor near for longer than that has lit it, and it stays lit for the hold.
                if (nearFor[i] > system.Every) Assert.True(on, $"{lamp.SceneObject.Name} is dark with a visitor beside it for {nearFor[i]} frames");
                if (on) Assert.True(awayFor[i] <= holdFrames + system.Every + 1, $"{lamp.SceneObject.Name} is still lit {awayFor[i]} frames after the last visitor left");
                if (on && !wasLit[i]) lit++;
                if (!on && wasLit[i]) outAgain++;
                wasLit[i] = on;
            }
        }
        Assert.True(lit >= 20 && outAgain >= 20, $"lamps lit {lit} times and went out {outAgain} times in 20 s");
        // Some stay dark for a while: the avenues are busy, but not so busy that every lamp is always on.
        Assert.Contains(awayFor, a => a > holdFrames * 2);
    }

    [Fact]
    public void The_player_lights_a_lamp_by_walking_into_its_zone_and_it_stays_lit()
    {
        using var rt = HeadlessRuntime.Start();
        var session = PlayThroughTests.Session.StartLevel(rt, 1);
        var player = session.Gm.player!;
        var lamp = SceneObject.FindAll<LampPost>().OrderBy(l => Flat(l.Transform.Position, player.Transform.Position)).First();
        Assert.False(lamp.Glow!.ActiveSelf);
        var post = lamp.Transform.Position;
        var from = player.Transform.Position;
        // Walk to the post by the walker's own input until its light is on, then back where the player came from.
        Assert.True(WalkUntil(rt, session, post, () => lamp.Glow.ActiveSelf), $"{lamp.SceneObject.Name} at {post} did not light for the player, who is at {player.Transform.Position}");
        Assert.True(Flat(player.Transform.Position, post) < 5.5f);
        rt.Run(Frame * (SceneObject.FindFirst<PasserbyLamps>()!.Every + 1), Frame);
        Assert.False(lamp.PassGlow!.ActiveSelf, "the visitors' light shows on top of the player's");

        // Walking off leaves it on: the first entry lights it for good.
        Assert.True(WalkUntil(rt, session, from, () => Flat(player.Transform.Position, post) > 8f));
        rt.Run(3f, Frame);
        Assert.True(lamp.Glow.ActiveSelf);
        Assert.True(lamp.IsLit);
    }

    static bool WalkUntil(HeadlessRuntime rt, PlayThroughTests.Session session, Vector3 goal, Func<bool> done)
    {
        var player = session.Gm.player!.Transform;
        for (float t = 0; t < 20f && !done(); t += Frame)
        {
            var to = goal - player.Position;
            to.Y = 0;
            session.Walker.MoveInput = PlayThroughTests.Session.Steer(player, to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : player.Forward);
            rt.Step(Frame);
        }
        session.Walker.MoveInput = Vector2.Zero;
        return done();
    }

    [Fact]
    public void Lamps_going_on_and_off_and_the_shows_running_allocate_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        PlayThroughTests.Session.StartLevel(rt, 1);
        var lamps = SceneObject.FindAll<LampPost>().ToArray();
        // Steady state: the entrance has sent in all its visitors (each one a new object).
        var gate = SceneObject.FindFirst<ArrivalGate>()!;
        Assert.True(rt.RunUntil(() => gate.Arrived >= gate.Capacity, 60f, Frame), $"only {gate.Arrived} visitors came in");
        rt.Run(1f, Frame);
        var before = lamps.Select(l => l.PassGlow!.ActiveSelf).ToArray();
        // Windows longer than a ride of the free-fall gondola, so each one holds a run of the countdown board.
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 420, windows: 3, frameTime: Frame));
        var after = lamps.Select(l => l.PassGlow!.ActiveSelf).ToArray();
        Assert.True(before.Zip(after).Count(p => p.First != p.Second) >= 3, "hardly any lamp went on or off while measured");
    }
}
