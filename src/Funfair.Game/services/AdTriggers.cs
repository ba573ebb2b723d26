using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A button target that asks for an interstitial.</summary>
public class AdScene : Behaviour
{
    public void ShowAd() => AddsCalling.Show_Ads();
}

/// <summary>A button target that asks for an interstitial.</summary>
public class VideoAdButton : Behaviour
{
    public void ShowVideoAd() => AddsCalling.Show_Ads();
}

/// <summary>On a panel: once banners are enabled, asks for an interstitial when shown and swaps the banners when hidden.</summary>
public class NativeAdsController : Behaviour
{
    protected override void OnEnable()
    {
        if (StoredSettings.GetInt("POP") == 1) AddsCalling.Show_Ads();
    }

    protected override void OnDisable()
    {
        if (StoredSettings.GetInt("POP") == 1)
        {
            AddsCalling.Remove_Banner();
            AddsCalling.Top_Banner();
        }
    }
}
