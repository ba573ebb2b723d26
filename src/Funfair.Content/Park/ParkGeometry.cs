/*
 * Builds the park's unmoving scenery as three mesh kits, one each for ground, water and built
 * things, together with a list of boxes that block movement. Create runs the passes one after
 * another; each reads positions, sizes and colours from ParkLayout and appends to the kits and to
 * Solids, and no pass reads what another has added. A Vector2 here is a point on the ground, its Y
 * being world Z. Shapes and their blocking boxes are written separately, so moving or resizing a
 * shape means changing its SolidBox by hand as well.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>A solid box the player bumps into: centre, size, heading in degrees.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, float Yaw = 0f);

/// <summary>
/// The park's static geometry, merged by material: the ground (grass, paths, roads), the water, and the
/// built decoration (walls, buildings, lamps, benches, trees, plots and their signs). It also lists the
/// boxes that block walking, so the scene can give them colliders.
/// </summary>
public sealed class ParkGeometry
{
    /// <summary>
    /// Filled by BuildGround alone, which adds no blocking boxes: what lies here is flat and is
    /// walked over.
    /// </summary>
    public MeshKit Ground { get; } = new("ParkGround");
    public MeshKit Water { get; } = new("ParkWater");
    public MeshKit Built { get; } = new("ParkBuilt");
    /// <summary>
    /// A shape blocks only if its pass also adds a box here. Benches, flower beds, ride pads and
    /// signs add none.
    /// </summary>
    public List<SolidBox> Solids { get; } = new();

    /// <summary>
    /// Flat layers are stacked by tiny height steps so that overlapping ones do not fight for the
    /// same plane: grass at 0, lawns 0.012, roads 0.025, paths 0.03, plaza 0.05. Edgings and
    /// markings are small offsets from these, so changing a value can change which layer covers
    /// which.
    /// </summary>
    const float PathY = 0.03f, PlazaY = 0.05f, RoadY = 0.025f, LawnY = 0.012f, PadY = 0.0f;

    /// <summary>
    /// The passes append without clearing, so each must run just once per instance. An instance
    /// made with the plain constructor stays empty, because the passes are private and run only
    /// from here.
    /// </summary>
    public static ParkGeometry Create()
    {
        var g = new ParkGeometry();
        g.BuildGround();
        g.BuildWater();
        g.BuildWalls();
        g.BuildEntrance();
        g.BuildPlaza();
        g.BuildPlots();
        g.BuildStreetFurniture();
        g.BuildTrees();
        return g;
    }

    // ---- ground ----

    void BuildGround()
    {
        var k = Ground;
        const float outer = 200f;
        // The grass is one 400 by 400 square centred on the origin, reaching under the car park
        // and road outside the wall.
        k.Quad(new(-outer, 0, -outer), new(-outer, 0, outer), new(outer, 0, outer), new(outer, 0, -outer), ParkLayout.Grass, Vector3.UnitY);
        // Lawns: soft oval patches of darker grass.
        foreach (var (c, s) in ParkLayout.Lawns)
            k.FlatPolygon(ParkLayout.Ellipse(c, s.X * 0.5f, s.Y * 0.5f, 18, wobble: 2f), LawnY, ParkLayout.GrassDark);

        // Avenues, with a darker kerb line on each side.
        float h = ParkLayout.Half - 2f, w = ParkLayout.AvenueWidth;
        // Both edgings go in 0.005 below both path surfaces and 1.2 wider, so 0.6 shows on each
        // side. Where the avenues cross, the higher surfaces hide the edging and the crossing
        // stays open.
        k.Strip(new(0, -ParkLayout.Half - 2), new(0, 112), w + 1.2f, PathY - 0.005f, ParkLayout.PathEdge);
        k.Strip(new(-h, 0), new(h, 0), w + 1.2f, PathY - 0.005f, ParkLayout.PathEdge);
        k.Strip(new(0, -ParkLayout.Half - 2), new(0, 112), w, PathY, ParkLayout.Path);
        k.Strip(new(-h, 0), new(h, 0), w, PathY, ParkLayout.Path);
        foreach (var (a, b) in ParkLayout.SidePaths())
        {
            // Side paths sit 0.001 under the avenues, at 0.024 for the edging and 0.029 for the
            // surface. At a junction the avenue's surface (0.03) covers them, while their own
            // surface covers the avenue's edging (0.025), so no kerb line runs across the opening.
            k.Strip(a, b, 5.6f, PathY - 0.006f, ParkLayout.PathEdge);
            k.Strip(a, b, 4.6f, PathY - 0.001f, ParkLayout.Path);
        }

        // The plaza: a round paved place with a ring of darker stones.
        k.FlatPolygon(ParkLayout.Ellipse(Vector2.Zero, ParkLayout.PlazaRadius + 1f, ParkLayout.PlazaRadius + 1f, 32), PlazaY - 0.004f, ParkLayout.PathEdge);
        // This disc is one unit smaller in radius than the edging disc below it, which leaves a
        // ring one unit wide showing; the pale centre then goes 0.003 higher.
        k.FlatPolygon(ParkLayout.Ellipse(Vector2.Zero, ParkLayout.PlazaRadius, ParkLayout.PlazaRadius, 32), PlazaY, ParkLayout.Plaza);
        k.FlatPolygon(ParkLayout.Ellipse(Vector2.Zero, 11f, 11f, 24), PlazaY + 0.003f, Color.FromHex("#E4D3AE"));

        // Entrance plaza inside the gate, and the car park and road outside.
        Rect(k, new(0, -108), new(56, 24), PlazaY, ParkLayout.Plaza);
        Rect(k, new(0, -138), new(90, 28), RoadY, ParkLayout.Tarmac);
        // Bay lines fall every 5 units in two rows with a lane 6 wide between them. Skipping x =
        // -5, 0 and 5 leaves a way 20 wide, from -10 to 10, leading to the visitor gate.
        for (float x = -40; x <= 40; x += 5)
        {
            if (MathF.Abs(x) < 6) continue;
            k.Strip(new(x, -148), new(x, -141), 0.2f, RoadY + 0.004f, ParkLayout.RoadLine);
            k.Strip(new(x, -135), new(x, -128), 0.2f, RoadY + 0.004f, ParkLayout.RoadLine);
        }
        // Service road: from the car park through its gate onto the ring road.
        float gx = (ParkLayout.ServiceGateGap.X + ParkLayout.ServiceGateGap.Y) * 0.5f;
        // Starts at z = -126, inside the tarmac that ends at z = -124, and stops on the centre
        // line of the ring road's south side, so neither join leaves a gap.
        k.Strip(new(gx, -126), new(gx, -ParkLayout.RingRoad), ParkLayout.RingRoadWidth, RoadY, ParkLayout.Tarmac);
        float r = ParkLayout.RingRoad;
        Vector2[] ring = [new(-r, -r), new(-r, r), new(r, r), new(r, -r)];
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 4];
            // Half a road width along the side. Lengthening both ends by it fills the square at
            // each corner, which would otherwise keep a notch of grass on its outer side.
            var d = Vector2.Normalize(b - a) * (ParkLayout.RingRoadWidth * 0.5f);
            k.Strip(a - d, b + d, ParkLayout.RingRoadWidth, RoadY, ParkLayout.Tarmac);
            // Dashed centre line.
            float len = Vector2.Distance(a, b);
            // Dashes are 2.5 long and start every 6, leaving gaps of 3.5. The first starts 2 in
            // from the corner, and a dash is begun only while more than 2 units of the side
            // remain.
            for (float t = 2; t + 2 < len; t += 6)
                k.Strip(a + Vector2.Normalize(b - a) * t, a + Vector2.Normalize(b - a) * (t + 2.5f), 0.18f, RoadY + 0.004f, ParkLayout.RoadLine);
        }
        // Motocross track: a dirt loop with its jumps as humps.
        var moto = ParkLayout.PlotNamed("Motocross");
        // One flat rectangle, reaching 2 units past the plot on each side. At 0.016 it lies above
        // the lawns but below the roads and paths.
        Rect(k, moto.Center, moto.Size + new Vector2(4, 4), LawnY + 0.004f, Color.FromHex("#B9854E"));
    }

    /// <summary>
    /// Lays an axis-aligned rectangle facing up; c is its centre and s its full size, with the Y of
    /// both measured along world Z.
    /// </summary>
    static void Rect(MeshKit k, Vector2 c, Vector2 s, float y, Color col)
    {
        var h = s * 0.5f;
        k.Quad(new(c.X - h.X, y, c.Y - h.Y), new(c.X - h.X, y, c.Y + h.Y), new(c.X + h.X, y, c.Y + h.Y), new(c.X + h.X, y, c.Y - h.Y), col, Vector3.UnitY);
    }

    // ---- water ----

    void BuildWater()
    {
        var lake = ParkLayout.LakeOutline;
        // The lake lies 0.005 above the river strips, so its surface covers a river end that runs
        // into it.
        Water.FlatPolygon(lake, 0.07f, ParkLayout.Water);
        for (int i = 0; i + 1 < ParkLayout.River.Length; i++)
            Water.Strip(ParkLayout.River[i], ParkLayout.River[i + 1], ParkLayout.RiverWidth, 0.065f, ParkLayout.Water);
        // Fountain basin water.
        Water.FlatPolygon(ParkLayout.Ellipse(Vector2.Zero, ParkLayout.FountainRadius - 0.3f, ParkLayout.FountainRadius - 0.3f, 16), 0.5f, Color.FromHex("#5EC4F0"));
        // The jet tapers from 0.5 up to 3.1, and the spray ball, squashed to half height, spans
        // 2.8 to 3.6, so the two overlap and no gap shows between them.
        Water.Cylinder(new Vector3(0, 0.5f, 0), 0.35f, 2.6f, Color.FromHex("#9EDCF7"), 8, 0.1f);
        Water.Ball(new Vector3(0, 3.2f, 0), 0.8f, Color.FromHex("#CDEEFC"), new Vector3(1, 0.5f, 1));

        // Shore: a low stone kerb round the lake, and banks along the river.
        var shore = ParkLayout.Ellipse(new Vector2(0, 82), 25.2f, 17.2f, 20, wobble: 1.8f);
        // The kerb's centre and radii are written out here and not taken from LakeOutline, so a
        // change to the lake must be repeated here and in the blocking box at the end of this
        // method.
        Built.Band(shore, 0f, 0.25f, 0.9f, ParkLayout.Shore);
        for (int i = 0; i + 1 < ParkLayout.River.Length; i++)
        {
            var a = ParkLayout.River[i];
            var b = ParkLayout.River[i + 1];
            var d = Vector2.Normalize(b - a);
            // A right angle to the flow, long enough that a bank 0.7 thick has its inner face 0.05
            // outside the water's edge. Neighbouring river points must differ, since normalizing a
            // zero step gives NaN.
            var side = new Vector2(d.Y, -d.X) * (ParkLayout.RiverWidth * 0.5f + 0.4f);
            Built.Wall(a + side, b + side, 0f, 0.22f, 0.7f, ParkLayout.Shore);
            Built.Wall(a - side, b - side, 0f, 0.22f, 0.7f, ParkLayout.Shore);
        }
        // One box stands in for the whole lake. It measures 40 by 26 against a shore of about 50
        // by 34, so walkers can come up to the water along the middle of each side.
        Solids.Add(new SolidBox(new Vector3(0, 0.6f, 82), new Vector3(40f, 1.2f, 26f)));
    }

    // ---- walls and entrance ----

    void BuildWalls()
    {
        float h = ParkLayout.Half, wh = ParkLayout.WallHeight, t = ParkLayout.WallThickness;
        // Adds one stretch of wall with its cap, pillars and blocking box. The box is never
        // turned, only given its length along X or Z, so a run must follow one of those axes; its
        // two ends must also differ, or s / len is 0 / 0.
        void WallRun(Vector2 a, Vector2 b)
        {
            Built.Wall(a, b, 0, wh, t, ParkLayout.Wall);
            Built.Wall(a, b, wh, wh + 0.25f, t + 0.3f, ParkLayout.WallCap);
            var mid = (a + b) * 0.5f;
            var len = Vector2.Distance(a, b);
            bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y);
            Solids.Add(new SolidBox(new Vector3(mid.X, wh * 0.5f, mid.Y), alongX ? new Vector3(len, wh, t) : new Vector3(t, wh, len)));
            // Pillars every 12 m.
            for (float s = 0; s <= len; s += 12f)
            {
                // Pillars are counted from a, so the far end gets one only when the length is a
                // multiple of 12: a run of 30 has them at 0, 12 and 24.
                var p = Vector2.Lerp(a, b, s / len);
                Built.Block(p.X, p.Y, new Vector3(t + 0.6f, wh + 0.5f, t + 0.6f), ParkLayout.WallCap);
            }
        }
        WallRun(new(-h, h), new(h, h));
        WallRun(new(-h, -h), new(-h, h));
        WallRun(new(h, -h), new(h, h));
        // South wall: broken by the visitor entrance and the service gate.
        WallRun(new(-h, -h), new(ParkLayout.EntranceGap.X, -h));
        // A gap's X and Y are the x where it starts and ends. The three south runs go from west to
        // east, so the entrance gap has to lie west of the service gap.
        WallRun(new(ParkLayout.EntranceGap.Y, -h), new(ParkLayout.ServiceGateGap.X, -h));
        WallRun(new(ParkLayout.ServiceGateGap.Y, -h), new(h, -h));
    }

    void BuildEntrance()
    {
        var k = Built;
        float z = -ParkLayout.Half;
        // The arch over the visitor gate, with the park's name.
        foreach (float x in new[] { ParkLayout.EntranceGap.X - 0.8f, ParkLayout.EntranceGap.Y + 0.8f })
        {
            // The tower is 1.6 wide and centred 0.8 outside the gap, so its inner face stands
            // exactly on the gap's edge and the opening keeps its full width.
            k.Block(x, z, new Vector3(1.6f, 7f, 1.6f), Color.FromHex("#E53935"));
            k.Cone(new Vector3(x, 7f, z), 1.3f, 2f, Color.FromHex("#FDD835"), 8);
            Solids.Add(new SolidBox(new Vector3(x, 3.5f, z), new Vector3(1.6f, 7f, 1.6f)));
        }
        // The board reaches one unit into each tower, provided the gap is centred on x = 0. Its
        // underside is at 5.3, and it adds no blocking box.
        k.Box(new Vector3(0, 6.2f, z), new Vector3(ParkLayout.EntranceGap.Y - ParkLayout.EntranceGap.X + 2f, 1.8f, 0.6f), Color.FromHex("#1E88E5"));
        // The name is written once for each face, 0.3 from the middle of a board 0.6 deep.
        BlockFont.Write(k, "FUNFAIR", new Vector3(0, 6.2f, z - 0.3f), -Vector3.UnitZ, 0.2f, Color.White);
        BlockFont.Write(k, "FUNFAIR", new Vector3(0, 6.2f, z + 0.3f), Vector3.UnitZ, 0.2f, Color.White);
        // The service gate posts (the gate itself opens for cars and is a moving part).
        foreach (float x in new[] { ParkLayout.ServiceGateGap.X, ParkLayout.ServiceGateGap.Y })
        {
            // These posts are centred on the gap's edges, so each takes 0.6 off the opening,
            // unlike the towers of the visitor gate.
            k.Block(x, z, new Vector3(1.2f, 4.2f, 1.2f), ParkLayout.WallCap);
            Solids.Add(new SolidBox(new Vector3(x, 2.1f, z), new Vector3(1.2f, 4.2f, 1.2f)));
        }

        // Ticket office: a booth with a striped roof and its window facing the gate.
        var office = ParkLayout.PlotNamed("TicketOffice");
        Building(office.Center, new Vector3(office.Size.X, 3f, office.Size.Y), office.Color, Color.FromHex("#FFFFFF"), office.Sign, office.SignFacing);
        // Shops.
        foreach (var (place, col, sign) in ParkLayout.Shops)
        {
            // A place's front is its local +Z, so turning that axis by its rotation gives the
            // direction Building needs.
            var facing = Vector3.Transform(Vector3.UnitZ, place.Rotation);
            Building(new Vector2(place.Position.X, place.Position.Z), new Vector3(8, 3.4f, 6), col, Color.FromHex("#FFF8E1"), sign, facing);
        }
        // Flower beds beside the arch.
        foreach (float x in new[] { -16f, 16f })
        {
            k.Block(x, z + 6, new Vector3(8, 0.5f, 2), Color.FromHex("#8D6E63"));
            for (int i = 0; i < 7; i++)
                k.Ball(new Vector3(x - 3 + i, 0.7f, z + 6), 0.35f, i % 2 == 0 ? Color.FromHex("#F06292") : Color.FromHex("#FFEB3B"));
        }
    }

    /// <summary>A small building with a flat roof, a canopy over its front and a sign board.</summary>
    void Building(Vector2 c, Vector3 size, Color wall, Color trim, string sign, Vector3 facing)
    {
        var k = Built;
        facing = Vector3.Normalize(facing);
        // Yaw in degrees that turns local +Z onto the facing: (1, 0, 0) gives 90 and (0, 0, -1)
        // gives 180. The facing should be level and not zero, because the front parts are also
        // pushed out along it.
        float face = MathF.Atan2(facing.X, facing.Z) * 180f / MathF.PI;
        // Size is given with depth along the facing direction.
        var box = new Vector3(size.X, size.Y, size.Z);
        k.Box(new Vector3(c.X, size.Y * 0.5f, c.Y), box, wall, face);
        k.Box(new Vector3(c.X, size.Y + 0.15f, c.Y), new Vector3(size.X + 0.6f, 0.3f, size.Z + 0.6f), trim, face);
        var front = new Vector3(c.X, 0, c.Y) + facing * (size.Z * 0.5f);
        // Window and counter.
        k.Box(front + new Vector3(0, size.Y * 0.55f, 0) + facing * 0.02f, new Vector3(size.X * 0.6f, size.Y * 0.35f, 0.06f), Color.FromHex("#263238"), face);
        k.Box(front + new Vector3(0, 1.0f, 0) + facing * 0.35f, new Vector3(size.X * 0.7f, 0.12f, 0.7f), trim, face);
        // Striped canopy.
        int stripes = 6;
        // The building's local X after the turn. The stripes are stepped along it and their boxes
        // get the same yaw, so they meet edge to edge.
        var right = new Vector3(facing.Z, 0, -facing.X);
        for (int i = 0; i < stripes; i++)
        {
            // Stripe centres as fractions of the width, from -5/12 to 5/12. On a front 6 wide they
            // fall at -2.5, -1.5 and so on up to 2.5, each stripe being 1 wide.
            float s = (i + 0.5f) / stripes - 0.5f;
            k.Box(front + right * (s * size.X) + new Vector3(0, size.Y * 0.88f, 0) + facing * 0.6f,
                new Vector3(size.X / stripes, 0.12f, 1.3f), i % 2 == 0 ? Color.White : wall, face);
        }
        // Sign on the roof.
        float signWidth = BlockFont.WidthInCells(sign) * 0.09f + 0.6f;
        // The board leaves 0.3 beside the text at each end; 0.09 must match the size passed to
        // Write below. Its front face lies 0.125 behind the wall front and the letters start at
        // 0.12, just clear of it.
        k.Box(front + new Vector3(0, size.Y + 0.9f, 0) - facing * 0.2f, new Vector3(signWidth, 1.1f, 0.15f), ParkLayout.SignBoard, face);
        BlockFont.Write(k, sign, front + new Vector3(0, size.Y + 0.9f, 0) - facing * 0.12f, facing, 0.09f, wall);
        // Only the walls block. The counter, canopy and sign can be walked through.
        Solids.Add(new SolidBox(new Vector3(c.X, size.Y * 0.5f, c.Y), box, face));
    }

    // ---- plaza ----

    void BuildPlaza()
    {
        var k = Built;
        // Fountain: a round basin with a stone rim and a column.
        k.Cylinder(Vector3.Zero, ParkLayout.FountainRadius, 0.6f, Color.FromHex("#B0BEC5"), 16);
        k.Cylinder(new Vector3(0, 0.6f, 0), ParkLayout.FountainRadius + 0.1f, 0.12f, Color.FromHex("#ECEFF1"), 16, ParkLayout.FountainRadius + 0.1f, caps: false);
        k.Cylinder(new Vector3(0, 0.5f, 0), 0.9f, 1.2f, Color.FromHex("#CFD8DC"), 10);
        k.Cylinder(new Vector3(0, 1.7f, 0), 1.6f, 0.3f, Color.FromHex("#ECEFF1"), 12);
        // Two equal squares, the second turned by 45 degrees, stand in for the round basin. Their
        // flat sides lie at 0.85 of the radius and their corners at about 1.2, which follows the
        // circle better than one square would.
        Solids.Add(new SolidBox(new Vector3(0, 0.6f, 0), new Vector3(ParkLayout.FountainRadius * 1.7f, 1.2f, ParkLayout.FountainRadius * 1.7f)));
        Solids.Add(new SolidBox(new Vector3(0, 0.6f, 0), new Vector3(ParkLayout.FountainRadius * 1.7f, 1.2f, ParkLayout.FountainRadius * 1.7f), 45f));

        // Food stalls with striped awnings.
        foreach (var (place, awning, sign) in ParkLayout.FoodStalls)
        {
            var facing = Vector3.Transform(Vector3.UnitZ, place.Rotation);
            // The awning colour goes in as the wall colour, so it also paints the stall's walls,
            // every other canopy stripe and the letters of the sign.
            Building(new Vector2(place.Position.X, place.Position.Z), new Vector3(4.5f, 2.6f, 3.2f), awning, Color.White, sign, facing);
        }
        // Flower pots round the fountain.
        for (int i = 0; i < 12; i++)
        {
            // Twelve pots at 30 degree steps, the first towards +Z. The 8.5 does not follow
            // FountainRadius, so a larger fountain needs it raised.
            float a = MathF.Tau * i / 12;
            var p = new Vector3(MathF.Sin(a) * 8.5f, 0, MathF.Cos(a) * 8.5f);
            k.Cylinder(p, 0.45f, 0.5f, Color.FromHex("#A1887F"), 6, 0.55f);
            k.Ball(p + new Vector3(0, 0.8f, 0), 0.5f, i % 3 == 0 ? Color.FromHex("#EC407A") : i % 3 == 1 ? Color.FromHex("#FFCA28") : Color.FromHex("#AB47BC"));
        }
    }

    // ---- ride plots ----

    void BuildPlots()
    {
        var k = Built;
        foreach (var plot in ParkLayout.Plots)
        {
            // BuildEntrance puts a building on this plot, so it gets no pad, flags or sign board.
            if (plot.Name == "TicketOffice") continue;
            var c = plot.Center;
            // Pad: a raised coloured slab with a white rim.
            k.Box(new Vector3(c.X, PadY + 0.06f, c.Y), new Vector3(plot.Size.X + 0.8f, 0.12f, plot.Size.Y + 0.8f), Color.White);
            // The coloured slab tops out at 0.16 and the white one at 0.12, and the white one is
            // 0.4 wider on each side, which makes the rim. The Quaternion overload is used because
            // it takes a separate colour for the top.
            k.Box(new Vector3(c.X, PadY + 0.1f, c.Y), new Vector3(plot.Size.X, 0.12f, plot.Size.Y), plot.Color, Quaternion.Identity, MeshKit.Shade(plot.Color, 1.08f));
            // A chequered centre disc so the pad reads as a ride's place from afar.
            k.Cylinder(new Vector3(c.X, 0.16f, c.Y), MathF.Min(plot.Size.X, plot.Size.Y) * 0.3f, 0.05f, MeshKit.Shade(plot.Color, 0.75f), 12);
            // Corner flags.
            float hx = plot.Size.X * 0.5f, hz = plot.Size.Y * 0.5f;
            int corner = 0;
            // The corners are listed in order round the plot, so the alternating flag colours
            // match on opposite corners. In any other order that would break.
            foreach (var (fx, fz) in new[] { (-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz) })
            {
                var p = new Vector3(c.X + fx, 0, c.Y + fz);
                k.Cylinder(p, 0.07f, 3.2f, ParkLayout.Metal, 5);
                k.Box(p + new Vector3(0.4f, 2.85f, 0), new Vector3(0.8f, 0.5f, 0.04f), corner++ % 2 == 0 ? Color.FromHex("#FFEB3B") : plot.Color);
            }
            // Sign: a board on two posts at the front edge, facing the visitors' side.
            var facing = plot.SignFacing;
            var front = plot.Position + facing * (plot.Size.Y * 0.5f + 0.6f);
            float width = BlockFont.WidthInCells(plot.Sign) * 0.1f + 0.8f;
            // Points along the board's width. The posts stand 0.15 in from its ends, and since
            // they are placed in a mirrored pair the sign of this vector does not matter.
            var right = new Vector3(-facing.Z, 0, facing.X);
            foreach (float s in new[] { -0.5f, 0.5f })
                k.Cylinder(front + right * (s * (width - 0.3f)), 0.09f, 2.6f, ParkLayout.Wood, 5);
            float yaw = MathF.Atan2(facing.X, facing.Z) * 180f / MathF.PI;
            k.Box(front + new Vector3(0, 2.6f, 0), new Vector3(width, 1.2f, 0.12f), plot.Color, yaw);
            // The layers meet without sharing a front plane: the coloured board ends at 0.06, this
            // panel fills 0.06 to 0.07, and the letters start at 0.07. Being 0.2 smaller both
            // ways, the panel leaves a coloured frame 0.1 wide.
            k.Box(front + new Vector3(0, 2.6f, 0) + facing * 0.065f, new Vector3(width - 0.2f, 1.0f, 0.01f), ParkLayout.SignBoard, yaw);
            BlockFont.Write(k, plot.Sign, front + new Vector3(0, 2.6f, 0) + facing * 0.07f, facing, 0.1f, MeshKit.Shade(plot.Color, 0.8f));
        }
        // The elephant enclosure's fence.
        var pen = ParkLayout.PlotNamed("ElephantEnclosure");
        var h = pen.Size * 0.5f + new Vector2(1.2f, 1.2f);
        // The order of the corners matters: the fourth side, from the last corner back to the
        // first, has to be the south one, because the loop leaves the gate gap at i == 3.
        Vector2[] fence = [pen.Center + new Vector2(-h.X, -h.Y), pen.Center + new Vector2(-h.X, h.Y), pen.Center + new Vector2(h.X, h.Y), pen.Center + new Vector2(h.X, -h.Y)];
        for (int i = 0; i < 4; i++)
        {
            var a = fence[i];
            var b = fence[(i + 1) % 4];
            if (i == 3)
            {
                // South side: a gap for the gate in the middle.
                var mid = (a + b) * 0.5f;
                // Three units each way from the middle gives a gap 6 wide, so the pen's south side
                // must be longer than that.
                var d = Vector2.Normalize(b - a) * 3f;
                Rail(a, mid - d);
                Rail(mid + d, b);
            }
            else Rail(a, b);
        }
    }

    /// <summary>
    /// Adds two bars, posts every 2.5 units and one blocking box for the stretch. As with the park
    /// wall, the box is not turned, so a and b must differ and lie along X or Z. The gate gap stays
    /// passable because each side of it is a call of its own.
    /// </summary>
    void Rail(Vector2 a, Vector2 b)
    {
        Built.Wall(a, b, 0.5f, 0.65f, 0.15f, ParkLayout.Wood);
        Built.Wall(a, b, 1.1f, 1.25f, 0.15f, ParkLayout.Wood);
        float len = Vector2.Distance(a, b);
        for (float s = 0; s <= len; s += 2.5f)
        {
            var p = Vector2.Lerp(a, b, s / len);
            Built.Block(p.X, p.Y, new Vector3(0.2f, 1.5f, 0.2f), ParkLayout.Trunk);
        }
        var mid = (a + b) * 0.5f;
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y);
        Solids.Add(new SolidBox(new Vector3(mid.X, 0.75f, mid.Y), alongX ? new Vector3(len, 1.5f, 0.3f) : new Vector3(0.3f, 1.5f, len)));
    }

    // ---- lamps, benches, bins ----

    void BuildStreetFurniture()
    {
        var k = Built;
        foreach (var p in ParkLayout.LampPosts())
        {
            var b = new Vector3(p.X, 0, p.Y);
            k.Cylinder(b, 0.22f, 0.4f, ParkLayout.Metal, 6);
            k.Cylinder(b + new Vector3(0, 0.4f, 0), 0.09f, 3.6f, ParkLayout.Metal, 6);
            // The lantern spans 4.0 to 4.5. ParkEffects.Lamp hangs its glow at 2 + 2.25 = 4.25,
            // the middle of it, so a change of height here must be made there too.
            k.Cylinder(b + new Vector3(0, 4f, 0), 0.3f, 0.5f, ParkLayout.LampGlass, 6, 0.22f);
            k.Cone(b + new Vector3(0, 4.5f, 0), 0.38f, 0.35f, ParkLayout.Metal, 6);
            // The post and its lantern stop walkers and the camera alike.
            Solids.Add(new SolidBox(b + new Vector3(0, 2.4f, 0), new Vector3(0.3f, 4.8f, 0.3f)));
        }
        foreach (var bench in ParkLayout.Benches())
        {
            var rot = bench.Rotation;
            // Takes a point in the bench's own frame to the world. Each box also gets rot, so that
            // its place and its direction turn together.
            Vector3 P(float x, float y, float z) => bench.Position + Vector3.Transform(new Vector3(x, y, z), rot);
            k.Box(P(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), ParkLayout.Wood, rot);
            // The back rest stands over the seat's edge at local -Z, so someone sitting there
            // looks along local +Z.
            k.Box(P(0, 0.8f, -0.25f), new Vector3(1.8f, 0.4f, 0.06f), ParkLayout.Wood, rot);
            foreach (float x in new[] { -0.8f, 0.8f })
                k.Box(P(x, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), ParkLayout.Metal, rot);
        }
    }

    /// <summary>Height the trees' crowns block from: clear of a walker's head.</summary>
    public const float CrownFloor = 2.1f;

    void BuildTrees()
    {
        var k = Built;
        // The tree's index alone decides its size, kind and leaf colour, so the same list of trees
        // gives the same park each time; reordering the list changes how trees look.
        int i = 0;
        foreach (var p in ParkLayout.Trees())
        {
            var b = new Vector3(p.X, 0, p.Y);
            // The remainder runs 0, 7, 4, 1, 8 and so on through all ten digits, so neighbours
            // differ in size and the scale stays between 0.8 and 1.25. Tree 1 gets 0.8 + 7 * 0.05
            // = 1.15.
            float s = 0.8f + (i * 37 % 10) * 0.05f;
            k.Cylinder(b, 0.28f * s, 2.2f * s, ParkLayout.Trunk, 6);
            // Size the crown's blocking box, which starts at CrownFloor. The top must stay above
            // that floor for the box to have a height; the smallest round tree reaches 5 * 0.8 =
            // 4.0.
            float crownTop, crownWidth;
            if (i % 3 == 0)
            {
                k.Cone(b + new Vector3(0, 1.6f * s, 0), 1.9f * s, 2.6f * s, Color.FromHex("#2E7D32"), 7);
                k.Cone(b + new Vector3(0, 3.1f * s, 0), 1.4f * s, 2.2f * s, Color.FromHex("#388E3C"), 7);
                // The upper cone's tip, 3.1 + 2.2. The width is less than the lower cone's 3.8
                // across, since a box that wide would block empty air beside the narrowing crown.
                crownTop = 5.3f * s;
                crownWidth = 2.2f * s;
            }
            else
            {
                k.Ball(b + new Vector3(0, 3.2f * s, 0), 1.8f * s, i % 2 == 0 ? ParkLayout.Leaves : Color.FromHex("#66BB6A"));
                // The ball's top, 3.2 + 1.8. The box is 2.9 wide against the ball's 3.6, so its
                // corners stick out less.
                crownTop = 5f * s;
                crownWidth = 2.9f * s;
            }
            // The trunk's box keeps one size for all trees and reaches 2.4, past the crown box's
            // floor at 2.1, so there is no opening between the two.
            Solids.Add(new SolidBox(b + new Vector3(0, 1.2f, 0), new Vector3(0.6f, 2.4f, 0.6f)));
            // The crown, from above a walker's head: the camera stops at the leaves instead of filling the screen with them.
            Solids.Add(new SolidBox(b + new Vector3(0, (CrownFloor + crownTop) * 0.5f, 0), new Vector3(crownWidth, crownTop - CrownFloor, crownWidth)));
            i++;
        }
    }
}
