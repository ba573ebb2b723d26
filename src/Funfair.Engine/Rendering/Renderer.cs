namespace Funfair.Engine;

/// <summary>Something the host draws: a material, a sorting order, an enabled flag.</summary>
public abstract class Renderer : Behaviour
{
    Material? shared;
    bool ownsMaterial;
    internal int worldSlot = -1;

    /// <summary>The material as assigned, possibly shared with other renderers: changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material. Reading it the first time copies the shared material, so changes touch
    /// only this renderer; assigning one makes it the renderer's own without copying.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (shared != null && !ownsMaterial)
            {
                shared = new Material(shared) { Name = shared.Name + " (instance)" };
                ownsMaterial = true;
            }
            return shared;
        }
        set { shared = value; ownsMaterial = value != null; }
    }

    /// <summary>Within one render queue, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Kept for scenes that set it; this renderer draws no shadows.</summary>
    public bool CastShadows { get; set; }

    protected override void OnEnable() => RenderWorld.Renderers.Add(this, ref worldSlot);
    protected override void OnDisable() => RenderWorld.Renderers.Remove(ref worldSlot, static (r, s) => r.worldSlot = s);

    internal override void AfterClone()
    {
        worldSlot = -1;
        ownsMaterial = false;
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    /// <summary>The filter on the same object, looked up once it exists.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = IsDestroyed ? null : GetComponent<MeshFilter>();
            return filter;
        }
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        filter = null;
    }
}

/// <summary>Draws a sprite as a quad in the world, 100 texture pixels to a unit, facing -Z or the camera.</summary>
public sealed class SpriteRenderer : Renderer
{
    public const float PixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Turns to face the camera instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}
