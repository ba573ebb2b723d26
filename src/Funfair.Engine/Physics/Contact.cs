namespace Funfair.Engine;

/// <summary>Two colliders touching, as reported to contact notifications.</summary>
public sealed class Contact
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
}
