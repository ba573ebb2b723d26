using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The controller of the gameplay scene: start-up, pause, skip, completion with its reward and unlock,
/// next level and the scene loads. Missions reach it through <see cref="instance"/>.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>The newest controller; set at creation, never cleared.</summary>
    public static GameManager? instance;

    public SceneObject? player;
    public SceneObject? playerBoy;
    public SceneObject? playerGirl;
    public SceneObject? PlayerCamera;
    public SceneObject? car;
    public SceneObject? carLevel5;
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? pasuePanel;
    public SceneObject? skipPanel;
    public SceneObject? objectivePanel;
    public SceneObject? controls;
    public SceneObject? loading;
    public SceneObject? slider;
    public SceneObject? fadeInOut;
    public Button? ActionButton;
    public Button? DoorBtn;
    public SceneObject? freeLookCam;
    public OrbitCameraRig? Camera;
    public SceneObject? leveTaskPanel;
    public Label? levelTaskText;
    public Label? cashBox;
    public Label? priceTicketText;
    public Button? buyTicket;
    public SceneObject? TicketPanel;
    public SceneObject? boyArrow;
    public SceneObject? girlArrow;
    public SceneObject? ragDollBoyCharacter;
    public SceneObject? ragDollGirlCharacter;
    public Transform? arrowTargetToFollow;
    public AnimatorController? boyThirdPersonController;
    public AnimatorController? girlThirdPersonController;
    public AnimatorController? currentThirdPerson;
    public Image? ticketPanel;

    // Looked up once at creation.
    Animator? objectiveAnimator;
    Slider? loadingBar;
    bool completed;

    /// <summary>The loading bar reaches full at this much load progress.</summary>
    public const float FullBarProgress = 0.99f;

    protected override void OnCreate()
    {
        instance = this;
        objectiveAnimator = objectivePanel?.GetComponent<Animator>() ?? objectivePanel?.GetComponentInChildren<Animator>(includeInactive: true);
        loadingBar = slider?.GetComponent<Slider>() ?? slider?.GetComponentInChildren<Slider>(includeInactive: true);
        Camera = freeLookCam!.GetComponent<OrbitCameraRig>();
        switch (ProgressManager.CharacterPref)
        {
            case 0: player = playerBoy; break;
            case 1: player = playerGirl; break;
            default: return; // neither avatar: keep what the scene set
        }
        Camera!.Target = player!.Transform;
    }

    protected override void OnStart()
    {
        Log.Info("PlayerPref" + ProgressManager.CashPref);
        Init();
        GameTime.TimeScale = 1f;
        cashBox!.Text = ProgressManager.CashPref + "$";
        SendEvent("GamePlay" + ProgressManager.ActivityPref);
    }

    /// <summary>Sets up the activity chain, then the cutscene manager.</summary>
    public void Init()
    {
        var chain = ActivityManager.Instance;
        if (chain == null) Log.Error($"GameManager: there is no ActivityManager in the scene, so the stored level {ProgressManager.ActivityPref} cannot be shown (no level roots to choose from)");
        else chain.Init();
        // After the chain: the cutscene manager switches the scene to gameplay mode. A scene without
        // cutscenes has no manager and keeps the modes its objects were saved in.
        TimelineManager.Instance?.Init();
    }

    public void Pasue()
    {
        SetSoundButtonAlpha(0f);
        GameTime.TimeScale = 0f;
        pasuePanel!.SetActive(true);
    }

    public void Resume()
    {
        SetSoundButtonAlpha(1f);
        GameTime.TimeScale = 1f;
        pasuePanel!.SetActive(false);
    }

    /// <summary>Reloads the gameplay scene: the stored level starts again from its first step.</summary>
    public void Restart()
    {
        SetSoundButtonAlpha(1f);
        StartRoutine(loadScene("Gameplay"));
    }

    public void MainMenu()
    {
        SetSoundButtonAlpha(1f);
        StartRoutine(loadScene("Main Menu"));
    }

    public void Skip()
    {
        SetSoundButtonAlpha(0f);
        GameTime.TimeScale = 0f;
        skipPanel!.SetActive(true);
    }

    /// <summary>Unlocks and moves past the current level, then reloads; time stays paused until the new scene starts.</summary>
    public void SkipYes()
    {
        if (ProgressManager.ActivityPref == ProgressManager.UnlockedActivityPref && ProgressManager.ActivityPref <= 8)
            ProgressManager.UnlockedActivityPref = ProgressManager.UnlockedActivityPref + 1;
        if (ProgressManager.ActivityPref <= 8)
            ProgressManager.ActivityPref = ProgressManager.ActivityPref + 1;
        if (ProgressManager.ActivityPref == 9 && ProgressManager.UnlockedActivityPref == 9)
            ProgressManager.ActivityPref = RandomEarlierLevel();
        StartRoutine(loadScene("Gameplay"));
        try
        {
            AddsCalling.Show_Rewarded_Ads();
            Analytics.instance.Firbase("LevelSkip" + ProgressManager.ActivityPref);
        }
        catch (Exception) { /* advertising and analytics never stop a skip */ }
    }

    public void SkipNo()
    {
        SetSoundButtonAlpha(1f);
        GameTime.TimeScale = 1f;
        skipPanel!.SetActive(false);
    }

    /// <summary>
    /// Pays 50, shows the win panel and unlocks the next level, once per load of the scene: a goal reached
    /// again (the boarding zone walked into twice, a second delayed completion) pays nothing more.
    /// </summary>
    public void Complete()
    {
        if (completed) return;
        completed = true;
        int cash = ProgressManager.CashPref + 50;
        ProgressManager.CashPref = cash;
        cashBox!.Text = cash + "$";
        Log.Info(cash.ToString());
        winPanel!.SetActive(true);
        int level = ProgressManager.ActivityPref;
        if (level == ProgressManager.UnlockedActivityPref && level <= 8)
            ProgressManager.UnlockedActivityPref = ProgressManager.UnlockedActivityPref + 1;
        SendEvent("LevelComplete" + ProgressManager.ActivityPref);
    }

    /// <summary>Stores the next level (a random one of 0 to 8 after level 9) and reloads the gameplay scene.</summary>
    public void NextLevel()
    {
        int a = ProgressManager.ActivityPref;
        if (a <= 8) ProgressManager.ActivityPref = a + 1;
        else if (a == 9) ProgressManager.ActivityPref = RandomEarlierLevel();
        winPanel!.SetActive(false);
        StartRoutine(loadScene("Gameplay"));
    }

    /// <summary>A level from 0 to 8 inclusive, each equally likely.</summary>
    static int RandomEarlierLevel() => GameRandom.Range(0, 9);

    /// <summary>Completes the level 2 s of game time from now.</summary>
    public void DelayCompltFunct()
    {
        StartRoutine(ActiveCompFun());
    }

    public IEnumerator ActiveCompFun()
    {
        yield return Wait.Seconds(2f);
        Complete();
    }

    public void Info()
    {
        objectiveAnimator!.SetBool("Open", true);
    }

    public void Cross()
    {
        objectiveAnimator!.SetBool("Open", false);
    }

    /// <summary>The loading bar's value for a load progress: progress / 0.99, clamped to 0..1.</summary>
    public static float LoadingBarValue(float progress) => Math.Clamp(progress / FullBarProgress, 0f, 1f);

    /// <summary>Shows the loading panel and loads <paramref name="sceneName"/> in the background, moving the bar every frame.</summary>
    public IEnumerator loadScene(string sceneName)
    {
        // Frame waits only, so this runs while the game is paused. A missing loading panel or bar
        // only goes unseen: the way out of the scene must never depend on them.
        loading?.SetActive(true);
        var load = Scenes.LoadInBackground(sceneName);
        while (!load.IsDone)
        {
            if (loadingBar != null) loadingBar.Value = LoadingBarValue(load.Progress);
            yield return null;
        }
    }

    /// <summary>Hides (0) or shows (1) the sound button, when the sound controller is there.</summary>
    static void SetSoundButtonAlpha(float alpha)
    {
        soundHandler.SetButtonAlpha(alpha);
    }

    /// <summary>Sends an analytics event; a failing analytics call never stops the caller.</summary>
    static void SendEvent(string name)
    {
        try
        {
            Analytics.instance.Firbase(name);
        }
        catch (Exception) { /* analytics is best effort */ }
    }
}
