namespace Emberhall.Content.Animation;

/// <summary>Bone names of the humanoid rig and their paths below the character's root object.</summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string WeaponSocket = "WeaponSocket";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    /// <summary>Each bone with its parent (null for the hips, which hang from the root), parents first.</summary>
    public static readonly (string Bone, string? Parent)[] Hierarchy =
    [
        (Hips, null),
        (Spine, Hips),
        (Chest, Spine),
        (Neck, Chest),
        (Head, Neck),
        (LeftUpperArm, Chest),
        (LeftLowerArm, LeftUpperArm),
        (LeftHand, LeftLowerArm),
        (RightUpperArm, Chest),
        (RightLowerArm, RightUpperArm),
        (RightHand, RightLowerArm),
        (WeaponSocket, RightHand),
        (LeftUpperLeg, Hips),
        (LeftLowerLeg, LeftUpperLeg),
        (LeftFoot, LeftLowerLeg),
        (RightUpperLeg, Hips),
        (RightLowerLeg, RightUpperLeg),
        (RightFoot, RightLowerLeg),
    ];

    static readonly Dictionary<string, string> Paths = BuildPaths();

    /// <summary>The path of <paramref name="bone"/> below the root, e.g. "Hips/Spine/Chest".</summary>
    public static string PathOf(string bone) =>
        Paths.TryGetValue(bone, out var p) ? p : throw new ArgumentException($"\"{bone}\" is not a bone of the humanoid rig.", nameof(bone));

    /// <summary>The left/right counterpart of a bone (itself for the middle bones).</summary>
    public static string Mirror(string bone) =>
        bone.StartsWith("Left", StringComparison.Ordinal) ? "Right" + bone[4..]
        : bone.StartsWith("Right", StringComparison.Ordinal) ? "Left" + bone[5..]
        : bone;

    static Dictionary<string, string> BuildPaths()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (bone, parent) in Hierarchy) d[bone] = parent is null ? bone : d[parent] + "/" + bone;
        return d;
    }
}
