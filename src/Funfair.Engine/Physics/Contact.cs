using System.Numerics;

namespace Funfair.Engine;

/// <summary>Two colliders touching, as reported to contact notifications.</summary>
public sealed class Contact
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>A point of the touch in world space (zero when the pair separated before a point was known).</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit normal at the touch, pointing from the other collider towards the receiving one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>The receiving body's velocity minus the other's, when the touch began or ended.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>How a force given to a rigid body is turned into motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the step (mass matters).</summary>
    Force,
    /// <summary>An acceleration acting over the step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant impulse in newton seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
