using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Marks a camera that looks from under the water; scenes find it by type. It has no behaviour of its own,
/// so it overrides no notification and costs the frame loop nothing.
/// </summary>
public class UnderWaterCamera : Behaviour
{
}
