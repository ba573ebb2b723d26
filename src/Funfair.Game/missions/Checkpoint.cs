using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>One checkpoint of a sequential course: anything entering it passes it and calls its callbacks.</summary>
public sealed class Checkpoint : Behaviour
{
    /// <summary>Called when a collider enters; the course controller adds and removes itself here.</summary>
    public Action? CheckpointActivated;
    public SceneObject? coinParticle;
    public SceneObject? temp;
    public Vector3 offSet;

    protected override void OnTriggerEnter(Collider other)
    {
        if (coinParticle != null) temp = SceneObject.Instantiate(coinParticle, Transform.Position + offSet, Quaternion.Identity);
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
        if (temp != null) SceneObject.Destroy(temp, 1f);
    }
}
