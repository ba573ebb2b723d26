using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The park gate: it opens when a car drives into its volume and closes when the car has gone.</summary>
public sealed class ParkGate : Behaviour
{
    /// <summary>The gate model; its animator has the states "Armature|Open" and "Armature|Close".</summary>
    public SceneObject? go;

    Animator? animator;

    protected override void OnStart()
    {
        animator = go!.GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Car") (animator ??= go!.GetComponent<Animator>())!.Play("Armature|Open");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Car") (animator ??= go!.GetComponent<Animator>())!.Play("Armature|Close");
    }
}
