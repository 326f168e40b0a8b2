/*
 * Builds a showcase hall in code and wires a panel of widgets to it. Build makes the shared meshes
 * and materials, places the room, props, lights, figures and music, and calls BuildUi last,
 * because the panel reads the state of the sun, the volume and the hall's lights as it is made.
 * Small helpers place the orbs and the optional outer rings of props. After the build, the scene
 * changes through the components on its objects and through the listeners BuildUi adds, which hold
 * on to the sun, the volume and the lights.
 */
using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Content.Icons;
using Emberhall.Content.Stages;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Player;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Scenes;

/// <summary>
/// A lit stone hall for looking at the renderer, the UI toolkit, the rigs and the sound: torches and a fire pit
/// with particles, the sun's shadows through the open roof, orbs that bloom, world-space text, the prince and a
/// creature going through all their clips with their sounds, the castle music, and a panel with every widget.
/// Init: materials and meshes; then the room, the props, the lights, the camera, the UI.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>The castle's materials and the showcase's own orbs and glass.</summary>
    sealed class Palette : CastlePalette
    {
        /// <summary>
        /// The strongest emission channels go well past 1, brighter than plain white, which is what
        /// makes the orbs stand out for the bloom.
        /// </summary>
        public readonly Material EnergyOrb = new("Energy orb") { Albedo = Color.Hex("#5ae0e8"), Emission = new Color(0.6f, 2.2f, 2.4f) };
        public readonly Material HealthOrb = new("Health orb") { Albedo = Color.Hex("#5fd068"), Emission = new Color(0.5f, 2.0f, 0.6f) };
        public readonly Material Glass = new("Glass") { Albedo = Color.Hex("#9fd4ff").WithAlpha(0.35f), Transparent = true, Roughness = 0.1f };
    }

    /// <summary>
    /// With 0 rings the ring loop, which counts from 1, never runs, so this is the plain hall.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, propRings: 0);

    /// <summary>The hall with <paramref name="propRings"/> extra rings of props around it (the render benchmark's load).</summary>
    public static void Build(Scene scene, int propRings)
    {
        var m = new Palette();
        // Tiles are 1.94 wide but laid 2 apart, which leaves a seam of 0.06 between neighbours.
        var tile = new MeshBuilder { Color = Color.White, FaceJitter = 0.08f }.AddBox(Vector3.Zero, new Vector3(1.94f, 0.2f, 1.94f)).ToMesh("Floor tile");
        var block = PrimitiveMeshes.Box();
        // The three pieces meet end to end: base from 0 to 0.4, shaft from 0.4 to 4.3, cap from
        // 4.3 to 4.6. Changing the shaft's height means moving the cap.
        var pillar = new MeshBuilder { FaceJitter = 0.06f }
            .AddBox(new Vector3(0, 0.2f, 0), new Vector3(1.1f, 0.4f, 1.1f))
            .AddCylinder(new Vector3(0, 0.4f, 0), 0.42f, 3.9f, 8)
            .AddBox(new Vector3(0, 4.45f, 0), new Vector3(1.0f, 0.3f, 1.0f)).ToMesh("Pillar");
        // Held in locals so that the props in the hall and those in the outer rings use the same
        // meshes.
        Mesh barrel = Barrel, crate = Crate;
        // One sphere for the embers, the orbs and the ring balls; each sets its own size by scale.
        var sphere = PrimitiveMeshes.Sphere(0.5f, 10, 16);

        // The room: floor tiles (one mesh, many copies: drawn as one batch), walls with an arched doorway.
        var root = new GameObject("Hall");
        var walls = new MeshBuilder { FaceJitter = 0.05f }.AddRoom(16f, 12f, 5f, 0.6f, 3.2f, 3.6f).ToMesh("Hall walls");
        Add(root, "Walls", walls, m.Stone, Vector3.Zero);
        // 8 by 6 tiles with centres from -7 to 7 and from -5 to 5 fill the 16 by 12 room. The tops
        // lie at -0.08 + 0.1 = 0.02, just above zero.
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 6; z++)
                Add(root, "Tile", tile, m.Floor, new Vector3(-7 + x * 2, -0.08f, -5 + z * 2));
        // 3.2 and 3.6 repeat the doorway given to AddRoom, so the two calls must change together.
        // The arch is set at 6.3, half the room's depth plus half the wall's thickness, which
        // centres it in the wall.
        var arch = new MeshBuilder { FaceJitter = 0.07f }.AddArch(Vector3.Zero, 3.2f, 3.6f, 0.9f, 0.55f).ToMesh("Arch");
        Add(root, "Door arch", arch, m.Stone, new Vector3(0, 0, 6.3f));
        var stairs = new MeshBuilder { FaceJitter = 0.06f }.AddStairs(Vector3.Zero, 5, 2.4f, 0.25f, 0.5f).ToMesh("Stairs");
        Add(root, "Stairs", stairs, m.Stone, new Vector3(-6.2f, 0, 1.2f), Quaternion.CreateFromYawPitchRoll(0, 0, 0));
        foreach (var (x, z) in new[] { (-4.5f, -2.5f), (4.5f, -2.5f), (-4.5f, 3f), (4.5f, 3f) })
            Add(root, "Pillar", pillar, m.Stone, new Vector3(x, 0, z));

        // Props.
        foreach (var (x, z) in new[] { (6.6f, 4.8f), (5.8f, 5.0f), (6.7f, 3.9f) }) Add(root, "Barrel", barrel, m.Wood, new Vector3(x, 0, z));
        Add(root, "Crate", crate, m.Wood, new Vector3(-6.6f, 0, -4.6f), MathX.FromEuler(0, 20, 0));
        Add(root, "Crate", crate, m.Wood, new Vector3(-5.8f, 0, -4.9f), MathX.FromEuler(0, -10, 0));
        // Raised by 0.7 and placed between the other two, so it sits on top of both.
        Add(root, "Crate", crate, m.Wood, new Vector3(-6.3f, 0.7f, -4.7f), MathX.FromEuler(0, 45, 0));
        var chest = Add(root, "Chest", block, m.Wood, new Vector3(3.2f, 0.3f, 4.8f), null, new Vector3(1.2f, 0.6f, 0.7f));
        // A child of the chest, so the chest's scale applies to these numbers: the lid is 1.04 *
        // 1.2 = 1.25 wide and 0.12 * 0.6 = 0.07 thick, and its centre is 0.55 * 0.6 = 0.33 above
        // the chest's.
        Add(chest, "Lid", block, m.Gold, new Vector3(0, 0.55f, 0), null, new Vector3(1.04f, 0.12f, 1.04f));
        Add(root, "Window", block, m.Glass, new Vector3(-2.2f, 1.6f, 5.2f), null, new Vector3(1.6f, 2.2f, 0.08f));
        Banner(root, m.BannerBlue, m.Gold, new Vector3(-2.6f, 3.2f, 5.68f));
        Banner(root, m.BannerRed, m.Gold, new Vector3(2.6f, 3.2f, 5.68f));

        // The fire pit: a ring of stones, embers, flames and smoke.
        var pit = new GameObject("Fire pit");
        pit.Transform.Position = new Vector3(0, 0, 0.8f);
        for (int i = 0; i < 10; i++)
        {
            // Ten stones, 36 degrees apart, on a circle of radius 0.9.
            float a = MathF.Tau * i / 10f;
            // The yaw is the negative of the angle because a positive yaw turns X towards negative
            // Z. With the sign flipped, each stone's X axis points out from the centre, so its
            // 0.45 side lies along the radius and its 0.35 side along the rim.
            Add(pit, "Stone", block, m.Stone, new Vector3(MathF.Cos(a) * 0.9f, 0.15f, MathF.Sin(a) * 0.9f), MathX.FromEuler(0, -a * MathX.Rad2Deg, 0), new Vector3(0.45f, 0.3f, 0.35f));
        }
        Add(pit, "Embers", sphere, m.Ember, new Vector3(0, 0.05f, 0), null, new Vector3(1.3f, 0.25f, 1.3f));
        Fire(pit, new Vector3(0, 0.15f, 0), 1f);
        // Hangs under the pit, which is not a child of the hall, so the torch slider in BuildUi
        // leaves this light alone.
        var fireLight = PointLight(pit, new Vector3(0, 1.1f, 0), Color.Hex("#ff8236"), 2.6f, 8.5f);
        fireLight.Flicker = 0.18f;
        var fireLabel = new GameObject("Fire label");
        fireLabel.Transform.SetParent(pit.Transform, false);
        fireLabel.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        var label = fireLabel.AddComponent<TextMesh>();
        label.Text = "Ember Shrine";
        label.Color = UiPalette.Gold;
        label.CharacterSize = 0.45f;
        label.Bold = true;

        // Torches on the walls.
        foreach (var (pos, yaw) in new[] { (new Vector3(-7.75f, 2.2f, -2f), 90f), (new Vector3(-7.75f, 2.2f, 3f), 90f), (new Vector3(7.75f, 2.2f, -2f), -90f), (new Vector3(7.75f, 2.2f, 3f), -90f), (new Vector3(-5f, 2.2f, 5.75f), 180f), (new Vector3(5f, 2.2f, 5.75f), 180f) })
            Torch(root, m, pos, yaw);

        // The prince and a creature, each going through every one of its clips with their sounds.
        var prince = new GameObject("Prince") { Tag = "Player" };
        prince.Transform.Position = new Vector3(-1.8f, 0, -0.6f);
        prince.Transform.EulerAngles = new Vector3(0, 35, 0);
        PrinceAnimations.Build(prince);
        // Has to follow PrinceAnimations.Build: the prince is an empty object before it, and the
        // socket is looked up by its path among the bones.
        HumanoidRig.BuildSword(prince.Transform.Find(HumanoidBones.PathOf(HumanoidBones.WeaponSocket))!);
        var princeShow = prince.AddComponent<AnimationShowcase>();
        princeShow.Voice = prince.AddComponent<AudioSource>();
        princeShow.WeaponLayer = 1;
        // Each step is a clip name, a speed and a duration. Steps with an empty name show
        // standing, walking or running by their speed; named ones play that clip. Speeds come from
        // PrinceAnimations, so they follow the rig's own values.
        princeShow.Steps =
        [
            ("", 0f, 3f), ("", PrinceAnimations.WalkSpeed, 3f), ("", PrinceAnimations.RunSpeed, 3f), ("", 0f, 1.5f),
            ("Attack1", 0, 0.8f), ("Attack2", 0, 0.8f), ("Attack3", 0, 1.2f), ("Dodge", 0, 1.2f), ("Sword Skill", 0, 1.6f),
            ("Stump", 0, 1.4f), ("Jump", 0, 0.6f), ("Land", 0, 0.8f), ("Hit", 0, 1f), ("Death", 0, 2.5f),
        ];
        // PlayerInput delivers the actions to the OnMove, OnJump and similar methods of
        // ShowcaseActionLog, so both belong on this object. The log also walks the prince and
        // keeps him within 6.5 and 4.5 of the centre, inside the walls.
        prince.AddComponent<PlayerInput>();
        prince.AddComponent<ShowcaseActionLog>();

        var creature = new GameObject("Creature");
        creature.Transform.Position = new Vector3(2.4f, 0, -1.2f);
        creature.Transform.EulerAngles = new Vector3(0, -60, 0);
        CreatureAnimations.Build(creature);
        var creatureShow = creature.AddComponent<AnimationShowcase>();
        creatureShow.Voice = creature.AddComponent<AudioSource>();
        // The same form as the prince's steps. These add up to 16.4 against his 22.4, so the two
        // do not reach the end of their lists together.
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

        // The glow repeats the albedo of the orb's material, so the light on the floor matches the
        // orb; change both colours together.
        Orb(sphere, m.EnergyOrb, new Vector3(1.1f, 0.7f, -1.0f), Color.Hex("#5ae0e8"));
        Orb(sphere, m.HealthOrb, new Vector3(3.6f, 0.7f, 1.0f), Color.Hex("#5fd068"));

        for (int ring = 1; ring <= propRings; ring++) PropRing(ring, barrel, crate, sphere, m);

        // Sun through the open roof, the sky, fog, post-processing.
        var (sunLight, volume) = Sky(new Vector3(60, 150, 0));

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(-0.6f, 7.6f, -5.6f);
        camera.Transform.LookAt(new Vector3(0.9f, 0.4f, 1.8f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        camera.AddComponent<AudioListener>();

        // Comes last because it gathers the lights under the hall once; a torch added to the hall
        // after this would not follow the slider.
        BuildUi(sunLight, volume, root);
    }

    /// <summary>
    /// The bobbing component sits on the parent, with the sphere and the light as its children, so
    /// the glow moves with the orb.
    /// </summary>
    static void Orb(Mesh sphere, Material material, Vector3 pos, Color glow)
    {
        var orb = new GameObject("Orb");
        orb.Transform.Position = pos;
        orb.AddComponent<Bobber>();
        Add(orb, "Core", sphere, material, Vector3.Zero, null, new Vector3(0.4f, 0.4f, 0.4f));
        var l = PointLight(orb, Vector3.Zero, glow, 1.2f, 2.5f);
        l.Flicker = 0.05f;
    }

    /// <summary>Rings of props around the hall (the render benchmark's load); each ring adds about 600 renderers.</summary>
    static void PropRing(int ring, Mesh barrel, Mesh crate, Mesh sphere, Palette m)
    {
        var root = new GameObject($"Prop ring {ring}");
        // Ring 1 has radius 16, ring 2 has 20. The hall's outer corners are about 11 from the
        // centre, so even the first ring clears the walls.
        float radius = 12f + ring * 4f;
        // 200 places with three props each make the 600 renderers of a ring. On ring 1 they stand
        // about half a unit apart.
        for (int i = 0; i < 200; i++)
        {
            float a = MathF.Tau * i / 200f;
            var p = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            Add(root, "Barrel", barrel, m.Wood, p);
            // Stacked on the barrel, with the ball above at 1.9. Each crate is turned 17 degrees
            // further than the one before, so neighbours do not line up.
            Add(root, "Crate", crate, m.Wood, p + new Vector3(0, 0.95f, 0), MathX.FromEuler(0, i * 17f, 0));
            // Alternates two materials, so the balls of a ring cannot all be drawn with a single
            // one.
            Add(root, "Ball", sphere, i % 2 == 0 ? m.Gold : m.Iron, p + new Vector3(0, 1.9f, 0), null, new Vector3(0.5f, 0.5f, 0.5f));
        }
    }

    static void BuildUi(Light sun, GameObject volume, GameObject hall)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var panel = UiFactory.Panel(canvas, "Panel");
        // (1, 0) is the top right corner and the offset moves the panel 40 units in from both
        // edges. With a width of 560 it takes up the rightmost 600 units, which the touch buttons
        // below have to clear.
        panel.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(560, 1000));

        var title = UiFactory.Label(panel, "Title", "Emberhall Showcase", 44, UiPalette.Gold, TextAnchor.UpperLeft, bold: true);
        UiFactory.At(title.GameObject, 32, 24, 496, 60);
        title.Shadow = true;
        var body = UiFactory.Label(panel, "Body",
            "Torchlight, soft shadows and <color=#5ae0e8>glowing orbs</color>. <b>Bold</b> text wraps inside its box – it’s all drawn live…", 24, UiPalette.Parchment);
        UiFactory.At(body.GameObject, 32, 90, 496, 120);

        var bell = UiFactory.Button(panel, "Bell button", "Ring the bell");
        UiFactory.At(bell.GameObject, 32, 220, 496, 64);
        bell.OnClick.AddListener(() => Log.Info("Button clicked: Ring the bell"));

        // The toggle starts from the light's real state, so the box agrees with the scene when it
        // first shows. Switching on sets soft shadows, whatever kind the light had before.
        var shadows = UiFactory.Toggle(panel, "Shadows toggle", "Soft shadows", sun.Shadows != LightShadows.None);
        UiFactory.At(shadows.GameObject, 32, 300, 496, 48);
        shadows.OnValueChanged.AddListener(on =>
        {
            sun.Shadows = on ? LightShadows.Soft : LightShadows.None;
            Log.Info(on ? "Shadows on" : "Shadows off");
        });
        // Shows the volume's own active state at the start and switches the whole object, not
        // single effects.
        var post = UiFactory.Toggle(panel, "Post toggle", "Post-processing", volume.ActiveSelf);
        UiFactory.At(post.GameObject, 32, 360, 496, 48);
        post.OnValueChanged.AddListener(on =>
        {
            volume.SetActive(on);
            Log.Info("Post-processing Volume " + (on ? "enabled" : "disabled"));
        });

        var sliderLabel = UiFactory.Label(panel, "Torch label", "Torchlight", 26, UiPalette.Parchment, TextAnchor.MiddleLeft);
        UiFactory.At(sliderLabel.GameObject, 32, 420, 200, 40);
        var slider = UiFactory.Slider(panel, "Torch slider", 0f, 2f, 1f);
        UiFactory.At(slider.GameObject, 232, 426, 280, 28);
        // The intensities are noted once, before the slider moves, and each change is worked out
        // from them. A base of 2 gives 3 at 1.5 and 0 at 0, and comes back to 2 at 1; scaling the
        // current value instead could not recover from 0.
        var torchLights = new List<(Light Light, float Base)>();
        // Finds only lights under the hall root, so the fire pit, the orbs and the sun keep their
        // brightness.
        foreach (var l in hall.GetComponentsInChildren<Light>()) torchLights.Add((l, l.Intensity));
        slider.OnValueChanged.AddListener(v =>
        {
            foreach (var (l, baseIntensity) in torchLights) l.Intensity = baseIntensity * v;
        });

        var field = UiFactory.InputField(panel, "Name field", "Type a name…", 20);
        UiFactory.At(field.GameObject, 32, 480, 496, 60);
        field.OnEndEdit.AddListener(text => Log.Info($"Name entered: {text}"));

        var health = UiFactory.Image(panel, "Health back", null, UiPalette.HealthBack);
        UiFactory.At(health.GameObject, 32, 562, 496, 30);
        var healthFill = UiFactory.Image(health.GameObject, "Health fill", null, UiPalette.Health);
        healthFill.RectTransform.Stretch(3);
        healthFill.FillMethod = FillMethod.Horizontal;
        // A fixed sample: 0.7 is set by hand to agree with the 70 / 100 in the text below, and
        // nothing links the two.
        healthFill.FillAmount = 0.7f;
        var healthText = UiFactory.Label(health.GameObject, "Health text", "<b>Health</b> 70 / 100", 20, Color.White, TextAnchor.MiddleCenter);
        healthText.RectTransform.Stretch();
        healthText.Shadow = true;

        float x = 32;
        // Each name serves as both the icon's asset name and the object's name, so an entry needs
        // a painted icon of that name.
        foreach (var name in new[] { "Sword", "Shield", "Potion", "Key", "FireSkill" })
        {
            var slotBack = UiFactory.Image(panel, name + " slot", UiSprites.Field);
            UiFactory.At(slotBack.GameObject, x, 608, 88, 88);
            var icon = UiFactory.Image(slotBack.GameObject, name, Assets.Load<Sprite>(PaintedIcons.Folder + name));
            icon.RectTransform.Stretch(8);
            // Only this slot shows a cooldown: a dark radial overlay, added after the icon and
            // fixed at 0.35.
            if (name == "FireSkill")
            {
                var cooldown = UiFactory.Image(slotBack.GameObject, "Cooldown", null, new Color(0, 0, 0, 0.6f));
                cooldown.RectTransform.Stretch(4);
                cooldown.FillMethod = FillMethod.Radial360;
                cooldown.FillAmount = 0.35f;
            }
            // 88 for the slot and 14 for the gap. The fifth slot starts at 440 and ends at 528,
            // level with the right edge of the other widgets (32 + 496), so a sixth would not fit.
            x += 102;
        }

        var list = UiFactory.ScrollList(panel, "Slot list");
        UiFactory.At(list.GameObject, 32, 712, 496, 260);
        string[] slots = ["Slot 1 – Sir Aldric, Great Hall", "Slot 2 – Empty", "Slot 3 – Mira, Crypt", "Slot 4 – Empty", "Slot 5 – Empty", "Slot 6 – Empty"];
        foreach (var s in slots)
        {
            // Rows go under the list's Content, the part that scrolls, and not under the list
            // itself. Six rows of 56 come to 336, more than the 260 on view, so there is something
            // to scroll.
            var item = UiFactory.Button(list.Content!.GameObject, s, s);
            item.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, 56);
            // The button's own caption is restyled smaller and lighter, so the long slot lines
            // suit the 56-unit rows.
            var caption = item.GetComponentInChildren<Text>()!;
            caption.FontSize = 24;
            caption.Bold = false;
            caption.Color = UiPalette.Parchment;
            string name = s;
            item.OnClick.AddListener(() => Log.Info($"Slot chosen: {name}"));
        }

        var stick = UiFactory.Stick(canvas, "Move stick", PlayerActions.Move);
        // (0, 1) is the bottom left corner, so the negative y offset lifts the stick up into view.
        stick.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(70, -70), new Vector2(240, 240));
        var jump = UiFactory.TouchButton(canvas, "Jump button", PlayerActions.Jump, Assets.Load<Sprite>(PaintedIcons.Folder + "SpinSkill")!);
        // Measured from the bottom right corner: 660 clears the panel's 600 units by 60. The
        // attack button's 830 is 660 + 150 + 20, which leaves a gap of 20 between the two.
        jump.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-660, -70), new Vector2(150, 150));
        var attack = UiFactory.TouchButton(canvas, "Attack button", PlayerActions.Attack, Assets.Load<Sprite>(PaintedIcons.Folder + "Sword")!);
        attack.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-830, -70), new Vector2(150, 150));
    }
}
