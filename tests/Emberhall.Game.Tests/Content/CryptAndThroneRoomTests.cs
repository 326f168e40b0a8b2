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

        public sealed record Room(Emberhall.Game.Encounters.Spawners.SimpleEnemySpawner Spawner, EnemyPool Pool, Emberhall.Game.Player.Interactables.RewardChest Chest,
            IReadOnlyList<(string EnemyID, int Count)[]> Waves, string Message, Vector3 Outside, Vector3 Inside);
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
        // A ray down from where the rain drops, under the roof, anywhere on the floor or the dais (or from under the
        // guard room's lower ceiling, onto its floor) meets ground first.
        room.Root.SetActive(true);
        g.World.StepFrames(2, Dt);
        float y = ThroneRoomStage.RainHeight;
        foreach (var at in (ReadOnlySpan<Vector3>)[new(0f, y, 205f), new(8f, y, 222f), new(0f, y, 228f), new(0f, y, 234f),
                     new(-19.5f, ThroneRoomStage.GuardRoomHeight - 0.5f, 205f)])
        {
            var hits = Physics.RaycastAll(new Ray(at, -Vector3.UnitY), 20f, Physics.DefaultRaycastLayers);
            Assert.NotEmpty(hits);
            Assert.Equal("Ground", hits[0].Collider.GameObject.Tag);
        }
    }

    [Fact]
    public void The_throne_rooms_roof_keeps_the_sun_out_closes_the_sky_over_the_hall_and_keeps_the_camera_under_its_tie_beams()
    {
        using var g = new Game();
        var render = g.World.GetSystem<RenderSystem>();
        var room = g.EnterThroneRoom();
        Assert.Null(render.FindDirectionalLight());
        // Looking up from anywhere in the hall, the guard room or the passage past the doors: a roof, never the sky.
        foreach (var at in (ReadOnlySpan<Vector3>)[new(0f, 1f, 201f), new(-12f, 1f, 214f), new(12f, 1f, 235f), new(0f, 1f, 229f),
                     new(-20f, 1f, 205f), new(0f, 1f, ThroneRoomStage.North + 2.5f)])
            Assert.True(Physics.Raycast(new Ray(at, Vector3.UnitY), out _, 30f, Physics.DefaultRaycastLayers), $"the sky shows above {at}");

        // The rain drops from under the tie beams, not out of the roof, and every drop of a cast lands on the floor.
        // At the door he is out of the boss's sight: only this cast falls.
        var pool = room.Root.Transform.Find("SpellPool")!;
        var rain = room.Spells.FireRain;
        Assert.True(rain.spawnHeight < ThroneRoomStage.CameraCeiling, $"the rain falls out of the roof, from {rain.spawnHeight}");
        rain.StartFireRain();
        var impacts = new HashSet<GameObject>();
        for (int i = 0; i < (int)(60 * (rain.numberOfFireballs * (rain.warningTime + rain.spawnDelay) + 2f)); i++)
        {
            g.World.Step(Dt);
            foreach (var c in pool.Children)
                if (c.GameObject.ActiveSelf && c.GameObject.Name.StartsWith("FireImpact", StringComparison.Ordinal)) impacts.Add(c.GameObject);
        }
        Assert.Equal(ThroneRoomStage.RainFireballs, impacts.Count);
        Assert.All(impacts, o => Assert.InRange(o.Transform.Position.Y, -0.2f, 0.6f));
        Assert.DoesNotContain(pool.Children, c => c.GameObject.ActiveSelf && c.GameObject.Name.StartsWith("Fireball", StringComparison.Ordinal));

        // The view pulled right down onto him from above, by a candle wheel and under the ridge: the camera stops
        // under the lid below the tie beams.
        var rig = Camera.Main!.GetComponentInParent<ThirdPersonCameraRig>()!;
        foreach (var at in (ReadOnlySpan<Vector3>)[new(-5.5f, 0f, 210f), new(0f, 0f, 203f)])
        {
            g.Place(at);
            rig.Pitch = rig.MaxPitch;
            g.Seconds(2f);
            Assert.InRange(rig.Transform.Position.Y, 2f, ThroneRoomStage.CameraCeiling - 0.2f);
        }
    }

    /// <summary>Each side room: where the prince stands outside it and inside it, its spawner, pool, waves, chest and
    /// the line its clearing shows.</summary>
    public static TheoryData<string> SideRooms => new() { CryptStage.CatacombArea, ThroneRoomStage.GuardRoomArea };

    [Theory]
    [MemberData(nameof(SideRooms))]
    public void A_side_room_wakes_only_when_walked_into_brings_its_waves_in_order_and_the_last_ones_fall_uncovers_its_chest(string name)
    {
        using var g = new Game();
        bool catacomb = name == CryptStage.CatacombArea;
        Game.Room room;
        if (catacomb)
        {
            var crypt = g.EnterCrypt();
            room = new(crypt.Catacomb, crypt.Pool, crypt.CatacombChest, CryptStage.CatacombWaves, CryptStage.CatacombSilent,
                new Vector3(9f, 0f, CryptStage.CatacombDoorZ - 4f), CryptStage.CatacombVolumeCenter with { Y = 0f });
        }
        else
        {
            var throne = g.EnterThroneRoom();
            room = new(throne.GuardRoom, throne.Pool, throne.ArmouryChest, ThroneRoomStage.GuardWaves, ThroneRoomStage.GuardsBeaten,
                ThroneRoomStage.SpawnPoint, ThroneRoomStage.GuardRoomVolumeCenter with { Y = 0f });
        }
        var ids = room.Waves.SelectMany(w => w.Select(group => group.EnemyID)).Distinct().ToList();
        List<GameObject> Living() => ids.SelectMany(id => g.Alive(room.Pool, id)).Where(c => c.GetComponent<EnemyHealth>()!._CurrentHealth > 0).ToList();

        // Outside, by its door: nothing stirs.
        g.Place(room.Outside);
        g.Seconds(2f);
        Assert.Empty(Living());
        Assert.False(room.Chest.GameObject.ActiveSelf);

        g.Place(room.Inside);
        for (int w = 0; w < room.Waves.Count; w++)
        {
            g.Seconds(4f);
            var living = Living();
            foreach (var (id, count) in room.Waves[w])
                Assert.True(count == living.Count(c => c.Name.StartsWith(id, StringComparison.Ordinal)), $"wave {w + 1}: not {count} '{id}'");
            Assert.Equal(room.Waves[w].Sum(group => group.Count), living.Count);
            Assert.False(room.Chest.GameObject.ActiveSelf, $"the chest shows during wave {w + 1}");
            foreach (var c in living)
            {
                var health = c.GetComponent<EnemyHealth>()!;
                health._CurrentHealth = 0;
                health.Die();
            }
        }
        Assert.True(room.Chest.GameObject.ActiveSelf);
        Assert.Equal(room.Message, g.Popup);
        g.Seconds(4f);
        Assert.Empty(Living()); // no more come
        room.Chest.OpenTheChest();
        Assert.True(room.Chest._isOpen);
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void The_catacombs_saws_run_across_its_passage_from_wall_to_wall()
    {
        using var g = new Game();
        var crypt = g.EnterCrypt();
        Assert.Equal(CryptStage.CatacombSawPlan.Count, crypt.CatacombSaws.Count);
        var lowest = crypt.CatacombSaws.Select(_ => float.MaxValue).ToArray();
        var highest = crypt.CatacombSaws.Select(_ => float.MinValue).ToArray();
        for (int i = 0; i < 60 * 4; i++)
        {
            g.World.Step(Dt);
            for (int k = 0; k < lowest.Length; k++)
            {
                var p = crypt.CatacombSaws[k].Transform.Position;
                Assert.Equal(CryptStage.CatacombSawPlan[k].X, p.X, 0.01f);
                (lowest[k], highest[k]) = (MathF.Min(lowest[k], p.Z), MathF.Max(highest[k], p.Z));
            }
        }
        // Each sweeps the passage nearly to its walls: no safe lane along a side.
        for (int k = 0; k < lowest.Length; k++)
        {
            Assert.True(lowest[k] < CryptStage.CatacombDoorZ - CryptStage.CatacombPassageHalf + 0.5f, $"saw {k + 1} stops short of the south wall");
            Assert.True(highest[k] > CryptStage.CatacombDoorZ + CryptStage.CatacombPassageHalf - 0.5f, $"saw {k + 1} stops short of the north wall");
        }
    }
}
