using Funfair.Engine;
using Funfair.Game;
using Timer = Funfair.Game.Timer;

namespace Funfair.Content;

/// <summary>
/// A level's countdown on the HUD: a big clock at the top of the screen, counting while the level root is
/// shown. It switches itself off once the level is won, so a finished level can no longer be lost.
/// </summary>
public static class Countdown
{
    public sealed class Built
    {
        public Timer Timer = null!;
        public Label Clock = null!;
    }

    public static Built Build(Activity levelRoot, GameManager gm, SceneObject hudCanvas)
    {
        var b = new Built();
        var back = UIBuilder.Image(hudCanvas, "Countdown", new Color(0f, 0f, 0f, 0.45f));
        back.CornerRadius = 14;
        back.RaycastTarget = false;
        back.Rect.SetFixed(UIAnchor.Top, 0, 14, 170, 64);
        b.Clock = UIBuilder.Label(back.SceneObject, "Time", "5:00", 44, Color.White);
        back.SceneObject.SetActive(false);

        var timerObject = new SceneObject("Countdown", levelRoot.SceneObject);
        b.Timer = timerObject.AddComponent<Timer>();
        b.Timer.countText = b.Clock;
        b.Timer.textObject = b.Clock.SceneObject;

        var clockObject = back.SceneObject;
        levelRoot.OnInit.Bind(() => clockObject.SetActive(true), "Countdown.SetActive(true)");
        var off = timerObject.AddComponent<SwitchOffWhenShown>();
        off.watch = gm.winPanel;
        off.targets = [timerObject, clockObject];
        return b;
    }
}

/// <summary>Switches <see cref="targets"/> off in the frame <see cref="watch"/> is first seen active.</summary>
public sealed class SwitchOffWhenShown : Behaviour
{
    public SceneObject? watch;
    public SceneObject[] targets = [];

    protected override void OnUpdate()
    {
        if (watch == null || !watch.ActiveInHierarchy) return;
        foreach (var t in targets) t.SetActive(false);
    }
}
