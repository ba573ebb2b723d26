using System.Numerics;
using Funfair.Content;
using Funfair.Content.Tests.Levels;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Vehicles;

/// <summary>The helicopter's on-screen buttons held by the pointer, as a player with a mouse flies it.</summary>
public sealed class HelicopterScreenTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void The_pointer_on_UP_raises_the_engine_and_on_an_arrow_flies_until_let_go()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 6);
        var heli = s.BoardHelicopter();
        Assert.True(heli.Controls.ActiveInHierarchy);

        var up = heli.Buttons["Up"].GetComponent<UIRect>()!;
        rt.PressAt(rt.ScreenCenterOf(up));
        rt.Run(0.3f, Frame);
        Assert.True(heli.Buttons["Up"].isPressed);
        rt.ReleasePointer();
        Assert.Equal(0, heli.Panel.KeyIndex);
        Assert.True(heli.Flight.EngineForce > 9.81f, $"engine at {heli.Flight.EngineForce}");
        Assert.StartsWith("Engine value [ ", heli.EngineLabel.Text);

        rt.PressAt(rt.ScreenCenterOf(heli.Buttons["Forward"].GetComponent<UIRect>()!));
        Assert.Equal(2, heli.Panel.KeyIndex);
        rt.ReleasePointer();
        Assert.Equal(-1, heli.Panel.KeyIndex);
        float power = heli.Flight.EngineForce;
        rt.Run(0.5f, Frame);
        Assert.Equal(power, heli.Flight.EngineForce);
        // Up in the air, the rotors spin at the engine's pace.
        rt.Run(2f, Frame);
        Assert.True(heli.Helicopter.Transform.Position.Y > 1f);
        Assert.Equal(power * 80f, heli.MainRotor.RotarSpeed, 2);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void The_course_arrow_and_the_engine_plate_stay_apart_on_screen_while_flying_as_the_line_says()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 6);
        var heli = ParkVehicles.Of(s.Gm).Helicopter!;
        s.DoStep(LevelPlans.All[6].Steps[0]);
        Assert.True(rt.RunUntil(() => heli.Controls.ActiveInHierarchy, 3f, Frame), "the helicopter was not boarded");
        var arrow = SceneObject.FindAll<LookAtTargetController>().Single(a => a.SceneObject.ActiveInHierarchy).Transform.Find("Model")!;
        var mesh = arrow.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        var plate = heli.EngineLabel.Rect.ParentRect!;
        var camera = heli.Camera.GetComponent<Camera>()!;
        int overlaps = 0;
        void Watch()
        {
            // The arrow's outline on screen: its model's box, corner by corner.
            var (min, max) = mesh.Bounds();
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var p = camera.WorldToScreenPoint(arrow.TransformPoint(corner));
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }
            var r = plate.ScreenRect;
            // Both must read: the arrow keeps a clear margin from the plate.
            float m = 20f * plate.ScaleFactor;
            if (lo.X < r.X + r.Z + m && hi.X > r.X - m && lo.Y < r.Y + r.W + m && hi.Y > r.Y - m) overlaps++;
        }

        // "Tap Space, then W when Engine value shows [ 13 ]": the engine climbs fast, so W goes down as it nears 13.
        rt.Input.Press(Key.Space);
        rt.Step(Frame);
        rt.Input.Release(Key.Space);
        float t = 0;
        while (int.Parse(heli.EngineLabel.Text.Split('[', ']')[1]) < 12)
        {
            rt.Step(Frame);
            Watch();
            t += Frame;
            Assert.True(t < 6f, $"the engine did not reach 13 ({heli.EngineLabel.Text})");
        }
        // W stops the engine's change; let go, the helicopter climbs to the height the engine holds, then flies on.
        rt.Input.Press(Key.W);
        rt.Step(Frame);
        rt.Input.Release(Key.W);
        for (t = 0; t < 5f; t += Frame)
        {
            rt.Step(Frame);
            Watch();
        }
        Assert.True(heli.Helicopter.Transform.Position.Y > 10f, $"the helicopter did not climb ({heli.Helicopter.Transform.Position}, {heli.EngineLabel.Text})");
        rt.Input.Press(Key.W);
        for (t = 0; t < 3f; t += Frame)
        {
            rt.Step(Frame);
            Watch();
        }
        rt.Input.Release(Key.W);
        Assert.True(overlaps == 0, $"the course arrow came within 20 px of the engine plate on {overlaps} frames");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
