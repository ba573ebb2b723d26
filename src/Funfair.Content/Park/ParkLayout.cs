using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>A ride or attraction's place in the park: a coloured pad with a sign until its model stands there.</summary>
public sealed record Plot(string Name, string Sign, Vector2 Center, Vector2 Size, Color Color, float Yaw = 0f)
{
    public Vector3 Position => new(Center.X, 0f, Center.Y);
    /// <summary>The sign faces the way visitors come from: south for plots north of the avenue, north otherwise.</summary>
    public Vector3 SignFacing => Center.Y > 0 ? -Vector3.UnitZ : Vector3.UnitZ;
    /// <summary>A point in front of the plot's sign, where visitors stand.</summary>
    public Vector3 Front(float extra = 2f) => Position + SignFacing * (Size.Y * 0.5f + extra);
    /// <summary>The heading (degrees) of someone standing in front and looking at the plot.</summary>
    public float FacingYaw => Center.Y > 0 ? 0f : 180f;
}

/// <summary>A named place (a mark) with a heading in degrees (0 faces north, 90 east).</summary>
public readonly record struct Place(Vector3 Position, float Yaw = 0f)
{
    public Place(float x, float z, float yaw = 0f) : this(new Vector3(x, 0f, z), yaw) { }
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, 0, 0);
}

/// <summary>
/// The park as data: a walled square of 240 m with its entrance to the south, a central plaza where the
/// north-south and east-west avenues cross, the rides on both sides, the lake to the north.
/// Metres; Y up, Z north, X east.
/// </summary>
public static class ParkLayout
{
    public const float Half = 120f;
    public const float WallHeight = 3.2f;
    public const float WallThickness = 1f;
    public const float AvenueWidth = 10f;
    public const float PlazaRadius = 22f;
    public const float FountainRadius = 5f;
    /// <summary>Centre line of the service road inside the wall, as a square ring.</summary>
    public const float RingRoad = 112f;
    public const float RingRoadWidth = 6f;

    /// <summary>The visitor gate in the south wall (x from, x to).</summary>
    public static readonly Vector2 EntranceGap = new(-8f, 8f);
    /// <summary>The service gate for cars, also in the south wall.</summary>
    public static readonly Vector2 ServiceGateGap = new(30f, 40f);

    // ---- palette ----
    public static readonly Color Grass = Color.FromHex("#6DBE45");
    public static readonly Color GrassDark = Color.FromHex("#57A63A");
    public static readonly Color Path = Color.FromHex("#EADBB8");
    public static readonly Color PathEdge = Color.FromHex("#CDB98E");
    public static readonly Color Plaza = Color.FromHex("#F2E6CC");
    public static readonly Color Tarmac = Color.FromHex("#5B5F66");
    public static readonly Color RoadLine = Color.FromHex("#F5F1E6");
    public static readonly Color Wall = Color.FromHex("#C8694A");
    public static readonly Color WallCap = Color.FromHex("#E9D6B0");
    public static readonly Color Water = Color.FromHex("#3FA9E0");
    public static readonly Color Shore = Color.FromHex("#D9C89B");
    public static readonly Color Wood = Color.FromHex("#9A6A3C");
    public static readonly Color Metal = Color.FromHex("#3A3F4A");
    public static readonly Color LampGlass = Color.FromHex("#FFF4B0");
    public static readonly Color Leaves = Color.FromHex("#3E9A3A");
    public static readonly Color Trunk = Color.FromHex("#7A5230");
    public static readonly Color SignBoard = Color.FromHex("#FFFDF5");

