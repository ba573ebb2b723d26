using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The sound controller: one instance for the whole run, kept across scenes. It owns the background
/// music and the sound button, toggles the music and shows the button's on or off picture.
/// </summary>
public class soundHandler : Behaviour
{
    public static soundHandler instSound = null!;

    public Sprite On = null!;
    public Sprite Off = null!;
    public Button soundBtn = null!;
    public AudioSource bgAudio = null!;
    public Image soundIcon = null!;
    /// <summary>False: music on (the next press stops it); true: music off (the next press starts it).</summary>
    public bool audioCheck;

    Image? buttonImage;
    CanvasGroup? buttonGroup;

    /// <summary>True when a live sound controller is registered.</summary>
    public static bool Present => instSound != null && !instSound.IsDestroyed;

    protected override void OnCreate()
    {
        if (Present && instSound != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instSound = this;
        SceneObject.KeepAcrossScenes(SceneObject);
        buttonImage = soundBtn?.GetComponent<Image>();
        buttonGroup = soundBtn?.GetComponent<CanvasGroup>();
        // The music's on/off is remembered across runs: a player who switched it off starts in silence.
        if (!GameSettings.MusicOn && bgAudio != null)
        {
            audioCheck = true;
            bgAudio.PlayOnAwake = false;
            if (buttonImage != null) buttonImage.Sprite = Off;
        }
    }

    protected override void OnUpdate()
    {
        // Scene names are compared exactly; the gameplay scene is "Gameplay", so this never fires there.
        if (soundIcon != null && string.Equals(Scenes.ActiveName, "GamePlay", StringComparison.Ordinal)) soundIcon.Enabled = true;
    }

    /// <summary>The sound button's action; the new state is stored for the next run.</summary>
    public void playStop()
    {
        if (audioCheck)
        {
            playAudio();
            audioCheck = false;
        }
        else
        {
            stopAudio();
            audioCheck = true;
        }
        GameSettings.MusicOn = !audioCheck;
    }

    public void playAudio()
    {
        Log.Info("p");
        bgAudio.Stop();
        bgAudio.Play();
        ButtonImage.Sprite = On;
    }

    public void stopAudio()
    {
        Log.Info("s");
        bgAudio.Stop();
        ButtonImage.Sprite = Off;
    }

    /// <summary>Shows the sound button.</summary>
    public void setAlpha() => ButtonGroup.Alpha = 1f;

    /// <summary>Hides or shows the sound button (alpha 0 or 1); nothing happens without a live controller.</summary>
    public static void SetButtonAlpha(float alpha)
    {
        if (Present) instSound.ButtonGroup.Alpha = alpha;
    }

    /// <summary>The sound button's alpha now (0 without a live controller).</summary>
    public static float ButtonAlpha => Present ? instSound.ButtonGroup.Alpha : 0f;

    Image ButtonImage => buttonImage ??= soundBtn.GetComponent<Image>()!;
    CanvasGroup ButtonGroup => buttonGroup ??= soundBtn.GetComponent<CanvasGroup>()!;
}
