using Funfair.Engine;
using Raylib_cs;

namespace Funfair.Desktop;

/// <summary>Opens the sound device; without one the game plays silently.</summary>
static class HostAudio
{
    static bool open;

    public static void Start()
    {
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        if (!open) Log.Warning("no sound device; the game plays silently");
    }

    public static void Stop()
    {
        if (open) Raylib.CloseAudioDevice();
        open = false;
    }
}
