using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A water zone: while the player is in it the splash shows and the run button's animator runs.</summary>
public sealed class InsideWater : Behaviour
{
    public SceneObject? RunButton;
    public SceneObject? Particle;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Particle!.SetActive(true);
        SetRunButtonAnimator(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Particle!.SetActive(false);
        SetRunButtonAnimator(false);
    }

    void SetRunButtonAnimator(bool on) => RunButton!.GetComponent<Animator>()!.Enabled = on;
}

/// <summary>The water-course exit: a boat passing takes it away; a car reaching it completes the level 2 s later.</summary>
public sealed class WessriExit : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Boat")) SceneObject.SetActive(false);
        if (other.CompareTag("Car")) GameManager.instance!.DelayCompltFunct();
    }
}

/// <summary>Scrolls its surface's main texture vertically at <see cref="speed"/>, wrapping after 10 units.</summary>
public sealed class WaterFlow : Behaviour
{
    public Material? mat;
    public float y;
    public float speed = 1f;

    protected override void OnStart()
    {
        mat = GetComponent<MeshRenderer>()!.Material;
        y = mat!.GetTextureOffset(Material.MainTextureSlot).Y;
    }

    protected override void OnUpdate()
    {
        if (y > 10f) y = 0f;
        y += GameTime.FrameTime * speed;
        mat!.SetTextureOffset(Material.MainTextureSlot, new Vector2(1f, y));
    }
}

/// <summary>The free-fall goal: counts the gondola's passes ("FreeFall") and completes the level 2 s after the <see cref="cont"/>th.</summary>
public sealed class FreeFallComplete : Behaviour
{
    public int moveCount;
    public int cont = 10;

    bool started;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("FreeFall")) moveCount++;
    }

    protected override void OnUpdate()
    {
        // Reaching the count, not hitting it exactly: two colliders passing in one step must not skip the goal.
        if (started || moveCount < cont) return;
        started = true;
        var gm = GameManager.instance!;
        gm.StartRoutine(gm.ActiveCompFun());
    }
}

/// <summary>Stops the free-fall tower where its gondola ("FreeFall") enters this volume.</summary>
public sealed class FreeFallDown : Behaviour
{
    public RideFreefall? fR;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("FreeFall")) fR!.Enabled = false;
    }
}
