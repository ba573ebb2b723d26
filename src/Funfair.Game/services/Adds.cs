/*
 * Seeds the stored advertising settings on creation, then keeps one object alive across scenes as
 * the shared instance, destroying any later duplicate on start.
 */
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The persistent advertising settings object; the advertising wrappers live on its object.</summary>
public class Adds : Behaviour
{
    public static Adds instance = null!;

    public bool SmartBanner;
    public bool TopBanner;
    public bool IsAmazon;

    protected override void OnCreate()
    {
        // SmartBanner wins when both flags are set: both give 1, TopBanner alone 2, neither 0.
        StoredSettings.SetInt("banner", SmartBanner ? 1 : TopBanner ? 2 : 0);
        StoredSettings.SetInt("AmazonAds", 0);
        StoredSettings.SetInt("Show_Ads", 0);
        StoredSettings.SetInt("AmazonAds", 0);
    }

    protected override void OnStart()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
            SceneObject.Destroy(SceneObject);
        else
        {
            SceneObject.KeepAcrossScenes(SceneObject);
            instance = this;
        }
        Device.SleepTimeout = Device.NeverSleep;
    }
}
