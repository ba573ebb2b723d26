using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The park's west zone: the big wheel, the steam carousel, the bumper cars and the flying circus, each on its
/// plot with a fence and its way in on the sign side.
/// </summary>
public static class WestRides
{
    static readonly Color White = Color.FromHex("#FFFFFF");
    static readonly Color Cream = Color.FromHex("#FFF3D6");
    static readonly Color Yellow = Color.FromHex("#FFD166");
    static readonly Color Gold = Color.FromHex("#E9B949");
    static readonly Color Blue = Color.FromHex("#2D7DD2");
    static readonly Color Green = Color.FromHex("#3BB273");
    static readonly Color Pink = Color.FromHex("#F06292");
    static readonly Color Rubber = Color.FromHex("#2B2D33");
    static readonly Color Planks = Color.FromHex("#B9854F");
    static readonly Color Glass = Color.FromHex("#9AD3F0");

    // ---- big wheel ----
    /// <summary>Height of the wheel's hub above the ride's root.</summary>
    public const float WheelHub = 13.4f;
    /// <summary>Radius of the circle the gondolas' pivots sit on.</summary>
    public const float WheelRadius = 10.5f;
    public const int WheelGondolas = 24;
    // Half the depth between the two rims the gondolas hang between.
    const float RimHalf = 1.15f;
    // The fence stays clear of the ticket booth east of the plot; its wide gate is where level 1 boards the wheel.
    static readonly Vector2 WheelFence = new(12.0f, ParkLayout.PlotNamed("BigWheel").Size.Y * 0.5f - 0.4f);
    const float WheelGate = 4.4f;

    // ---- flying circus ----
    /// <summary>Hub of the long arm above the stand's foot.</summary>
    public const float CircusHub = 9.2f;
    /// <summary>Long arm: hub to the second arm's pivot.</summary>
    public const float CircusArm1 = 3.6f;
    /// <summary>Second arm: its pivot to the gondola's.</summary>
    public const float CircusArm2 = 2.6f;
    /// <summary>How far the gondola reaches beyond its pivot along the second arm.</summary>
    public const float CircusGondolaReach = 1.7f;

    // ---- carousel ----
    public const float CarouselRadius = 6.6f;
    /// <summary>The carousel's round fence: kept inside a circle so the walk to the big wheel passes its corner.</summary>
    public const float CarouselFence = 7.6f;

    public static void Build(SceneObject rides)
    {
        BigWheel(RideKit.Root("BigWheel", ParkLayout.PlotNamed("BigWheel"), rides));
        SteamCarousel(RideKit.Root("SteamCarousel", ParkLayout.PlotNamed("SteamCarousel"), rides));
        BumperCars(RideKit.Root("BumperCars", ParkLayout.PlotNamed("BumperCars"), rides));
        // The circus's tower stands behind its boarding deck: the root goes forward so the fenced yard is centred on the plot.
        var circus = RideKit.Root("FlyingCircus", ParkLayout.PlotNamed("FlyingCircus"), rides);
        circus.Transform.Position -= circus.Transform.Forward * CircusYard.Z;
        FlyingCircus(circus);
    }

    // =====================================================================================================
    // Big wheel: the wheel faces the visitors and turns about its local Z on an A-frame stand; 24 gondolas hang
    // between its two rims from pivots set at their rim angles.
    // =====================================================================================================

    /// <summary>The rim angle of gondola pivot <paramref name="index"/> (0-based), degrees about the wheel's Z.</summary>
    public static float WheelArmAngle(int index) => index * 360f / WheelGondolas;

    public static void BigWheel(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("BigWheel");
        var red = plot.Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        var staender = RideKit.Pivot("staender", plattform, Vector3.Zero);
        var wheel = RideKit.Part("rad_main", staender, new Vector3(0, WheelHub, 0), RideKit.Shape("BigWheel.Wheel", k => WheelMesh(k, red)));
        RideKit.Lights(wheel, RideKit.Shape("BigWheel.WheelBulbs", WheelBulbs));

        Color[] colours = [red, Yellow, Blue, Green];
        for (int i = 0; i < WheelGondolas; i++)
        {
            float angle = WheelArmAngle(i);
            var rim = Vector3.Transform(new Vector3(0, WheelRadius, 0), Maths.FromEuler(0, 0, angle));
            var arm = RideKit.Pivot($"rad_arm_{i + 1:00}", wheel, rim, new Vector3(0, 0, angle));
            var colour = colours[i % colours.Length];
            // Counter-turned by its arm's angle, so at rest it hangs level; the wheel's turn is taken off as it goes.
            RideKit.Part("gondel_color1", arm, Vector3.Zero,
                RideKit.Shape($"BigWheel.Gondola.{i % colours.Length}", k => WheelGondola(k, colour)), new Vector3(0, 0, -angle));
        }

        RideKit.FencedStatic(root, "BigWheel.Static", WheelFence, WheelGate, k =>
        {
            WheelStand(k, red);
        });
        RideKit.Solid(root, new Vector3(0, 0.6f, 0), new Vector3(4.6f, 1.2f, 3.6f), "deck");
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                RideKit.Solid(root, new Vector3(sx * 6f, 0.8f, sz * 3.3f), new Vector3(1.3f, 1.6f, 1.3f), "foot");
        // The A-frame's legs, so the camera stops at them rather than passing through.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                RideKit.Strut(root, new Vector3(sx * 6f, 0, sz * 3.3f), new Vector3(0, WheelHub + 0.2f, sz * 1.95f), 0.5f, "leg");
        root.AddComponent<RideRiesenrad>();
    }

