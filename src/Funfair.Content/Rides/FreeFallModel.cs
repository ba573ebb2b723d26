using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The free-fall tower in the park's north-east corner.</summary>
public static class FreeFallModel
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Height of the free-fall tower's deck, where the mast stands.</summary>
    public const float DeckHeight = 0.6f;
    public const float MastHeight = 31f;
    /// <summary>The gondola's travel on the mast, from its foot: the ride's 14.1 · sin + 14.</summary>
    public const float Lowest = -0.1f, Highest = 28.1f;

    /// <summary>
    /// The free-fall tower: "plattform" (the deck) carries the "mast", whose origin is its foot on the deck; the
    /// ride moves the "gondel" up and down the mast from just below the deck (−0.1) to the top (28.1).
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("FreeFall");
        var color = plot.Color;
        var half = new Vector2(5f, 5f);

        var deck = RideKit.Shape("FreeFallDeck", k =>
        {
            k.Cylinder(V(0, 0, 0), 4.2f, DeckHeight, RideKit.Concrete, 12);
            k.Cylinder(V(0, DeckHeight - 0.1f, 0), 4.3f, 0.14f, color, 12);
            // A yellow safety ring where the riders' feet come down.
            k.Cylinder(V(0, DeckHeight, 0), 2.6f, 0.01f, RideKit.Yellow, 12);
            k.Cylinder(V(0, DeckHeight + 0.01f, 0), 2.35f, 0.01f, RideKit.DarkConcrete, 12);
            // Steps up from the gate.
            k.Box(V(0, 0.15f, -4.45f), V(2.2f, 0.3f, 0.6f), RideKit.DarkConcrete);
        });
        var plattform = RideKit.Part("plattform", root, Vector3.Zero, deck);

        var mastMesh = RideKit.Shape("FreeFallMast", k =>
        {
            float h = MastHeight;
            k.Box(V(0, h * 0.5f, 0), V(1.5f, h, 1.5f), color);
            // Guide rails on the four faces and white bands every few metres.
            foreach (var (x, z) in new[] { (0.8f, 0f), (-0.8f, 0f), (0f, 0.8f), (0f, -0.8f) })
                k.Box(V(x, h * 0.5f, z), V(x == 0 ? 0.4f : 0.12f, h, z == 0 ? 0.4f : 0.12f), RideKit.DarkSteel);
            for (float y = 3f; y < h - 1f; y += 4f) k.Box(V(0, y, 0), V(1.62f, 0.35f, 1.62f), RideKit.Chalk);
            // The crown: a cap with a motor house, a spire and a flag.
            k.Box(V(0, h + 0.3f, 0), V(2.8f, 0.6f, 2.8f), RideKit.Yellow);
            k.Box(V(0, h + 1.0f, 0), V(1.8f, 0.8f, 1.8f), color);
            k.Cone(V(0, h + 1.4f, 0), 1.1f, 1.6f, RideKit.Yellow, 8);
            k.Cylinder(V(0, h + 3f, 0), 0.05f, 1.4f, RideKit.Steel, 5);
            k.Box(V(0.4f, h + 4.05f, 0), V(0.8f, 0.5f, 0.04f), color);
        });
        var mast = RideKit.Part("mast", plattform, V(0, DeckHeight, 0), mastMesh);
        RideKit.Lights(mast, RideKit.Shape("FreeFallMastBulbs", k =>
        {
            float h = MastHeight;
            foreach (var (x, z) in new[] { (0.78f, 0.78f), (-0.78f, 0.78f), (0.78f, -0.78f), (-0.78f, -0.78f) })
                RideKit.BulbRow(k, V(x, 1f, z), V(x, h - 0.6f, z), 22, 0.09f, RideKit.BulbWarm);
            RideKit.BulbRing(k, h + 0.65f, 1.45f, 16, 0.1f, RideKit.BulbWhite);
            k.Ball(V(0, h + 3.1f, 0), 0.22f, Color.FromHex("#FF5252"));
        }));

        var gondel = RideKit.Part("gondel", mast, V(0, 14f, 0), GondolaMesh());
        RideKit.Lights(gondel, RideKit.Shape("FreeFallGondolaBulbs", k =>
            RideKit.BulbRing(k, 2.25f, 1.42f, 12, 0.09f, RideKit.BulbWarm)));

        RideKit.FencedStatic(root, "FreeFallStatic", half, 2.4f, k =>
        {
            // A warning board by the gate.
            k.Box(V(2.4f, 1.4f, -4.9f), V(1.4f, 0.9f, 0.06f), RideKit.Yellow);
            k.Cylinder(V(2.4f, 0, -4.9f), 0.05f, 1f, RideKit.Steel, 5);
        });
        RideKit.Solid(root, V(0, DeckHeight + MastHeight * 0.5f, 0), V(1.6f, MastHeight, 1.6f), "mastSolid");
        root.AddComponent<RideFreefall>();
    }

    /// <summary>The free-fall gondola: a collar round the mast with twelve seats facing out; its origin is under the footboard.</summary>
    public static Mesh GondolaMesh()
    {
        var color = ParkLayout.PlotNamed("FreeFall").Color;
        return RideKit.Shape("FreeFallGondola", k =>
        {
            k.Cylinder(V(0, 0, 0), 2.3f, 0.08f, RideKit.DarkSteel, 12);
            k.Cylinder(V(0, 0.08f, 0), 1.2f, 1.9f, color, 12);
            k.Cylinder(V(0, 1.98f, 0), 1.4f, 0.25f, RideKit.Yellow, 12);
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.Tau * i / 12, yaw = a * Maths.Rad2Deg;
                var d = V(MathF.Sin(a), 0, MathF.Cos(a));
                k.Box(d * 1.3f + V(0, 1.05f, 0), V(0.55f, 1.5f, 0.14f), RideKit.DarkSteel, yaw);
                k.Box(d * 1.62f + V(0, 0.58f, 0), V(0.55f, 0.12f, 0.55f), Color.FromHex("#263238"), yaw);
                k.Box(d * 1.45f + V(0, 1.0f, 0), V(0.5f, 0.7f, 0.12f), Color.FromHex("#37474F"), yaw);
                // The shoulder bar, down over the seat.
                k.Box(d * 1.72f + V(0, 1.2f, 0), V(0.42f, 0.1f, 0.36f), RideKit.Yellow, yaw);
                k.Box(d * 1.9f + V(0, 0.9f, 0), V(0.42f, 0.55f, 0.08f), RideKit.Yellow, yaw);
                k.Box(d * 2.05f + V(0, 0.16f, 0), V(0.5f, 0.06f, 0.3f), RideKit.Steel, yaw);
            }
        });
    }
}
