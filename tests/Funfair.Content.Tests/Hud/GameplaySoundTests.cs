/*
 * Opens a level and listens to two audio sources, one for interface clicks and one at the
 * fountain. Each is checked to be silent first, so that the sound heard later must come from the
 * click or from the walk.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Hud;

/// <summary>The park's effect sounds play where a player would hear them.</summary>
public sealed class GameplaySoundTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void Buttons_click_and_the_fountain_splashes_when_the_player_walks_up()
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", 1);
        var s = PlayThroughTests.Session.Open(rt);
        var effects = SceneObject.Find("Sounds")!.GetComponent<AudioSource>()!;
        var splash = SceneObject.Find("FountainSplash")!.GetComponent<AudioSource>()!;
        Assert.False(effects.IsPlaying);

        s.CloseLevelTask(LevelPlans.All[1].Task);
        Assert.True(effects.IsPlaying, "closing the task card made no click");

        Assert.False(splash.IsPlaying);
        var player = s.Gm.player!.Transform;
        // Stands the player 8 m outside the fountain's radius on the +X side, turned to face -X
        // and so the fountain at the origin. The silence checked next shows that distance matters.
        player.SetPositionAndRotation(new Vector3(ParkLayout.FountainRadius + 8f, player.Position.Y + 0.2f, 0f), Maths.FromEuler(0, -90, 0));
        rt.Run(0.3f, Frame);
        Assert.False(splash.IsPlaying);
        // Facing west: walk straight on.
        s.Walker.MoveInput = new Vector2(0f, 1f);
        Assert.True(rt.RunUntil(() => splash.IsPlaying, 4f, Frame), "walking up to the fountain made no splash");
        Assert.Empty(rt.Errors);
    }
}
