namespace Funfair.Engine;

/// <summary>A boolean parameter of a controller, with the value an animator starts with.</summary>
public sealed record AnimatorParameter(string Name, bool Default);

/// <summary>One condition of a transition: the parameter must have this value.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);

/// <summary>A state of a layer: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    public bool Loop { get; set; }

    /// <summary>Seconds of one pass; a state without a clip counts one second.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    public override string ToString() => Name;
}

/// <summary>A move from one state (or from any state) to another when its conditions hold.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Cross-fade seconds.</summary>
    public float Duration { get; set; } = 0.25f;
    /// <summary>Waits until the source reaches <see cref="ExitTime"/> (normalised) as well as the conditions.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }
    /// <summary>For any-state transitions: may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, bool value = true)
    {
        Conditions.Add(new AnimatorCondition(parameter, value));
        return this;
    }

    public AnimatorTransition WithDuration(float seconds) { Duration = MathF.Max(0f, seconds); return this; }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>A layer: a state machine whose pose is blended over the layers below by its weight.</summary>
public sealed class AnimatorLayer
{
    readonly AnimatorController owner;
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> transitions = new();
    AnimatorState? defaultState;

    internal AnimatorLayer(AnimatorController owner, string name, float weight, bool ikPass)
    {
        this.owner = owner;
        Name = name;
        DefaultWeight = weight;
        IKPass = ikPass;
    }

    public string Name { get; }
    public float DefaultWeight { get; set; }
    /// <summary>The animator calls OnAnimatorIK for this layer.</summary>
    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state the layer enters; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set { defaultState = value; owner.Changed(); }
    }

    /// <summary>Adds a state; <paramref name="loop"/> defaults to the clip's own setting.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'");
        var s = new AnimatorState(name, clip, speed, loop ?? clip?.Loop ?? false);
        states.Add(s);
        owner.Changed();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorTransition(from, to);
        transitions.Add(t);
        owner.Changed();
        return t;
    }

    public AnimatorTransition AddTransition(string from, string to) =>
        AddTransition(FindState(from) ?? throw new ArgumentException($"no state '{from}'"), FindState(to) ?? throw new ArgumentException($"no state '{to}'"));

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(null, to);
        transitions.Add(t);
        owner.Changed();
        return t;
    }
}

/// <summary>
/// An animation controller asset: boolean parameters, and layers of states with the transitions the parameters drive.
/// Many animators may share one controller; each keeps its own parameters and playback.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorParameter> parameters = new();
    internal readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        layers.Add(new AnimatorLayer(this, "Base Layer", 1f, false));
    }

    public string Name { get; set; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;
    /// <summary>Layer 0, which every controller has.</summary>
    public AnimatorLayer BaseLayer => layers[0];

    internal int Version { get; private set; }
    internal void Changed() => Version++;

    public AnimatorController AddParameter(string name, bool defaultValue = false)
    {
        parameters.RemoveAll(p => p.Name == name);
        parameters.Add(new AnimatorParameter(name, defaultValue));
        Changed();
        return this;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f, bool ikPass = false)
    {
        var l = new AnimatorLayer(this, name, weight, ikPass);
        layers.Add(l);
        Changed();
        return l;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null) =>
        BaseLayer.AddState(name, clip, speed, loop);
}
