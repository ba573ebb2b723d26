using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The fairground rides, each model on its plot with its ride behaviour on the model's root.</summary>
public static class ParkRides
{
    /// <summary>
    /// A ride model: the plot it stands on (and names its root), what builds it under that root, and how far the
    /// root stands forward of the plot's centre (the circus's tower stands behind its boarding deck, so its root
    /// goes forward to centre the fenced yard on the plot).
    /// </summary>
    public readonly record struct Model(string Plot, Action<SceneObject> Build, float Forward = 0f);

    /// <summary>Every ride model, in the order the park builds them.</summary>
    public static readonly IReadOnlyList<Model> Models =
    [
        new("Breakdancer", BreakdancerModel.Build),
        new("Booster", BoosterModel.Build),
        new("Octopus", OctopusModel.Build),
        new("TopScan", TopScanModel.Build),
        new("TopSpin", TopSpinModel.Build),
        new("BigWheel", BigWheelModel.Build),
        new("SteamCarousel", SteamCarouselModel.Build),
        new("BumperCars", BumperCarsModel.Build),
        new("FlyingCircus", FlyingCircusModel.Build, FlyingCircusModel.Yard.Z),
        new("Frisbee", FrisbeeModel.Build),
        new("SwingBoat", SwingBoatModel.Build),
        new("Condor", CondorModel.Build),
        new("Flyaway", FlyawayModel.Build),
        new("TakeOff", TakeOffModel.Build),
        new("FreeFall", FreeFallModel.Build),
        new("WaterFlume", WaterFlumeModel.Build),
        new("WildMouse", WildMouseModel.Build),
    ];

    public static SceneObject Build(SceneObject parent)
    {
        var rides = new SceneObject("Rides", parent);
        foreach (var model in Models) Place(rides, model);
        return rides;
    }

    /// <summary>Builds the named models under <paramref name="rides"/>, each on its plot.</summary>
    public static void Build(SceneObject rides, params IEnumerable<string> plots)
    {
        foreach (var plot in plots) Place(rides, Models.First(m => m.Plot == plot));
    }

    static void Place(SceneObject rides, Model model)
    {
        var root = RideKit.Root(model.Plot, ParkLayout.PlotNamed(model.Plot), rides);
        if (model.Forward != 0f) root.Transform.Position -= root.Transform.Forward * model.Forward;
        model.Build(root);
    }
}
