namespace Funfair.Game;

/// <summary>
/// Where the game keeps its own files (the analytics events file). The host sets <see cref="DataDir"/>
/// from its data folder (for example from --data-dir); otherwise the user's XDG data folder is used.
/// </summary>
public static class GamePaths
{
    static volatile string? dataDir;

    /// <summary>The data folder chosen by the host, or null for the default.</summary>
    public static string? DataDir
    {
        get => dataDir;
        set => dataDir = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The data folder in use: <see cref="DataDir"/>, else $XDG_DATA_HOME/funfair, else ~/.local/share/funfair.</summary>
    public static string ResolveDataDir()
    {
        var chosen = dataDir;
        if (chosen != null) return chosen;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "funfair");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "funfair");
    }

    /// <summary>The analytics events file: one JSON object per line.</summary>
    public static string EventsFile => Path.Combine(ResolveDataDir(), "analytics-events.jsonl");
}
