using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Enemies;
using Emberhall.Content.Stages;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Scenes;

/// <summary>
/// A dim flagstone court for looking at the boss's fire: a large creature casting its three spells at the prince, who
/// stands on ground tagged "Ground", with the effect pool that holds the marks, fireballs and impacts.
/// The caster's melee warning ring stays lit beside the fire marks. Init: materials; then the court, the two
/// figures, the spells, the light and the camera.
/// </summary>
public static class SpellScene
{
    public const string Name = "Spells";

    public static void Build(Scene scene)
    {
        var m = new CastlePalette();
        var court = new GameObject("Court");
        var floor = Block(court, "Floor", PrimitiveMeshes.Box(), m.Floor, new Vector3(0f, -0.25f, 0f), new Vector3(24f, 0.5f, 24f));
        floor.Tag = HitTags.Ground;
        foreach (var (x, z) in new[] { (-7f, -7f), (7f, -7f), (-7f, 7f), (7f, 7f) })
            Brazier(court, m, new Vector3(x, 0f, z), 1.2f, 6f);

        var prince = new GameObject("Prince") { Tag = HitTags.Player };
        prince.Transform.Position = new Vector3(0f, 0f, 4f);
        prince.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        PrinceAnimations.Build(prince);
        HumanoidRig.BuildSword(prince.Transform.Find(HumanoidBones.PathOf(HumanoidBones.WeaponSocket))!);

        var caster = new GameObject("Boss");
        caster.Transform.Position = new Vector3(0f, 0f, -5f);
        caster.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1.7f);
        CreatureAnimations.Build(caster);
        var head = Point(caster, "Head", new Vector3(0f, 2.1f, 0.2f));
        var hands = new[] { Point(caster, "LeftHand", new Vector3(-0.7f, 1.3f, 0.5f)), Point(caster, "RightHand", new Vector3(0.7f, 1.3f, 0.5f)) };

        SpellTemplates.AddPooler(null);
        var spells = SpellTemplates.AddSpells(caster, prince.Transform, head, hands);
        caster.AddComponent<SpellRotation>().spells = spells.Events;
        // The caster's melee warning stays lit, so the two ground warnings (a blow comes, fire falls) can be told
        // apart side by side, in colour and in greys.
        CreatureEffects.AddTelegraph(caster, 0.9f).SetActive(true);

        Sky(new Vector3(35f, 60f, 0f), sunIntensity: 0.35f, fogDensity: 0.015f);

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(11f, 8f, 3f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<AudioListener>();
    }

    static Transform Point(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }
}
