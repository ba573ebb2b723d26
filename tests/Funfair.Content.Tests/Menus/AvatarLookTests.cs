/*
 * Checks that the avatar shown for choosing a character is built from the same meshes as the one
 * that later plays in the park. Both figures are reduced to name and mesh pairs, which are then
 * compared one by one.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

public sealed class AvatarLookTests() : MenuTestBase("funfair-look-")
{
    /// <summary>
    /// The ordinal sort by name lets the two lists be compared by index, whatever the child order
    /// in each scene.
    /// </summary>
    static List<(string part, Mesh mesh)> Parts(SceneObject figure) =>
        figure.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Select(f => (f.Name, f.Mesh!)).OrderBy(p => p.Name, StringComparer.Ordinal).ToList();

    [Theory]
    [InlineData("Boy", "playerBoy")]
    [InlineData("Girl", "playerGirl")]
    public void The_avatar_on_the_stage_is_the_figure_that_plays(string shown, string player)
    {
        Scenes.Load(CharacterSelectionScene.Name);
        rt.Step();
        var stage = Parts(SceneObject.Find("Turntable")!.Transform.Find(shown)!.SceneObject);

        Scenes.Load(GameplayScene.Name);
        Assert.True(rt.RunUntil(() => GameManager.instance != null && !GameManager.instance.IsDestroyed, 20f));
        var played = Parts(SceneObject.Find("Players")!.Transform.Find(player)!.SceneObject)
            .Where(p => p.part is Figures.Body or Figures.Head or Figures.LeftArm or Figures.RightArm or Figures.LeftLeg or Figures.RightLeg).ToList();

        // The stage list is unfiltered, so an extra mesh there fails this count.
        Assert.Equal(6, stage.Count);
        Assert.Equal(played.Select(p => p.part), stage.Select(p => p.part));
        for (int i = 0; i < stage.Count; i++) Assert.Same(played[i].mesh, stage[i].mesh);
    }
}
