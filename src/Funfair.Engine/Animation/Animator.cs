/*
 * Plays controller states on a character's bones and then bends its limbs towards IK goals.
 * Enabling an Animator registers it with AnimationSystem, which calls Advance and later RunIK in
 * each update. Advance undoes the last IK result, steps each layer's clock and transitions, blends
 * the sampled poses from layer 0 upwards and writes them to the bones. RunIK lets behaviours set
 * goals, then SolveIK applies them through TwoBoneIK. The controller is compiled lazily by Built,
 * so code that reads the per-layer arrays must go through it first.
 */
using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// The values index the four-element IK arrays in Animator, and ResolveRig casts 0 to 3 back to
/// goals, so a new member needs those sizes and loops changed too.
/// </summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

public enum AvatarIKHint { LeftKnee, RightKnee, LeftElbow, RightElbow }

/// <summary>What a layer is showing: the state, how far through it (1 = one pass), its length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
    public static readonly AnimatorStateInfo None = new("", 0f, 0f, 0f, false);
}

/// <summary>
/// Names of a character's bones, found by name under the animator's object, so IK can bend its limbs.
/// A limb is three bones: upper, lower, end (hand or foot).
/// </summary>
public sealed class AvatarRig
{
    public string LeftUpperLeg = "LeftUpperLeg", LeftLowerLeg = "LeftLowerLeg", LeftFoot = "LeftFoot";
    public string RightUpperLeg = "RightUpperLeg", RightLowerLeg = "RightLowerLeg", RightFoot = "RightFoot";
    public string LeftUpperArm = "LeftUpperArm", LeftLowerArm = "LeftLowerArm", LeftHand = "LeftHand";
    public string RightUpperArm = "RightUpperArm", RightLowerArm = "RightLowerArm", RightHand = "RightHand";
    public string Head = "Head";
    /// <summary>Turned towards a look-at target by the body weight; optional.</summary>
    public string Spine = "Spine";

    /// <summary>
    /// The last arm serves RightHand and also catches any value outside the enum.
    /// </summary>
    internal (string upper, string lower, string end) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (LeftUpperLeg, LeftLowerLeg, LeftFoot),
        AvatarIKGoal.RightFoot => (RightUpperLeg, RightLowerLeg, RightFoot),
        AvatarIKGoal.LeftHand => (LeftUpperArm, LeftLowerArm, LeftHand),
        _ => (RightUpperArm, RightLowerArm, RightHand),
    };
}

/// <summary>
/// Runs an animation controller on its object: boolean parameters drive transitions between states on layers,
/// layers blend by weight, and an IK pass after the layers lets behaviours place hands, feet and the head.
/// </summary>
public sealed class Animator : Behaviour, IAnimationSlot
{
    /// <summary>
    /// Playback of one layer. Current and Next are indexes into the layer's states, -1 for none; a
    /// Next of zero or more means a fade is running. Times are in seconds of state time and keep
    /// growing on loops; only Sample wraps them.
    /// </summary>
    struct LayerRun
    {
        public int Current, Next;
        public float Time, NextTime, FadeElapsed, FadeDuration, Weight;
        /// <summary>
        /// Set when playback is started by a call, so the next step shows the start pose instead of
        /// first moving past it.
        /// </summary>
        public bool Fresh;
    }

    Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    AnimatorController? controller;
    /// <summary>
    /// Version of the controller that the arrays below were built from; -1 forces a build that
    /// restarts the layers.
    /// </summary>
    int builtVersion = -1;
    LayerRun[] runs = [];
    ClipBinding?[][] bindings = [];
    Dictionary<string, (int layer, int state)>[] stateIndex = [];
    PoseRig? rig;
    Pose[] result = [], work = [], other = [];
    HashSet<string>? missingStates;
    int slot = -1;

