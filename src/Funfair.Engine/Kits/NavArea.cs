using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// A box of walkable ground for <see cref="NavAgent"/>s, scanned once into a grid of cells by ray casts against the
/// static colliders (those without a rigid body) the first time an agent asks for a way. A cell is walkable where the
/// ground under it is flat enough and nothing stands within <see cref="AgentRadius"/> of its centre at knee height;
/// neighbouring cells join where their heights differ by no more than <see cref="StepHeight"/>.
/// Agents inside the box use it; others scan a small area of their own around themselves and their destination.
/// </summary>
public sealed class NavArea : Behaviour
{
    /// <summary>The box, in world space: its centre and its full size.</summary>
    public Vector3 Center;
    public Vector3 Size = new(40f, 10f, 40f);
    public float CellSize = 0.5f;
    public float AgentRadius = 0.35f;
    public float StepHeight = 0.4f;
    /// <summary>Steepest ground still walkable, degrees.</summary>
    public float MaxSlope = 40f;

    /// <summary>Scan when the scene starts, so that the first agent to plan does not wait for it.</summary>
    public bool ScanOnStart = true;

    NavGrid? grid;

    // The areas of the scene, so that an agent finds its own without searching the whole scene (and allocating) each time it scans.
    static readonly List<NavArea> all = new();

    protected override void OnCreate() => all.Add(this);

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>An area of the scene (on an active object) that holds <paramref name="point"/>, or null.</summary>
    internal static NavArea? Holding(Vector3 point)
    {
        all.RemoveAll(static a => a.IsDestroyed);   // a scene dropped without destroying its objects one by one
        foreach (var a in all)
            if (a.SceneObject.ActiveInHierarchy && a.Contains(point)) return a;
        return null;
    }

    protected override void OnStart()
    {
        if (ScanOnStart) _ = Grid;
    }

    internal NavGrid Grid => grid ??= NavGrid.Scan(Center, Size, CellSize, AgentRadius, StepHeight, MaxSlope);

    public bool Contains(Vector3 point) =>
        MathF.Abs(point.X - Center.X) <= Size.X * 0.5f && MathF.Abs(point.Z - Center.Z) <= Size.Z * 0.5f
        && MathF.Abs(point.Y - Center.Y) <= Size.Y * 0.5f;

    /// <summary>Scans the ground again (after static colliders moved); agents re-plan on their next destination.</summary>
    public void Rescan() => grid = null;

    /// <summary>Whether the ground at <paramref name="point"/> is walkable for the agents of this area.</summary>
    public bool IsWalkable(Vector3 point) => Grid.IsWalkable(point);
}

/// <summary>The scanned cells of a walkable area and an A* search over them; searching allocates nothing.</summary>
internal sealed class NavGrid
{
    int width, depth;
    float cell, step, radius;
    Vector3 origin;   // the corner at the lowest x and z
    // Sized for the largest grid scanned into them so far: an agent that scans again as it goes reuses them.
    float[] height;
    bool[] walkable;
    // Search state, reused by every search.
    float[] cost;
    int[] from;
    int[] stamp;
    int[] heap;
    int[] heapIndex;
    float[] priority;
    int heapCount, search;

    public float CellSize => cell;
    public Vector3 Min => origin;
    public Vector3 Max => origin + new Vector3(width * cell, 0, depth * cell);

    static readonly Func<Collider, bool> StaticOnly = c => !c.IsTrigger && c.AttachedRigidbody == null;
    static readonly Vector3[] Around = BuildAround();

    static Vector3[] BuildAround()
    {
        var a = new Vector3[8];
        for (int i = 0; i < 8; i++) a[i] = new Vector3(MathF.Cos(i * MathF.PI / 4f), 0, MathF.Sin(i * MathF.PI / 4f));
        return a;
    }

    NavGrid()
    {
        height = []; walkable = []; cost = []; priority = [];
        from = []; stamp = []; heap = []; heapIndex = [];
    }

    /// <summary>Cells the grid holds without allocating.</summary>
    internal int Capacity => height.Length;

    void Resize(Vector3 origin, int width, int depth, float cell, float step, float radius)
    {
        this.origin = origin; this.width = width; this.depth = depth; this.cell = cell; this.step = step; this.radius = radius;
        int n = width * depth;
        if (n <= height.Length) return;
        // A little room to spare, so that a grid a few cells larger next time fits too.
        n += n / 4;
        height = new float[n];
        walkable = new bool[n];
        cost = new float[n];
        from = new int[n];
        stamp = new int[n];
        heap = new int[n];
        heapIndex = new int[n];
        priority = new float[n];
        search = 0;
    }

