using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The on-screen joystick, JUMP and RUN. On a phone they always show. On the desktop the keyboard and the pad
/// are the controls, so these stay out of sight (yet still there for the mouse) and show only while the mouse
/// is on one of them, fading out a moment after it leaves, unless the player's setting keeps them on.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    public Selectable[] widgets = [];

    /// <summary>Seconds they stay after the mouse leaves, then seconds to fade out.</summary>
    public const float Linger = 1f, FadeOut = 0.4f, FadeIn = 0.12f;

    Graphic[] graphics = [];
    float[] alphas = [];
    float shown = -1f, sinceUsed = float.MaxValue;

    /// <summary>How much the controls show now, 0 (out of sight) to 1.</summary>
    public float Shown => Math.Max(shown, 0f);

    public static bool AlwaysShown => GameInput.IsMobilePlatform || GameSettings.OnScreenControls;

    protected override void OnCreate()
    {
        graphics = SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        alphas = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) alphas[i] = graphics[i].Color.A;
    }

    protected override void OnLateUpdate()
    {
        bool used = false;
        foreach (var w in widgets) used |= w.IsPressed || w.IsHovered;
        float dt = GameTime.UnscaledFrameTime;
        sinceUsed = used ? 0f : sinceUsed + dt;
        float target = AlwaysShown || used ? 1f : 0f;
        float next;
        if (shown < 0f) next = target; // the first frame shows the right state at once
        else if (target > shown) next = Math.Min(1f, shown + dt / FadeIn);
        else if (sinceUsed < Linger) next = shown;
        else next = Math.Max(target, shown - dt / FadeOut);
        if (next == shown) return;
        shown = next;
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            if (g.IsDestroyed) continue;
            g.Color = g.Color.WithAlpha(alphas[i] * shown);
        }
    }
}
