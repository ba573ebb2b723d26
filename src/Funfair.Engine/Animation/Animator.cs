namespace Funfair.Engine;

/// <summary>Runs an animation controller: boolean parameters drive transitions between states on layers.</summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    internal override void AfterClone()
    {
        // Parameters are per instance.
        var copy = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        typeof(Animator).GetField(nameof(bools), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(this, copy);
    }
}
