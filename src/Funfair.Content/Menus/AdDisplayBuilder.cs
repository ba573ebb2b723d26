/*
 * Assembles three pieces of interface on one canvas, a poster card, a top banner and a bottom
 * strip of controls, and ties them to a single AdDisplay component that it returns. The buttons
 * call methods of that component, and the component receives the built labels, images and objects
 * through its fields so that it can change them later. Build itself switches no piece on or off,
 * and several texts start out empty.
 */
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>Builds the ads display on the advertising object's canvas: the ride card, the top banner and the demo strip.</summary>
public static class AdDisplayBuilder
{
    public static AdDisplay Build(SceneObject canvas)
    {
        // The full-screen card: a dimmed screen with a poster of one of the park's rides.
        var card = MenuKit.Fill(canvas, "AdCard");
        MenuKit.Panel(card, new Color(0.05f, 0.02f, 0.12f, 0.82f));
        var poster = MenuKit.Rect(card.SceneObject, "Poster", UIAnchor.Center, 0, 0, 820, 520);
        MenuKit.Panel(poster, Color.White, 36, MenuArt.Gradient(MenuArt.Sun, MenuArt.Candy));
        var kind = MenuKit.Text(MenuKit.Rect(poster.SceneObject, "Kind", UIAnchor.TopLeft, 30, 20, 500, 40), "ADVERT", 22, new Color(1, 1, 1, 0.9f), TextAlign.MiddleLeft, shadow: false);
        var picture = MenuKit.Rect(poster.SceneObject, "Picture", UIAnchor.Center, 0, -40, 300, 300);
        var pictureImage = MenuKit.Panel(picture, Color.White, 0, MenuArt.Wheel);
        pictureImage.RaycastTarget = false;
        var title = MenuKit.Text(MenuKit.Rect(poster.SceneObject, "Title", UIAnchor.Bottom, 0, -110, 780, 70), "The Big Wheel", 56, Color.White, TextAlign.MiddleCenter, shadow: false);
        var line = MenuKit.Text(MenuKit.Rect(poster.SceneObject, "Line", UIAnchor.Bottom, 0, -60, 780, 44), "", 28, Color.White, TextAlign.MiddleCenter, shadow: false);
        // The timer sits left of the Close button in the same corner: Close is inset 20 and 120
        // wide, so it reaches 140 from the right edge, and an inset of 150 leaves a gap of 10.
        var timerBack = MenuKit.Rect(poster.SceneObject, "Timer", UIAnchor.TopRight, -150, 18, 56, 56);
        MenuKit.Panel(timerBack, new Color(0, 0, 0, 0.3f), 28);
        var timer = MenuKit.Text(UIRect.Create("Seconds", timerBack.SceneObject), "5", 28, Color.White, TextAlign.MiddleCenter, shadow: false);
        // Added before the first button because display.CloseEarly and the other handlers are
        // bound to this very instance.
        var display = canvas.AddComponent<AdDisplay>();
        var close = MenuKit.Button(poster.SceneObject, "Close", "", MenuArt.Ink, UIAnchor.TopRight, -20, 18, 120, 56, display.CloseEarly, "AdDisplay.CloseEarly", 26);
        close.IsBack = close.PreferredFocus = true;
        var closeLabel = MenuKit.Text(UIRect.Create("CloseText", close.SceneObject), "Close", 26, Color.White, TextAlign.MiddleCenter, shadow: false);

        // The banner across the top.
        var banner = MenuKit.Rect(canvas, "Banner", UIAnchor.Top, 0, 0, 728, 50);
        var bannerBack = MenuKit.Panel(banner, Color.White, 0);
        var bannerText = MenuKit.Text(UIRect.Create("Text", banner.SceneObject), "", 22, MenuArt.Ink, TextAlign.MiddleCenter, shadow: false);

        // The demo strip: each kit's fill, a request button and the mediation status.
        var strip = MenuKit.Rect(canvas, "AdsDemo", UIAnchor.Bottom, 0, -8, 620, 84);
        MenuKit.Panel(strip, new Color(0.05f, 0.02f, 0.12f, 0.7f), 14);
        var status = MenuKit.Text(MenuKit.Rect(strip.SceneObject, "Status", UIAnchor.BottomLeft, 12, -6, 596, 26), "", 16, new Color(1, 1, 1, 0.8f), TextAlign.MiddleLeft, shadow: false);

        // Returns the empty label laid over the button, so the display can write the text later.
        // The calls step x by 148, a 140 wide button plus a gap of 8: 10, 158, 306. The third ends
        // at 446, clear of the request button at 460, which ends at 610 inside the 620 wide strip.
        Label Toggle(string name, float x, Action act, string binding)
        {
            var b = MenuKit.Button(strip.SceneObject, name, "", MenuArt.Mint, UIAnchor.TopLeft, x, 8, 140, 40, act, binding, 18);
            return MenuKit.Text(UIRect.Create("Text", b.SceneObject), "", 18, Color.White, TextAlign.MiddleCenter, shadow: false);
        }
        display.videoFillLabel = Toggle("VideoFill", 10, display.ToggleVideoFill, "AdDisplay.ToggleVideoFill");
        display.networkFillLabel = Toggle("NetworkFill", 158, display.ToggleNetworkFill, "AdDisplay.ToggleNetworkFill");
        display.mediationFillLabel = Toggle("MediationFill", 306, display.ToggleMediationFill, "AdDisplay.ToggleMediationFill");
        MenuKit.Button(strip.SceneObject, "Request", "Show ad", MenuArt.Candy, UIAnchor.TopLeft, 460, 8, 150, 40, display.RequestAd, "AdDisplay.RequestAd", 20);

        // Most of these parts are created after the component, so its fields can be filled only
        // now; code that AdDisplay runs while it is being added cannot count on them. A new part
        // the display must change needs its own assignment here.
        display.card = card.SceneObject;
        display.cardKind = kind;
        display.cardTitle = title;
        display.cardLine = line;
        display.cardTimer = timer;
        display.closeLabel = closeLabel;
        display.closeButton = close;
        display.cardPicture = pictureImage;
        display.banner = banner.SceneObject;
        display.bannerBack = bannerBack;
        display.bannerText = bannerText;
        display.demoStrip = strip.SceneObject;
        display.demoStatus = status;
        return display;
    }
}
