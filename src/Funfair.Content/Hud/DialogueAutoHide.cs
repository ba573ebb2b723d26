using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Closes the dialogue panel once its line has been read: a few seconds after the last letter is typed (longer
/// for a longer line), or at once when the player presses Enter. Game time, so a pause holds the line up.
/// The next line opens the panel again as always.
/// </summary>
public sealed class DialogueAutoHide : Behaviour
{
    public DialogueManager manager = null!;

    /// <summary>Seconds a typed line stays, plus a little for each of its letters, at most <see cref="LongestRead"/>.</summary>
    public const float BaseRead = 2.5f, PerLetter = 0.03f, LongestRead = 7f;

    string? lastText;
    bool wasOpen;
    float sinceChange;

    public static float ReadTime(int letters) => MathF.Min(LongestRead, BaseRead + PerLetter * letters);

    protected override void OnUpdate()
    {
        var animator = manager.DialogueAnimator;
        var label = manager.Dialogue;
        if (animator == null || label == null) return;
        bool open = animator.GetBool("Open");
        if (!open) { wasOpen = false; return; }
        string text = label.Text;
        if (!wasOpen || !string.Equals(text, lastText, StringComparison.Ordinal))
        {
            // Newly open, or a letter came: the reading time starts again.
            wasOpen = true;
            lastText = text;
            sinceChange = 0f;
        }
        else sinceChange += GameTime.FrameTime;

        bool skip = GameInput.GetKeyDown(Key.Enter);
        if (skip || sinceChange >= ReadTime(text.Length))
        {
            manager.ShowInfoPanel(false);
            wasOpen = false;
        }
    }
}