    // IK goals, hints and look-at, indexed by the enums.
    Vector3[] ikPosition = new Vector3[4];
    Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    float[] ikPositionWeight = new float[4], ikRotationWeight = new float[4];
    Vector3[] hintPosition = new Vector3[4];
    float[] hintWeight = new float[4];
    Vector3 lookAtPosition;
    float lookAtWeight, lookAtBodyWeight, lookAtHeadWeight = 1f;

    AvatarRig? avatarRig;
    bool rigResolved;
    Transform?[][] limbs = [];
    Transform? head, spine;
    Transform?[] ikBones = [];
    Quaternion[] ikBonesBefore = [];
    bool ikBonesTouched;

    int IAnimationSlot.Slot { get => slot; set => slot = value; }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The controller asset; exchanging it restarts the layers on their default states and keeps the parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again is ignored, so playback is not restarted.
            if (controller == value) return;
            controller = value;
            builtVersion = -1;
            rig = null;
            rigResolved = false;
            // Bound lazily (first frame or query), so a builder may still place the bones after assigning it.
            if (value != null)
                foreach (var p in value.parameters)
                    if (!bools.ContainsKey(p.Name)) bools[p.Name] = p.Default;
        }
    }

    /// <summary>Bone names for the IK pass; without it, goals are kept but nothing bends.</summary>
    public AvatarRig? Rig
    {
        get => avatarRig;
        set { avatarRig = value; rigResolved = false; }
    }

    public int LayerCount => controller?.layers.Count ?? 0;

    // ---- parameters ----

    public void SetBool(string name, bool value) => bools[name] = value;
    /// <summary>
    /// A parameter that was never set reads as false, which also satisfies a transition condition
    /// that wants false.
    /// </summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public bool HasParameter(string name) => bools.ContainsKey(name);

    // ---- layers and states ----

    public void SetLayerWeight(int layer, float weight)
    {
        // Built compiles the controller if needed, so weights can be set before the first frame.
        if (!Built() || layer < 0 || layer >= runs.Length) { Warn($"Animator on '{SceneObject.Path}' has no layer {layer}", "layer " + layer); return; }
        runs[layer].Weight = Maths.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => Built() && layer >= 0 && layer < runs.Length ? runs[layer].Weight : 0f;

    public int GetLayerIndex(string name)
    {
        if (controller == null) return -1;
        for (int i = 0; i < controller.layers.Count; i++) if (controller.layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Plays a state at once. With no normalised time given, a state already playing goes on where it is.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Find(stateName, layer, out int l, out int s)) return;
        ref var r = ref runs[l];
        var state = controller!.layers[l].states[s];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Only a settled state goes on. If a fade is leaving this state, Play cancels the fade
            // and starts the state again from 0.
            if (r.Current == s && r.Next < 0) return;
            normalizedTime = 0f;
        }
        r.Current = s;
        r.Time = normalizedTime * state.Length;
        r.Next = -1;
        r.FadeElapsed = r.FadeDuration = 0f;
        r.Fresh = true;
    }

    /// <summary>Plays a state from <paramref name="seconds"/> into it (cutscenes that were skipped land mid-state).</summary>
    internal void PlayAtSeconds(string stateName, int layer, float seconds)
    {
        if (!Find(stateName, layer, out int l, out int s)) return;
        var state = controller!.layers[l].states[s];
        // Play multiplies by the length again, so the layer's time ends up as seconds * Speed.
        // With 3 seconds, speed 2 and length 4, the normalised time is 1.5 and the stored time 6.
        Play(stateName, l, state.Length > 0f ? seconds * state.Speed / state.Length : 0f);
    }

    /// <summary>Blends to a state over <paramref name="normalizedDuration"/> of the state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Find(stateName, layer, out int l, out int s)) return;
        var state = controller!.layers[l].states[s];
        // The length is in seconds, so 0.25 of a 2 second state gives a fade of 0.5 seconds.
        StartFade(l, s, normalizedDuration * state.Length, normalizedTime);
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Find(stateName, layer, out int l, out int s)) return;
        StartFade(l, s, seconds, normalizedTime);
    }

    void StartFade(int l, int s, float seconds, float normalizedTime)
    {
        ref var r = ref runs[l];
        var state = controller!.layers[l].states[s];
        // During a fade the destination is what counts, so calling CrossFade with the same state
        // each frame does not restart the fade.
        bool sameState = r.Next < 0 ? r.Current == s : r.Next == s;
        if (sameState && float.IsNegativeInfinity(normalizedTime)) return;
        float start = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * state.Length;
        // With no duration there is nothing to blend, so the layer switches at once and any
        // running fade is dropped.
        if (seconds <= 0f)
        {
            r.Current = s; r.Time = start; r.Next = -1; r.Fresh = true;
            return;
        }
        if (r.Next >= 0)
        {
            // Interrupting a fade: the state being faded to becomes the source.
            r.Current = r.Next;
            r.Time = r.NextTime;
        }
        r.Next = s;
        r.NextTime = start;
        r.FadeElapsed = 0f;
        r.FadeDuration = seconds;
        r.Fresh = true;
    }

    /// <summary>
    /// During a fade this is still the state being left; the destination is reported by
    /// GetNextState until the fade ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (!Built() || layer < 0 || layer >= runs.Length) return AnimatorStateInfo.None;
        return Info(layer, runs[layer].Current, runs[layer].Time);
    }

    /// <summary>The state being faded to, or <see cref="AnimatorStateInfo.None"/> outside a transition.</summary>
    public AnimatorStateInfo GetNextState(int layer = 0)
    {
        if (!Built() || layer < 0 || layer >= runs.Length || runs[layer].Next < 0) return AnimatorStateInfo.None;
        return Info(layer, runs[layer].Next, runs[layer].NextTime);
    }

    public bool IsInTransition(int layer = 0) => Built() && layer >= 0 && layer < runs.Length && runs[layer].Next >= 0;

    AnimatorStateInfo Info(int layer, int s, float time)
    {
        var layerAsset = controller!.layers[layer];
        if (s < 0 || s >= layerAsset.states.Count) return AnimatorStateInfo.None;
        var st = layerAsset.states[s];
        // The normalised time is not wrapped: a looping state of length 2 at time 5 reports 2.5,
        // meaning two full passes and a half.
        return new AnimatorStateInfo(st.Name, time / st.Length, st.Length, st.Speed, st.Loop);
    }

    /// <summary>
    /// Turns a state name into layer and state indexes. A negative layer searches the layers in
    /// order and takes the first match; otherwise only the given layer is tried. On failure it
    /// warns and returns false with both indexes at -1, so callers must stop there.
    /// </summary>
    bool Find(string stateName, int layer, out int l, out int s)
    {
        l = s = -1;
        if (!Built())
        {
            Warn($"Animator on '{SceneObject.Path}' has no controller to play '{stateName}'", stateName);
            return false;
        }
        if (layer >= stateIndex.Length) { Warn($"Animator on '{SceneObject.Path}' has no layer {layer}", stateName); return false; }
        for (int i = layer < 0 ? 0 : layer; i < stateIndex.Length; i++)
        {
            if (stateIndex[i].TryGetValue(stateName, out var found)) { l = found.layer; s = found.state; return true; }
            // "Layer.State" names the layer too.
            int dot = stateName.LastIndexOf('.');
            // The plain name was tried first, so a state with a dot in its own name is still
            // found. "Base.Run" splits at the last dot and matches state "Run" only in the layer
            // called "Base".
            if (dot > 0 && stateIndex[i].TryGetValue(stateName[(dot + 1)..], out found) && controller!.layers[i].Name == stateName[..dot])
            { l = found.layer; s = found.state; return true; }
            if (layer >= 0) break;
        }
        Warn($"Animator on '{SceneObject.Path}' has no state '{stateName}'", stateName);
        return false;
    }

    /// <summary>
    /// Logs once per key for each animator, so a bad name used every frame does not flood the log.
    /// </summary>
    void Warn(string text, string key)
    {
        missingStates ??= new HashSet<string>(StringComparer.Ordinal);
        if (missingStates.Add(key)) Log.Warning(text);
    }

    // ---- IK ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ikPosition[(int)goal] = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ikRotation[(int)goal] = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikPositionWeight[(int)goal] = Maths.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikRotationWeight[(int)goal] = Maths.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPosition[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotation[(int)goal];
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPositionWeight[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotationWeight[(int)goal];
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => hintPosition[(int)hint] = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => hintWeight[(int)hint] = Maths.Clamp01(weight);
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => hintPosition[(int)hint];
    public float GetIKHintPositionWeight(AvatarIKHint hint) => hintWeight[(int)hint];
    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        lookAtWeight = Maths.Clamp01(weight);
        lookAtBodyWeight = Maths.Clamp01(bodyWeight);
        lookAtHeadWeight = Maths.Clamp01(headWeight);
    }

    public Vector3 LookAtPosition => lookAtPosition;
    public float LookAtWeight => lookAtWeight;

    // ---- frame ----

    bool Built()
    {
        if (controller == null) return false;
        // A controller whose Version has changed is rebuilt with playback kept; only a build from
        // -1 restarts the layers.
        if (builtVersion != controller.Version) Build(restart: builtVersion < 0);
        return true;
    }

    /// <summary>Compiles the controller for this object: state lookups, clip bindings, buffers.</summary>
    void Build(bool restart)
    {
        var c = controller!;
        foreach (var p in c.parameters)
            if (!bools.ContainsKey(p.Name)) bools[p.Name] = p.Default;

        var old = runs;
        runs = new LayerRun[c.layers.Count];
        stateIndex = new Dictionary<string, (int, int)>[c.layers.Count];
        bindings = new ClipBinding?[c.layers.Count][];
        if (rig == null)
        {
            // Leave the previous controller's transforms where they are; bind the new one from the current pose.
            rig = new PoseRig(Transform);
        }
        for (int l = 0; l < c.layers.Count; l++)
        {
            var layer = c.layers[l];
            stateIndex[l] = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
            bindings[l] = new ClipBinding?[layer.states.Count];
            for (int s = 0; s < layer.states.Count; s++)
            {
                var st = layer.states[s];
                // If two states in a layer share a name, the later one wins the lookup.
                stateIndex[l][st.Name] = (l, s);
                if (st.Clip != null) bindings[l][s] = new ClipBinding(st.Clip, rig, $"Animator state '{st.Name}'");
            }
            // Without a default state the index is -1, and Advance skips the layer while Current
            // stays negative.
            int def = layer.DefaultState == null ? -1 : layer.states.IndexOf(layer.DefaultState);
            // Playback carries over by index. If a layer shrinks from five states to three while
            // state 4 is playing, it starts again on its default with its default weight.
            if (!restart && l < old.Length && old[l].Current >= 0 && old[l].Current < layer.states.Count) runs[l] = old[l];
            else runs[l] = new LayerRun { Current = def, Next = -1, Weight = l == 0 ? 1f : layer.DefaultWeight, Fresh = true };
        }
        rig.CaptureRest();
        result = rig.NewBuffer();
        work = rig.NewBuffer();
        other = rig.NewBuffer();
        builtVersion = c.Version;
    }

    internal void Advance(float dt)
    {
        if (!Built()) return;
        // A stale clip binding needs new bindings but not a new start, so the layers keep their
        // times.
        if (AnyStale()) Build(restart: false);

        // This must come before ReadBase and Write, otherwise last frame's IK would feed into this
        // frame's pose.
        RestoreIKBones();
        var c = controller!;
        float step = dt * Speed;
        rig!.ReadBase(result);
        for (int l = 0; l < runs.Length; l++)
        {
            var layer = c.layers[l];
            ref var r = ref runs[l];
            if (r.Current < 0) continue;
            // Stepping comes before sampling, and is done even at weight 0, so a layer faded in
            // later appears in mid-play.
            StepLayer(layer, ref r, step);

            // The layer starts from the pose built so far, so a state without a clip simply shows
            // the layers below it.
            Array.Copy(result, work, result.Length);
            Sample(l, r.Current, r.Time, work);
            if (r.Next >= 0)
            {
                Array.Copy(result, other, result.Length);
                Sample(l, r.Next, r.NextTime, other);
                // Share of the destination state: 0.3 seconds into a 0.5 second fade gives 0.6.
                float w = r.FadeDuration <= 0f ? 1f : r.FadeElapsed / r.FadeDuration;
                for (int i = 0; i < work.Length; i++) work[i] = Pose.Blend(work[i], other[i], w);
            }
            // The first layer is the base for the others and is applied in full, whatever weight
            // is stored for it.
            float weight = l == 0 ? 1f : r.Weight;
            if (weight >= 1f) Array.Copy(work, result, work.Length);
            else if (weight > 0f)
                for (int i = 0; i < result.Length; i++) result[i] = Pose.Blend(result[i], work[i], weight);
        }
        rig.Write(result);
    }

    bool AnyStale()
    {
        for (int l = 0; l < bindings.Length; l++)
            foreach (var b in bindings[l])
                if (b is { Stale: true }) return true;
        return false;
    }

    /// <summary>
    /// Moves one layer's clocks, finishes a fade that has run its time, and otherwise starts the
    /// first transition that applies. It changes only the LayerRun; Advance samples the result
    /// right afterwards, so a transition started here is seen at its start offset in the same
    /// frame.
    /// </summary>
    void StepLayer(AnimatorLayer layer, ref LayerRun r, float step)
    {
        var states = layer.states;
        var cur = states[r.Current];
        // Taken before the clock moves, so that ExitReached can tell whether the exit time was
        // crossed in this step.
        float prevNorm = r.Time / cur.Length;
        if (r.Fresh) r.Fresh = false;
        else
        {
            r.Time += step * cur.Speed;
            if (r.Next >= 0)
            {
                r.NextTime += step * states[r.Next].Speed;
                // The absolute value lets a fade finish when playback runs backwards; at speed 0
                // the fade stands still.
                r.FadeElapsed += MathF.Abs(step);
                if (r.FadeElapsed >= r.FadeDuration)
                {
                    r.Current = r.Next;
                    r.Time = r.NextTime;
                    r.Next = -1;
                    r.FadeElapsed = r.FadeDuration = 0f;
                    // Transitions out of the new state are first looked at on the next step.
                    return;
                }
            }
        }
        // A fade that is running is not interrupted by transitions, only by Play or a cross-fade
        // call.
        if (r.Next >= 0) return;

        float norm = r.Time / cur.Length;
        // List order is priority, since the first transition that passes each test is taken. A
        // null From means from any state, but not into the state already playing unless
        // CanTransitionToSelf is set.
        foreach (var t in layer.transitions)
        {
            if (t.From == null ? (t.To == cur && !t.CanTransitionToSelf) : t.From != cur) continue;
            if (!ConditionsHold(t)) continue;
            if (t.HasExitTime && !ExitReached(prevNorm, norm, t.ExitTime, cur.Loop)) continue;
            int to = states.IndexOf(t.To);
            if (to < 0) continue;
            float start = t.Offset * t.To.Length;
            // Duration is compared with the summed step, so it is in seconds scaled by the
            // animator's Speed.
            if (t.Duration <= 0f) { r.Current = to; r.Time = start; }
            else { r.Next = to; r.NextTime = start; r.FadeElapsed = 0f; r.FadeDuration = t.Duration; }
            return;
        }
    }

    /// <summary>
    /// Every condition must match; a transition with no conditions passes.
    /// </summary>
    bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (GetBool(c.Parameter) != c.Value) return false;
        return true;
    }

    static bool ExitReached(float prevNorm, float norm, float exit, bool loop)
    {
        // A state that does not loop stays past its exit time, so a condition that turns true
        // later still lets it leave.
        if (!loop) return norm >= exit;
        // A looping state passes its exit time once per loop (an exit time of 0 also lets it go at once).
        if (norm < exit) return false;
        float frac = exit - MathF.Floor(exit);
        // The floors count how often the exit point has been passed. With exit 0.75, going from
        // 1.70 to 1.80 gives floor(1.05) = 1 against floor(0.95) = 0, so it leaves; going from
        // 1.80 to 1.90 gives 1 and 1, so it waits for 2.75.
        return MathF.Floor(norm - frac) > MathF.Floor(prevNorm - frac) || (exit <= 0f && prevNorm == 0f);
    }

    void Sample(int layer, int state, float time, Pose[] poses)
    {
        var b = bindings[layer][state];
        if (b == null) return;
        var st = controller!.layers[layer].states[state];
        float len = b.Clip.Length;
        // A looping state wraps into the clip, while another holds its end: time 5 in a 3 second
        // clip samples at 3.
        float local = st.Loop ? AnimationClip.LocalTime(time, len, ClipWrap.Loop, out _) : Math.Clamp(time, 0f, len);
        b.Sample(local, poses);
    }

    /// <summary>After every animator's layers: OnAnimatorIK for each IK layer, then the limbs bend to their goals.</summary>
    internal void RunIK()
    {
        if (controller == null || !IsActiveAndEnabled) return;
        bool any = false;
        var comps = SceneObject.components;
        for (int l = 0; l < controller.layers.Count; l++)
        {
            if (!controller.layers[l].IKPass) continue;
            any = true;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour { IsActiveAndEnabled: true } b) b.CallAnimatorIK(l);
        }
        // Solved once however many layers have an IK pass, so when callbacks set the same goal for
        // several layers, the last value counts.
        if (any) SolveIK();
    }

    void ResolveRig()
    {
        // Set even when there is no rig or a bone is missing, so the hierarchy is not searched
        // every frame. Bones added later are found only after Rig or Controller is assigned a new
        // value.
        rigResolved = true;
        limbs = [];
        head = spine = null;
        ikBones = [];
        if (avatarRig == null) return;
        Transform? Bone(string name) => string.IsNullOrEmpty(name) ? null : Transform.SceneObject.Name == name ? Transform : Transform.FindDeep(name);
        limbs = new Transform?[4][];
        var all = new List<Transform>();
        for (int g = 0; g < 4; g++)
        {
            var (u, lo, e) = avatarRig.Limb((AvatarIKGoal)g);
            limbs[g] = [Bone(u), Bone(lo), Bone(e)];
            // A bone named in two limbs is listed once, so it is saved and restored once.
            foreach (var t in limbs[g]) if (t != null && !all.Contains(t)) all.Add(t);
        }
        head = Bone(avatarRig.Head);
        spine = Bone(avatarRig.Spine);
        if (head != null && !all.Contains(head)) all.Add(head);
        if (spine != null && !all.Contains(spine)) all.Add(spine);
        ikBones = all.ToArray();
        ikBonesBefore = new Quaternion[ikBones.Length];
        // The new saved rotations are blank until SolveIK fills them, so RestoreIKBones must not
        // use them yet.
        ikBonesTouched = false;
    }

    // IK writes bones the layers may not animate: put them back before the next pass so it does not build up.
    void RestoreIKBones()
    {
        if (!ikBonesTouched) return;
        ikBonesTouched = false;
        for (int i = 0; i < ikBones.Length; i++)
            if (ikBones[i] is { IsDestroyed: false } t) t.LocalRotation = ikBonesBefore[i];
    }

    void SolveIK()
    {
        if (!rigResolved) ResolveRig();
        if (ikBones.Length == 0) return;
        // Saves the pose the layers have just written. Local rotations are enough, because the IK
        // code only ever sets rotations.
        for (int i = 0; i < ikBones.Length; i++)
            if (ikBones[i] is { IsDestroyed: false } t) ikBonesBefore[i] = t.LocalRotation;
        ikBonesTouched = true;

        if (lookAtWeight > 0f)
        {
            // The spine goes first because turning it carries along whatever hangs below it; the
            // head and limbs are then solved from their new places. At full weights the spine
            // turns half way to the target, and the head then turns the rest.
            if (spine != null && lookAtBodyWeight > 0f) TurnTowards(spine, lookAtPosition, lookAtWeight * lookAtBodyWeight * 0.5f);
            if (head != null && lookAtHeadWeight > 0f) TurnTowards(head, lookAtPosition, lookAtWeight * lookAtHeadWeight);
        }
        for (int g = 0; g < 4; g++)
        {
            var chain = limbs[g];
            // A limb with a bone that was not found is left to the animation.
            if (chain[0] == null || chain[1] == null || chain[2] == null) continue;
            int hint = g switch { (int)AvatarIKGoal.LeftFoot => (int)AvatarIKHint.LeftKnee, (int)AvatarIKGoal.RightFoot => (int)AvatarIKHint.RightKnee, (int)AvatarIKGoal.LeftHand => (int)AvatarIKHint.LeftElbow, _ => (int)AvatarIKHint.RightElbow };
            if (ikPositionWeight[g] > 0f)
                TwoBoneIK.Solve(chain[0]!, chain[1]!, chain[2]!, ikPosition[g], ikPositionWeight[g], hintPosition[hint], hintWeight[hint]);
            // Done after the position solve, which turns the hand or foot along with the limb and
            // would spoil a rotation set earlier.
            if (ikRotationWeight[g] > 0f)
                chain[2]!.Rotation = Quaternion.Slerp(chain[2]!.Rotation, ikRotation[g], ikRotationWeight[g]);
        }
    }

    static void TurnTowards(Transform bone, Vector3 target, float weight)
    {
        var dir = target - bone.Position;
        // A target practically at the bone gives no direction to turn to.
        if (dir.LengthSquared() < 1e-8f) return;
        var turn = TwoBoneIK.FromTo(bone.Forward, dir);
        // Slerp from identity scales the angle, so a 60 degree turn at weight 0.5 becomes 30.
        // Multiplying on the left applies it in world space, on top of the animated rotation.
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, weight) * bone.Rotation;
    }

    // ---- lifecycle ----

    protected override void OnEnable() => AnimationSystem.Add(this);
    /// <summary>
    /// Only the registration ends; states, times and parameters stay, so enabling again resumes
    /// where playback stopped.
    /// </summary>
    protected override void OnDisable() => AnimationSystem.Remove(this);

    /// <summary>
    /// Gives a clone its own mutable data, since arrays and dictionaries shared with the template
    /// would let one character change the other. The clone keeps parameter values and IK settings
    /// but starts on the default states, because the version goes back to -1.
    /// </summary>
    internal override void AfterClone()
    {
        // Parameters and playback are per instance; bindings point at the template's bones and are made again.
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        // With the template's slot copied, Add would take the clone for already listed and it
        // would never be stepped.
        slot = -1;
        rig = null;
        builtVersion = -1;
        runs = [];
        bindings = [];
        stateIndex = [];
        result = work = other = [];
        missingStates = null;
        ikPosition = (Vector3[])ikPosition.Clone();
        ikRotation = (Quaternion[])ikRotation.Clone();
        ikPositionWeight = (float[])ikPositionWeight.Clone();
        ikRotationWeight = (float[])ikRotationWeight.Clone();
        hintPosition = (Vector3[])hintPosition.Clone();
        hintWeight = (float[])hintWeight.Clone();
        rigResolved = false;
        limbs = [];
        ikBones = [];
        ikBonesBefore = [];
        ikBonesTouched = false;
    }
}