    static void WheelMesh(MeshKit k, Color red)
    {
        // Hub and its caps.
        k.Rod(new Vector3(0, 0, -1.6f), new Vector3(0, 0, 1.6f), 0.75f, RideKit.Steel, 12);
        foreach (float s in new[] { -1f, 1f })
            k.Rod(new Vector3(0, 0, s * 1.6f), new Vector3(0, 0, s * 1.72f), 1.05f, s < 0 ? Yellow : red, 12);
        float inner = WheelRadius - 1.3f;
        foreach (float s in new[] { -1f, 1f })
        {
            float z = s * RimHalf;
            for (int i = 0; i < WheelGondolas; i++)
            {
                Vector3 At(float radius, float step) =>
                    Vector3.Transform(new Vector3(0, radius, z), Maths.FromEuler(0, 0, (i + step) * 360f / WheelGondolas));
                k.Beam(At(WheelRadius, 0), At(WheelRadius, 1), 0.24f, red);
                k.Beam(At(inner, 0), At(inner, 1), 0.16f, White);
                // Lattice between the two rings.
                k.Beam(At(WheelRadius, 0), At(inner, 1), 0.1f, White);
                // Spokes from the hub's end to the inner ring.
                var hubEnd = Vector3.Transform(new Vector3(0, 0.7f, s * 1.55f), Maths.FromEuler(0, 0, (i + 0.5f) * 360f / WheelGondolas));
                k.Beam(hubEnd, At(inner, 0.5f), 0.08f, RideKit.Steel);
            }
        }
        // The axles the gondolas hang from, across both rims.
        for (int i = 0; i < WheelGondolas; i++)
        {
            var q = Maths.FromEuler(0, 0, WheelArmAngle(i));
            k.Beam(Vector3.Transform(new Vector3(0, WheelRadius, -RimHalf - 0.1f), q), Vector3.Transform(new Vector3(0, WheelRadius, RimHalf + 0.1f), q), 0.12f, RideKit.DarkSteel);
        }
    }

    static void WheelBulbs(MeshKit k)
    {
        float front = -RimHalf - 0.15f;
        for (int i = 0; i < WheelGondolas * 2; i++)
        {
            var q = Maths.FromEuler(0, 0, (i + 0.5f) * 180f / WheelGondolas);
            k.Ball(Vector3.Transform(new Vector3(0, WheelRadius + 0.05f, front), q), 0.11f, i % 2 == 0 ? RideKit.BulbWarm : RideKit.BulbWhite);
        }
        for (int i = 0; i < WheelGondolas; i++)
        {
            var q = Maths.FromEuler(0, 0, (i + 0.5f) * 360f / WheelGondolas);
            if (i % 2 == 0) k.Ball(Vector3.Transform(new Vector3(0, WheelRadius, RimHalf + 0.15f), q), 0.11f, RideKit.BulbWarm);
            if (i % 4 != 0) continue;
            // Every fourth spoke carries a string of bulbs from the hub to the inner ring.
            for (int b = 1; b <= 4; b++)
                k.Ball(Vector3.Transform(new Vector3(0, 0.7f + (WheelRadius - 2f) * b / 4f, -1.55f + (1.55f - RimHalf) * b / 4f - 0.1f), q), 0.09f,
                    b % 2 == 0 ? RideKit.BulbWhite : Color.FromHex("#FF8A80"));
        }
        RideKit.BulbRow(k, new Vector3(-0.6f, 0, -1.8f), new Vector3(0.6f, 0, -1.8f), 3, 0.12f, RideKit.BulbWhite);
        RideKit.BulbRow(k, new Vector3(0, -0.6f, -1.8f), new Vector3(0, 0.6f, -1.8f), 3, 0.12f, RideKit.BulbWhite);
    }

