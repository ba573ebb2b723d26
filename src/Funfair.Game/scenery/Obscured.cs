using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Draws its object just after the opaque geometry: every frame each renderer of the tree (inactive ones included) has
/// its own material put in render queue 2002, unless that material is <see cref="stoppedMaterial"/>.
/// </summary>
public sealed class Obscured : Behaviour
{
    public Material? stoppedMaterial;

    protected override void OnUpdate()
    {
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            var own = r.Material;
            if (own == null || own == stoppedMaterial) continue;
            own.RenderQueue = 2002;
        }
    }
}
