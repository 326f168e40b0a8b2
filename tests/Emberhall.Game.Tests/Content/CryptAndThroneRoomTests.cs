using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Enemies;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Game.Tests.Content;

/// <summary>The crypt and the throne room, stages 4 and 5, in the real game scene.</summary>
public class CryptAndThroneRoomTests
{
    const float Dt = 1f / 60f;

    sealed class Game : IDisposable
    {
        public readonly World World = new(new WorldOptions { Seed = 7 });
        readonly BuiltGameScene built;
        public GameSceneParts Parts => built.Parts;
        public readonly sword Blade;

        public Game()
        {
            GameContent.Register(World);
            built = new BuiltGameScene(World);
            Assert.True(World.Scenes.Load(GameScene.Name));
            Settle();
            Parts.Health._maxHealth = Parts.Health._currentHealth = 100_000; // the prince only watches
            Blade = new GameObject("Executioner").AddComponent<sword>();
            (Blade._hit1, Blade.hit2) = (1000, 1001);
        }

        public void Settle() => GameStart.Settle(World, built, Dt);

        /// <summary>Through the stage list to the crypt, as the great hall's way on takes him there.</summary>
        public Crypt EnterCrypt()
        {
            Parts.Stages.levelIndex = 3;
            Parts.Stages.LoadNextStage();
            Settle();
            return Parts.Crypt;
        }

        /// <summary>On from the crypt through its way out, into the throne room.</summary>
        public ThroneRoom EnterThroneRoom()
        {
            EnterCrypt();
            Place(CryptStage.StageGateAt with { Y = 0f });
            Settle();
            return Parts.ThroneRoom;
        }

        /// <summary>Puts the prince at a place (as if he had walked there) and lets the triggers see him.</summary>
        public void Place(Vector3 at)
        {
            Parts.Prince.Root.Transform.Position = at;
            World.StepFrames(4, Dt);
        }

        public void Seconds(float s) => World.StepSeconds(s, Dt);
        public string? Popup => Parts.Prince.Inventory._itemgain!.GameObject.ActiveSelf ? Parts.Prince.Inventory._itemgain._ItemName!.Value : null;

        public List<GameObject> Alive(EnemyPool pool, string id) =>
            pool.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && g.Name.StartsWith(id, StringComparison.Ordinal)).ToList();

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_great_vault_pillar_between_the_camera_and_the_prince_turns_see_through_and_leaves_the_camera_out()
    {
        using var g = new Game();
        var crypt = g.EnterCrypt();
        var rig = Camera.Main!.GetComponentInParent<ThirdPersonCameraRig>()!;
        var pillar = crypt.Pillars[0].GetComponent<MeshRenderer>()!;
        var stone = pillar.Material;
        // Three metres north of the vault's first pillar, the camera looking north from behind him.
        // Long enough for the camera to ease out from where the way in left it.
        g.Place(pillar.Transform.Position with { Y = 0f, Z = pillar.Transform.Position.Z + 3f });
        g.Seconds(2f);
        Assert.Same(TrapKit.SeeThroughStone, pillar.Material);
        Assert.Equal(rig.Distance, rig.CurrentDistance, 3);
        Assert.All(crypt.Pillars.Skip(1), p => Assert.NotSame(TrapKit.SeeThroughStone, p.GetComponent<MeshRenderer>()!.Material));

        g.Place(new Vector3(0f, 0f, pillar.Transform.Position.Z + 3f));
        g.World.StepFrames(20, Dt);
        Assert.Same(stone, pillar.Material);
    }

    [Fact]
    public void The_stage_list_keeps_each_record_at_its_own_number_and_the_throne_room_is_a_checkpoint()
    {
        using var g = new Game();
        var levels = g.Parts.Stages._levels;
        for (int i = 0; i < levels.Length; i++) Assert.Equal(i, levels[i]._stageIndex);
        Assert.Same(g.Parts.Crypt.Root, levels[4].stagePrefab);
        Assert.Same(g.Parts.ThroneRoom.Root, levels[5].stagePrefab);
        Assert.False(levels[4].canSaveHere);
        Assert.True(levels[5].canSaveHere);
        Assert.Empty(ContentValidator.Validate(g.World.Scenes.ActiveScene));
    }

