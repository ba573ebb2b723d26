using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>"CharacterSelection": the boy or the girl on a slowly turning stage, the two cards with their borders, select and back.</summary>
public static class CharacterSelectionScene
{
    public const string Name = "CharacterSelection";
    /// <summary>The stage's own spin: one turn in about 14 s at 60 frames a second.</summary>
    public const float StageDegreesPerFrame = 360f / 14f / 60f;

    public static void Build()
    {
        MenuBackdrop.CameraAndSun(new Vector3(0, 1.7f, -4.6f), new Vector3(0, 1.0f, 0), Color.FromHex("#B9A7FF"));
        MenuBackdrop.Lawn();
        MenuBackdrop.Tent(new Vector3(-6, 0, 9), 2.6f, MenuArt.Candy, Color.White);
        MenuBackdrop.Tent(new Vector3(6.5f, 0, 10), 2.4f, MenuArt.Mint, Color.White);

        var stage = new SceneObject("Turntable");
        MenuBackdrop.Part("Base", stage, MenuBackdrop.Cylinder, MenuArt.Ink, new Vector3(0, 0.06f, 0), new Vector3(2.8f, 0.12f, 2.8f));
        MenuBackdrop.Part("Top", stage, MenuBackdrop.Cylinder, MenuArt.Sun, new Vector3(0, 0.15f, 0), new Vector3(2.5f, 0.08f, 2.5f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            MenuBackdrop.Part("Light", stage, MenuBackdrop.Sphere, i % 2 == 0 ? MenuArt.Candy : Color.White,
                new Vector3(MathF.Sin(a) * 1.3f, 0.17f, MathF.Cos(a) * 1.3f), new Vector3(0.12f));
        }
        // A slow spin of its own, and the player's drag on top of it.
        var spin = stage.AddComponent<Rotator>();
        spin.curve = Curve.Constant(1f);
        spin.speed = StageDegreesPerFrame;
        stage.AddComponent<RotateController01>();
        var boy = DisplayAvatars.Build("Boy", girl: false, stage);
        var girl = DisplayAvatars.Build("Girl", girl: true, stage);
        girl.SetActive(false);

        var clicks = new SceneObject("UiSounds").AddComponent<AudioSource>();
        clicks.PlayOnAwake = false;
        var click = GameSounds.Click;

        var canvas = MenuKit.Canvas("Canvas", 0);
        var header = MenuKit.Rect(canvas, "Header", UIAnchor.Top, 0, 58, 640, 84);
        MenuKit.Panel(header, new Color(0.16f, 0.09f, 0.36f, 0.78f), 30);
        MenuKit.Text(UIRect.Create("Title", header.SceneObject), "Choose your explorer", 48, Color.White);

        var selection = new SceneObject("AvatarSelection").AddComponent<AvatarSelection>();

        // Each card has a border; the boy is preselected, so the border shown at first is the one of his card.
        // The fields are named after the avatar that is not selected when they show.
        var borderGirl = Border(canvas, "BorderGirl", UIAnchor.Left, 70, 40);
        var borderBoy = Border(canvas, "BorderBoy", UIAnchor.Right, -70, 40);
        borderBoy.Enabled = false;
        Card(canvas, "BoyButton", "BOY", Color.FromHex("#00A6FB"), UIAnchor.Left, 80, 40, selection.SelectBoy, "AvatarSelection.SelectBoy", clicks, click);
        Card(canvas, "GirlButton", "GIRL", MenuArt.Candy, UIAnchor.Right, -80, 40, selection.SelectGirl, "AvatarSelection.SelectGirl", clicks, click);

        var select = MenuKit.Button(canvas, "Select", "SELECT", MenuArt.Mint, UIAnchor.BottomRight, -40, -36, 300, 96, selection.Select, "AvatarSelection.Select", 44, clicks, click);
        var back = MenuKit.Button(canvas, "Back", "BACK", MenuArt.Dusk, UIAnchor.BottomLeft, 40, -36, 220, 80, selection.Back, "AvatarSelection.Back", 34, clicks, click);
        back.SceneObject.AddComponent<BackButton>();
        back.IsBack = true;
        select.PreferredFocus = true;

        var loading = MenuKit.LoadingPanel(canvas, out var bar, animated: false, "Getting ready...");

        selection.loading = loading;
        selection.Bar = bar;
        selection.Boy = boy;
        selection.Girl = girl;
        selection.BorderBoy = borderBoy;
        selection.BorderGirl = borderGirl;
    }

    static Image Border(SceneObject canvas, string name, UIAnchor anchor, float x, float y)
    {
        var r = MenuKit.Rect(canvas, name, anchor, x - (anchor == UIAnchor.Left ? 14 : -14), y, 268, 338);
        var img = MenuKit.Panel(r, MenuArt.Sun, 34);
        img.RaycastTarget = false;
        return img;
    }

    static void Card(SceneObject canvas, string name, string text, Color color, UIAnchor anchor, float x, float y, Action act, string binding, AudioSource clicks, AudioClip click)
    {
        var r = MenuKit.Rect(canvas, name, anchor, x, y, 240, 310);
        var b = MenuKit.ButtonOn(r, "", color, 310, act, binding, 30, clicks, click);
        var portrait = MenuKit.Rect(r.SceneObject, "Portrait", UIAnchor.Top, 0, 24, 170, 170);
        MenuKit.Panel(portrait, new Color(1, 1, 1, 0.25f), 85).RaycastTarget = false;
        var head = MenuKit.Rect(portrait.SceneObject, "Head", UIAnchor.Center, 0, 10, 110, 110);
        MenuKit.Panel(head, DisplayAvatars.Skin, 55).RaycastTarget = false;
        var hair = MenuKit.Rect(portrait.SceneObject, "Hair", UIAnchor.Center, 0, -34, 120, 50);
        MenuKit.Panel(hair, text == "BOY" ? DisplayAvatars.BoyHair : DisplayAvatars.GirlHair, 25).RaycastTarget = false;
        MenuKit.Text(MenuKit.Rect(r.SceneObject, "Name", UIAnchor.Bottom, 0, -30, 240, 70), text, 48, Color.White);
        _ = b;
    }
}

/// <summary>Low-poly display figures of the two avatars, with the selection animation's parts named.</summary>
public static class DisplayAvatars
{
    public static readonly Color Skin = Color.FromHex("#F1C27D");
    public static readonly Color BoyHair = Color.FromHex("#5A3825");
    public static readonly Color GirlHair = Color.FromHex("#F4A259");

