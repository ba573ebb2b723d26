/*
 * Builds the level selection screen from code: camera, header, ten cards in two rows of five, the
 * task panel, and the play, back and loading controls. Build creates the LevelSelection and
 * LevelCards components before the cards, because the buttons bind to the first and the loop fills
 * the arrays of the second. Cards, titles, tasks and colours share one zero-based level index.
 * Tags and frames start hidden and stars pale; LevelCards sets them from the stored progress when
 * the scene starts. The references LevelSelection works with are assigned at the very end, once
 * the objects exist.
 */
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>"LevelSelection": ten level cards with their locks and task texts, play and back.</summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";

    /// <summary>Titles of the ten levels, as the cards show them.</summary>
    public static readonly string[] Titles =
    [
        "Welcome to the park", "Splash down", "Boat race", "Service run", "Against the clock",
        "Elephant keeper", "Sky tour", "Free fall", "Motocross", "Grand finale",
    ];

    /// <summary>The task of each level, typed into the task panel.</summary>
    public static readonly string[] Tasks =
    [
        "Find your parents at the big wheel.",
        "Ride the water slide.",
        "Steer the boat through every buoy.",
        "Drive the car through the service gate.",
        "Reach the water course before time runs out.",
        "Feed the elephant and bring it home.",
        "Fly the helicopter through the rings.",
        "Ride the free-fall tower.",
        "Finish the motocross lap.",
        "Ride the tube and brave the haunted house.",
    ];

    /// <summary>
    /// One colour per level, read by card index, so the list needs at least ten entries, as Titles
    /// does.
    /// </summary>
    static readonly Color[] CardColors =
    [
        MenuArt.Candy, MenuArt.Tangerine, MenuArt.Sun, MenuArt.Mint, Color.FromHex("#00BBF9"),
        Color.FromHex("#9B5DE5"), Color.FromHex("#F15BB5"), Color.FromHex("#00C49A"), Color.FromHex("#FF6B6B"), MenuArt.Dusk,
    ];

    /// <summary>
    /// The card size equals the 190 by 180 texture of MenuArt.LockedCard, which is stretched over
    /// the whole card. Change the two together or the padlock is distorted.
    /// </summary>
    const float CardW = 190, CardH = 180, Gap = 26;
    static readonly Color DoneText = MenuArt.Sun;

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = MenuArt.Night;

        // One audio source serves all the buttons of the scene. It does not play by itself; the
        // buttons trigger the click on it.
        var clicks = new SceneObject("UiSounds").AddComponent<AudioSource>();
        clicks.PlayOnAwake = false;
        var click = GameSounds.Click;

        var canvas = MenuKit.Canvas("Canvas", 0);
        MenuKit.Panel(MenuKit.Fill(canvas, "Background"), Color.White, 0, MenuArt.Gradient(MenuArt.Sky, MenuArt.Dusk));
        var header = MenuKit.Rect(canvas, "Header", UIAnchor.Top, 0, 56, 560, 70);
        MenuKit.Panel(header, new Color(0.16f, 0.09f, 0.36f, 0.78f), 30);
        MenuKit.Text(UIRect.Create("Title", header.SceneObject), "Choose a level", 48, Color.White);

        var selection = new SceneObject("LevelSelection").AddComponent<LevelSelection>();

        // Behind the cards: the frame that marks the selected level.
        var frames = MenuKit.Fill(canvas, "SelectedFrames");
        // Created after the frames so the cards draw over them. Only cards go in here, which keeps
        // a card's child index equal to its level; the frames have their own parent for that
        // reason.
        var levels = MenuKit.Fill(canvas, "Levels");
        var cards = new SceneObject("LevelCards").AddComponent<LevelCards>();
        // LevelCards loops over stars and uses the same index in the other two arrays, so all
        // three need the same length and no empty slot.
        cards.stars = new Image[10];
        cards.doneTags = new SceneObject[10];
        cards.selectedFrames = new SceneObject[10];
        // Centres the row on a 1280 wide canvas: five cards and four gaps take 950 + 104 = 1054,
        // which leaves 113 on each side.
        float left = (1280 - (5 * CardW + 4 * Gap)) / 2f;
        for (int i = 0; i < 10; i++)
        {
            // The lambdas below run long after the loop. A for variable is shared by all of them
            // and would read 10 by then, so each card captures its own copy.
            int level = i;
            float x = left + (i % 5) * (CardW + Gap);
            // Integer division picks the row: levels 0 to 4 start at y 146, levels 5 to 9 at 146 +
            // 206 = 352.
            float y = 146 + (i / 5) * (CardH + Gap);
            // Nine units larger than the card on each side (208 by 198), so only a border shows
            // around it.
            var frame = MenuKit.Rect(frames.SceneObject, $"Frame{i + 1}", UIAnchor.TopLeft, x - 9, y - 9, CardW + 18, CardH + 18);
            MenuKit.Panel(frame, Color.White, (CardH + 18) * 0.3f).RaycastTarget = false;
            // Hidden until LevelCards.OnStart finds the stored level; at most one frame is
            // switched on there.
            frame.SceneObject.SetActive(false);
            cards.selectedFrames[i] = frame.SceneObject;

            var card = MenuKit.Rect(levels.SceneObject, $"Level{i + 1}", UIAnchor.TopLeft, x, y, CardW, CardH);

            // First child: the lock, on its own canvas so it draws over the card's face. While the level is
            // locked it catches the click and says so.
            var lockRect = UIRect.Create("Lock", card.SceneObject).Stretch();
            // The lock has to be the first child, yet later siblings would normally draw over it.
            // The separate canvas with its own sort order resolves that conflict.
            var lockCanvas = lockRect.SceneObject.AddComponent<Canvas>();
            lockCanvas.OverrideSorting = true;
            lockCanvas.SortOrder = 5;
            var lockImage = MenuKit.Panel(lockRect, Color.White, 0, MenuArt.LockedCard);
            var lockButton = lockRect.SceneObject.AddComponent<Button>();
            lockButton.TargetGraphic = lockImage;
            // The lock's button is put together by hand, so the click sound is bound here; the
            // card's button gets it through the ButtonOn arguments.
            lockButton.OnClick.Bind(() => clicks.PlayOneShot(click), "AudioSource.PlayOneShot(click)");
            lockButton.OnClick.Bind(() => selection.LockedLevel(level), $"LevelSelection.LockedLevel({level})");

            var button = MenuKit.ButtonOn(card, "", CardColors[i], CardH, () => selection.PlayLvl(level), $"LevelSelection.PlayLvl({level})", 30, clicks, click);
            // Cards start out closed, so a level cannot be started from its card until something
            // makes the button interactable.
            button.Interactable = false;
            MenuKit.Text(MenuKit.Rect(card.SceneObject, "Number", UIAnchor.Top, 0, 14, CardW, 90), (i + 1).ToString(), 76, Color.White);
            MenuKit.Text(MenuKit.Rect(card.SceneObject, "Name", UIAnchor.Bottom, 0, -20, CardW - 16, 56), Titles[i], 22, Color.White);
            var star = MenuKit.Rect(card.SceneObject, "Star", UIAnchor.TopLeft, 10, 10, 34, 34);
            var starImage = MenuKit.Panel(star, LevelCards.OpenStar, 0, MenuArt.Star);
            // The star is only decoration; as a raycast target it would take clicks meant for the
            // card beneath it.
            starImage.RaycastTarget = false;
            cards.stars[i] = starImage;
            // Starts the task text as a routine on the LevelSelection component, passing the
            // routine's name along with it.
            MenuKit.Button(card.SceneObject, "Task", "?", MenuArt.Ink, UIAnchor.TopRight, -8, 8, 40, 40,
                () => selection.StartRoutine(nameof(LevelSelection.LevelTasks), selection.LevelTasks(level)), $"LevelSelection.LevelTasks({level})", 26, clicks, click);
            // Hangs over the card's lower edge like a label on a parcel.
            var done = MenuKit.Rect(card.SceneObject, "Done", UIAnchor.Bottom, 0, 14, 96, 30);
            MenuKit.Panel(done, MenuArt.Ink, 15).RaycastTarget = false;
            MenuKit.Text(UIRect.Create("Text", done.SceneObject), "DONE", 20, DoneText, TextAlign.MiddleCenter, shadow: false);
            done.SceneObject.SetActive(false);
            cards.doneTags[i] = done.SceneObject;
        }

        var panel = MenuKit.Rect(canvas, "LevelTaskPanel", UIAnchor.Bottom, 0, -118, 760, 66);
        MenuKit.Panel(panel, new Color(1, 1, 1, 0.92f), 24);
        var taskText = MenuKit.Text(UIRect.Create("Text", panel.SceneObject).Stretch(20, 0, 20, 0), "", 28, MenuArt.Ink, TextAlign.MiddleCenter, shadow: false);
        // Hidden only after its text has been created; the text reference is handed to
        // LevelSelection below.
        panel.SceneObject.SetActive(false);

        var play = MenuKit.Button(canvas, "Play", "PLAY", MenuArt.Candy, UIAnchor.BottomRight, -40, -26, 260, 90, selection.LoadGamePlay, "LevelSelection.LoadGamePlay", 44, clicks, click);
        var back = MenuKit.Button(canvas, "Back", "BACK", MenuArt.Dusk, UIAnchor.BottomLeft, 40, -26, 220, 80, selection.Back, "LevelSelection.Back", 34, clicks, click);
        back.IsBack = true;
        play.PreferredFocus = true;
        back.SceneObject.AddComponent<BackButton>();

        var loading = MenuKit.LoadingPanel(canvas, out var bar, animated: false, "Entering the park...");

        // The button handlers are already bound at this point, but they read these fields only
        // when clicked, so filling them last is early enough.
        selection.levels = levels.Transform;
        selection.loading = loading;
        selection.sliderBar = bar;
        // A copy, so that changes to the component's array cannot reach the shared Tasks table.
        selection.LevelTask = (string[])Tasks.Clone();
        selection.LevelTaskPanel = panel.SceneObject;
        selection.leveltasktext = taskText;
    }
}
