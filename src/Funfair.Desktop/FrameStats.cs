using System.Diagnostics;

namespace Funfair.Desktop;

/// <summary>
/// The --stats figures: frames per second (from the wall-clock time of each whole frame), draw calls, triangles and instances
/// drawn. A line once a second of wall-clock time, and a summary over the run's last second when the game ends.
/// </summary>
sealed class FrameStats
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<double> frameSeconds = new();
    // The last frames of the run, for the summary at the end.
    readonly Queue<double> recent = new();
    const int RecentFrames = 120;
    double last, lastLine;
    int calls, instances;
    long triangles;
    long framesSeen;

    /// <summary>Called once per frame, after it was drawn.</summary>
    public void Frame(int drawCalls, long drawnTriangles, int drawnInstances)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (framesSeen++ > 0)
        {
            frameSeconds.Add(now - last);
            recent.Enqueue(now - last);
            if (recent.Count > RecentFrames) recent.Dequeue();
        }
        last = now;
        calls = drawCalls;
        triangles = drawnTriangles;
        instances = drawnInstances;
        if (now - lastLine >= 1.0 && frameSeconds.Count > 0)
        {
            lastLine = now;
            Console.WriteLine(Line("stats", frameSeconds.ToArray()));
            frameSeconds.Clear();
        }
    }

    public void End(IReadOnlyDictionary<string, long>? byMesh)
    {
        if (recent.Count > 0) Console.WriteLine(Line("stats (end)", recent.ToArray()));
        if (byMesh != null && byMesh.Count > 0)
            Console.WriteLine("stats: most triangles in the last frame: " + string.Join(", ",
                byMesh.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} {kv.Value}")));
    }

    string Line(string label, double[] sorted)
    {
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        return FormattableString.Invariant(
            $"{label}: {1.0 / median:F1} fps (median of {sorted.Length} frames, {median * 1000:F1} ms), {calls} draw calls, {triangles} triangles, {instances} instances");
    }
}