    [Fact]
    public void The_note_asks_for_three_wardens_and_the_third_to_fall_raises_the_grate()
    {
        using var g = new Game();
        var crypt = g.EnterCrypt();
        Assert.True(crypt.Root.ActiveSelf);
        var at = g.Parts.Prince.Root.Transform.Position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(CryptStage.SpawnPoint.X, CryptStage.SpawnPoint.Z)) < 0.3f, $"the prince is at {at}");
        Assert.True(NavMesh.SamplePosition(CryptStage.DrakeAt, out _, 0.3f), "no nav-mesh in the drake's lair");

        crypt.Note.OpenTheChest();
        Assert.Equal(CryptStage.NoteText, g.Popup);
        g.Seconds(2f);

        var grateBlocker = crypt.Grate.Blocker!;
        for (int i = 0; i < CryptStage.WardensToBreak; i++)
        {
            Assert.True(grateBlocker.Enabled, $"the grate opened after {i} wardens");
            crypt.Wardens[i].TakeDamage(g.Blade);
            Assert.False(crypt.Wardens[i].GameObject.ActiveSelf);
        }
        Assert.False(grateBlocker.Enabled);
        Assert.Equal(CryptStage.SolvedText, g.Popup);
        g.Seconds(2.5f);
        Assert.Equal(1f, crypt.Grate.Openness);

        // One past the number: it falls, and nothing more is said or opened.
        crypt.Wardens[3].TakeDamage(g.Blade);
        Assert.Null(g.Popup);
        Assert.Equal(1, g.World.Memory.Count("The portcullis rises"));
    }

    [Fact]
    public void The_ossuary_keeps_calling_the_dead_while_the_prince_stays_and_stops_when_he_leaves()
    {
        using var g = new Game();
        var crypt = g.EnterCrypt();
        g.Place(CryptStage.AmbushCenter with { Y = 0f });
        g.Seconds(1.8f);
        Assert.Equal(2, g.Alive(crypt.Pool, CreatureBuilder.GruntID).Count);
        g.Seconds(CryptStage.AmbushCheckSeconds * 2f);
        int stayed = g.Alive(crypt.Pool, CreatureBuilder.GruntID).Count;
        Assert.True(stayed >= 6, $"only {stayed} dead came while he stayed");

        g.Place(new Vector3(0f, 0f, 140f));
        g.Seconds(CryptStage.AmbushCheckSeconds * 2f + 1.5f);
        int after = g.Alive(crypt.Pool, CreatureBuilder.GruntID).Count;
        g.Seconds(CryptStage.AmbushCheckSeconds * 2f);
        Assert.Equal(after, g.Alive(crypt.Pool, CreatureBuilder.GruntID).Count);
    }

    public static TheoryData<string> Lairs => new() { CryptStage.DrakeArea, CryptStage.WarlordArea };

    [Theory]
    [MemberData(nameof(Lairs))]
    public void A_lair_wakes_its_guard_and_the_guards_fall_uncovers_its_chest(string lair)
    {
        using var g = new Game();
        var crypt = g.EnterCrypt();
        bool drake = lair == CryptStage.DrakeArea;
        var (center, chest, id, fallen) = drake
            ? (CryptStage.DrakeLairCenter, crypt.DrakeChest, HallCreatures.DrakeID, CryptStage.DrakeFallen)
            : (CryptStage.WarlordLairCenter, crypt.WarlordChest, HallCreatures.WarlordID, CryptStage.WarlordFallen);
        var other = drake ? HallCreatures.WarlordID : HallCreatures.DrakeID;

        g.Place(new Vector3(0f, 0f, 165f)); // the aisle between the lairs wakes neither
        g.Seconds(1.5f);
        Assert.Empty(g.Alive(crypt.Pool, id));

        g.Place(center with { Y = 0f, Z = 168f });
        g.Seconds(1.3f);
        var guard = Assert.Single(g.Alive(crypt.Pool, id));
        Assert.Empty(g.Alive(crypt.Pool, other));
        Assert.True(drake ? guard.GetComponent<Dragonboss1>() != null : guard.GetComponent<EnemyBoss1>() != null);
        Assert.False(chest.GameObject.ActiveSelf);

        g.Seconds(2f);
        Assert.True(Vector3.Distance(guard.Transform.Position, g.Parts.Prince.Root.Transform.Position) < 6f, "the guard does not come for him");
        guard.GetComponent<EnemyHealth>()!.TakeDamage(g.Blade);
        Assert.True(chest.GameObject.ActiveSelf);
        Assert.Equal(fallen, g.Popup);
        chest.OpenTheChest();
        Assert.True(chest._isOpen);
    }

    [Fact]
    public void The_crypts_way_on_leads_to_the_throne_room_whose_boss_bar_shows_only_in_the_fight_and_whose_fall_opens_the_doors()
    {
        using var g = new Game();
        var room = g.EnterThroneRoom();
        Assert.True(room.Root.ActiveSelf && !g.Parts.Crypt.Root.ActiveSelf, "the throne room is not the stage in play");
        Assert.Equal(5, g.Parts.Stages.levelIndex);

        var boss = room.Boss;
        var bar = boss._Fill!;
        // The bar runs across the top of the screen, but not while the boss only waits at the far end of its hall.
        Assert.True(bar.GetComponent<RectTransform>()!.SizeDelta.X >= 1000f);
        g.Seconds(2f);
        Assert.False(bar.GameObject.ActiveInHierarchy, "the bar shows from the door");
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Message.StartsWith("▶️ The fight with", StringComparison.Ordinal));

        // It comes for him and warns before it strikes; its bar is up from the moment he comes within its sight.
        g.Place(ThroneRoomStage.ArenaCenterAt - new Vector3(0f, 0f, 4f));
        Assert.True(bar.GameObject.ActiveInHierarchy, "no bar in the fight");
        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal(1, g.World.Memory.Count("▶️ The fight with The Ember Tyrant begins: its health bar shows."));
        var telegraph = room.BossAi._telegraphiceffect!;
        bool warned = false;
        for (int i = 0; i < 600 && !g.World.Memory.Contains("Boss attacks with: "); i++)
        {
            g.World.Step(Dt);
            warned |= telegraph.ActiveSelf;
        }
        Assert.True(g.World.Memory.Entries.Any(e => e.Message.StartsWith("Boss attacks with: ", StringComparison.Ordinal)), "the boss never struck");
        Assert.True(warned, "no warning before the blow");

        // Backing off to the door does not take the bar away: the fight is on.
        g.Place(ThroneRoomStage.SpawnPoint);
        g.Seconds(1f);
        Assert.True(bar.GameObject.ActiveInHierarchy);

        var soft = new GameObject("Blade").AddComponent<sword>();
        (soft._hit1, soft.hit2) = (60, 61);
        boss.TakeDamage(soft);
        Assert.Equal((ThroneRoomStage.Tyrant.MaxHealth - 60) / (float)ThroneRoomStage.Tyrant.MaxHealth, bar.FillAmount, 4);
        var west = room.Doors.Door1!.Transform;
        Assert.Equal(Quaternion.Identity, west.LocalRotation);
        Assert.False(room.Doors.GameObject.ActiveSelf);

        boss.TakeDamage(g.Blade);
        Assert.False(boss.GameObject.ActiveSelf);
        Assert.False(bar.GameObject.ActiveInHierarchy);
        g.World.StepFrames(2, Dt);
        Assert.True(MathF.Abs(Quaternion.Dot(west.LocalRotation, MathX.FromEuler(0f, -ThroneRoomStage.DoorSwing, 0f))) > 0.9999f, "the doors stay shut");
        Assert.Equal(1, g.World.Memory.Count("✅ The doors at the chapter's end stand open."));
    }

    [Fact]
    public void The_boss_casts_its_fire_only_once_the_prince_is_in_the_fight_and_every_fireball_lands_on_the_floor()
    {
        using var g = new Game();
        var room = g.EnterThroneRoom();
        var pool = room.Root.Transform.Find("SpellPool")!;
        List<GameObject> Shown(string name) =>
            pool.Children.Select(c => c.GameObject).Where(o => o.ActiveSelf && o.Name.StartsWith(name, StringComparison.Ordinal)).ToList();

        // At the door he is out of its sight: no fire.
        g.Seconds(3f);
        Assert.Empty(Shown("FireMark"));
        Assert.Empty(Shown("Fireball"));

        // Within it, the first cast throws fire out of its head onto marks about him; the next shoots blue fireballs.
        g.Place(new Vector3(0f, 0f, 209f));
        var seenMarks = new HashSet<GameObject>();
        var impacts = new HashSet<GameObject>();
        for (int i = 0; i < 60 * 12; i++)
        {
            g.World.Step(Dt);
            seenMarks.UnionWith(Shown("FireMark"));
            impacts.UnionWith(Shown("FireImpact"));
        }
        Assert.True(seenMarks.Count >= 10, $"only {seenMarks.Count} marks");
        Assert.True(impacts.Count >= 10, $"only {impacts.Count} impacts");
        Assert.True(Shown("BlueFireball").Count + impacts.Count > 10, "no blue fireballs");
        Assert.All(impacts, o => Assert.InRange(o.Transform.Position.Y, -0.2f, 0.6f)); // on the floor, not in the air
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level == LogLevel.Error);

        // The boss falls: it casts no more, and the fire already marked comes down on its marks.
        room.Boss.TakeDamage(g.Blade);
        g.Seconds(ThroneRoomStage.SpellTurnSeconds.Sum() + 2f);
        Assert.Empty(Shown("FireMark"));
        Assert.Empty(Shown("Fireball"));
        Assert.Empty(Shown("BlueFireball"));
    }

    [Fact]
    public void Every_floor_and_step_of_the_throne_room_is_ground_for_the_spells()
    {
        using var g = new Game();
        var room = g.Parts.ThroneRoom;
        Assert.True(room.Ground.Count >= 1 + ThroneRoomStage.Steps);
        Assert.All(room.Ground, c => Assert.Equal("Ground", c.GameObject.Tag));
        // A ray down anywhere on the floor or the dais meets ground first.
        room.Root.SetActive(true);
        g.World.StepFrames(2, Dt);
        foreach (var at in (ReadOnlySpan<Vector3>)[new(0f, 10f, 205f), new(8f, 10f, 222f), new(0f, 10f, 228f), new(0f, 10f, 234f)])
        {
            var hits = Physics.RaycastAll(new Ray(at, -Vector3.UnitY), 20f, Physics.DefaultRaycastLayers);
            Assert.NotEmpty(hits);
            Assert.Equal("Ground", hits[0].Collider.GameObject.Tag);
        }
    }
}
