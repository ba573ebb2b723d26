using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A turntable carrying four crosses that turn against it, each with four gondolas that swing back and forth
/// about their modelled yaw on three sines of their own. The two rides of this kind differ only in their
/// paths and in the axis the gondolas swing about.
/// </summary>
public abstract class TurntableCrossRide : RideBehaviour
{
    public SceneObject teller = null!;
    public SceneObject[] kreuze = new SceneObject[4];
    /// <summary>Gondola g of cross c is at 4·c + g.</summary>
    public SceneObject[] gondeln = new SceneObject[16];
    public float teller_rotation;
    public float kreuz_rotation;
    public float[] gondel_start_rot = new float[16];
    public float[] gondel_rotation = new float[16];
    public float[] gondel_sin1 = new float[16];
    public float[] gondel_sin2 = new float[16];
    public float[] gondel_sin3 = new float[16];
    public float[] gondel_add1 = new float[16];
    public float[] gondel_add2 = new float[16];
    public float[] gondel_add3 = new float[16];

    private protected abstract string TablePath { get; }
    private protected abstract string[] CrossPaths { get; }
    private protected abstract string[] GondolaPaths { get; }
    /// <summary>True when the swing is a roll about the forward axis rather than a yaw.</summary>
    private protected abstract bool SwingsAsRoll { get; }

    private protected override void FindParts(RideParts parts)
    {
        teller = parts.Find(TablePath);
        parts.FindAll(teller, CrossPaths, kreuze);
        for (int c = 0; c < 4; c++)
            for (int g = 0; g < 4; g++)
                gondeln[4 * c + g] = parts.Find(kreuze[c], GondolaPaths[g]);
    }

    protected override void ResetMotion()
    {
        teller_rotation = 0f;
        kreuz_rotation = 0f;
        for (int j = 0; j < 16; j++)
        {
            // Both kinds read the modelled yaw, though the rolling kind writes its swing about forward.
            gondel_start_rot[j] = gondeln[j].Transform.LocalEulerAngles.Y;
            gondel_rotation[j] = 0f;
            gondel_sin1[j] = GameRandom.Range(0f, 360f);
            gondel_sin2[j] = GameRandom.Range(0f, 360f);
            gondel_sin3[j] = GameRandom.Range(0f, 360f);
            gondel_add1[j] = GameRandom.Range(0.2f, 3f);
            gondel_add2[j] = GameRandom.Range(0.2f, 3f);
            gondel_add3[j] = GameRandom.Range(0.2f, 3f);
        }
    }

    protected override void OnStart() => Advance();

    protected override void Step(float frameTime)
    {
        teller.Transform.LocalEulerAngles = new Vector3(0f, RideMotion.Turn(ref teller_rotation, 60f, frameTime), 0f);
        var cross = new Vector3(0f, RideMotion.Turn(ref kreuz_rotation, -210f, frameTime), 0f);
        for (int c = 0; c < 4; c++) kreuze[c].Transform.LocalEulerAngles = cross;

        bool roll = SwingsAsRoll;
        for (int j = 0; j < 16; j++)
        {
            float s = (MathF.Sin(gondel_sin1[j]) * 360f + MathF.Sin(gondel_sin2[j]) * 210f + MathF.Sin(gondel_sin3[j]) * 450f) / 3.5f
                + gondel_start_rot[j];
            gondeln[j].Transform.LocalEulerAngles = roll ? new Vector3(0f, 0f, s) : new Vector3(0f, s, 0f);
            gondel_sin1[j] += gondel_add1[j] * frameTime;
            gondel_sin2[j] -= gondel_add2[j] * frameTime;
            gondel_sin3[j] += gondel_add3[j] * frameTime;
        }
    }
}

/// <summary>The breakdancer: its gondolas swing about their own up axis.</summary>
public class RideBreakdancer : TurntableCrossRide
{
    static readonly string[] Crosses = ["kreuz_01", "kreuz_02", "kreuz_03", "kreuz_04"];
    static readonly string[] Gondolas = ["gondel1", "gondel2", "gondel3", "gondel4"];

    private protected override string TablePath => "plattform_typ_01a/teller_null/teller";
    private protected override string[] CrossPaths => Crosses;
    private protected override string[] GondolaPaths => Gondolas;
    private protected override bool SwingsAsRoll => false;
}

/// <summary>The booster: its gondolas hang on axles and roll about their forward axis.</summary>
public class RideBooster : TurntableCrossRide
{
    static readonly string[] Crosses = ["kreuz1", "kreuz2", "kreuz3", "kreuz4"];
    static readonly string[] Gondolas =
        ["arm1/gondel_achse/gondel", "arm2/gondel_achse/gondel", "arm3/gondel_achse/gondel", "arm4/gondel_achse/gondel"];

    private protected override string TablePath => "plattform_typ_01b/teller_null/teller";
    private protected override string[] CrossPaths => Crosses;
    private protected override string[] GondolaPaths => Gondolas;
    private protected override bool SwingsAsRoll => true;
}
