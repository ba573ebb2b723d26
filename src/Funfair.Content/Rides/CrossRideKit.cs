using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// What the breakdancer and the booster share: a fenced round platform with its rim, steps and pay box, the solid
/// that stops walkers, the pivots the turntable turns on, and the four crosses at the ends of the turntable's girders.
/// </summary>
public static class CrossRideKit
{
    /// <summary>Height of the platform's top, where the turntable's pivot stands.</summary>
    public const float BaseTop = 0.35f;

    /// <summary>One ride's platform: its mesh key, its pivot's name, its radius and rim colour, the pay box's inset from the fence's corner, and the solid's width.</summary>
    public readonly record struct Platform(string Key, string PivotName, float BaseRadius, Color Rim, float PayInset, float Solid);

    /// <summary>The fenced platform and its solid, and the turntable's pivot "teller_null" on its top, which the ride turns.</summary>
    public static SceneObject Build(SceneObject root, Plot plot, Platform p)
    {
        var main = plot.Color;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        RideKit.FencedStatic(root, p.Key, half, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, p.BaseRadius, BaseTop, RideKit.DarkSteel, 16);
            k.Cylinder(new Vector3(0, BaseTop - 0.08f, 0), p.BaseRadius + 0.05f, 0.08f, p.Rim, 16);
            RideKit.DeckSteps(k, -p.BaseRadius, -half.Y, BaseTop, 2.6f, main, RideKit.Stone);
            RideKit.PayBox(k, new Vector3(-half.X + p.PayInset, 0, -half.Y + p.PayInset), main);
        });
        RideKit.Solid(root, new Vector3(0, 0.6f, 0), new Vector3(p.Solid, 1.2f, p.Solid));
        var plattform = RideKit.Pivot(p.PivotName, root, Vector3.Zero);
        return RideKit.Pivot("teller_null", plattform, new Vector3(0, BaseTop, 0));
    }

    /// <summary>
    /// The turntable's bulbs: a ring round the canopy, a ring round the floor's rim, and a row along the top of each
    /// girder from <paramref name="girderFrom"/> out to <paramref name="girderTo"/>, <paramref name="side"/> off its middle.
    /// </summary>
    public static void TellerBulbs(MeshKit k, float canopyY, float canopyRadius, int canopyBulbs, float floorRadius,
        float girderY, float girderFrom, float girderTo, float side)
    {
        RideKit.BulbRing(k, canopyY, canopyRadius, canopyBulbs, 0.09f, RideKit.BulbWarm);
        RideKit.BulbRing(k, 0.22f, floorRadius - 0.15f, 24, 0.08f, RideKit.BulbWhite);
        for (int c = 0; c < 4; c++)
        {
            var d = RideKit.Dir(45 + 90 * c);
            var off = new Vector3(d.Z, 0, -d.X) * side;
            var y = new Vector3(0, girderY, 0);
            RideKit.BulbRow(k, d * girderFrom + off + y, d * girderTo + off + y, 5, 0.07f, RideKit.BulbWarm);
        }
    }

    /// <summary>The four crosses at the girders' ends (45° off the turntable's axes), each with its bulbs, in the order of <paramref name="names"/>.</summary>
    public static SceneObject[] Crosses(SceneObject teller, string[] names, float radius, float height, Mesh mesh, Mesh bulbs)
    {
        var crosses = new SceneObject[4];
        for (int c = 0; c < 4; c++)
        {
            crosses[c] = RideKit.Part(names[c], teller, RideKit.Dir(45 + 90 * c) * radius + new Vector3(0, height, 0), mesh);
            RideKit.Lights(crosses[c], bulbs);
        }
        return crosses;
    }
}
