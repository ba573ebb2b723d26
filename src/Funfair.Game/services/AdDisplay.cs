using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Draws the local advertising kits' ads: a full-screen card promoting one of the park's own rides (an
/// interstitial to close, or a short video to watch or skip; never longer than <see cref="MaxSeconds"/>)
/// and a banner across the top. It also advances the kits, and in demo mode shows a small strip to switch
/// each kit's fill and to request an ad, so that every fallback can be tried.
/// </summary>
public class AdDisplay : Behaviour, IAdPresenter
{
    public const float MaxSeconds = 5f;

    /// <summary>The rides the cards promote: name and line.</summary>
    public static readonly (string ride, string line)[] Rides =
    [
        ("The Big Wheel", "See the whole park from the very top!"),
        ("Water Flume", "Splash down the river. Bring a towel!"),
        ("Free-Fall Tower", "Drop from the sky in two seconds flat."),
        ("Wild Mouse", "Hairpin turns on the little coaster."),
        ("Steam Carousel", "Round and round on painted horses."),
        ("Bumper Cars", "Bump your friends, then bump them again."),
    ];

    public SceneObject card = null!;
    public Label cardKind = null!;
    public Label cardTitle = null!;
    public Label cardLine = null!;
    public Label cardTimer = null!;
    public Label closeLabel = null!;
    public Button closeButton = null!;
    public Image cardPicture = null!;
    public SceneObject banner = null!;
    public Image bannerBack = null!;
    public Label bannerText = null!;
    public SceneObject demoStrip = null!;
    public Label demoStatus = null!;
    public Label videoFillLabel = null!;
    public Label networkFillLabel = null!;
    public Label mediationFillLabel = null!;

    Action<bool>? closed;
    AdCardKind kind;
    float shownFor;
    int nextRide;
    string? bannerProvider;
    string lastStatus = "";
    int lastSecond = -1;

    static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5"];

    /// <summary>True while a full-screen card is up.</summary>
    public bool CardShowing => closed != null;
    public string? BannerProvider => bannerProvider;

    protected override void OnCreate()
    {
        AdKits.Presenter = this;
        card.SetActive(false);
        banner.SetActive(false);
        demoStrip.SetActive(AdKits.Demo);
        RefreshDemoLabels();
    }

    protected override void OnDestroy()
    {
        if (AdKits.Presenter == this) AdKits.Presenter = null;
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.UnscaledFrameTime;
        AdKits.Tick(dt);
        if (closed != null)
        {
            shownFor += dt;
            int left = Math.Clamp((int)MathF.Ceiling(MaxSeconds - shownFor), 0, 5);
            if (left != lastSecond)
            {
                lastSecond = left;
                cardTimer.Text = Seconds[left];
            }
            // The picture turns like the wheel it shows.
            if (kind == AdCardKind.Video) cardPicture.Transform.Rotate(0f, 0f, 30f * dt);
            if (shownFor >= MaxSeconds) Finish(true);
        }
        if (demoStrip.ActiveSelf)
        {
            var status = MediationAds.instance != null && !MediationAds.instance.IsDestroyed ? MediationAds.instance.interstitialStatusText : "";
            if (!ReferenceEquals(status, lastStatus)) { lastStatus = status; demoStatus.Text = status.Replace('\n', ' '); }
        }
    }

    public void ShowCard(AdCardKind cardKindValue, string provider, Action<bool> onClosed)
    {
        // One card at a time: a second request while one is up ends at once, as if watched.
        if (closed != null) { onClosed(true); return; }
        kind = cardKindValue;
        closed = onClosed;
        shownFor = 0f;
        lastSecond = -1;
        var (ride, line) = Rides[nextRide++ % Rides.Length];
        cardKind.Text = (kind == AdCardKind.Video ? "VIDEO" : "ADVERT") + " · " + provider;
        cardTitle.Text = ride;
        cardLine.Text = line;
        closeLabel.Text = kind == AdCardKind.Video ? "Skip" : "Close";
        cardPicture.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        card.SetActive(true);
    }

    /// <summary>The close (or skip) button of the card.</summary>
    public void CloseEarly()
    {
        if (closed == null) return;
        // An interstitial closed by the player has still been seen; a video skipped has not.
        Finish(kind == AdCardKind.Interstitial);
    }

    void Finish(bool complete)
    {
        var callback = closed;
        closed = null;
        card.SetActive(false);
        callback?.Invoke(complete);
    }

    public void ShowBanner(string provider, Color background)
    {
        bannerProvider = provider;
        bannerBack.Color = background;
        bannerText.Color = background.R + background.G + background.B > 1.5f ? new Color(0.16f, 0.12f, 0.36f) : Color.White;
        bannerText.Text = "Tonight at the park: fireworks over the lake!  ·  " + provider;
        banner.SetActive(true);
    }

    public void HideBanner(string provider)
    {
        if (bannerProvider != provider) return;
        bannerProvider = null;
        banner.SetActive(false);
    }

    // ---- demo strip ----

    public void ToggleVideoFill() { if (AdKits.LocalVideo != null) AdKits.LocalVideo.Fill = !AdKits.LocalVideo.Fill; RefreshDemoLabels(); }
    public void ToggleNetworkFill() { if (AdKits.LocalNetwork != null) AdKits.LocalNetwork.Fill = !AdKits.LocalNetwork.Fill; RefreshDemoLabels(); }
    public void ToggleMediationFill() { if (AdKits.LocalMediation != null) AdKits.LocalMediation.Fill = !AdKits.LocalMediation.Fill; RefreshDemoLabels(); }

    /// <summary>Asks for an interstitial now, the way the menus do.</summary>
    public void RequestAd()
    {
        try { AddsCalling.Show_Ads(); }
        catch (Exception e) { Log.Warning($"ad request failed: {e.Message}"); }
    }

    void RefreshDemoLabels()
    {
        videoFillLabel.Text = "Video: " + (AdKits.LocalVideo?.Fill == true ? "fill" : "empty");
        networkFillLabel.Text = "Network: " + (AdKits.LocalNetwork?.Fill == true ? "fill" : "empty");
        mediationFillLabel.Text = "Mediation: " + (AdKits.LocalMediation?.Fill == true ? "fill" : "empty");
    }
}