    /// <summary>Every ride and attraction named in the park plan, at its place.</summary>
    public static readonly Plot[] Plots =
    [
        // West
        new("BigWheel", "BIG WHEEL", new(-60, 22), new(26, 16), Color.FromHex("#E5484D")),
        new("SteamCarousel", "STEAM CAROUSEL", new(-60, -22), new(20, 20), Color.FromHex("#F5A623")),
        new("BumperCars", "BUMPER CARS", new(-88, -48), new(22, 16), Color.FromHex("#8E5BD8")),
        new("FlyingCircus", "FLYING CIRCUS", new(-90, 16), new(18, 14), Color.FromHex("#1FA2A6")),
        // East
        new("Breakdancer", "BREAKDANCER", new(40, 24), new(16, 16), Color.FromHex("#E0457B")),
        new("Booster", "BOOSTER", new(60, 24), new(14, 14), Color.FromHex("#F26B21")),
        new("Octopus", "OCTOPUS", new(80, 24), new(16, 16), Color.FromHex("#7C4DFF")),
        new("TopScan", "TOP SCAN", new(40, -24), new(16, 16), Color.FromHex("#00A3E0")),
        new("TopSpin", "TOP SPIN", new(60, -24), new(14, 14), Color.FromHex("#FFC107")),
        new("Frisbee", "FRISBEE", new(80, -24), new(16, 16), Color.FromHex("#43A047")),
        new("SwingBoat", "SWING BOAT", new(40, -56), new(16, 12), Color.FromHex("#D84315")),
        new("Condor", "CONDOR", new(60, -56), new(14, 14), Color.FromHex("#5C6BC0")),
        new("Flyaway", "FLYAWAY", new(80, -56), new(14, 14), Color.FromHex("#EC407A")),
        new("TakeOff", "TAKE-OFF", new(40, 52), new(14, 14), Color.FromHex("#26A69A")),
        // North-west
        new("ElephantEnclosure", "ELEPHANTS", new(-82, 72), new(30, 28), Color.FromHex("#A1887F")),
        new("BananaStall", "BANANAS", new(-60, 56), new(6, 5), Color.FromHex("#FFD600")),
        // North, around the lake
        new("Pier", "BOATS", new(0, 58), new(8, 6), Color.FromHex("#8D6E63")),
        new("WaterFlume", "WATER FLUME", new(45, 78.5f), new(16, 18.6f), Color.FromHex("#29B6F6")),
        new("WildMouse", "WILD MOUSE", new(44.5f, 100.55f), new(27, 10.5f), Color.FromHex("#FF7043")),
        new("WaterSlide", "WATER SLIDE", new(-36, 98), new(12, 10), Color.FromHex("#00BCD4")),
        new("SlidePool", "POOL", new(-36, 82), new(14, 10), Color.FromHex("#4DD0E1")),
        new("TubeRide", "TUBE RIDE", new(-62, 100), new(10, 8), Color.FromHex("#FFB300")),
        // North-east
        new("FreeFall", "FREE FALL", new(82, 82), new(14, 14), Color.FromHex("#D32F2F")),
        new("Helipad", "HELIPAD", new(96, 52), new(14, 14), Color.FromHex("#607D8B")),
        new("HauntedHouse", "HAUNTED HOUSE", new(70, 102), new(20, 14), Color.FromHex("#4A3B5C")),
        // East, outside the rides
        new("Motocross", "MOTOCROSS", new(80, -86), new(56, 38), Color.FromHex("#A1662F")),
        // Entrance
        new("TicketOffice", "TICKETS", new(-16, -108), new(8, 5), Color.FromHex("#1976D2")),
        new("ElevatorDeck", "VIEWING DECK", new(14, -40), new(6, 6), Color.FromHex("#9E9E9E")),
    ];

    public static Plot PlotNamed(string name) => Array.Find(Plots, p => p.Name == name)
        ?? throw new KeyNotFoundException($"the park has no plot '{name}'");

    /// <summary>The lake's outline (clockwise seen from above does not matter; the fill is fanned from its centre).</summary>
    public static readonly Vector2[] LakeOutline = Ellipse(new Vector2(0, 82), 24f, 16f, 20, wobble: 1.8f);

    /// <summary>The river feeding the lake, from the north-west corner (centre line).</summary>
    public static readonly Vector2[] River = [new(-108, 108), new(-80, 106), new(-62, 94), new(-40, 90), new(-22, 86)];
    public const float RiverWidth = 7f;

    /// <summary>Lawns (flat darker patches) between the paths.</summary>
    public static readonly (Vector2 center, Vector2 size)[] Lawns =
    [
        (new(-30, -40), new(30, 40)), (new(30, -88), new(34, 20)), (new(-40, -88), new(30, 20)),
        (new(-30, 40), new(24, 30)), (new(-100, -90), new(22, 30)), (new(20, 40), new(12, 24)),
    ];

    /// <summary>Paths from the avenues to the ride plots (pairs of points).</summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> SidePaths()
    {
        // Promenades parallel to the east-west avenue, on both sides of the park.
        yield return (new(-100, 8 + 30), new(-30, 8 + 30));
        yield return (new(28, 38), new(100, 38));
        yield return (new(28, -40), new(100, -40));
        yield return (new(-100, -36), new(-30, -36));
        // Round the lake and to the north rides.
        yield return (new(-70, 66), new(70, 66));
        yield return (new(-36, 66), new(-36, 112));
        yield return (new(56, 66), new(56, 92));
        yield return (new(82, 66), new(82, 106));
        // To the outer plots.
        yield return (new(-88, -36), new(-88, -40));
        yield return (new(80, -40), new(80, -70));
        yield return (new(60, -40), new(60, -70));
        yield return (new(40, -40), new(40, -70));
        yield return (new(96, -40), new(96, -64));
        yield return (new(-66, 38), new(-66, 56));
        yield return (new(90, 38), new(90, 52));
        yield return (new(-16, -100), new(-5, -100));
        yield return (new(5, -40), new(14, -40));
    }

