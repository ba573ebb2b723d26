using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The guidance arrows are mission arrows: <see cref="TargetFollow"/> turns them towards the controller's arrow
/// target, with world −X as their up. Their flat model is laid on its side in a child, so that under that up
/// it lies level and points where the arrow looks.
/// </summary>
public static class GuidanceArrows
{
    public static void Hook(GameManager gm)
    {
        foreach (var arrow in new[] { gm.boyArrow, gm.girlArrow })
        {
            if (arrow == null || arrow.GetComponent<TargetFollow>() != null) continue;
            var own = arrow.GetComponent<GuidanceArrow>();
            if (own != null) own.Enabled = false;
            var filter = arrow.GetComponent<MeshFilter>();
            var renderer = arrow.GetComponent<MeshRenderer>();
            if (filter?.Mesh != null && renderer != null)
            {
                var model = new SceneObject("Model", arrow);
                model.Transform.LocalRotation = Maths.FromEuler(0, 0, 90);
                model.AddComponent<MeshFilter>().Mesh = filter.Mesh;
                model.AddComponent<MeshRenderer>().SharedMaterial = renderer.SharedMaterial;
                renderer.Enabled = false;
            }
            arrow.AddComponent<TargetFollow>();
        }
    }
}
