/*
 * Stands in for the video, ad network and mediation kits with one object, so that requests to all
 * three land in one list in the order they were made. Nothing is answered on its own, apart from
 * mediation's start-up: tests set the ready flags, raise events on the ads kept in Ads, or call
 * the helpers that fire mediation events. Install puts the object into AdKits, builds the ads
 * components, runs one frame and empties the list.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.services;

/// <summary>Scripted advertising kits that write every request into one shared call list.</summary>
sealed class FakeAdKits : IVideoAdKit, IAdNetworkKit, IMediationKit
{
    public readonly List<string> Calls = new();
    public bool VideoReady, MediationReady;
    public readonly List<NetworkAd> Ads = new();
    /// <summary>
    /// Holds the callback of the latest Show only; a test calls it to end the video with a chosen
    /// result.
    /// </summary>
    public Action<AdShowResult>? VideoResult;

    // video network
    public bool IsSupported => true;
    /// <summary>
    /// Starts false, so the game has to initialize the video kit; the other two kits report
    /// themselves initialized from the outset.
    /// </summary>
    bool videoInit;
    bool IVideoAdKit.IsInitialized => videoInit;
    public void Initialize(string gameId, bool testMode) { videoInit = true; Calls.Add("video.Initialize"); }
    public bool IsReady(string placement) => VideoReady;
    public void Show(string placement, Action<AdShowResult> result) { Calls.Add($"video.Show {placement}"); VideoResult = result; }

    // ad network
    bool IAdNetworkKit.IsInitialized => true;
    void IAdNetworkKit.Initialize() => Calls.Add("network.Initialize");
    public void ApplySettings() => Calls.Add("network.ApplySettings");
    public NetworkAd CreateInterstitial(string id) => Add(new NetworkAd(NetworkAdKind.Interstitial, id));
    public NetworkAd CreateBanner(string id, int height, AdPosition position) => Add(new NetworkAd(NetworkAdKind.Banner, id, height, position));
    public NetworkAd CreateRewarded(string id) => Add(new NetworkAd(NetworkAdKind.Rewarded, id));
    NetworkAd Add(NetworkAd ad) { Ads.Add(ad); return ad; }
    /// <summary>
    /// Only records the request. The ad stays unloaded until a test raises its loaded or failed
    /// event.
    /// </summary>
    public void Load(NetworkAd ad) => Calls.Add($"network.Load {ad.Kind}");
    public void Show(NetworkAd ad) { Calls.Add($"network.Show {ad.Kind}"); ad.IsShowing = true; }
    public void Hide(NetworkAd ad) => Calls.Add($"network.Hide {ad.Kind}");
    /// <summary>
    /// Disposing of an interstitial is left out of the list, so expected sequences show only its
    /// loads and shows. The ad is marked as disposed either way.
    /// </summary>
    public void Dispose(NetworkAd ad) { if (ad.Kind != NetworkAdKind.Interstitial) Calls.Add($"network.Dispose {ad.Kind}"); ad.MarkDisposed(); }
    /// <summary>
    /// Returns the newest ad of the kind, which matters after a reload has replaced an older one.
    /// It throws if none was created.
    /// </summary>
    public NetworkAd Last(NetworkAdKind kind) => Ads.Last(a => a.Kind == kind);

    // mediation
    public event Action? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    bool IMediationKit.IsInitialized => true;
    public void SetSdkKey(string key) { }
    /// <summary>
    /// Initialized fires inside this call, so a handler added afterwards would miss it.
    /// </summary>
    void IMediationKit.Initialize() { Calls.Add("mediation.Initialize"); Initialized?.Invoke(); }
    public void LoadInterstitial(string unit) => Calls.Add("mediation.Load");
    public bool IsInterstitialReady(string unit) => MediationReady;
    public void ShowInterstitial(string unit) => Calls.Add("mediation.Show");
    public void CreateBanner(string unit, AdPosition position, Color background) => Calls.Add("mediation.CreateBanner");
    public void ShowBanner(string unit) => Calls.Add("mediation.ShowBanner");
    public void HideBanner(string unit) => Calls.Add("mediation.HideBanner");

    /// <summary>
    /// The helpers pass the game's own interstitial unit, as a handler may compare it. Without a
    /// subscriber they do nothing.
    /// </summary>
    public void FailMediationLoad(int code) => InterstitialLoadFailed?.Invoke(AddIds.MediationInterstitialId, code);
    public void MediationLoaded() => InterstitialLoaded?.Invoke(AddIds.MediationInterstitialId);
    public void MediationHidden() => InterstitialHidden?.Invoke(AddIds.MediationInterstitialId);
    public void MediationDisplayFailed() => InterstitialDisplayFailed?.Invoke(AddIds.MediationInterstitialId, 1);

    /// <summary>Installs the fakes and builds the advertising object the way the splash does; returns the kits with an empty call list.</summary>
    public static FakeAdKits Install(HeadlessRuntime rt, bool topBanner = true)
    {
        var kits = new FakeAdKits();
        // The kits must be in place before the build, or the components would start against the
        // previous ones.
        AdKits.Video = kits;
        AdKits.Network = kits;
        AdKits.Mediation = kits;
        AdKits.Presenter = null;
        rt.Build(() =>
        {
            var ads = new SceneObject("Ads");
            ads.AddComponent<Adds>().TopBanner = topBanner;
            ads.AddComponent<VideoAdsHelper>();
            ads.AddComponent<NetworkInterstitialAds>();
            ads.AddComponent<NetworkBannerAds>();
            ads.AddComponent<NetworkRewardedAds>();
            ads.AddComponent<MediationAds>();
        });
        // This frame lets the components start; the initialize calls and first loads it causes are
        // then cleared, so tests see only their own requests.
        rt.Step();
        kits.Calls.Clear();
        return kits;
    }
}
