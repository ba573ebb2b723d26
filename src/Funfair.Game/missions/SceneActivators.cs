using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Switches <see cref="Env"/> on when its own object is created.</summary>
public sealed class EnvActivator : Behaviour
{
    public SceneObject? Env;

    protected override void OnCreate() => Env!.SetActive(true);
}

/// <summary>Hides <see cref="toActivate"/> when it starts and shows it when anything enters its volume.</summary>
public sealed class LightActivator : Behaviour
{
    public SceneObject? toActivate;

    protected override void OnStart() => toActivate!.SetActive(false);

    protected override void OnTriggerEnter(Collider other) => toActivate!.SetActive(true);
}

/// <summary>Hides <see cref="obj"/> when anything enters its volume.</summary>
public sealed class DeActivator : Behaviour
{
    public SceneObject? obj;

    protected override void OnTriggerEnter(Collider other) => obj!.SetActive(false);
}

/// <summary>Destroys whatever enters its volume (the object owning the collider, with its children) at the end of the frame.</summary>
public sealed class DESTROYER : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => SceneObject.Destroy(other.SceneObject);
}

/// <summary>Shows the stored avatar's variant each time it is enabled: child 0 for the boy, child 1 for the girl.</summary>
public sealed class CurrentPlayerActive : Behaviour
{
    protected override void OnEnable()
    {
        var t = Transform;
        switch (ProgressManager.CharacterPref)
        {
            case 0:
                t.GetChild(0).SceneObject.SetActive(true);
                t.GetChild(1).SceneObject.SetActive(false);
                break;
            case 1:
                t.GetChild(0).SceneObject.SetActive(false);
                t.GetChild(1).SceneObject.SetActive(true);
                break;
        }
    }
}
