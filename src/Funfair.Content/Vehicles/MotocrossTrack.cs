using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The motocross track east of the rides: a dirt oval with two banked turns, a tabletop jump on the north
/// straight, the start gate on the south straight and the finish line further on. Ridden anticlockwise seen
/// from above: east along the south straight, north through the east turn, west over the jump, south through
/// the west turn. The banks and the jump are solid; the straights lie on the park's ground.
/// </summary>
public static class MotocrossTrack
{
    public const float Width = 8f;
    public const float TurnRadius = 10f;
    public const float SouthZ = -96f, NorthZ = -76f;
    public const float WestX = 66f, EastX = 94f;
    public static float CentreZ => (SouthZ + NorthZ) * 0.5f;
    /// <summary>Steepest bank at a turn's apex, degrees.</summary>
    public const float Bank = 16f;
    public const float JumpHeight = 1.1f;
    /// <summary>The tabletop on the north straight: take-off from east to west, the table, the landing.</summary>
    public const float TakeOffX = 90f, TableStartX = 85f, TableEndX = 80f, LandingEndX = 74f;

    static readonly Color Dirt = Color.FromHex("#A9743F");
    static readonly Color DirtDark = Color.FromHex("#8A5A2C");
    static readonly Color Berm = Color.FromHex("#7B4A22");
    static readonly Color Tape = Color.FromHex("#FFFFFF");
    static readonly Color Red = Color.FromHex("#E53935");

    public static readonly Place BikeStart = new(new Vector3(68f, 0.02f, SouthZ - 1.6f), 90f);
    public static readonly Place QuadStart = new(new Vector3(68f, 0.02f, SouthZ + 1.8f), 90f);
    public static readonly Vector3 StartGate = new(71f, 0f, SouthZ);

    /// <summary>The line a rider follows round one lap, in order, from the start gate (the play-through steers by it).</summary>
    public static IReadOnlyList<Vector2> RacingLine { get; } = MakeLine();

