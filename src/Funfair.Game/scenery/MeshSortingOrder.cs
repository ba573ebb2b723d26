using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Puts its own renderer in front of the others: sorting order 1000, set when created and on every enable.</summary>
public sealed class MeshSortingOrder : Behaviour
{
    protected override void OnCreate() => Apply();
    protected override void OnEnable() => Apply();

    void Apply() => GetComponent<Renderer>()!.SortingOrder = 1000;
}
