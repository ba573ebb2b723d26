using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The advertising requests the rest of the game makes.</summary>
public static class AddsCalling
{
    /// <summary>Interstitial request: the video network first on a fresh run, the ad network (with fallbacks) once a video ad started.</summary>
    public static void Show_Ads()
    {
        if (StoredSettings.GetInt("AmazonAds") == 0)
        {
            int first = StoredSettings.GetInt("Show_Ads");
            if (first == 0) VideoAdsHelper.ShowAd("video");
            else if (first == 1) NetworkInterstitialAds.instance.ShowInterstitial();
        }
        int banner = StoredSettings.GetInt("banner");
        if ((banner == 1 || banner == 2) && StoredSettings.GetInt("POP") == 1) Top_Banner();
    }

    public static void Show_Rewarded_Ads() => VideoAdsHelper.ShowAd("video");

    public static void Top_Banner()
    {
        if (StoredSettings.GetInt("POP") == 1) NetworkBannerAds.instance.LoadBanner();
    }

    public static void Remove_Banner()
    {
        NetworkBannerAds.instance.HideBanner();
        var mediation = MediationAds.instance;
        if (mediation.isBannerShowing)
        {
            mediation.HideBanner();
            mediation.isBannerShowing = false;
        }
    }

    /// <summary>Opens this app's own store page.</summary>
    public static void Show_Rating()
    {
        var prefix = StoredSettings.GetInt("AmazonAds") == 1 ? BuildSettings.AmazonPrefix : BuildSettings.GooglePlayPrefix;
        ExternalLinks.Open(prefix + Uri.EscapeDataString(Device.PackageId));
    }

    public static void More_Games()
    {
        if (StoredSettings.GetInt("AmazonAds") != 0) Show_Rating();
        else ExternalLinks.Open(AddIds.MoreGamesURL);
    }

    public static void Amazon_Show_Ads() { }

    public static void Pannels_Banner() { }
}
