/*
 * Requests, shows and re-requests the mediation kit's interstitial, and creates, shows and hides
 * its banner. OnStart begins initialization, and the kit's Initialized event then leads to the
 * first interstitial load and the banner's creation. From there the kit's events drive the cycle:
 * a failed load schedules a delayed retry, a success resets the back-off, and a hidden or
 * undisplayable ad requests the next one. Other ad classes reach this object through the static
 * instance.
 */
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The mediation kit's interstitial (with its retry back-off) and banner.</summary>
public class MediationAds : Behaviour
{
    public static MediationAds instance = null!;

    public bool isBannerShowing;
    /// <summary>The interstitial's status text, shown by the advertising display in demo mode.</summary>
    public string interstitialStatusText = "";

    int retryAttempt;
    bool subscribed;

    /// <summary>Consecutive failed loads since the last success.</summary>
    public int RetryAttempt => retryAttempt;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        instance = this;
        var kit = AdKits.Mediation;
        // Removing the handler first keeps a single subscription if this runs again; removing an
        // absent handler does nothing. Subscribing comes before Initialize so that the
        // notification cannot be missed.
        kit.Initialized -= OnInitialized;
        kit.Initialized += OnInitialized;
        kit.SetSdkKey(BuildSettings.MediationSdkKey);
        kit.Initialize();
    }

    void OnInitialized()
    {
        InitializeInterstitialAds();
        InitializeBannerAds();
    }

    public void InitializeInterstitialAds()
    {
        var kit = AdKits.Mediation;
        // Subscribing again would double every notification (and every retry); keep one subscription.
        if (subscribed) Unsubscribe(kit);
        kit.InterstitialLoaded += OnInterstitialLoaded;
        kit.InterstitialLoadFailed += OnInterstitialLoadFailed;
        kit.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        kit.InterstitialHidden += OnInterstitialHidden;
        subscribed = true;
        LoadInterstitial();
    }

    void Unsubscribe(IMediationKit kit)
    {
        kit.InterstitialLoaded -= OnInterstitialLoaded;
        kit.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        kit.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        kit.InterstitialHidden -= OnInterstitialHidden;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        var kit = AdKits.Mediation;
        // The kit is reached statically, and its events would otherwise keep this object
        // referenced and go on calling it after destruction.
        kit.Initialized -= OnInitialized;
        if (subscribed) Unsubscribe(kit);
    }

    public void LoadInterstitial() => AdKits.Mediation.LoadInterstitial(AddIds.MediationInterstitialId);

    public void ShowInterstitial()
    {
        var kit = AdKits.Mediation;
        if (kit.IsInterstitialReady(AddIds.MediationInterstitialId))
        {
            kit.ShowInterstitial(AddIds.MediationInterstitialId);
            Log.Info("Mediation interstitial shown.");
            NetworkInterstitialAds.instance.LoadInterstitial();
            NetworkInterstitialAds.instance.LoadInterstitial();
            return;
        }
        // With nothing to show, this subscribes afresh and requests a load at once, without
        // waiting for a pending back-off retry.
        interstitialStatusText = "Ad not ready";
        InitializeInterstitialAds();
        Log.Info("Mediation interstitial not ready.");
        NetworkInterstitialAds.instance.LoadInterstitial();
    }

    void OnInterstitialLoaded(string adUnit)
    {
        retryAttempt = 0;
        // Another request may succeed while a retry is waiting, so that retry is dropped.
        CancelCalls(nameof(LoadInterstitial));
    }

    /// <summary>
    /// Retries after a back-off. Every request preloads, so failures come in bunches; a failure while a retry
    /// is already waiting joins that chain instead of starting another, or the chains would pile up.
    /// </summary>
    void OnInterstitialLoadFailed(string adUnit, int errorCode)
    {
        if (IsDestroyed || IsCallPending(nameof(LoadInterstitial))) return;
        // Failures that return above are not counted, so a bunch of them lengthens the back-off by
        // one step only.
        retryAttempt++;
        // The delay doubles with each counted failure and stops growing at the sixth: 2, 4, 8, 16,
        // 32, then 64 seconds.
        int delay = 1 << Math.Min(6, retryAttempt);
        interstitialStatusText = "Load failed: " + errorCode + "\nRetrying in " + delay + "s...";
        CallAfter(nameof(LoadInterstitial), delay);
    }

    void OnInterstitialDisplayFailed(string adUnit, int errorCode) => LoadInterstitial();

    void OnInterstitialHidden(string adUnit) => LoadInterstitial();

    public void InitializeBannerAds() =>
        AdKits.Mediation.CreateBanner(AddIds.MediationBannerId, AdPosition.TopCenter, new Color(0f, 0f, 0f));

    /// <summary>
    /// Chooses by the flag alone, without asking the kit, so the flag must match what is on screen.
    /// </summary>
    public void ToggleBannerVisibility()
    {
        if (!isBannerShowing) AdKits.Mediation.ShowBanner(AddIds.MediationBannerId);
        else AdKits.Mediation.HideBanner(AddIds.MediationBannerId);
        isBannerShowing = !isBannerShowing;
    }

    /// <summary>
    /// Leaves isBannerShowing unchanged; a caller must clear it, as NetworkBannerAds does, or the
    /// next toggle hides instead of showing.
    /// </summary>
    public void HideBanner() => AdKits.Mediation.HideBanner(AddIds.MediationBannerId);
}
