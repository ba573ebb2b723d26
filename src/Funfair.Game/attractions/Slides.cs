using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// On a slide's carrier (or a tube): when it first starts, takes the player on board. The player rides as a
/// kinematic child of the carrier with its capsule off, under the <see cref="slide"/> controller, until a
/// <see cref="SlideExit"/> gives it back.
/// </summary>
public sealed class PlayerSlideController : Behaviour
{
    public AnimatorController? slide;

    protected override void OnStart()
    {
        var player = GameManager.instance!.player!;
        player.GetComponent<Animator>()!.Controller = slide;
        player.Transform.SetParent(null);
        player.Transform.SetParent(Transform);
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        player.GetComponent<CapsuleCollider>()!.Enabled = false;
    }
}

/// <summary>The end of a slide: the player who reaches it walks again, under <see cref="actualParent"/>.</summary>
public sealed class SlideExit : Behaviour
{
    public EventList onEnter = new();
    public Transform? actualParent;

    protected override void OnStart()
    {
        GameManager.instance!.SetPlayerThirdperson();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var gm = GameManager.instance!;
        var player = gm.player!;
        player.GetComponent<Animator>()!.Controller = gm.currentThirdPerson;
        player.GetComponent<Rigidbody>()!.IsKinematic = false;
        player.GetComponent<CapsuleCollider>()!.Enabled = true;
        player.Transform.SetParent(null);
        player.Transform.SetParent(actualParent);
        onEnter.Invoke();
    }
}
