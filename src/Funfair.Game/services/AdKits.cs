using Funfair.Engine;

namespace Funfair.Game;

/// <summary>How a video advertisement ended.</summary>
public enum AdShowResult { Failed, Skipped, Finished }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, TopCenter, Bottom }

/// <summary>The video-ad network kit: shows video ads from named placements.</summary>
public interface IVideoAdKit
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    /// <summary>Whether the placement (empty for the default one) has an ad ready to show.</summary>
    bool IsReady(string placement);
    /// <summary>Shows the placement; <paramref name="result"/> is called once, when the ad ends.</summary>
    void Show(string placement, Action<AdShowResult> result);
}

/// <summary>The ad network kit: interstitials, banners and rewarded videos, each an <see cref="NetworkAd"/>.</summary>
public interface IAdNetworkKit
{
    bool IsInitialized { get; }
    void Initialize();
    /// <summary>Applies the kit's request settings (audience and test flags of the build).</summary>
    void ApplySettings();
    NetworkAd CreateInterstitial(string placementId);
    NetworkAd CreateBanner(string placementId, int height, AdPosition position);
    NetworkAd CreateRewarded(string placementId);
    /// <summary>Starts loading; the ad later raises Loaded or LoadFailed.</summary>
    void Load(NetworkAd ad);
    /// <summary>Shows a loaded ad (an interstitial full screen, a banner in its place).</summary>
    void Show(NetworkAd ad);
    void Hide(NetworkAd ad);
    void Dispose(NetworkAd ad);
}

/// <summary>The ad mediation kit: interstitials and banners by ad unit.</summary>
public interface IMediationKit
{
    event Action? Initialized;
    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string, int>? InterstitialDisplayFailed;
    event Action<string>? InterstitialHidden;
    bool IsInitialized { get; }
    void SetSdkKey(string key);
    void Initialize();
    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit);
    void CreateBanner(string adUnit, AdPosition position, Color background);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);
}

public enum NetworkAdKind { Interstitial, Banner, Rewarded }

/// <summary>One ad of the ad network kit, with its notifications.</summary>
public sealed class NetworkAd
{
    public NetworkAdKind Kind { get; }
    public string PlacementId { get; }
    public int Height { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; set; }
    public bool IsDisposed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Impression;
    public event Action? Closed;

    public NetworkAd(NetworkAdKind kind, string placementId, int height = 0, AdPosition position = AdPosition.Top)
    {
        Kind = kind;
        PlacementId = placementId;
        Height = height;
        Position = position;
    }

    public void RaiseLoaded() { if (IsDisposed) return; IsLoaded = true; Loaded?.Invoke(); }
    public void RaiseLoadFailed(string error) { if (IsDisposed) return; LoadFailed?.Invoke(error); }
    public void RaiseImpression() { if (!IsDisposed) Impression?.Invoke(); }
    public void RaiseClosed() { IsShowing = false; IsLoaded = false; if (!IsDisposed) Closed?.Invoke(); }

    /// <summary>Marks the ad gone; it raises nothing after this.</summary>
    public void MarkDisposed()
    {
        IsDisposed = true;
        IsLoaded = false;
        Loaded = null; LoadFailed = null; Impression = null; Closed = null;
    }
}

/// <summary>What a full-screen advertisement card is: an interstitial to close, or a video to watch.</summary>
public enum AdCardKind { Interstitial, Video }

/// <summary>Puts the local kits' advertisements on the screen.</summary>
public interface IAdPresenter
{
    /// <summary>Shows a full-screen card; <paramref name="closed"/> gets true when it ran to its end, false when closed early.</summary>
    void ShowCard(AdCardKind kind, string provider, Action<bool> closed);
    void ShowBanner(string provider, Color background);
    void HideBanner(string provider);
}

/// <summary>
/// The three advertising kits the game talks to. The build ships local simulations: by default none of
/// them ever has an ad (nothing appears); in demo mode they fill, and the presenter shows their ads.
/// </summary>
public static class AdKits
{
    public static IVideoAdKit Video { get; set; } = null!;
    public static IAdNetworkKit Network { get; set; } = null!;
    public static IMediationKit Mediation { get; set; } = null!;
    /// <summary>Draws the ads; set by the advertising display of the scene.</summary>
    public static IAdPresenter? Presenter { get; set; }

    /// <summary>The local kits in use, when they are in use.</summary>
    public static LocalVideoAdKit? LocalVideo { get; private set; }
    public static LocalAdNetworkKit? LocalNetwork { get; private set; }
    public static LocalMediationKit? LocalMediation { get; private set; }

    /// <summary>True when the local kits were set up to fill (the --ads demo option).</summary>
    public static bool Demo { get; private set; }

    static AdKits() => UseLocal(false);

    /// <summary>Installs fresh local kits; <paramref name="demo"/> makes all three fill.</summary>
    public static void UseLocal(bool demo)
    {
        Demo = demo;
        LocalVideo = new LocalVideoAdKit { Fill = demo };
        LocalNetwork = new LocalAdNetworkKit { Fill = demo };
        LocalMediation = new LocalMediationKit { Fill = demo };
        Video = LocalVideo;
        Network = LocalNetwork;
        Mediation = LocalMediation;
    }

    /// <summary>Reads the value of the --ads option: "demo" fills the kits, "off" (the default) leaves them empty.</summary>
    public static bool Configure(string mode)
    {
        switch (mode)
        {
            case "demo": UseLocal(true); return true;
            case "off": UseLocal(false); return true;
            default: return false;
        }
    }

    /// <summary>Advances the local kits' loads and shows by <paramref name="seconds"/> of real time.</summary>
    public static void Tick(float seconds)
    {
        LocalVideo?.Tick(seconds);
        LocalNetwork?.Tick(seconds);
        LocalMediation?.Tick(seconds);
    }
}
