using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The course arrow: turns to point at <see cref="Target"/>, gradually unless <see cref="smooth"/> is off.</summary>
public sealed class LookAtTargetController : Behaviour
{
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;

    protected override void OnLateUpdate()
    {
        if (Target == null) return;
        var to = Target.Position - Transform.Position;
        if (to.LengthSquared() < 1e-10f) return;
        if (smooth)
            Transform.Rotation = Maths.Slerp(Transform.Rotation, Maths.LookRotation(System.Numerics.Vector3.Normalize(to)), GameTime.FrameTime * damping);
        else
            Transform.LookAt(Target.Position);
    }
}
