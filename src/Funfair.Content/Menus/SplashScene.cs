using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The first scene of the build: the game's name over the turning wheel, then the loading panel and its bar
/// animation, and after 7.5 s the main menu. The sound controller and the advertising object start here
/// and are kept for the whole run.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build()
    {
        SoundController.Build();
        AdvertisingObject.Build();
        ToastBuilder.Build();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = MenuArt.Night;

        var canvas = MenuKit.Canvas("Canvas", 0);
        MenuKit.Panel(MenuKit.Fill(canvas, "Background"), Color.White, 0, MenuArt.Gradient(MenuArt.Sky, MenuArt.Dusk));
        MenuScenery.Balloons(canvas, 11);

        var wheel = MenuKit.Rect(canvas, "Wheel", UIAnchor.Center, 0, -70, 420, 420);
        MenuKit.Panel(wheel, new Color(1, 1, 1, 0.9f), 0, MenuArt.Wheel).RaycastTarget = false;
        wheel.SceneObject.AddComponent<SimpleLoading>().rotateSpeed = 18f;

        var titleBand = MenuKit.Rect(canvas, "TitleBand", UIAnchor.Center, 0, 210, 760, 150);
        MenuKit.Panel(titleBand, new Color(0.1f, 0.05f, 0.25f, 0.55f), 40);
        MenuKit.Text(MenuKit.Rect(titleBand.SceneObject, "Title", UIAnchor.Top, 0, 6, 760, 96), "FUNFAIR", 92, MenuArt.Sun);
        MenuKit.Text(MenuKit.Rect(titleBand.SceneObject, "Subtitle", UIAnchor.Bottom, 0, -10, 760, 44), "a day at the amusement park", 30, Color.White);

        var loading = MenuKit.LoadingPanel(canvas, out var slider, animated: true, "Opening the park gates...");

        var splash = new SceneObject("Splash").AddComponent<Splash>();
        splash.loading = loading;
        splash.slider = slider;
    }
}

/// <summary>The sound controller object of the splash: the music, the sound button and its pictures.</summary>
public static class SoundController
{
    public static soundHandler Build()
    {
        var root = MenuKit.Canvas("SoundController", 40);
        var music = root.AddComponent<AudioSource>();
        music.Clip = GameSounds.Music;
        music.Loop = true;
        music.Volume = 0.55f;
        music.PlayOnAwake = true;
        music.Group = AudioGroup.Music;

        // Below the top-right corner, which the gameplay screen keeps for its pause button.
        var rect = MenuKit.Rect(root, "SoundButton", UIAnchor.TopRight, -20, 96, 68, 68);
        var face = MenuKit.Panel(rect, Color.White, 0, MenuArt.Speaker(true));
        rect.SceneObject.AddComponent<CanvasGroup>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;

        var noteRect = MenuKit.Rect(root, "SoundIcon", UIAnchor.TopRight, -98, 110, 40, 40);
        var note = MenuKit.Panel(noteRect, new Color(1, 1, 1, 0.8f), 0, MenuArt.Speaker(true));
        note.RaycastTarget = false;
        note.Enabled = false;

        // First, so the player's settings (the music volume among them) are applied before anything sounds.
        root.AddComponent<SettingsKeeper>();
        var handler = root.AddComponent<soundHandler>();
        handler.On = MenuArt.Speaker(true);
        handler.Off = MenuArt.Speaker(false);
        handler.soundBtn = button;
        handler.bgAudio = music;
        handler.soundIcon = note;
        button.OnClick.Bind(handler.playStop, "soundHandler.playStop");
        return handler;
    }
}

/// <summary>The advertising settings object with the wrappers, the analytics facade and the ads display.</summary>
public static class AdvertisingObject
{
    public static SceneObject Build()
    {
        var ads = MenuKit.Canvas("Adds", 90);
        var adds = ads.AddComponent<Adds>();
        adds.TopBanner = true;
        ads.AddComponent<VideoAdsHelper>();
        ads.AddComponent<NetworkInterstitialAds>();
        ads.AddComponent<NetworkBannerAds>();
        ads.AddComponent<NetworkRewardedAds>();
        ads.AddComponent<MediationAds>();
        ads.AddComponent<Analytics>();
        AdDisplayBuilder.Build(ads);
        return ads;
    }
}

/// <summary>Decoration shared by the menus.</summary>
public static class MenuScenery
{
    static readonly Color[] BalloonColors = [MenuArt.Candy, MenuArt.Sun, MenuArt.Mint, MenuArt.Tangerine, Color.FromHex("#9B5DE5"), Color.FromHex("#00BBF9")];

    /// <summary>Balloons scattered along the screen's edges.</summary>
    public static void Balloons(SceneObject canvas, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < 14; i++)
        {
            bool left = i % 2 == 0;
            float x = left ? 40 + random.Next(0, 220) : 1280 - 40 - random.Next(0, 220);
            float y = 60 + random.Next(0, 600);
            float size = 34 + random.Next(0, 40);
            var string_ = MenuKit.Rect(canvas, $"String{i}", UIAnchor.TopLeft, x - 1, y + size * 0.55f, 2, size * 0.9f);
            MenuKit.Panel(string_, new Color(1, 1, 1, 0.35f)).RaycastTarget = false;
            var b = MenuKit.Rect(canvas, $"Balloon{i}", UIAnchor.TopLeft, x - size * 0.5f, y - size * 0.6f, size, size * 1.2f);
            var img = MenuKit.Panel(b, BalloonColors[i % BalloonColors.Length].WithAlpha(0.85f), 0, MenuArt.Dot);
            img.RaycastTarget = false;
        }
    }
}
