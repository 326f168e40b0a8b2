using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>The prince and a creature on a stone floor, going through every one of their clips, with the castle music.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = PrimitiveMeshes.Plane(12f, 12f);
        floorRenderer.Material = Material.Opaque("Stone Floor", Color.FromBytes(120, 108, 96));

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        light.Color = Color.FromBytes(255, 236, 210);
        light.Shadows = LightShadows.Soft;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 2.0f, -5.5f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.9f, 0));
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        cameraObject.AddComponent<AudioListener>();

        var prince = new GameObject("Prince");
        prince.Transform.Position = new Vector3(-1.1f, 0, 0);
        prince.Transform.EulerAngles = new Vector3(0, 210, 0);
        PrinceAnimations.Build(prince);
        HumanoidRig.BuildSword(prince.Transform.Find(HumanoidBones.PathOf(HumanoidBones.WeaponSocket))!);
        var princeShow = prince.AddComponent<AnimationShowcase>();
        princeShow.Voice = prince.AddComponent<AudioSource>();
        princeShow.WeaponLayer = 1;
        princeShow.Steps =
        [
            ("", 0f, 3f), ("", PrinceAnimations.WalkSpeed, 3f), ("", PrinceAnimations.RunSpeed, 3f), ("", 0f, 1.5f),
            ("Attack1", 0, 0.8f), ("Attack2", 0, 0.8f), ("Attack3", 0, 1.2f), ("Dodge", 0, 1.2f), ("Sword Skill", 0, 1.6f),
            ("Stump", 0, 1.4f), ("Jump", 0, 0.6f), ("Land", 0, 0.8f), ("Hit", 0, 1f), ("Death", 0, 2.5f),
        ];

        var creature = new GameObject("Creature");
        creature.Transform.Position = new Vector3(1.3f, 0, 0.3f);
        creature.Transform.EulerAngles = new Vector3(0, 150, 0);
        CreatureAnimations.Build(creature);
        var creatureShow = creature.AddComponent<AnimationShowcase>();
        creatureShow.Voice = creature.AddComponent<AudioSource>();
        creatureShow.Steps =
        [
            ("", 0f, 3f), ("", CreatureAnimations.WalkSpeed, 3f), ("", CreatureAnimations.RunSpeed, 3f), ("", 0f, 1.5f),
            ("Attack1", 0, 1.2f), ("Attack2", 0, 1.4f), ("Hit", 0, 0.8f), ("Death", 0, 2.5f),
        ];

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = GameSounds.All[GameSounds.CastleMusic];
        music.Loop = true;
        music.Volume = 0.35f;
        music.OutputGroup = music.GameObject.World.GetSystem<AudioSystem>().Mixer.FindGroup("Music");
        music.PlayOnAwake = true;
    }
}
