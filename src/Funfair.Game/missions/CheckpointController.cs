using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A sequential course: only the next checkpoint shows and the arrow points at it; passing it moves on. The
/// level completes the first frame exactly four of <see cref="CheckpointSceneObjects"/> are inactive.
/// </summary>
public sealed class CheckpointController : Behaviour
{
    public Checkpoint[] CheckpointsList = [];
    public LookAtTargetController? Arrow;
    public Checkpoint? CurrentCheckpoint;
    public int CheckpointId;
    public SceneObject[] CheckpointSceneObjects = [];
    public int count;

    /// <summary>Inactive listed objects that end the course.</summary>
    public const int ObjectsToEnd = 4;

    Action? passed;
    bool completed;

    protected override void OnStart()
    {
        if (CheckpointsList.Length == 0) return;
        foreach (var c in CheckpointsList) c.SceneObject.SetActive(false);
        CheckpointId = 0;
        SetCurrentCheckpoint(CheckpointsList[0]);
    }

    public void SetCurrentCheckpoint(Checkpoint checkpoint)
    {
        passed ??= CheckpointActivated;
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.SceneObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= passed;
        }
        CurrentCheckpoint = checkpoint;
        CurrentCheckpoint.CheckpointActivated += passed;
        Arrow!.Target = CurrentCheckpoint.Transform;
        CurrentCheckpoint.SceneObject.SetActive(true);
    }

    public void CheckpointActivated()
    {
        CheckpointId++;
        if (CheckpointId < CheckpointsList.Length)
        {
            SetCurrentCheckpoint(CheckpointsList[CheckpointId]);
            return;
        }
        // The course is run.
        CurrentCheckpoint!.SceneObject.SetActive(false);
        CurrentCheckpoint.CheckpointActivated -= passed;
        Arrow!.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        count = 0;
        foreach (var obj in CheckpointSceneObjects)
            if (!obj.ActiveSelf) count++;
        if (count == ObjectsToEnd && !completed)
        {
            completed = true;
            GameManager.instance!.Complete();
        }
    }
}
