/*
 * Follows the on-screen controls as they fade in and out, through their Shown value (0 hidden, 1
 * full) and the stick's real image alpha. Open starts a level with whatever setting and platform
 * flag are in force, so a test that needs them from the start sets them before calling it. Waits
 * are built from the controls' own Linger, FadeIn and FadeOut times and so follow changes to them.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Hud;

public sealed class OnScreenControlsTests
{
    const float Frame = 1f / 30f;

    static (PlayThroughTests.Session session, OnScreenControls controls) Open(HeadlessRuntime rt)
    {
        var session = PlayThroughTests.Session.StartLevel(rt, 1);
        rt.Run(0.2f, Frame);
        return (session, SceneObject.FindFirst<OnScreenControls>()!);
    }

    /// <summary>
    /// Reads the colour that is drawn, so a fade that changed Shown without reaching the image
    /// would be noticed. The first widget must be the stick.
    /// </summary>
    static float KnobAlpha(OnScreenControls c) => c.widgets[0].GetComponent<Image>()!.Color.A;

    [Fact]
    public void On_the_desktop_they_keep_out_of_sight_yet_the_mouse_can_use_the_stick_and_then_they_show()
    {
        using var rt = HeadlessRuntime.Start();
        var (_, controls) = Open(rt);
        var stick = (Joystick)controls.widgets[0];
        Assert.Equal(0f, controls.Shown);
        Assert.Equal(0f, KnobAlpha(controls));
        Assert.True(controls.SceneObject.ActiveInHierarchy);

        // A drag from the stick's centre upwards walks forwards, and the controls come up while it lasts.
        var centre = stick.Rect.ScreenCenter;
        rt.PressAt(centre);
        // Six moves of 12 pixels end 72 above the centre. Pointer Y grows downwards, so
        // subtracting moves the stick up, which the Vertical axis reports as positive.
        for (int i = 1; i <= 6; i++) { rt.Input.MovePointer(centre - new Vector2(0, 12 * i)); rt.Step(Frame); }
        Assert.True(GameInput.GetAxis("Vertical") > 0.5f);
        Assert.Equal(1f, controls.Shown);
        Assert.True(KnobAlpha(controls) > 0.4f);

        // Let go and move the mouse away: they stay a moment, then fade out.
        rt.ReleasePointer();
        rt.Input.MovePointer(new Vector2(640, 200));
        rt.Run(OnScreenControls.Linger * 0.5f, Frame);
        Assert.Equal(1f, controls.Shown);
        // With the half linger already run this makes one and a half lingers plus the fade,
        // leaving half a linger to spare.
        rt.Run(OnScreenControls.Linger + OnScreenControls.FadeOut, Frame);
        Assert.Equal(0f, controls.Shown);
        Assert.Equal(0f, GameInput.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(true, false)]  // the player's setting
    [InlineData(false, true)]  // a phone
    public void With_the_setting_or_on_a_phone_they_always_show(bool setting, bool phone)
    {
        using var rt = HeadlessRuntime.Start();
        GameSettings.OnScreenControls = setting;
        // A static flag that outlives this runtime; the finally block resets it so that later
        // tests do not run as on a phone.
        GameInput.IsMobilePlatform = phone;
        try
        {
            var (_, controls) = Open(rt);
            Assert.Equal(1f, controls.Shown);
            Assert.Equal(0.45f, KnobAlpha(controls), 3);
            // Three seconds without any touch: neither case may fade out.
            rt.Run(3f, Frame);
            Assert.Equal(1f, controls.Shown);
        }
        finally { GameInput.IsMobilePlatform = false; }
    }

    [Fact]
    public void Switching_the_setting_on_in_play_brings_them_up_at_once()
    {
        using var rt = HeadlessRuntime.Start();
        var (_, controls) = Open(rt);
        Assert.Equal(0f, controls.Shown);
        GameSettings.OnScreenControls = true;
        // The small extra time lets the last frame land past the end of the fade.
        rt.Run(OnScreenControls.FadeIn + 0.05f, Frame);
        Assert.Equal(1f, controls.Shown);
        GameSettings.OnScreenControls = false;
        rt.Run(OnScreenControls.Linger + OnScreenControls.FadeOut + 0.1f, Frame);
        Assert.Equal(0f, controls.Shown);
    }
}
