/*
 * Checks the built cutscenes both as data and in play, on a small stage with a controller, a
 * player, cameras and a HUD. Build makes the stage and initialises the manager; the tests then
 * inspect the assets, play each cutscene to its end, or skip one partway. A Cutscene value cast to
 * int indexes the manager's list and the roots alike, so the enum's order must match the order in
 * which the set is built.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Cutscenes;

/// <summary>
/// The tests share no stage: each starts its own runtime and calls Build.
/// </summary>
public class CutsceneContentTests
{
    /// <summary>
    /// Keeps the objects whose state the tests read before, during and after a cutscene.
    /// </summary>
    sealed class Stage
    {
        public CutsceneSet Set = null!;
        public GameManager Game = null!;
        public CanvasGroup Hud = null!;
        public SceneObject Controls = null!;
    }

    /// <summary>The cutscene set on a bare controller: a player, its camera and one HUD group.</summary>
    static Stage Build(HeadlessRuntime rt)
    {
        var s = new Stage();
        rt.Build(() =>
        {
            var holder = new SceneObject("Controller");
            holder.SetActive(false); // its own start-up is not what is tested here
            s.Game = holder.AddComponent<GameManager>();
            // Set by hand before the cutscene set is built, with the controller's object kept
            // inactive.
            GameManager.instance = s.Game;
            s.Game.player = new SceneObject("playerBoy");
            s.Game.PlayerCamera = new SceneObject("PlayerCamera");
            s.Game.PlayerCamera.AddComponent<Camera>();
            var hud = UIBuilder.Canvas("Hud", 10);
            s.Hud = hud.SceneObject.AddComponent<CanvasGroup>();
            s.Controls = new SceneObject("Controls", hud.SceneObject);
            // The HUD group and the controls handed over here are what a cutscene hides while it
            // plays and gives back at its end.
            s.Set = GameplayCutscenes.Build([s.Hud], [s.Controls]);
        });
        // Init comes after the build and before any cutscene is played or its list is read.
        s.Set.Manager.Init();
        rt.Step(1f / 60f);
        return s;
    }

    [Fact]
    public void Seven_cutscenes_in_order_each_eight_to_twenty_seconds_with_a_camera_path()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        var list = s.Set.Manager.Custscens;
        // Equal counts guarantee that each enum value has an entry, which the indexing below
        // relies on.
        Assert.Equal(Enum.GetValues<Cutscene>().Length, list.Count);
        foreach (var c in Enum.GetValues<Cutscene>())
        {
            var asset = list[(int)c];
            Assert.Equal(c.ToString(), asset.Name);
            Assert.InRange(asset.Duration, 8.0, 20.0);
            var path = Assert.Single(asset.Tracks.OfType<CameraPathTrack>());
            Assert.True(path.KeyCount >= 3);
            Assert.Same(s.Set.Camera.Transform, path.Camera);
            // The cutscene's root must be active for the full length, from 0 to exactly the
            // asset's duration.
            Assert.Contains(asset.Tracks.OfType<ActivationTrack>(), t => t.Target == s.Set.Roots[(int)c] && t.Start == 0 && t.EndTime == asset.Duration);
            Assert.NotEmpty(asset.Tracks.OfType<ClipTrack>());
            Assert.Equal(c.ToString(), s.Set.Roots[(int)c].Name);
        }
    }

    /// <summary>
    /// Gives one case per enum value, so a new cutscene is tested without a change here.
    /// </summary>
    public static TheoryData<Cutscene> All() => new(Enum.GetValues<Cutscene>());

    [Theory]
    [MemberData(nameof(All))]
    public void Each_cutscene_flies_over_the_park_and_gives_the_game_back_at_its_end(Cutscene which)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        var root = s.Set.Roots[(int)which];
        double duration = s.Set.Asset(which).Duration;

        s.Set.Manager.PlayFromTimelines((int)which);
        rt.Step(1f / 30f);
        Assert.True(root.ActiveSelf);
        Assert.False(s.Game.player!.ActiveSelf);
        Assert.True(s.Set.Camera.SceneObject.ActiveSelf);
        Assert.Same(s.Set.Camera, Camera.Main);
        Assert.True(s.Set.Overlay.ActiveSelf);
        Assert.Equal(0f, s.Hud.Alpha);
        Assert.False(s.Controls.ActiveSelf);

        var actors = root.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(actors);
        var seen = new List<Vector3>();
        int inView = 0;
        // Sampling stops half a second early, while the cutscene still owns the camera; the
        // one-second run after the loop then crosses the end. For 8 seconds it samples about 7.5.
        for (float t = 0; t < duration - 0.5; t += 1f / 30f)
        {
            rt.Step(1f / 30f);
            var p = s.Set.Camera.Transform.Position;
            // These bounds keep the camera over the park, above the ground and not too high.
            Assert.InRange(p.X, -200f, 200f);
            Assert.InRange(p.Z, -200f, 200f);
            Assert.InRange(p.Y, 0.5f, 80f);
            seen.Add(p);
            // The point lies one metre above the actor's origin, and one actor in the picture is
            // enough for the frame to count.
            if (actors.Any(a => OnScreen(s.Set.Camera, a.Transform.Position + Vector3.UnitY))) inView++;
        }
        Assert.True(Vector3.Distance(seen[0], seen[^1]) > 5f, "the camera should travel");
        // What the cutscene is about stays in the picture most of the time.
        Assert.True(inView > seen.Count * 0.8, $"actors in view in {inView} of {seen.Count} frames");
        rt.Run(1f, 1f / 30f);
        Assert.False(root.ActiveSelf);
        Assert.True(s.Game.player.ActiveSelf);
        Assert.False(s.Set.Camera.SceneObject.ActiveSelf);
        Assert.False(s.Set.Overlay.ActiveSelf);
        Assert.Equal(1f, s.Hud.Alpha);
        Assert.True(s.Controls.ActiveSelf);
    }

    /// <summary>
    /// A point behind the camera can still project to coordinates within the screen, so Z must be
    /// positive. The letterbox bars at top and bottom count as outside the picture.
    /// </summary>
    static bool OnScreen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return p.Z > 0 && p.X >= 0 && p.X <= Camera.ScreenWidth && p.Y >= GameplayCutscenes.Letterbox && p.Y <= Camera.ScreenHeight - GameplayCutscenes.Letterbox;
    }

    [Theory]
    [InlineData(Cutscene.Level1IntroTimeLine)]
    [InlineData(Cutscene.Level10RideTimeLine)]
    public void The_skip_button_on_screen_ends_the_cutscene_the_usual_way(Cutscene which)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt);
        int ends = 0;
        // Counts how often the end event fires, so the test can tell a single end from none or a
        // repeated one.
        s.Set.EndOf(which).Bind(() => ends++, "test.end");
        s.Set.Manager.PlayFromTimelines((int)which);
        rt.Run(2f, 1f / 30f);
        Assert.True(s.Set.Skip.IsInteractableInHierarchy());

        rt.Click(s.Set.Skip); // presses and releases through the pointer, two frames
        rt.Run(0.2f, 1f / 30f);
        // Exactly one end is expected: the skip must raise the same event as a full play, and not
        // twice.
        Assert.Equal(1, ends);
        Assert.True(s.Game.player!.ActiveSelf);
        Assert.False(s.Set.Roots[(int)which].ActiveSelf);
        Assert.False(s.Set.Player.IsPlaying);
    }
}
