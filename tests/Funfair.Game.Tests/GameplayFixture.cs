/*
 * Builds the gameplay scene that tests run against, by two routes that share Make. Build runs Make
 * inside the runtime's build callback and returns the filled fixture. RegisterScenes stores a
 * factory that makes a fresh fixture whenever "Gameplay" is loaded, so a test on that route gets
 * hold of it through its configure callback. The fields stay null until Make has run. Afterwards
 * tests drive Game, Chain and Dialogue, and read LevelInits and ActiveLevels to see which levels
 * were started or left on.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests;

/// <summary>
/// A small gameplay scene: the controller with every panel, button and label it uses, the progress accessor,
/// the activity chain with <see cref="Levels"/> level roots, and the dialogue panel.
/// </summary>
sealed class GameplayFixture
{
    public GameManager Game = null!;
    public ActivityManager Chain = null!;
    public DialogueManager Dialogue = null!;
    public SceneObject Activities = null!;
    /// <summary>
    /// Kept in chain order and indexed from zero, while the object names count from one: Roots[0]
    /// is "Level1".
    /// </summary>
    public readonly List<Activity> Roots = new();
    /// <summary>
    /// Gains a zero-based level index each time that root's OnInit fires, so order and repeats both
    /// show.
    /// </summary>
    public readonly List<int> LevelInits = new();
    public const int Levels = 10;

    /// <summary>
    /// Returns the component, not its new object; callers reach the object through SceneObject. A
    /// null parent leaves the object without one.
    /// </summary>
    public static T Widget<T>(string name, SceneObject? parent = null) where T : Behaviour, new() =>
        new SceneObject(name, parent).AddComponent<T>();

    /// <summary>Builds the scene; <paramref name="configure"/> runs inside the build, after everything is made.</summary>
    public static GameplayFixture Build(HeadlessRuntime rt, Action<GameplayFixture>? configure = null)
    {
        var f = new GameplayFixture();
        // configure comes after Make, so it can replace any field, such as the boy, while the
        // build is still open.
        rt.Build(() => { f.Make(); configure?.Invoke(f); });
        return f;
    }

    /// <summary>Registers "Gameplay" and "Main Menu" as scenes so the controller's loads have somewhere to go.</summary>
    public static void RegisterScenes(Action<GameplayFixture>? configure = null)
    {
        Scenes.Register("Gameplay", () => Stepped(() => { var f = new GameplayFixture(); f.Make(); configure?.Invoke(f); }));
        Scenes.Register("Main Menu", () => new SceneObject("menu"));
    }

    /// <summary>
    /// A lazy iterator: build does not run on the call but when the caller advances past the first
    /// value. Whoever steps it sees 0.5 with nothing made and 0.9 with the whole scene in place.
    /// </summary>
    static IEnumerable<float> Stepped(Action build)
    {
        yield return 0.5f;
        build();
        yield return 0.9f;
    }

    void Make()
    {
        new SceneObject("SaveManager").AddComponent<SaveManager>();
        Chain = new SceneObject("ActivityManager").AddComponent<ActivityManager>();
        Activities = new SceneObject("Activities");
        for (int i = 0; i < Levels; i++)
        {
            var root = new SceneObject("Level" + (i + 1), Activities).AddComponent<Activity>();
            // A copy per pass. The handlers run after the loop, so capturing i itself would make
            // every one of them add 10.
            int level = i;
            root.OnInit.Bind(() => LevelInits.Add(level), "test.LevelInit");
            Roots.Add(root);
        }
        Chain.Activities = Activities;

        var canvas = new SceneObject("Canvas");
        var dialoguePanel = new SceneObject("DialoguePanel", canvas);
        Dialogue = dialoguePanel.AddComponent<DialogueManager>();
        // The panel is the same object that carries the manager and the animator, so switching the
        // panel off switches those off too.
        Dialogue.DialoguePanel = dialoguePanel;
        Dialogue.DialogueAnimator = dialoguePanel.AddComponent<Animator>();
        Dialogue.Dialogue = Widget<Label>("Text", dialoguePanel);

        var gmObject = new SceneObject("GameManager");
        var freeLook = new SceneObject("FreeLookCameraRig");
        freeLook.AddComponent<OrbitCameraRig>();
        var boy = new SceneObject("playerBoy");
        boy.AddComponent<Animator>();
        var girl = new SceneObject("playerGirl");
        girl.AddComponent<Animator>();

        // Panels start hidden unless the caller passes true, so a test can tell that the
        // controller opened one.
        SceneObject Panel(string name, bool active = false)
        {
            var o = new SceneObject(name, canvas);
            o.SetActive(active);
            return o;
        }

        // Inside the build, so every field is set before the controller is created, as in a saved scene.
        var slider = Panel("LoadingSlider", true);
        slider.AddComponent<Slider>();
        var objective = Panel("ObjectivePanel", true);
        objective.AddComponent<Animator>();
        var action = Widget<Button>("ActionButton", canvas);
        action.SceneObject.SetActive(false);

        Game = gmObject.AddComponent<GameManager>();
        Game.playerBoy = boy;
        Game.playerGirl = girl;
        Game.PlayerCamera = new SceneObject("PlayerCamera");
        Game.car = new SceneObject("car");
        Game.carLevel5 = new SceneObject("carLevel5");
        Game.winPanel = Panel("WinPanel");
        Game.losePanel = Panel("LosePanel");
        Game.pasuePanel = Panel("PausePanel");
        Game.skipPanel = Panel("SkipPanel");
        Game.objectivePanel = objective;
        Game.controls = Panel("Controls", true);
        Game.loading = Panel("Loading");
        Game.slider = slider;
        Game.fadeInOut = Panel("Fade");
        Game.ActionButton = action;
        Game.DoorBtn = Widget<Button>("DoorButton", canvas);
        Game.freeLookCam = freeLook;
        Game.leveTaskPanel = Panel("LevelTaskPanel");
        // Needs leveTaskPanel assigned on the line before, since the label is created as its
        // child.
        Game.levelTaskText = Widget<Label>("LevelTaskText", Game.leveTaskPanel);
        Game.cashBox = Widget<Label>("Cash", canvas);
        Game.priceTicketText = Widget<Label>("Price", canvas);
        Game.buyTicket = Widget<Button>("Buy", canvas);
        Game.TicketPanel = Panel("TicketPanel");
        Game.boyArrow = new SceneObject("boyArrow");
        Game.boyArrow.SetActive(false);
        Game.girlArrow = new SceneObject("girlArrow");
        Game.girlArrow.SetActive(false);
        Game.ragDollBoyCharacter = new SceneObject("ragDollBoy");
        Game.ragDollGirlCharacter = new SceneObject("ragDollGirl");
        Game.boyThirdPersonController = new AnimatorController();
        Game.girlThirdPersonController = new AnimatorController();
        // ticketPanel is an Image on a child of TicketPanel; the two fields differ only in the
        // case of the first letter.
        Game.ticketPanel = Widget<Image>("TicketImage", Game.TicketPanel);
    }

    /// <summary>
    /// Gives zero-based indices in ascending order, from each root's own active flag: with only
    /// "Level3" on, the result is [2].
    /// </summary>
    public int[] ActiveLevels() => Roots.Select((r, i) => (r, i)).Where(p => p.r.SceneObject.ActiveSelf).Select(p => p.i).ToArray();
}
