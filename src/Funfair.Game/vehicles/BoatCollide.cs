using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A trigger that runs <see cref="OnCollide"/> when the boat enters it; no other tag reacts.</summary>
public sealed class BoatCollide : Behaviour
{
    public EventList OnCollide = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Boat") OnCollide.Invoke();
    }
}
