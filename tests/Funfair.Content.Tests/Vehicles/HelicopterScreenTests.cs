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
}
