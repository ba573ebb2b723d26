using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Desktop keys between walking and boating: while "1" is held the boat is driven and the player hidden;
/// while "2" is held the boat is parked and the player stands at its start mark. Both checks repeat every
/// frame the key stays down, "2" after "1".
/// </summary>
public sealed class switchMode : Behaviour
{
    public SceneObject? boat_;
    public SceneObject? boatCamera;
    public SceneObject? player;
    public SceneObject? playerStartPos;

    protected override void OnUpdate()
    {
        if (GameInput.GetKey(Key.Alpha1))
        {
            boat_!.GetComponent<Rigidbody>()!.IsKinematic = false;
            boat_.GetComponent<boat>()!.Enabled = true;
            boatCamera!.SetActive(true);
            player!.SetActive(false);
        }
        if (GameInput.GetKey(Key.Alpha2))
        {
            boat_!.GetComponent<Rigidbody>()!.IsKinematic = true;
            boat_.GetComponent<boat>()!.Enabled = false;
            boatCamera!.SetActive(false);
            player!.SetActive(true);
            player.Transform.Position = playerStartPos!.Transform.Position;
        }
    }
}
