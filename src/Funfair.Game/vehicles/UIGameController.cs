using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The helicopter's status display; the flight controller shows its engine power on <see cref="EngineForceView"/>.</summary>
public sealed class UIGameController : Behaviour
{
    /// <summary>The display in the scene, if there is one.</summary>
    public static UIGameController? runtime;

    public Label? EngineForceView;

    protected override void OnCreate()
    {
        runtime = this;
    }

    protected override void OnDestroy()
    {
        if (runtime == this) runtime = null;
    }
}
