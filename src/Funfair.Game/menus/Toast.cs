using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A short message at the bottom of the screen that goes away by itself. One lives for the whole run,
/// kept across scenes; <see cref="Show"/> reaches it from anywhere and only logs when there is none.
/// </summary>
public sealed class Toast : Behaviour
{
    public static Toast? instance;

    /// <summary>The toast's panel, switched on while a message shows.</summary>
    public SceneObject panel = null!;
    public Label text = null!;
    /// <summary>Seconds of real time a message stays.</summary>
    public float showTime = 8f;

    float left;

    public static bool Present => instance != null && !instance.IsDestroyed;

    protected override void OnCreate()
    {
        if (Present && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
        panel.SetActive(false);
    }

    /// <summary>Shows <paramref name="message"/> (and writes it to the log); a newer message replaces the one showing.</summary>
    public static void Show(string message)
    {
        Log.Info(message);
        if (!Present) return;
        var t = instance!;
        t.text.Text = message;
        t.panel.SetActive(true);
        t.left = t.showTime;
    }

    protected override void OnUpdate()
    {
        // Messages from outside the frame (a browser that failed to start) arrive here.
        while (ExternalLinks.TakeUnopened(out var url)) Show(ExternalLinks.UnopenedMessage(url));
        if (!panel.ActiveSelf) return;
        left -= GameTime.UnscaledFrameTime;
        if (left <= 0f) panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