    /// <summary>The figure: an animator on the root drives "Model" and its arms "Model/ArmL" and "Model/ArmR".</summary>
    public static SceneObject Build(string name, bool girl, SceneObject parent)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = new Vector3(0, 0.19f, 0);
        var model = new SceneObject("Model", root);
        var shirt = girl ? MenuArt.Candy : Color.FromHex("#00A6FB");
        var trousers = girl ? Color.FromHex("#7B4DDB") : Color.FromHex("#2B3A67");
        var shoes = Color.FromHex("#222222");
        var box = MenuBackdrop.Box;
        var sphere = MenuBackdrop.Sphere;
        foreach (float side in new[] { -1f, 1f })
        {
            MenuBackdrop.Part("Leg", model, box, trousers, new Vector3(side * 0.1f, 0.4f, 0), new Vector3(0.14f, 0.7f, 0.16f));
            MenuBackdrop.Part("Shoe", model, box, shoes, new Vector3(side * 0.1f, 0.04f, 0.03f), new Vector3(0.16f, 0.08f, 0.24f));
        }
        if (girl) MenuBackdrop.Part("Skirt", model, MenuBackdrop.Cone, shirt, new Vector3(0, 0.72f, 0), new Vector3(0.62f, 0.42f, 0.5f));
        MenuBackdrop.Part("Body", model, box, shirt, new Vector3(0, 1.0f, 0), new Vector3(0.42f, 0.5f, 0.24f));
        MenuBackdrop.Part("Neck", model, box, Skin, new Vector3(0, 1.28f, 0), new Vector3(0.1f, 0.08f, 0.1f));
        MenuBackdrop.Part("Head", model, sphere, Skin, new Vector3(0, 1.45f, 0), new Vector3(0.34f, 0.36f, 0.34f));
        var hair = girl ? GirlHair : BoyHair;
        MenuBackdrop.Part("Hair", model, sphere, hair, new Vector3(0, 1.53f, 0.02f), new Vector3(0.37f, 0.26f, 0.37f));
        if (girl)
        {
            MenuBackdrop.Part("Ponytail", model, sphere, hair, new Vector3(0, 1.38f, 0.2f), new Vector3(0.16f, 0.3f, 0.14f));
            MenuBackdrop.Part("Bow", model, box, MenuArt.Sun, new Vector3(0, 1.58f, 0.17f), new Vector3(0.16f, 0.07f, 0.05f));
        }
        else MenuBackdrop.Part("Cap", model, box, MenuArt.Candy, new Vector3(0, 1.6f, -0.12f), new Vector3(0.3f, 0.04f, 0.16f));
        foreach (float eye in new[] { -0.07f, 0.07f })
            MenuBackdrop.Part("Eye", model, sphere, MenuArt.Ink, new Vector3(eye, 1.47f, -0.16f), new Vector3(0.05f));
        foreach (var (arm, side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            // The arm's object is the shoulder joint; the sleeve and hand hang below it.
            var shoulder = new SceneObject(arm, model);
            shoulder.Transform.LocalPosition = new Vector3(side * 0.27f, 1.2f, 0);
            shoulder.Transform.LocalEulerAngles = new Vector3(0, 0, -side * 6);
            MenuBackdrop.Part("Sleeve", shoulder, box, shirt, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.42f, 0.14f));
            MenuBackdrop.Part("Hand", shoulder, sphere, Skin, new Vector3(0, -0.46f, 0), new Vector3(0.11f));
        }
        root.AddComponent<Animator>().Controller = MenuAnimations.Avatar;
        return root;
    }
}
