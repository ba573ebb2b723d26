using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A flip-book on a material: shows <see cref="textures"/> one after another at <see cref="speed"/> frames a second, in
/// both the main texture and the self-illumination slot. The material is shared, so everything that uses it blinks together.
/// </summary>
public sealed class LightAnimator : Behaviour
{
    public float speed;
    public Material? material;
    public Texture[] textures = [];
    public float frameTime;

    protected override void OnUpdate()
    {
        int n = textures.Length;
        if (n == 0) return;
        frameTime += GameTime.FrameTime * speed;
        int k = (int)(MathF.Abs(frameTime) % n);
        material!.SetTexture(Material.MainTextureSlot, textures[k]);
        material.SetTexture(Material.IllumSlot, textures[k]);
    }
}
