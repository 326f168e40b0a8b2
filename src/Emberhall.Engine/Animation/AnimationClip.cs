namespace Emberhall.Engine;

/// <summary>A method called by name when a clip's playback crosses <see cref="Time"/>.</summary>
public sealed record AnimationEventMarker(float Time, string FunctionName)
{
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public string? StringParameter { get; init; }

    // Boxed once so that handlers taking a float or an int cost no allocation per call.
    internal object? BoxedFloat;
    internal object? BoxedInt;
}

/// <summary>
/// Keyframed local positions and rotations of a rig's bones, plus events at clip times. Clips are built once
/// (by content) and shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    readonly List<BoneCurve> curves = new();
    readonly List<AnimationEventMarker> events = new();
    float length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        this.length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play; at least the last key time, and never zero.</summary>
    public float Length
    {
        get => MathF.Max(length, 1e-3f);
        set => length = float.IsFinite(value) && value > 0f ? value : length;
    }

    public bool Loop { get; set; }
    public IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEventMarker> Events => events;

    /// <summary>The curve of the bone at <paramref name="path"/>, created on first use.</summary>
    public BoneCurve Curve(string path)
    {
        foreach (var c in curves)
            if (c.Path == path) return c;
        var curve = new BoneCurve(path);
        curves.Add(curve);
        return curve;
    }

    public BoneCurve? FindCurve(string path)
    {
        foreach (var c in curves)
            if (c.Path == path) return c;
        return null;
    }

    /// <summary>Adds an event; its time is clamped into the clip.</summary>
    public AnimationClip AddEvent(AnimationEventMarker marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var m = marker with { Time = MathX.Clamp(marker.Time, 0f, Length) };
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > m.Time) i--;
        events.Insert(i, m);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEventMarker(time, functionName));

    /// <summary>Makes <see cref="Length"/> cover every key.</summary>
    public void FitLengthToKeys()
    {
        float end = 0f;
        foreach (var c in curves) end = MathF.Max(end, c.EndTime);
        if (end > length) length = end;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The argument handed to an animation event's method when it takes one <see cref="AnimationEvent"/>.
/// The animator reuses one instance per event call: read it in the handler, do not keep it.
/// </summary>
public sealed class AnimationEvent
{
    public string FunctionName { get; internal set; } = "";
    public float Time { get; internal set; }
    public float FloatParameter { get; internal set; }
    public int IntParameter { get; internal set; }
    public string? StringParameter { get; internal set; }
    public AnimationClip? Clip { get; internal set; }
    public string StateName { get; internal set; } = "";
    public int Layer { get; internal set; }

    /// <summary>
    /// How much the clip counts in the pose when the event fires (0–1): its share in a blend tree and a cross-fade,
    /// times its layer's weight. Footsteps of a barely-blended walk clip can be skipped by checking this.
    /// </summary>
    public float Weight { get; internal set; }
}
