using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A character that plays its animation for a random one to four seconds, then lets the rag-doll physics take over.</summary>
public class RagDoll : Behaviour
{
    /// <summary>Seconds before the animator is switched off, drawn at start.</summary>
    public float time_;
    /// <summary>Seconds since start.</summary>
    public float counter;

    Animator? animator;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnStart() => time_ = GameRandom.Range(1f, 4f);

    protected override void OnUpdate()
    {
        counter += GameTime.FrameTime;
        if (counter > time_ && animator != null) animator.Enabled = false;
    }
}

/// <summary>Each time it is enabled, switches a character on after a delay.</summary>
public class RagdollCharContrl : Behaviour
{
    public float delay = 1.2f;
    public SceneObject? charter;

    protected override void OnEnable() => StartRoutine(Activate());

    System.Collections.IEnumerator Activate()
    {
        yield return Wait.Seconds(delay);
        charter?.SetActive(true);
    }
}
