using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The bumper cars: a covered floor with a roof on posts; the cars all ride one centre pivot round the floor,
/// each with its pole up to the ceiling's net.
/// </summary>
public static class BumperCarsModel
{
    public const float RinkHalfX = 9f, RinkHalfZ = 6f, RinkFloor = 0.3f, RinkCeiling = 4.3f;

    /// <summary>Where the bumper cars stand round the centre pivot: radius and angle (degrees), with a little wander in heading.</summary>
    public static readonly (float radius, float angle, float wander)[] CarSpots =
    [
        (4.6f, 0, 8), (4.4f, 42, -10), (4.7f, 84, 4), (4.4f, 128, 10), (4.6f, 172, -6),
        (4.5f, 218, 10), (4.4f, 262, -10), (4.7f, 308, 6), (2.0f, 20, 16), (2.0f, 200, -14),
    ];

    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("BumperCars");
        var purple = plot.Color;
        var center = RideKit.Pivot("wagen_center", root, new Vector3(0, RinkFloor, 0));
        Color[] colours = [Color.FromHex("#E53935"), RideKit.Marigold, RideKit.Blue, RideKit.Green, RideKit.Pink];
        for (int i = 0; i < CarSpots.Length; i++)
        {
            var (radius, angle, wander) = CarSpots[i];
            var at = new Vector3(MathF.Sin(angle * Maths.Deg2Rad), 0, MathF.Cos(angle * Maths.Deg2Rad)) * radius;
            int c = i % colours.Length;
            var colour = colours[c];
            // The pivot turns the cars clockwise seen from above, so each faces along its circle: its angle plus 90°.
            RideKit.Part($"auto_{i + 1:00}", center, at, RideKit.Shape($"BumperCars.Car.{c}", k => BumperCar(k, colour)), new Vector3(0, angle + 90f + wander, 0));
        }
        var roof = RideKit.Pivot("dach", root, Vector3.Zero);
        RideKit.Lights(roof, RideKit.Shape("BumperCars.Bulbs", RinkBulbs));
        RideKit.FencedStatic(root, "BumperCars.Static", plot.Size * 0.5f - new Vector2(0.4f, 0.4f), 3f, k =>
        {
            RinkMesh(k, purple);
        });
        RideKit.Solid(root, new Vector3(0, 0.7f, 0), new Vector3(RinkHalfX * 2, 1.4f, RinkHalfZ * 2), "floor");
        RideKit.Pennant(root, "flag_left", new Vector3(-RinkHalfX + 0.6f, RinkCeiling + 2.9f, -RinkHalfZ + 0.6f), purple, "BumperCars");
        RideKit.Pennant(root, "flag_right", new Vector3(RinkHalfX - 0.6f, RinkCeiling + 2.9f, -RinkHalfZ + 0.6f), RideKit.Marigold, "Yellow");
        root.AddComponent<RideAutoscooter>();
    }

    static void BumperCar(MeshKit k, Color colour)
    {
        // Facing +Z; the pole rises from the back to the ceiling.
        k.Box(new Vector3(0, 0.14f, 0), new Vector3(1.45f, 0.22f, 2.1f), RideKit.Rubber);
        k.Box(new Vector3(0, 0.4f, 0.05f), new Vector3(1.25f, 0.34f, 1.85f), colour);
        k.Box(new Vector3(0, 0.62f, 0.62f), new Vector3(1.1f, 0.16f, 0.55f), colour, Maths.FromEuler(-12, 0, 0));
        k.Box(new Vector3(0, 0.68f, -0.45f), new Vector3(0.9f, 0.5f, 0.2f), RideKit.Cream);
        k.Box(new Vector3(0, 0.6f, -0.2f), new Vector3(0.9f, 0.1f, 0.45f), RideKit.Cream);
        k.Beam(new Vector3(0, 0.6f, 0.35f), new Vector3(0, 0.9f, 0.25f), 0.05f, RideKit.Rubber);
        k.Box(new Vector3(0, 0.92f, 0.24f), new Vector3(0.34f, 0.04f, 0.34f), RideKit.Rubber, Maths.FromEuler(-20, 0, 0));
        k.Cylinder(new Vector3(0, 0.55f, -0.75f), 0.05f, RinkCeiling - RinkFloor - 0.55f - 0.08f, RideKit.Steel, 6, caps: false);
        k.Box(new Vector3(0, RinkCeiling - RinkFloor - 0.06f, -0.75f), new Vector3(0.25f, 0.06f, 0.12f), RideKit.DarkSteel);
        k.Box(new Vector3(0, 0.35f, 1.06f), new Vector3(0.6f, 0.12f, 0.03f), RideKit.White);
    }

    static void RinkMesh(MeshKit k, Color purple)
    {
        // Floor with a rubber kerb, open at the front middle for the way in.
        k.Box(new Vector3(0, RinkFloor * 0.5f, 0), new Vector3(RinkHalfX * 2, RinkFloor, RinkHalfZ * 2), Color.FromHex("#5C6370"), Quaternion.Identity, Color.FromHex("#6B7280"));
        Vector2 a = new(-RinkHalfX, -RinkHalfZ), b = new(-RinkHalfX, RinkHalfZ), c = new(RinkHalfX, RinkHalfZ), d = new(RinkHalfX, -RinkHalfZ);
        foreach (var (p, q) in new[] { (a, b), (b, c), (c, d), (d, new Vector2(1.2f, -RinkHalfZ)), (new Vector2(-1.2f, -RinkHalfZ), a) })
            k.Wall(p, q, RinkFloor, RinkFloor + 0.45f, 0.3f, RideKit.Marigold);
        k.Box(new Vector3(0, 0.1f, -RinkHalfZ - 0.4f), new Vector3(2.4f, 0.2f, 0.8f), RideKit.Cream);
        // Posts, the roof slab with a striped fascia, and the ceiling's contact net.
        // Posts stand just outside the kerb, clear of the cars; none in front of the way in.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (0f, 1f), (1f, 1f) })
            k.Block(x * (RinkHalfX + 0.15f), z * (RinkHalfZ + 0.15f), new Vector3(0.3f, RinkCeiling + 0.2f, 0.3f), RideKit.White);
        float roofY = RinkCeiling + 0.25f;
        k.Box(new Vector3(0, roofY, 0), new Vector3(RinkHalfX * 2 + 0.6f, 0.5f, RinkHalfZ * 2 + 0.6f), purple, Quaternion.Identity, RideKit.Cream);
        for (int i = 0; i < 19; i++)
        {
            float x = -RinkHalfX - 0.3f + (i + 0.5f) * (RinkHalfX * 2 + 0.6f) / 19;
            foreach (float z in new[] { -RinkHalfZ - 0.32f, RinkHalfZ + 0.32f })
                k.Box(new Vector3(x, roofY - 0.1f, z), new Vector3((RinkHalfX * 2 + 0.6f) / 19, 0.3f, 0.04f), i % 2 == 0 ? RideKit.White : RideKit.Marigold);
        }
        for (float x = -RinkHalfX + 1; x < RinkHalfX; x += 2)
            k.Box(new Vector3(x, RinkCeiling - 0.02f, 0), new Vector3(0.05f, 0.04f, RinkHalfZ * 2), RideKit.DarkSteel);
        for (float z = -RinkHalfZ + 1; z < RinkHalfZ; z += 2)
            k.Box(new Vector3(0, RinkCeiling - 0.03f, z), new Vector3(RinkHalfX * 2, 0.04f, 0.05f), RideKit.DarkSteel);
        // A crown on the roof with the name board, and the pennants' poles.
        k.Box(new Vector3(0, roofY + 0.9f, -RinkHalfZ - 0.1f), new Vector3(6.5f, 1.3f, 0.2f), RideKit.Marigold);
        BlockFont.Write(k, "BUMPER CARS", new Vector3(0, roofY + 0.9f, -RinkHalfZ - 0.22f), -Vector3.UnitZ, 0.07f, purple);
        foreach (float x in new[] { -RinkHalfX + 0.6f, RinkHalfX - 0.6f })
            k.Cylinder(new Vector3(x, roofY + 0.25f, -RinkHalfZ + 0.6f), 0.05f, 2.65f, RideKit.DarkSteel, 6);
        RideKit.PayBox(k, new Vector3(3.2f, 0, -RinkHalfZ - 1.0f), purple);
    }

    static void RinkBulbs(MeshKit k)
    {
        float y = RinkCeiling + 0.02f;
        RideKit.BulbRow(k, new Vector3(-RinkHalfX - 0.3f, y, -RinkHalfZ - 0.36f), new Vector3(RinkHalfX + 0.3f, y, -RinkHalfZ - 0.36f), 13, 0.1f, RideKit.BulbWarm);
        RideKit.BulbRow(k, new Vector3(-RinkHalfX - 0.3f, y, RinkHalfZ + 0.36f), new Vector3(RinkHalfX + 0.3f, y, RinkHalfZ + 0.36f), 13, 0.1f, RideKit.BulbWarm);
        foreach (float x in new[] { -RinkHalfX - 0.36f, RinkHalfX + 0.36f })
            RideKit.BulbRow(k, new Vector3(x, y, -RinkHalfZ), new Vector3(x, y, RinkHalfZ), 8, 0.1f, RideKit.BulbWhite);
        float crown = RinkCeiling + 0.25f + 0.9f;
        RideKit.BulbRow(k, new Vector3(-3.1f, crown + 0.75f, -RinkHalfZ - 0.22f), new Vector3(3.1f, crown + 0.75f, -RinkHalfZ - 0.22f), 9, 0.09f, RideKit.BulbWhite);
    }
}
