using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Keeps a volume with something that moves: the current player (when <see cref="FollowPlayer"/>) or
/// <see cref="Target"/>. It stays put while what it follows is hidden.
/// </summary>
public sealed class StayWith : Behaviour
{
    public Transform? Target;
    public bool FollowPlayer;
    public Vector3 Offset;

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    void Follow()
    {
        var t = FollowPlayer ? GameManager.instance?.player?.Transform : Target;
        if (t == null || t.IsDestroyed || !t.SceneObject.ActiveInHierarchy) return;
        Transform.Position = t.Position + Offset;
    }
}
