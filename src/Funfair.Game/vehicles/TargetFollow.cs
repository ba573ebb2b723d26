using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The mission arrow: turns towards the gameplay controller's current arrow target, and stops turning once it is
/// within 6 m of the target it found at start-up.
/// </summary>
public class TargetFollow : Behaviour
{
    public Transform? arrow;
    public Transform target = null!;
    public float dist;

    static readonly Vector3 UpHint = new(-1f, 0f, 0f);

    protected override void OnStart()
    {
        target = GameManager.instance!.arrowTargetToFollow!;
    }

    protected override void OnUpdate()
    {
        // The distance is to the start-up target; the direction is to the controller's target of the moment.
        dist = Vector3.Distance(Transform.Position, target.Position);
        if (dist > 6f)
            Transform.LookAt(GameManager.instance!.arrowTargetToFollow!.Position, UpHint);
    }
}
