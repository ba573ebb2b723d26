namespace Funfair.Engine;

/// <summary>Advances clip players, animators and cutscenes once per frame.</summary>
internal static class AnimationSystem
{
    internal static void Update(float dt) { }
    internal static void Reset() { }
}
