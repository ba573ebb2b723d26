using System.Globalization;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The player's settings, kept in the stored settings beside the progress: sound, display, mouse and camera.
/// Each change is stored and applied at once; <see cref="Load"/> puts right what a settings file holds out of
/// range (with a warning) and applies everything when the game starts. The display settings are the host's to
/// apply: it listens to <see cref="Changed"/>.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicOnKey = "MusicOn";
    public const string FullscreenKey = "Fullscreen";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string InvertMouseKey = "InvertMouse";
    public const string CameraShakeKey = "CameraShake";
    public const string OnScreenControlsKey = "OnScreenControls";

    public const float DefaultMusicVolume = 0.8f, DefaultEffectsVolume = 1f;
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f, DefaultSensitivity = 1f;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    /// <summary>The window sizes the settings screen offers.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1024, 576), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>Raised after a setting changed and after <see cref="Load"/>; the host applies the display settings here.</summary>
    public static event Action? Changed;

    public static float MusicVolume
    {
        get => Level(MusicVolumeKey, DefaultMusicVolume);
        set => SetFloat(MusicVolumeKey, Hundredths(Math.Clamp(Finite(value, DefaultMusicVolume), 0f, 1f)));
    }

    public static float EffectsVolume
    {
        get => Level(EffectsVolumeKey, DefaultEffectsVolume);
        set => SetFloat(EffectsVolumeKey, Hundredths(Math.Clamp(Finite(value, DefaultEffectsVolume), 0f, 1f)));
    }

    /// <summary>The sound button's state: the background music plays (true) or is switched off.</summary>
    public static bool MusicOn
    {
        get => Flag(MusicOnKey, true);
        set => SetFlag(MusicOnKey, value);
    }

    /// <summary>Borderless fullscreen (true) or a window.</summary>
    public static bool Fullscreen
    {
        get => Flag(FullscreenKey, false);
        set => SetFlag(FullscreenKey, value);
    }

    /// <summary>The window's size when it is not fullscreen.</summary>
    public static (int Width, int Height) WindowSize
    {
        get => (Math.Clamp(StoredSettings.GetInt(WindowWidthKey, DefaultWidth), MinWidth, MaxSide),
                Math.Clamp(StoredSettings.GetInt(WindowHeightKey, DefaultHeight), MinHeight, MaxSide));
        set
        {
            StoredSettings.SetInt(WindowWidthKey, Math.Clamp(value.Width, MinWidth, MaxSide));
            StoredSettings.SetInt(WindowHeightKey, Math.Clamp(value.Height, MinHeight, MaxSide));
            Apply();
        }
    }

    /// <summary>How fast the mouse turns the camera, 1 as the game comes.</summary>
    public static float MouseSensitivity
    {
        get => Math.Clamp(Finite(StoredSettings.GetFloat(MouseSensitivityKey, DefaultSensitivity), DefaultSensitivity), MinSensitivity, MaxSensitivity);
        set => SetFloat(MouseSensitivityKey, Hundredths(Math.Clamp(Finite(value, DefaultSensitivity), MinSensitivity, MaxSensitivity)));
    }

    /// <summary>Moving the mouse up tilts the camera up instead of down.</summary>
    public static bool InvertMouse
    {
        get => Flag(InvertMouseKey, false);
        set => SetFlag(InvertMouseKey, value);
    }

    public static bool CameraShake
    {
        get => Flag(CameraShakeKey, true);
        set => SetFlag(CameraShakeKey, value);
    }

    /// <summary>The on-screen joystick, JUMP and RUN always show on the desktop (otherwise only while the mouse uses them).</summary>
    public static bool OnScreenControls
    {
        get => Flag(OnScreenControlsKey, false);
        set => SetFlag(OnScreenControlsKey, value);
    }

    /// <summary>
    /// Puts right every stored setting the game cannot use (a volume of 7, a sensitivity of −1, a flag of 5,
    /// a window of 10×10, a value of the wrong kind): it is clamped to its range, or its default when it is no
    /// number, stored so, and named in a warning. Then applies everything.
    /// </summary>
    public static void Load()
    {
        CheckFloat(MusicVolumeKey, 0f, 1f, DefaultMusicVolume);
        CheckFloat(EffectsVolumeKey, 0f, 1f, DefaultEffectsVolume);
        CheckFloat(MouseSensitivityKey, MinSensitivity, MaxSensitivity, DefaultSensitivity);
        CheckInt(WindowWidthKey, MinWidth, MaxSide, DefaultWidth);
        CheckInt(WindowHeightKey, MinHeight, MaxSide, DefaultHeight);
        foreach (var (key, fallback) in new[] { (MusicOnKey, 1), (FullscreenKey, 0), (InvertMouseKey, 0), (CameraShakeKey, 1), (OnScreenControlsKey, 0) })
            CheckInt(key, 0, 1, fallback);
        Apply();
    }

    /// <summary>Applies the settings that live in the engine (the volumes) and tells the listeners.</summary>
    public static void Apply()
    {
        AudioListener.MusicVolume = MusicVolume;
        AudioListener.EffectsVolume = EffectsVolume;
        Changed?.Invoke();
    }

    /// <summary>The text a volume slider shows: "80%".</summary>
    public static string PercentText(float level) => Math.Round(level * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The text the sensitivity slider shows: "1.25×".</summary>
    public static string SensitivityText(float s) => s.ToString("0.00", CultureInfo.InvariantCulture) + "x";

    public static string SizeText((int Width, int Height) size) => $"{size.Width} x {size.Height}";

    static float Level(string key, float fallback) => Math.Clamp(Finite(StoredSettings.GetFloat(key, fallback), fallback), 0f, 1f);
    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
    // A slider lands anywhere; the file keeps 0.8, not 0.79999995.
    static float Hundredths(float v) => MathF.Round(v * 100f) / 100f;
    static bool Flag(string key, bool fallback) => StoredSettings.GetInt(key, fallback ? 1 : 0) != 0;

    static void SetFloat(string key, float value)
    {
        StoredSettings.SetFloat(key, value);
        Apply();
    }

    static void SetFlag(string key, bool value)
    {
        StoredSettings.SetInt(key, value ? 1 : 0);
        Apply();
    }

    static void CheckFloat(string key, float min, float max, float fallback)
    {
        if (!StoredSettings.HasKey(key)) return;
        float v = StoredSettings.GetFloat(key, float.NaN);
        if (float.IsNaN(v))
        {
            // Stored as another kind (an integer or a text), or not a number at all.
            Log.Warning($"settings: {key} is not a number; using {fallback.ToString(CultureInfo.InvariantCulture)}");
            StoredSettings.SetFloat(key, fallback);
            return;
        }
        float fixedValue = Math.Clamp(float.IsFinite(v) ? v : (v > 0 ? max : min), min, max);
        if (fixedValue.Equals(v)) return;
        Log.Warning($"settings: {key} {v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {fixedValue.ToString(CultureInfo.InvariantCulture)}");
        StoredSettings.SetFloat(key, fixedValue);
    }

    static void CheckInt(string key, int min, int max, int fallback)
    {
        if (!StoredSettings.HasKey(key)) return;
        const int Missing = int.MinValue;
        int v = StoredSettings.GetInt(key, Missing);
        if (v == Missing)
        {
            Log.Warning($"settings: {key} is not a whole number; using {fallback}");
            StoredSettings.SetInt(key, fallback);
            return;
        }
        int fixedValue = Math.Clamp(v, min, max);
        if (fixedValue == v) return;
        Log.Warning($"settings: {key} {v} is outside {min}..{max}; using {fixedValue}");
        StoredSettings.SetInt(key, fixedValue);
    }
}
