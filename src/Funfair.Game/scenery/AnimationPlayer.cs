using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Plays the default clip of <see cref="obj"/>'s clip player whenever anything enters its volume.</summary>
public sealed class AnimationPlayer : Behaviour
{
    public SceneObject? obj;
    public ClipPlayer? anim;

    protected override void OnStart() => anim = obj!.GetComponent<ClipPlayer>();

    protected override void OnTriggerEnter(Collider other) => anim!.Play();
}

/// <summary>Kept for scenes that carry it: it does nothing.</summary>
public sealed class AnimatorPlayer : Behaviour
{
}
