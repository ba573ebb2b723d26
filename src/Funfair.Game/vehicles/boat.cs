using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The boat's propulsion. It has no frame logic of its own: the held boat buttons call its four operations
/// every frame. "Up" pushes along the boat's negative forward axis, "Back" along its forward axis.
/// </summary>
#pragma warning disable CS8981 // the boat's name is the game's own, lower case and all
public sealed class boat : Behaviour
{
    public float turnSpeed = 1000f;
    public float accellerateSpeed = 1000f;
    public Rigidbody? rbody;

    protected override void OnStart()
    {
        rbody = GetComponent<Rigidbody>();
    }

    public void Up() => rbody!.AddForce(-(Transform.Forward * accellerateSpeed * GameTime.FrameTime));

    public void Back() => rbody!.AddForce(Transform.Forward * accellerateSpeed * GameTime.FrameTime);

    public void Right() => rbody!.AddTorque(0f, turnSpeed * GameTime.FrameTime, 0f);

    public void Left() => rbody!.AddTorque(0f, -turnSpeed * GameTime.FrameTime, 0f);
}
#pragma warning restore CS8981
