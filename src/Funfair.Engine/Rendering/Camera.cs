using System.Numerics;

namespace Funfair.Engine;

/// <summary>A half-line: where it starts and the unit direction it goes.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>
/// A perspective view from the object's position along its forward (+Z) axis, with Y up.
/// Screen coordinates are pixels from the top left, y down, as the pointer and the UI use.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public const int DefaultScreenWidth = 1280, DefaultScreenHeight = 720;
    static int screenWidth = DefaultScreenWidth, screenHeight = DefaultScreenHeight;
    internal int worldSlot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    /// <summary>The part of the screen drawn into, normalised: x, y from the top left, width, height.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }
    public Color ClearColor { get; set; } = new(0.45f, 0.62f, 0.85f);

    public static int ScreenWidth => screenWidth;
    public static int ScreenHeight => screenHeight;

    /// <summary>The host tells the cameras how big the window is.</summary>
    public static void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Cameras;
            Camera? first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, into <paramref name="into"/>, in drawing order (by depth).</summary>
    public static void GetAll(List<Camera> into)
    {
        into.Clear();
        var cams = RenderWorld.Cameras;
        for (int i = 0; i < cams.Count; i++) into.Add(cams[i]);
        // Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    /// <summary>The viewport in screen pixels (x, y from the top left, width, height).</summary>
    public Vector4 PixelRect => new(Viewport.X * screenWidth, Viewport.Y * screenHeight,
        MathF.Max(1f, Viewport.Z * screenWidth), MathF.Max(1f, Viewport.W * screenHeight));

    public float Aspect { get { var r = PixelRect; return r.Z / r.W; } }

    /// <summary>From the world to the camera's own axes (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Where a world point appears: x, y in screen pixels (top left, y down) and z the distance in front of
    /// the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float t = MathF.Tan(FieldOfView * Maths.Deg2Rad / 2f);
        float z = MathF.Abs(local.Z) < 1e-12f ? 1e-12f : local.Z;
        float ndcX = local.X / (z * t * Aspect), ndcY = local.Y / (z * t);
        var r = PixelRect;
        return new Vector3(r.X + (ndcX + 1f) * 0.5f * r.Z, r.Y + (1f - ndcY) * 0.5f * r.W, local.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, top left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float ndcX = (screen.X - r.X) / r.Z * 2f - 1f;
        float ndcY = 1f - (screen.Y - r.Y) / r.W * 2f;
        float t = MathF.Tan(FieldOfView * Maths.Deg2Rad / 2f);
        var local = new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        return new Ray(Transform.Position + Vector3.Transform(local * Near, rot), dir);
    }

    /// <summary>The world point at <paramref name="screen"/>.z in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var along = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (screen.Z / MathF.Max(along, 1e-6f));
    }

    protected override void OnEnable() => RenderWorld.Cameras.Add(this, ref worldSlot);
    protected override void OnDisable() => RenderWorld.Cameras.Remove(ref worldSlot, static (c, s) => c.worldSlot = s);
    internal override void AfterClone() => worldSlot = -1;
}

/// <summary>A directional light shining along the object's forward axis; <see cref="Ambient"/> lights everything.</summary>
public sealed class Light : Behaviour
{
    internal int worldSlot = -1;

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color Ambient { get; set; } = DefaultAmbient;
    public static readonly Color DefaultAmbient = new(0.4f, 0.4f, 0.45f);

    /// <summary>The first enabled light, the one the host draws with.</summary>
    public static Light? Main => RenderWorld.Lights.Count > 0 ? RenderWorld.Lights[0] : null;

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Lights.Add(this, ref worldSlot);
    protected override void OnDisable() => RenderWorld.Lights.Remove(ref worldSlot, static (l, s) => l.worldSlot = s);
    internal override void AfterClone() => worldSlot = -1;
}
