using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The axis a rotor spins about.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>Spins a rotor model about one axis at <see cref="RotarSpeed"/> degrees per second.</summary>
public sealed class HeliRotorController : Behaviour
{
    public const float MaxSpeed = 3000f;

    public bool InverceRotate;
    public Axis RotateAxis = Axis.Y;
    public float _rotarSpeed;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    /// <summary>Degrees per second, kept within 0..3000.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = Math.Clamp(value, 0f, MaxSpeed);
    }

    protected override void OnStart()
    {
        OriginalRotate = Transform.LocalEulerAngles;
    }

    protected override void OnUpdate()
    {
        float turn = RotarSpeed * GameTime.FrameTime;
        rotateDegree += InverceRotate ? -turn : turn;
        rotateDegree %= 360f;
        var e = OriginalRotate;
        Transform.LocalEulerAngles = RotateAxis switch
        {
            Axis.X => new Vector3(rotateDegree, e.Y, e.Z),
            Axis.Y => new Vector3(e.X, rotateDegree, e.Z),
            _ => new Vector3(e.X, e.Y, rotateDegree),
        };
    }
}
