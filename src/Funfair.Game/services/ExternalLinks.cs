using Funfair.Engine;
using System.Diagnostics;

namespace Funfair.Game;

/// <summary>
/// Opens web links in the desktop's browser. The link goes to xdg-open as one argument of its own,
/// never through a shell, and only absolute http or https links are opened.
/// </summary>
public static class ExternalLinks
{
    /// <summary>Replaces the opener (tests record links instead of starting a browser).</summary>
    public static Action<string>? Opener { get; set; }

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
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = false };
            start.ArgumentList.Add(url!);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open link {url}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrEmpty(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !url.Any(char.IsControl);
}
