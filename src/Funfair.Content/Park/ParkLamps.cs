using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// A lamp post's two lights. <see cref="Glow"/> belongs to the post's <see cref="LightActivator"/>: the player or a car
/// entering the trigger zone switches it on for good. <see cref="PassGlow"/> is lit by <see cref="PasserbyLamps"/> while a
/// visitor walks within <see cref="Reach"/> of the post, and goes out a little after the last one has gone; it stays
/// dark once <see cref="Glow"/> is on, which lights the lamp already.
/// </summary>
public sealed class LampPost : Behaviour
{
    public SceneObject? Glow;
    public SceneObject? PassGlow;
    /// <summary>How close to the post, across the ground, a visitor lights it.</summary>
    public float Reach = 4f;

    /// <summary>Game time until which <see cref="PassGlow"/> stays lit.</summary>
    internal float litUntil = float.NegativeInfinity;

    /// <summary>Lit by anyone: the trigger's light or the passers-by's.</summary>
    public bool IsLit => Glow is { ActiveSelf: true } || PassGlow is { ActiveSelf: true };

    protected override void OnEnable() => PasserbyLamps.Add(this);

    protected override void OnDisable() => PasserbyLamps.Remove(this);

    // Built lit, so that its renderer is set up with the scene rather than the first time someone walks past.
    protected override void OnStart() => PassGlow?.SetActive(false);
}

/// <summary>
/// Marks someone who lights the lamps they walk past: the park's visitors. They carry no collider, and a trigger for
/// each of them against each lamp's zone would cost the physics far more than this: <see cref="PasserbyLamps"/> looks
/// them up in a coarse grid of the lamps every few frames instead.
/// </summary>
public sealed class LampPasser : Behaviour
{
    protected override void OnEnable() => PasserbyLamps.Add(this);

    protected override void OnDisable() => PasserbyLamps.Remove(this);
}

/// <summary>
/// Lights the lamp posts for the visitors walking past. Every <see cref="Every"/> frames it puts each
/// <see cref="LampPasser"/> into its cell of a grid of the lamps (built again only when lamps come or go), checks the one
/// to four lamps whose reach touches that cell, and keeps a lamp lit for <see cref="Hold"/> seconds after it last saw
/// someone near. The cost is a few arithmetic steps per visitor, and nothing is allocated once the grid stands.
/// </summary>
public sealed class PasserbyLamps : Behaviour
{
    /// <summary>Seconds a lamp stays lit after the last visitor left its reach.</summary>
    public float Hold = 1.5f;
    /// <summary>Frames between two looks.</summary>
    public int Every = 4;
    /// <summary>Side of a grid cell, metres; at least twice a lamp's reach, so that a lamp touches at most four cells.</summary>
    public float CellSize = 10f;

    static readonly List<LampPost> lamps = new();
    static readonly List<LampPasser> passers = new();
    static bool lampsChanged = true;

    // The grid, over the lamps' reach: cell c holds lampOf[cellStart[c] .. cellStart[c + 1]).
    Vector2 origin;
    int columns, rows;
    int[] cellStart = [];
    int[] lampOf = [];
    LampPost[] gridLamps = [];
    Vector2[] lampAt = [];   // lamps stand still: their places are read once, with the grid
    int frame;

    internal static void Add(LampPost lamp) { lamps.Add(lamp); lampsChanged = true; }
    internal static void Remove(LampPost lamp) { lamps.Remove(lamp); lampsChanged = true; }
    internal static void Add(LampPasser passer) => passers.Add(passer);
    internal static void Remove(LampPasser passer) => passers.Remove(passer);

    protected override void OnEnable() => frame = 0;

    protected override void OnUpdate()
    {
        if (frame++ % Math.Max(1, Every) != 0) return;
        var scene = SceneObject.Scene;
        if (lampsChanged) BuildGrid(scene);
        float now = GameTime.Time;

        for (int i = passers.Count - 1; i >= 0; i--)
        {
            var passer = passers[i];
            // A scene dropped as a whole leaves its entries behind without disabling them one by one.
            if (passer.IsDestroyed || passer.SceneObject.Scene != scene) { passers.RemoveAt(i); continue; }
            var p = passer.Transform.Position;
            int cx = (int)MathF.Floor((p.X - origin.X) / CellSize), cz = (int)MathF.Floor((p.Z - origin.Y) / CellSize);
            if (cx < 0 || cz < 0 || cx >= columns || cz >= rows) continue;
            int cell = cz * columns + cx;
            for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
            {
                var lamp = gridLamps[lampOf[k]];
                var at = lampAt[lampOf[k]];
                float dx = p.X - at.X, dz = p.Z - at.Y;
                if (dx * dx + dz * dz <= lamp.Reach * lamp.Reach) lamp.litUntil = now + Hold;
            }
        }

        foreach (var lamp in gridLamps)
        {
            if (lamp.IsDestroyed || lamp.PassGlow == null) continue;
            bool lit = now <= lamp.litUntil && !(lamp.Glow is { ActiveSelf: true });
            if (lamp.PassGlow.ActiveSelf != lit) lamp.PassGlow.SetActive(lit);
        }
    }

    void BuildGrid(Scene? scene)
    {
        lampsChanged = false;
        lamps.RemoveAll(l => l.IsDestroyed || l.SceneObject.Scene != scene);
        gridLamps = lamps.ToArray();
        lampAt = new Vector2[gridLamps.Length];
        for (int i = 0; i < gridLamps.Length; i++)
        {
            var p = gridLamps[i].Transform.Position;
            lampAt[i] = new Vector2(p.X, p.Z);
        }
        if (gridLamps.Length == 0) { columns = rows = 0; cellStart = [0]; lampOf = []; return; }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < gridLamps.Length; i++)
        {
            var r = new Vector2(gridLamps[i].Reach);
            min = Vector2.Min(min, lampAt[i] - r);
            max = Vector2.Max(max, lampAt[i] + r);
        }
        origin = min;
        columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));

        // Two passes over the cells each lamp's reach touches: count, then fill.
        cellStart = new int[columns * rows + 1];
        var fill = new List<(int cell, int lamp)>();
        for (int i = 0; i < gridLamps.Length; i++)
        {
            var p = lampAt[i];
            float r = gridLamps[i].Reach;
            int x0 = Cell(p.X - r - origin.X, columns), x1 = Cell(p.X + r - origin.X, columns);
            int z0 = Cell(p.Y - r - origin.Y, rows), z1 = Cell(p.Y + r - origin.Y, rows);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) fill.Add((z * columns + x, i));
        }
        foreach (var (cell, _) in fill) cellStart[cell + 1]++;
        for (int c = 0; c < columns * rows; c++) cellStart[c + 1] += cellStart[c];
        lampOf = new int[fill.Count];
        var next = (int[])cellStart.Clone();
        foreach (var (cell, lamp) in fill) lampOf[next[cell]++] = lamp;
    }

    int Cell(float offset, int count) => Math.Clamp((int)MathF.Floor(offset / CellSize), 0, count - 1);
}
