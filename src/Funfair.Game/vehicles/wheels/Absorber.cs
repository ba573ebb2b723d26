using System.Numerics;
using Funfair.Engine;

namespace WheelsSystem;

/// <summary>Something a wheel hangs from; after each frame it tells the wheels on it to update their visuals.</summary>
public abstract class Absorber : Behaviour
{
    public event Action? OnUpdade;
    public Rigidbody? body;
    /// <summary>The body the absorber hangs from (the frame), or none.</summary>
    public Rigidbody? connectedBody;

    public void CallUpdate() => OnUpdade?.Invoke();
}

/// <summary>
/// A swing arm or fork leg on a spring hinge to the frame. Its own transform is the visible arm: after each
/// frame it turns to the simulated arm's heading, kept upright to the vehicle, and the wheels on it follow.
/// </summary>
public class AngularAbsorber : Absorber
{
    public struct Parameters
    {
        public string name;
        public float torque;
        public float damper;
        public float limit;
        public float mass;

        public Parameters(string name, float torque, float damper, float limit, float mass)
        {
            this.name = name;
            this.torque = torque;
            this.damper = damper;
            this.limit = limit;
            this.mass = mass;
        }

        /// <summary>Equal in the numbers; the name is not compared.</summary>
        public readonly bool SameAs(in Parameters o) => torque == o.torque && damper == o.damper && limit == o.limit && mass == o.mass;
    }

    public HingeJoint? joint;
    public Spring? springDetail;
    /// <summary>+1, or −1 for an absorber mounted upside down.</summary>
    public float upDirection = 1f;
    public Parameters parameters;
    public Parameters oldParameters;
    public Transform? root;

    protected override void OnEnable()
    {
        root = GetComponentInParent<Vehicle>()?.Transform;
        springDetail = body?.GetComponent<Spring>();
        if (root == null) return;
        upDirection = Vector3.Dot(Transform.Up, root.Up) >= 0f ? 1f : -1f;
        if (springDetail != null && connectedBody != null)
        {
            // A front fork's spring turns with the handlebar.
            var upper = GetComponentInParent<Steering>()?.Transform ?? root;
            springDetail.SetParent(upper, Transform);
        }
    }

    protected override void OnLateUpdate()
    {
        if (connectedBody == null) return;
        if (body != null && root != null) Transform.LookAt(Transform.Position + body.Transform.Forward, root.Up * upDirection);
        CallUpdate();
    }
}

/// <summary>The visible coil spring and its two end pieces, stretched between two pivots every frame.</summary>
public class Spring : Behaviour
{
    public Transform? springDownDetail;
    public Transform? springUpDetail;
    public Transform? downPivot;
    public Transform? upPivot;
    public Transform? spring;
    public Vector3 springStartScale;
    public float detailsStartDistance;
    public Transform? downDetailParent;
    public Vector3 localPosition;

    bool Complete => springDownDetail != null && springUpDetail != null && downPivot != null && upPivot != null && spring != null;

    /// <summary>Hangs the two end pieces under <paramref name="upDetailParent"/>; the lower one follows <paramref name="downDetailParent"/>.</summary>
    public void SetParent(Transform upDetailParent, Transform? downDetailParent)
    {
        if (!Complete)
        {
            Enabled = false;
            return;
        }
        springUpDetail!.SetParent(upDetailParent, true);
        springDownDetail!.SetParent(upDetailParent, true);
        this.downDetailParent = downDetailParent;
        if (downDetailParent != null) localPosition = VectorOperator.getLocalPosition(downDetailParent, springDownDetail.Position);
    }

    /// <summary>Finds the five pieces under the absorber by name; the first match of each name wins in this order.</summary>
    public void TryToSet(Absorber absorber)
    {
        foreach (var t in absorber.GetComponentsInChildren<Transform>(true))
        {
            string n = t.SceneObject.Name;
            if (n.Contains("DownDetail", StringComparison.Ordinal)) springDownDetail = t;
            else if (n.Contains("UpDetail", StringComparison.Ordinal)) springUpDetail = t;
            else if (n.Contains("DownPivot", StringComparison.Ordinal)) downPivot = t;
            else if (n.Contains("UpPivot", StringComparison.Ordinal)) upPivot = t;
            else if (n.Contains("Spring", StringComparison.Ordinal)) spring = t;
        }
    }

