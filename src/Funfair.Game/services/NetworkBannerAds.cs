using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The ad network's top banner; when it cannot load, the mediation banner takes its place.</summary>
public class NetworkBannerAds : Behaviour
{
    /// <summary>Banner heights in pixels by size index.</summary>
    public static readonly int[] BannerHeights = [50, 90, 250];

    public static NetworkBannerAds instance = null!;

    public int sizeIndex;
    public AdPosition position = AdPosition.Top;

    NetworkAd? bannerView;

    /// <summary>The banner view on screen or loading, if any.</summary>
    public NetworkAd? BannerView => bannerView;

    protected override void OnCreate() => instance = this;

    public void LoadBanner()
    {
        if (bannerView != null) AdKits.Network.Dispose(bannerView);
        int height = BannerHeights[Math.Clamp(sizeIndex, 0, BannerHeights.Length - 1)];
        var ad = AdKits.Network.CreateBanner(AddIds.NetworkBannerId, height, position);
        ad.Loaded += () =>
        {
            AdKits.Network.Show(ad);
            var mediation = MediationAds.instance;
            mediation.HideBanner();
            mediation.isBannerShowing = false;
        };
        ad.LoadFailed += error =>
        {
            Log.Info($"Network banner failed to load: {error}");
            MediationAds.instance.ToggleBannerVisibility();
        };
        bannerView = ad;
        AdKits.Network.Load(ad);
    }

    public void HideBanner()
    {
        if (bannerView == null) return;
        AdKits.Network.Dispose(bannerView);
        bannerView = null;
    }
}
