/*
 * Builds the park's props out of coloured boxes, cylinders, cones and balls, and sets them into
 * the scene as drawn objects, some with a box collider. Place is the general way in: it asks
 * MeshOf for the mesh, which calls Model on the first request for a kind and answers from a cache
 * after that, and it asks SolidOf whether a collider is due. Car makes a tagged car in a chosen
 * paint from the same cached model. Cached meshes are shared by the objects that show them, so
 * code that wants to alter one must work on a clone, as Car does before it calls Repaint.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// A new kind needs a case in Model, or its mesh is built with no shapes in it, and an arm in
/// SolidOf if it is to block walking. The value's name also becomes the mesh kit's name and the
/// default name of a placed object.
/// </summary>
public enum PropKind
{
    TicketBooth, SlideTower, Splash, Boat, BuoyRed, BuoyYellow, BuoyGreen, BuoyBlue, Flag,
    Elephant, GrassPatch, BananaStand, Helicopter, FuelPump, Rings, Motorbike, Quad, FinishLine,
    Tube, HauntedHouse, Fireworks, Car,
}

/// <summary>
/// Low-poly props modelled in code. Each is one vertex-coloured mesh (origin on the ground, facing +Z)
/// and, for the solid ones, the box that blocks walking.
/// </summary>
public static class Props
{
    /// <summary>
    /// The colours sit in the mesh vertices, so one material can serve props of different kinds. It
    /// is a single shared instance: changing it changes the look of all objects placed with it.
    /// </summary>
    public static Material Material { get; } = new(Color.White, "Props");
    /// <summary>Glowing parts (fireworks, lamps) draw unlit.</summary>
    public static Material Glow { get; } = new(Color.White, "PropsGlow") { Unlit = true };

    /// <summary>
    /// One finished mesh per kind, filled on demand. A Dictionary does not stand concurrent writes,
    /// so it is touched only under a lock on itself.
    /// </summary>
    static readonly Dictionary<PropKind, Mesh> Cache = new();

    /// <summary>
    /// Returns the shared mesh of a kind, not a copy. Asking twice for Boat models it once and
    /// gives the same Mesh both times.
    /// </summary>
    public static Mesh MeshOf(PropKind kind)
    {
        // The lock is held while the model is built, so two threads asking for the same kind
        // cannot build it twice. The price is that a caller wanting another kind waits as well. If
        // Model throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var m)) Cache[kind] = m = Model(kind);
            return m;
        }
    }

    /// <summary>The box (local to the prop) that blocks walking, or null for props one walks through.</summary>
    public static SolidBox? SolidOf(PropKind kind) => kind switch
    {
        PropKind.TicketBooth => new SolidBox(new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2.4f, 1.8f)),
        PropKind.SlideTower => new SolidBox(new Vector3(0, 6f, 0), new Vector3(4.4f, 12f, 4.4f)),
        PropKind.Helicopter => new SolidBox(new Vector3(0, 1.2f, 0), new Vector3(2.6f, 2.4f, 7f)),
        PropKind.FuelPump => new SolidBox(new Vector3(0, 0.9f, 0), new Vector3(1f, 1.8f, 0.8f)),
        PropKind.HauntedHouse => new SolidBox(new Vector3(0, 4f, 0), new Vector3(20f, 8f, 14f)),
        PropKind.Car => new SolidBox(new Vector3(0, 0.8f, 0), new Vector3(1.9f, 1.6f, 4.2f)),
        PropKind.BananaStand => new SolidBox(new Vector3(0, 1f, 0), new Vector3(3f, 2f, 1.6f)),
        _ => null,
    };

    /// <summary>Places a prop under <paramref name="parent"/>: its mesh, and a collider when it is solid.</summary>
    public static SceneObject Place(PropKind kind, Place place, SceneObject? parent, string? name = null)
    {
        // Without a name the object takes the kind's, so two unnamed boats are both called "Boat".
        var obj = new SceneObject(name ?? kind.ToString(), parent);
        obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        obj.AddComponent<MeshFilter>().Mesh = MeshOf(kind);
        // The choice is made for the whole object, since a prop is one mesh with one material: a
        // glowing part on an otherwise lit prop would need an object of its own.
        obj.AddComponent<MeshRenderer>().SharedMaterial = kind == PropKind.Fireworks ? Glow : Material;
        // Kinds that fall to the default arm of SolidOf give null, fail this pattern and get no
        // collider.
        if (SolidOf(kind) is SolidBox s)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Center = s.Center;
            box.Size = s.Size;
        }
        return obj;
    }

    /// <summary>
    /// Runs on a cache miss, inside the lock of MeshOf. The chosen case adds its shapes to one kit,
    /// in metres and in the prop's own space, and BuildOne joins them at the end.
    /// </summary>
    static Mesh Model(PropKind kind)
    {
        var k = new MeshKit(kind.ToString());
        // All cases share one scope, so names declared directly in a case (grey, body, wall,
        // colours, paint) must differ from each other, while loop variables such as i, x and a can
        // be used again.
        switch (kind)
        {
            case PropKind.TicketBooth:
                k.Box(new Vector3(0, 0.55f, 0), new Vector3(2.4f, 1.1f, 1.8f), Color.FromHex("#E53935"));
                k.Box(new Vector3(0, 1.15f, 0.75f), new Vector3(2.4f, 0.1f, 0.5f), Color.White);
                foreach (float x in new[] { -1.1f, 1.1f }) k.Box(new Vector3(x, 1.7f, 0), new Vector3(0.15f, 1.2f, 1.7f), Color.FromHex("#E53935"));
                // Six awning stripes 0.4 m wide, centred from -1.0 to 1.0, cover -1.2 to 1.2: just
                // the booth's width of 2.4 m.
                for (int i = 0; i < 6; i++)
                    k.Box(new Vector3(-1.0f + i * 0.4f, 2.4f, 0.1f), new Vector3(0.4f, 0.2f, 2.2f), i % 2 == 0 ? Color.White : Color.FromHex("#E53935"));
                k.Box(new Vector3(0, 2.85f, 0.5f), new Vector3(1.8f, 0.6f, 0.1f), Color.FromHex("#FFD166"));
                // The sign's front face is at z = 0.55, so the letters go 1 cm before it; in the
                // same plane the two would flicker.
                BlockFont.Write(k, "TICKETS", new Vector3(0, 2.85f, 0.56f), Vector3.UnitZ, 0.035f, Color.FromHex("#B71C1C"));
                break;
            case PropKind.SlideTower:
                for (int i = 0; i < 4; i++)
                {
                    // The parity of i picks the side in x and its half picks the side in z, giving
                    // the corners (-2,-2), (2,-2), (-2,2) and (2,2).
                    float x = i % 2 == 0 ? -2 : 2, z = i < 2 ? -2 : 2;
                    k.Block(x, z, new Vector3(0.35f, 12f, 0.35f), Color.FromHex("#ECEFF1"));
                }
                // Decks at 3, 6, 9 and 12 m. These values are exact in a float, so the test with
                // <= does include the top one.
                for (float y = 3; y <= 12; y += 3) k.Box(new Vector3(0, y, 0), new Vector3(4.4f, 0.3f, 4.4f), Color.FromHex("#00BCD4"));
                k.Box(new Vector3(0, 1.3f, -2.05f), new Vector3(1.6f, 2.6f, 0.12f), Color.FromHex("#37474F"));
                // The slide: a blue chute spiralling down to the pool in the south.
                for (int i = 0; i < 18; i++)
                {
                    // Each piece turns 0.45 radians further and sits 0.62 m lower. The last one (i
                    // = 17) is at 7.65 radians, a little over one turn, and at a height of 0.96 m.
                    float a = i * 0.45f, y = 11.5f - i * 0.62f;
                    var p = new Vector3(MathF.Sin(a) * 4.2f, y, MathF.Cos(a) * 4.2f - 1.5f);
                    // Box takes its turn in degrees while the sine and cosine above need radians,
                    // hence the conversion. Without the turn the pieces would all point the same
                    // way instead of following the curve.
                    k.Box(p, new Vector3(1.6f, 0.25f, 1.9f), i % 2 == 0 ? Color.FromHex("#29B6F6") : Color.FromHex("#0288D1"), a * 180f / MathF.PI);
                }
                break;
            case PropKind.Splash:
                for (int i = 0; i < 9; i++)
                {
                    // Nine balls evenly round a circle, their heights repeating 0.6, 1.0 and 1.4 m
                    // so that the ring looks ragged.
                    float a = MathF.Tau * i / 9;
                    k.Ball(new Vector3(MathF.Sin(a) * 1.4f, 0.6f + (i % 3) * 0.4f, MathF.Cos(a) * 1.4f), 0.45f, Color.FromHex("#E1F5FE"));
                }
                k.Cylinder(new Vector3(0, 0, 0), 0.6f, 2.6f, Color.FromHex("#B3E5FC"), 8, 0.2f);
                break;
            case PropKind.Boat:
                k.Box(new Vector3(0, 0.35f, 0), new Vector3(1.6f, 0.5f, 3.6f), Color.FromHex("#FAFAFA"));
                k.Box(new Vector3(0, 0.62f, 0), new Vector3(1.7f, 0.08f, 3.7f), Color.FromHex("#E53935"));
                k.Cone(new Vector3(0, 0.1f, 1.8f), 0.8f, 0.01f, Color.FromHex("#FAFAFA"), 6);
                k.Box(new Vector3(0, 0.85f, -0.8f), new Vector3(1.2f, 0.5f, 0.8f), Color.FromHex("#0288D1"));
                break;
            case PropKind.BuoyRed: Buoy(k, Color.FromHex("#E53935")); break;
            case PropKind.BuoyYellow: Buoy(k, Color.FromHex("#FDD835")); break;
            case PropKind.BuoyGreen: Buoy(k, Color.FromHex("#43A047")); break;
            case PropKind.BuoyBlue: Buoy(k, Color.FromHex("#1E88E5")); break;
            case PropKind.Flag:
                k.Cylinder(Vector3.Zero, 0.06f, 3.4f, ParkLayout.Metal, 5);
                // Twelve squares make the chequered cloth. The first column starts at x = 0.05,
                // inside the pole's radius of 0.06, so no gap shows between them.
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 4; c++)
                        k.Box(new Vector3(0.2f + c * 0.3f, 3.1f - r * 0.3f, 0), new Vector3(0.3f, 0.3f, 0.03f), (r + c) % 2 == 0 ? Color.Black : Color.White);
                break;
            case PropKind.Elephant:
                var grey = Color.FromHex("#90A4AE");
                k.Box(new Vector3(0, 1.9f, 0), new Vector3(1.8f, 1.6f, 3f), grey);
                foreach (var (x, z) in new[] { (-0.6f, -1f), (0.6f, -1f), (-0.6f, 1f), (0.6f, 1f) })
                    k.Block(x, z, new Vector3(0.55f, 1.2f, 0.55f), MeshKit.Shade(grey, 0.9f));
                k.Box(new Vector3(0, 2.3f, 1.9f), new Vector3(1.3f, 1.2f, 1.1f), grey);
                foreach (float x in new[] { -0.85f, 0.85f }) k.Box(new Vector3(x, 2.4f, 1.7f), new Vector3(0.1f, 1f, 0.9f), Color.FromHex("#B0BEC5"));
                k.Box(new Vector3(0, 1.6f, 2.55f), new Vector3(0.32f, 1.2f, 0.32f), grey);
                k.Box(new Vector3(0, 0.95f, 2.7f), new Vector3(0.26f, 0.4f, 0.4f), grey);
                // The head ends at z = 2.45 and the eyes reach from there to 2.47, so they stand
                // out from it.
                foreach (float x in new[] { -0.35f, 0.35f }) k.Box(new Vector3(x, 2.5f, 2.46f), new Vector3(0.12f, 0.12f, 0.02f), Color.Black);
                k.Box(new Vector3(0, 2.75f, 0), new Vector3(1.5f, 0.12f, 1.4f), Color.FromHex("#D32F2F"));
                break;
            case PropKind.GrassPatch:
                k.Cylinder(Vector3.Zero, 2.6f, 0.05f, Color.FromHex("#7CB342"), 10);
                for (int i = 0; i < 14; i++)
                {
                    // Steps of 2.4 radians, close to the golden angle, with radii cycling through
                    // 0.5, 1, 1.5 and 2 m scatter the tufts without a random generator, so the
                    // patch comes out the same on each run.
                    float a = i * 2.4f, r = 0.5f + (i % 4) * 0.5f;
                    k.Cone(new Vector3(MathF.Sin(a) * r, 0.05f, MathF.Cos(a) * r), 0.22f, 0.7f, Color.FromHex("#558B2F"), 4);
                }
                break;
            case PropKind.BananaStand:
                k.Box(new Vector3(0, 0.5f, 0), new Vector3(3f, 1f, 1.6f), Color.FromHex("#8D6E63"));
                for (int i = 0; i < 5; i++) k.Box(new Vector3(-1.1f + i * 0.55f, 1.1f, 0.2f), new Vector3(0.4f, 0.14f, 0.9f), Color.FromHex("#FFEB3B"), 20);
                foreach (float x in new[] { -1.4f, 1.4f }) k.Block(x, -0.7f, new Vector3(0.12f, 2.4f, 0.12f), ParkLayout.Wood);
                k.Box(new Vector3(0, 2.5f, -0.2f), new Vector3(3.4f, 0.12f, 2f), Color.FromHex("#FFD600"));
                break;
            case PropKind.Helicopter:
                var body = Color.FromHex("#E53935");
                k.Box(new Vector3(0, 1.2f, 0.6f), new Vector3(2.2f, 1.8f, 3f), body);
                k.Box(new Vector3(0, 1.5f, 2.0f), new Vector3(2.0f, 1.2f, 0.2f), Color.FromHex("#B3E5FC"));
                k.Box(new Vector3(0, 1.5f, -2.2f), new Vector3(0.45f, 0.45f, 3.2f), body);
                k.Box(new Vector3(0, 2.0f, -3.7f), new Vector3(0.1f, 1f, 0.5f), Color.White);
                k.Cylinder(new Vector3(0, 2.1f, 0.6f), 0.12f, 0.4f, ParkLayout.Metal, 6);
                // Two crossed blades, 9 m long, at a height of 2.52 m. They lie above the solid
                // box of SolidOf, which ends at 2.4 m, and so add nothing to what blocks walking.
                k.Box(new Vector3(0, 2.52f, 0.6f), new Vector3(9f, 0.06f, 0.35f), ParkLayout.Metal);
                k.Box(new Vector3(0, 2.52f, 0.6f), new Vector3(0.35f, 0.06f, 9f), ParkLayout.Metal);
                foreach (float x in new[] { -1f, 1f })
                {
                    k.Box(new Vector3(x, 0.1f, 0.5f), new Vector3(0.12f, 0.12f, 3.4f), ParkLayout.Metal);
                    k.Box(new Vector3(x, 0.3f, 0.5f), new Vector3(0.08f, 0.4f, 0.08f), ParkLayout.Metal);
                }
                break;
            case PropKind.FuelPump:
                k.Box(new Vector3(0, 0.9f, 0), new Vector3(1f, 1.8f, 0.8f), Color.FromHex("#FB8C00"));
                k.Box(new Vector3(0, 1.3f, 0.41f), new Vector3(0.6f, 0.4f, 0.02f), Color.FromHex("#263238"));
                k.Box(new Vector3(0.55f, 0.9f, 0), new Vector3(0.1f, 0.8f, 0.1f), Color.Black);
                break;
            case PropKind.Rings:
                for (int r = 0; r < 3; r++)
                {
                    // Ring centres at x = -12, 0 and 12, and at heights of 18, 21 and 24 m: a
                    // climbing row along X.
                    var c = new Vector3(r * 12f - 12f, 18f + r * 3f, 0);
                    for (int i = 0; i < 12; i++)
                    {
                        // The ring lies in the YZ plane, open along the row. Neighbouring pieces
                        // are about 1.57 m apart on the circle and 1.7 m long, so they overlap and
                        // close it. The pitch of -a lays the long side along the circle: at a = 0
                        // it stands upright, and at the top, a quarter turn on, it lies along Z.
                        float a = MathF.Tau * i / 12;
                        k.Box(c + new Vector3(0, MathF.Sin(a) * 3f, MathF.Cos(a) * 3f), new Vector3(0.4f, 1.7f, 0.4f),
                            i % 2 == 0 ? Color.FromHex("#FFD600") : Color.FromHex("#FF6D00"), Quaternion.CreateFromYawPitchRoll(0, -a, 0));
                    }
                }
                break;
            case PropKind.Motorbike:
                // The wheel's centre is as high as its radius, here 0.35 m, so the tyre just
                // touches the ground. The quad and the car keep the same rule.
                Wheel(k, new Vector3(0, 0.35f, 0.7f), 0.35f);
                Wheel(k, new Vector3(0, 0.35f, -0.7f), 0.35f);
                k.Box(new Vector3(0, 0.75f, 0), new Vector3(0.35f, 0.35f, 1.2f), Color.FromHex("#F57C00"));
                k.Box(new Vector3(0, 0.95f, -0.25f), new Vector3(0.32f, 0.12f, 0.6f), Color.Black);
                k.Box(new Vector3(0, 1.1f, 0.55f), new Vector3(0.8f, 0.06f, 0.06f), ParkLayout.Metal);
                break;
            case PropKind.Quad:
                foreach (var (x, z) in new[] { (-0.6f, 0.6f), (0.6f, 0.6f), (-0.6f, -0.6f), (0.6f, -0.6f) })
                    Wheel(k, new Vector3(x, 0.32f, z), 0.32f, 0.28f);
                k.Box(new Vector3(0, 0.7f, 0), new Vector3(1f, 0.35f, 1.5f), Color.FromHex("#43A047"));
                k.Box(new Vector3(0, 0.95f, -0.2f), new Vector3(0.4f, 0.15f, 0.7f), Color.Black);
                k.Box(new Vector3(0, 1.1f, 0.55f), new Vector3(0.9f, 0.06f, 0.06f), ParkLayout.Metal);
                break;
            case PropKind.FinishLine:
                // Sixteen by two tiles of 0.5 m cover x from -4 to 4 and z from -0.5 to 0.5. They
                // lie from 5 to 7 cm up, clear of the ground plane.
                for (int i = 0; i < 16; i++)
                    for (int j = 0; j < 2; j++)
                        k.Box(new Vector3(-4f + i * 0.5f + 0.25f, 0.06f, j * 0.5f - 0.25f), new Vector3(0.5f, 0.02f, 0.5f), (i + j) % 2 == 0 ? Color.Black : Color.White);
                foreach (float x in new[] { -4.2f, 4.2f }) k.Block(x, 0, new Vector3(0.3f, 4f, 0.3f), Color.White);
                k.Box(new Vector3(0, 4f, 0), new Vector3(8.8f, 0.8f, 0.2f), Color.FromHex("#D32F2F"));
                BlockFont.Write(k, "FINISH", new Vector3(0, 4f, 0.11f), Vector3.UnitZ, 0.09f, Color.White);
                // Written a second time on the back and facing the other way, so the banner reads
                // correctly from both sides.
                BlockFont.Write(k, "FINISH", new Vector3(0, 4f, -0.11f), -Vector3.UnitZ, 0.09f, Color.White);
                break;
            case PropKind.Tube:
                for (int i = 0; i < 10; i++)
                {
                    float a = MathF.Tau * i / 10;
                    k.Box(new Vector3(MathF.Sin(a) * 0.8f, 0.25f, MathF.Cos(a) * 0.8f), new Vector3(0.6f, 0.4f, 0.6f), i % 2 == 0 ? Color.FromHex("#FFB300") : Color.FromHex("#FB8C00"), a * 180 / MathF.PI);
                }
                break;
            case PropKind.HauntedHouse:
                var wall = Color.FromHex("#4A3B5C");
                k.Box(new Vector3(0, 3.5f, 0), new Vector3(20f, 7f, 14f), wall);
                // The slab fills 7 to 8 m, which brings the house to the 8 m of its solid box; the
                // two pointed roofs stand above that box.
                k.Box(new Vector3(0, 7.5f, 0), new Vector3(21f, 1f, 15f), Color.FromHex("#2E2540"));
                k.Cone(new Vector3(-6, 8, 0), 4f, 5f, Color.FromHex("#2E2540"), 4);
                k.Cone(new Vector3(6, 8, 0), 3f, 6f, Color.FromHex("#2E2540"), 4);
                // Door and windows on the front (+Z, turned to face the path).
                k.Box(new Vector3(0, 1.5f, 7.02f), new Vector3(2.6f, 3f, 0.1f), Color.FromHex("#5D4037"));
                foreach (float x in new[] { -6f, 6f })
                    k.Box(new Vector3(x, 4.2f, 7.02f), new Vector3(2f, 1.6f, 0.1f), Color.FromHex("#C6FF00"));
                k.Box(new Vector3(0, 5.2f, 7.05f), new Vector3(9f, 1.2f, 0.1f), Color.Black);
                BlockFont.Write(k, "HAUNTED", new Vector3(0, 5.2f, 7.1f), Vector3.UnitZ, 0.12f, Color.FromHex("#C6FF00"));
                break;
            case PropKind.Fireworks:
                var colours = new[] { "#FF1744", "#FFEA00", "#00E5FF", "#76FF03", "#E040FB" };
                // The count must not exceed the length of colours, which b indexes directly; the 5
                // in the inner balls' remainder belongs to the same length.
                for (int b = 0; b < 5; b++)
                {
                    // For b = 3 the burst's centre is (8, 27, 10). The remainders stagger height
                    // and depth, so the bursts do not stand in a flat row.
                    var c = new Vector3(-16 + b * 8, 22 + (b % 2) * 5, 10 + (b % 3) * 4);
                    for (int i = 0; i < 14; i++)
                    {
                        // The angle a goes round the burst and e tilts the ray by -0.6, 0 or 0.6
                        // radians in turn. The direction made from them has length 1, so 3.2 and
                        // 1.8 are the true radii of the outer and inner shells.
                        float a = MathF.Tau * i / 14, e = (i % 3 - 1) * 0.6f;
                        var d = new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e));
                        k.Ball(c + d * 3.2f, 0.35f, Color.FromHex(colours[b]));
                        k.Ball(c + d * 1.8f, 0.22f, Color.FromHex(colours[(b + 2) % 5]));
                    }
                }
                break;
            case PropKind.Car:
                // Car and Repaint find the painted faces by this very colour. Change it here and
                // the same value in Car has to change too, or other paints will no longer take.
                var paint = Color.FromHex("#1E88E5");
                k.Box(new Vector3(0, 0.6f, 0), new Vector3(1.9f, 0.7f, 4.2f), paint);
                k.Box(new Vector3(0, 1.2f, -0.2f), new Vector3(1.7f, 0.6f, 2.2f), paint);
                // The cabin ends at z = 0.9 and -1.3 and at x = 0.85 either way. The panes are
                // centred 1 to 2 cm beyond that, so they show on the outside instead of being
                // buried in it.
                k.Box(new Vector3(0, 1.2f, 0.92f), new Vector3(1.55f, 0.5f, 0.05f), Color.FromHex("#B3E5FC"));
                k.Box(new Vector3(0, 1.2f, -1.32f), new Vector3(1.55f, 0.5f, 0.05f), Color.FromHex("#B3E5FC"));
                foreach (float x in new[] { -0.86f, 0.86f }) k.Box(new Vector3(x, 1.2f, -0.2f), new Vector3(0.05f, 0.45f, 1.9f), Color.FromHex("#B3E5FC"));
                foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
                    Wheel(k, new Vector3(x, 0.36f, z), 0.36f, 0.28f);
                foreach (float x in new[] { -0.65f, 0.65f })
                {
                    k.Box(new Vector3(x, 0.65f, 2.11f), new Vector3(0.35f, 0.18f, 0.03f), Color.FromHex("#FFF9C4"));
                    k.Box(new Vector3(x, 0.65f, -2.11f), new Vector3(0.35f, 0.18f, 0.03f), Color.FromHex("#D50000"));
                }
                break;
        }
        return k.BuildOne();
    }

    /// <summary>
    /// The float is 0.9 m high and the pole runs on from there to 2.1 m, where the lamp ball,
    /// reaching down to 1.95 m, hides its end.
    /// </summary>
    static void Buoy(MeshKit k, Color c)
    {
        k.Cylinder(new Vector3(0, 0, 0), 0.7f, 0.9f, c, 8, 0.4f);
        k.Cylinder(new Vector3(0, 0.9f, 0), 0.08f, 1.2f, ParkLayout.Metal, 5);
        k.Ball(new Vector3(0, 2.2f, 0), 0.25f, Color.FromHex("#FFF59D"));
    }

    /// <summary>
    /// Takes the wheel's centre and radius; width is measured along the axle. The kit's placement
    /// is altered for the one cylinder and put back afterwards.
    /// </summary>
    static void Wheel(MeshKit k, Vector3 c, float r, float width = 0.14f)
    {
        // A wheel turned on its side: a short cylinder about X.
        var old = k.Placement;
        // The product applies from left to right: tip the cylinder's Y axis onto X, move it to its
        // centre, then apply the placement that was in force. Moving first would swing the centre
        // round the origin as well.
        k.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(c) * old;
        // Starting half a width below zero centres the tyre on c along the axle.
        k.Cylinder(new Vector3(0, -width / 2, 0), r, width, Color.FromHex("#212121"), 8);
        // Left unrestored, the shapes added next would be tipped over and shifted along with the
        // wheel.
        k.Placement = old;
    }

    /// <summary>Builds the parked car models (a body and wheels) for the car fields of the controller.</summary>
    public static SceneObject Car(string name, Place place, Color paint, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        // Set here and not in Place, so a car made through Place does not carry this tag.
        obj.Tag = "Car";
        var mesh = MeshOf(PropKind.Car);
        // A car in the model's own blue uses the cached mesh as it is. Any other paint works on a
        // clone, because Repaint writes into the mesh it is given and would recolour the cars
        // sharing it. Repainted meshes are not cached: two red cars hold two meshes.
        if (paint != Color.FromHex("#1E88E5"))
            mesh = Repaint(mesh.Clone(), Color.FromHex("#1E88E5"), paint);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = Material;
        var box = obj.AddComponent<BoxCollider>();
        // Relies on the Car arm of SolidOf. Were that arm removed, Value would throw here, while
        // Place would just leave the collider out.
        var s = SolidOf(PropKind.Car)!.Value;
        box.Center = s.Center;
        box.Size = s.Size;
        return obj;
    }

    /// <summary>
    /// Changes the given mesh in place and returns that same mesh, so the caller must own it.
    /// </summary>
    static Mesh Repaint(Mesh m, Color from, Color to)
    {
        var cols = m.Colors;
        for (int i = 0; i < cols.Length; i++)
        {
            var c = cols[i];
            // Faces of the paint keep their shading ratio.
            float k = from.R > 0 ? c.R / from.R : 1f;
            // A face at 0.8 of the old paint has k = 0.8; its green and blue then also match 0.8
            // of the paint within 0.02, and it becomes the new paint shaded by 0.8. Glass, lamps
            // and tyres have other proportions between their channels, fail the test and keep
            // their colour. If the old paint had no red, k would stay at 1 to avoid dividing by
            // zero, and shaded faces would then mostly be missed.
            if (MathF.Abs(c.G - from.G * k) < 0.02f && MathF.Abs(c.B - from.B * k) < 0.02f) cols[i] = MeshKit.Shade(to, k);
        }
        m.Colors = cols;
        // Called after the new colours are in place, to tell the mesh that its data is different.
        m.Changed();
        return m;
    }
}
