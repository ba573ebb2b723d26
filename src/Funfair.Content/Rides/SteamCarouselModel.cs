using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The steam carousel: a turntable with horses on brass poles under a striped canopy that turns with it, round a
/// static centre column that carries a turning pennant.
/// </summary>
public static class SteamCarouselModel
{
    public const float Radius = 6.6f;
    /// <summary>The carousel's round fence: kept inside a circle so the walk to the big wheel passes its corner.</summary>
    public const float Fence = 7.6f;

    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("SteamCarousel");
        var orange = plot.Color;
        var teller = RideKit.Part("drehteller", root, new Vector3(0, 0.3f, 0), RideKit.Shape("Carousel.Teller", k => CarouselTeller(k, orange)));
        RideKit.Lights(teller, RideKit.Shape("Carousel.Bulbs", CarouselBulbs));
        RideKit.Static(root, RideKit.Shape("Carousel.Static", k => CarouselStatic(k, orange)));
        RoundFenceBlockers(root, Fence, 20, 3f);
        RideKit.Solid(root, new Vector3(0, 0.7f, 0), new Vector3(Radius * 1.4f, 1.4f, Radius * 1.4f), "base");
        RideKit.Pennant(root, "flag", new Vector3(0, CanopyTop + 2.2f, 0), orange, "Carousel");
        root.AddComponent<RideDampfkarussell>();
    }

    const float CanopyUnder = 3.5f, CanopyTop = 6.4f;

    static void CarouselTeller(MeshKit k, Color orange)
    {
        float r = Radius;
        k.Cylinder(new Vector3(0, -0.02f, 0), r + 0.05f, 0.22f, orange, 20);
        k.Cylinder(new Vector3(0, 0.2f, 0), r - 0.15f, 0.03f, RideKit.Planks, 20);
        k.Cylinder(new Vector3(0, -0.02f, 0), 1.15f, 0.3f, RideKit.White, 12);
        // Inner posts round the column hold the canopy up.
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8;
            k.Cylinder(new Vector3(MathF.Sin(a) * 1.25f, 0.2f, MathF.Cos(a) * 1.25f), 0.07f, CanopyUnder - 0.2f, RideKit.Gold, 6, caps: false);
        }
        // Horses: twelve outside, eight inside, facing the way the turntable carries them, at alternating heights.
        Color[] coats = [RideKit.White, Color.FromHex("#4E342E"), RideKit.Cream, Color.FromHex("#8D6E63")];
        Color[] saddles = [Color.FromHex("#D32F2F"), RideKit.Blue, RideKit.Green, RideKit.Pink];
        for (int ring = 0; ring < 2; ring++)
        {
            int count = ring == 0 ? 12 : 8;
            float radius = ring == 0 ? r - 1.0f : r - 2.9f;
            for (int i = 0; i < count; i++)
            {
                float a = (i + ring * 0.5f) * 360f / count;
                var at = new Vector3(MathF.Sin(a * Maths.Deg2Rad), 0.2f, MathF.Cos(a * Maths.Deg2Rad)) * new Vector3(radius, 1, radius);
                k.Cylinder(at, 0.045f, CanopyUnder - 0.2f, RideKit.Gold, 6, caps: false);
                float lift = (i + ring) % 2 == 0 ? 0.9f : 1.25f;
                k.Placement = Matrix4x4.CreateFromQuaternion(Maths.FromEuler(0, a + 90f, 0)) * Matrix4x4.CreateTranslation(at + new Vector3(0, lift, 0));
                Horse(k, coats[(i + ring) % coats.Length], saddles[i % saddles.Length]);
                k.Placement = Matrix4x4.Identity;
            }
        }

        // Canopy: a flat ceiling, a striped cone and a scalloped valance round its edge.
        float cr = r + 0.4f;
        k.Cylinder(new Vector3(0, CanopyUnder, 0), cr, 0.12f, RideKit.Cream, 20);
        const int stripes = 20;
        for (int i = 0; i < stripes; i++)
        {
            float a0 = MathF.Tau * i / stripes, a1 = MathF.Tau * (i + 1) / stripes;
            Vector3 Ring(float a, float rad, float y) => new(MathF.Sin(a) * rad, y, MathF.Cos(a) * rad);
            var mid = new Vector3(MathF.Sin((a0 + a1) / 2), 0.55f, MathF.Cos((a0 + a1) / 2));
            k.Quad(Ring(a0, cr, CanopyUnder + 0.12f), Ring(a0, 0.5f, CanopyTop), Ring(a1, 0.5f, CanopyTop), Ring(a1, cr, CanopyUnder + 0.12f),
                i % 2 == 0 ? orange : RideKit.White, mid);
            // Valance band and a scallop below each stripe.
            var lo = CanopyUnder - 0.45f;
            var outward = new Vector3(mid.X, 0, mid.Z);
            k.Quad(Ring(a0, cr + 0.02f, lo), Ring(a0, cr + 0.02f, CanopyUnder + 0.14f), Ring(a1, cr + 0.02f, CanopyUnder + 0.14f), Ring(a1, cr + 0.02f, lo),
                i % 2 == 0 ? Color.FromHex("#C62828") : RideKit.Marigold, outward);
            k.Triangle(Ring(a0, cr + 0.02f, lo), Ring((a0 + a1) / 2, cr + 0.02f, lo - 0.3f), Ring(a1, cr + 0.02f, lo), i % 2 == 0 ? RideKit.Marigold : Color.FromHex("#C62828"), outward);
        }
        // Rounding board between canopy and the horses: mirrors on the inner drum.
        k.Cylinder(new Vector3(0, CanopyUnder - 0.6f, 0), 1.45f, 0.6f, RideKit.Gold, 12);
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
            k.Ball(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (Radius + 0.35f) + new Vector3(0, CanopyUnder - 0.5f, 0), 0.1f, c);
        }
        // Under the ceiling, a ring that lights the horses.
        RideKit.BulbRing(k, CanopyUnder - 0.06f, Radius - 1.9f, 12, 0.09f, RideKit.BulbWarm);
        // Along the stripes' seams on the roof.
        for (int i = 0; i < 20; i += 2)
        {
            float a = MathF.Tau * i / 20;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            RideKit.BulbRow(k, dir * (Radius + 0.2f) + new Vector3(0, CanopyUnder + 0.2f, 0), dir * 1.2f + new Vector3(0, CanopyTop - 0.3f, 0), 3, 0.09f, RideKit.BulbWhite);
        }
    }

    static void CarouselStatic(MeshKit k, Color orange)
    {
        // Plinth with a step ring, the centre column through the canopy, and a finial carrying the pennant's pole.
        k.Cylinder(Vector3.Zero, Radius + 0.45f, 0.28f, RideKit.Cream, 20);
        k.Cylinder(Vector3.Zero, Radius + 0.75f, 0.14f, MeshKit.Shade(RideKit.Cream, 0.9f), 20);
        k.Cylinder(new Vector3(0, 0.28f, 0), 0.85f, CanopyTop + 0.2f, Color.FromHex("#8E1B1B"), 8);
        foreach (float y in new[] { 1.0f, 2.2f })
            k.Cylinder(new Vector3(0, 0.28f + y, 0), 0.9f, 0.12f, RideKit.Gold, 8);
        k.Cylinder(new Vector3(0, 0.28f + CanopyTop + 0.2f, 0), 0.9f, 0.18f, RideKit.Gold, 8);
        k.Cone(new Vector3(0, 0.46f + CanopyTop + 0.2f, 0), 0.75f, 1.0f, orange, 8);
        k.Cylinder(new Vector3(0, 0.46f + CanopyTop + 1.1f, 0), 0.05f, 1.4f, RideKit.DarkSteel, 6);
        // Steps up from the gate, and a pay box beside it.
        float front = -(Radius + 0.75f);
        k.Box(new Vector3(0, 0.07f, front - 0.3f), new Vector3(2.4f, 0.14f, 0.6f), MeshKit.Shade(RideKit.Cream, 0.85f));
        RideKit.PayBox(k, new Vector3(2.6f, 0, -Fence + 1.3f), orange);
        RoundFenceMesh(k, Fence, 20, 3f);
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
}
