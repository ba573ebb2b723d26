/*
 * Keeps one current rewarded ad: each load request disposes of the previous ad unless it is on
 * screen, then creates and loads a replacement.
 */
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The ad network's rewarded video, preloaded after every video request.</summary>
public class NetworkRewardedAds : Behaviour
{
    public static NetworkRewardedAds instance = null!;

    NetworkAd? rewarded;

    /// <summary>
    /// Also false before the first request, because the pattern does not match null.
    /// </summary>
    public bool IsLoaded => rewarded is { IsLoaded: true };

    protected override void OnCreate() => instance = this;

    public void LoadRewardedVideo()
    {
        if (rewarded != null && !rewarded.IsShowing) AdKits.Network.Dispose(rewarded);
        var ad = AdKits.Network.CreateRewarded(AddIds.NetworkRewardedId);
        ad.LoadFailed += error => Log.Info($"Network rewarded video failed to load: {error}");
        rewarded = ad;
        AdKits.Network.Load(ad);
    }
}
