/*
 * Builds the main menu from code: a 3D park backdrop with wheel, tents, confetti and strollers,
 * and a canvas with the title, the buttons and the panels that open over them. The MenuManager
 * component is created before the buttons, since most of them bind straight to its methods.
 * Settings and Quit are the exception: their screens are built later, so their handlers are
 * attached afterwards. The notice, loading panel, slider and confetti are handed to MenuManager at
 * the end.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>"Main Menu": the park behind, the big wheel turning, confetti, and the menu's buttons.</summary>
public static class MainMenuScene
{
    public const string Name = "Main Menu";

    public static void Build()
    {
        MenuBackdrop.CameraAndSun(new Vector3(0, 6, -20), new Vector3(0, 6.5f, 0), Color.FromHex("#8FD3FF"));
        MenuBackdrop.Lawn();
        MenuBackdrop.Wheel(new Vector3(5.5f, 8.2f, 4), 6.2f, 40f);
        MenuBackdrop.Tent(new Vector3(-11, 0, 14), 3.2f, MenuArt.Candy, Color.White);
        MenuBackdrop.Tent(new Vector3(13, 0, 18), 2.6f, MenuArt.Mint, Color.White);
        // Kept in a variable because MenuManager receives the confetti at the end of Build.
        var confetti = MenuBackdrop.Confetti("Confetti", new Vector3(-1.5f, 0, 0), new Vector3(12.5f, 0, 2));
        MenuBackdrop.Strollers(new Vector3(0, 0, -10), new Vector3(0, 0, 36), 8);

        var clicks = new SceneObject("UiSounds").AddComponent<AudioSource>();
        clicks.PlayOnAwake = false;
        var click = GameSounds.Click;

        var canvas = MenuKit.Canvas("Canvas", 0);
        // Title card, play button and the button pairs below share the centre line x = 320: the
        // card spans 60 to 580, PLAY 130 to 510, and a pair 90 to 550. Moving one of them breaks
        // the alignment.
        var titleCard = MenuKit.Rect(canvas, "TitleCard", UIAnchor.TopLeft, 60, 48, 520, 170);
        MenuKit.Panel(titleCard, new Color(0.16f, 0.09f, 0.36f, 0.78f), 36);
        MenuKit.Text(MenuKit.Rect(titleCard.SceneObject, "Title", UIAnchor.Top, 0, 10, 520, 100), "FUNFAIR", 96, MenuArt.Sun);
        MenuKit.Text(MenuKit.Rect(titleCard.SceneObject, "Subtitle", UIAnchor.Bottom, 0, -16, 520, 44), "Ten days of rides and adventures", 26, Color.White);

        var menu = new SceneObject("MenuManager").AddComponent<MenuManager>();

        var play = MenuKit.Button(canvas, "Play", "PLAY", MenuArt.Candy, UIAnchor.TopLeft, 130, 270, 380, 120, menu.play, "MenuManager.play", 60, clicks, click);
        MenuKit.Button(canvas, "MoreGames", "More games", MenuArt.Mint, UIAnchor.TopLeft, 90, 430, 220, 70, menu.moreGames, "MenuManager.moreGames", 28, clicks, click);
        MenuKit.Button(canvas, "Rate", "Rate us", MenuArt.Sun, UIAnchor.TopLeft, 330, 430, 220, 70, menu.rateUs, "MenuManager.rateUs", 28, clicks, click);
        // Created without a handler, as is Quit below, because the screens they open do not exist
        // yet. They are still made here so that those screens, built later, lie over them.
        var settingsButton = MenuKit.Button(canvas, "Settings", "Settings", MenuArt.Sky, UIAnchor.TopLeft, 90, 520, 220, 70, null, "", 28, clicks, click);
        var quitButton = MenuKit.Button(canvas, "Quit", "Quit", MenuArt.Dusk, UIAnchor.TopLeft, 330, 520, 220, 70, null, "", 28, clicks, click);
        MenuKit.Button(canvas, "Privacy", "Privacy policy", MenuArt.Dusk, UIAnchor.BottomLeft, 24, -24, 230, 56, menu.Privacypolicy, "MenuManager.Privacypolicy", 22, clicks, click);
        MenuKit.Button(canvas, "Shop", "Shop", MenuArt.Tangerine, UIAnchor.TopRight, -20, 24, 140, 60, menu.InAppFunction, "MenuManager.InAppFunction", 28, clicks, click);

        // The notice panel: shown for 2.7 s by the shop button.
        var notice = MenuKit.Rect(canvas, "InAppPanel", UIAnchor.Center, 0, 0, 620, 250);
        MenuKit.Panel(notice, Color.White, 32, MenuArt.Gradient(MenuArt.Sun, MenuArt.Tangerine));
        MenuKit.Text(MenuKit.Rect(notice.SceneObject, "Heading", UIAnchor.Top, 0, 24, 600, 70), "Park shop", 52, Color.White);
        MenuKit.Text(MenuKit.Rect(notice.SceneObject, "Body", UIAnchor.Bottom, 0, -30, 560, 110),
            "Nothing to buy here. Ride tickets are sold at the booths in the park, 50$ or 100$, paid from the cash you earn.", 28, Color.White);
        // Starts hidden, and is switched off only after its heading and body are in place.
        notice.SceneObject.SetActive(false);

        // The settings over the menu (the menu's quit prompt below asks before quitting).
        var settings = SettingsScreen.Build(canvas, clicks, click, quitQuestion: false);
        settingsButton.OnClick.Bind(settings.Open, "SettingsMenu.Open");

        var loading = MenuKit.LoadingPanel(canvas, out var slider, animated: true, "Off to the park...");

        play.PreferredFocus = true;
        // Needs the loading panel as an argument, so it can only be built after it.
        var quit = QuitPrompt.Build(canvas, loading);
        quitButton.OnClick.Bind(quit.Open, "QuitPrompt.Open");

        // Without these references MenuManager could not reach the panel, bar and confetti made
        // here; its handlers are bound earlier but run only on a click.
        menu.InAppPanel = notice.SceneObject;
        menu.loading = loading;
        menu.sliderBar = slider;
        menu.particleAffect = confetti;
    }
}
