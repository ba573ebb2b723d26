namespace Funfair.Engine;

/// <summary>An RGBA image in memory; the host uploads it once and again whenever <see cref="Version"/> changes.</summary>
public sealed class Texture
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major pixels, top row first.</summary>
    public Color[] Pixels { get; }
    public string Name { get; set; }
    /// <summary>Repeat (true) or clamp (false) outside 0..1.</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>Nearest-neighbour sampling instead of bilinear.</summary>
    public bool Point { get; set; }
    public int Version { get; private set; }

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void Fill(Color c) { Array.Fill(Pixels, c); Apply(); }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public static Texture Solid(Color c, string name = "solid")
    {
        var t = new Texture(1, 1, name);
        t.Pixels[0] = c;
        return t;
    }
}
