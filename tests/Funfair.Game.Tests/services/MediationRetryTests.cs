using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.services;

/// <summary>Failed mediation loads retry along one back-off chain, however many requests failed.</summary>
public sealed class MediationRetryTests : IDisposable
{
    const float Frame = 0.05f;
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public MediationRetryTests()
    {
        AdKits.UseLocal(false); // nothing ever fills: every load fails after its 0.4 s
        AdKits.Presenter = null;
        rt.Build(() =>
        {
            var ads = new SceneObject("Ads");
            ads.AddComponent<Adds>();
            ads.AddComponent<VideoAdsHelper>();
            ads.AddComponent<NetworkInterstitialAds>();
            ads.AddComponent<NetworkBannerAds>();
            ads.AddComponent<NetworkRewardedAds>();
            ads.AddComponent<MediationAds>();
        });
        // The kit starts up, and its first load fails: the one chain is waiting.
        Run(1f);
    }

    public void Dispose() { AdKits.UseLocal(false); rt.Dispose(); }

    void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            AdKits.Tick(Frame);
            rt.Step(Frame);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void Failed_preloads_share_one_retry_chain(int requests)
    {
        var kit = AdKits.LocalMediation!;
        for (int i = 0; i < requests; i++) AddsCalling.Show_Ads();
        int asked = kit.LoadRequests;
        Assert.True(asked >= requests);

        Run(300f);

        // The one chain backing off 2, 4, 8, 16, 32, then 64 s, each load taking 0.4 s: eight retries in five minutes.
        Assert.Equal(8, kit.LoadRequests - asked);
        Assert.True(MediationAds.instance.IsCallPending(nameof(MediationAds.LoadInterstitial)));
        Assert.Equal("Load failed: 204\nRetrying in 64s...", MediationAds.instance.interstitialStatusText);
    }

    [Fact]
    public void A_load_that_succeeds_ends_the_chain_and_the_next_failure_starts_again_at_two_seconds()
    {
        var kit = AdKits.LocalMediation!;
        AddsCalling.Show_Ads();
        Run(20f);
        Assert.True(MediationAds.instance.RetryAttempt > 1);

        kit.Fill = true;
        Run(70f);
        Assert.Equal(0, MediationAds.instance.RetryAttempt);
        Assert.False(MediationAds.instance.IsCallPending(nameof(MediationAds.LoadInterstitial)));

        kit.Fill = false;
        MediationAds.instance.LoadInterstitial();
        Run(0.5f);
        Assert.Equal("Load failed: 204\nRetrying in 2s...", MediationAds.instance.interstitialStatusText);
        int asked = kit.LoadRequests;
        Run(2.2f);
        Assert.Equal(asked + 1, kit.LoadRequests);
    }
}
