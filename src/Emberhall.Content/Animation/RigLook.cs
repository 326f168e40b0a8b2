using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Animation;

/// <summary>Proportions and colours of a humanoid rig: the prince, or a creature built on the same bones.</summary>
public sealed record RigLook
{
    public float HipHeight { get; init; } = 0.99f;
    public float SpineLength { get; init; } = 0.10f;
    public float ChestLength { get; init; } = 0.18f;
    public float NeckLength { get; init; } = 0.22f;
    public float ShoulderWidth { get; init; } = 0.20f;
    public float HipWidth { get; init; } = 0.10f;
    public float UpperArm { get; init; } = 0.28f;
    public float LowerArm { get; init; } = 0.26f;
    public float UpperLeg { get; init; } = 0.45f;
    public float LowerLeg { get; init; } = 0.44f;
    public float HeadSize { get; init; } = 0.24f;
    public Vector3 ChestSize { get; init; } = new(0.38f, 0.28f, 0.22f);
    public Vector3 WaistSize { get; init; } = new(0.30f, 0.20f, 0.18f);
    public Vector3 HipsSize { get; init; } = new(0.32f, 0.14f, 0.19f);
    public float ArmThickness { get; init; } = 0.09f;
    public float LegThickness { get; init; } = 0.13f;

    /// <summary>Horns on the head and claws on the hands (creatures); the prince wears a circlet instead.</summary>
    public bool Horned { get; init; }

    public required Material Body { get; init; }
    public required Material Trim { get; init; }
    public required Material Skin { get; init; }
    public required Material Legs { get; init; }
    public required Material Boots { get; init; }
    public required Material Eyes { get; init; }

    /// <summary>The prince: blue tunic with gold trim, a gold circlet, brown boots.</summary>
    public static RigLook Prince { get; } = new()
    {
        Body = new Material("Prince Tunic") { Albedo = Color.FromBytes(38, 76, 170) },
        Trim = new Material("Prince Gold") { Albedo = Color.FromBytes(222, 176, 60), Emission = Color.FromBytes(40, 28, 4) },
        Skin = new Material("Prince Skin") { Albedo = Color.FromBytes(236, 190, 150) },
        Legs = new Material("Prince Trousers") { Albedo = Color.FromBytes(28, 36, 72) },
        Boots = new Material("Prince Boots") { Albedo = Color.FromBytes(92, 58, 34) },
        Eyes = new Material("Prince Eyes") { Albedo = Color.FromBytes(30, 24, 20) },
    };

    /// <summary>A hunched castle creature: heavy red body, violet limbs, glowing eyes, short legs and long arms.</summary>
    public static RigLook Creature { get; } = new()
    {
        HipHeight = 0.80f,
        SpineLength = 0.12f,
        ChestLength = 0.22f,
        NeckLength = 0.26f,
        ShoulderWidth = 0.30f,
        HipWidth = 0.13f,
        UpperArm = 0.34f,
        LowerArm = 0.34f,
        UpperLeg = 0.36f,
        LowerLeg = 0.36f,
        HeadSize = 0.30f,
        ChestSize = new Vector3(0.58f, 0.38f, 0.36f),
        WaistSize = new Vector3(0.42f, 0.24f, 0.28f),
        HipsSize = new Vector3(0.40f, 0.16f, 0.26f),
        ArmThickness = 0.13f,
        LegThickness = 0.17f,
        Horned = true,
        Body = new Material("Creature Hide") { Albedo = Color.FromBytes(150, 32, 40) },
        Trim = new Material("Creature Horn") { Albedo = Color.FromBytes(226, 212, 180) },
        Skin = new Material("Creature Violet") { Albedo = Color.FromBytes(104, 46, 130) },
        Legs = new Material("Creature Legs") { Albedo = Color.FromBytes(84, 30, 96) },
        Boots = new Material("Creature Claws") { Albedo = Color.FromBytes(40, 20, 34) },
        Eyes = new Material("Creature Eyes") { Albedo = Color.FromBytes(255, 200, 60), Emission = Color.FromBytes(255, 170, 40) },
    };

    /// <summary>The castle's steward: a long moss-green robe with copper trim, grey hair, a slighter build than the prince.</summary>
    public static RigLook Steward { get; } = new()
    {
        ShoulderWidth = 0.18f,
        ChestSize = new Vector3(0.36f, 0.28f, 0.24f),
        WaistSize = new Vector3(0.32f, 0.20f, 0.22f),
        ArmThickness = 0.10f,
        Body = new Material("Steward Robe") { Albedo = Color.FromBytes(58, 92, 60), Roughness = 0.9f },
        Trim = new Material("Steward Copper") { Albedo = Color.FromBytes(176, 104, 60), Roughness = 0.5f },
        Skin = new Material("Steward Skin") { Albedo = Color.FromBytes(222, 180, 146) },
        Legs = new Material("Steward Undercloth") { Albedo = Color.FromBytes(70, 54, 40) },
        Boots = new Material("Steward Grey") { Albedo = Color.FromBytes(150, 148, 140) },
        Eyes = new Material("Steward Eyes") { Albedo = Color.FromBytes(30, 24, 20) },
    };

    /// <summary>
    /// The castle's herald, under the tabard and hat his builder gives him: a doublet and sleeves in the house's blue,
    /// gold trim, dark hose and hair; straighter and a touch broader in the shoulder than the steward, a man who
    /// stands up to announce.
    /// </summary>
    public static RigLook Herald { get; } = new()
    {
        ShoulderWidth = 0.21f,
        ChestSize = new Vector3(0.40f, 0.28f, 0.22f),
        Body = new Material("Herald Doublet") { Albedo = Color.FromBytes(35, 64, 122), Roughness = 0.85f },
        Trim = new Material("Herald Gold") { Albedo = Color.FromBytes(217, 168, 74), Roughness = 0.35f, Emission = Color.FromBytes(30, 20, 4) },
        Skin = new Material("Herald Skin") { Albedo = Color.FromBytes(230, 186, 150) },
        Legs = new Material("Herald Hose") { Albedo = Color.FromBytes(44, 40, 52) },
        Boots = new Material("Herald Leather") { Albedo = Color.FromBytes(60, 38, 26) },
        Eyes = new Material("Herald Eyes") { Albedo = Color.FromBytes(30, 24, 20) },
    };
}
