using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// When anything first enters its volume, starts the animator of <see cref="toActivate"/> and from then on turns
/// <see cref="character"/> smoothly to face a yaw of 185°.
/// </summary>
public sealed class PointLight21 : Behaviour
{
    public SceneObject? toActivate;
    public SceneObject? character;
    public Animator? anim;
    public bool triggerIn;
    public float rotY;

    protected override void OnStart()
    {
        anim = toActivate!.GetComponent<Animator>();
        anim!.Enabled = false;
        rotY = character!.Transform.EulerAngles.Y;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        anim!.Enabled = true;
        triggerIn = true;
    }

    protected override void OnUpdate()
    {
        if (!triggerIn) return;
        rotY += (185f - rotY) * MathF.Min(1f, 2f * GameTime.FrameTime);
        var t = character!.Transform;
        var e = t.EulerAngles;
        t.EulerAngles = new System.Numerics.Vector3(e.X, rotY, e.Z);
    }
}
