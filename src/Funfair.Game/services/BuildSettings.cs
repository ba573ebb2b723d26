using System.Reflection;

namespace Funfair.Game;

/// <summary>
/// Fixed settings of the build (see BuildSettings.props): identifiers, store links and menu links.
/// They are stamped into the assembly at build time, so a build can change them without touching code.
/// </summary>
public static class BuildSettings
{
    static readonly Dictionary<string, string> Values = Read();

    static Dictionary<string, string> Read()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key.StartsWith("Funfair.", StringComparison.Ordinal))
                values[a.Key["Funfair.".Length..]] = a.Value ?? "";
        return values;
    }

    /// <summary>The value of a setting, or the empty string when the build has none.</summary>
    public static string Get(string name) => Values.TryGetValue(name, out var v) ? v : "";

    /// <summary>The app's own package identifier, used for its store pages.</summary>
    public static string PackageId => Get("PackageId");
    public static string GooglePlayPrefix => Get("GooglePlayPrefix");
    public static string AmazonPrefix => Get("AmazonPrefix");
    public static string MoreGamesLink => Get("MoreGamesLink");
    /// <summary>The game's page in the desktop's app store.</summary>
    public static string DesktopStoreLink => Get("DesktopStoreLink");
    /// <summary>Where the main menu's rate button leads: the desktop store page unless the build names another.</summary>
    public static string RateLink => Get("RateLink");
    public static string PrivacyPolicyLink => Get("PrivacyPolicyLink");
    /// <summary>The mediation kit's SDK key; empty unless the build was given one. Never logged.</summary>
    public static string MediationSdkKey => Get("MediationSdkKey");
}
