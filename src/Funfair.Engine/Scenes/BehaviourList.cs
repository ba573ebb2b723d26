/*
 * Keeps behaviours in an array and hands each its slot number, so removal needs no search.
 * RemoveAt only empties the slot, which keeps indexes steady while Each is running. The next Each
 * that is not nested closes the gaps and writes the new slots back.
 */
namespace Funfair.Engine;

/// <summary>A list of behaviours iterated every frame: removal leaves a hole, filled at the next pass.</summary>
internal sealed class BehaviourList(int kind)
{
    Behaviour?[] items = new Behaviour?[64];
    int count, holes, iterating;

    public int Count => count - holes;

    public int Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = b;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        items[slot] = null;
        holes++;
    }

    public void Each(Action<Behaviour> call)
    {
        if (holes > 0 && iterating == 0) Compact();
        iterating++;
        try
        {
            // Behaviours added during the pass land at n or beyond and wait for the next pass.
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b != null) call(b);
            }
        }
        finally { iterating--; }
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b == null) continue;
            items[w] = b;
            // The kind given to the constructor must match the slot field its owner uses.
            switch (kind)
            {
                case 0: b.updateSlot = w; break;
                case 1: b.lateSlot = w; break;
                default: b.stepSlot = w; break;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}
