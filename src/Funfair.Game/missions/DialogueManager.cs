using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Owns the dialogue panel: opens and closes it through the animator parameter "Open" and types
/// lines into its label one character every 0.04 s of game time.
/// </summary>
public sealed class DialogueManager : Behaviour
{
    /// <summary>The newest manager; a later one replaces an earlier one.</summary>
    public static DialogueManager? instance;

    public Label? Dialogue;
    public SceneObject? DialoguePanel;
    public Animator? DialogueAnimator;

    /// <summary>Time per typed character.</summary>
    public const float LetterTime = 0.04f;
    /// <summary>How long <see cref="ShowDialoguePanel"/> keeps the panel open.</summary>
    public const float DefaultShowTime = 4f;

    static readonly Wait LetterWait = Wait.Seconds(LetterTime);

    protected override void OnCreate()
    {
        instance = this;
    }

    public void ShowInfoPanel(bool b)
    {
        DialogueAnimator!.SetBool("Open", b);
    }

    /// <summary>Toggles the panel.</summary>
    public void ShowInfoPanel()
    {
        DialogueAnimator!.SetBool("Open", !DialogueAnimator.GetBool("Open"));
    }

    /// <summary>Opens the panel for <paramref name="t"/> seconds of game time.</summary>
    public void ShowInfoPanel(float t)
    {
        StartRoutine("ShowDialog", ShowDialog(t));
    }

    /// <summary>Types <paramref name="Objectives"/> into the label; the panel is left as it is.</summary>
    public void ShowObjective(string Objectives)
    {
        TypeLine(Objectives);
    }

    /// <summary>Types the text and opens the panel for 4 s.</summary>
    public void ShowObjectives(string Objectives)
    {
        TypeLine(Objectives);
        ShowInfoPanel(4f);
    }

    // A new line replaces one still being typed. Two typing routines at once would splice their letters
    // into one garbled line, and the older, longer line would end up in the label over the newer one.
    void TypeLine(string sentence)
    {
        StopRoutines("loadLetter");
        StartRoutine("loadLetter", loadLetter(sentence));
    }

    public void ShowDialoguePanel()
    {
        StartRoutine("ShowDialog", ShowDialog());
    }

    /// <summary>Stops every timed show and closes the panel.</summary>
    public void StopDialog()
    {
        StopRoutines("ShowDialog");
        DialogueAnimator!.SetBool("Open", false);
    }

    public IEnumerator loadLetter(string sentence)
    {
        Dialogue!.Text = "";
        foreach (char letter in sentence)
        {
            // Append to what the label holds now: other writers may have changed it meanwhile.
            Dialogue.Text += letter;
            yield return LetterWait;
        }
        Dialogue.Text = sentence;
    }

    public IEnumerator ShowDialog() => ShowDialog(DefaultShowTime);

    public IEnumerator ShowDialog(float t)
    {
        DialogueAnimator!.SetBool("Open", true);
        yield return Wait.Seconds(t);
        DialogueAnimator.SetBool("Open", false);
    }
}
