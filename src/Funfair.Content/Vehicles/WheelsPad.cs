using Funfair.Engine;
using WheelsSystem;

namespace Funfair.Content;

/// <summary>
/// The game pad on a wheeled vehicle, beside the keyboard: the right trigger is the throttle and the left the
/// rear brake, the right shoulder the front brake and the west button (X) the boost, each pressed and let go as
/// its on-screen button would be; the left stick steers through the "Horizontal" axis.
/// </summary>
public sealed class WheelsPad : Behaviour
{
    public const float Threshold = 0.3f;

    static readonly VehiclesInputType[] Commands =
        [VehiclesInputType.Gas, VehiclesInputType.BackBrake, VehiclesInputType.FrontBrake, VehiclesInputType.ForceAccelerate];
    readonly bool[] held = new bool[Commands.Length];

    protected override void OnUpdate()
    {
        if (CrossPlatformControl.isMobile) return;
        Feed(0, GameInput.PadRightTrigger > Threshold);
        Feed(1, GameInput.PadLeftTrigger > Threshold);
        Feed(2, GameInput.GetPadButton(PadButton.RightShoulder));
        Feed(3, GameInput.GetPadButton(PadButton.West));
    }

    void Feed(int i, bool down)
    {
        if (down == held[i]) return;
        held[i] = down;
        VehicleInput.Press(Commands[i], down);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < held.Length; i++) Feed(i, false);
    }
}
