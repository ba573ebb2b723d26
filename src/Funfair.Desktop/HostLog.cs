using Funfair.Engine;

namespace Funfair.Desktop;

/// <summary>
/// Where the log goes: every line to the log file, and only warnings and errors to the console, so the game's
/// own chatter stays in the file. Without a log file that can be opened (a read-only data folder), every line
/// goes to the console, which says so once, and the game plays on.
/// </summary>
public static class HostLog
{
    /// <summary>Sets up the log's sinks; false when the log file could not be opened and the console has everything.</summary>
    public static bool Open(string logFile)
    {
        Action<LogLevel, string> file;
        try { file = Log.FileSink(logFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.ResetSinks(console: true);
            Log.Warning($"the log file {logFile} cannot be opened ({e.Message}); logging to the console only");
            return false;
        }
        Log.ResetSinks(console: false);
        Log.AddSink(file);
        Log.AddSink(static (level, text) => { if (level != LogLevel.Info) Log.ConsoleSink(level, text); });
        return true;
    }
}
