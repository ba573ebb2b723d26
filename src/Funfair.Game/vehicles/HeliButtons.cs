using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// One held helicopter button: while held it selects its command slot on the control panel. Letting go of a
/// direction clears the slot; letting go of "Up" or "Down" keeps the engine command selected.
/// </summary>
public sealed class HeliButtons : Behaviour
{
    public string buttonName = "";
    public bool isPressed;
    public ControlPanel? ContPanl;

    protected override void OnUpdate()
    {
        if (!isPressed) return;
        int slot = Slot(buttonName);
        if (slot >= 0) ContPanl!.KeyIndex = slot;
    }

    protected override void OnPointerDown() => Press();

    protected override void OnPointerUp() => Release();

    public void Press()
    {
        isPressed = true;
        Log.Info("true");
    }

    public void Release()
    {
        isPressed = false;
        if (buttonName is "Right" or "Left" or "Back" or "Forward") ContPanl!.KeyIndex = -1;
    }

    /// <summary>The command slot of a button name, or −1 for a name that has none.</summary>
    public static int Slot(string name) => name switch
    {
        "Up" => 0,
        "Down" => 1,
        "Forward" => 2,
        "Back" => 3,
        "Left" => 4,
        "Right" => 5,
        _ => -1,
    };
}
