/*
 * Checks the motocross level's screen in two ways: by using the ride list with pointer clicks, and
 * by measuring the HUD's rectangles for collisions. The layout test runs once per screen size,
 * opens the dialogue panel, gathers the outermost visible pieces through Pieces and compares them
 * pair by pair. Both tests start the level on a fresh headless runtime, and simulated time must be
 * stepped before they read the outcome of a change.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using WheelsSystem;

namespace Funfair.Content.Tests.Levels;

/// <summary>Level 9's screen as the player meets it: the RIDE list's words and a HUD whose pieces never overlap.</summary>
public sealed class LevelNineHudTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Single throws unless exactly one control is found, so the lookup also fails on a duplicate.
    /// </summary>
    static Dropdown RideList() =>
        SceneObject.FindAll<CrossPlatformControl>().Single().vehiclesData!;

    [Fact]
    public void The_ride_list_names_the_motorbike_and_the_quad_and_picking_the_quad_with_the_pointer_rides_it()
    {
        using var rt = HeadlessRuntime.Start();
        VehicleInput.ResetRecord();
        PlayThroughTests.Session.StartLevel(rt, Level9Plan.Index, unlock: true);
        var list = RideList();
        rt.Step(Frame);
        Assert.Equal(["Motorbike", "Quad"], list.Options);
        Assert.Equal("Motorbike", list.CaptionLabel!.Text);
        Assert.Equal(CrossPlatformControl.BikeName, SceneObject.FindAll<Vehicle>().Single().SceneObject.Name);

        // Open the list with a click, then click "Quad" in it.
        rt.ClickAt(rt.ScreenCenterOf(list.Rect));
        Assert.True(list.IsExpanded, "the RIDE list did not open");
        // The caption is left out because it can show the same word as an item; Single then
        // demands exactly one match.
        var item = SceneObject.FindAll<Label>().Single(l => l.Text == "Quad" && l != list.CaptionLabel);
        rt.ClickAt(rt.ScreenCenterOf(item.Rect));
        rt.Run(0.2f, Frame);
        Assert.False(list.IsExpanded);
        Assert.Equal("Quad", list.CaptionLabel.Text);
        // Vehicles are searched again rather than reusing an earlier result: Single fails if the
        // motorbike is still found beside the quad.
        var ridden = SceneObject.FindAll<Vehicle>().Single();
        Assert.Equal(CrossPlatformControl.QuadName, ridden.SceneObject.Name);
        var camera = SceneObject.FindAll<CrossPlatformControl>().Single().cameraControl!;
        // The camera may aim at a part of the quad, so the test asks for a place in its hierarchy,
        // not for the quad's own transform.
        Assert.True(camera.target != null && camera.target.IsChildOf(ridden.Transform), "the camera does not follow the quad");
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    /// <summary>The on-screen pieces a player sees at once: buttons and cards, not what is drawn inside them.</summary>
    static List<(string name, Vector4 rect)> Pieces()
    {
        var pieces = new List<(string, Vector4)>();
        float w = Camera.ScreenWidth, h = Camera.ScreenHeight;
        foreach (var r in SceneObject.FindAll<UIRect>())
        {
            if (!r.SceneObject.ActiveInHierarchy) continue;
            if (r.GetComponent<Button>() == null && r.GetComponent<Image>() == null) continue;
            // Inside a button or a card: part of that piece.
            bool inner = false;
            // Climbs through all the ancestors, not just the direct parent, and stops at the first
            // one with a button or image.
            for (var p = r.Transform.Parent; p != null && !inner; p = p.Parent)
                inner = p.SceneObject.GetComponent<Button>() != null || p.SceneObject.GetComponent<Image>() != null;
            if (inner) continue;
            // X and Y are the near corner, Z the width and W the height.
            var s = r.ScreenRect;
            // Off the screen (a closed card slid away) or over all of it (a shade, a fade).
            if (s.X >= w || s.Y >= h || s.X + s.Z <= 0 || s.Y + s.W <= 0) continue;
            // Both sides must reach 90%: at 1280x720 that is 1152 by 648, so a bar of full width
            // but little height is still checked.
            if (s.Z >= 0.9f * w && s.W >= 0.9f * h) continue;
            pieces.Add((r.SceneObject.Path, s));
        }
        return pieces;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Nothing_on_the_motocross_screen_overlaps_with_the_dialogue_panel_open(int width, int height)
    {
        using var rt = HeadlessRuntime.Start();
        PlayThroughTests.Session.StartLevel(rt, Level9Plan.Index, unlock: true);
        // The size changes after the level has started, so the HUD has to adapt during the run
        // below, which also gives the panel time to open.
        HostBridge.SetScreenSize(width, height);
        var dialogue = DialogueManager.instance!.DialogueAnimator!;
        dialogue.SetBool("Open", true);
        rt.Run(0.6f, Frame);

        var pieces = Pieces();
        // These three guard against an empty pass: a piece that is hidden or off the screen would
        // be missing from the list and could not overlap anything.
        Assert.Contains(pieces, p => p.name.EndsWith("/DialoguePanel"));
        Assert.Contains(pieces, p => p.name.EndsWith("/FrontBrake"));
        Assert.Contains(pieces, p => p.name.EndsWith("/VehicleListCard"));
        var overlaps = new List<string>();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, ra) = pieces[i];
                var (b, rb) = pieces[j];
                // Shared length on each axis, negative when there is a gap: spans 0 to 100 and 90
                // to 150 give 100 - 90 = 10. Pieces collide only if both axes share more than half
                // a unit, so touching edges, which give 0, pass.
                float x = MathF.Min(ra.X + ra.Z, rb.X + rb.Z) - MathF.Max(ra.X, rb.X);
                float y = MathF.Min(ra.Y + ra.W, rb.Y + rb.W) - MathF.Max(ra.Y, rb.Y);
                if (x > 0.5f && y > 0.5f) overlaps.Add($"{a} {ra} and {b} {rb}");
            }
        Assert.True(overlaps.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", overlaps));
    }
}
