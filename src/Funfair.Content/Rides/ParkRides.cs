using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The fairground rides, each model on its plot with its ride behaviour on the model's root.</summary>
public static class ParkRides
{
    public static SceneObject Build(SceneObject parent)
    {
        var rides = new SceneObject("Rides", parent);
        EastRidesA.Build(rides);
        WestRides.Build(rides);
        EastRidesB.Build(rides);
        NorthRides.Build(rides);
        return rides;
    }
}
