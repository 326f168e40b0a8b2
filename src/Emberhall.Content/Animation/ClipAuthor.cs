using Emberhall.Engine;

namespace Emberhall.Content.Animation;

/// <summary>
/// Writes an <see cref="AnimationClip"/> for a humanoid rig from poses at times: every bone a pose names gets a key
/// at that time (rotations, and positions as rest position plus offset). A looping clip gets its first pose again at
/// its end so that it wraps seamlessly.
/// </summary>
public sealed class ClipAuthor
{
    readonly AnimationClip clip;
    readonly RigLook look;
    readonly List<(float Time, Pose Pose)> keys = new();

    public ClipAuthor(string name, float length, bool loop, RigLook look, Interpolation interpolation = Interpolation.Smooth)
    {
        clip = new AnimationClip(name, length, loop);
        this.look = look;
        Interpolation = interpolation;
    }

    public Interpolation Interpolation { get; }

    public ClipAuthor Key(float time, Pose pose)
    {
        if (time < 0f || time > clip.Length + 1e-4f) throw new ArgumentOutOfRangeException(nameof(time), $"Clip \"{clip.Name}\" lasts {clip.Length} s.");
        keys.Add((time, pose));
        return this;
    }

    public ClipAuthor Event(float time, string functionName)
    {
        clip.AddEvent(time, functionName);
        return this;
    }

    /// <summary>An event for a component off the animator's object, passed on by its <see cref="AnimationEventRelay"/>.</summary>
    public ClipAuthor Relayed(float time, string functionName)
    {
        clip.AddEvent(new AnimationEventMarker(time, nameof(AnimationEventRelay.Relay)) { StringParameter = functionName });
        return this;
    }

    public AnimationClip Build()
    {
        if (keys.Count == 0) throw new InvalidOperationException($"Clip \"{clip.Name}\" has no poses.");
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        foreach (var (time, pose) in keys) Write(time, pose);
        if (clip.Loop && keys[^1].Time < clip.Length - 1e-4f) Write(clip.Length, keys[0].Pose);
        return clip;
    }

    void Write(float time, Pose pose)
    {
        foreach (var (bone, euler) in pose.Rotations)
        {
            var curve = clip.Curve(HumanoidBones.PathOf(bone));
            curve.Interpolation = Interpolation;
            curve.SetRotation(time, MathX.FromEuler(euler));
        }
        foreach (var (bone, offset) in pose.Offsets)
        {
            var curve = clip.Curve(HumanoidBones.PathOf(bone));
            curve.Interpolation = Interpolation;
            curve.SetPosition(time, HumanoidRig.RestPosition(look, bone) + offset);
        }
    }
}
