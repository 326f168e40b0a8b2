using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Content.Cameras;
using Emberhall.Content.Effects;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Content.Player;

/// <summary>One weapon's designer values: its animation layer, timings and damage range.</summary>
public sealed record WeaponDesign(string Name, int Layer, float Cooldown, float MoveTime, float ComboWindow, int HitLow, int HitHigh);

/// <summary>The prince as built, with the parts the game and the tests reach for.</summary>
public sealed class Prince
{
    public required GameObject Root { get; init; }
    public required Animator Animator { get; init; }
    public required CharacterController Controller { get; init; }
    public required PlayerInput PlayerInput { get; init; }
    public required CharacterInputs Inputs { get; init; }
    public required ThirdPersonController Locomotion { get; init; }
    public required PlayerCombat Combat { get; init; }
    public required Inventory Inventory { get; init; }
    public required AudioSource Voice { get; init; }
    public required IReadOnlyDictionary<string, Item> Weapons { get; init; }
    public required GameObject Trail { get; init; }
    public required GameObject SmokeTrail { get; init; }
    public required GameObject InfinteSlashSkill { get; init; }
    public required GameObject CuttersSkill { get; init; }
    public required EffectSpawner Impacts { get; init; }
    public required PrinceHud Hud { get; init; }
}

/// <summary>
/// Builds the playable prince: the rig and its animator with one layer per weapon, the character mover, the
/// input component and input state, locomotion, combat and the inventory with its HUD, three weapons under the
/// right hand, the weapon trail and the two sword-skill objects. The game scene and the tests use the same build.
/// </summary>
public static class PrinceBuilder
{
    /// <summary>The prince's physics layer; the ground check leaves it out so his own capsule is not ground.</summary>
    public const int PlayerLayer = 8;
    public const string PlayerTag = "Player";
    /// <summary>The ground slam's blow: heavier than a sword step, lower bound included, upper excluded.</summary>
    public const int StumpHitLow = 15, StumpHitHigh = 26;
    /// <summary>The slash ring's reach, a little past the edge of its 3.2-wide disc, and its blow.</summary>
    public const float InfinteSlashReach = 2.2f;
    public const int InfinteSlashHitLow = 12, InfinteSlashHitHigh = 21;

    /// <summary>Sword: the all-rounder. Axe: slow and heavy, a longer window. Spear: quick jabs, a short window.</summary>
    public static readonly IReadOnlyList<WeaponDesign> DefaultWeapons =
    [
        new("Sword", 1, 0.5f, 0.2f, 1.2f, 8, 14),
        new("Axe", 2, 0.8f, 0.3f, 1.5f, 12, 20),
        new("Spear", 3, 0.4f, 0.15f, 1.0f, 6, 11),
    ];

    public static Prince Build(Vector3 position, float yaw = 0f, IReadOnlyList<WeaponDesign>? weapons = null)
    {
        weapons ??= DefaultWeapons;
        var names = new string[weapons.Count];
        for (int i = 0; i < names.Length; i++) names[i] = weapons[i].Name;

        var root = new GameObject("Prince") { Tag = PlayerTag, Layer = PlayerLayer };
        root.Transform.Position = position;
        root.Transform.Rotation = MathX.FromEuler(0f, yaw, 0f);

        var animator = PrinceAnimations.Build(root, PrinceAnimations.CreateController(names));
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = 0.3f;
        controller.Height = 1.7f;
        controller.Center = new Vector3(0f, 0.85f, 0f);

        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;

        var playerInput = root.AddComponent<PlayerInput>();
        var inputs = root.AddComponent<CharacterInputs>();
        var combat = root.AddComponent<PlayerCombat>();
        var inventory = root.AddComponent<Inventory>();
        var locomotion = root.AddComponent<ThirdPersonController>();
        locomotion.GroundLayers = LayerMask.Everything & ~(1 << PlayerLayer);
        locomotion.LandingAudioClip = Sound(GameSounds.Land);
        locomotion.FootstepAudioClips =
            [Sound(GameSounds.Footstep1), Sound(GameSounds.Footstep2), Sound(GameSounds.Footstep3), Sound(GameSounds.Footstep4)];

        var socket = FindBone(root.Transform, HumanoidBones.WeaponSocket)
            ?? throw new InvalidOperationException("The prince's rig has no weapon socket.");
        var items = new Dictionary<string, Item>(StringComparer.Ordinal);
        var itemList = new Item[weapons.Count];
        for (int i = 0; i < weapons.Count; i++)
        {
            var item = BuildWeapon(socket, weapons[i]);
            items[weapons[i].Name] = item;
            itemList[i] = item;
        }

        var trail = Effect(socket, "SwordTrail", PartShape.Box(0.02f, 0.9f, 0.25f), TrailGlow, new Vector3(0f, 0.55f, -0.12f));
        var slash = Effect(root.Transform, "InfinteSlash", PartShape.Cylinder(3.2f, 0.05f), SlashGlow, new Vector3(0f, 0.9f, 0f));
        // The ring cuts everything within its reach as it appears: one hit trigger the size of the disc.
        slash.Tag = HitTags.Hit;
        EffectTemplates.GiveOwnBody(slash);
        var reach = slash.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = InfinteSlashReach;
        reach.Center = new Vector3(0f, 0.9f, 0f);
        var slashRange = slash.AddComponent<sword>();
        (slashRange._hit1, slashRange.hit2) = (InfinteSlashHitLow, InfinteSlashHitHigh);
        // The ring spins about the prince while shown, each blade a hitbox; the saw's loop stands in for its whirr.
        var cutters = EffectTemplates.CreateCutters(root.Transform, Sound(GameSounds.SawLoop), Sound(GameSounds.SwordHit)).GameObject;
        var smoke = Effect(root.Transform, "SmokeTrail", PartShape.Ellipsoid(new Vector3(0.5f, 0.12f, 0.7f)), Dust, new Vector3(0f, 0.06f, -0.35f));
        locomotion.smoketrail = smoke;

        // The effects the attack and skill clips call by name: slash waves and the ground slam, the slam's blow,
        // impact bursts, the blade's glows and the camera shake.
        EffectTemplates.AddComboEffects(root);
        EffectTemplates.AddSwordSlash(root, StumpHitLow, StumpHitHigh);
        var impacts = EffectTemplates.AddImpactSet(root);
        EffectTemplates.AddAttackGlows(root, socket);
        CameraRigBuilder.AddShakeTrigger(root);

        combat.effect = trail;
        combat.slashAudio = Sound(GameSounds.SwordSlash1);
        combat.DhogeAudio = Sound(GameSounds.DodgeWhoosh);
        combat.audioSource = voice;
        combat.playerAnim = animator;
        combat._Input = inputs;
        combat.controller = controller;
        combat._playerionventory = inventory;

        var hud = PrinceHud.Build(UiSprites.EmptySlot);
        inventory._Defaulticon = UiSprites.EmptySlot;
        inventory._slots = hud.WeaponSlots;
        inventory._Items = itemList;
        inventory._itemgain = hud.Popup;
        inventory._skillslots = hud.SkillSlots;
        inventory._skill1 = slash;
        inventory._skill2 = cutters;
        inventory._playerCombat = combat;
        inventory._PlayerAnimator = animator;
        inventory._CollectionItemBar = hud.CollectionBar;

        return new Prince
        {
            Root = root, Animator = animator, Controller = controller, PlayerInput = playerInput, Inputs = inputs,
            Locomotion = locomotion, Combat = combat, Inventory = inventory, Voice = voice, Weapons = items,
            Trail = trail, SmokeTrail = smoke, InfinteSlashSkill = slash, CuttersSkill = cutters, Hud = hud,
            Impacts = impacts,
        };
    }

