using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The key cap on the action button: it names "E" while the player plays on the keyboard, and the pad's act button
/// (the west face button) once they play with the pad, until a key is pressed again.
/// </summary>
public sealed class ActionPrompt : Behaviour
{
    public const string KeyName = "E";
    /// <summary>The west face button as most pads letter it.</summary>
    public const string PadName = "X";
    public Label? Label;

    /// <summary>Whether the player last played with the pad rather than the keyboard.</summary>
    public bool PadInUse { get; private set; }

    protected override void OnUpdate()
    {
        if (GameInput.AnyKeyDown) PadInUse = false;
        else if (PadTouched()) PadInUse = true;
        if (Label == null) return;
        var text = PadInUse ? PadName : KeyName;
        if (Label.Text != text) Label.Text = text;
    }

    static bool PadTouched()
    {
        for (var b = PadButton.South; b < PadButton.Count; b++)
            if (GameInput.GetPadButtonDown(b)) return true;
        return GameInput.PadLeftStick.LengthSquared() > 0.25f || GameInput.PadRightStick.LengthSquared() > 0.25f;
    }
}
