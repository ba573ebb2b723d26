namespace Funfair.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine's log: three levels, any number of sinks.</summary>
public static class Log
{
    static readonly object Gate = new();
    static Action<LogLevel, string>[] sinks = [ConsoleSink];

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        // Copy-on-write array: writing never allocates and sinks may be added from any thread.
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            try { sink(level, text); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Removes every sink but the console (or none at all when <paramref name="console"/> is false).</summary>
    public static void ResetSinks(bool console = true)
    {
        lock (Gate) sinks = console ? [ConsoleSink] : [];
    }

    public static void ConsoleSink(LogLevel level, string text)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + text);
    }

    /// <summary>A sink appending to a file, one line per entry, flushed at once so a crash keeps the tail.</summary>
    public static Action<LogLevel, string> FileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        var gate = new object();
        return (level, text) =>
        {
            lock (gate) writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}");
        };
    }
}
