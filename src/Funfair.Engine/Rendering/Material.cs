using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// How a surface looks: a colour, textures in named slots ("_MainTex", "_Illum", ...) each with an offset
/// and a scale, an emission colour and a render queue. Renderers that share one material are drawn together.
/// </summary>
public sealed class Material
{
    public const string MainTextureSlot = "_MainTex";
    public const string IllumSlot = "_Illum";
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    /// <summary>The queue of opaque geometry; transparent materials draw from 3000.</summary>
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    sealed class Slot
    {
        public Texture? Texture;
        public Vector2 Offset;
        public Vector2 Scale = Vector2.One;
    }

    readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    int? renderQueue;
    // The two slots the renderer reads every frame, kept at hand.
    Slot main, illum;

    public string Name { get; set; }

    public Material(string name = "material")
    {
        Name = name;
        main = GetSlot(MainTextureSlot);
        illum = GetSlot(IllumSlot);
        colors[ColorProperty] = Color.White;
        colors[EmissionProperty] = Color.Black;
    }

    public Material(Color color, string name = "material") : this(name) => Color = color;

    /// <summary>A copy with its own slots and values (the textures themselves are shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var (k, s) in source.slots) slots[k] = new Slot { Texture = s.Texture, Offset = s.Offset, Scale = s.Scale };
        foreach (var (k, c) in source.colors) colors[k] = c;
        foreach (var (k, f) in source.floats) floats[k] = f;
        renderQueue = source.renderQueue;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        main = slots[MainTextureSlot];
        illum = slots[IllumSlot];
    }

    public Color Color { get => colors[ColorProperty]; set => colors[ColorProperty] = value; }
    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get => colors[EmissionProperty]; set => colors[EmissionProperty] = value; }
    public Texture? MainTexture { get => main.Texture; set => main.Texture = value; }
    public Vector2 MainTextureOffset { get => main.Offset; set => main.Offset = value; }
    public Vector2 MainTextureScale { get => main.Scale; set => main.Scale = value; }
    /// <summary>The self-illumination texture: where it is bright the surface glows regardless of light.</summary>
    public Texture? IllumTexture => illum.Texture;

    /// <summary>Blended over what is behind it, drawn after the opaque queue.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores the lights: colour and texture as they are.</summary>
    public bool Unlit { get; set; }
    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Order of drawing: lower first. Defaults to 2000, or 3000 when transparent.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (Transparent ? TransparentQueue : GeometryQueue);
        set => renderQueue = value;
    }

    Slot GetSlot(string name)
    {
        if (!slots.TryGetValue(name, out var s)) slots[name] = s = new Slot();
        return s;
    }

    public bool HasTexture(string name) => slots.TryGetValue(name, out var s) && s.Texture != null;
    public void SetTexture(string name, Texture? texture) => GetSlot(name).Texture = texture;
    public Texture? GetTexture(string name) => slots.TryGetValue(name, out var s) ? s.Texture : null;
    public void SetTextureOffset(string name, Vector2 offset) => GetSlot(name).Offset = offset;
    public Vector2 GetTextureOffset(string name) => slots.TryGetValue(name, out var s) ? s.Offset : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 scale) => GetSlot(name).Scale = scale;
    public Vector2 GetTextureScale(string name) => slots.TryGetValue(name, out var s) ? s.Scale : Vector2.One;
    public IEnumerable<string> TextureSlotNames => slots.Keys;

    public void SetColor(string name, Color c) => colors[name] = c;
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Black;
    public bool HasColor(string name) => colors.ContainsKey(name);
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public override string ToString() => Name;
}
