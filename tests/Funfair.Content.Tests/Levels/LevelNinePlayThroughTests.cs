using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Content.Tests.Levels;

/// <summary>
/// Level 9, "Motocross", ridden as a player would: close the task card, hold the throttle key and steer with
/// A and D towards the track ahead, round the lap of gates to the finish.
/// </summary>
public sealed class LevelNinePlayThroughTests
{
    const int Level = Level9Plan.Index;
    const float Frame = 1f / 60f;

    /// <summary>A rider at the keys: steers for a point a little way along the racing line and eases off in the turns.</summary>
    internal sealed class Rider(HeadlessRuntime rt, Vehicle vehicle)
    {
        int along;

        public void Frame()
        {
            var line = MotocrossTrack.RacingLine;
            var t = vehicle.Transform;
            var at = new Vector2(t.Position.X, t.Position.Z);
            // Where on the line the rider is (the nearest of the next few points), and a point a little ahead of it.
            int nearest = along;
            for (int i = along; i < Math.Min(line.Count, along + 6); i++)
                if (Vector2.Distance(at, line[i]) < Vector2.Distance(at, line[nearest])) nearest = i;
            along = nearest;
            int aim = Math.Min(line.Count - 1, along + 2);
            var to = line[aim] - at;
            var heading = new Vector2(t.Forward.X, t.Forward.Z);
            if (heading.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return;
            heading = Vector2.Normalize(heading);
            var right = new Vector2(heading.Y, -heading.X);
            float side = Vector2.Dot(Vector2.Normalize(to), right);
            // Taps the keys to bring the bars to the angle the error asks for: right turns the bar negative.
            float bar = vehicle.steering!.rotation;
            float limit = vehicle.steering.parameters.limit;
            float wanted = -Math.Clamp(side * 3f * limit, -limit, limit);
            Hold(Key.D, bar > wanted + 1.5f);
            Hold(Key.A, bar < wanted - 1.5f);
            float speed = vehicle.body!.Velocity.Length();
            Hold(Key.W, speed < (MathF.Abs(side) > 0.2f ? 6f : 9f));
        }

        void Hold(Key key, bool down)
        {
            if (down) rt.Input.Press(key); else rt.Input.Release(key);
        }

        public void LetGo()
        {
            foreach (var k in new[] { Key.W, Key.A, Key.D }) rt.Input.Release(k);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_lap_is_ridden_by_the_keys_to_the_finish_and_completes_the_level(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        VehicleInput.ResetRecord();
        var session = PlayThroughTests.Session.StartLevel(rt, Level, unlock: true, avatar: avatar);
        var gm = session.Gm;

        // On the bike at the start gate: the walker is put away, the bike is the one vehicle out.
        Assert.True(rt.RunUntil(() => SceneObject.FindAll<Vehicle>().Length == 1, 2f, Frame), "the start routine left more than one vehicle out");
        var bike = SceneObject.FindAll<Vehicle>().Single();
        Assert.Equal(CrossPlatformControl.BikeName, bike.SceneObject.Name);
        Assert.False(gm.player!.ActiveInHierarchy);
        var course = SceneObject.FindFirst<CheckpointController>()!;
        Assert.Equal("EastTurn", course.CurrentCheckpoint!.Name);
        var start = bike.Transform.Position;

        var rider = new Rider(rt, bike);
        float time = 0;
        var passed = new List<string>();
        string last = course.CurrentCheckpoint.Name;
        while (!gm.winPanel!.ActiveSelf && time < 120f)
        {
            rider.Frame();
            rt.Step(Frame);
            time += Frame;
            if (course.CurrentCheckpoint != null && course.CurrentCheckpoint.Name != last) { passed.Add(last); last = course.CurrentCheckpoint.Name; }
            Assert.True(bike.Transform.Position.Y > -2f, $"the bike fell through the ground at {bike.Transform.Position}");
        }
        rider.LetGo();
        Assert.True(gm.winPanel.ActiveSelf, $"no finish after {time:0} s: at {bike.Transform.Position}, gates passed: {string.Join(", ", passed)}; errors: {string.Join("\n", rt.Errors.Select(e => e.Text))}");
        Assert.Equal(["EastTurn", "OverTheJump", "WestTurn"], passed);
        Assert.True(Vector3.Distance(start, bike.Transform.Position) > 10f);
        Assert.Equal(350, ProgressManager.CashPref);
        Assert.Equal(9, ProgressManager.UnlockedActivityPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
