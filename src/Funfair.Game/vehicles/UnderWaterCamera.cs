using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A marker for a camera that looks from under the water. It has no behaviour, and no code looks for it yet; it
/// overrides no notification, so it costs the frame loop nothing.
/// </summary>
public class UnderWaterCamera : Behaviour
{
}
