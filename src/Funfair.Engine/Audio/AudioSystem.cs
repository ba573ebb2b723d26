namespace Funfair.Engine;

/// <summary>Keeps audio sources' time and talks to the host's output.</summary>
internal static class AudioSystem
{
    internal static void Update(float unscaledDt) { }
    internal static void Reset() { }
}
