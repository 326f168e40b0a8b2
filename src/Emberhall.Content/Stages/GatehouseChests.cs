using System.Numerics;
using Emberhall.Content.Icons;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>What one chest of the yard hands out, and how the inventory takes it.</summary>
public sealed record ChestReward(string Name, string Icon, bool AsItem, bool AsSkill, bool AsPickItem, Vector3 At, float Yaw);

/// <summary>The yard's chests, the reward chest and the training dummy, and the chests every stage places.</summary>
public static class GatehouseChests
{
    public const string KeyName = "Iron Key";

    /// <summary>The swing that opens a chest's lid (it tips back about its hinge).</summary>
    public static readonly Vector3 LidOpen = new(-75f, 0f, 0f);

    /// <summary>The sword lies straight ahead of the spawn; the skills along the west wall; the key up on the walkway.</summary>
    public static readonly IReadOnlyList<ChestReward> Rewards =
    [
        new("Sword", "Sword", true, false, false, new Vector3(0f, 0f, -2f), 180f),
        new("InfinteSlash", "SpinSkill", false, true, false, new Vector3(-10.2f, 0f, -8f), 90f),
        new("Cutters", "Gear", false, true, false, new Vector3(-10.2f, 0f, -3f), 90f),
        new("Stump", "FireSkill", false, true, false, new Vector3(-10.2f, 0f, 2f), 90f),
        new(KeyName, "Key", false, false, true, new Vector3(GatehouseStage.HalfWidth - 1.5f, GatehouseStage.WalkwayHeight, 2.2f), 180f),
    ];

    public static readonly Vector3 RewardChestAt = new(-6.5f, 0f, 7.5f);
    public static readonly Vector3 DummyAt = new(5f, 0f, -4f);

    static readonly Mesh Box = PrimitiveMeshes.Box();

    public static List<Chest> Build(GameObject root, CastlePalette m)
    {
        var chests = new List<Chest>();
        foreach (var reward in Rewards) chests.Add(PlaceChest(root, m, reward));
        return chests;
    }

    /// <summary>A wooden chest holding one reward, as every stage places them.</summary>
    public static Chest PlaceChest(GameObject root, CastlePalette m, ChestReward reward)
    {
        var go = Shell(root, "Chest " + reward.Name, m, reward.At, reward.Yaw, m.Wood, out var lid);
        var chest = go.AddComponent<Chest>();
        chest._ChestDoor = lid;
        chest._checkopendirection = LidOpen;
        chest._rewardName = reward.Name;
        chest._rewardIcone = Assets.Load<Sprite>(PaintedIcons.Folder + reward.Icon);
        chest._AddItem = reward.AsItem;
        chest._AddSkill = reward.AsSkill;
        chest._AddPickItem = reward.AsPickItem;
        return chest;
    }

    public static RewardChest BuildRewardChest(GameObject root, CastlePalette m, AudioClip? openSound) =>
        PlaceRewardChest(root, m, openSound, RewardChestAt, 135f);

    /// <summary>A red reward chest that scatters the scene's loot when opened.</summary>
    public static RewardChest PlaceRewardChest(GameObject root, CastlePalette m, AudioClip? openSound, Vector3 at, float yaw, string name = "RewardChest")
    {
        var go = Shell(root, name, m, at, yaw, m.BannerRed, out var lid);
        var chest = go.AddComponent<RewardChest>();
        chest._ChestDoor = lid;
        chest._checkopendirection = LidOpen;
        chest._rewardsound = openSound;
        return chest;
    }