    /// <summary>Benches round the plaza and along the avenues: position and the heading they face.</summary>
    public static IEnumerable<Place> Benches()
    {
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * 45f;
            var dir = new Vector2(MathF.Sin(a * MathF.PI / 180f), MathF.Cos(a * MathF.PI / 180f));
            var p = dir * (PlazaRadius - 2.5f);
            yield return new Place(p.X, p.Y, a + 180f);
        }
        for (float z = -90; z <= -35; z += 22) { yield return new Place(-7, z, 90); yield return new Place(7, z, -90); }
        for (float x = 35; x <= 95; x += 24) { yield return new Place(x, 7, 180); yield return new Place(-x, -7, 0); }
    }

    /// <summary>Lamp posts along both avenues and round the plaza.</summary>
    public static IEnumerable<Vector2> LampPosts()
    {
        for (float z = -112; z <= 60; z += 16)
        {
            if (MathF.Abs(z) < PlazaRadius + 2) continue;
            if (MathF.Abs(z) > RingRoad - RingRoadWidth) continue;
            yield return new(-6.2f, z); yield return new(6.2f, z);
        }
        for (float x = -112; x <= 112; x += 16)
        {
            if (MathF.Abs(x) < PlazaRadius + 2) continue;
            // None on the ring road, where the avenue meets it.
            if (MathF.Abs(x) > RingRoad - RingRoadWidth) continue;
            yield return new(x, -6.2f); yield return new(x, 6.2f);
        }
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            yield return new Vector2(MathF.Sin(a), MathF.Cos(a)) * (PlazaRadius + 1.2f);
        }
    }

    /// <summary>Food stalls on the plaza: position, heading, awning colour.</summary>
    public static readonly (Place place, Color awning, string sign)[] FoodStalls =
    [
        (new Place(14, 14, 225), Color.FromHex("#E53935"), "HOT DOGS"),
        (new Place(-14, 14, 135), Color.FromHex("#FB8C00"), "ICE CREAM"),
        (new Place(14, -14, 315), Color.FromHex("#8E24AA"), "CANDY FLOSS"),
        (new Place(-14, -14, 45), Color.FromHex("#00897B"), "POPCORN"),
    ];

    /// <summary>Shops by the entrance plaza.</summary>
    public static readonly (Place place, Color color, string sign)[] Shops =
    [
        (new Place(18, -104, -90), Color.FromHex("#F06292"), "GIFTS"),
        (new Place(18, -92, -90), Color.FromHex("#4FC3F7"), "TOYS"),
        (new Place(-18, -94, 90), Color.FromHex("#AED581"), "SWEETS"),
    ];

    /// <summary>Trees, scattered where nothing else stands (seeded, so the park looks the same every time).</summary>
    public static List<Vector2> Trees()
    {
        var list = new List<Vector2>();
        var rng = new Random(1977);
        int guard = 0;
        while (list.Count < 90 && guard++ < 4000)
        {
            var p = new Vector2((float)(rng.NextDouble() * 2 - 1) * 110f, (float)(rng.NextDouble() * 2 - 1) * 110f);
            if (IsFreeForTree(p)) list.Add(p);
        }
        return list;
    }

    static bool IsFreeForTree(Vector2 p)
    {
        if (MathF.Abs(p.X) < 9 || MathF.Abs(p.Y) < 9) return false;               // avenues
        if (p.Length() < PlazaRadius + 6) return false;                           // plaza
        if (MathF.Abs(p.X) > RingRoad - RingRoadWidth - 2 || MathF.Abs(p.Y) > RingRoad - RingRoadWidth - 2) return false;
        if (p.Y < -94 && MathF.Abs(p.X) < 30) return false;                       // entrance plaza
        foreach (var plot in Plots)
            if (MathF.Abs(p.X - plot.Center.X) < plot.Size.X * 0.5f + 4 && MathF.Abs(p.Y - plot.Center.Y) < plot.Size.Y * 0.5f + 4) return false;
        if (InsideEllipse(p, new Vector2(0, 82), 30, 22)) return false;
        foreach (var (a, b) in SidePaths()) if (DistanceToSegment(p, a, b) < 5) return false;
        for (int i = 0; i + 1 < River.Length; i++) if (DistanceToSegment(p, River[i], River[i + 1]) < RiverWidth) return false;
        // Keep the lines the levels walk clear, so nobody runs into a trunk following the arrow.
        foreach (var (a, b) in LevelPlans.WalkingLines()) if (DistanceToSegment(p, a, b) < 4f) return false;
        return true;
    }

    public static bool InsideEllipse(Vector2 p, Vector2 c, float rx, float rz)
    {
        var d = (p - c) / new Vector2(rx, rz);
        return d.LengthSquared() < 1f;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    public static Vector2[] Ellipse(Vector2 c, float rx, float rz, int points, float wobble = 0f)
    {
        var list = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.Tau * i / points;
            float w = 1f + wobble * 0.02f * MathF.Sin(a * 3f + 0.7f);
            list[i] = c + new Vector2(MathF.Sin(a) * rx * w, MathF.Cos(a) * rz * w);
        }
        return list;
    }

    // ---- places the levels use ----

    /// <summary>Where the player starts each level: just inside the entrance, facing north.</summary>
    public static readonly Place Entrance = new(0, -100, 0);
    public static readonly Place CarParkMark = new(20, -136, 0);
    public static readonly Place ServiceGate = new(35, -120, 0);
}
