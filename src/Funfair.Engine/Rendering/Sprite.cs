using System.Numerics;

namespace Funfair.Engine;

/// <summary>A rectangle of a texture, drawn by images and sprite renderers.</summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    /// <summary>The region in pixels of the texture (x, y from the top left, width, height).</summary>
    public Vector4 Rect { get; }
    public string Name { get; set; }

    public Sprite(Texture texture, string? name = null) : this(texture, new Vector4(0, 0, texture.Width, texture.Height), name) { }

    public Sprite(Texture texture, Vector4 rect, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Name = name ?? texture.Name;
    }
}
