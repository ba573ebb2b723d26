using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>Draws an action point's ring only while the point waits for a press, so a ring never stands without its prompt.</summary>
public sealed class ZoneRing : Behaviour
{
    public ActionPerform? Zone;
    MeshRenderer? ring;

    protected override void OnCreate() => ring = GetComponent<MeshRenderer>();

    protected override void OnLateUpdate()
    {
        if (ring != null && Zone != null) ring.Enabled = Zone.IsReady;
    }
}
