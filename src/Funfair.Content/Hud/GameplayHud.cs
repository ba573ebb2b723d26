/*
 * Builds the gameplay screen from code and keeps a reference to each widget that other code needs.
 * Create runs the Build methods in a fixed order on one canvas, because later children are drawn
 * over earlier ones and some builders use widgets made by earlier ones. It records the cards and
 * modals as it goes, so that RaisePanels can lift them again after other code has added controls
 * to the same canvas. The fade and the loading screen go on a second canvas. GameplayScene then
 * hands the widgets to GameManager and binds most of the buttons; only the task, settings and quit
 * buttons get a handler here.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The gameplay screen: every widget the controller and the missions reach, built and laid out here.
/// The scene binds the buttons to the controller's operations (see <see cref="GameplayScene"/>).
/// </summary>
public sealed class GameplayHud
{
    /// <summary>
    /// The widget fields start as null and are filled by the Build methods, so a HUD is usable only
    /// when it comes from Create, not from a bare constructor call.
    /// </summary>
    public Canvas Canvas = null!;
    public Canvas OverlayCanvas = null!;
    public Label CashLabel = null!;
    public Button PauseButton = null!, SkipButton = null!, ObjectiveButton = null!;
    public SceneObject PausePanel = null!;
    public Button ResumeButton = null!, PauseRestartButton = null!, PauseMenuButton = null!, PauseSettingsButton = null!, PauseQuitButton = null!;
    public SettingsMenu Settings = null!;
    public SceneObject SkipPanel = null!;
    public Button SkipYesButton = null!, SkipNoButton = null!;
    public SceneObject ObjectivePanel = null!;
    public Animator ObjectiveAnimator = null!;
    public Label ObjectiveTitle = null!, ObjectiveText = null!;
    public Button ObjectiveCloseButton = null!;
    public ObjectiveCard ObjectiveCard = null!;
    public SceneObject LevelTaskPanel = null!;
    public Label LevelTaskTitle = null!, LevelTaskText = null!;
    public Button LevelTaskCloseButton = null!;
    public SceneObject WinPanel = null!;
    public Button NextLevelButton = null!, WinRestartButton = null!, WinMenuButton = null!;
    public SceneObject LosePanel = null!;
    public Button LoseRestartButton = null!, LoseMenuButton = null!;
    public SceneObject LoadingPanel = null!;
    public Slider LoadingSlider = null!;
    public SceneObject FadePanel = null!;
    public Button ActionButton = null!, DoorButton = null!;
    /// <summary>The key cap on the action button, naming the key that presses it.</summary>
    public Label ActionKeyLabel = null!;
    public GoalMarker GoalMarker = null!;
    public SceneObject DialoguePanel = null!;
    public Animator DialogueAnimator = null!;
    public Label DialogueLabel = null!;
    public SceneObject Controls = null!;
    public Joystick Joystick = null!;
    public Button JumpButton = null!, RunButton = null!;
    public OnScreenControls OnScreenControls = null!;
    public SceneObject TicketPanel = null!;
    public Image TicketPicture = null!;
    public Label TicketPrice = null!;
    public Button BuyTicketButton = null!;

    /// <summary>
    /// Direct children of the gameplay canvas from the objective card on, kept in drawing order:
    /// the objective card first, the lose panel's group last. RaisePanels depends on this order.
    /// </summary>
    readonly List<Transform> panels = new();

    /// <summary>
    /// Puts the cards and modals (task, ticket, pause, settings, skip, win, lose) back on top of the canvas, over what
    /// was added to it after the HUD (the boat's, the helicopter's and the bikes' controls), so a panel covers those
    /// too and the pointer cannot press them through it. Called once the scene is built.
    /// </summary>
    public void RaisePanels()
    {
        // Moving each panel to the end in list order keeps their order among themselves. With
        // children A, B, X and panels A, B, the first move gives B, X, A and the second X, A, B,
        // so both end up over X and B is still over A.
        foreach (var p in panels) p.SetAsLastSibling();
    }

    /// <summary>
    /// The top bar must come before the objective card, which binds ObjectiveButton, and the pause
    /// panel before the settings, which bind two of its buttons. A new modal belongs between the
    /// child count and the loop that fills the panel list, or RaisePanels will not lift it.
    /// </summary>
    public static GameplayHud Create(string levelTitle, string levelTask)
    {
        var hud = new GameplayHud();
        hud.Canvas = UIBuilder.Canvas("GameplayCanvas", 10);
        var root = hud.Canvas.SceneObject;
        hud.BuildTopBar(root);
        hud.BuildGoalMarker(root);
        hud.BuildControls(root);
        // The speaker tag shows the part of the title before the colon: "LEVEL 3: SOME TITLE"
        // gives "LEVEL 3". A title without a colon is shown whole.
        hud.BuildDialogue(root, levelTitle.Split(':')[0]);
        // Whatever is on the canvas by now (top bar, goal pin, controls, dialogue) stays out of
        // the panel list and so remains under the panels.
        int panelsFrom = root.Transform.ChildCount;
        hud.BuildObjective(root, levelTitle, levelTask);
        hud.BuildTicketPanel(root);
        hud.BuildLevelTask(root, levelTitle);
        hud.BuildPause(root);
        hud.BuildSettings(root);
        hud.BuildSkip(root);
        hud.BuildWin(root);
        hud.BuildLose(root);
        // Collecting by child index picks up whatever the builders above put directly on the
        // canvas, including what SettingsScreen.Build adds there, without naming each panel.
        for (int i = panelsFrom; i < root.Transform.ChildCount; i++) hud.panels.Add(root.Transform.GetChild(i));
        // The fade and loading screens have a canvas of their own, so they are outside the
        // CanvasGroup that GameplayExtras.Install puts on the gameplay canvas for the cutscenes,
        // and RaisePanels does not reorder them.
        hud.OverlayCanvas = UIBuilder.Canvas("OverlayCanvas", 50);
        hud.BuildFade(hud.OverlayCanvas.SceneObject);
        hud.BuildLoading(hud.OverlayCanvas.SceneObject);
        return hud;
    }

    void BuildTopBar(SceneObject root)
    {
        // Cash: a coin and the amount in a dark pill, top left.
        var pill = HudKit.Card(root, "CashPill", UIAnchor.TopLeft, 20, 18, 210, 60, HudKit.Navy, 30);
        // Decoration is taken out of pointer hits here and in the other builders, so a press on it
        // reaches whatever lies beneath.
        pill.RaycastTarget = false;
        var coin = HudKit.Card(pill.SceneObject, "Coin", UIAnchor.Left, 6, 0, 48, 48, HudKit.Sun, 24);
        coin.RaycastTarget = false;
        HudKit.Text(coin.SceneObject, "Symbol", "$", 30, HudKit.Ink).Rect.Stretch();
        CashLabel = HudKit.Text(pill.SceneObject, "CashText", "300$", 32, Color.White, TextAlign.MiddleLeft);
        // The left margin of 66 clears the coin: 6 of inset, 48 of coin and 12 of gap.
        CashLabel.Rect.Stretch(66, 0, 12, 0);

        // The three buttons run leftwards from the right edge with gaps of 12: pause covers 20 to
        // 84, skip 96 to 236 and task 248 to 368. Changing one width means moving the buttons to
        // its left.
        PauseButton = HudKit.Round(root, "PauseButton", "II", UIAnchor.TopRight, -20, 18, 64, HudKit.Coral, 28);
        SkipButton = HudKit.Pill(root, "SkipButton", "SKIP >>", UIAnchor.TopRight, -96, 18, 140, 64, HudKit.Sky, fontSize: 24);
        ObjectiveButton = HudKit.Pill(root, "ObjectiveButton", "TASK", UIAnchor.TopRight, -248, 18, 120, 64, HudKit.Mint, HudKit.Ink, 24);
    }

    /// <summary>The pin over the current goal with its distance: under every panel, so a panel always covers it.</summary>
    void BuildGoalMarker(SceneObject root)
    {
        var pin = UIRect.Create("GoalMarker", root);
        // Both anchors sit on the canvas corner where coordinates start, so the pin's position is
        // a plain canvas point and does not shift with the window's size.
        pin.AnchorMin = pin.AnchorMax = Vector2.Zero;
        // Y grows downwards on this screen, so a pivot of 1 is the bottom edge: the pin stands
        // above the point it is placed at.
        pin.Pivot = new Vector2(0.5f, 1f);
        pin.SizeDelta = new Vector2(104, 76);
        var tag = HudKit.Card(pin.SceneObject, "Tag", UIAnchor.Top, 0, 0, 104, 44, HudKit.Sun, 22);
        tag.RaycastTarget = false;
        var text = HudKit.Text(tag.SceneObject, "Distance", "", 26, HudKit.Ink);
        text.Rect.Stretch();
        // A diamond under the tag points down at the goal.
        var tip = HudKit.Card(pin.SceneObject, "Tip", UIAnchor.Top, 0, 40, 24, 24, HudKit.Sun, 4);
        tip.RaycastTarget = false;
        tip.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        // The component goes on the canvas object and not on the pin, because the pin starts
        // switched off and a component on it would be off with it.
        var marker = root.AddComponent<GoalMarker>();
        marker.Pin = pin;
        marker.Distance = text;
        GoalMarker = marker;
        pin.SceneObject.SetActive(false);
    }

    void BuildControls(SceneObject root)
    {
        // GameManager holds this group as its controls. The action and door buttons are children
        // of the canvas instead, so switching the group off leaves them as they are.
        Controls = UIRect.Create("Controls", root).SceneObject;
        Joystick = UIBuilder.Joystick(Controls, "Joystick", 210);
        Joystick.Rect.SetFixed(UIAnchor.BottomLeft, 40, -40, 210, 210);
        Joystick.Radius = 80;
        Joystick.GetComponent<Image>()!.Color = new Color(0.106f, 0.165f, 0.286f, 0.45f);
        Joystick.Knob!.SceneObject.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.9f);
        JumpButton = HudKit.Round(Controls, "JumpButton", "JUMP", UIAnchor.BottomRight, -40, -196, 88, HudKit.Sky, 20);
        RunButton = HudKit.Round(Controls, "RunButton", "RUN", UIAnchor.BottomRight, -140, -120, 88, HudKit.Coral, 20);
        // Play controls have keys and pad buttons of their own (Space, Shift, E), so the focus skips them.
        JumpButton.Navigable = RunButton.Navigable = false;
        OnScreenControls = Controls.AddComponent<OnScreenControls>();
        // The list covers just the movement widgets; the action and door buttons are left out
        // because zones and doors decide when those show.
        OnScreenControls.widgets = [Joystick, JumpButton, RunButton];

        // The action and door buttons are shown only when a zone or a door arms them.
        ActionButton = HudKit.Round(root, "ActionButton", "GO!", UIAnchor.BottomRight, -40, -40, 130, HudKit.Sun, 36, HudKit.Ink);
        ActionButton.SceneObject.SetActive(false);
        // The prompt names its key: a key cap on the button's top-left rim.
        var cap = HudKit.Card(ActionButton.SceneObject, "KeyCap", UIAnchor.TopLeft, -6, -6, 50, 50, HudKit.Ink, 12);
        cap.RaycastTarget = false;
        ActionKeyLabel = HudKit.Text(cap.SceneObject, "Key", ActionPrompt.KeyName, 28, Color.White);
        ActionKeyLabel.Rect.Stretch();
        // The prompt lives on the HUD (always active), so it follows the keyboard or pad while the button is hidden.
        root.AddComponent<ActionPrompt>().Label = ActionKeyLabel;
        DoorButton = HudKit.Round(root, "DoorButton", "DOOR", UIAnchor.BottomRight, -190, -40, 110, HudKit.Mint, 24, HudKit.Ink);
        DoorButton.SceneObject.SetActive(false);
        ActionButton.Navigable = DoorButton.Navigable = false;
    }

    /// <summary>The dialogue panel's margins from the screen's left and right edges, reference pixels.</summary>
    public const float DialogueLeft = 360f, DialogueRight = 310f;

    void BuildDialogue(SceneObject root, string speaker)
    {
        // The width of 720 does not last: the anchors and offsets set below replace it. The height
        // of 150 and the gap of 24 are written again there, so change them in both places.
        var panel = HudKit.Card(root, "DialoguePanel", UIAnchor.Bottom, 0, -24, 720, 150, new Color(0.106f, 0.165f, 0.286f, 0.94f), 26);
        panel.RaycastTarget = false;
        // Between the controls at the bottom left (the boat's and the helicopter's arrows) and those at the bottom right (DOOR, GO!,
        // GO and BACK), on any window shape: it stretches with the width rather than covering them.
        panel.Rect.AnchorMin = new Vector2(0, 1);
        panel.Rect.AnchorMax = new Vector2(1, 1);
        // With both anchors on the bottom edge, offsets upwards are negative: the top lies at -174
        // and the bottom at -24, which keeps the height of 150.
        panel.Rect.OffsetMin = new Vector2(DialogueLeft, -24 - 150);
        // The right offset is negative to move the edge inwards. The door button reaches 190 + 110
        // = 300 from the right side, so a margin of 310 leaves it 10 clear.
        panel.Rect.OffsetMax = new Vector2(-DialogueRight, -24);
        DialoguePanel = panel.SceneObject;
        var tag = HudKit.Card(DialoguePanel, "Speaker", UIAnchor.TopLeft, 24, -18, 150, 40, HudKit.Sun, 20);
        tag.RaycastTarget = false;
        HudKit.Text(tag.SceneObject, "Text", speaker, 22, HudKit.Ink).Rect.Stretch();
        DialogueLabel = HudKit.Text(DialoguePanel, "DialogueText", "", 28, Color.White, TextAlign.MiddleLeft);
        DialogueLabel.Rect.Stretch(30, 26, 30, 16);
        DialogueAnimator = DialoguePanel.AddComponent<Animator>();
        // The panel takes up 192 from the bottom edge (24 of gap, 150 of height, 18 of speaker
        // tag), so a shift of 220 carries it wholly off the screen. The panel object stays active,
        // and DialogueAutoHide reads the "Open" flag of this animator, so the controller must keep
        // that name.
        DialogueAnimator.Controller = HudKit.SlideController("DialoguePanel", new Vector3(0, 220, 0));
    }

    void BuildObjective(SceneObject root, string title, string task)
    {
        var panel = HudKit.Card(root, "ObjectivePanel", UIAnchor.Left, 20, -40, 380, 230, HudKit.Cream, 24);
        ObjectivePanel = panel.SceneObject;
        var band = HudKit.Card(ObjectivePanel, "Band", UIAnchor.Top, 0, 0, 380, 56, HudKit.Mint, 24);
        band.RaycastTarget = false;
        ObjectiveTitle = HudKit.Text(band.SceneObject, "Title", title, 26, HudKit.Ink);
        // The right margin of 56 keeps the title clear of the close button, which takes up 48
        // there.
        ObjectiveTitle.Rect.Stretch(16, 0, 56, 0);
        ObjectiveText = HudKit.Text(ObjectivePanel, "Text", task, 24, HudKit.Ink, TextAlign.UpperLeft);
        ObjectiveText.Rect.Stretch(22, 72, 22, 18);
        ObjectiveCloseButton = HudKit.Round(ObjectivePanel, "CloseButton", "X", UIAnchor.TopRight, -8, 8, 40, HudKit.Coral, 22);
        ObjectiveCloseButton.IsBack = true;
        ObjectiveAnimator = ObjectivePanel.AddComponent<Animator>();
        // The card ends 400 from the left edge (20 + 380), so a shift of -440 hides all of it.
        // Like the dialogue, it is left active and moved by its animator.
        ObjectiveAnimator.Controller = HudKit.SlideController("ObjectivePanel", new Vector3(-440, 0, 0));
        ObjectiveCard = ObjectivePanel.AddComponent<ObjectiveCard>();
        ObjectiveCard.text = ObjectiveText;
        ObjectiveCard.animator = ObjectiveAnimator;
        // The card gets its own copy of the task line besides the label that shows it, so Refresh
        // has the level's task at hand when the label's text has changed.
        ObjectiveCard.levelTask = task;
        // GameplayScene later binds GameManager.Info to the same button, so one press both
        // refreshes the card and calls the controller.
        ObjectiveButton.OnClick.Bind(ObjectiveCard.Refresh, "ObjectiveCard.Refresh");
    }

    void BuildTicketPanel(SceneObject root)
    {
        var (panel, card) = HudKit.Modal(root, "TicketPanel", "RIDE TICKET", 460, 400, HudKit.Sky);
        TicketPanel = panel;
        TicketPicture = HudKit.Card(card.SceneObject, "TicketImage", UIAnchor.Top, 0, 100, 300, 130, HudKit.Sun, 16);
        TicketPicture.RaycastTarget = false;
        HudKit.Text(TicketPicture.SceneObject, "Text", "ADMIT ONE", 30, HudKit.Ink).Rect.Stretch();
        TicketPrice = HudKit.Text(card.SceneObject, "Price", "0$", 36, HudKit.Ink);
        // The rows fit a card 400 high: the picture ends at 230, the price runs from 244 to 294,
        // and the buy button starts at 308.
        TicketPrice.Rect.SetFixed(UIAnchor.Top, 0, 244, 300, 50);
        BuyTicketButton = HudKit.Pill(card.SceneObject, "BuyButton", "BUY", UIAnchor.Bottom, 0, -24, 220, 68, HudKit.Mint, HudKit.Ink, 30);
        panel.SetActive(false);
    }

    void BuildLevelTask(SceneObject root, string title)
    {
        var (panel, card) = HudKit.Modal(root, "LevelTaskPanel", title, 600, 340, HudKit.Sky);
        LevelTaskPanel = panel;
        // The title label is made inside HudKit.Modal and found by its path, so renaming "Title"
        // or "Text" there breaks this lookup when the scene is built.
        LevelTaskTitle = card.SceneObject.Transform.Find("Title/Text")!.SceneObject.GetComponent<Label>()!;
        LevelTaskText = HudKit.Text(card.SceneObject, "TaskText", "", 30, HudKit.Ink);
        // The bottom margin of 110 keeps long task text off the button, whose top is 98 above the
        // card's lower edge.
        LevelTaskText.Rect.Stretch(40, 96, 40, 110);
        LevelTaskCloseButton = HudKit.Pill(card.SceneObject, "CloseButton", "LET'S GO!", UIAnchor.Bottom, 0, -28, 260, 70, HudKit.Mint, HudKit.Ink, 30);
        LevelTaskCloseButton.IsBack = true;
        panel.SetActive(false);
    }

    void BuildPause(SceneObject root)
    {
        var (panel, card) = HudKit.Modal(root, "PausePanel", "PAUSED", 440, 540, HudKit.Coral);
        PausePanel = panel;
        // The five buttons step by 80 and are 64 high, leaving 16 between them. The last ends at
        // 488 of the card's 540, so a sixth would need a taller card.
        ResumeButton = HudKit.Pill(card.SceneObject, "ResumeButton", "RESUME", UIAnchor.Top, 0, 104, 300, 64, HudKit.Mint, HudKit.Ink, 30);
        PauseRestartButton = HudKit.Pill(card.SceneObject, "RestartButton", "RESTART", UIAnchor.Top, 0, 184, 300, 64, HudKit.Sky, fontSize: 30);
        PauseMenuButton = HudKit.Pill(card.SceneObject, "MainMenuButton", "MAIN MENU", UIAnchor.Top, 0, 264, 300, 64, HudKit.Navy, fontSize: 30);
        PauseSettingsButton = HudKit.Pill(card.SceneObject, "SettingsButton", "SETTINGS", UIAnchor.Top, 0, 344, 300, 64, HudKit.NavyLight, fontSize: 30);
        PauseQuitButton = HudKit.Pill(card.SceneObject, "QuitButton", "QUIT", UIAnchor.Top, 0, 424, 300, 64, HudKit.Coral, fontSize: 30);
        ResumeButton.IsBack = true;
        panel.SetActive(false);
    }

    /// <summary>The settings screen and the quit question, over the pause panel.</summary>
    void BuildSettings(SceneObject root)
    {
        Settings = SettingsScreen.Build(root);
        // These two open screens that belong to the HUD itself, so they are bound here and do not
        // pass through GameManager.
        PauseSettingsButton.OnClick.Bind(Settings.Open, "SettingsMenu.Open");
        PauseQuitButton.OnClick.Bind(Settings.AskQuit, "SettingsMenu.AskQuit");
    }

    void BuildSkip(SceneObject root)
    {
        var (panel, card) = HudKit.Modal(root, "SkipPanel", "SKIP LEVEL?", 520, 320, HudKit.Sky);
        SkipPanel = panel;
        var q = HudKit.Text(card.SceneObject, "Question", "Skip this level and go on to the next one?", 28, HudKit.Ink);
        q.Rect.Stretch(36, 96, 36, 120);
        SkipYesButton = HudKit.Pill(card.SceneObject, "YesButton", "YES", UIAnchor.BottomLeft, 50, -30, 190, 70, HudKit.Mint, HudKit.Ink, 30);
        SkipNoButton = HudKit.Pill(card.SceneObject, "NoButton", "NO", UIAnchor.BottomRight, -50, -30, 190, 70, HudKit.Coral, fontSize: 30);
        // The back action answers NO, so backing out of the question never skips a level.
        SkipNoButton.IsBack = true;
        panel.SetActive(false);
    }

    void BuildWin(SceneObject root)
    {
        var (panel, card) = HudKit.Modal(root, "WinPanel", "LEVEL COMPLETE!", 520, 470, HudKit.Mint);
        WinPanel = panel;
        var reward = HudKit.Card(card.SceneObject, "Reward", UIAnchor.Top, 0, 100, 240, 64, HudKit.Sun, 32);
        reward.RaycastTarget = false;
        // The amount is fixed text and is not read from any reward value.
        HudKit.Text(reward.SceneObject, "Text", "+50$", 38, HudKit.Ink).Rect.Stretch();
        NextLevelButton = HudKit.Pill(card.SceneObject, "NextLevelButton", "NEXT LEVEL", UIAnchor.Top, 0, 190, 320, 70, HudKit.Mint, HudKit.Ink, 30);
        WinRestartButton = HudKit.Pill(card.SceneObject, "RestartButton", "PLAY AGAIN", UIAnchor.Top, 0, 280, 320, 70, HudKit.Sky, fontSize: 30);
        WinMenuButton = HudKit.Pill(card.SceneObject, "MainMenuButton", "MAIN MENU", UIAnchor.Top, 0, 370, 320, 70, HudKit.Navy, fontSize: 30);
        WinMenuButton.IsBack = true;
        panel.SetActive(false);
    }

    void BuildLose(SceneObject root)
    {
        var (panel, card) = HudKit.Modal(root, "LosePanel", "TIME'S UP!", 480, 360, HudKit.Coral);
        LosePanel = panel;
        var t = HudKit.Text(card.SceneObject, "Text", "So close! Try once more.", 28, HudKit.Ink);
        t.Rect.SetFixed(UIAnchor.Top, 0, 100, 400, 50);
        LoseRestartButton = HudKit.Pill(card.SceneObject, "RestartButton", "TRY AGAIN", UIAnchor.Top, 0, 170, 300, 70, HudKit.Mint, HudKit.Ink, 30);
        LoseMenuButton = HudKit.Pill(card.SceneObject, "MainMenuButton", "MAIN MENU", UIAnchor.Top, 0, 260, 300, 70, HudKit.Navy, fontSize: 30);
        // Going back from here leads to the main menu, as on the win panel; the level is over, so
        // there is no play to return to.
        LoseMenuButton.IsBack = true;
        panel.SetActive(false);
    }

    void BuildFade(SceneObject root)
    {
        // Horizontal blinds that close over the screen and stay closed while the panel is on.
        var panel = UIRect.Create("FadePanel", root);
        FadePanel = panel.SceneObject;
        // ClampForever holds the last frame, which keeps the blinds shut after the clip has run.
        var clip = new AnimationClip("FadeIn", ClipWrap.ClampForever);
        const int bars = 8;
        for (int i = 0; i < bars; i++)
        {
            // The clip finds each bar by its object name, so this name and the one in the KeyScale
            // calls must stay the same.
            var bar = UIBuilder.Image(FadePanel, "Bar" + i, HudKit.Navy);
            // The cast matters: dividing two integers would give 0 for every bar here. Bar 2
            // covers the height from 0.25 to 0.375.
            bar.Rect.AnchorMin = new Vector2(0, i / (float)bars);
            bar.Rect.AnchorMax = new Vector2(1, (i + 1) / (float)bars);
            // Each bar reaches one unit past its share at the top and bottom, so no thin line of
            // the scene shows between neighbours.
            bar.Rect.OffsetMin = new Vector2(0, -1);
            bar.Rect.OffsetMax = new Vector2(0, 1);
            // Each bar starts 0.025 after the one before, so the blinds close as a wave. Bar 4
            // stays flat until 0.1 and is full at 0.28; the last, bar 7, runs from 0.175 to 0.355.
            float start = i * 0.025f;
            clip.KeyScale("Bar" + i, 0f, new Vector3(1, 0, 1)).KeyScale("Bar" + i, start, new Vector3(1, 0, 1)).KeyScale("Bar" + i, start + 0.18f, Vector3.One);
        }
        var star = HudKit.Text(FadePanel, "Star", "*", 90, HudKit.Sun);
        star.Rect.SetFixed(UIAnchor.Center, 0, 0, 120, 120);
        // The second zero key holds the star hidden until 0.3; without it the star would grow from
        // the start. It reaches full size at 0.45, after the last bar has closed.
        clip.KeyScale("Star", 0f, Vector3.Zero).KeyScale("Star", 0.3f, Vector3.Zero).KeyScale("Star", 0.45f, Vector3.One);
        var player = FadePanel.AddComponent<ClipPlayer>();
        player.AddClip(clip, "FadeIn");
        player.Clip = clip;
        // GameManager receives only the panel object, so the clip has to start by itself when the
        // panel is switched on.
        player.PlayAutomatically = true;
        FadePanel.SetActive(false);
    }

    void BuildLoading(SceneObject root)
    {
        var bg = UIBuilder.Image(root, "LoadingPanel", HudKit.Navy);
        bg.Rect.Stretch();
        LoadingPanel = bg.SceneObject;
        var title = HudKit.Text(LoadingPanel, "Title", "FUNFAIR", 72, HudKit.Sun);
        title.Rect.SetFixed(UIAnchor.Center, 0, -90, 600, 100);
        var sub = HudKit.Text(LoadingPanel, "Text", "Loading...", 30, Color.White);
        sub.Rect.SetFixed(UIAnchor.Center, 0, 0, 600, 50);
        LoadingSlider = UIBuilder.Slider(LoadingPanel, "LoadingBar", HudKit.NavyLight, HudKit.Mint, handle: false);
        LoadingSlider.Rect.SetFixed(UIAnchor.Center, 0, 70, 560, 28);
        // The bar only displays progress, so the player must not be able to drag it.
        LoadingSlider.Interactable = false;
        LoadingSlider.MinValue = 0;
        // The range of 0 to 1 matches the scale of the progress steps that GameplayScene.Build
        // yields.
        LoadingSlider.MaxValue = 1;
        LoadingSlider.Value = 0;
        LoadingPanel.SetActive(false);
    }
}
