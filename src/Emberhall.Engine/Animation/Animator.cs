using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. The <see cref="AnimationSystem"/>
/// advances it once a frame, after timed routines: requests made during the frame (<see cref="Play"/>, triggers,
/// parameters) take effect there, so a state played in Update is the current state from that update on.
/// Each update: pending plays are applied, states advance and fire their animation events, transitions are
/// tested, then the layers' poses are blended (override or additive, by weight and bone mask) and written to
/// the bones' local positions and rotations.
/// Unknown state and parameter names are reported once per name and otherwise ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class LayerState
    {
        public float Weight;
        public int Current = -1;
        public float Time;       // normalised time of the current state
        public int Next = -1;     // state faded in, or -1
        public float NextTime;
        public float FadeElapsed;
        public float FadeDuration;
        public int Pending = -1;  // state asked for by Play, applied at the next update
        public float PendingTime;
        public float PendingFade; // seconds of cross-fade asked for with it (0: cut)
    }

    AnimatorController? controller;
    bool bound;
    float[] floats = [];
    bool[] flags = [];
    float[] velocities = [];
    LayerState[] layers = [];
    Transform?[] bones = [];
    Vector3[] bindPosition = [], finalPosition = [], accPosition = [];
    Quaternion[] bindRotation = [], finalRotation = [], accRotation = [];
    float[] accPositionWeight = [], accRotationWeight = [];
    float[] treeWeights = new float[8];
    int rootBone = -1;
    Vector3 lastRootSample;
    int lastRootState = -1, lastRootLoop;
    enum Warning { Bone, Identifier, Layer, ParameterType, State, Parameter, Event }

    // PERF: keyed by kind and name, so that a repeated mistake (a footstep event nobody receives, a parameter set
    // every frame) costs a set lookup and builds no text after its first warning.
    readonly HashSet<(Warning Kind, string? Name, int Number)> warned = new();
    readonly AnimationEvent eventArgs = new();
    internal int SystemIndex = -1;

    /// <summary>The controller played; setting it rebinds the bones and resets every layer to its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            bound = false;
            if (Awoken) Bind();
        }
    }

    /// <summary>When on, the motion of a clip's root curve ("") moves this object; when off it is ignored.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => controller?.Layers.Count ?? 0;

    #region Lifecycle

    protected internal override void Awake()
    {
        if (!bound) Bind();
        FindEventReceivers();
    }

    // Again once every part of the object is there: a builder adds the receivers after the animator.
    protected internal override void Start() => FindEventReceivers();

    /// <summary>
    /// Off (the default): enabling again after a disable or deactivation starts afresh, in the default states with
    /// default parameters and weights and the bones at rest, as a pooled enemy taken out again must.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }

    bool wasDisabled;

    protected internal override void OnEnable()
    {
        World.GetSystem<AnimationSystem>().Register(this);
        if (wasDisabled && !KeepStateOnDisable) ResetState();
    }

    internal override void Added() => World.GetSystem<AnimationSystem>().AnimatorAdded();

    internal override void Removed()
    {
        if (World.TryGetSystem<AnimationSystem>(out var system)) system.AnimatorRemoved();
    }

    protected internal override void OnDisable()
    {
        wasDisabled = true;
        if (World.TryGetSystem<AnimationSystem>(out var system)) system.Unregister(this);
    }

    /// <summary>Back to the start: default states, parameters and layer weights; bones at their rest pose.</summary>
    public void ResetState()
    {
        var c = controller;
        if (c is null || !bound) return;
        for (int i = 0; i < floats.Length; i++)
        {
            floats[i] = c.Parameters[i].DefaultFloat;
            flags[i] = c.Parameters[i].Type == AnimatorParameterType.Bool && c.Parameters[i].DefaultBool;
            velocities[i] = 0f;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            var def = c.Layers[i].DefaultState;
            var l = layers[i];
            l.Weight = i == 0 ? 1f : MathX.Clamp01(c.Layers[i].DefaultWeight);
            l.Current = def is null ? -1 : c.Layers[i].IndexOf(def);
            l.Time = -1e-6f;
            l.Next = l.Pending = -1;
        }
        for (int b = 0; b < bones.Length; b++)
        {
            var t = bones[b];
            if (t is null || b == rootBone) continue;
            t.LocalPosition = bindPosition[b];
            t.LocalRotation = bindRotation[b];
        }
        lastRootState = -1;
    }

    #endregion

    #region Binding

    /// <summary>Finds the bones again (after the rig changed) and takes their current placement as the rest pose.</summary>
    public void Rebind()
    {
        bound = false;
        Bind();
    }

    void Bind()
    {
        bound = true;
        var c = controller;
        if (c is null)
        {
            layers = [];
            bones = [];
            return;
        }
        c.Compile(World.Log);
        int pc = c.Parameters.Count;
        floats = new float[pc];
        flags = new bool[pc];
        velocities = new float[pc];
        for (int i = 0; i < pc; i++)
        {
            floats[i] = c.Parameters[i].DefaultFloat;
            flags[i] = c.Parameters[i].Type == AnimatorParameterType.Bool && c.Parameters[i].DefaultBool;
        }
        layers = new LayerState[c.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var def = c.Layers[i].DefaultState;
            layers[i] = new LayerState
            {
                Weight = i == 0 ? 1f : MathX.Clamp01(c.Layers[i].DefaultWeight),
                Current = def is null ? -1 : c.Layers[i].IndexOf(def),
                Time = -1e-6f,
            };
            foreach (var s in c.Layers[i].States)
                if (s.BlendTree is { } t && t.Clips.Count > treeWeights.Length) treeWeights = new float[t.Clips.Count];
        }
        int bc = c.BonePaths.Count;
        bones = new Transform?[bc];
        bindPosition = new Vector3[bc];
        bindRotation = new Quaternion[bc];
        finalPosition = new Vector3[bc];
        finalRotation = new Quaternion[bc];
        accPosition = new Vector3[bc];
        accRotation = new Quaternion[bc];
        accPositionWeight = new float[bc];
        accRotationWeight = new float[bc];
        rootBone = -1;
        for (int b = 0; b < bc; b++)
        {
            string path = c.BonePaths[b];
            var t = path.Length == 0 ? Transform : Transform.Find(path);
            if (path.Length == 0) rootBone = b;
            if (t is null && FirstWarning(Warning.Bone, path))
                World.Log.Warning($"Animator on {GameObject.Name}: no bone \"{path}\" for controller \"{c.Name}\".");
            bones[b] = t;
            bindPosition[b] = t?.LocalPosition ?? Vector3.Zero;
            bindRotation[b] = t?.LocalRotation ?? Quaternion.Identity;
        }
        lastRootState = -1;
    }

    void EnsureBound()
    {
        if (!bound) Bind();
    }

    /// <summary>
    /// Binds the controller's bones and state now, while the scene loads, for an animator whose object first wakes in
    /// play (a speaker who appears mid-stage): its waking then makes nothing. Bound already, it does nothing.
    /// </summary>
    public void Prepare() => EnsureBound();

    #endregion

    #region Requests

    /// <summary>
    /// Plays <paramref name="stateName"/> at once on <paramref name="layer"/> (-1: the first layer that has it), from
    /// <paramref name="normalizedTime"/>, cutting any cross-fade. It becomes the current state at the next animator update.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBound();
        if (!FindState(stateName, layer, out int li, out int si)) return;
        layers[li].Pending = si;
        layers[li].PendingTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        layers[li].PendingFade = 0f;
    }

    /// <summary>Like <see cref="Play"/>, but fades from what the layer plays into the state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1)
    {
        EnsureBound();
        if (!FindState(stateName, layer, out int li, out int si)) return;
        layers[li].Pending = si;
        layers[li].PendingTime = 0f;
        layers[li].PendingFade = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    /// <summary>Whether <paramref name="layer"/> (-1: any layer) has a state named <paramref name="stateName"/>.</summary>
    public bool HasState(string stateName, int layer = -1)
    {
        EnsureBound();
        if (controller is null) return false;
        for (int li = 0; li < controller.Layers.Count; li++)
            if ((layer < 0 || layer == li) && controller.Layers[li].FindState(stateName) != null) return true;
        return false;
    }

    /// <summary>A stable identifier of a parameter name, for the overloads that take one (look it up once, use it every frame).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: the same on every run and machine.
        uint h = 2166136261;
        foreach (char ch in name ?? "")
        {
            h = (h ^ (byte)ch) * 16777619;
            h = (h ^ (byte)(ch >> 8)) * 16777619;
        }
        return (int)h;
    }

    public void SetTrigger(int id) => SetFlag(ParameterById(id, AnimatorParameterType.Trigger), true);
    public void ResetTrigger(int id) => SetFlag(ParameterById(id, AnimatorParameterType.Trigger), false);
    public void SetBool(int id, bool value) => SetFlag(ParameterById(id, AnimatorParameterType.Bool), value);

    public void SetFloat(int id, float value) => SetFloatAt(ParameterById(id, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        int i = ParameterById(id, AnimatorParameterType.Float);
        if (i >= 0) Damp(i, value, dampTime, deltaTime);
    }

    public float GetFloat(int id)
    {
        int i = ParameterById(id, AnimatorParameterType.Float);
        return i < 0 ? 0f : floats[i];
    }

    void SetFlag(int index, bool value)
    {
        if (index >= 0) flags[index] = value;
    }

    int ParameterById(int id, AnimatorParameterType type)
    {
        EnsureBound();
        int i = controller?.ParameterIndex(id) ?? -1;
        if (i < 0)
        {
            if (FirstWarning(Warning.Identifier, null, id))
                World.Log.Warning($"Animator on {GameObject.Name}: no parameter with identifier {id}.");
            return -1;
        }
        return controller!.Parameters[i].Type == type ? i : Parameter(controller.Parameters[i].Name, type);
    }

    public void SetTrigger(string name) => SetFlag(name, true, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetFlag(name, false, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetFlag(name, value, AnimatorParameterType.Bool);

    public void SetFloat(string name, float value) => SetFloatAt(Parameter(name, AnimatorParameterType.Float), value);

    void SetFloatAt(int i, float value)
    {
        if (i < 0 || !float.IsFinite(value)) return;
        floats[i] = value;
        velocities[i] = 0f;
    }

    /// <summary>
    /// Moves the float toward <paramref name="value"/> as a critically damped spring that takes about
    /// <paramref name="dampTime"/> seconds to get most of the way; call it every frame with the frame time.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0) Damp(i, value, dampTime, deltaTime);
    }

    void Damp(int i, float value, float dampTime, float deltaTime)
    {
        if (!float.IsFinite(value)) return;
        if (dampTime <= 0f || !float.IsFinite(deltaTime)) { floats[i] = value; velocities[i] = 0f; return; }
        floats[i] = MathX.SmoothDamp(floats[i], value, ref velocities[i], dampTime, MathF.Max(0f, deltaTime));
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        return i < 0 ? 0f : floats[i];
    }

    /// <summary>The value of a bool, or whether a trigger is still set (not yet consumed).</summary>
    public bool GetBool(string name)
    {
        EnsureBound();
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i < 0) { WarnUnknownParameter(name); return false; }
        return flags[i];
    }

    /// <summary>Sets the weight of <paramref name="layer"/> (0–1). The first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer >= (uint)layers.Length)
        {
            if (FirstWarning(Warning.Layer, null, layer)) World.Log.Warning($"Animator on {GameObject.Name}: no layer {layer}.");
            return;
        }
        if (layer > 0 && float.IsFinite(weight)) layers[layer].Weight = MathX.Clamp01(weight);
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;
    }

    /// <summary>The state that <paramref name="layer"/> plays (during a cross-fade, the one fading out).</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        EnsureBound();
        if ((uint)layer >= (uint)layers.Length || layers[layer].Current < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var l = layers[layer];
        var s = controller!.Layers[layer].States[l.Current];
        return new AnimatorStateInfo(s.Name, MathF.Max(0f, l.Time), StateLength(s), s.Loops);
    }

    public bool IsInTransition(int layer = 0)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length && layers[layer].Next >= 0;
    }

    void SetFlag(string name, bool value, AnimatorParameterType type)
    {
        int i = Parameter(name, type);
        if (i >= 0) flags[i] = value;
    }

    int Parameter(string name, AnimatorParameterType type)
    {
        EnsureBound();
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i < 0) { WarnUnknownParameter(name); return -1; }
        if (controller!.Parameters[i].Type != type)
        {
            if (FirstWarning(Warning.ParameterType, name))
                World.Log.Warning($"Animator on {GameObject.Name}: parameter \"{name}\" is a {controller.Parameters[i].Type}, not a {type}.");
            return -1;
        }
        return i;
    }

    bool FindState(string stateName, int layer, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        if (controller != null)
            for (int li = 0; li < controller.Layers.Count; li++)
            {
                if (layer >= 0 && li != layer) continue;
                var s = stateName is null ? null : controller.Layers[li].FindState(stateName);
                if (s is null) continue;
                layerIndex = li;
                stateIndex = controller.Layers[li].IndexOf(s);
                return true;
            }
        if (FirstWarning(Warning.State, stateName))
            World.Log.Warning(layer < 0
                ? $"Animator on {GameObject.Name}: no state \"{stateName}\"."
                : $"Animator on {GameObject.Name}: no state \"{stateName}\" in layer {layer}.");
        return false;
    }

    void WarnUnknownParameter(string name)
    {
        if (FirstWarning(Warning.Parameter, name)) World.Log.Warning($"Animator on {GameObject.Name}: no parameter \"{name}\".");
    }

    /// <summary>True the first time a mistake of this kind and name comes up on this animator.</summary>
    bool FirstWarning(Warning kind, string? name, int number = 0) => warned.Add((kind, name, number));

    #endregion

    #region Update

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds and writes the pose (called by <see cref="AnimationSystem"/>).</summary>
    internal void Advance(float deltaTime)
    {
        var c = controller;
        if (c is null || layers.Length == 0) return;
        float dt = deltaTime * Speed;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;

        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            var def = c.Layers[li];
            if (l.Pending >= 0)
            {
                if (l.PendingFade > 0f && l.Current >= 0 && l.Current != l.Pending)
                {
                    l.Next = l.Pending;
                    l.NextTime = l.PendingTime - 1e-6f;
                    l.FadeElapsed = 0f;
                    l.FadeDuration = l.PendingFade;
                }
                else
                {
                    l.Current = l.Pending;
                    l.Time = l.PendingTime - 1e-6f;
                    l.Next = -1;
                }
                l.Pending = -1;
            }
            if (l.Current < 0) continue;

            var current = def.States[l.Current];
            float fade = l.Next >= 0 && l.FadeDuration > 0f ? MathX.Clamp01(l.FadeElapsed / l.FadeDuration) : 0f;
            float prev = l.Time;
            l.Time += dt * current.Speed / StateLength(current);
            if (!FireEvents(li, current, prev, l.Time, 1f - fade)) return;

            if (l.Next >= 0)
            {
                var next = def.States[l.Next];
                float prevNext = l.NextTime;
                l.NextTime += dt * next.Speed / StateLength(next);
                if (!FireEvents(li, next, prevNext, l.NextTime, fade)) return;
                l.FadeElapsed += dt;
                if (l.FadeElapsed >= l.FadeDuration)
                {
                    l.Current = l.Next;
                    l.Time = l.NextTime;
                    l.Next = -1;
                }
            }
            else
            {
                TryTransitions(li, def, current, prev);
            }
        }
        ApplyPose(c);
    }

    void TryTransitions(int li, AnimatorLayer def, AnimatorState current, float prev)
    {
        var l = layers[li];
        // Index loops: a foreach over the read-only lists would box an enumerator every frame.
        var any = def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.DestinationIndex < 0 || (!t.CanTransitionToSelf && t.DestinationIndex == l.Current)) continue;
            if (Passes(t, current, prev, l.Time)) { Begin(l, t); return; }
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.DestinationIndex >= 0 && Passes(t, current, prev, l.Time)) { Begin(l, t); return; }
        }
    }

    bool Passes(AnimatorTransition t, AnimatorState state, float prev, float now)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool reached = state.Loops && e < 1f ? MathF.Floor(now - e) > MathF.Floor(prev - e) : now >= e;
            if (!reached) return false;
        }
        else if (t.Conditions.Count == 0) return false; // a transition without exit time needs a condition
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = t.ConditionParameters[i];
            if (p < 0) return false;
            var cond = conds[i];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => flags[p],
                AnimatorConditionMode.IfNot => !flags[p],
                AnimatorConditionMode.Greater => floats[p] > cond.Threshold,
                AnimatorConditionMode.Less => floats[p] < cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Begin(LayerState l, AnimatorTransition t)
    {
        // Triggers are consumed by the transition that used them.
        for (int i = 0; i < t.ConditionParameters.Length; i++)
        {
            int p = t.ConditionParameters[i];
            if (controller!.Parameters[p].Type == AnimatorParameterType.Trigger) flags[p] = false;
        }
        if (t.Duration <= 0f)
        {
            l.Current = t.DestinationIndex;
            l.Time = -1e-6f;
            l.Next = -1;
            return;
        }
        l.Next = t.DestinationIndex;
        l.NextTime = -1e-6f;
        l.FadeElapsed = 0f;
        l.FadeDuration = t.Duration;
    }

    float StateLength(AnimatorState s)
    {
        if (s.Clip != null) return s.Clip.Length;
        var tree = s.BlendTree!;
        var clips = tree.Clips;
        int n = clips.Count;
        if (n == 0) return 1f;
        TreeWeights(tree);
        float len = 0f;
        for (int i = 0; i < n; i++) len += treeWeights[i] * clips[i].Length;
        return MathF.Max(len, 1e-3f);
    }

    void TreeWeights(BlendTree tree) => tree.Weights(floats, treeWeights.AsSpan(0, tree.Clips.Count));

    static float ClipTime(AnimationClip clip, bool loops, float normalized)
    {
        if (loops)
        {
            float f = normalized - MathF.Floor(normalized);
            return f * clip.Length;
        }
        return MathX.Clamp01(normalized) * clip.Length;
    }

    #endregion

    #region Events

    /// <summary>
    /// Looks up the receivers of every event of the controller's clips among this object's behaviours, and for
    /// "Relay" events among the relay target's, while the object is made: the first lookup of a name on a type
    /// reflects over it, which would otherwise land in the first swing of a fight.
    /// </summary>
    void FindEventReceivers()
    {
        var c = controller;
        if (c is null) return;
        var comps = GameObject.Components;
        for (int li = 0; li < c.Layers.Count; li++)
        {
            var states = c.Layers[li].States;
            for (int si = 0; si < states.Count; si++)
                foreach (var clip in states[si].Clips)
                    for (int e = 0; e < clip.Events.Count; e++)
                    {
                        var marker = clip.Events[e];
                        for (int i = 0; i < comps.Count; i++)
                        {
                            if (comps[i] is not Behaviour b) continue;
                            MessageCache.Find(b.GetType(), marker.FunctionName);
                            if (b is AnimationEventRelay { Target: { } target } && marker.FunctionName == nameof(AnimationEventRelay.Relay) && marker.StringParameter is { } relayed)
                                target.ReceiverCount(relayed);
                        }
                    }
        }
    }

    /// <summary>Fires the events crossed between two normalised times; false when a handler switched this animator off.</summary>
    bool FireEvents(int li, AnimatorState state, float from, float to, float stateWeight)
    {
        float layerWeight = layers[li].Weight;
        float weight = stateWeight * layerWeight;
        if (weight <= 0f || to <= from) return true;
        var clips = state.Clips;
        if (state.BlendTree is { } tree) TreeWeights(tree);
        bool loops = state.Loops;
        for (int c = 0; c < clips.Length; c++)
        {
            var clip = clips[c];
            var events = clip.Events;
            if (events.Count == 0) continue;
            float w = state.BlendTree != null ? treeWeights[c] * weight : weight;
            if (w <= 0f) continue;
            float len = clip.Length;
            // Each loop of the clip is one pass over its events, so a long frame fires every crossing once.
            int firstLoop = loops ? (int)MathF.Floor(from) : 0;
            int lastLoop = loops ? (int)MathF.Floor(to) : 0;
            if (lastLoop - firstLoop > 64) firstLoop = lastLoop - 64;
            for (int k = firstLoop; k <= lastLoop; k++)
            {
                for (int e = 0; e < events.Count; e++)
                {
                    float at = k + events[e].Time / len;
                    if (at <= from || at > to) continue;
                    Dispatch(events[e], clip, state.Name, li, w);
                    if (!IsActiveAndEnabled || controller is null) return false;
                }
            }
        }
        return true;
    }

    void Dispatch(AnimationEventMarker marker, AnimationClip clip, string stateName, int layer, float weight)
    {
        var args = eventArgs;
        args.FunctionName = marker.FunctionName;
        args.Time = marker.Time;
        args.FloatParameter = marker.FloatParameter;
        args.IntParameter = marker.IntParameter;
        args.StringParameter = marker.StringParameter;
        args.Clip = clip;
        args.StateName = stateName;
        args.Layer = layer;
        args.Weight = weight;
        bool received = false;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            var target = MessageCache.Find(b.GetType(), marker.FunctionName);
            if (target is null) continue;
            // A receiver switched off for the moment is still the event's receiver: it misses the call, not a warning.
            received = true;
            if (!b.IsActiveAndEnabled) continue;
            object? arg = null;
            if (target.ParameterCount == 1)
            {
                var p = target.ParameterType!;
                if (p == typeof(AnimationEvent)) arg = args;
                else if (p == typeof(float)) arg = marker.BoxedFloat ??= marker.FloatParameter;
                else if (p == typeof(int)) arg = marker.BoxedInt ??= marker.IntParameter;
                else if (p == typeof(string)) arg = marker.StringParameter;
            }
            try { target.Call(b, arg); }
            catch (Exception ex) { World.Log.Error($"Animation event {b.GetType().Name}.{marker.FunctionName}: {ex}"); }
        }
        if (!received && FirstWarning(Warning.Event, marker.FunctionName))
            World.Log.Warning($"Animation event \"{marker.FunctionName}\" of clip \"{clip.Name}\" has no receiver on {GameObject.Name}.");
    }

    #endregion

    #region Pose

    void ApplyPose(AnimatorController c)
    {
        int bc = bones.Length;
        if (bc == 0) return;
        Array.Copy(bindPosition, finalPosition, bc);
        Array.Copy(bindRotation, finalRotation, bc);
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Current < 0 || l.Weight <= 0f) continue;
            var def = c.Layers[li];
            Array.Clear(accPosition, 0, bc);
            Array.Clear(accRotation, 0, bc);
            Array.Clear(accPositionWeight, 0, bc);
            Array.Clear(accRotationWeight, 0, bc);
            float fade = l.Next >= 0 && l.FadeDuration > 0f ? MathX.Clamp01(l.FadeElapsed / l.FadeDuration) : 0f;
            Accumulate(def, def.States[l.Current], l.Time, 1f - fade);
            if (l.Next >= 0) Accumulate(def, def.States[l.Next], l.NextTime, fade);
            Blend(def, l.Weight);
        }
        for (int b = 0; b < bc; b++)
        {
            var t = bones[b];
            if (t is null || b == rootBone) continue;
            t.LocalPosition = finalPosition[b];
            t.LocalRotation = finalRotation[b];
        }
        if (rootBone >= 0) MoveRoot();
    }

    void Accumulate(AnimatorLayer def, AnimatorState state, float normalized, float weight)
    {
        if (weight <= 0f) return;
        var clips = state.Clips;
        if (state.BlendTree is { } tree) TreeWeights(tree);
        bool loops = state.Loops;
        var mask = def.BoneInMask;
        for (int c = 0; c < clips.Length; c++)
        {
            float w = state.BlendTree != null ? treeWeights[c] * weight : weight;
            if (w <= 0f) continue;
            var clip = clips[c];
            float time = ClipTime(clip, loops, normalized);
            var curves = clip.Curves;
            var map = state.CurveBones[c];
            for (int k = 0; k < curves.Count; k++)
            {
                int b = map[k];
                if (!mask[b]) continue;
                var curve = curves[k];
                if (curve.HasPosition)
                {
                    accPosition[b] += curve.SamplePosition(time) * w;
                    accPositionWeight[b] += w;
                }
                if (curve.HasRotation)
                {
                    var q = curve.SampleRotation(time);
                    if (accRotationWeight[b] > 0f && Quaternion.Dot(accRotation[b], q) < 0f) q = -q;
                    accRotation[b] += q * w;
                    accRotationWeight[b] += w;
                }
            }
        }
    }

    void Blend(AnimatorLayer def, float layerWeight)
    {
        bool additive = def.Blending == AnimatorLayerBlending.Additive;
        for (int b = 0; b < bones.Length; b++)
        {
            float pw = accPositionWeight[b];
            if (pw > 0f)
            {
                // A share of the blend whose clip leaves this bone alone holds it at rest.
                var pos = pw >= 1f ? accPosition[b] / pw : accPosition[b] + bindPosition[b] * (1f - pw);
                finalPosition[b] = additive
                    ? finalPosition[b] + (pos - bindPosition[b]) * layerWeight
                    : Vector3.Lerp(finalPosition[b], pos, layerWeight);
            }
            float rw = accRotationWeight[b];
            if (rw > 0f)
            {
                var sum = accRotation[b];
                if (rw < 1f)
                {
                    var rest = bindRotation[b];
                    if (Quaternion.Dot(sum, rest) < 0f) rest = -rest;
                    sum += rest * (1f - rw);
                }
                var rot = Quaternion.Normalize(sum);
                if (additive)
                {
                    var delta = Quaternion.Inverse(bindRotation[b]) * rot;
                    finalRotation[b] = Quaternion.Normalize(finalRotation[b] * Quaternion.Slerp(Quaternion.Identity, delta, layerWeight));
                }
                else finalRotation[b] = layerWeight >= 1f ? rot : Quaternion.Slerp(finalRotation[b], rot, layerWeight);
            }
        }
    }

    void MoveRoot()
    {
        var sample = finalPosition[rootBone];
        var l = layers[0];
        int loop = (int)MathF.Floor(l.Time);
        bool continuous = l.Current == lastRootState && loop == lastRootLoop;
        if (ApplyRootMotion && continuous)
        {
            var delta = sample - lastRootSample;
            if (delta != Vector3.Zero) Transform.Position += Vector3.Transform(delta, Transform.Rotation);
        }
        lastRootSample = sample;
        lastRootState = l.Current;
        lastRootLoop = loop;
    }

    #endregion
}
