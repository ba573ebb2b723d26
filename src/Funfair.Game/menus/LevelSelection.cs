using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The level selection: unlocks the level buttons, starts the chosen level and types task texts.</summary>
public class LevelSelection : Behaviour
{
    public Transform levels = null!;
    public SceneObject loading = null!;
    public Slider sliderBar = null!;
    public string[] LevelTask = [];
    public SceneObject LevelTaskPanel = null!;
    public Label leveltasktext = null!;

    protected override void OnStart()
    {
        PlayableProgress.Ensure();
        for (int i = 0; i <= ProgressManager.UnlockedActivityPref; i++)
        {
            if (i >= levels.ChildCount)
            {
                // A damaged settings file can hold an unlocked level past the last button.
                Log.Error($"LevelSelection: unlocked level {ProgressManager.UnlockedActivityPref} has no button; levels go from 0 to {levels.ChildCount - 1}");
                break;
            }
            var child = levels.GetChild(i);
            child.SceneObject.GetComponent<Button>()!.Interactable = true;
            var lockObject = child.GetChild(0).SceneObject;
            lockObject.GetComponent<Image>()!.Enabled = false;
            // A lock that can say "locked" when clicked goes with its picture.
            if (lockObject.GetComponent<Button>() is Button lockButton) lockButton.Enabled = false;
        }
        try { Analytics.instance.Firbase("LevelSelection"); }
        catch (Exception) { /* analytics never stops the level selection */ }
    }

    public void PlayLvl(int lvl)
    {
        ProgressManager.ActivityPref = lvl;
        loading.SetActive(true);
        StartRoutine(loadScene("Gameplay"));
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { /* advertising never stops a level start */ }
    }

    public void LoadGamePlay()
    {
        loading.SetActive(true);
        StartRoutine(loadScene("Gameplay"));
    }

    public void Back()
    {
        loading.SetActive(true);
        StartRoutine(loadScene("Main Menu"));
    }

    /// <summary>The text shown when a locked level's card is clicked (levels counted from 1 for the player).</summary>
    public static string LockedText(int lvl) =>
        lvl <= 0 ? "This level is locked." : $"Level {lvl + 1} is locked. Finish level {lvl} to open it.";

    /// <summary>A locked level's card was clicked: the task panel says it is locked.</summary>
    public void LockedLevel(int lvl)
    {
        StopRoutines(nameof(LevelTasks));
        LevelTaskPanel.SetActive(true);
        leveltasktext.Text = LockedText(lvl);
    }

    public IEnumerator LevelTasks(int leveltask)
    {
        leveltasktext.Text = "";
        LevelTaskPanel.SetActive(true);
        yield return Wait.Seconds(0.75f);
        var task = LevelTask[leveltask];
        foreach (char letter in task)
        {
            leveltasktext.Text += letter;
            yield return Wait.Seconds(0.04f);
        }
        leveltasktext.Text = task;
    }

    public IEnumerator loadScene(string sceneName)
    {
        var load = Scenes.LoadInBackground(sceneName);
        while (!load.IsDone)
        {
            sliderBar.Value = Math.Clamp(load.Progress / 0.99f, 0f, 1f);
            yield return null;
        }
    }
}
