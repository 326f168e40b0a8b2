using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Icons;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Flow.Dialogue;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The herald at the courtyard's far end and the talk he gives.</summary>
public sealed class CourtyardHerald
{
    public required GameObject Figure { get; init; }
    public required NpcLoadNextscene Npc { get; init; }
}

/// <summary>
/// The herald comes out into the court's north-west corner, away from the far gate, once the fight past the well is
/// won: walking up to him starts his talk; at its end he gives the prince an axe and sends him on to the great hall.
/// He wears the house's colours as its banners do: a red tabard with the gold sigil over a blue doublet, a blue hat
/// with a gold band and a white plume, and he carries the scroll he reads from.
/// </summary>
public static class CourtyardHeraldBuilder
{
    public const string ItemName = "Axe", ItemIcon = "Axe";
    /// <summary>Each line's time on the panel, and how near he must be walked up to: as the steward's.</summary>
    public const float LineSeconds = GatehouseStewardBuilder.LineSeconds;
    public const float TalkRadius = GatehouseStewardBuilder.TalkRadius;

    public static readonly Vector3 HeraldAt = new(-12.5f, 0f, 63.5f);
    /// <summary>He faces the court, from the west wall.</summary>
    public const float HeraldYaw = 90f;

    public static readonly string[] Lines =
    [
        "The court is ours again, my Prince!",
        "Take this axe from the armoury.",
        "The great hall waits beyond. Go!",
    ];

    static readonly Material Tabard = new("Herald Tabard") { Albedo = Color.Hex("#8e1f22"), Roughness = 0.9f };
    static readonly Material Plume = new("Herald Plume") { Albedo = Color.Hex("#efe9dc"), Roughness = 0.9f };
    static readonly Material Parchment = new("Herald Scroll") { Albedo = Color.Hex("#e3d3a8"), Roughness = 0.95f };

    /// <summary>The herald's figure: the household's rig in his own look, with his tabard, hat and scroll.</summary>
    internal static GameObject Figure(GameObject stageRoot)
    {
        var look = RigLook.Herald;
        var go = GatehouseStewardBuilder.HouseholdFigure(stageRoot, "Herald", HeraldAt, HeraldYaw, look, out var bones);
        var chest = bones[HumanoidBones.Chest];
        var c = look.ChestSize;
        // The tabard: a panel before and behind, from the shoulders to mid-thigh, the sigil on the front, a gold hem.
        const float length = 0.78f;
        float top = c.Y + 0.01f, width = c.X * 0.9f;
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            float z = side * (c.Z / 2f + 0.015f);
            string face = side > 0 ? "Front" : "Back";
            HumanoidRig.AddPart(chest, "Tabard" + face + "Part", PartShape.Box(width, length, 0.02f), Tabard, new Vector3(0f, top - length / 2f, z));
            HumanoidRig.AddPart(chest, "Hem" + face + "Part", PartShape.Box(width + 0.01f, 0.035f, 0.03f), look.Trim, new Vector3(0f, top - length + 0.015f, z));
            HumanoidRig.AddPart(chest, "Sigil" + face + "Part", PartShape.Ellipsoid(new Vector3(0.13f, 0.15f, 0.02f)), look.Trim,
                new Vector3(0f, c.Y * 0.5f, z + side * 0.012f));
        }
        // The hat: a broad brim, a low blue crown in its gold band, and a plume swept back from its side.
        var head = bones[HumanoidBones.Head];
        float h = look.HeadSize;
        HumanoidRig.AddPart(head, "HatBrimPart", PartShape.Cylinder(h * 1.7f, 0.025f), look.Body, new Vector3(0f, h * 0.88f, -h * 0.04f));
        HumanoidRig.AddPart(head, "HatCrownPart", PartShape.Cylinder(h * 1.02f, h * 0.42f), look.Body, new Vector3(0f, h * 1.1f, -h * 0.04f));
        HumanoidRig.AddPart(head, "HatBandPart", PartShape.Cylinder(h * 1.05f, h * 0.1f), look.Trim, new Vector3(0f, h * 0.96f, -h * 0.04f));
        HumanoidRig.AddPart(head, "PlumePart", PartShape.Ellipsoid(new Vector3(h * 0.28f, h * 1.4f, h * 0.5f)), Plume,
            new Vector3(h * 0.45f, h * 1.3f, -h * 0.55f), new Vector3(-60f, 0f, -15f));
        // The scroll he reads from, rolled, across his left hand.
        HumanoidRig.AddPart(bones[HumanoidBones.LeftHand], "ScrollPart", PartShape.Cylinder(0.06f, 0.28f), Parchment, new Vector3(0f, -0.06f, 0.03f), new Vector3(0f, 0f, 90f));
        return go;
    }

    /// <summary>The herald, asleep until <paramref name="court"/>'s last wave is beaten.</summary>
    public static CourtyardHerald Build(GameObject stageRoot, SimpleEnemySpawner court)
    {
        var figure = Figure(stageRoot);
        var npc = GatehouseStewardBuilder.TalkZone(figure).AddComponent<NpcLoadNextscene>();
        npc.dialogueDelay = LineSeconds;
        npc.dialogueLines = Lines;
        npc._itemName = ItemName;
        npc._ItemIcon = Assets.Load<Sprite>(PaintedIcons.Folder + ItemIcon);
        figure.SetActive(false);
        court.Npc = figure;
        return new CourtyardHerald { Figure = figure, Npc = npc };
    }
}
