using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The ad network's interstitials.</summary>
public class NetworkInterstitialAds : Behaviour
{
    public static NetworkInterstitialAds instance = null!;

    public bool isLoaded;
    public bool didClose;

    NetworkAd? interstitial;

    protected override void OnCreate()
    {
        AdKits.Network.Initialize();
        AdKits.Network.ApplySettings();
        LoadInterstitial();
        instance = this;
    }

    public void LoadInterstitial()
    {
        // The previous request is replaced; release it unless it is on screen.
        if (interstitial != null && !interstitial.IsShowing) AdKits.Network.Dispose(interstitial);
        var ad = AdKits.Network.CreateInterstitial(AddIds.NetworkInterstitialId);
        ad.Loaded += () => { isLoaded = true; didClose = false; };
        ad.LoadFailed += error => Log.Info($"Network interstitial failed to load: {error}");
        ad.Impression += () => Log.Info("Network interstitial impression.");
        ad.Closed += () => { didClose = true; AdKits.Network.Dispose(ad); };
        interstitial = ad;
        // The flag follows the current request: the replaced ad, loaded or not, can no longer be shown.
        isLoaded = false;
        AdKits.Network.Load(ad);
    }

    /// <summary>Shows the loaded interstitial; without one, reloads and falls back to the mediation kit, then the video network.</summary>
    public void ShowInterstitial()
    {
        if (isLoaded && interstitial != null)
        {
            AdKits.Network.Show(interstitial);
            isLoaded = false;
            Log.Info("Network interstitial shown.");
            return;
        }
        Log.Info("Network interstitial not loaded; loading another.");
        LoadInterstitial();
        if (AdKits.Mediation.IsInterstitialReady(AddIds.MediationInterstitialId)) MediationAds.instance.ShowInterstitial();
        else VideoAdsHelper.ShowAd("video");
    }
}
