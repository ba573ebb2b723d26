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
        MenuKit.ButtonOn(r, "", color, 310, act, binding, 30, clicks, click);
        var portrait = MenuKit.Rect(r.SceneObject, "Portrait", UIAnchor.Top, 0, 24, 170, 170);
        MenuKit.Panel(portrait, new Color(1, 1, 1, 0.25f), 85).RaycastTarget = false;
        var head = MenuKit.Rect(portrait.SceneObject, "Head", UIAnchor.Center, 0, 10, 110, 110);
        var look = DisplayAvatars.Look(girl: text == "GIRL");
        MenuKit.Panel(head, look.Skin, 55).RaycastTarget = false;
        var hair = MenuKit.Rect(portrait.SceneObject, "Hair", UIAnchor.Center, 0, -34, 120, 50);
        MenuKit.Panel(hair, look.Hair, 25).RaycastTarget = false;
        MenuKit.Text(MenuKit.Rect(r.SceneObject, "Name", UIAnchor.Bottom, 0, -30, 240, 70), text, 48, Color.White);
    }
}

/// <summary>
/// The two avatars on the stage: the very figures the park uses for the player (same look, same meshes),
/// a little larger, facing the camera, with the selection animation's parts named.
/// </summary>
public static class DisplayAvatars
{
    public static FigureLook Look(bool girl) => girl ? FigureLook.Girl : FigureLook.Boy;

    /// <summary>How much larger than in the park the figures stand on the stage, so they fill it as before.</summary>
    public const float StageScale = 1.15f;

    /// <summary>The figure: an animator on the root drives "Model" and its arms "Model/Figure/LeftArm" and "Model/Figure/RightArm".</summary>
    public static SceneObject Build(string name, bool girl, SceneObject parent)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = new Vector3(0, 0.19f, 0);
        var model = new SceneObject("Model", root);
        // The park's figures face +Z; the stage camera looks at them from −Z.
        var figure = new SceneObject("Figure", model);
        figure.Transform.LocalRotation = Maths.FromEuler(0, 180, 0);
        figure.Transform.LocalScale = new Vector3(StageScale);
        Figures.Attach(figure, Look(girl));
        root.AddComponent<Animator>().Controller = MenuAnimations.Avatar;
        return root;
    }
}