    static List<Vector2> MakeLine()
    {
        var line = new List<Vector2>();
        for (float x = 70; x < EastX; x += 4) line.Add(new Vector2(x, SouthZ));
        for (int i = 0; i <= 12; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / 12;
            line.Add(new Vector2(EastX + MathF.Cos(a) * TurnRadius, CentreZ + MathF.Sin(a) * TurnRadius));
        }
        for (float x = EastX - 4; x > WestX; x -= 4) line.Add(new Vector2(x, NorthZ));
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / 12;
            line.Add(new Vector2(WestX + MathF.Cos(a) * TurnRadius, CentreZ + MathF.Sin(a) * TurnRadius));
        }
        for (float x = WestX + 4; x <= 92; x += 4) line.Add(new Vector2(x, SouthZ));
        return line;
    }

    /// <summary>Height of the banked surface at a point of a turn (0 on the straights and inside the turns).</summary>
    public static float BankHeight(float radius, float angleFromEntry)
    {
        float inner = TurnRadius - Width * 0.5f;
        float bank = Bank * MathF.Sin(Math.Clamp(angleFromEntry, 0f, MathF.PI)) * MathF.PI / 180f;
        return MathF.Max(0f, radius - inner) * MathF.Tan(bank);
    }

    public sealed class Built
    {
        public SceneObject Root = null!;
        public int Triangles;
    }

    public static Built Build(SceneObject? parent = null)
    {
        var b = new Built();
        var root = new SceneObject("MotocrossTrack", parent);
        b.Root = root;
        var visual = new MeshKit("MotocrossTrack");
        var solid = new MeshKit("MotocrossBanks");

        // Straights: dirt laid on the ground.
        visual.Strip(new Vector2(WestX, SouthZ), new Vector2(EastX, SouthZ), Width, 0.03f, Dirt);
        visual.Strip(new Vector2(WestX, NorthZ), new Vector2(EastX, NorthZ), Width, 0.03f, Dirt);
        // Ruts down the straights.
        foreach (float dz in new[] { -1.2f, 1.2f })
        {
            visual.Strip(new Vector2(WestX, SouthZ + dz), new Vector2(EastX, SouthZ + dz), 0.35f, 0.035f, DirtDark);
            visual.Strip(new Vector2(WestX, NorthZ + dz), new Vector2(EastX, NorthZ + dz), 0.35f, 0.035f, DirtDark);
        }

        // The banked turns, smooth so a wheel rolls on without a step: the bank grows from flat at the entry to
        // its steepest at the apex and flattens again at the exit.
        Turn(visual, solid, new Vector2(EastX, CentreZ), -MathF.PI / 2);
        Turn(visual, solid, new Vector2(WestX, CentreZ), MathF.PI / 2);
        var banks = new SceneObject("Banks", root);
        var bankMesh = solid.BuildOne();
        banks.AddComponent<MeshCollider>().Mesh = bankMesh;

        // The tabletop: up, across, down; ridden westwards.
        var jump = new SceneObject("Jump", root);
        Slab(jump, visual, new Vector3(TakeOffX, 0, NorthZ), new Vector3(TableStartX, JumpHeight, NorthZ));
        Slab(jump, visual, new Vector3(TableStartX + 0.3f, JumpHeight, NorthZ), new Vector3(TableEndX - 0.3f, JumpHeight, NorthZ));
        Slab(jump, visual, new Vector3(TableEndX, JumpHeight, NorthZ), new Vector3(LandingEndX, 0, NorthZ));
        // The table's sides.
        visual.Box(new Vector3((TableStartX + TableEndX) / 2, JumpHeight / 2, NorthZ - Width / 2 + 0.4f), new Vector3(TableStartX - TableEndX, JumpHeight, 0.1f), DirtDark);
        visual.Box(new Vector3((TableStartX + TableEndX) / 2, JumpHeight / 2, NorthZ + Width / 2 - 0.4f), new Vector3(TableStartX - TableEndX, JumpHeight, 0.1f), DirtDark);

        // Marker tape along the straights and tyre stacks at the corners.
        foreach (float z in new[] { SouthZ - Width / 2 - 0.3f, SouthZ + Width / 2 + 0.3f, NorthZ - Width / 2 - 0.3f, NorthZ + Width / 2 + 0.3f })
        {
            for (float x = WestX + 2; x <= EastX - 2; x += 6) visual.Box(new Vector3(x, 0.4f, z), new Vector3(0.08f, 0.8f, 0.08f), Tape);
            visual.Box(new Vector3((WestX + EastX) / 2, 0.7f, z), new Vector3(EastX - WestX - 4, 0.06f, 0.03f), Red);
        }

        // The start gate: two posts and a banner over the south straight.
        var g = StartGate;
        foreach (float dz in new[] { -Width / 2 - 0.5f, Width / 2 + 0.5f }) visual.Box(g + new Vector3(0, 2f, dz), new Vector3(0.3f, 4f, 0.3f), Color.White);
        visual.Box(g + new Vector3(0, 4.1f, 0), new Vector3(0.2f, 0.9f, Width + 1.6f), Red);
        BlockFont.Write(visual, "START", g + new Vector3(-0.11f, 4.1f, 0), -Vector3.UnitX, 0.1f, Color.White);
        BlockFont.Write(visual, "START", g + new Vector3(0.11f, 4.1f, 0), Vector3.UnitX, 0.1f, Color.White);

        var meshObj = new SceneObject("Model", root);
        var mesh = visual.BuildOne();
        meshObj.AddComponent<MeshFilter>().Mesh = mesh;
        meshObj.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
        var bankModel = new SceneObject("BankModel", root);
        bankModel.AddComponent<MeshFilter>().Mesh = bankMesh;
        bankModel.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
        b.Triangles = mesh.TriangleCount + bankMesh.TriangleCount;
        return b;
    }

    /// <summary>A semicircle of banked dirt about <paramref name="centre"/>, from the entry angle half a turn anticlockwise seen from above.</summary>
    static void Turn(MeshKit visual, MeshKit solid, Vector2 centre, float entry)
    {
        const int segments = 18, rings = 4;
        float inner = TurnRadius - Width * 0.5f, outer = TurnRadius + Width * 0.5f;
        Vector3 P(int s, int r)
        {
            float t = (float)s / segments;
            float a = entry + MathF.PI * t;
            float rad = inner + (outer - inner) * r / rings;
            return new Vector3(centre.X + MathF.Cos(a) * rad, 0.03f + BankHeight(rad, MathF.PI * t), centre.Y + MathF.Sin(a) * rad);
        }
        for (int s = 0; s < segments; s++)
        {
            for (int r = 0; r < rings; r++)
            {
                var p0 = P(s, r); var p1 = P(s + 1, r); var p2 = P(s + 1, r + 1); var p3 = P(s, r + 1);
                var col = (s + r) % 2 == 0 ? Dirt : MeshKit.Shade(Dirt, 0.95f);
                solid.Quad(p0, p1, p2, p3, col, Vector3.UnitY);
            }
            // The berm's outer face down to the ground, solid where it is tall, so nothing rides in under the bank.
            var o0 = P(s, rings); var o1 = P(s + 1, rings);
            (MathF.Min(o0.Y, o1.Y) > 0.6f ? solid : visual).Quad(new Vector3(o0.X, 0, o0.Z), o0, o1, new Vector3(o1.X, 0, o1.Z), Berm, new Vector3(o0.X - centre.X, 0, o0.Z - centre.Y));
        }
        // The inner edge's tyre stacks.
        for (int s = 1; s < segments; s += 3)
        {
            float a = entry + MathF.PI * s / segments;
            var at = new Vector3(centre.X + MathF.Cos(a) * (inner - 0.6f), 0, centre.Y + MathF.Sin(a) * (inner - 0.6f));
            visual.Cylinder(at, 0.35f, 0.5f, s % 2 == 0 ? Red : Color.White, 8);
        }
    }

    /// <summary>A solid slab whose top runs from <paramref name="from"/> to <paramref name="to"/> (centre line points with their heights).</summary>
    static void Slab(SceneObject parent, MeshKit visual, Vector3 from, Vector3 to)
    {
        const float thickness = 1f;
        var dir = to - from;
        float len = dir.Length();
        var rot = Maths.LookRotation(dir / len, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var centre = (from + to) * 0.5f - up * (thickness * 0.5f);
        var o = new SceneObject("Slab", parent);
        o.Transform.SetPositionAndRotation(centre, rot);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width - 0.8f, thickness, len + 0.05f);
        visual.Box(centre + up * 0.03f, new Vector3(Width - 0.8f, thickness, len + 0.05f), Dirt, rot);
    }
}