    /// <summary>Scans the box into <paramref name="into"/> when given (reusing its arrays where they are large enough), else into a new grid.</summary>
    public static NavGrid Scan(Vector3 center, Vector3 size, float cellSize, float radius, float stepHeight, float maxSlope, NavGrid? into = null)
    {
        float cell = MathF.Max(0.05f, cellSize);
        int w = Math.Max(1, (int)MathF.Ceiling(MathF.Max(0f, size.X) / cell));
        int d = Math.Max(1, (int)MathF.Ceiling(MathF.Max(0f, size.Z) / cell));
        var origin = new Vector3(center.X - w * cell * 0.5f, center.Y, center.Z - d * cell * 0.5f);
        var g = into ?? new NavGrid();
        g.Resize(origin, w, d, cell, stepHeight, MathF.Max(0f, radius));
        float top = center.Y + size.Y * 0.5f, drop = MathF.Max(0.1f, size.Y);
        float minNormalY = MathF.Cos(Math.Clamp(maxSlope, 0f, 89f) * MathF.PI / 180f);
        float knee = stepHeight + 0.1f;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                var c = g.CenterOf(x, z);
                bool ok = Physics.Raycast(new Vector3(c.X, top, c.Z), -Vector3.UnitY, out var hit, drop, StaticOnly) && hit.Normal.Y >= minNormalY;
                g.height[i] = ok ? hit.Point.Y : float.NegativeInfinity;
                if (ok && radius > 0f)
                {
                    // Room for the agent's body: nothing within its radius at knee height (the rays reach a little
                    // further, so that a wall between two of them is still seen within the radius).
                    var from = new Vector3(c.X, hit.Point.Y + knee, c.Z);
                    for (int k = 0; k < Around.Length && ok; k++)
                        if (Physics.Raycast(from, Around[k], out _, radius * 1.09f, StaticOnly)) ok = false;
                }
                g.walkable[i] = ok;
            }
        return g;
    }

    Vector3 CenterOf(int x, int z) => new(origin.X + (x + 0.5f) * cell, 0, origin.Z + (z + 0.5f) * cell);
    public Vector3 PointOf(int i) { var c = CenterOf(i % width, i / width); c.Y = height[i]; return c; }

    public bool Contains(Vector3 p) => p.X >= origin.X && p.Z >= origin.Z && p.X < origin.X + width * cell && p.Z < origin.Z + depth * cell;

    int IndexOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - origin.X) / cell), 0, width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - origin.Z) / cell), 0, depth - 1);
        return z * width + x;
    }

    public bool IsWalkable(Vector3 p) => Contains(p) && walkable[IndexOf(p)];

    /// <summary>The walkable cell nearest to <paramref name="p"/> (by rings), preferring cells at a similar height; -1 when none is near.</summary>
    int NearestWalkable(Vector3 p, int maxRing)
    {
        int i0 = IndexOf(p);
        if (walkable[i0] && MathF.Abs(height[i0] - p.Y) <= step + 0.5f) return i0;
        int x0 = i0 % width, z0 = i0 / width;
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int r = 0; r <= maxRing; r++)
        {
            for (int z = z0 - r; z <= z0 + r; z++)
                for (int x = x0 - r; x <= x0 + r; x++)
                {
                    if (Math.Max(Math.Abs(x - x0), Math.Abs(z - z0)) != r || x < 0 || z < 0 || x >= width || z >= depth) continue;
                    int i = z * width + x;
                    if (!walkable[i]) continue;
                    var c = CenterOf(x, z);
                    float score = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z) + 4f * MathF.Abs(height[i] - p.Y);
                    if (score < bestScore) { bestScore = score; best = i; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    bool Joined(int a, int b) => walkable[a] && walkable[b] && MathF.Abs(height[a] - height[b]) <= step;

    /// <summary>
    /// Finds a way from <paramref name="start"/> to <paramref name="goal"/> and writes its corners (ending at the goal,
    /// or at the reachable cell nearest to it) into <paramref name="corners"/>. Returns false when no way leaves the start;
    /// <paramref name="partial"/> tells whether the goal itself was out of reach.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, out bool partial)
    {
        corners.Clear();
        partial = true;
        int s = NearestWalkable(start, 4);
        if (s < 0) return false;
        int g = Contains(goal) ? NearestWalkable(goal, 8) : -1;
        bool goalReachable = g >= 0;
        search++;
        heapCount = 0;
        cost[s] = 0f; from[s] = -1; stamp[s] = search;
        Push(s, Heuristic(s, goal));
        int closest = s;
        float closestH = Heuristic(s, goal);
        int reached = -1;
        while (heapCount > 0)
        {
            int i = Pop();
            if (i == g) { reached = i; break; }
            float h = Heuristic(i, goal);
            if (h < closestH) { closestH = h; closest = i; }
            int x = i % width, z = i / width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                    int n = nz * width + nx;
                    if (!Joined(i, n)) continue;
                    // No corner cutting: a diagonal needs both sides open.
                    if (dx != 0 && dz != 0 && (!Joined(i, z * width + nx) || !Joined(i, nz * width + x))) continue;
                    float c = cost[i] + (dx != 0 && dz != 0 ? 1.41421356f : 1f) * cell + MathF.Abs(height[n] - height[i]);
                    if (stamp[n] == search && c >= cost[n]) continue;
                    bool open = stamp[n] == search && heapIndex[n] >= 0;
                    stamp[n] = search; cost[n] = c; from[n] = i;
                    if (open) Raise(n, c + Heuristic(n, goal));
                    else Push(n, c + Heuristic(n, goal));
                }
            heapIndex[i] = -2;   // closed
        }
        int end = reached >= 0 ? reached : closest;
        partial = reached < 0 || !goalReachable;
        // Walk back from the end, keeping only the cells where the straight way runs into something (string pulling).
        corners.Add(reached >= 0 && goalReachable ? GoalOnCell(goal, end) : PointOf(end));
        int anchor = end;
        for (int i = from[end]; i >= 0; i = from[i])
        {
            int prev = from[i];
            if (prev < 0) break;
            if (!Clear(PointOf(anchor), PointOf(prev)))
            {
                corners.Add(PointOf(i));
                anchor = i;
            }
        }
        corners.Reverse();
        return true;
    }

    Vector3 GoalOnCell(Vector3 goal, int cellIndex)
    {
        // The goal itself when it lies in its cell, else the cell's centre (it was moved to the nearest walkable cell).
        if (IndexOf(goal) == cellIndex) return new Vector3(goal.X, height[cellIndex], goal.Z);
        return PointOf(cellIndex);
    }

    /// <summary>
    /// Whether a straight walk from a to b stays on joined walkable cells with nothing in the way of the agent's body:
    /// rays at knee height along the middle and both sides of the band it sweeps.
    /// </summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        if (!OnCells(a, b)) return false;
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float len = d.Length();
        if (len < 1e-4f) return true;
        d /= len;
        var side = new Vector3(d.Z, 0, -d.X) * radius;
        float y = MathF.Max(a.Y, b.Y) + step + 0.1f;
        var o = new Vector3(a.X, y, a.Z);
        return !Physics.Raycast(o, d, out _, len, StaticOnly) && !Physics.Raycast(o + side, d, out _, len, StaticOnly)
            && !Physics.Raycast(o - side, d, out _, len, StaticOnly);
    }

    bool OnCells(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float len = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (cell * 0.25f)));
        int prev = IndexOf(a);
        if (!walkable[prev]) return false;
        for (int k = 1; k <= steps; k++)
        {
            int i = IndexOf(a + d * (k / (float)steps));
            if (i == prev) continue;
            if (!Joined(prev, i)) return false;
            // Stepping diagonally between cells: both sides must be open, or the line grazes a blocked corner.
            int px = prev % width, pz = prev / width, ix = i % width, iz = i / width;
            if (px != ix && pz != iz && (!Joined(prev, pz * width + ix) || !Joined(prev, iz * width + px))) return false;
            prev = i;
        }
        return true;
    }

    float Heuristic(int i, Vector3 goal)
    {
        var c = CenterOf(i % width, i / width);
        float dx = c.X - goal.X, dz = c.Z - goal.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // A binary min-heap of cell indices by priority.
    void Push(int i, float p)
    {
        priority[i] = p;
        heap[heapCount] = i;
        heapIndex[i] = heapCount;
        heapCount++;
        Up(heapCount - 1);
    }

    void Raise(int i, float p)
    {
        priority[i] = p;
        Up(heapIndex[i]);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            Down(0);
        }
        heapIndex[top] = -1;
        return top;
    }

    void Up(int k)
    {
        var p = priority;
        while (k > 0)
        {
            int parent = (k - 1) >> 1;
            if (p[heap[parent]] <= p[heap[k]]) break;
            Swap(k, parent);
            k = parent;
        }
    }

    void Down(int k)
    {
        var p = priority;
        while (true)
        {
            int l = 2 * k + 1, r = l + 1, m = k;
            if (l < heapCount && p[heap[l]] < p[heap[m]]) m = l;
            if (r < heapCount && p[heap[r]] < p[heap[m]]) m = r;
            if (m == k) return;
            Swap(k, m);
            k = m;
        }
    }

    void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        heapIndex[heap[a]] = a;
        heapIndex[heap[b]] = b;
    }
}
