/*
 * Checks how sceneManager moves the player between stages: which stage it enters at start, when it
 * saves and loads, and how a change that cannot finish is undone. A Fixture builds a world, three
 * inactive stage roots with spawn points, a player, a registry and the manager, and wakes the
 * manager last. Tests then call LoadNextStage and step time, because a change runs over many
 * frames behind the loading panel. Results are read from the active root, levelIndex, the player's
 * position, the save slots and the log. The restart fields are static but belong to the current
 * world.
 */
using System.Collections;
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Tests.Flow;

/// <summary>The stage manager over three bare stages, a registry and a player, in a world of its own.</summary>
public class StageManagerTests
{
    const float Dt = 1f / 60f;

    /// <summary>A player part with a routine of its own (as the heal and skill cooldowns are).</summary>
    sealed class Countdown : Behaviour
    {
        public bool Done;
        /// <summary>
        /// The routine runs on the player's own component, so anything that stops this component's
        /// routines leaves Done false.
        /// </summary>
        public void Begin(float seconds) => StartRoutine(Run(seconds));
        IEnumerator Run(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Done = true;
        }
    }

    /// <summary>
    /// Has no behaviour; only its Enabled flag is watched across a teleport.
    /// </summary>
    sealed class Lamp : Behaviour { }

    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly GameObject[] Roots = new GameObject[3];
        public readonly Transform[] Spawns = new Transform[3];
        public readonly GameObject Player, Panel;
        public readonly sceneManager Manager;

        public Fixture(Action<Fixture>? before = null, bool withPlayer = true)
        {
            for (int i = 0; i < 3; i++)
            {
                Roots[i] = new GameObject("Stage" + i);
                Roots[i].SetActive(false);
                var spawn = new GameObject("Spawn");
                // The spawn is a child of its stage, so it is not active in the scene until the
                // stage root is switched on.
                spawn.Transform.SetParent(Roots[i].Transform, false);
                // Each stage gets a spawn position of its own: stage 0 at z 5, stage 1 at 105,
                // stage 2 at 205. The player's position therefore tells which stage was reached.
                spawn.Transform.LocalPosition = new Vector3(0f, 0f, 100f * i + 5f);
                Spawns[i] = spawn.Transform;
            }
            Player = new GameObject("Player");
            Player.AddComponent<Countdown>();
            Player.AddComponent<Lamp>();
            Panel = new GameObject("LoadingPanel");
            Panel.SetActive(false);
            var registry = new GameObject("Registry").AddComponent<ScriptReference>();
            if (withPlayer) registry._Player = Player.Transform;
            var go = new GameObject("StageManager");
            // Keeps the manager asleep while its fields are filled; added to an active object, it
            // could wake with no levels or panel.
            go.SetActive(false);
            Manager = go.AddComponent<sceneManager>();
            Manager._levels = Enumerable.Range(0, 3).Select(i => new Level
            {
                name = "Stage " + i, stagePrefab = Roots[i], _PlayerPosition = Spawns[i], _stageIndex = i, canSaveHere = true,
            }).ToArray();
            // -1 means that no stage has been entered yet; it stays so when the first change
            // fails.
            Manager.levelIndex = -1;
            Manager._LoadingPanel = Panel;
            // These two times set the waits in the tests: 2 s covers a normal change with its 0.5
            // s pause, and 5 s outlasts the 3 s timeout.
            Manager._TimeBetweenLoad = 0.5f;
            Manager._readyTimeout = 3f;
            // Last chance to set slots, restart fields or levels: the world and manager exist, but
            // the manager wakes only on the next line.
            before?.Invoke(this);
            go.SetActive(true);
        }

        public void Seconds(float s) => World.StepSeconds(s, Dt);
        public bool Logged(string line) => World.Memory.Contains(line);
        /// <summary>
        /// Gives the first active root, or -1 when none is active.
        /// </summary>
        public int ActiveStage => Array.FindIndex(Roots, r => r.ActiveSelf);

        public static SaveData Record(int stage) => new() { playerName = "Aldric", currentStageIndex = stage };