    /// <summary>A gondola hanging from its pivot (the origin): hanger, roof, open window band and a painted body.</summary>
    static void WheelGondola(MeshKit k, Color colour)
    {
        k.Rod(new Vector3(0, 0, -0.55f), new Vector3(0, 0, 0.55f), 0.14f, RideKit.Steel, 6);
        k.Beam(new Vector3(0, 0, 0), new Vector3(0, -0.5f, 0), 0.1f, RideKit.DarkSteel);
        k.Box(new Vector3(0, -0.62f, 0), new Vector3(1.8f, 0.14f, 1.55f), colour, Quaternion.Identity, White);
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -0.68f, 0.68f })
                k.Beam(new Vector3(x, -0.68f, z), new Vector3(x, -1.4f, z), 0.07f, White);
        k.Box(new Vector3(0, -1.85f, 0), new Vector3(1.7f, 0.92f, 1.45f), colour);
        k.Box(new Vector3(0, -1.42f, 0), new Vector3(1.74f, 0.08f, 1.49f), White);
        // Benches along both sides, seen through the window band.
        foreach (float x in new[] { -0.55f, 0.55f })
            k.Box(new Vector3(x, -1.3f, 0), new Vector3(0.4f, 0.15f, 1.2f), Cream);
    }

    static void WheelStand(MeshKit k, Color red)
    {
        float top = WheelHub + 0.2f;
        foreach (float s in new[] { -1f, 1f })
        {
            var apex = new Vector3(0, top, s * 1.95f);
            var footL = new Vector3(-6f, 0, s * 3.3f);
            var footR = new Vector3(6f, 0, s * 3.3f);
            k.Beam(apex, footL, 0.5f, White);
            k.Beam(apex, footR, 0.5f, White);
            foreach (float y in new[] { 4.2f, 8.6f })
            {
                float t = y / top;
                k.Beam(Vector3.Lerp(footL, apex, t), Vector3.Lerp(footR, apex, t), 0.26f, red);
            }
            k.Box(apex, new Vector3(1.1f, 1.1f, 0.8f), RideKit.DarkSteel);
            foreach (var foot in new[] { footL, footR })
                k.Box(foot + new Vector3(0, 0.15f, 0), new Vector3(1.2f, 0.3f, 1.2f), Color.FromHex("#B0B4BA"));
        }
        // Sills joining the feet front to back, below anything the gondolas reach.
        foreach (float x in new[] { -6f, 6f })
            k.Beam(new Vector3(x, 0.25f, -3.3f), new Vector3(x, 0.25f, 3.3f), 0.3f, red);
        k.Rod(new Vector3(0, WheelHub, -2.25f), new Vector3(0, WheelHub, 2.25f), 0.36f, RideKit.DarkSteel, 10);

        // Boarding deck under the lowest gondola, with steps up from the gate.
        k.Box(new Vector3(0, 0.2f, 0), new Vector3(4.6f, 0.4f, 3.6f), Planks, Quaternion.Identity, MeshKit.Shade(Planks, 1.1f));
        k.Box(new Vector3(0, 0.13f, -2.15f), new Vector3(2.4f, 0.26f, 0.7f), Planks);
        foreach (float x in new[] { -2.25f, 2.25f })
        {
            k.Beam(new Vector3(x, 0.4f, -1.7f), new Vector3(x, 1.4f, -1.7f), 0.08f, Yellow);
            k.Beam(new Vector3(x, 0.4f, 1.7f), new Vector3(x, 1.4f, 1.7f), 0.08f, Yellow);
            k.Beam(new Vector3(x, 1.4f, -1.75f), new Vector3(x, 1.4f, 1.75f), 0.08f, Yellow);
        }
        // Operator's cabin beside the deck.
        k.Block(3.9f, -2.6f, new Vector3(1.6f, 2.3f, 1.5f), Cream);
        k.Box(new Vector3(3.9f, 1.55f, -3.36f), new Vector3(1.2f, 0.7f, 0.04f), Glass);
        k.Box(new Vector3(3.9f, 2.4f, -2.6f), new Vector3(1.9f, 0.16f, 1.8f), red);
        // A path from the gate to the steps.
        k.Box(new Vector3(0, 0.02f, -5.1f), new Vector3(2.6f, 0.04f, 4.6f), Color.FromHex("#E8E1D0"));
    }

    // =====================================================================================================
    // Steam carousel: a turntable with horses on brass poles under a striped canopy that turns with it, round a
    // static centre column that carries a turning pennant.
    // =====================================================================================================

    public static void SteamCarousel(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("SteamCarousel");
        var orange = plot.Color;
        var teller = RideKit.Part("drehteller", root, new Vector3(0, 0.3f, 0), RideKit.Shape("Carousel.Teller", k => CarouselTeller(k, orange)));
        RideKit.Lights(teller, RideKit.Shape("Carousel.Bulbs", CarouselBulbs));
        RideKit.Static(root, RideKit.Shape("Carousel.Static", k => CarouselStatic(k, orange)));
        RoundFenceBlockers(root, CarouselFence, 20, 3f);
        RideKit.Solid(root, new Vector3(0, 0.7f, 0), new Vector3(CarouselRadius * 1.4f, 1.4f, CarouselRadius * 1.4f), "base");
        Pennant(root, "flag", new Vector3(0, CanopyTop + 2.2f, 0), orange, "Carousel");
        root.AddComponent<RideDampfkarussell>();
    }

    const float CanopyUnder = 3.5f, CanopyTop = 6.4f;

    static void CarouselTeller(MeshKit k, Color orange)
    {
        float r = CarouselRadius;
        k.Cylinder(new Vector3(0, -0.02f, 0), r + 0.05f, 0.22f, orange, 20);
        k.Cylinder(new Vector3(0, 0.2f, 0), r - 0.15f, 0.03f, Planks, 20);
        k.Cylinder(new Vector3(0, -0.02f, 0), 1.15f, 0.3f, White, 12);
        // Inner posts round the column hold the canopy up.
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8;
            k.Cylinder(new Vector3(MathF.Sin(a) * 1.25f, 0.2f, MathF.Cos(a) * 1.25f), 0.07f, CanopyUnder - 0.2f, Gold, 6, caps: false);
        }
        // Horses: twelve outside, eight inside, facing the way the turntable carries them, at alternating heights.
        Color[] coats = [White, Color.FromHex("#4E342E"), Cream, Color.FromHex("#8D6E63")];
        Color[] saddles = [Color.FromHex("#D32F2F"), Blue, Green, Pink];
        for (int ring = 0; ring < 2; ring++)
        {
            int count = ring == 0 ? 12 : 8;
            float radius = ring == 0 ? r - 1.0f : r - 2.9f;
            for (int i = 0; i < count; i++)
            {
                float a = (i + ring * 0.5f) * 360f / count;
                var at = new Vector3(MathF.Sin(a * Maths.Deg2Rad), 0.2f, MathF.Cos(a * Maths.Deg2Rad)) * new Vector3(radius, 1, radius);
                k.Cylinder(at, 0.045f, CanopyUnder - 0.2f, Gold, 6, caps: false);
                float lift = (i + ring) % 2 == 0 ? 0.9f : 1.25f;
                k.Placement = Matrix4x4.CreateFromQuaternion(Maths.FromEuler(0, a + 90f, 0)) * Matrix4x4.CreateTranslation(at + new Vector3(0, lift, 0));
                Horse(k, coats[(i + ring) % coats.Length], saddles[i % saddles.Length]);
                k.Placement = Matrix4x4.Identity;
            }
        }

        // Canopy: a flat ceiling, a striped cone and a scalloped valance round its edge.
        float cr = r + 0.4f;
        k.Cylinder(new Vector3(0, CanopyUnder, 0), cr, 0.12f, Cream, 20);
        const int stripes = 20;
        for (int i = 0; i < stripes; i++)
        {
            float a0 = MathF.Tau * i / stripes, a1 = MathF.Tau * (i + 1) / stripes;
            Vector3 Ring(float a, float rad, float y) => new(MathF.Sin(a) * rad, y, MathF.Cos(a) * rad);
            var mid = new Vector3(MathF.Sin((a0 + a1) / 2), 0.55f, MathF.Cos((a0 + a1) / 2));
            k.Quad(Ring(a0, cr, CanopyUnder + 0.12f), Ring(a0, 0.5f, CanopyTop), Ring(a1, 0.5f, CanopyTop), Ring(a1, cr, CanopyUnder + 0.12f),
                i % 2 == 0 ? orange : White, mid);
            // Valance band and a scallop below each stripe.
            var lo = CanopyUnder - 0.45f;
            var outward = new Vector3(mid.X, 0, mid.Z);
            k.Quad(Ring(a0, cr + 0.02f, lo), Ring(a0, cr + 0.02f, CanopyUnder + 0.14f), Ring(a1, cr + 0.02f, CanopyUnder + 0.14f), Ring(a1, cr + 0.02f, lo),
                i % 2 == 0 ? Color.FromHex("#C62828") : Yellow, outward);
            k.Triangle(Ring(a0, cr + 0.02f, lo), Ring((a0 + a1) / 2, cr + 0.02f, lo - 0.3f), Ring(a1, cr + 0.02f, lo), i % 2 == 0 ? Yellow : Color.FromHex("#C62828"), outward);
        }
        // Rounding board between canopy and the horses: mirrors on the inner drum.
        k.Cylinder(new Vector3(0, CanopyUnder - 0.6f, 0), 1.45f, 0.6f, Gold, 12);
    }

    static void Horse(MeshKit k, Color coat, Color saddle)
    {
        // Facing +Z, the pole through the middle of its back.
        k.Box(new Vector3(0, 0, 0), new Vector3(0.34f, 0.38f, 1.0f), coat);
        k.Box(new Vector3(0, 0.21f, -0.05f), new Vector3(0.36f, 0.06f, 0.4f), saddle);
        k.Beam(new Vector3(0, 0.1f, 0.4f), new Vector3(0, 0.55f, 0.62f), 0.22f, coat);
        k.Box(new Vector3(0, 0.62f, 0.78f), new Vector3(0.2f, 0.2f, 0.42f), coat, Maths.FromEuler(25, 0, 0));
        k.Beam(new Vector3(0, 0.72f, 0.5f), new Vector3(0, 0.3f, 0.25f), 0.08f, saddle);  // mane
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            k.Beam(new Vector3(x, -0.12f, 0.38f), new Vector3(x, -0.38f, 0.68f), 0.09f, coat);    // front legs, prancing
            k.Beam(new Vector3(x, -0.12f, -0.38f), new Vector3(x, -0.55f, -0.5f), 0.09f, coat);  // hind legs
        }
        k.Beam(new Vector3(0, 0.08f, -0.5f), new Vector3(0, -0.3f, -0.72f), 0.08f, saddle);   // tail
    }

    static void CarouselBulbs(MeshKit k)
    {
        // Along the bottom of the valance, in the turntable's frame like the canopy.
        for (int i = 0; i < 30; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 30;
            var c = (i % 3) switch { 0 => RideKit.BulbWarm, 1 => RideKit.BulbWhite, _ => Color.FromHex("#FF8A80") };
            k.Ball(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (CarouselRadius + 0.35f) + new Vector3(0, CanopyUnder - 0.5f, 0), 0.1f, c);
        }
        // Under the ceiling, a ring that lights the horses.
        RideKit.BulbRing(k, CanopyUnder - 0.06f, CarouselRadius - 1.9f, 12, 0.09f, RideKit.BulbWarm);
        // Along the stripes' seams on the roof.
        for (int i = 0; i < 20; i += 2)
        {
            float a = MathF.Tau * i / 20;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            RideKit.BulbRow(k, dir * (CarouselRadius + 0.2f) + new Vector3(0, CanopyUnder + 0.2f, 0), dir * 1.2f + new Vector3(0, CanopyTop - 0.3f, 0), 3, 0.09f, RideKit.BulbWhite);
        }
    }

    static void CarouselStatic(MeshKit k, Color orange)
    {
        // Plinth with a step ring, the centre column through the canopy, and a finial carrying the pennant's pole.
        k.Cylinder(Vector3.Zero, CarouselRadius + 0.45f, 0.28f, Cream, 20);
        k.Cylinder(Vector3.Zero, CarouselRadius + 0.75f, 0.14f, MeshKit.Shade(Cream, 0.9f), 20);
        k.Cylinder(new Vector3(0, 0.28f, 0), 0.85f, CanopyTop + 0.2f, Color.FromHex("#8E1B1B"), 8);
        foreach (float y in new[] { 1.0f, 2.2f })
            k.Cylinder(new Vector3(0, 0.28f + y, 0), 0.9f, 0.12f, Gold, 8);
        k.Cylinder(new Vector3(0, 0.28f + CanopyTop + 0.2f, 0), 0.9f, 0.18f, Gold, 8);
        k.Cone(new Vector3(0, 0.46f + CanopyTop + 0.2f, 0), 0.75f, 1.0f, orange, 8);
        k.Cylinder(new Vector3(0, 0.46f + CanopyTop + 1.1f, 0), 0.05f, 1.4f, RideKit.DarkSteel, 6);
        // Steps up from the gate, and a pay box beside it.
        float front = -(CarouselRadius + 0.75f);
        k.Box(new Vector3(0, 0.07f, front - 0.3f), new Vector3(2.4f, 0.14f, 0.6f), MeshKit.Shade(Cream, 0.85f));
        RideKit.PayBox(k, new Vector3(2.6f, 0, -CarouselFence + 1.3f), orange);
        RoundFenceMesh(k, CarouselFence, 20, 3f);
    }

    // =====================================================================================================
    // Bumper cars: a covered floor with a roof on posts; the cars all ride one centre pivot round the floor,
    // each with its pole up to the ceiling's net.
    // =====================================================================================================

    public const float RinkHalfX = 9f, RinkHalfZ = 6f, RinkFloor = 0.3f, RinkCeiling = 4.3f;

    /// <summary>Where the bumper cars stand round the centre pivot: radius and angle (degrees), with a little wander in heading.</summary>
    public static readonly (float radius, float angle, float wander)[] BumperCarSpots =
    [
        (4.6f, 0, 8), (4.4f, 42, -10), (4.7f, 84, 4), (4.4f, 128, 10), (4.6f, 172, -6),
        (4.5f, 218, 10), (4.4f, 262, -10), (4.7f, 308, 6), (2.0f, 20, 16), (2.0f, 200, -14),
    ];

    public static void BumperCars(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("BumperCars");
        var purple = plot.Color;
        var center = RideKit.Pivot("wagen_center", root, new Vector3(0, RinkFloor, 0));
        Color[] colours = [Color.FromHex("#E53935"), Yellow, Blue, Green, Pink];
        for (int i = 0; i < BumperCarSpots.Length; i++)
        {
            var (radius, angle, wander) = BumperCarSpots[i];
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
        Pennant(root, "flag_left", new Vector3(-RinkHalfX + 0.6f, RinkCeiling + 2.9f, -RinkHalfZ + 0.6f), purple, "BumperCars");
        Pennant(root, "flag_right", new Vector3(RinkHalfX - 0.6f, RinkCeiling + 2.9f, -RinkHalfZ + 0.6f), Yellow, "Yellow");
        root.AddComponent<RideAutoscooter>();
    }

    static void BumperCar(MeshKit k, Color colour)
    {
        // Facing +Z; the pole rises from the back to the ceiling.
        k.Box(new Vector3(0, 0.14f, 0), new Vector3(1.45f, 0.22f, 2.1f), Rubber);
        k.Box(new Vector3(0, 0.4f, 0.05f), new Vector3(1.25f, 0.34f, 1.85f), colour);
        k.Box(new Vector3(0, 0.62f, 0.62f), new Vector3(1.1f, 0.16f, 0.55f), colour, Maths.FromEuler(-12, 0, 0));
        k.Box(new Vector3(0, 0.68f, -0.45f), new Vector3(0.9f, 0.5f, 0.2f), Cream);
        k.Box(new Vector3(0, 0.6f, -0.2f), new Vector3(0.9f, 0.1f, 0.45f), Cream);
        k.Beam(new Vector3(0, 0.6f, 0.35f), new Vector3(0, 0.9f, 0.25f), 0.05f, Rubber);
        k.Box(new Vector3(0, 0.92f, 0.24f), new Vector3(0.34f, 0.04f, 0.34f), Rubber, Maths.FromEuler(-20, 0, 0));
        k.Cylinder(new Vector3(0, 0.55f, -0.75f), 0.05f, RinkCeiling - RinkFloor - 0.55f - 0.08f, RideKit.Steel, 6, caps: false);
        k.Box(new Vector3(0, RinkCeiling - RinkFloor - 0.06f, -0.75f), new Vector3(0.25f, 0.06f, 0.12f), RideKit.DarkSteel);
        k.Box(new Vector3(0, 0.35f, 1.06f), new Vector3(0.6f, 0.12f, 0.03f), White);
    }

    static void RinkMesh(MeshKit k, Color purple)
    {
        // Floor with a rubber kerb, open at the front middle for the way in.
        k.Box(new Vector3(0, RinkFloor * 0.5f, 0), new Vector3(RinkHalfX * 2, RinkFloor, RinkHalfZ * 2), Color.FromHex("#5C6370"), Quaternion.Identity, Color.FromHex("#6B7280"));
        Vector2 a = new(-RinkHalfX, -RinkHalfZ), b = new(-RinkHalfX, RinkHalfZ), c = new(RinkHalfX, RinkHalfZ), d = new(RinkHalfX, -RinkHalfZ);
        foreach (var (p, q) in new[] { (a, b), (b, c), (c, d), (d, new Vector2(1.2f, -RinkHalfZ)), (new Vector2(-1.2f, -RinkHalfZ), a) })
            k.Wall(p, q, RinkFloor, RinkFloor + 0.45f, 0.3f, Yellow);
        k.Box(new Vector3(0, 0.1f, -RinkHalfZ - 0.4f), new Vector3(2.4f, 0.2f, 0.8f), Cream);
        // Posts, the roof slab with a striped fascia, and the ceiling's contact net.
        // Posts stand just outside the kerb, clear of the cars; none in front of the way in.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (0f, 1f), (1f, 1f) })
            k.Block(x * (RinkHalfX + 0.15f), z * (RinkHalfZ + 0.15f), new Vector3(0.3f, RinkCeiling + 0.2f, 0.3f), White);
        float roofY = RinkCeiling + 0.25f;
        k.Box(new Vector3(0, roofY, 0), new Vector3(RinkHalfX * 2 + 0.6f, 0.5f, RinkHalfZ * 2 + 0.6f), purple, Quaternion.Identity, Cream);
        for (int i = 0; i < 19; i++)
        {
            float x = -RinkHalfX - 0.3f + (i + 0.5f) * (RinkHalfX * 2 + 0.6f) / 19;
            foreach (float z in new[] { -RinkHalfZ - 0.32f, RinkHalfZ + 0.32f })
                k.Box(new Vector3(x, roofY - 0.1f, z), new Vector3((RinkHalfX * 2 + 0.6f) / 19, 0.3f, 0.04f), i % 2 == 0 ? White : Yellow);
        }
        for (float x = -RinkHalfX + 1; x < RinkHalfX; x += 2)
            k.Box(new Vector3(x, RinkCeiling - 0.02f, 0), new Vector3(0.05f, 0.04f, RinkHalfZ * 2), RideKit.DarkSteel);
        for (float z = -RinkHalfZ + 1; z < RinkHalfZ; z += 2)
            k.Box(new Vector3(0, RinkCeiling - 0.03f, z), new Vector3(RinkHalfX * 2, 0.04f, 0.05f), RideKit.DarkSteel);
        // A crown on the roof with the name board, and the pennants' poles.
        k.Box(new Vector3(0, roofY + 0.9f, -RinkHalfZ - 0.1f), new Vector3(6.5f, 1.3f, 0.2f), Yellow);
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

    // =====================================================================================================
    // Flying circus: a long arm turning in the visitors' plane at the top of its tower, a second arm at its end
    // turning the other way, and a round gondola for four spinning at the second arm's tip.
    // =====================================================================================================

    // The tower stands behind the boarding deck, so the fenced yard is centred some way behind the root.
    const float CircusTowerZ = 2.8f, CircusArm1Z = -1.2f, CircusArm2Z = -1.9f;
    static readonly Vector3 CircusYard = new(0, 0, 3.1f);
    static Vector2 CircusFence => new(ParkLayout.PlotNamed("FlyingCircus").Size.X * 0.5f - 0.4f, 5.5f);

    public static void FlyingCircus(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("FlyingCircus");
        var teal = plot.Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        var staender = RideKit.Pivot("staender", plattform, new Vector3(0, 0, CircusTowerZ));
        var arm1 = RideKit.Part("arm1", staender, new Vector3(0, CircusHub, CircusArm1Z), RideKit.Shape("FlyingCircus.Arm1", k => CircusArm(k, CircusArm1, 1.8f, teal, 0.46f)));
        RideKit.Lights(arm1, RideKit.Shape("FlyingCircus.Arm1Bulbs", k => RideKit.BulbRow(k, new Vector3(0, 1.2f, -0.3f), new Vector3(0, -CircusArm1 + 0.3f, -0.3f), 8, 0.1f, RideKit.BulbWarm)));
        var arm2 = RideKit.Part("arm2", arm1, new Vector3(0, -CircusArm1, CircusArm2Z), RideKit.Shape("FlyingCircus.Arm2", k => CircusArm(k, CircusArm2, 0.9f, Yellow, 0.36f)));
        RideKit.Lights(arm2, RideKit.Shape("FlyingCircus.Arm2Bulbs", k => RideKit.BulbRow(k, new Vector3(0, 0.5f, -0.25f), new Vector3(0, -CircusArm2 + 0.3f, -0.25f), 5, 0.09f, RideKit.BulbWhite)));
        var gondel = RideKit.Part("gondel", arm2, new Vector3(0, -CircusArm2, 0), RideKit.Shape("FlyingCircus.Gondola", k => CircusGondola(k, teal)));
        RideKit.Lights(gondel, RideKit.Shape("FlyingCircus.GondolaBulbs", k => RideKit.BulbRing(k, -0.42f, 1.2f, 12, 0.08f, RideKit.BulbWarm)));

        RideKit.FencedStatic(root, "FlyingCircus.Static", CircusFence, 3f, k => CircusStatic(k, teal), fenceAt: CircusYard);
        RideKit.Solid(root, new Vector3(0, 1.0f, CircusTowerZ + 0.6f), new Vector3(6.8f, 2.0f, 2.6f), "tower");
        RideKit.Solid(root, new Vector3(0, 0.45f, 0), new Vector3(4.2f, 0.9f, 3.2f), "deck");
        Pennant(root, "flag", new Vector3(0, CircusHub + 3.1f, CircusTowerZ + 0.3f), teal, "FlyingCircus");
        root.AddComponent<RideFlyingCircus>();
    }

    /// <summary>An arm from its hub (the origin) down to <paramref name="length"/>, with a counterweight above the hub.</summary>
    static void CircusArm(MeshKit k, float length, float counter, Color colour, float thick)
    {
        k.Beam(new Vector3(0, counter, 0), new Vector3(0, -length - thick * 0.5f, 0), thick, colour);
        k.Box(new Vector3(0, counter, 0), new Vector3(thick * 2.2f, thick * 2.4f, thick * 1.4f), RideKit.DarkSteel);
        k.Rod(new Vector3(0, 0, -thick * 0.7f), new Vector3(0, 0, thick * 0.7f), thick * 1.2f, RideKit.Steel, 10);
        k.Beam(new Vector3(-thick * 0.5f, -0.2f, -thick * 0.52f), new Vector3(-thick * 0.5f, -length + 0.2f, -thick * 0.52f), 0.06f, White);
        k.Beam(new Vector3(thick * 0.5f, -0.2f, -thick * 0.52f), new Vector3(thick * 0.5f, -length + 0.2f, -thick * 0.52f), 0.06f, White);
        if (length > 3f)
            // The axle out to the second arm, in front of this one.
            k.Rod(new Vector3(0, -length, 0), new Vector3(0, -length, CircusArm2Z + 0.2f), 0.2f, RideKit.Steel, 8);
        else
            k.Rod(new Vector3(0, -length + 0.1f, 0), new Vector3(0, -length - 0.1f, 0), 0.3f, RideKit.Steel, 8);
    }

    /// <summary>A round car for four, hanging from the second arm's tip (the origin) and spinning about its own axis.</summary>
    static void CircusGondola(MeshKit k, Color teal)
    {
        k.Cylinder(new Vector3(0, -0.3f, 0), 0.28f, 0.3f, RideKit.DarkSteel, 8);
        k.Cylinder(new Vector3(0, -0.52f, 0), 1.15f, 0.22f, teal, 12);
        k.Cylinder(new Vector3(0, -0.4f, 0), 0.8f, 0.12f, White, 12);
        k.Cylinder(new Vector3(0, -1.6f, 0), 0.16f, 1.1f, RideKit.Steel, 8);
        k.Cylinder(new Vector3(0, -1.7f, 0), 1.2f, 0.14f, Yellow, 12);
        for (int i = 0; i < 4; i++)
        {
            float seat = (i * 90 + 45) * Maths.Deg2Rad, post = i * 90 * Maths.Deg2Rad;
            var q = Maths.FromEuler(0, i * 90 + 45, 0);
            var dir = new Vector3(MathF.Sin(seat), 0, MathF.Cos(seat));
            k.Box(dir * 0.72f + new Vector3(0, -1.38f, 0), new Vector3(0.62f, 0.12f, 0.5f), Cream, q);
            k.Box(dir * 0.42f + new Vector3(0, -1.05f, 0), new Vector3(0.62f, 0.6f, 0.1f), teal, q);
            k.Box(dir * 1.05f + new Vector3(0, -1.12f, 0), new Vector3(0.55f, 0.06f, 0.06f), Yellow, q);
            var p = new Vector3(MathF.Sin(post), 0, MathF.Cos(post)) * 1.1f;
            k.Beam(p + new Vector3(0, -1.58f, 0), p + new Vector3(0, -0.55f, 0), 0.07f, White);
        }
    }

    static void CircusStatic(MeshKit k, Color teal)
    {
        float z = CircusTowerZ, top = CircusHub;
        // Tower: two legs spread along the arms' plane and a strut behind, under a motor housing.
        foreach (float x in new[] { -3.2f, 3.2f })
        {
            k.Beam(new Vector3(0, top, z), new Vector3(x, 0, z), 0.5f, White);
            k.Box(new Vector3(x, 0.15f, z), new Vector3(1.1f, 0.3f, 1.1f), Color.FromHex("#B0B4BA"));
        }
        k.Beam(new Vector3(0, top - 0.2f, z + 0.2f), new Vector3(0, 0, z + 3.2f), 0.42f, White);
        k.Box(new Vector3(0, 0.15f, z + 3.2f), new Vector3(1.0f, 0.3f, 1.0f), Color.FromHex("#B0B4BA"));
        foreach (float y in new[] { 3f, 6f })
        {
            float w = 3.2f * (1 - y / top);
            k.Beam(new Vector3(-w, y, z), new Vector3(w, y, z), 0.24f, teal);
        }
        k.Box(new Vector3(0, top, z + 0.2f), new Vector3(1.3f, 1.3f, 1.4f), teal, Quaternion.Identity, Yellow);
        k.Rod(new Vector3(0, top, z - 0.5f), new Vector3(0, top, z + CircusArm1Z), 0.3f, RideKit.Steel, 10);
        k.Cylinder(new Vector3(0, top + 0.65f, z + 0.3f), 0.05f, 2.4f, RideKit.DarkSteel, 6);
        // Boarding deck where the gondola comes to rest at the bottom, with steps.
        k.Box(new Vector3(0, 0.45f, 0), new Vector3(4.2f, 0.9f, 3.2f), Planks, Quaternion.Identity, MeshKit.Shade(Planks, 1.1f));
        k.Box(new Vector3(0, 0.3f, -1.9f), new Vector3(1.6f, 0.6f, 0.6f), Planks);
        k.Box(new Vector3(0, 0.15f, -2.4f), new Vector3(1.6f, 0.3f, 0.5f), Planks);
        foreach (float x in new[] { -2.05f, 2.05f })
            k.Beam(new Vector3(x, 1.5f, -1.55f), new Vector3(x, 1.5f, 1.55f), 0.08f, Yellow);
        RideKit.PayBox(k, new Vector3(-3.6f, 0, -1.6f), teal);
    }

    // =====================================================================================================
    // Shared bits
    // =====================================================================================================

    /// <summary>A pennant on a pole top at <paramref name="at"/>: the flag turns about world up, ramping up over the first seconds.</summary>
    static SceneObject Pennant(SceneObject root, string name, Vector3 at, Color colour, string key)
    {
        var flag = RideKit.Part(name, root, at, RideKit.Shape($"Pennant.{key}", k =>
        {
            k.Ball(new Vector3(0, 0.1f, 0), 0.1f, Gold);
            k.Cylinder(new Vector3(0, -0.7f, 0), 0.04f, 0.75f, RideKit.DarkSteel, 6);
            var a = new Vector3(0.04f, -0.05f, 0);
            var b = new Vector3(0.04f, -0.65f, 0);
            var tip = new Vector3(1.1f, -0.35f, 0);
            k.Triangle(a, b, tip, colour, -Vector3.UnitZ);
            k.Triangle(a, b, tip, colour, Vector3.UnitZ);
        }));
        var turn = flag.AddComponent<Rotator>();
        turn.curve = PennantSpin();
        turn.speed = PennantDegreesPerFrame;
        return flag;
    }

    // A round fence: segment i of a ring of radius r, leaving the gate's arc free at the front (−Z).
    static (Vector2 a, Vector2 b) RoundFenceSegment(float radius, int segments, float gate, int i)
    {
        float open = 2f * MathF.Asin(MathF.Min(1f, gate * 0.5f / radius));
        float a0 = MathF.PI + open * 0.5f + i * (MathF.Tau - open) / segments;
        float a1 = MathF.PI + open * 0.5f + (i + 1) * (MathF.Tau - open) / segments;
        return (new Vector2(MathF.Sin(a0), MathF.Cos(a0)) * radius, new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * radius);
    }

    static void RoundFenceMesh(MeshKit k, float radius, int segments, float gate)
    {
        for (int i = 0; i < segments; i++)
        {
            var (a, b) = RoundFenceSegment(radius, segments, gate, i);
            k.Wall(a, b, 0.45f, 0.55f, 0.08f, RideKit.FenceRail);
            k.Wall(a, b, 0.95f, 1.05f, 0.08f, RideKit.FenceRail);
            k.Cylinder(new Vector3(a.X, 0, a.Y), 0.06f, 1.15f, RideKit.FencePost, 5);
            if (i == segments - 1) k.Cylinder(new Vector3(b.X, 0, b.Y), 0.06f, 1.15f, RideKit.FencePost, 5);
        }
        float g = gate * 0.5f, z = -MathF.Sqrt(radius * radius - g * g);
        foreach (float x in new[] { -g, g }) k.Cylinder(new Vector3(x, 0, z), 0.12f, 2.6f, RideKit.FencePost, 6);
        k.Box(new Vector3(0, 2.6f, z), new Vector3(gate + 0.3f, 0.3f, 0.2f), RideKit.FencePost);
    }

    static void RoundFenceBlockers(SceneObject root, float radius, int segments, float gate)
    {
        var blockers = new SceneObject("fence", root);
        for (int i = 0; i < segments; i++)
        {
            var (a, b) = RoundFenceSegment(radius, segments, gate, i);
            var mid = (a + b) * 0.5f;
            var rail = new SceneObject("rail", blockers);
            // Local Z runs along the segment.
            rail.Transform.SetLocalPositionAndRotation(new Vector3(mid.X, 0.6f, mid.Y), Maths.FromEuler(0, MathF.Atan2(b.X - a.X, b.Y - a.Y) * Maths.Rad2Deg, 0));
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1.2f, Vector2.Distance(a, b) + 0.1f);
        }
    }

    /// <summary>Degrees a pennant turns each frame once up to speed (about 70° a second at 60 frames a second).</summary>
    public const float PennantDegreesPerFrame = 1.2f;

    /// <summary>The pennants' spin: from still up to full speed over the first three seconds, then held there.</summary>
    public static Curve PennantSpin()
    {
        var c = Curve.EaseInOut(0f, 0f, 3f, 1f);
        c.PostWrap = CurveWrap.Clamp;
        return c;
    }
}
