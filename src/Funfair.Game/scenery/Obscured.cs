using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Draws its object just after the opaque geometry: every frame each renderer of the tree (inactive ones included) has
/// its own material put in render queue 2002, unless that material is <see cref="stoppedMaterial"/>.
/// </summary>
public sealed class Obscured : Behaviour
{
    public Material? stoppedMaterial;

    // Filled afresh each frame (renderers may come and go below), but into the same list.
    readonly List<Renderer> renderers = new();

    protected override void OnUpdate()
    {
        GetComponentsInChildren(renderers, true);
        foreach (var r in renderers)
        {
            var own = r.Material;
            if (own == null || own == stoppedMaterial) continue;
            own.RenderQueue = 2002;
        }
    }
}