        public void Dispose() => World.Dispose();
    }

    public static TheoryData<string, int?, int?, int, string, string?> Starts => new()
    {
        // case, CurrentSlot (slot 1 holds the record), record's stage, stage entered, line expected, line not expected
        { "no slot: first stage, nothing saved", null, null, 0, "🟡 Skipping save — no save slot is active.", "✅ Loaded player, weapons, and skills after full scene load." },
        { "new game slot: stage 0 already saved", 1, 0, 0, "🟡 Skipping save — stage 0 already saved.", "✅ Loaded player, weapons, and skills after full scene load." },
        { "slot at stage 2: resumed there (its save waits for the progress)", 1, 2, 2, "Teleported to: (0.00, 0.00, 205.00)", "⏩ Skipping load: Stage is 0 or no valid save." },
        { "empty slot: first stage", 1, null, 0, "Teleported to: (0.00, 0.00, 5.00)", "🟡 Skipping save — no save slot is active." },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_scene_enters_the_slots_stage_or_the_first_and_never_saves_without_a_slot(string _, int? slot, int? recordStage, int entered,
        string expected, string? unexpected)
    {
        using var f = new Fixture(fx =>
        {
            // The slot key and the record are set independently, so a case can have an active slot
            // that holds no record; that one starts at stage 0.
            if (slot is int s) fx.World.Store.SetInt(SaveSystem.CurrentSlotKey, s);
            if (recordStage is int stage) SaveSystem.SaveToSlot(1, Fixture.Record(stage));
        });
        // After 0.1 s the change is still inside its 0.5 s pause, so the panel must be up.
        f.Seconds(0.1f);
        Assert.True(f.Panel.ActiveSelf, "no loading panel during the change");
        f.Seconds(2f);
        Assert.False(f.Panel.ActiveSelf);
        Assert.Equal(entered, f.ActiveStage);
        Assert.Equal(entered, f.Manager.levelIndex);
        Assert.Equal(f.Spawns[entered].Position, f.Player.Transform.Position);
        Assert.True(f.Logged(expected), expected);
        if (unexpected != null) Assert.False(f.Logged(unexpected), unexpected);
        // Without an active slot the checkpoint writes nothing, not slot 0.
        if (slot is null) Assert.False(SaveSystem.SaveExists(0));
    }

    [Fact]
    public void A_restart_comes_back_to_its_stage_in_its_own_world_only()
    {
        // Set before the manager wakes, since it reads the pending restart when it starts.
        using var f = new Fixture(fx => (sceneManager.stageIndexToRestore, sceneManager.shouldRestoreStageOnReload) = (2, true));
        f.Seconds(2f);
        Assert.True(f.Logged("Restoring stage after reload: 2"));
        Assert.Equal(2, f.ActiveStage);
        // The request is used up by the restore; left set, it would send the next scene load back
        // to stage 2 again.
        Assert.False(sceneManager.shouldRestoreStageOnReload);

        // A second world (a test beside this one) never sees a restart pending in another.
        sceneManager.shouldRestoreStageOnReload = true;
        // Creating a world makes it the current one, and the static fields now show its own
        // values: no restart pending and stage -1.
        using (var other = new World())
        {
            Assert.False(sceneManager.shouldRestoreStageOnReload);
            Assert.Equal(-1, sceneManager.stageIndexToRestore);
        }
        // With the first world current again, the flag set before the other world was created must
        // still be there.
        f.World.MakeCurrent();
        Assert.True(sceneManager.shouldRestoreStageOnReload);
    }

    [Fact]
    public void A_stage_starts_from_the_same_random_draws_whatever_was_drawn_before_it()
    {
        // Plays into stage 1 in a fresh world after the given number of extra draws, and returns
        // the first number drawn as that stage wakes.
        uint FirstDrawInStage1(int drawsBefore)
        {
            using var f = new Fixture();
            f.Seconds(2f);
            for (int i = 0; i < drawsBefore; i++) f.World.Random.NextUInt();
            uint seen = 0;
            // Stage 1 is still inactive, so OnEnable does not run on adding the component and Woke
            // can be set in time. It fires when the manager switches the root on.
            f.Roots[1].AddComponent<OnWake>().Woke = () => seen = f.World.Random.NextUInt();
            f.Manager.LoadNextStage();
            f.Seconds(2f);
            Assert.Equal(1, f.ActiveStage);
            return seen;
        }
        // 37 extra draws move the generator on, so equal results require it to be seeded anew
        // before the stage root becomes active.
        Assert.Equal(FirstDrawInStage1(0), FirstDrawInStage1(37));
        // Guards against a constant seed, which would pass the check above: a different second
        // argument must give a different seed.
        Assert.NotEqual(sceneManager.StageSeed(1, 1), sceneManager.StageSeed(1, 2));
    }

    sealed class OnWake : Behaviour
    {
        public Action? Woke;
        /// <summary>
        /// Runs during activation of the stage root, the earliest moment at which a part of the
        /// stage could draw.
        /// </summary>
        protected override void OnEnable() => Woke?.Invoke();
    }

    [Fact]
    public void The_slots_progress_is_applied_once_a_scene_and_saved_only_after_it()
    {
        // A slot at stage 1; the scene resumes there, then the prince walks on into stage 2, which is no checkpoint.
        using var f = new Fixture(fx =>
        {
            fx.World.Store.SetInt(SaveSystem.CurrentSlotKey, 1);
            SaveSystem.SaveToSlot(1, Fixture.Record(1));
            // With no checkpoint in stage 2, a save seen in the slot could come only from the
            // resumed stage 1.
            fx.Manager._levels[2].canSaveHere = false;
        });
        f.Seconds(5f);
        Assert.Equal(1, f.ActiveStage);
        f.Manager.LoadNextStage();
        f.Seconds(5f);
        Assert.Equal(2, f.ActiveStage);
        // Matches both outcomes, applied or not applied, so a single entry over two stage entries
        // shows that the progress was tried once.
        var attempts = f.World.Memory.Entries.Where(e => e.Message.Contains("saved progress is not applied") || e.Message.Contains("Loaded player")).ToList();
        Assert.Single(attempts);
        // This fixture's prince has no inventory, so the progress never reaches him: the resumed stage's
        // checkpoint must not write that fresh prince over the slot.
        Assert.True(f.Logged("🟡 The checkpoint is not saved: the slot's progress could not be applied."));
        // The name and stage of the original record show that the slot was not overwritten.
        Assert.Equal("Aldric", SaveSystem.LoadFromSlot(1)!.playerName);
        Assert.Equal(1, SaveSystem.LoadFromSlot(1)!.currentStageIndex);
    }

    [Fact]
    public void A_second_call_during_a_change_is_ignored_and_the_last_stage_has_no_next()
    {
        using var f = new Fixture();
        f.Seconds(2f);
        f.Manager.LoadNextStage();
        // Comes in the same frame as the first call, while that change is still running. If it
        // were accepted, the manager would end at stage 2 instead of 1.
        f.Manager.LoadNextStage();
        Assert.True(f.Logged("⏩ A stage change is already under way; this call is ignored."));
        f.Seconds(2f);
        Assert.Equal(1, f.ActiveStage);
        Assert.Equal(1, f.Manager.levelIndex);
        // The root's name is logged on entry, so one entry means stage 1 was entered once.
        Assert.Single(f.World.Memory.Entries, e => e.Message == "Stage1");

        f.Manager.LoadNextStage();
        f.Seconds(2f);
        // From the last stage the call only logs: levelIndex must not move past 2, and stage 2
        // stays active.
        f.Manager.LoadNextStage();
        Assert.True(f.Logged("No more levels to load."));
        Assert.Equal(2, f.Manager.levelIndex);
        Assert.Equal(2, f.ActiveStage);
    }

    [Theory]
    [InlineData("spawn", "❌ The spawn point of stage 'Stage 1' never became ready; the stage change is abandoned.")]
    [InlineData("player", "Player reference not found.")]
    [InlineData("root", "Stage prefab is null.")]
    public void A_change_that_cannot_arrive_ends_with_an_error_and_the_panel_hidden(string missing, string error)
    {
        using var f = new Fixture(withPlayer: missing != "player");
        // Without a player the very first change already fails, so this case waits past the 3 s
        // timeout here and has no stage to fall back to.
        f.Seconds(missing == "player" ? 5f : 2f);
        if (missing == "player")
        {
            Assert.True(f.Logged(error));
            Assert.False(f.Panel.ActiveSelf);
            Assert.Equal(-1, f.Manager.levelIndex);
            return;
        }
        // Switched off itself, the spawn stays inactive even when its stage root is switched on,
        // so waiting for it can end only by the timeout.
        if (missing == "spawn") f.Spawns[1].GameObject.SetActive(false);
        else f.Manager._levels[1].stagePrefab = null;
        f.Manager.LoadNextStage();
        f.Seconds(5f);
        Assert.True(f.Logged(error), error);
        Assert.False(f.Panel.ActiveSelf, "the loading panel stayed up");
        // levelIndex and the active root must both be back at stage 0; if the index had moved on,
        // the next call would skip stage 1.
        Assert.Equal(0, f.Manager.levelIndex);
        Assert.Equal(0, f.ActiveStage);
        Assert.False(f.Roots[1].ActiveSelf);
        // The next try goes to the same stage again.
        f.Spawns[1].GameObject.SetActive(true);
        // Both repairs run in either case; the one that was not needed changes nothing.
        f.Manager._levels[1].stagePrefab = f.Roots[1];
        f.Manager.LoadNextStage();
        f.Seconds(2f);
        Assert.Equal(1, f.ActiveStage);
    }

    [Fact]
    public void A_teleport_leaves_the_players_parts_as_they_were_and_their_routines_running()
    {
        using var f = new Fixture();
        f.Seconds(2f);
        var lamp = f.Player.GetComponent<Lamp>()!;
        var countdown = f.Player.GetComponent<Countdown>()!;
        // Off before the change, so a teleport that disables the player's parts and then enables
        // them all would be caught.
        lamp.Enabled = false;
        // The 1.5 s countdown starts before the change and is due within the 2 s stepped below, so
        // it has to survive the teleport to finish.
        countdown.Begin(1.5f);
        f.Manager.LoadNextStage();
        f.Seconds(2f);
        Assert.Equal(f.Spawns[1].Position, f.Player.Transform.Position);
        Assert.False(lamp.Enabled, "a part switched off before the teleport came back on");
        Assert.True(countdown.Done, "the teleport ended a running routine of the player");
    }
}
