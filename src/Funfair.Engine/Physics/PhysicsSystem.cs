namespace Funfair.Engine;

/// <summary>The physics world behind the components; stepped by the frame loop.</summary>
internal static class PhysicsSystem
{
    internal static void Step(float dt) { }
    internal static void Reset() { }
}
