using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Result of the analytics client's dependency check.</summary>
public enum DependencyStatus { Available, Unavailable }

/// <summary>
/// The game's own analytics service client. Nothing leaves the machine: each event becomes one JSON line
/// (UTC timestamp and name) appended to the events file in the data folder. Files are written by a
/// background writer, so logging an event never touches the disk on the frame.
/// </summary>
public static class AnalyticsClient
{
    readonly record struct Entry(DateTime Time, string Name, string File);

    static readonly BlockingCollection<Entry> Queue = new(new ConcurrentQueue<Entry>());
    static readonly object StartGate = new();
    static Thread? writer;
    static AnalyticsApp? app;
    static long queued, written;

    /// <summary>
    /// Checks, on a worker thread, that the events folder can be created and written; returns its result.
    /// The check touches no game state.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var folder = GamePaths.ResolveDataDir();
        return Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                var probe = Path.Combine(folder, $".analytics-probe-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}");
                File.WriteAllText(probe, "");
                File.Delete(probe);
                return DependencyStatus.Available;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return DependencyStatus.Unavailable;
            }
        });
    }

    /// <summary>The default application instance; fetching it brings the service (its writer) up. Safe from any thread.</summary>
    public static AnalyticsApp DefaultInstance
    {
        get
        {
            lock (StartGate)
            {
                if (app != null) return app;
                EnsureWriter();
                app = new AnalyticsApp();
                return app;
            }
        }
    }

    /// <summary>True once <see cref="DefaultInstance"/> was fetched.</summary>
    public static bool IsUp { get { lock (StartGate) return app != null; } }

    /// <summary>Logs an event named <paramref name="name"/>, with no parameters. Returns at once; the line is written in the background.</summary>
    public static void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (StartGate) EnsureWriter();
        Interlocked.Increment(ref queued);
        Queue.Add(new Entry(DateTime.UtcNow, name, GamePaths.EventsFile));
    }

    /// <summary>Waits until every event logged so far is on disk; false if that took longer than <paramref name="timeout"/>.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref queued);
        var until = DateTime.UtcNow + timeout;
        while (Interlocked.Read(ref written) < target)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Formats one events-file line.</summary>
    public static string FormatLine(DateTime utcTime, string name)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utcTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void EnsureWriter()
    {
        if (writer != null) return;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        writer.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(2));
    }

    static void WriteLoop()
    {
        var batch = new List<Entry>();
        var failing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var first in Queue.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (Queue.TryTake(out var more)) batch.Add(more);
            foreach (var group in batch.GroupBy(e => e.File))
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(group.Key)!);
                    var text = new StringBuilder();
                    foreach (var e in group) text.Append(FormatLine(e.Time, e.Name)).Append('\n');
                    File.AppendAllText(group.Key, text.ToString());
                    failing.Remove(group.Key);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // Analytics failures are the client's own business: note it (once while it keeps failing) and drop the events.
                    if (failing.Add(group.Key))
                        Log.Warning($"analytics: could not write {group.Count()} event(s) to {group.Key}: {e.Message}; events are dropped while it cannot be written");
                }
            }
            Interlocked.Add(ref written, batch.Count);
            batch.Clear();
        }
    }
}

/// <summary>The analytics service's application instance.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp() { }
    public string EventsFile => GamePaths.EventsFile;
}
