/*
 * Builds the gameplay HUD alone, without a level, resizes the screen and checks that the open
 * dialogue panel overlaps neither button. The size is set after the HUD is built, so the layout
 * has to follow the change.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Content.Tests.Hud;

public sealed class DialoguePanelLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_dialogue_panel_leaves_the_door_and_action_buttons_clear_on_any_window_shape(int width, int height)
    {
        using var rt = HeadlessRuntime.Start();
        GameplayHud hud = null!;
        rt.Build(() => hud = GameplayHud.Create("LEVEL 4: SERVICE RUN", "Drive the car through the service gate."));
        HostBridge.SetScreenSize(width, height);
        hud.DoorButton.SceneObject.SetActive(true);
        hud.ActionButton.SceneObject.SetActive(true);
        hud.DialogueAnimator.SetBool("Open", true);
        // Gives the panel time to finish opening before its rectangle is measured.
        rt.Run(0.6f);

        var dialogue = UIRect.Of(hud.DialoguePanel).ScreenRect;
        Assert.True(dialogue.Z > 0.25f * width, $"the dialogue panel is only {dialogue.Z} px wide");
        foreach (var button in new[] { hud.DoorButton, hud.ActionButton })
        {
            var r = button.Rect.ScreenRect;
            // Z is the width and W the height. Two rectangles are apart when one ends before the
            // other begins on either axis; touching edges pass.
            bool apart = r.X >= dialogue.X + dialogue.Z || r.X + r.Z <= dialogue.X || r.Y >= dialogue.Y + dialogue.W || r.Y + r.W <= dialogue.Y;
            Assert.True(apart, $"{button.Name} at {r} lies under the dialogue panel at {dialogue}");
        }
    }
}
