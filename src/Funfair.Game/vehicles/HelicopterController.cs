using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The helicopter's flight: a lift that fades to nothing at <see cref="EffectiveHeight"/>, a yaw torque, a
/// forward push and a tilt of the body, driven by the commands its control panel hands over every physics step.
/// </summary>
public sealed class HelicopterController : Behaviour
{
    public AudioSource? HelicopterSound;
    public ControlPanel? ControlPanel;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public float _engineForce;
    public Vector2 hMove;
    public Vector2 hTilt;
    public float hTurn;
    public bool IsOnGround = true;

    /// <summary>Engine label texts by whole power, made once each, so a climbing engine allocates nothing per step.</summary>
    static readonly string?[] EngineTexts = new string?[2048];

    Action<int[]>? listener;

    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (MainRotorController != null) MainRotorController.RotarSpeed = value * 80f;
            if (SubRotorController != null) SubRotorController.RotarSpeed = value * 40f;
            if (HelicopterSound != null) HelicopterSound.Pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            var label = UIGameController.runtime?.EngineForceView;
            if (label != null) label.Text = EngineText((int)value);
            _engineForce = value;
        }
    }

    static string EngineText(int value)
    {
        if (value < 0 || value >= EngineTexts.Length) return string.Format("Engine value [ {0} ] ", value);
        return EngineTexts[value] ??= string.Format("Engine value [ {0} ] ", value);
    }

    protected override void OnStart()
    {
        // From its own start, so the helicopter answers its panel wherever it is placed.
        if (ControlPanel != null) ControlPanel.KeyPressed += listener = OnKeyPressed;
    }

    protected override void OnDestroy()
    {
        if (ControlPanel != null && listener != null) ControlPanel.KeyPressed -= listener;
    }

    /// <summary>Applies one physics step's commands, in order.</summary>
    public void OnKeyPressed(int[] obj)
    {
        float step = GameTime.FixedStep;
        float dy = hMove.Y > 0f ? -step : hMove.Y < 0f ? step : 0f;
        float dx = hMove.X > 0f ? -step : hMove.X < 0f ? step : 0f;
        bool airborne = !IsOnGround;
        for (int i = 0; i < obj.Length; i++)
        {
            switch (obj[i])
            {
                case 0:
                    EngineForce += 0.1f;
                    break;
                case 1:
                    EngineForce -= 0.12f;
                    if (EngineForce < 0f) EngineForce = 0f;
                    break;
                case 2:
                    if (airborne) dy = step;
                    break;
                case 3:
                    if (airborne) dy = -step;
                    break;
                case 4:
                    if (airborne) dx = -step;
                    break;
                case 5:
                    if (airborne) dx = step;
                    break;
                case 6:
                    if (airborne) HelicopterModel!.AddRelativeTorque(new Vector3(0f, -(turnForcePercent - MathF.Abs(hMove.Y)) * HelicopterModel.Mass, 0f));
                    break;
                case 7:
                    if (airborne) HelicopterModel!.AddRelativeTorque(new Vector3(0f, (turnForcePercent - MathF.Abs(hMove.Y)) * HelicopterModel.Mass, 0f));
                    break;
            }
        }
        hMove.X = Math.Clamp(hMove.X + dx, -1f, 1f);
        hMove.Y = Math.Clamp(hMove.Y + dy, -1f, 1f);
    }

    protected override void OnPhysicsStep()
    {
        var body = HelicopterModel;
        if (body == null || body.IsKinematic) return;
        float step = GameTime.FixedStep;
        float mass = body.Mass;

        // Lift, falling linearly to nothing at the ceiling.
        float height = body.Transform.Position.Y;
        float lift = Maths.LerpUnclamped(0f, EngineForce, 1f - Maths.Clamp01(height / EffectiveHeight)) * mass;
        body.AddRelativeForce(new Vector3(0f, lift, 0f));

        // Turn and push.
        float t = TurnForce * Maths.LerpUnclamped(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        hTurn = Maths.Lerp(hTurn, t, step * TurnForce);
        body.AddRelativeTorque(new Vector3(0f, hTurn * mass, 0f));
        body.AddRelativeForce(new Vector3(0f, 0f, MathF.Max(0f, ForwardForce * hMove.Y * mass)));

        // Tilt: pitch with the forward stick, roll with the sideways one; the yaw stays the body's own.
        hTilt.X = Maths.Lerp(hTilt.X, hMove.X * TurnTiltForce, step);
        hTilt.Y = Maths.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, step);
        var yaw = body.Transform.LocalEulerAngles.Y;
        body.Transform.LocalRotation = Maths.FromEuler(hTilt.Y, yaw, -hTilt.X);
    }

    protected override void OnContactEnter(Contact contact)
    {
        IsOnGround = true;
    }

    protected override void OnContactExit(Contact contact)
    {
        IsOnGround = false;
    }
}
