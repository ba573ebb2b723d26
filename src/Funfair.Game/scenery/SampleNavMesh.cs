using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Makes its character chase <see cref="Target"/> with its own path-finding agent.</summary>
public sealed class SampleNavMesh : Behaviour
{
    public Transform? Target;
    public NavAgent? Agent;

    protected override void OnStart() => Agent = GetComponent<NavAgent>();

    protected override void OnUpdate() => Agent!.SetDestination(Target!.Position);
}
