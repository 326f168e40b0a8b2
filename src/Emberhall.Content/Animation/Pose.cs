using System.Numerics;

namespace Emberhall.Content.Animation;

/// <summary>
/// A pose of some bones of the humanoid rig: Euler rotations in degrees (X bends forward/back: positive tips a
/// torso forward and swings a hanging limb back; Y turns right; Z tilts toward +X) and offsets of a bone from its
/// rest position. Bones a pose leaves out are not keyed by it. Poses are values: every method returns a new pose.
/// </summary>
public sealed class Pose
{
    readonly Dictionary<string, Vector3> rotations;
    readonly Dictionary<string, Vector3> offsets;

    public Pose() : this(new(StringComparer.Ordinal), new(StringComparer.Ordinal)) { }

    Pose(Dictionary<string, Vector3> rotations, Dictionary<string, Vector3> offsets)
    {
        this.rotations = rotations;
        this.offsets = offsets;
    }

    public IReadOnlyDictionary<string, Vector3> Rotations => rotations;
    public IReadOnlyDictionary<string, Vector3> Offsets => offsets;

    public Pose Rot(string bone, float x, float y = 0f, float z = 0f)
    {
        HumanoidBones.PathOf(bone); // checks the name
        var p = Copy();
        p.rotations[bone] = new Vector3(x, y, z);
        return p;
    }

    /// <summary>The same rotation on both sides, mirrored (Y and Z flip on the right side).</summary>
    public Pose Both(string leftBone, float x, float y = 0f, float z = 0f) =>
        Rot(leftBone, x, y, z).Rot(HumanoidBones.Mirror(leftBone), x, -y, -z);

    public Pose Move(string bone, float x, float y, float z)
    {
        HumanoidBones.PathOf(bone);
        var p = Copy();
        p.offsets[bone] = new Vector3(x, y, z);
        return p;
    }

    /// <summary>This pose with <paramref name="other"/>'s bones laid over it.</summary>
    public Pose With(Pose other)
    {
        var p = Copy();
        foreach (var (k, v) in other.rotations) p.rotations[k] = v;
        foreach (var (k, v) in other.offsets) p.offsets[k] = v;
        return p;
    }

    /// <summary>Left and right swapped: the second half of a walk cycle is the first half mirrored.</summary>
    public Pose Mirrored()
    {
        var p = new Pose();
        foreach (var (k, v) in rotations) p.rotations[HumanoidBones.Mirror(k)] = new Vector3(v.X, -v.Y, -v.Z);
        foreach (var (k, v) in offsets) p.offsets[HumanoidBones.Mirror(k)] = new Vector3(-v.X, v.Y, v.Z);
        return p;
    }

    Pose Copy() => new(new(rotations, StringComparer.Ordinal), new(offsets, StringComparer.Ordinal));
}
