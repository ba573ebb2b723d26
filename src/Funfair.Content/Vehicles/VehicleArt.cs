using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>Low-poly models and sounds of the park's vehicles, built once per process.</summary>
public static class VehicleArt
{
    static readonly Lazy<AudioClip> engineHum = new(() => AudioSynth.ToClip("engine hum", AudioSynth.EngineHum()));
    static readonly Lazy<AudioClip> rotorHum = new(() => AudioSynth.ToClip("rotor hum", AudioSynth.EngineHum(38f, 2f)));
    static readonly Lazy<Mesh> wheel = new(MakeWheel);
    static readonly Dictionary<string, Mesh> bodies = new();

    public static AudioClip EngineHum => engineHum.Value;
    public static AudioClip RotorHum => rotorHum.Value;
    public static Mesh Wheel => wheel.Value;

    /// <summary>A car body without its wheels (they turn on their own), in the given paint.</summary>
    public static Mesh CarBody(Color paint)
    {
        string key = paint.ToString();
        lock (bodies)
        {
            if (bodies.TryGetValue(key, out var m)) return m;
            var k = new MeshKit("CarBody");
            var glass = Color.FromHex("#B3E5FC");
            k.Box(new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.62f, 4.2f), paint);
            k.Box(new Vector3(0, 1.2f, -0.2f), new Vector3(1.7f, 0.56f, 2.2f), paint);
            k.Box(new Vector3(0, 1.2f, 0.92f), new Vector3(1.55f, 0.46f, 0.05f), glass);
            k.Box(new Vector3(0, 1.2f, -1.32f), new Vector3(1.55f, 0.46f, 0.05f), glass);
            foreach (float x in new[] { -0.86f, 0.86f }) k.Box(new Vector3(x, 1.2f, -0.2f), new Vector3(0.05f, 0.42f, 1.9f), glass);
            foreach (float x in new[] { -0.65f, 0.65f })
            {
                k.Box(new Vector3(x, 0.7f, 2.11f), new Vector3(0.35f, 0.16f, 0.03f), Color.FromHex("#FFF9C4"));
                k.Box(new Vector3(x, 0.7f, -2.11f), new Vector3(0.35f, 0.16f, 0.03f), Color.FromHex("#D50000"));
            }
            // Wheel arches, dark so the turning wheels read under them.
            foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
                k.Box(new Vector3(x, 0.5f, z), new Vector3(0.3f, 0.3f, 0.9f), Color.FromHex("#263238"));
            return bodies[key] = k.BuildOne();
        }
    }

    static Mesh MakeWheel()
    {
        var k = new MeshKit("Wheel");
        k.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        k.Cylinder(new Vector3(0, -0.14f, 0), 0.36f, 0.28f, Color.FromHex("#212121"), 8);
        k.Cylinder(new Vector3(0, -0.15f, 0), 0.18f, 0.3f, Color.FromHex("#B0BEC5"), 6);
        return k.BuildOne();
    }

    /// <summary>A flat arrow pointing along +Z, for course arrows over a vehicle.</summary>
    public static Mesh Arrow => arrow.Value;
    static readonly Lazy<Mesh> arrow = new(() =>
    {
        var k = new MeshKit("CourseArrow");
        var c = Color.FromHex("#FFD600");
        k.Box(new Vector3(0, 0, -0.3f), new Vector3(0.35f, 0.18f, 1.0f), c);
        k.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2);
        k.Cone(new Vector3(0, 0.15f, 0), 0.45f, 0.7f, Color.FromHex("#FF6D00"), 6);
        return k.BuildOne();
    });
}
