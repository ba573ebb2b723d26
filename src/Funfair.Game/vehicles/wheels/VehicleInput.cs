using Funfair.Engine;

namespace WheelsSystem;

/// <summary>
/// A wheeled-vehicle button: pointer down and up write the shared input record by <see cref="inputType"/>.
/// The record is class-wide and lives for the whole run. Off the phone, every active component also fills the
/// record from the keyboard each frame (the axes "Vertical" and "Horizontal", F, B and E).
/// </summary>
public class VehicleInput : Behaviour
{
    // ---- the shared input record ----
    public static float gas;
    public static float frontBrake;
    public static float backBrake;
    public static float steering;
    public static float forceAccelerate;
    /// <summary>Raised when a brake is pressed; the argument says whether it is the front one.</summary>
    public static event Action<bool>? StartBreak;
    /// <summary>Raised when a brake is released.</summary>
    public static event Action<bool>? EndBreak;

    public VehiclesInputType inputType;

    // The keyboard's values last frame: a key or axis writes the record while it is in use and once more when
    // let go, so a button held with the mouse is not overwritten every frame by idle keys.
    static int keyboardFrame = -1;
    static float lastGas, lastSteering;
    static bool lastFront, lastBack, lastBoost;

    /// <summary>Forgets everything the record holds (a new game run).</summary>
    public static void ResetRecord()
    {
        gas = frontBrake = backBrake = steering = forceAccelerate = 0f;
        lastGas = lastSteering = 0f;
        lastFront = lastBack = lastBoost = false;
        keyboardFrame = -1;
    }

    protected override void OnPointerDown() => Press(inputType, true);

    protected override void OnPointerUp() => Press(inputType, false);

    /// <summary>Presses or lets go of one command as its button would (the pad's triggers and buttons come in here).</summary>
    public static void Press(VehiclesInputType type, bool down)
    {
        if (down) Down(type);
        else Up(type);
    }

    static void Down(VehiclesInputType type)
    {
        switch (type)
        {
            case VehiclesInputType.Gas: gas = 1f; break;
            case VehiclesInputType.BackGas: gas = -1f; break;
            case VehiclesInputType.FrontBrake: frontBrake = 1f; StartBreak?.Invoke(true); break;
            case VehiclesInputType.BackBrake: backBrake = 1f; StartBreak?.Invoke(false); break;
            case VehiclesInputType.LeftSteering: steering = -1f; break;
            case VehiclesInputType.RightSteering: steering = 1f; break;
            case VehiclesInputType.ForceAccelerate: forceAccelerate = 1f; break;
        }
    }

    static void Up(VehiclesInputType type)
    {
        switch (type)
        {
            case VehiclesInputType.Gas:
            case VehiclesInputType.BackGas: gas = 0f; break;
            case VehiclesInputType.FrontBrake: frontBrake = 0f; EndBreak?.Invoke(true); break;
            case VehiclesInputType.BackBrake: backBrake = 0f; EndBreak?.Invoke(false); break;
            case VehiclesInputType.LeftSteering:
            case VehiclesInputType.RightSteering: steering = 0f; break;
            case VehiclesInputType.ForceAccelerate: forceAccelerate = 0f; break;
        }
    }

    protected override void OnUpdate()
    {
        if (CrossPlatformControl.isMobile) return;
        UISystem.GameplayUsesKeys(); // the arrows and Space drive here, not the HUD's focus
        // The record is shared: one pass a frame, however many components are active.
        if (keyboardFrame == GameTime.FrameCount) return;
        keyboardFrame = GameTime.FrameCount;

        if (GameInput.GetKeyDown(Key.F)) StartBreak?.Invoke(true);
        else if (GameInput.GetKeyDown(Key.B)) StartBreak?.Invoke(false);
        else if (GameInput.GetKeyUp(Key.F)) EndBreak?.Invoke(true);
        else if (GameInput.GetKeyUp(Key.B)) EndBreak?.Invoke(false);

        float v = GameInput.GetAxis("Vertical");
        float h = GameInput.GetAxis("Horizontal");
        if (v != 0f || lastGas != 0f) gas = v;
        if (h != 0f || lastSteering != 0f) steering = h;
        lastGas = v;
        lastSteering = h;

        bool f = GameInput.GetKey(Key.F), b = GameInput.GetKey(Key.B), e = GameInput.GetKey(Key.E);
        if (f || lastFront) frontBrake = f ? 1f : 0f;
        if (b || lastBack) backBrake = b ? 1f : 0f;
        if (e || lastBoost) forceAccelerate = e ? 1f : 0f;
        lastFront = f;
        lastBack = b;
        lastBoost = e;
    }
}
