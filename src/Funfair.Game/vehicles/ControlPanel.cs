using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The helicopter's control panel: holds the selected command slot and hands it to the flight controller
/// every physics step, once for each of its eight slot keys. On the desktop the slot keys select their slots
/// as the buttons do: held key for held button, and letting go of an engine key keeps its slot.
/// </summary>
public sealed class ControlPanel : Behaviour
{
    public int KeyIndex = -1;
    public AudioSource? MusicSound;
    public Key SpeedUp = Key.Space;
    public Key SpeedDown = Key.C;
    public Key Forward = Key.W;
    public Key Back = Key.S;
    public Key Left = Key.A;
    public Key Right = Key.D;
    public Key TurnLeft = Key.Q;
    public Key TurnRight = Key.E;
    public Key MusicOffOn = Key.M;
    public Key[] keyCodes = [];

    /// <summary>Receives the step's commands: the selected slot once per slot key, or none.</summary>
    public event Action<int[]>? KeyPressed;

    // The step's command list, reused: eight copies of the slot, or the empty list.
    int[] commands = [];

    protected override void OnCreate()
    {
        keyCodes = [SpeedUp, SpeedDown, Forward, Back, Left, Right, TurnLeft, TurnRight];
        commands = new int[keyCodes.Length];
    }

    public void SetKey(int index)
    {
        KeyIndex = index;
    }

    protected override void OnUpdate()
    {
        UISystem.GameplayUsesKeys(); // the arrows and Space steer here, not the HUD's focus
        for (int i = 0; i < keyCodes.Length; i++)
        {
            var key = keyCodes[i];
            if (GameInput.GetKey(key)) KeyIndex = i;
            // Only the engine slots (0 and 1) stay selected after their key is let go.
            else if (GameInput.GetKeyUp(key) && i >= 2 && KeyIndex == i) KeyIndex = -1;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (KeyIndex == -1) KeyPressed?.Invoke([]);
        else
        {
            if (commands.Length != keyCodes.Length) commands = new int[keyCodes.Length];
            Array.Fill(commands, KeyIndex);
            KeyPressed?.Invoke(commands);
        }
        if (MusicSound != null && GameInput.GetKey(MusicOffOn) && MusicSound.Volume != 1f)
        {
            MusicSound.Volume = 1f;
            MusicSound.Play();
        }
    }
}