    /// <summary>A straw man on a post: it takes every blow, shows the number and never falls.</summary>
    public static health BuildDummy(GameObject root, CastlePalette m, DamageNumberPool numbers)
    {
        var dummy = new GameObject("TrainingDummy");
        dummy.Transform.SetParent(root.Transform, false);
        dummy.Transform.LocalPosition = DummyAt;
        dummy.Transform.LocalRotation = MathX.FromEuler(0f, 200f, 0f);
        var straw = new Material("Straw") { Albedo = Color.Hex("#c9a55a"), Roughness = 0.95f };
        var sack = new Material("Sackcloth") { Albedo = Color.Hex("#a58a64"), Roughness = 0.95f };
        var post = Add(dummy, "Post", PrimitiveMeshes.Cylinder(0.08f, 1.9f, 6), m.Wood, Vector3.Zero);
        post.AddComponent<CapsuleCollider>().Radius = 0.12f;
        Add(dummy, "Body", PrimitiveMeshes.Sphere(0.5f, 6, 8), straw, new Vector3(0f, 1.15f, 0f), null, new Vector3(0.6f, 0.85f, 0.45f));
        Add(dummy, "Arms", Box, m.Wood, new Vector3(0f, 1.35f, 0f), null, new Vector3(1.3f, 0.08f, 0.08f));
        Add(dummy, "Head", PrimitiveMeshes.Sphere(0.5f, 6, 8), sack, new Vector3(0f, 1.85f, 0f), null, new Vector3(0.38f, 0.4f, 0.38f));
        Add(dummy, "Base", Box, m.Wood, new Vector3(0f, 0.06f, 0f), MathX.FromEuler(0f, 45f, 0f), new Vector3(0.7f, 0.12f, 0.7f));
        var hitZone = dummy.AddComponent<CapsuleCollider>();
        (hitZone.Radius, hitZone.Height, hitZone.Center, hitZone.IsTrigger) = (0.45f, 1.9f, new Vector3(0f, 1.05f, 0f), true);
        var target = dummy.AddComponent<health>();
        target.maxhealth = 1000f;
        target.damageNumberPool = numbers;
        return target;
    }

    /// <summary>
    /// A reward chest on a low dais of <paramref name="dais"/>, facing <paramref name="yaw"/>, asleep until whatever guards
    /// it wakes it (a spawner's last wave, as its <c>Npc</c>).
    /// </summary>
    public static RewardChest HiddenRewardChest(GameObject root, CastlePalette m, string name, Vector3 at, float yaw, Material dais, AudioClip? sound)
    {
        Add(root, name + "Dais", Box, dais, at + new Vector3(0f, 0.05f, 0f), MathX.FromEuler(0f, yaw, 0f), new Vector3(2.2f, 0.1f, 2.2f));
        var go = Shell(root, name, m, at + new Vector3(0f, 0.1f, 0f), yaw, m.BannerRed, out var lid);
        var chest = go.AddComponent<RewardChest>();
        chest._ChestDoor = lid;
        chest._checkopendirection = LidOpen;
        chest._rewardsound = sound;
        go.SetActive(false);
        return chest;
    }

    /// <summary>A chest's body, bands and hinged lid with the trigger the prince walks into; it faces local +Z.</summary>
    public static GameObject Shell(GameObject root, string name, CastlePalette m, Vector3 at, float yaw, Material body, out GameObject lid)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        (trigger.Size, trigger.Center, trigger.IsTrigger) = (new Vector3(2.6f, 2f, 2.6f), new Vector3(0f, 1f, 0f), true);

        var chestBody = Block(go, "Body", Box, body, new Vector3(0f, 0.32f, 0f), new Vector3(1.1f, 0.64f, 0.72f));
        Add(chestBody, "BandLeft", Box, m.Gold, new Vector3(-0.3f, 0f, 0f), null, new Vector3(0.08f, 1.04f, 1.04f));
        Add(chestBody, "BandRight", Box, m.Gold, new Vector3(0.3f, 0f, 0f), null, new Vector3(0.08f, 1.04f, 1.04f));
        Add(chestBody, "Clasp", Box, m.Gold, new Vector3(0f, 0.3f, 0.52f), null, new Vector3(0.12f, 0.3f, 0.06f));

        lid = new GameObject("Lid");
        lid.Transform.SetParent(go.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 0.64f, -0.36f); // the hinge, along the back edge
        Add(lid, "LidBoard", Box, body, new Vector3(0f, 0.1f, 0.36f), null, new Vector3(1.14f, 0.2f, 0.76f));
        Add(lid, "LidBand", Box, m.Gold, new Vector3(0f, 0.1f, 0.36f), null, new Vector3(1.18f, 0.12f, 0.2f));
        return go;
    }
}
