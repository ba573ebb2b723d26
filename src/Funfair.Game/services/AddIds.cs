namespace Funfair.Game;

/// <summary>The advertising providers' identifiers, fixed settings of the build.</summary>
public static class AddIds
{
    /// <summary>Game identifier of the video network: 7 decimal digits.</summary>
    public static string VideoGameId = BuildSettings.Get("VideoGameId");
    /// <summary>Banner placement of the ad network: 15 digits, "_", 15 digits.</summary>
    public static string NetworkBannerId = BuildSettings.Get("NetworkBannerId");
    public static string NetworkInterstitialId = BuildSettings.Get("NetworkInterstitialId");
    public static string NetworkRewardedId = BuildSettings.Get("NetworkRewardedId");
    /// <summary>Interstitial ad unit of the mediation kit: 16 lowercase hexadecimal characters.</summary>
    public static string MediationInterstitialId = BuildSettings.Get("MediationInterstitialId");
    public static string MediationBannerId = BuildSettings.Get("MediationBannerId");
    /// <summary>Link to the maker's other games; empty in this build.</summary>
    public static string MoreGamesURL = BuildSettings.Get("AdMoreGamesUrl");
}
