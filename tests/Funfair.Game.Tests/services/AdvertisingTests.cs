/*
 * Checks which ad network the game asks, in what order, and which stored settings steer the
 * choice. Tests in AdvertisingTests that need ad kits install FakeAdKits, set its ready flags or
 * raise events on its ads, call the game's entry points and compare the recorded calls.
 * LocalAdKitTests uses the kits that AdKits supplies itself, which answer only as their clock is
 * ticked. Settings, kits and the link opener are static state, so order matters: choose the kits
 * before building the ads object, and change settings after it, because the object writes some of
 * them as it starts.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.services;

public sealed class AdvertisingTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    /// <summary>
    /// AdKits is static and outlives the runtime, so the fakes are taken out here before the next
    /// test can meet them.
    /// </summary>
    public void Dispose() { AdKits.UseLocal(false); AdKits.Presenter = null; rt.Dispose(); }

    /// <summary>
    /// Comparing one joined string checks the order of the calls and also that no extra call was
    /// made.
    /// </summary>
    static string Joined(FakeAdKits k) => string.Join("; ", k.Calls);

    [Fact]
    public void Settings_object_writes_its_keys_and_survives_scene_loads()
    {
        // Both keys start at 1 so that the zeros read below prove that the ads object overwrote
        // them.
        StoredSettings.SetInt("Show_Ads", 1);
        StoredSettings.SetInt("AmazonAds", 1);
        FakeAdKits.Install(rt, topBanner: true);
        Assert.Equal(2, StoredSettings.GetInt("banner"));
        Assert.Equal(0, StoredSettings.GetInt("AmazonAds"));
        Assert.Equal(0, StoredSettings.GetInt("Show_Ads"));
        Assert.Equal(Device.NeverSleep, Device.SleepTimeout);

        // Loading another scene would destroy ordinary objects; the two singletons have to outlive
        // it.
        Scenes.Register("Empty", () => { });
        Scenes.Load("Empty");
        rt.Step();
        Assert.False(Adds.instance.IsDestroyed);
        Assert.False(MediationAds.instance.IsDestroyed);
    }

    [Fact]
    public void Fresh_install_asks_the_video_network_and_with_nothing_ready_shows_nothing_and_requests_no_banner()
    {
        var k = FakeAdKits.Install(rt);
        AddsCalling.Show_Ads();
        // The video network was asked first but leaves no entry, since an unready video is only
        // logged. What is recorded are the preloads that follow. POP stays 0 because no video
        // started, and so no banner load ends the list.
        Assert.Equal("network.Load Interstitial; mediation.Load; network.Load Rewarded", Joined(k));
        Assert.Equal(0, StoredSettings.GetInt("POP"));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text == "Unable to show ad. The ad placement zone video is not ready.");
    }

    [Fact]
    public void A_video_ad_enables_banners_and_sends_the_next_request_to_the_ad_network()
    {
        var k = FakeAdKits.Install(rt);
        k.VideoReady = true;
        AddsCalling.Show_Ads();
        // The started video sets POP to 1, which is why this list ends with a banner load, unlike
        // the one for a fresh install.
        Assert.Equal("video.Show video; mediation.Load; network.Load Interstitial; network.Load Interstitial; mediation.Load; network.Load Rewarded; network.Load Banner", Joined(k));
        Assert.Equal(1, StoredSettings.GetInt("POP"));
        Assert.Equal(1, StoredSettings.GetInt("Show_Ads"));

        k.Calls.Clear();
        // The video also set Show_Ads to 1, so the next request starts at the ad network. Raising
        // the event on the newest interstitial makes it the one that can be shown.
        k.Last(NetworkAdKind.Interstitial).RaiseLoaded();
        AddsCalling.Show_Ads();
        Assert.StartsWith("network.Show Interstitial", Joined(k));
    }

    [Fact]
    public void Preload_loads_the_network_interstitial_once_when_one_is_already_loaded()
    {
        var k = FakeAdKits.Install(rt, topBanner: false);
        k.Last(NetworkAdKind.Interstitial).RaiseLoaded();
        k.VideoReady = true;
        VideoAdsHelper.ShowAd("video");
        // Without a loaded interstitial the same request records two interstitial loads in a row
        // after the first mediation load. The loaded one saves one of them, and with topBanner
        // false no banner load follows.
        Assert.Equal("video.Show video; mediation.Load; network.Load Interstitial; mediation.Load; network.Load Rewarded", Joined(k));
    }

    // Once a video ad started, requests go ad network → mediation → video network.
    [Theory]
    [InlineData(true, false, false, "network.Show Interstitial")]
    [InlineData(false, true, false, "network.Load Interstitial; mediation.Show; network.Load Interstitial; network.Load Interstitial")]
    [InlineData(false, false, true, "network.Load Interstitial; video.Show video; mediation.Load; network.Load Interstitial; network.Load Interstitial; mediation.Load; network.Load Rewarded")]
    [InlineData(false, false, false, "network.Load Interstitial; mediation.Load; network.Load Interstitial; network.Load Interstitial; network.Load Interstitial; mediation.Load; network.Load Rewarded")]
    public void Interstitial_fallback_order(bool networkLoaded, bool mediationReady, bool videoReady, string expected)
    {
        var k = FakeAdKits.Install(rt, topBanner: false);
        // Show_Ads at 1 selects the order that begins with the ad network. It is set after Install
        // because the ads object writes 0 there while starting.
        StoredSettings.SetInt("Show_Ads", 1);
        // The network's readiness is remembered from the ad's loaded event, whereas the other two
        // kits are polled through a flag. With only MediationReady set, for example, the network
        // is asked to load, then mediation shows.
        if (networkLoaded) k.Last(NetworkAdKind.Interstitial).RaiseLoaded();
        k.MediationReady = mediationReady;
        k.VideoReady = videoReady;
        AddsCalling.Show_Ads();
        Assert.Equal(expected, Joined(k));
        if (!networkLoaded && !mediationReady && !videoReady)
            Assert.Equal("Ad not ready", MediationAds.instance.interstitialStatusText);
    }

    /// <summary>
    /// Both settings must allow a banner: POP 0 blocks it even with banner 2, and banner 0 blocks
    /// it even with POP 1. No video is ready, so Show_Ads does not raise POP by itself and the
    /// row's value holds.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, true)]
    public void Banners_only_once_pop_is_one(int pop, int banner, bool expectBanner)
    {
        var k = FakeAdKits.Install(rt);
        // Written after Install, since the ads object stores its own banner value when it starts.
        StoredSettings.SetInt("POP", pop);
        StoredSettings.SetInt("banner", banner);
        AddsCalling.Show_Ads();
        Assert.Equal(expectBanner, k.Calls.Contains("network.Load Banner"));
    }

    [Fact]
    public void Banner_load_shows_it_and_hides_mediation_banner_and_load_error_toggles_the_mediation_banner()
    {
        var k = FakeAdKits.Install(rt);
        StoredSettings.SetInt("POP", 1);
        AddsCalling.Top_Banner();
        // A failed network banner hands over to mediation, which the flag below records.
        k.Last(NetworkAdKind.Banner).RaiseLoadFailed("No fill");
        Assert.True(MediationAds.instance.isBannerShowing);
        // Asking again disposes of the failed banner, so Last below picks the newest one.
        AddsCalling.Top_Banner();
        Assert.Contains("network.Dispose Banner", k.Calls);
        k.Calls.Clear();
        k.Last(NetworkAdKind.Banner).RaiseLoaded();
        // The order counts: the network banner is shown first, then the mediation banner gives
        // way, so two banners do not stay up together.
        Assert.Equal("network.Show Banner; mediation.HideBanner", Joined(k));
        Assert.False(MediationAds.instance.isBannerShowing);
    }

    [Fact]
    public void Panel_controller_requests_on_show_and_swaps_banners_on_hide_once_pop_is_one()
    {
        var k = FakeAdKits.Install(rt);
        SceneObject panel = null!;
        // The panel is switched off before the component is added, so its first showing is the
        // SetActive below and not the build.
        rt.Build(() => { panel = new SceneObject("Panel"); panel.SetActive(false); panel.AddComponent<NativeAdsController>(); });
        panel.SetActive(true);
        panel.SetActive(false);
        // With POP still 0, neither showing nor hiding the panel sends a request.
        Assert.Empty(k.Calls);

        StoredSettings.SetInt("POP", 1);
        StoredSettings.SetInt("banner", 0);
        // Set by hand to stand for a mediation banner on screen, so that hiding the panel has one
        // to remove.
        MediationAds.instance.isBannerShowing = true;
        panel.SetActive(true);
        Assert.Contains("mediation.Load", k.Calls);
        Assert.DoesNotContain("network.Load Banner", k.Calls);
        k.Calls.Clear();
        // Puts a network banner in place, which the hide below must dispose of before loading the
        // next one.
        AddsCalling.Top_Banner();
        k.Calls.Clear();
        panel.SetActive(false);
        Assert.Equal("network.Dispose Banner; mediation.HideBanner; network.Load Banner", Joined(k));
        Assert.False(MediationAds.instance.isBannerShowing);
    }

    [Fact]
    public void Mediation_load_failures_back_off_and_a_success_starts_again()
    {
        var k = FakeAdKits.Install(rt);
        // The delay is two to the power of the attempt, with the attempt capped at six: the first
        // failure waits 2 s, the third 8 s, the sixth 64 s, and the seventh again 64 s.
        int[] delays = [2, 4, 8, 16, 32, 64, 64];
        foreach (var delay in delays)
        {
            k.FailMediationLoad(204);
            Assert.Equal($"Load failed: 204\nRetrying in {delay}s...", MediationAds.instance.interstitialStatusText);
            k.Calls.Clear();
            // Stops 0.1 s short of the delay and then runs 0.2 s across it. For a delay of 8 s
            // there must be no load by 7.9 s and exactly one by 8.1 s.
            rt.Run(delay - 0.1f, 0.05f);
            Assert.DoesNotContain("mediation.Load", k.Calls);
            rt.Run(0.2f, 0.05f);
            Assert.Equal(["mediation.Load"], k.Calls);
        }
        // A successful load sets the attempt count back, so the failure after it waits 2 s instead
        // of 64 s.
        k.MediationLoaded();
        k.FailMediationLoad(3);
        Assert.Equal("Load failed: 3\nRetrying in 2s...", MediationAds.instance.interstitialStatusText);
    }

    [Fact]
    public void Mediation_reloads_at_once_when_hidden_or_display_failed_and_resubscribing_does_not_double_notifications()
    {
        var k = FakeAdKits.Install(rt);
        MediationAds.instance.ShowInterstitial(); // not ready: subscribes again
        MediationAds.instance.ShowInterstitial();
        k.Calls.Clear();
        k.MediationHidden();
        k.MediationDisplayFailed();
        // One load for each of the two events. A handler subscribed more than once would add
        // further loads here and count the single failure below several times.
        Assert.Equal("mediation.Load; mediation.Load", Joined(k));
        k.FailMediationLoad(204);
        Assert.Equal(1, MediationAds.instance.RetryAttempt);
    }

    [Theory]
    [InlineData(AdShowResult.Failed, LogLevel.Error, "The ad failed to be shown.", "failed")]
    [InlineData(AdShowResult.Skipped, LogLevel.Warning, "The ad was skipped before reaching the end.", "skipped")]
    [InlineData(AdShowResult.Finished, LogLevel.Info, "The ad was successfully shown.", "finished")]
    public void Video_result_logs_and_calls_its_callback_then_continue(AdShowResult result, LogLevel level, string line, string callback)
    {
        var k = FakeAdKits.Install(rt);
        k.VideoReady = true;
        var called = new List<string>();
        // The empty placement reaches the kit unchanged, hence the trailing space in the expected
        // call.
        VideoAdsHelper.ShowAd("", () => called.Add("finished"), () => called.Add("skipped"), () => called.Add("failed"), () => called.Add("continue"));
        Assert.Contains("video.Show ", k.Calls);
        // The fake keeps the callback given to Show and reports nothing by itself, so the test
        // decides the outcome. It is null until a video has been shown.
        k.VideoResult!(result);
        Assert.Contains(rt.Logs, l => l.Level == level && l.Text == line);
        // The list also fixes the order: the callback for the result runs first, then the continue
        // callback, whatever the result was.
        Assert.Equal([callback, "continue"], called);
    }

    [Fact]
    public void Confirming_a_skip_asks_the_video_network_for_its_ad()
    {
        var k = FakeAdKits.Install(rt);
        k.VideoReady = true;
        Scenes.Register("Gameplay", () => new SceneObject("next"));
        var game = GameplayFixture.Build(rt);
        rt.Step();
        // Drops whatever was recorded while the gameplay scene was built, so that the first entry
        // below belongs to the skip.
        k.Calls.Clear();
        game.Game.SkipYes();
        Assert.Equal("video.Show video", k.Calls[0]);
        Assert.Equal(1, StoredSettings.GetInt("POP"));
    }

    /// <summary>
    /// The word default appears only in the log message; a ready video is shown with the empty
    /// placement as given.
    /// </summary>
    [Fact]
    public void Empty_zone_is_reported_as_the_default_placement()
    {
        FakeAdKits.Install(rt);
        VideoAdsHelper.ShowAd("");
        Assert.Contains(rt.Logs, l => l.Text == "Unable to show ad. The ad placement zone default is not ready.");
    }

    [Theory]
    [InlineData(0, "https://play.google.com/store/apps/details?id=com.funfair.park")]
    [InlineData(1, "https://www.amazon.com/gp/mas/dl/android?p=com.funfair.park")]
    public void Rating_opens_the_store_page_of_this_app(int amazon, string expected)
    {
        var opened = new List<string>();
        // Collects the addresses instead of starting a program. Dispose does not reset the opener,
        // so the finally block must.
        ExternalLinks.Opener = opened.Add;
        try
        {
            // No ads object is built in this test, so nothing overwrites the setting before it is
            // read.
            StoredSettings.SetInt("AmazonAds", amazon);
            AddsCalling.Show_Rating();
            AddsCalling.More_Games();
            // With AmazonAds 0 the more-games link of this build is empty and is not opened.
            Assert.Equal(amazon == 1 ? [expected, expected] : [expected], opened);
        }
        finally { ExternalLinks.Opener = null; }
    }

    /// <summary>
    /// Only the form of each identifier is checked, so two well-formed ones put in each other's
    /// place would still pass.
    /// </summary>
    [Fact]
    public void Identifiers_have_their_providers_forms()
    {
        Assert.Matches("^[0-9]{7}$", AddIds.VideoGameId);
        foreach (var id in new[] { AddIds.NetworkBannerId, AddIds.NetworkInterstitialId, AddIds.NetworkRewardedId })
            Assert.Matches("^[0-9]{15}_[0-9]{15}$", id);
        Assert.Matches("^[0-9a-f]{16}$", AddIds.MediationInterstitialId);
        Assert.Matches("^[0-9a-f]{16}$", AddIds.MediationBannerId);
        Assert.Equal("", AddIds.MoreGamesURL);
    }

    /// <summary>
    /// Only http and https addresses get through. Another scheme, text that reads like a command
    /// option, an empty string and an address with a line break are refused: Open returns false and
    /// the opener is not called.
    /// </summary>
    [Theory]
    [InlineData("https://funfair-park.example/games", true)]
    [InlineData("http://a.example/x?y=1&z=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("https://a.example/\nrm", false)]
    public void Only_web_addresses_are_opened(string url, bool opens)
    {
        var opened = new List<string>();
        ExternalLinks.Opener = opened.Add;
        try { Assert.Equal(opens, ExternalLinks.Open(url)); Assert.Equal(opens ? 1 : 0, opened.Count); }
        finally { ExternalLinks.Opener = null; }
    }
}

/// <summary>
/// Runs the ads object against the kits from AdKits: with UseLocal(false) nothing fills, with
/// UseLocal(true) loads succeed while Fill is on.
/// </summary>
public sealed class LocalAdKitTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    public void Dispose() { AdKits.UseLocal(false); AdKits.Presenter = null; rt.Dispose(); }

    /// <summary>
    /// Call AdKits.UseLocal first, so that the components start against the intended kits.
    /// TopBanner is on because the demo test expects a banner at the end.
    /// </summary>
    static void BuildAds()
    {
        var ads = new SceneObject("Ads");
        ads.AddComponent<Adds>().TopBanner = true;
        ads.AddComponent<VideoAdsHelper>();
        ads.AddComponent<NetworkInterstitialAds>();
        ads.AddComponent<NetworkBannerAds>();
        ads.AddComponent<NetworkRewardedAds>();
        ads.AddComponent<MediationAds>();
    }

    void RunTicking(float seconds)
    {
        // The kits have a clock of their own, so each pass moves it and the game frame by the same
        // 0.05 s; one second takes about 20 passes. Stepping the runtime alone would leave loads
        // unanswered.
        for (float t = 0; t < seconds; t += 0.05f) { AdKits.Tick(0.05f); rt.Step(0.05f); }
    }

    [Fact]
    public void By_default_nothing_is_ever_ready()
    {
        AdKits.UseLocal(false);
        rt.Build(BuildAds);
        RunTicking(3f);
        AddsCalling.Show_Ads();
        RunTicking(3f);
        Assert.False(AdKits.Video.IsReady("video"));
        Assert.False(NetworkInterstitialAds.instance.isLoaded);
        Assert.Equal(0, StoredSettings.GetInt("POP"));
        // Only the start of the text is compared, because the retry delay after it depends on how
        // many loads have failed by then.
        Assert.StartsWith("Load failed: 204", MediationAds.instance.interstitialStatusText);
    }

    [Fact]
    public void A_replaced_network_interstitial_is_not_reported_shown_and_the_request_falls_back_to_mediation()
    {
        AdKits.UseLocal(true);
        rt.Build(BuildAds);
        RunTicking(1f);
        Assert.True(NetworkInterstitialAds.instance.isLoaded);
        StoredSettings.SetInt("Show_Ads", 1);
        // Only the ad network runs dry; mediation keeps filling and can take over the request.
        AdKits.LocalNetwork!.Fill = false;
        NetworkInterstitialAds.instance.LoadInterstitial(); // releases the loaded ad; the new request finds nothing
        RunTicking(1f);
        Assert.False(NetworkInterstitialAds.instance.isLoaded);
        AddsCalling.Show_Ads();
        // Show_Ads at 1 asks the network first, so this proves that the released ad was not taken
        // for a loaded one.
        Assert.DoesNotContain(rt.Logs, l => l.Text == "Network interstitial shown.");
        Assert.Contains(rt.Logs, l => l.Text == "Mediation interstitial shown.");
    }

    [Fact]
    public void Demo_kits_fill_and_a_video_runs_to_its_end()
    {
        AdKits.UseLocal(true);
        rt.Build(BuildAds);
        RunTicking(1f);
        Assert.True(AdKits.Video.IsReady("video"));
        AddsCalling.Show_Ads();
        RunTicking(1f);
        Assert.Contains(rt.Logs, l => l.Text == "The ad was successfully shown.");
        Assert.True(NetworkInterstitialAds.instance.isLoaded);
        Assert.True(AdKits.Mediation.IsInterstitialReady(AddIds.MediationInterstitialId));
        // The finished chain of effects: the video set POP to 1, which let the banner load, and
        // the kit filled it. The pattern also fails when there is no banner view at all.
        Assert.True(NetworkBannerAds.instance.BannerView is { IsShowing: true });
    }
}
