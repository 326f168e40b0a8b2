/*
 * Collects parameters and layers while a controller is being built, then turns their names into
 * array indices in one compile step. The Add methods only append to lists. Compile runs
 * CompileCore once under a lock; it numbers the parameters, gives each distinct curve path a bone
 * number, and writes the results into the states, blend trees, transitions and layers themselves.
 * Those index tables are a snapshot, so anything added after compiling is not resolved.
 */
namespace Emberhall.Engine;

/// <summary>
/// Layers of state machines over named parameters, shared by every animator that uses it (one controller for all
/// creatures of a kind). It is compiled (names to indices, curves to bones) when an animator first uses it:
/// build it completely before then.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorLayer> layers = new();
    /// <summary>
    /// Empty until compiling, so name lookups give -1 before then; it also serves as the lock
    /// object in Compile.
    /// </summary>
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> parameterIndexByHash = new();
    /// <summary>
    /// A path's position here is the bone number stored in each state's CurveBones and used to
    /// index each layer's BoneInMask.
    /// </summary>
    readonly List<string> bonePaths = new();
    bool compiled;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>Every bone path any clip of the controller drives, in first-seen order (after compiling).</summary>
    public IReadOnlyList<string> BonePaths => bonePaths;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultFloat = 0f, bool defaultBool = false)
    {
        if (FindParameter(name) >= 0) throw new InvalidOperationException($"Controller \"{Name}\" already has a parameter \"{name}\".");
        parameters.Add(new AnimatorParameter(name, type, defaultFloat, defaultBool));
        return this;
    }

    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, value);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>
    /// Returns the new layer rather than the controller, so states can be added to it but a chain
    /// of controller calls ends here.
    /// </summary>
    public AnimatorLayer AddLayer(string name, float weight = 1f, AnimatorLayerBlending blending = AnimatorLayerBlending.Override, BoneMask? mask = null)
    {
        var layer = new AnimatorLayer(name) { DefaultWeight = weight, Blending = blending, Mask = mask };
        layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Scans the list because the dictionary is not filled while the controller is being built.
    /// </summary>
    int FindParameter(string name)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key; unknown names
    /// give -1.
    /// </summary>
    internal int ParameterIndex(string name) =>
        name != null && parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal int ParameterIndex(int hash) => parameterIndexByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Resolves names into indices once; reports what does not resolve.</summary>
    internal void Compile(Logger log)
    {
        // Skips the lock once compiled. The volatile read pairs with the volatile write below, so
        // a thread that sees true also sees the filled tables.
        if (Volatile.Read(ref compiled)) return;
        // Worlds on other threads (parallel tests) may share a controller: one compiles, the others wait.
        lock (parameterIndex)
        {
            // A thread that waited for the lock finds the work already done and must not repeat
            // it.
            if (compiled) return;
            CompileCore(log);
            // Set last, so no thread takes the early return while tables are half filled; if
            // CompileCore throws, it stays false.
            Volatile.Write(ref compiled, true);
        }
    }

    void CompileCore(Logger log)
    {
        // Parameters are numbered first because blend trees and transitions are resolved through
        // ParameterIndex further down.
        parameterIndex.Clear();
        parameterIndexByHash.Clear();
        for (int i = 0; i < parameters.Count; i++)
        {
            parameterIndex[parameters[i].Name] = i;
            // On a hash collision the earlier parameter keeps the hash, and the later one is found
            // only by name.
            if (!parameterIndexByHash.TryAdd(Animator.StringToHash(parameters[i].Name), i))
                log.Warning($"Controller \"{Name}\": parameter \"{parameters[i].Name}\" has the same identifier as another; use its name.");
        }

        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var layer in layers)
        {
            foreach (var state in layer.States)
            {
                // A state has either a clip or a blend tree, since both AddState overloads reject
                // null; a single clip becomes an array of one.
                var clips = state.Clip != null ? [state.Clip] : state.BlendTree!.Clips.ToArray();
                state.Clips = clips;
                state.CurveBones = new int[clips.Length][];
                for (int c = 0; c < clips.Length; c++)
                {
                    var curves = clips[c].Curves;
                    var map = new int[curves.Count];
                    for (int k = 0; k < curves.Count; k++)
                    {
                        // Bones are shared across clips, states and layers: curves on Hips, Spine
                        // in one clip and Spine, Head in the next give maps [0, 1] and [1, 2].
                        if (!boneIndex.TryGetValue(curves[k].Path, out int b))
                        {
                            b = bonePaths.Count;
                            boneIndex[curves[k].Path] = b;
                            bonePaths.Add(curves[k].Path);
                        }
                        map[k] = b;
                    }
                    state.CurveBones[c] = map;
                }
                if (state.BlendTree is { } tree)
                {
                    var names = tree.Parameters;
                    tree.ParameterIndices = new int[names.Count];
                    for (int p = 0; p < names.Count; p++)
                    {
                        int index = ParameterIndex(names[p]);
                        // A parameter of another type counts as missing, and BlendTree.Read then
                        // yields 0 for it.
                        if (index >= 0 && parameters[index].Type != AnimatorParameterType.Float) index = -1;
                        tree.ParameterIndices[p] = index;
                        if (index < 0)
                            log.Warning($"Controller \"{Name}\": blend tree of state \"{state.Name}\" reads \"{names[p]}\", which is not a float parameter.");
                    }
                }
                foreach (var t in state.Transitions) CompileTransition(layer, state.Name, t, log);
            }
            foreach (var t in layer.AnyStateTransitions) CompileTransition(layer, "Any State", t, log);
        }
        // Needs its own pass: a bone first met in a later layer still needs an entry in the
        // earlier layers' arrays.
        foreach (var layer in layers)
        {
            layer.BoneInMask = new bool[bonePaths.Count];
            for (int b = 0; b < bonePaths.Count; b++) layer.BoneInMask[b] = layer.Mask?.Contains(bonePaths[b]) ?? true;
        }
    }

    void CompileTransition(AnimatorLayer layer, string from, AnimatorTransition t, Logger log)
    {
        // States are matched by reference, so a state of the same name in another layer gives -1.
        t.DestinationIndex = layer.IndexOf(t.Destination);
        if (t.DestinationIndex < 0)
            log.Warning($"Controller \"{Name}\": a transition from \"{from}\" leads to \"{t.Destination.Name}\", which is not in layer \"{layer.Name}\".");
        // Runs parallel to Conditions; an unknown parameter keeps its slot as -1 so that positions
        // still match.
        t.ConditionParameters = new int[t.Conditions.Count];
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            int p = ParameterIndex(t.Conditions[i].Parameter);
            t.ConditionParameters[i] = p;
            if (p < 0) log.Warning($"Controller \"{Name}\": a transition from \"{from}\" tests \"{t.Conditions[i].Parameter}\", which is not a parameter.");
        }
    }
}
