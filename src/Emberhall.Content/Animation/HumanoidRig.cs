using System.Numerics;
using Emberhall.Engine;
using static Emberhall.Content.Animation.HumanoidBones;


namespace Emberhall.Content.Animation;

/// <summary>
/// Builds a character as a tree of bone objects with rigid primitive parts (no skinning): hips, spine, chest,
/// neck, head, upper and lower arms and legs, hands, feet and a weapon socket in the right hand. Bones rest with
/// identity rotations, limbs hanging straight down, the character facing +Z; clips rotate them from there.
/// Each visible part sits on its own child object ("&lt;Bone&gt;Part") so a bone's pivot stays at its joint.
/// </summary>
public static class HumanoidRig
{
    /// <summary>The local rest position of each bone relative to its parent for <paramref name="look"/>.</summary>
    public static Vector3 RestPosition(RigLook look, string bone) => bone switch
    {
        Hips => new Vector3(0, look.HipHeight, 0),
        Spine => new Vector3(0, look.SpineLength, 0),
        Chest => new Vector3(0, look.ChestLength, 0),
        Neck => new Vector3(0, look.NeckLength, 0),
        Head => new Vector3(0, 0.07f, 0),
        LeftUpperArm => new Vector3(-look.ShoulderWidth, look.NeckLength * 0.8f, 0),
        RightUpperArm => new Vector3(look.ShoulderWidth, look.NeckLength * 0.8f, 0),
        LeftLowerArm or RightLowerArm => new Vector3(0, -look.UpperArm, 0),
        LeftHand or RightHand => new Vector3(0, -look.LowerArm, 0),
        WeaponSocket => new Vector3(0, -0.06f, 0.01f),
        LeftUpperLeg => new Vector3(-look.HipWidth, -0.04f, 0),
        RightUpperLeg => new Vector3(look.HipWidth, -0.04f, 0),
        LeftLowerLeg or RightLowerLeg => new Vector3(0, -look.UpperLeg, 0),
        LeftFoot or RightFoot => new Vector3(0, -look.LowerLeg, 0),
        _ => throw new ArgumentException($"\"{bone}\" is not a bone of the humanoid rig.", nameof(bone)),
    };

