using Funfair.Engine;

namespace WheelsSystem;

/// <summary>The handlebar: its angle turns within ±limit at <see cref="Parameters.velocity"/> degrees per second and springs back to centre.</summary>
public class Steering : Behaviour
{
    public struct Parameters
    {
        public string name;
        public float torque;
        public float velocity;
        public float damper;
        public float limit;
        public float mass;

        public Parameters(string name, float torque, float velocity, float damper, float limit, float mass)
        {
            this.name = name;
            this.torque = torque;
            this.velocity = velocity;
            this.damper = damper;
            this.limit = limit;
            this.mass = mass;
        }

        /// <summary>Equal in the numbers the vehicle pushes; the name is not compared.</summary>
        public readonly bool SameAs(in Parameters o) =>
            mass == o.mass && torque == o.torque && velocity == o.velocity && damper == o.damper && limit == o.limit;
    }

    public Parameters parameters = new("Steering", 600f, 120f, 60f, 30f, 5f);
    /// <summary>The handlebar's rest tilt (local Euler X).</summary>
    public float rotationX;
    /// <summary>Current angle in degrees.</summary>
    public float rotation;

    public float driftFactor { get; set; } = 1f;

    /// <summary>The angle as a fraction of the limit, −1..1.</summary>
    public float rotationUnit => parameters.limit == 0f ? 0f : rotation / parameters.limit;

    protected override void OnEnable()
    {
        driftFactor = 1f;
        rotationX = Transform.LocalEulerAngles.X;
    }

    protected override void OnUpdate() => Transform.LocalRotation = Maths.FromEuler(rotationX, 0f, rotation);

    public void Rotate(float unitSpeed)
    {
        float u = Math.Clamp(unitSpeed, -1f, 1f);
        rotation += GameTime.FixedStep * u * driftFactor * parameters.velocity;
        rotation = Clamp(rotation);
    }

    public void Normalize()
    {
        float step = 0.5f * parameters.velocity * GameTime.FixedStep;
        if (rotation > 1f) rotation -= step;
        else if (rotation < -1f) rotation += step;
        else rotation = 0f;
        rotation = Clamp(rotation);
    }

    float Clamp(float r) => Math.Clamp(r, -MathF.Abs(parameters.limit), MathF.Abs(parameters.limit));
}
