/*
 * Runs the main menu's buttons: play moves on to the avatar selection through a timed loading bar,
 * the link buttons open addresses from BuildSettings, and the notice panel closes itself after a
 * delay. Analytics and advertising failures are swallowed so the menu carries on.
 */
using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The main menu: play, three links and the notice panel.</summary>
public class MenuManager : Behaviour
{
    public SceneObject InAppPanel = null!;
    public SceneObject loading = null!;
    public Slider sliderBar = null!;
    public SceneObject particleAffect = null!;

    protected override void OnStart()
    {
        GameTime.TimeScale = 1f;
        try { Analytics.instance.Firbase("MainMenu"); }
        catch (Exception) { /* analytics never stops the menu */ }
    }

    public void play()
    {
        particleAffect.SetActive(false);
        soundHandler.SetButtonAlpha(0f);
        // Started before the advertisement call, so an exception there leaves the scene change
        // running.
        StartRoutine(loadScene("CharacterSelection"));
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { /* advertising never stops play */ }
    }

    public void moreGames() => ExternalLinks.Open(BuildSettings.MoreGamesLink);

    public void rateUs() => ExternalLinks.Open(BuildSettings.RateLink);

    public void Privacypolicy() => ExternalLinks.Open(BuildSettings.PrivacyPolicyLink);

    public void InAppFunction()
    {
        InAppPanel.SetActive(true);
        StartRoutine(InAppBar());
    }

    public IEnumerator loadScene(string sceneName)
    {
        loading.SetActive(true);
        sliderBar.GetComponent<Animator>()!.SetBool("slider", true);
        // The bar is an animation, not a measure of progress; the scene is loaded only once these
        // 5.2 seconds have passed.
        yield return Wait.Seconds(5.2f);
        Scenes.Load(sceneName);
    }

    public IEnumerator InAppBar()
    {
        yield return Wait.Seconds(2.7f);
        InAppPanel.SetActive(false);
    }
}
