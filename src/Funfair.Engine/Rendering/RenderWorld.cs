namespace Funfair.Engine;

/// <summary>
/// Every enabled renderer, camera, light and particle effect on an active object, kept up to date by their
/// enable and disable notifications so the host walks flat lists instead of the scene every frame.
/// </summary>
internal static class RenderWorld
{
    internal sealed class Set<T> where T : class
    {
        readonly List<T> items = new();
        public IReadOnlyList<T> Items => items;
        public int Count => items.Count;
        public T this[int i] => items[i];

        public void Add(T item, ref int slot)
        {
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(item);
        }

        // Swap with the last one so removal is O(1); the moved item learns its new slot.
        public void Remove(ref int slot, Action<T, int> moved)
        {
            if (slot < 0 || slot >= items.Count) { slot = -1; return; }
            int last = items.Count - 1;
            if (slot != last)
            {
                items[slot] = items[last];
                moved(items[slot], slot);
            }
            items.RemoveAt(last);
            slot = -1;
        }

        public void Clear() => items.Clear();
    }

    public static readonly Set<Renderer> Renderers = new();
    public static readonly Set<Camera> Cameras = new();
    public static readonly Set<Light> Lights = new();
    public static readonly Set<ParticleEffect> Particles = new();

    /// <summary>Forgets what is left (objects are gone by now) and puts the screen and the ambient light back.</summary>
    internal static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Particles.Clear();
        Camera.SetScreenSize(Camera.DefaultScreenWidth, Camera.DefaultScreenHeight);
        Light.Ambient = Light.DefaultAmbient;
        ParticleEffect.ResetSeeds();
    }
}
