using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The video network wrapper: start-up, show with fallbacks and preloads, and the result.</summary>
public class VideoAdsHelper : Behaviour
{
    public static VideoAdsHelper instance = null!;

    public bool enableTestMode;
    public bool showInfoLogs = true;
    public bool showDebugLogs;
    public bool showWarningLogs = true;
    public bool showErrorLogs = true;

    public static Action? handleFinished;
    public static Action? handleSkipped;
    public static Action? handleFailed;
    public static Action? onContinue;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (showInfoLogs) Log.Info("Video ads: starting up.");
        var kit = AdKits.Video;
        if (!kit.IsSupported)
        {
            if (showWarningLogs) Log.Warning("Video ads are not supported on this platform.");
            return;
        }
        if (kit.IsInitialized)
        {
            if (showInfoLogs) Log.Info("Video ads are already initialized.");
            return;
        }
        if (string.IsNullOrEmpty(AddIds.VideoGameId))
        {
            if (showErrorLogs) Log.Error("Video ads: the game ID is not set.");
            return;
        }
        bool testMode = false;
#if DEBUG
        testMode = enableTestMode;
#else
        if (enableTestMode && showWarningLogs) Log.Warning("Video ads: test mode is only available in debug builds.");
#endif
        kit.Initialize(AddIds.VideoGameId, testMode);
        StartRoutine(LogWhenInitialized());
    }

    IEnumerator LogWhenInitialized()
    {
        while (!AdKits.Video.IsInitialized) yield return null;
        if (showDebugLogs) Log.Info($"Video ads: initialized{(Debug ? " (debug build)" : "")}.");
        else if (showInfoLogs) Log.Info("Video ads: initialized.");
    }

#if DEBUG
    const bool Debug = true;
#else
    const bool Debug = false;
#endif

    /// <summary>Shows a video ad from <paramref name="zoneID"/> (empty for the default placement), or falls back and preloads.</summary>
    public static void ShowAd(string zoneID = "", Action? finished = null, Action? skipped = null, Action? failed = null, Action? onContinue = null)
    {
        handleFinished = finished;
        handleSkipped = skipped;
        handleFailed = failed;
        VideoAdsHelper.onContinue = onContinue;
        zoneID ??= "";

        var kit = AdKits.Video;
        if (kit.IsReady(zoneID))
        {
            StoredSettings.SetInt("POP", 1);
            StoredSettings.SetInt("Show_Ads", 1);
            kit.Show(zoneID, HandleShowResult);
            MediationAds.instance.LoadInterstitial();
            var network = NetworkInterstitialAds.instance;
            if (!network.isLoaded) { network.LoadInterstitial(); network.LoadInterstitial(); }
            else network.LoadInterstitial();
            MediationAds.instance.LoadInterstitial();
            NetworkRewardedAds.instance.LoadRewardedVideo();
            return;
        }

        Log.Warning($"Unable to show ad. The ad placement zone {(zoneID.Length == 0 ? "default" : zoneID)} is not ready.");
        if (StoredSettings.GetInt("Show_Ads") == 1)
        {
            MediationAds.instance.ShowInterstitial();
            NetworkInterstitialAds.instance.LoadInterstitial();
            NetworkInterstitialAds.instance.LoadInterstitial();
        }
        else NetworkInterstitialAds.instance.LoadInterstitial();
        MediationAds.instance.LoadInterstitial();
        NetworkRewardedAds.instance.LoadRewardedVideo();
    }

    public static void HandleShowResult(AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                handleFailed?.Invoke();
                break;
            case AdShowResult.Skipped:
                Log.Warning("The ad was skipped before reaching the end.");
                handleSkipped?.Invoke();
                break;
            case AdShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                handleFinished?.Invoke();
                break;
        }
        onContinue?.Invoke();
    }
}
