using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Lights that switch on with their animation when anything enters the trigger; nothing switches them off.</summary>
public sealed class CarLights : Behaviour
{
    public SceneObject? lightToActivate;
    public ClipPlayer? anim;

    protected override void OnStart()
    {
        lightToActivate!.SetActive(false);
        anim = lightToActivate.GetComponent<ClipPlayer>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        lightToActivate!.SetActive(true);
        anim!.Play();
    }
}
