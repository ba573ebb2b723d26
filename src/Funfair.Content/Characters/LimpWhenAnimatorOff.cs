using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// Holds a rag-doll's bodies to the animation while its animator plays (kinematic, carried by the clip), and
/// lets the physics have them from the frame the animator is switched off.
/// </summary>
public sealed class LimpWhenAnimatorOff : Behaviour
{
    Animator? animator;
    Rigidbody[] bodies = [];
    bool limp;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        bodies = GetComponentsInChildren<Rigidbody>(true);
    }

    protected override void OnEnable() => Set(animator == null || !animator.Enabled);

    protected override void OnUpdate()
    {
        bool off = animator == null || !animator.Enabled;
        if (off != limp) Set(off);
    }

    void Set(bool value)
    {
        limp = value;
        foreach (var b in bodies) b.IsKinematic = !value;
    }
}
