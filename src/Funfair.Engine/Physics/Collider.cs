namespace Funfair.Engine;

/// <summary>A collision volume; a trigger only reports overlaps.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
