using Funfair.Engine;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Funfair.Game;

/// <summary>
/// Opens web links in the desktop's browser. The link goes to xdg-open as one argument of its own,
/// never through a shell, and only absolute http or https links are opened. A link that cannot be
/// opened (no xdg-open, or it found no browser) is shown to the player in a toast instead.
/// </summary>
public static class ExternalLinks
{
    /// <summary>Replaces the opener (tests record links instead of starting a browser).</summary>
    public static Action<string>? Opener { get; set; }

    /// <summary>The program that opens links.</summary>
    public static string Command { get; set; } = "xdg-open";

    // Links whose opener exited with an error; it exits on a worker thread, the toast picks them up in the frame.
    static readonly ConcurrentQueue<string> unopened = new();

    public static string UnopenedMessage(string url) => $"Could not open a browser. The address is {url}";

    /// <summary>Takes the next link that an opener failed to open, if any.</summary>
    public static bool TakeUnopened(out string url) => unopened.TryDequeue(out url!);

    static int running;

    /// <summary>Openers started that have not exited yet; once one has, a failure of it is waiting for the toast.</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>Opens <paramref name="url"/>; returns false when the link is not a web address or the browser could not start.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"not opening link '{url}': it is not an absolute http or https address");
            return false;
        }
        var opener = Opener;
        if (opener != null) { opener(url!); return true; }
        try
        {
            var start = new ProcessStartInfo(Command) { UseShellExecute = false, RedirectStandardOutput = false };
            start.ArgumentList.Add(url!);
            // xdg-open says with its exit code whether it found a browser; it is not waited for. The handler is
            // in place before the process starts, so an opener that exits at once is not missed.
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.Exited += (_, _) =>
            {
                try { if (process.ExitCode != 0) unopened.Enqueue(url!); }
                catch (InvalidOperationException) { /* no exit code to read */ }
                finally { Interlocked.Decrement(ref running); process.Dispose(); }
            };
            Interlocked.Increment(ref running);
            try { process.Start(); }
            catch { Interlocked.Decrement(ref running); process.Dispose(); throw; }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Unopened(url!, e.Message);
            return false;
        }
    }

    static void Unopened(string url, string why)
    {
        Log.Warning($"could not open link {url} with {Command}: {why}");
        Toast.Show(UnopenedMessage(url));
    }

    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrEmpty(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !url.Any(char.IsControl);
}
