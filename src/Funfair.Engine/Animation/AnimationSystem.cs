/*
 * Keeps clip players, animators and cutscene players in three shared lists and steps them on each
 * Update. The slot stored on a component lets Remove find it without a search. Update brackets
 * each walk with Begin and End, so a component may remove itself or another while the list is
 * being visited. An exception is caught per component and handed to its Report, so the rest still
 * get their step.
 */
namespace Funfair.Engine;

/// <summary>A component the animation pass visits; the slot is its place in the pass's list.</summary>
internal interface IAnimationSlot
{
    int Slot { get; set; }
}

/// <summary>A list visited every frame: removal leaves a hole, closed when no pass is running.</summary>
internal sealed class SlotList<T> where T : class, IAnimationSlot
{
    T?[] items = new T?[16];
    int count, holes, iterating;

    public int Count => count - holes;

    public void Add(T item)
    {
        // A slot of zero or more means already listed, so adding twice does nothing; a new
        // component must therefore start at -1.
        if (item.Slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = item;
        item.Slot = count++;
    }

    public void Remove(T item)
    {
        int s = item.Slot;
        // The identity check stops a stale slot from dropping whichever item now holds that place.
        if (s < 0 || s >= count || items[s] != item) return;
        items[s] = null;
        item.Slot = -1;
        holes++;
    }

    public void Begin()
    {
        // Moving items under an open pass would make its loop skip some, so nested passes leave
        // the holes alone.
        if (holes > 0 && iterating == 0) Compact();
        iterating++;
    }

    public void End() => iterating--;

    /// <summary>Items present at <see cref="Begin"/>; removed ones read as null.</summary>
    public int Length => count;
    public T? this[int i] => items[i];

    /// <summary>
    /// Slides the survivors down in order and renumbers them: [A, null, C] becomes [A, C], with
    /// C.Slot going from 2 to 1.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            items[w] = item;
            item.Slot = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] != null) items[i]!.Slot = -1;
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}

/// <summary>Advances clip players, animators (layers, then the IK pass) and cutscenes once per frame, in that order.</summary>
internal static class AnimationSystem
{
    static readonly SlotList<ClipPlayer> clipPlayers = new();
    static readonly SlotList<Animator> animators = new();
    static readonly SlotList<CutscenePlayer> cutscenes = new();

    internal static void Add(ClipPlayer p) => clipPlayers.Add(p);
    internal static void Remove(ClipPlayer p) => clipPlayers.Remove(p);
    internal static void Add(Animator a) => animators.Add(a);
    internal static void Remove(Animator a) => animators.Remove(a);
    internal static void Add(CutscenePlayer c) => cutscenes.Add(c);
    internal static void Remove(CutscenePlayer c) => cutscenes.Remove(c);

    internal static int ActiveCount => clipPlayers.Count + animators.Count + cutscenes.Count;

    internal static void Update(float dt)
    {
        clipPlayers.Begin();
        try
        {
            // Length is read afresh each turn, so a player added by an Advance gets its first step
            // in this same pass.
            for (int i = 0; i < clipPlayers.Length; i++)
            {
                var p = clipPlayers[i];
                if (p == null) continue;
                try { p.Advance(dt); }
                catch (Exception e) { p.Report(e, "animation"); }
            }
        }
        finally { clipPlayers.End(); }

        animators.Begin();
        try
        {
            for (int i = 0; i < animators.Length; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                try { a.Advance(dt); }
                catch (Exception e) { a.Report(e, "animation"); }
            }
            // A second loop, so that IK starts only after the layers have been written; a goal
            // taken from another character's bones then sees this frame's pose.
            for (int i = 0; i < animators.Length; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                try { a.RunIK(); }
                catch (Exception e) { a.Report(e, "IK"); }
            }
        }
        finally { animators.End(); }

        cutscenes.Begin();
        try
        {
            for (int i = 0; i < cutscenes.Length; i++)
            {
                var c = cutscenes[i];
                if (c == null) continue;
                try { c.Advance(dt); }
                catch (Exception e) { c.Report(e, "cutscene"); }
            }
        }
        finally { cutscenes.End(); }
    }

    internal static void Reset()
    {
        clipPlayers.Clear();
        animators.Clear();
        cutscenes.Clear();
    }
}
