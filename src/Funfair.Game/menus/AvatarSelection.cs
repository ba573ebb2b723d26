/*
 * Shows the boy or girl model and writes the choice to ProgressManager as soon as it is made, so
 * Select and Back only change scene. OnStart caches the two animators that SelectGirl and
 * SelectBoy rely on. Each choice starts anim, which ends the "Select" pose a second later.
 */
using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The avatar selection: the boy (0) or the girl (1), stored at once.</summary>
public class AvatarSelection : Behaviour
{
    public SceneObject loading = null!;
    public Slider Bar = null!;
    public SceneObject Boy = null!;
    public SceneObject Girl = null!;
    public Image BorderBoy = null!;
    public Image BorderGirl = null!;

    Animator boyAnimator = null!, girlAnimator = null!;

    protected override void OnStart()
    {
        // Every visit starts as the boy, whatever the models of the scene turn out to be.
        ProgressManager.CharacterPref = 0;
        boyAnimator = Boy.GetComponent<Animator>()!;
        girlAnimator = Girl.GetComponent<Animator>()!;
        boyAnimator.SetBool("Select", true);
        StartRoutine(anim(Boy));
        Analytics.instance.Firbase("CharacterSelection");
    }

    public void SelectGirl()
    {
        boyAnimator.SetBool("Select", false);
        Boy.SetActive(false);
        // The border is enabled on the avatar that is not chosen; SelectBoy mirrors this.
        BorderBoy.Enabled = true;
        BorderGirl.Enabled = false;
        Girl.SetActive(true);
        girlAnimator.SetBool("Select", true);
        StartRoutine(anim(Girl));
        ProgressManager.CharacterPref = 1;
    }

    public void SelectBoy()
    {
        girlAnimator.SetBool("Select", false);
        Girl.SetActive(false);
        BorderBoy.Enabled = false;
        BorderGirl.Enabled = true;
        Boy.SetActive(true);
        boyAnimator.SetBool("Select", true);
        StartRoutine(anim(Boy));
        ProgressManager.CharacterPref = 0;
    }

    public void Select() => StartRoutine(Loading("LevelSelection"));

    public void Back() => StartRoutine(Loading("Main Menu"));

    /// <summary>
    /// Clears the "Select" flag after one second, so choosing the same avatar again can raise it
    /// anew.
    /// </summary>
    public IEnumerator anim(SceneObject Character)
    {
        yield return Wait.Seconds(1f);
        Character.GetComponent<Animator>()!.SetBool("Select", false);
    }

    public IEnumerator Loading(string sceneName)
    {
        // The loading panel stays hidden for these two seconds, and the load begins only after
        // them.
        yield return Wait.Seconds(2f);
        loading.SetActive(true);
        var load = Scenes.LoadInBackground(sceneName);
        while (!load.IsDone)
        {
            // Dividing by 0.99 fills the bar at 99 % progress: 0.495 shows as 0.5, and the clamp
            // holds 1.0 at full.
            Bar.Value = Math.Clamp(load.Progress / 0.99f, 0f, 1f);
            yield return null;
        }
    }
}