    static readonly Material TrailGlow = new("Sword Trail") { Albedo = new Color(1f, 0.85f, 0.5f, 0.6f), Emission = new Color(1f, 0.7f, 0.3f) };
    static readonly Material SlashGlow = new("Slash Ring") { Albedo = new Color(0.6f, 0.85f, 1f, 0.5f), Emission = new Color(0.5f, 0.8f, 1f) };
    static readonly Material Dust = new("Dust") { Albedo = new Color(0.72f, 0.66f, 0.58f, 0.45f) };
    static readonly Material BladeSteel = new("Cutter Steel") { Albedo = Color.FromBytes(200, 210, 222), Roughness = 0.3f };
    static readonly Material AxeHead = new("Axe Head") { Albedo = Color.FromBytes(150, 156, 166), Roughness = 0.4f };
    static readonly Material Haft = Material.Opaque("Haft", Color.FromBytes(110, 70, 38));

    static Item BuildWeapon(Transform socket, WeaponDesign design)
    {
        var go = design.Name == "Sword" ? HumanoidRig.BuildSword(socket, design.Name) : new GameObject(design.Name);
        if (go.Transform.Parent != socket) go.Transform.SetParent(socket, false);
        if (design.Name == "Axe")
        {
            HumanoidRig.AddPart(go.Transform, "HaftPart", PartShape.Cylinder(0.03f, 0.8f), Haft, new Vector3(0, 0.35f, 0));
            HumanoidRig.AddPart(go.Transform, "HeadPart", PartShape.Box(0.28f, 0.2f, 0.03f), AxeHead, new Vector3(0.12f, 0.68f, 0));
        }
        else if (design.Name != "Sword")
        {
            HumanoidRig.AddPart(go.Transform, "ShaftPart", PartShape.Cylinder(0.025f, 1.4f), Haft, new Vector3(0, 0.5f, 0));
            HumanoidRig.AddPart(go.Transform, "TipPart", PartShape.Cone(0.05f, 0.18f), BladeSteel, new Vector3(0, 1.28f, 0));
        }

        go.Tag = HitTags.Hit;
        EffectTemplates.GiveOwnBody(go);
        var blade = go.AddComponent<BoxCollider>();
        blade.Size = new Vector3(0.12f, 1f, 0.12f);
        blade.Center = new Vector3(0f, 0.55f, 0f);
        blade.IsTrigger = true;
        var range = go.AddComponent<sword>();
        range._hit1 = design.HitLow;
        range.hit2 = design.HitHigh;

        var item = go.AddComponent<Item>();
        item._itemName = design.Name;
        item._animationLayerIndex = design.Layer;
        item._attakcooldown = design.Cooldown;
        item._canmoveagain = design.MoveTime;
        item._attackReset = design.ComboWindow;
        go.SetActive(false);
        return item;
    }

    static GameObject Effect(Transform parent, string name, PartShape shape, Material material, Vector3 offset)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        HumanoidRig.AddPart(go.Transform, name + "Part", shape, material, offset);
        go.SetActive(false);
        return go;
    }

    /// <summary>A sound of the game when the world has them registered; none otherwise (a silent build for tests).</summary>
    static AudioClip? Sound(string name)
    {
        var assets = World.Current.Assets;
        return assets.Contains(GameSounds.Folder + name) ? assets.Load<AudioClip>(GameSounds.Folder + name) : null;
    }

    static Transform? FindBone(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindBone(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