/// <summary>Analytic two-bone IK in world space: bend the middle joint to the reach, swing to the goal, turn towards the hint.</summary>
internal static class TwoBoneIK
{
    /// <summary>
    /// Shortest rotation that takes one direction to the other. The lengths do not matter, but
    /// neither vector may be zero.
    /// </summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        // Rounding can push the dot product just past 1, for which Acos returns NaN.
        float d = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (d > 0.999999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite: any perpendicular axis.
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(d));
    }

    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, float weight, Vector3 hint, float hintWeight)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        // The weight moves the target, not the finished pose: at 0.5 the limb reaches for the
        // point half way between its animated end and the goal.
        var target = Vector3.Lerp(c, goal, weight);
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;
        // Keeps the reach within what the two bones can form. With lengths 0.5 and 0.4 it stays
        // between 0.1001 and 0.8999, so a goal further off leaves the limb almost straight and
        // pointing at it.
        float reach = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        // 1. Bend the middle joint so the limb spans the reach.
        var ba = a - b;
        var bc = c - b;
        float current = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(ba), Vector3.Normalize(bc)), -1f, 1f));
        // Law of cosines for the angle at the middle joint. With both bones 0.5 long and a reach
        // of 0.5, the cosine is 0.125 / 0.25 / 1 = 0.5, so the joint is set to 60 degrees.
        float wanted = MathF.Acos(Math.Clamp((l1 * l1 + l2 * l2 - reach * reach) / (2f * l1 * l2), -1f, 1f));
        var axis = Vector3.Cross(ba, bc);
        if (axis.LengthSquared() < 1e-10f)
        {
            // A straight limb has no bend plane: take the hint's, or any across the limb (step 3 turns it to the hint).
            if (hintWeight > 0f) axis = Vector3.Cross(ba, hint - b);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(ba, MathF.Abs(ba.X) < 0.9f * ba.Length() ? Vector3.UnitX : Vector3.UnitZ);
        }
        axis = Vector3.Normalize(axis);
        // A positive turn about this axis opens the joint, so going from 90 to 60 degrees is a
        // turn of -30. The upper and middle joints stay where they are; only the end moves.
        lower.Rotation = Quaternion.CreateFromAxisAngle(axis, wanted - current) * lower.Rotation;

        // 2. Swing the whole limb so its end lies on the line to the target.
        c = end.Position;
        upper.Rotation = FromTo(c - a, target - a) * upper.Rotation;

        // 3. Turn about that line so the middle joint points at the hint.
        if (hintWeight > 0f)
        {
            var line = target - a;
            if (line.LengthSquared() < 1e-10f) return;
            line = Vector3.Normalize(line);
            var toMid = lower.Position - a;
            var toHint = hint - a;
            // Removing the part along the line leaves just the sideways directions, which are what
            // a turn about the line can change. The end lies on that line and so stays put.
            toMid -= line * Vector3.Dot(toMid, line);
            toHint -= line * Vector3.Dot(toHint, line);
            // With the middle joint or the hint on the line, there is no side to turn towards.
            if (toMid.LengthSquared() < 1e-10f || toHint.LengthSquared() < 1e-10f) return;
            toMid = Vector3.Normalize(toMid);
            toHint = Vector3.Normalize(toHint);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(toMid, toHint), -1f, 1f));
            // Acos gives only the size of the angle; the cross product shows which way round the
            // line the hint lies.
            if (Vector3.Dot(Vector3.Cross(toMid, toHint), line) < 0f) angle = -angle;
            upper.Rotation = Quaternion.CreateFromAxisAngle(line, angle * hintWeight) * upper.Rotation;
        }
    }
}