    /// <summary>
    /// Builds the bones under <paramref name="root"/> (the character's object, at its feet) and returns them by name.
    /// The weapon socket's +Y points along a held blade: forward out of the fist.
    /// </summary>
    public static Dictionary<string, Transform> Build(GameObject root, RigLook look)
    {
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (bone, parent) in Hierarchy)
        {
            var go = new GameObject(bone);
            go.Transform.SetParent(parent is null ? root.Transform : bones[parent], false);
            go.Transform.LocalPosition = RestPosition(look, bone);
            bones[bone] = go.Transform;
        }
        bones[WeaponSocket].LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        AddParts(bones, look);
        return bones;
    }

    /// <summary>
    /// Adds a primitive part on its own child object of <paramref name="bone"/>, centred at <paramref name="offset"/>.
    /// Boxes, spheres, cylinders and cones share unit meshes scaled by their part object; capsules, whose ends
    /// must stay round, share one mesh per size.
    /// </summary>
    public static MeshRenderer AddPart(Transform bone, string name, PartShape shape, Material material, Vector3 offset, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(bone, false);
        var rotation = euler is { } e ? MathX.FromEuler(e) : Quaternion.Identity;
        go.Transform.LocalRotation = rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.Material = material;
        var size = shape.Size;
        switch (shape.Kind)
        {
            case PartKind.Capsule:
                r.Mesh = CapsuleMesh(size.X, size.Y);
                break;
            case PartKind.Cone:
                // The unit cone stands on its base; move it down half its height to centre it.
                r.Mesh = UnitCone.Value;
                go.Transform.LocalScale = size;
                offset -= Vector3.Transform(new Vector3(0, size.Y * 0.5f, 0), rotation);
                break;
            default:
                r.Mesh = shape.Kind switch
                {
                    PartKind.Box => UnitBox.Value,
                    PartKind.Sphere => UnitSphere.Value,
                    _ => UnitCylinder.Value,
                };
                go.Transform.LocalScale = size;
                break;
        }
        go.Transform.LocalPosition = offset;
        return r;
    }

    static readonly Lazy<Mesh> UnitBox = new(() => PrimitiveMeshes.Box(Vector3.One));
    static readonly Lazy<Mesh> UnitSphere = new(() => PrimitiveMeshes.Sphere(0.5f));
    static readonly Lazy<Mesh> UnitCylinder = new(() => PrimitiveMeshes.Cylinder(0.5f, 1f));
    static readonly Lazy<Mesh> UnitCone = new(() => PrimitiveMeshes.Cone(0.5f, 1f));
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Mesh> Capsules = new();

    static Mesh CapsuleMesh(float diameter, float height) =>
        Capsules.GetOrAdd(((int)MathF.Round(diameter * 1000f), (int)MathF.Round(height * 1000f)),
            key => PrimitiveMeshes.Capsule(key.Item1 / 2000f, MathF.Max(key.Item2, key.Item1) / 1000f));

    static void AddParts(Dictionary<string, Transform> b, RigLook l)
    {
        AddPart(b[Hips], "HipsPart", PartShape.Box(l.HipsSize), l.Legs, new Vector3(0, 0.02f, 0));
        AddPart(b[Hips], "BeltPart", PartShape.Box(l.HipsSize.X + 0.02f, 0.05f, l.HipsSize.Z + 0.02f), l.Trim, new Vector3(0, 0.09f, 0));
        AddPart(b[Spine], "SpinePart", PartShape.Box(l.WaistSize), l.Body, new Vector3(0, l.WaistSize.Y * 0.45f, 0));
        AddPart(b[Chest], "ChestPart", PartShape.Box(l.ChestSize), l.Body, new Vector3(0, l.ChestSize.Y * 0.5f, 0));
        float shoulder = l.ArmThickness * 1.5f;
        AddPart(b[Chest], "LeftShoulderPart", PartShape.Sphere(shoulder), l.Trim, new Vector3(-l.ShoulderWidth, l.NeckLength * 0.8f, 0));
        AddPart(b[Chest], "RightShoulderPart", PartShape.Sphere(shoulder), l.Trim, new Vector3(l.ShoulderWidth, l.NeckLength * 0.8f, 0));
        AddPart(b[Neck], "NeckPart", PartShape.Cylinder(0.08f, 0.09f), l.Skin, new Vector3(0, 0.03f, 0));
        float h = l.HeadSize;
        AddPart(b[Head], "HeadPart", PartShape.Sphere(h), l.Skin, new Vector3(0, h * 0.45f, 0));
        // Eyes and a nose make the facing readable from any camera angle.
        AddPart(b[Head], "LeftEyePart", PartShape.Sphere(h * 0.14f), l.Eyes, new Vector3(-h * 0.18f, h * 0.52f, h * 0.44f));
        AddPart(b[Head], "RightEyePart", PartShape.Sphere(h * 0.14f), l.Eyes, new Vector3(h * 0.18f, h * 0.52f, h * 0.44f));
        AddPart(b[Head], "NosePart", PartShape.Box(h * 0.1f, h * 0.16f, h * 0.12f), l.Skin, new Vector3(0, h * 0.4f, h * 0.5f));
        if (l.Horned)
        {
            AddPart(b[Head], "LeftHornPart", PartShape.Cone(h * 0.22f, h * 0.7f), l.Trim, new Vector3(-h * 0.3f, h * 0.85f, 0), new Vector3(0, 0, 30));
            AddPart(b[Head], "RightHornPart", PartShape.Cone(h * 0.22f, h * 0.7f), l.Trim, new Vector3(h * 0.3f, h * 0.85f, 0), new Vector3(0, 0, -30));
        }
        else
        {
            AddPart(b[Head], "CircletPart", PartShape.Cylinder(h * 0.78f, h * 0.22f), l.Trim, new Vector3(0, h * 0.9f, 0));
            AddPart(b[Head], "HairPart", PartShape.Ellipsoid(new Vector3(h * 1.02f, h * 0.7f, h * 0.95f)), l.Boots, new Vector3(0, h * 0.66f, -h * 0.06f));
        }
        foreach (var side in (ReadOnlySpan<string>)["Left", "Right"])
        {
            AddPart(b[side + "UpperArm"], side + "UpperArmPart", PartShape.Capsule(l.ArmThickness, l.UpperArm + 0.04f), l.Body, new Vector3(0, -l.UpperArm * 0.5f, 0));
            AddPart(b[side + "LowerArm"], side + "LowerArmPart", PartShape.Capsule(l.ArmThickness * 0.9f, l.LowerArm + 0.03f), l.Skin, new Vector3(0, -l.LowerArm * 0.5f, 0));
            AddPart(b[side + "Hand"], side + "HandPart", PartShape.Sphere(l.ArmThickness * 1.05f), l.Skin, new Vector3(0, -0.04f, 0));
            if (l.Horned)
                AddPart(b[side + "Hand"], side + "ClawPart", PartShape.Cone(l.ArmThickness * 0.8f, 0.12f), l.Boots, new Vector3(0, -0.12f, 0.02f), new Vector3(180, 0, 0));
            AddPart(b[side + "UpperLeg"], side + "UpperLegPart", PartShape.Capsule(l.LegThickness, l.UpperLeg + 0.04f), l.Legs, new Vector3(0, -l.UpperLeg * 0.5f, 0));
            AddPart(b[side + "LowerLeg"], side + "LowerLegPart", PartShape.Capsule(l.LegThickness * 0.85f, l.LowerLeg + 0.02f), l.Boots, new Vector3(0, -l.LowerLeg * 0.5f, 0));
            AddPart(b[side + "Foot"], side + "FootPart", PartShape.Box(l.LegThickness * 0.8f, 0.07f, 0.24f), l.Boots, new Vector3(0, -0.025f, 0.05f));
        }
    }

    static readonly Material Steel = new("Sword Steel") { Albedo = Color.FromBytes(200, 210, 222), Roughness = 0.3f };
    static readonly Material Leather = Material.Opaque("Sword Grip", Color.FromBytes(70, 40, 24));
    static readonly Material Gold = new("Sword Guard") { Albedo = Color.FromBytes(222, 176, 60), Roughness = 0.4f };

    /// <summary>A plain sword model along the socket's +Y: grip, cross-guard and blade (about 1 unit long).</summary>
    public static GameObject BuildSword(Transform socket, string name = "Sword")
    {
        var sword = new GameObject(name);
        sword.Transform.SetParent(socket, false);
        AddPart(sword.Transform, "GripPart", PartShape.Cylinder(0.035f, 0.16f), Leather, new Vector3(0, 0.02f, 0));
        AddPart(sword.Transform, "GuardPart", PartShape.Box(0.22f, 0.035f, 0.05f), Gold, new Vector3(0, 0.11f, 0));
        AddPart(sword.Transform, "BladePart", PartShape.Box(0.06f, 0.78f, 0.015f), Steel, new Vector3(0, 0.52f, 0));
        AddPart(sword.Transform, "TipPart", PartShape.Cone(0.06f, 0.09f), Steel, new Vector3(0, 0.955f, 0));
        return sword;
    }
}
