using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

public sealed class CharacterSelectionStageTests() : MenuTestBase("funfair-stage-")
{
    static float Yaw(SceneObject o) => o.Transform.EulerAngles.Y;

    [Fact]
    public void The_stage_spins_slowly_by_itself_and_a_drag_turns_it_further()
    {
        // The splash sets up what every menu uses (analytics, sound) before the menus come.
        Scenes.Load("Splash");
        rt.Run(7.6f);
        Scenes.Load(CharacterSelectionScene.Name);
        rt.Run(0.5f);
        var stage = SceneObject.Find("Turntable")!;
        Assert.Null(stage.GetComponent<ClipPlayer>());

        // By itself: one turn in about 14 s.
        float start = Yaw(stage);
        rt.Run(1f);
        float alone = Maths.DeltaAngle(start, Yaw(stage));
        Assert.InRange(alone, 360f / 14f - 1f, 360f / 14f + 1f);

        // A drag of 60 pixels to the right adds 60° to the spin instead of being undone by it.
        start = Yaw(stage);
        var from = new Vector2(640, 330);
        rt.Drag(from, from + new Vector2(60, 0), frames: 6);
        float frames = 1 + 6 + 1;
        Assert.InRange(Maths.DeltaAngle(start, Yaw(stage)), 60f + frames * CharacterSelectionScene.StageDegreesPerFrame - 0.5f, 60f + frames * CharacterSelectionScene.StageDegreesPerFrame + 0.5f);
        Assert.True(Vector3.Dot(stage.Transform.Up, Vector3.UnitY) > 0.9999f);

        // Let go, it spins on by itself.
        start = Yaw(stage);
        rt.Run(0.5f);
        Assert.InRange(Maths.DeltaAngle(start, Yaw(stage)), 360f / 28f - 0.5f, 360f / 28f + 0.5f);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