    public void TryToSetFromEditorWindow(Transform springDownDetail, Transform springUpDetail, Transform downPivot, Transform upPivot, Transform spring)
    {
        this.springDownDetail = springDownDetail;
        this.springUpDetail = springUpDetail;
        this.downPivot = downPivot;
        this.upPivot = upPivot;
        this.spring = spring;
    }

    protected override void OnStart()
    {
        if (!Complete)
        {
            Enabled = false;
            return;
        }
        springStartScale = spring!.LocalScale;
        detailsStartDistance = Vector3.Distance(downPivot!.Position, upPivot!.Position);
    }

    protected override void OnLateUpdate()
    {
        if (!Complete) return;
        if (downDetailParent != null) springDownDetail!.Position = VectorOperator.getWordPosition(downDetailParent, localPosition);
        var down = springDownDetail!.Position;
        var up = springUpDetail!.Position;
        if (Vector3.DistanceSquared(up, down) > 1e-10f)
        {
            springUpDetail.LookAt(down, springUpDetail.Up);
            springDownDetail.LookAt(up, springDownDetail.Up);
        }
        float d = Vector3.Distance(downPivot!.Position, upPivot!.Position);
        float k = detailsStartDistance > 1e-6f ? d / detailsStartDistance : 1f;
        spring!.LocalScale = new Vector3(springStartScale.X, springStartScale.Y, springStartScale.Z * k);
    }
}

/// <summary>The concrete wheeled vehicle, whose absorbers are angular ones.</summary>
public class QuadBike : Vehicle
{
    public List<AngularAbsorber.Parameters> angularAbsorbersParameters = new();
    public List<AngularAbsorber> angularAbsorbers = new();

    /// <summary>Collects every "AngularAbsorber" under the vehicle (not its joints), adding the component where it is missing.</summary>
    public override void SetAbsorbers()
    {
        angularAbsorbersParameters = new List<AngularAbsorber.Parameters>();
        angularAbsorbers = new List<AngularAbsorber>();
        foreach (var t in GetComponentsInChildren<Transform>(true))
        {
            string n = t.SceneObject.Name;
            if (n.Contains("Joint", StringComparison.Ordinal) || !n.Contains("AngularAbsorber", StringComparison.Ordinal)) continue;
            var a = t.SceneObject.GetComponent<AngularAbsorber>() ?? t.SceneObject.AddComponent<AngularAbsorber>();
            angularAbsorbers.Add(a);
            angularAbsorbersParameters.Add(a.parameters);
        }
    }

    public override void UpdateAbsorbers()
    {
        for (int i = 0; i < angularAbsorbers.Count && i < angularAbsorbersParameters.Count; i++)
        {
            var p = angularAbsorbersParameters[i];
            angularAbsorbers[i].parameters = p;
            string n = angularAbsorbers[i].SceneObject.Name;
            if (p.name != n) { p.name = n; angularAbsorbersParameters[i] = p; }
        }
    }

    public void TryToSetAngularAbsorbersFromEditorWindow(List<AngularAbsorber> angularAbsorbers, List<Spring> angularAbsorbersSprings,
        List<AngularAbsorber.Parameters> angularAbsorberParameters)
    {
        this.angularAbsorbers = angularAbsorbers;
        angularAbsorbersParameters = angularAbsorberParameters;
        for (int i = 0; i < angularAbsorbers.Count && i < angularAbsorbersSprings.Count; i++)
            if (angularAbsorbers[i].body != null && angularAbsorbersSprings[i] != null) angularAbsorbers[i].springDetail = angularAbsorbersSprings[i];
    }
}
