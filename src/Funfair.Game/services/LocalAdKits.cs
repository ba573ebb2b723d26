/*
 * Simulates the three advertising kits in-process, with no network traffic. Work queued with After
 * waits until Tick has moved the kit's clock far enough, so load results and refused shows reach
 * callers after the requesting call has returned. Fill decides whether loads succeed, and
 * full-screen ads go through Present to the shared presenter, whose closing callback resets the
 * kit's state and notifies the game. Each kit has its own clock and queue.
 */
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A clock of pending kit work, advanced by <see cref="AdKits.Tick"/>.</summary>
public abstract class LocalAdKit
{
    /// <summary>
    /// Kept in the order added, not by due time; work falling due in the same tick runs in that
    /// order.
    /// </summary>
    readonly List<(double due, Action work)> pending = new();
    double now;

    /// <summary>Whether the kit has ads to give.</summary>
    public bool Fill { get; set; }
    /// <summary>Seconds a load or the start-up takes.</summary>
    public float LoadSeconds { get; set; } = 0.4f;

    protected void After(float seconds, Action work) => pending.Add((now + seconds, work));

    /// <summary>
    /// With the default 0.4 second load and ticks of 0.25, the work is skipped at 0.25 and runs at
    /// 0.5. Work that queues more with zero delay has it run in this same pass, because the count
    /// is read again on each turn.
    /// </summary>
    public void Tick(float seconds)
    {
        now += Math.Max(0f, seconds);
        for (int i = 0; i < pending.Count; i++)
        {
            // The small tolerance keeps rounding in the summed clock from delaying work by a tick.
            if (pending[i].due > now + 1e-9) continue;
            var work = pending[i].work;
            // Removed before it runs, so work that throws is not repeated; stepping the index back
            // keeps the next entry from being skipped.
            pending.RemoveAt(i--);
            work();
        }
    }

    public int PendingCount => pending.Count;

    /// <summary>Shows a card through the presenter, or ends it at once when nothing can draw it.</summary>
    protected void Present(AdCardKind kind, string provider, Action<bool> closed)
    {
        var presenter = AdKits.Presenter;
        if (presenter != null) presenter.ShowCard(kind, provider, closed);
        else After(0f, () => closed(true));
    }
}

public sealed class LocalVideoAdKit : LocalAdKit, IVideoAdKit
{
    /// <summary>
    /// True from an accepted show until its card closes; meanwhile IsReady is false and another
    /// show reports Failed.
    /// </summary>
    bool showing;

    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        After(LoadSeconds, () => IsInitialized = true);
    }

    /// <summary>
    /// The placement is ignored: all placements share one state.
    /// </summary>
    public bool IsReady(string placement) => IsInitialized && Fill && !showing;

    public void Show(string placement, Action<AdShowResult> result)
    {
        if (!IsReady(placement)) { After(0f, () => result(AdShowResult.Failed)); return; }
        showing = true;
        Present(AdCardKind.Video, "video network", complete =>
        {
            // Cleared before the callback, so the callback can start another show straight away.
            showing = false;
            result(complete ? AdShowResult.Finished : AdShowResult.Skipped);
        });
    }
}

public sealed class LocalAdNetworkKit : LocalAdKit, IAdNetworkKit
{
    public bool IsInitialized { get; private set; }
    public bool SettingsApplied { get; private set; }

    public void Initialize() => IsInitialized = true;
    public void ApplySettings() => SettingsApplied = true;

    public NetworkAd CreateInterstitial(string placementId) => new(NetworkAdKind.Interstitial, placementId);
    public NetworkAd CreateBanner(string placementId, int height, AdPosition position) => new(NetworkAdKind.Banner, placementId, height, position);
    public NetworkAd CreateRewarded(string placementId) => new(NetworkAdKind.Rewarded, placementId);

    public void Load(NetworkAd ad)
    {
        After(LoadSeconds, () =>
        {
            // Checked when the load falls due, since the ad may have been disposed while it was
            // pending.
            if (ad.IsDisposed) return;
            if (Fill) ad.RaiseLoaded();
            else ad.RaiseLoadFailed("No fill");
        });
    }

