using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Icons;
using Emberhall.Engine;
using Emberhall.Game.Flow.Dialogue;
using Emberhall.Game.Flow.Stages;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The steward, the doors he opens and the thank-you trigger, as built into the yard.</summary>
public sealed class GatehouseSteward
{
    public required GameObject Figure { get; init; }
    public required talkNpc Npc { get; init; }
    public required GameObject DoorWest { get; init; }
    public required GameObject DoorEast { get; init; }
    public required Triggerevent Thanks { get; init; }
}

/// <summary>
/// The yard's steward stands by the east tower, beside the gate passage and off the way to it: walking up to him
/// starts his talk; at its end he swings open the passage's inner doors, out past the stage gate where the road
/// begins, and gives the prince a spear and then the ground slam. Just inside the passage, where the yard meets
/// the road, a trigger thanks the prince on his way out.
/// </summary>
public static class GatehouseStewardBuilder
{
    public const string ItemName = "Spear", ItemIcon = "Spear";
    public const string SkillName = "Stump", SkillIcon = "FireSkill";
    /// <summary>Each line's time on the panel: long enough to read the longest of them typed out.</summary>
    public const float LineSeconds = 3.5f;
    public const float TalkRadius = 1.4f;

    public static readonly Vector3 StewardAt = new(5.4f, 0f, 8.6f);
    /// <summary>He faces the yard, turned a little towards the gate's approach.</summary>
    public const float StewardYaw = 215f;
    /// <summary>The inner doors: just past the stage gate, hinged on the road walls.</summary>
    public const float DoorZ = GatehouseStage.StageGateZ + 0.7f;
    public const float DoorHinge = GatehouseStage.GateWidth / 2f + 0.35f;

    public static GatehouseSteward Build(GameObject stageRoot, CastlePalette m)
    {
        var figure = Figure(stageRoot, "Steward", StewardAt, StewardYaw);
        var npc = TalkZone(figure).AddComponent<talkNpc>();
        npc.dialogueDelay = LineSeconds;
        npc._itemName = ItemName;
        npc._ItemIcon = Assets.Load<Sprite>(PaintedIcons.Folder + ItemIcon);
        npc._skillName = SkillName;
        npc._skillicon = Assets.Load<Sprite>(PaintedIcons.Folder + SkillIcon);

        var west = DoorLeaf(stageRoot, m, "InnerDoorWest", -DoorHinge, +1f);
        var east = DoorLeaf(stageRoot, m, "InnerDoorEast", DoorHinge, -1f);
        npc.Door = west;
        npc.Door1 = east;

        var thanksGo = new GameObject("ThanksTrigger");
        thanksGo.Transform.SetParent(stageRoot.Transform, false);
        thanksGo.Transform.LocalPosition = new Vector3(0f, 1.5f, GatehouseStage.GateZ + 0.2f);
        var volume = thanksGo.AddComponent<BoxCollider>();
        (volume.Size, volume.IsTrigger) = (new Vector3(GatehouseStage.GateWidth, 3f, 0.6f), true);
        var thanks = thanksGo.AddComponent<Triggerevent>();

        return new GatehouseSteward { Figure = figure, Npc = npc, DoorWest = west, DoorEast = east, Thanks = thanks };
    }

    /// <summary>The sphere round a household figure that starts his talk when the prince walks into it.</summary>
    internal static GameObject TalkZone(GameObject figure)
    {
        var zone = new GameObject("TalkZone");
        zone.Transform.SetParent(figure.Transform, false);
        var sphere = zone.AddComponent<SphereCollider>();
        (sphere.Radius, sphere.Center, sphere.IsTrigger) = (TalkRadius, new Vector3(0f, 1f, 0f), true);
        return zone;
    }

    /// <summary>The steward: the household's figure in his long robe, a sash at the waist and a collar at the neck.</summary>
    internal static GameObject Figure(GameObject stageRoot, string name, Vector3 at, float yaw)
    {
        var look = RigLook.Steward;
        var go = HouseholdFigure(stageRoot, name, at, yaw, look, out var bones);
        // The robe falls from the waist to the ankles over the legs; its narrow top hides under the sash.
        HumanoidRig.AddPart(bones[HumanoidBones.Hips], "RobePart", PartShape.Cone(0.64f, 1.5f), look.Body, new Vector3(0f, -0.2f, 0f));
        HumanoidRig.AddPart(bones[HumanoidBones.Hips], "SashPart", PartShape.Box(0.36f, 0.07f, 0.26f), look.Trim, new Vector3(0f, 0.06f, 0f));
        HumanoidRig.AddPart(bones[HumanoidBones.Chest], "CollarPart", PartShape.Box(0.3f, 0.05f, 0.26f), look.Trim, new Vector3(0f, look.ChestSize.Y, 0f));
        return go;
    }

    /// <summary>
    /// A figure of the castle's household (the steward, the herald) in <paramref name="look"/>: the humanoid rig,
    /// breathing in the prince's idle, solid to walk into. Each adds his own clothes to <paramref name="bones"/>.
    /// </summary>
    internal static GameObject HouseholdFigure(GameObject stageRoot, string name, Vector3 at, float yaw, RigLook look,
        out Dictionary<string, Transform> bones)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(stageRoot.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        bones = HumanoidRig.Build(go, look);
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController(name);
        controller.AddLayer("Base").AddState("Idle", PrinceAnimations.Idle());
        animator.Controller = controller;
        var body = go.AddComponent<CapsuleCollider>();
        (body.Radius, body.Height, body.Center) = (0.32f, 1.75f, new Vector3(0f, 0.875f, 0f));
        return go;
    }

    /// <summary>
    /// One leaf of the inner doors, closed across the road: its pivot is the hinge on the road wall and it reaches
    /// <paramref name="toward"/> the middle, so turning it a quarter opens it along the wall, away from the yard.
    /// </summary>
    static GameObject DoorLeaf(GameObject stageRoot, CastlePalette m, string name, float hingeX, float toward)
    {
        const float height = 2.8f, thickness = 0.14f;
        var box = PrimitiveMeshes.Box();
        float width = DoorHinge;
        var hinge = new GameObject(name);
        hinge.Transform.SetParent(stageRoot.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(hingeX, 0.04f, DoorZ);
        Block(hinge, "Planks", box, m.Wood, new Vector3(toward * width / 2f, height / 2f, 0f), new Vector3(width, height, thickness));
        foreach (float y in new[] { 0.5f, height - 0.5f })
            Add(hinge, "Band", box, m.Iron, new Vector3(toward * width / 2f, y, 0f), null, new Vector3(width, 0.12f, thickness + 0.04f));
        return hinge;
    }
}
