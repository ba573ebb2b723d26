using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Device services the game asks of its host.</summary>
public static class Device
{
    /// <summary>The sleep time-out value that keeps the display on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen's sleep time-out in seconds, or <see cref="NeverSleep"/>, as the game asks for it; keeping the display on is the host's business.</summary>
    public static int SleepTimeout { get; set; } = 0;

    /// <summary>The app's own package identifier.</summary>
    public static string PackageId => BuildSettings.PackageId;
}