    /// <summary>
    /// A banner stays loaded after Hide and can be shown again, whereas closing a full-screen ad
    /// clears IsLoaded, so that ad needs a new Load first.
    /// </summary>
    public void Show(NetworkAd ad)
    {
        if (ad.IsDisposed || !ad.IsLoaded || ad.IsShowing) return;
        ad.IsShowing = true;
        if (ad.Kind == NetworkAdKind.Banner)
        {
            AdKits.Presenter?.ShowBanner("ad network", new Color(1f, 1f, 1f));
            return;
        }
        ad.RaiseImpression();
        Present(AdCardKind.Interstitial, "ad network", _ => ad.RaiseClosed());
    }

    public void Hide(NetworkAd ad)
    {
        if (ad.Kind == NetworkAdKind.Banner && ad.IsShowing) AdKits.Presenter?.HideBanner("ad network");
        if (ad.Kind == NetworkAdKind.Banner) ad.IsShowing = false;
    }

    public void Dispose(NetworkAd ad)
    {
        // Hiding comes first because MarkDisposed only changes the ad and would leave a visible
        // banner on the screen.
        Hide(ad);
        ad.MarkDisposed();
    }
}

public sealed class LocalMediationKit : LocalAdKit, IMediationKit
{
    /// <summary>The error code of a load that found no ad.</summary>
    public const int NoFillError = 204;
    /// <summary>The error code of a show without a loaded ad.</summary>
    public const int NotReadyError = -23;

    /// <summary>
    /// Ad units holding a loaded interstitial; loading a unit twice still allows only one show.
    /// </summary>
    readonly HashSet<string> ready = new(StringComparer.Ordinal);
    readonly HashSet<string> banners = new(StringComparer.Ordinal);
    readonly HashSet<string> bannersShown = new(StringComparer.Ordinal);

    public event Action? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;

    public bool IsInitialized { get; private set; }
    /// <summary>Whether a key of the kit's form (86 letters, digits, '-' or '_') was given. The key itself is never kept.</summary>
    public bool HasValidSdkKey { get; private set; }
    public int LoadRequests { get; private set; }

    public void SetSdkKey(string key) =>
        HasValidSdkKey = key.Length == 86 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    public void Initialize()
    {
        if (IsInitialized) return;
        // A local kit has nothing to authenticate with the key; it only notes whether one was given.
        After(LoadSeconds, () => { IsInitialized = true; Initialized?.Invoke(); });
    }

    public void LoadInterstitial(string adUnit)
    {
        LoadRequests++;
        After(LoadSeconds, () =>
        {
            if (Fill) { ready.Add(adUnit); InterstitialLoaded?.Invoke(adUnit); }
            else InterstitialLoadFailed?.Invoke(adUnit, NoFillError);
        });
    }

    public bool IsInterstitialReady(string adUnit) => ready.Contains(adUnit);

    public void ShowInterstitial(string adUnit)
    {
        // Removing the unit uses up its ad, so each show needs a fresh load.
        if (!ready.Remove(adUnit)) { After(0f, () => InterstitialDisplayFailed?.Invoke(adUnit, NotReadyError)); return; }
        Present(AdCardKind.Interstitial, "mediation", _ => InterstitialHidden?.Invoke(adUnit));
    }

    public void CreateBanner(string adUnit, AdPosition position, Color background) => banners.Add(adUnit);

    public void ShowBanner(string adUnit)
    {
        // Does nothing for a unit without CreateBanner or one already shown. The unit is marked
        // shown even when Fill is off and nothing is drawn.
        if (!banners.Contains(adUnit) || !bannersShown.Add(adUnit)) return;
        // An empty kit has no banner to put in the space.
        if (Fill) AdKits.Presenter?.ShowBanner("mediation", new Color(0f, 0f, 0f));
    }

    public void HideBanner(string adUnit)
    {
        if (bannersShown.Remove(adUnit)) AdKits.Presenter?.HideBanner("mediation");
    }

    /// <summary>
    /// Reports what was requested, not what is visible: it is true after ShowBanner even with Fill
    /// off.
    /// </summary>
    public bool IsBannerShown(string adUnit) => bannersShown.Contains(adUnit);
}
