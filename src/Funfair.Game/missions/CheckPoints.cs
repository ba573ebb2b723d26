using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The boat course: counts the checkpoints still to pass and completes the level the first frame none is left.
/// </summary>
public sealed class CheckPoints : Behaviour
{
    public SceneObject[] checkpoints = [];
    /// <summary>Checkpoints still to pass; −1 once the course is complete.</summary>
    public int checkPoint_Count;

    protected override void OnStart()
    {
        checkPoint_Count = checkpoints.Length;
    }

    protected override void OnUpdate()
    {
        if (checkPoint_Count != 0) return;
        GameManager.instance!.Complete();
        checkPoint_Count = -1;
    }
}
