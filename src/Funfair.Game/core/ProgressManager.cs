using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The progress kept between runs, read from and written to the stored settings on every access.
/// Getters never write their default back; setters store exactly what they are given.
/// </summary>
public static class ProgressManager
{
    public static int ActivityPref
    {
        get => StoredSettings.GetInt("Activity", 0);
        set => StoredSettings.SetInt("Activity", value);
    }

    public static int UnlockedActivityPref
    {
        get => StoredSettings.GetInt("UnlockedLevel", 0);
        set => StoredSettings.SetInt("UnlockedLevel", value);
    }

    /// <summary>The player's cash; a new player starts with 300.</summary>
    public static int CashPref
    {
        get => StoredSettings.GetInt("Cashpref", 300);
        set => StoredSettings.SetInt("Cashpref", value);
    }

    /// <summary>0 = boy, 1 = girl; any other value is neither.</summary>
    public static int CharacterPref
    {
        get => StoredSettings.GetInt("CurrentCharacter", 0);
        set => StoredSettings.SetInt("CurrentCharacter", value);
    }

    public static int ScorePref
    {
        get => StoredSettings.GetInt("Score", 0);
        set => StoredSettings.SetInt("Score", value);
    }

    public static string EnvPref
    {
        get => StoredSettings.GetString("CurrentEnv", "");
        set => StoredSettings.SetString("CurrentEnv", value);
    }

    public static string ModePref
    {
        get => StoredSettings.GetString("ModePref", "");
        set => StoredSettings.SetString("ModePref", value);
    }
}
