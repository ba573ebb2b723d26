/*
 * Stores a float over time as keys sorted by time and works out the value between them. Adding or
 * removing a key, or setting the interpolation, rebuilds the tangents at once, so evaluation only
 * reads stored data. Evaluation first brings a time outside the keys back by the wrap mode of that
 * side, then finds the two keys around it and blends them by the interpolation mode. A curve with
 * no keys gives 0, and one with a single key gives that key's value at any time.
 */
namespace Funfair.Engine;

/// <summary>How a curve goes on before its first key and after its last.</summary>
public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    Linear,
    /// <summary>Cubic Hermite with tangents found from the neighbouring keys.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key (for flags).</summary>
    Constant,
}

/// <summary>One key of a curve.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>A float over time, given by keys; <see cref="Evaluate"/> reads it at any time.</summary>
public sealed class Curve
{
    /// <summary>
    /// Parallel arrays: index i in all three describes one key. Only the first count entries are in
    /// use, and times there are strictly ascending, which the binary search relies on.
    /// </summary>
    float[] times = [];
    float[] values = [];
    float[] tangents = [];
    int count;
    CurveInterpolation interpolation;

    public Curve(CurveInterpolation interpolation = CurveInterpolation.Linear) => this.interpolation = interpolation;

    public Curve(CurveInterpolation interpolation, params Keyframe[] keys) : this(interpolation)
    {
        foreach (var k in keys) AddKey(k.Time, k.Value);
    }

    public Curve(params Keyframe[] keys) : this(CurveInterpolation.Linear, keys) { }

    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveInterpolation.Linear, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Eases in and out between two keys (flat tangents at both ends).</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var c = new Curve(CurveInterpolation.Smooth, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
        // The constructor has already given both keys the slope between them, so they are
        // flattened here; the flag below keeps the end keys flat when a later key change
        // recomputes the tangents.
        c.tangents[0] = c.tangents[1] = 0f;
        c.flatEnds = true;
        return c;
    }

    public static Curve Constant(float value) => new(CurveInterpolation.Linear, new Keyframe(0f, value));

    bool flatEnds;

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>Sets both <see cref="PreWrap"/> and <see cref="PostWrap"/>.</summary>
    public CurveWrap Wrap { set { PreWrap = value; PostWrap = value; } }

    public CurveInterpolation Interpolation
    {
        get => interpolation;
        set { interpolation = value; RecomputeTangents(); }
    }

    public int KeyCount => count;
    public Keyframe this[int index] => index >= 0 && index < count ? new Keyframe(times[index], values[index]) : throw new ArgumentOutOfRangeException(nameof(index));
    public float StartTime => count == 0 ? 0f : times[0];
    public float EndTime => count == 0 ? 0f : times[count - 1];

    /// <summary>Adds a key, or replaces the value of a key at the same time; returns its index.</summary>
    public int AddKey(float time, float value)
    {
        // A NaN time would compare false with every key and break the sort order.
        if (!float.IsFinite(time) || !float.IsFinite(value)) throw new ArgumentException("curve keys must be finite numbers");
        int i = 0;
        while (i < count && times[i] < time) i++;
        if (i < count && times[i] == time)
        {
            values[i] = value;
            RecomputeTangents();
            return i;
        }
        if (count == times.Length)
        {
            int cap = Math.Max(4, count * 2);
            Array.Resize(ref times, cap);
            Array.Resize(ref values, cap);
            Array.Resize(ref tangents, cap);
        }
        // Shifts the later keys up by one to open slot i. Tangents are not shifted, because all of
        // them are recomputed below.
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(values, i, values, i + 1, count - i);
        times[i] = time;
        values[i] = value;
        count++;
        RecomputeTangents();
        return i;
    }

    public void AddKey(Keyframe key) => AddKey(key.Time, key.Value);

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(times, index + 1, times, index, count - index - 1);
        Array.Copy(values, index + 1, values, index, count - index - 1);
        count--;
        RecomputeTangents();
    }

    void RecomputeTangents()
    {
        if (tangents.Length < times.Length) Array.Resize(ref tangents, times.Length);
        for (int i = 0; i < count; i++)
        {
            if (count < 2) { tangents[i] = 0f; continue; }
            if (flatEnds && (i == 0 || i == count - 1)) { tangents[i] = 0f; continue; }
            // The slope runs between the neighbours on either side, and an end key uses itself in
            // place of the missing one. With keys (0,0), (1,2), (3,3) the tangents are 2, 1 and
            // 0.5.
            int a = Math.Max(0, i - 1), b = Math.Min(count - 1, i + 1);
            float dt = times[b] - times[a];
            tangents[i] = dt > 0f ? (values[b] - values[a]) / dt : 0f;
        }
    }

    /// <summary>The value at <paramref name="time"/>, wrapped outside the keys as set.</summary>
    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        if (count == 1 || float.IsNaN(time)) return values[0];
        float start = times[0], end = times[count - 1], span = end - start;
        // A time exactly on the last key is not wrapped, so a looping curve still gives its last
        // value there.
        if (time < start) time = WrapTime(time, start, span, PreWrap);
        else if (time > end) time = WrapTime(time, start, span, PostWrap);
        if (time <= start) return values[0];
        if (time >= end) return values[count - 1];

        // Binary search for the segment [lo, lo + 1] holding time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            // Keeps times[lo] <= time < times[hi]. A time equal to an inner key therefore starts
            // that key's segment, so Constant switches to the new value exactly on the key.
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float t0 = times[lo], t1 = times[hi], v0 = values[lo], v1 = values[hi];
        float h = t1 - t0;
        if (h <= 0f) return v1;
        float s = (time - t0) / h;
        switch (interpolation)
        {
            case CurveInterpolation.Constant:
                return v0;
            case CurveInterpolation.Smooth:
            {
                float s2 = s * s, s3 = s2 * s;
                // Hermite weights for the two values and two tangents. Tangents are per unit of
                // time, so they are multiplied by h to match s, which runs 0 to 1. With flat
                // tangents from 0 to 1, s = 0.25 gives 0.15625.
                float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
                return h00 * v0 + h10 * h * tangents[lo] + h01 * v1 + h11 * h * tangents[hi];
            }
            default:
                return v0 + (v1 - v0) * s;
        }
    }

    /// <summary>
    /// Clamp returns the time unchanged; the caller's range checks then pick the first or last
    /// value.
    /// </summary>
    static float WrapTime(float time, float start, float span, CurveWrap wrap)
    {
        if (span <= 0f) return start;
        return wrap switch
        {
            CurveWrap.Loop => start + Maths.Repeat(time - start, span),
            CurveWrap.PingPong => start + Maths.PingPong(time - start, span),
            _ => time,
        };
    }
}
