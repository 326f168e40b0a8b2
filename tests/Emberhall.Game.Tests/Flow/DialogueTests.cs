/*
 * Plays out conversations between the prince and two kinds of NPC, `talkNpc` and
 * `NpcLoadNextscene`, and checks the typing effect that shows their lines. The nested `Scene`
 * wires the prince, inventory, sounds, panel and touch controls into the registry before its first
 * frames; NPCs are added afterwards and begin to talk when he enters their zone. Tests then step
 * the clock until a condition holds and compare the elapsed time with the length of the talk or
 * the delay of the skill. Others cut a talk short by switching the NPC off, or measure allocations
 * after a first run has warmed the code.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Flow.Dialogue;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player;
using Emberhall.Game.Registry;
using Emberhall.Game.Tests.Player;

namespace Emberhall.Game.Tests.Flow;

/// <summary>The NPCs and the typing effect, with the prince, his inventory and the registry in a world of their own.</summary>
public class DialogueTests
{
    const float Dt = 0.02f;
    /// <summary>
    /// An NPC's zone is a sphere of radius 1.5 around z = 6, so `Away` is far outside it.
    /// </summary>
    static readonly Vector3 Zone = new(0f, 0f, 6f), Away = new(0f, 0f, -6f);

    /// <summary>
    /// Owns the fixture and shares one HUD panel and one touch control among all NPCs of a test;
    /// each test disposes it.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly PlayerFixture F = new();
        public readonly ScriptReference Registry;
        public readonly AudioPool Sounds;
        public readonly DialogueHud Hud;
        public readonly UICanvasControllerInput Touch;
        public sceneManager? Stages;

        /// <summary>
        /// The registry's fields are filled before the two frames run, so whatever starts in those
        /// frames finds them set. Stages are optional because only an NPC who sends the prince on
        /// needs them.
        /// </summary>
        public Scene(bool withStages = false)
        {
            Registry = new GameObject("ScriptReference").AddComponent<ScriptReference>();
            Registry._Player = F.Prince.Root.Transform;
            Registry._inventory = F.Prince.Inventory;
            Registry._PlayerInput = F.Prince.PlayerInput;
            Registry._Audiopool = Sounds = AudioPoolTemplates.CreatePool();
            Hud = DialogueHud.Build(null);
            Touch = new GameObject("Touch").AddComponent<UICanvasControllerInput>();
            Touch.characterInputs = F.Prince.Inputs;
            if (withStages) Stages = Registry._sceneManager = StageManager();
            F.Frames(2);
        }

        /// <summary>Two stages far from the NPC; the prince starts on the first.</summary>
        sceneManager StageManager()
        {
            var levels = new Level[2];
            for (int i = 0; i < 2; i++)
            {
                var root = new GameObject("Stage" + i);
                var spawn = new GameObject("Spawn");
                spawn.Transform.SetParent(root.Transform, false);
                spawn.Transform.LocalPosition = new Vector3(40f * (i + 1), 0f, 0f);
                levels[i] = new Level { name = "Stage " + i, stagePrefab = root, _PlayerPosition = spawn.Transform, _stageIndex = i };
            }
            var go = new GameObject("Stages");
            // Held inactive so the manager does not start during the constructor's frames; the
            // test switches it on when it is ready for the first stage.
            go.SetActive(false);
            var m = go.AddComponent<sceneManager>();
            (m._levels, m.levelIndex, m._TimeBetweenLoad) = (levels, -1, 0.1f);
            // Only the first stage stays visible, as the second is to be reached through a stage
            // change.
            levels[1].stagePrefab!.SetActive(false);
            return m;
        }

        /// <summary>
        /// The sphere's centre is 1 above the ground, so it meets the prince's body when he stands
        /// at the same position.
        /// </summary>
        public T Npc<T>(Vector3 at) where T : Behaviour, new()
        {
            var go = new GameObject(typeof(T).Name);
            go.Transform.Position = at;
            var zone = go.AddComponent<SphereCollider>();
            (zone.Radius, zone.Center, zone.IsTrigger) = (1.5f, new Vector3(0f, 1f, 0f), true);
            return go.AddComponent<T>();
        }

        /// <summary>
        /// Two rewards, two doors and the touch controls make this the full case; tests that need
        /// less blank out fields before the first step.
        /// </summary>
        public talkNpc Steward(Vector3 at)
        {
            var npc = Npc<talkNpc>(at);
            (npc._itemName, npc._skillName) = ("Axe", "Stump");
            (npc.DiaglogPanel, npc.dialogueText, npc._inputmobile) = (Hud.Panel, Hud.Line, Touch);
            (npc.Door, npc.Door1) = (new GameObject("Door"), new GameObject("Door1"));
            return npc;
        }

        /// <summary>
        /// The frames after the move are needed for the zone to notice that he came or went.
        /// </summary>
        public void Move(Vector3 to)
        {
            F.Prince.Root.Transform.Position = to;
            F.Frames(2);
        }

        public InputDevices Devices => F.World.GetSystem<InputSystem>().Devices;
        /// <summary>
        /// Slots may be null, so an empty row simply has no match.
        /// </summary>
        public bool Has(slot?[] row, string name) => Array.Exists(row, s => s?._Name == name);
        public bool HasWeapon(string name) => Has(F.Prince.Inventory._slots, name);
        public bool HasSkill(string name) => Has(F.Prince.Inventory._skillslots, name);

        /// <summary>Steps until <paramref name="done"/> holds and returns the clock then.</summary>
        public float Until(Func<bool> done, float limit = 20f)
        {
            // The limit is in game time, so a condition that never comes true fails the assertion
            // below instead of hanging the run. The time returned falls on a step, which is why
            // callers allow one `Dt` over.
            float end = Clock.Time + limit;
            while (!done() && Clock.Time < end) F.Step(Dt);
            Assert.True(done(), "never happened");
            return Clock.Time;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Counts clicks, since each takes a player of its own; this works while the click clip
    /// outlasts the typing.
    /// </summary>
    static int Playing(AudioPool pool)
    {
        int n = 0;
        foreach (var s in pool.audioSources) if (s.IsPlaying) n++;
        return n;
    }

    /// <summary>
    /// Each row holds a text and the successive values its label should show.
    /// </summary>
    public static TheoryData<string, string[]> Texts => new()
    {
        // The space shows but makes no click.
        { "a b", ["a", "a ", "a b"] },
        // An emoji is two 16-bit units: it appears whole, never half.
        { "Hi\U0001F600!", ["H", "Hi", "Hi\U0001F600", "Hi\U0001F600!"] },
        // A letter and its combining accent are one step.
        { "Ce\u0301t", ["C", "Ce\u0301", "Ce\u0301t"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Typing_steps_by_the_letters_a_reader_sees_with_a_click_for_each_visible_one(string text, string[] steps)
    {
        using var s = new Scene();
        var label = new GameObject("Label").AddComponent<Text>();
        var typing = new GameObject("Typing").AddComponent<TypingEffect>();
        (typing.textComponent, typing.clickSound, typing.fullText, typing.typingSpeed) = (label, new AudioClip("Click", new float[48000]), text, 0.1f);
        s.F.Step(Dt); // starts typing
        // The first letter appears in the step that starts the typing, so it is recorded before
        // the loop.
        var seen = new List<string> { label.Value };
        float started = Clock.Time;
        while (typing.IsTyping && Clock.Time < started + 2f)
        {
            s.F.Step(Dt);
            // A letter stays for about five steps of 0.02 s, so only changes are kept.
            if (label.Value != seen[^1]) seen.Add(label.Value);
        }
        Assert.Equal(steps, seen);
        // One wait of typingSpeed after each letter, the last one included.
        Assert.InRange(Clock.Time - started, steps.Length * 0.1f - 1e-3f, steps.Length * 0.1f + Dt + 1e-3f);
        // Spaces are steps without a click: "a b" has three steps and one space, so two clicks.
        // The click lasts 1 s and the longest text 0.4 s, so all clicks are still playing when
        // they are counted.
        int visible = steps.Length - text.Count(char.IsWhiteSpace);
        Assert.Equal(visible, Playing(s.Sounds));
    }

    [Fact]
    public void Starting_again_while_typing_begins_from_empty_and_hurrying_shows_it_whole()
    {
        using var s = new Scene();
        var label = new GameObject("Label").AddComponent<Text>();
        var typing = new GameObject("Typing").AddComponent<TypingEffect>();
        (typing.textComponent, typing.fullText, typing.typingSpeed) = (label, "Hello", 0.1f);
        s.F.Seconds(0.25f);
        // One letter shows at the start and one more after each 0.1 s, which makes three within
        // 0.25 s.
        Assert.Equal("Hel", label.Value);
        typing.StartTyping();
        // The restart takes effect in the call itself, with no step in between.
        Assert.Equal("H", label.Value);
        typing.Complete();
        Assert.Equal("Hello", label.Value);
        Assert.False(typing.IsTyping);
        // Time for the stopped typing to do harm: a leftover wait would overwrite the whole word
        // with a shorter one.
        s.F.Seconds(0.5f);
        Assert.Equal("Hello", label.Value);
    }

    [Fact]
    public void Typing_line_after_line_once_warm_allocates_nothing()
    {
        using var s = new Scene();
        var label = new GameObject("Label").AddComponent<Text>();
        var typing = new GameObject("Typing").AddComponent<TypingEffect>();
        (typing.textComponent, typing.fullText, typing.typingSpeed) = (label, "Hello", 0.1f);
        string[] lines = ["Hello", "You're here."];
        // Each line is prepared ahead, so the measured loop is not the first to deal with its
        // letters.
        foreach (var line in lines) TypingEffect.Prepare(line);
        void Type(string line)
        {
            typing.fullText = line;
            typing.StartTyping();
            while (typing.IsTyping) s.F.Step(Dt);
            Assert.Equal(line, label.Value);
        }
        // Lets the text that typed itself at the start finish, so the runs below do not begin by
        // interrupting it.
        s.F.Seconds(1f);
        // A warm-up with the second line; both lines have now been typed once before measuring
        // begins.
        Type(lines[1]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Type(lines[i % 2]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_second_speaker_s_end_of_talk_and_gifts_once_warm_allocate_nothing()
    {
        using var s = new Scene();
        var first = s.Steward(Zone);
        // 40 away along x, so the two zones cannot overlap.
        var second = s.Steward(Zone + new Vector3(40, 0, 0));
        (second._itemName, second._skillName) = ("Spear", "Cutters");
        // The log uses the object's name, which is how the two speakers' lines are told apart
        // below.
        second.GameObject.Name = "Herald";
        s.F.Frames(2); // both start with the scene
        // Ends the talk directly, without the lines, so the first speaker warms the path that the
        // second is measured on.
        first.CompleteDiagloc();
        s.F.Seconds(4f); // the first's skill and its popup's timer

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.CompleteDiagloc();
        // The end of the talk and the later skill are measured apart and added, since the skill
        // arrives only after stepping.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        s.F.Seconds(talkNpc.SkillDelay + 0.1f); // the skill given two seconds later
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(s.HasWeapon("Spear") && s.HasSkill("Cutters"));
        // Keeps only the talk and gift messages, in logged order: for each speaker the end of the
        // talk comes first, then the weapon, then the delayed skill.
        var lines = s.F.World.Memory.Entries.Select(e => e.Message).Where(m => m.StartsWith("💬", StringComparison.Ordinal) || m.StartsWith("🎁", StringComparison.Ordinal));
        Assert.Equal(
        [
            "💬 talkNpc: the talk is over.", "🎁 Gained weapon: Axe", "🎁 Gained skill: Stump",
            "💬 Herald: the talk is over.", "🎁 Gained weapon: Spear", "🎁 Gained skill: Cutters",
        ], lines);
    }

    [Fact]
    public void The_steward_holds_the_prince_for_his_lines_then_opens_the_doors_gives_the_item_and_two_seconds_later_the_skill()
    {
        using var s = new Scene();
        var npc = s.Steward(Zone);
        s.F.Prince.Root.Transform.Position = Zone;
        // Contact is timed from `dialogueStarted`, when the panel is already up and both kinds of
        // control are already off.
        float contact = s.Until(() => npc.dialogueStarted);
        Assert.True(s.Hud.Panel.ActiveSelf);
        Assert.False(s.F.Prince.PlayerInput.Enabled);
        Assert.False(s.Touch.Enabled);
        Assert.Equal("Thank the gods, Prince!", s.Hud.Line.Value);

        float item = s.Until(() => s.HasWeapon("Axe"));
        // The weapon comes with the end of the talk, 8 s after contact, at most one step late.
        Assert.InRange(item - contact, 8f - 1e-3f, 8f + Dt + 1e-3f);
        // Ending the talk hides the panel but leaves the last line in the label.
        Assert.Equal("I hope you\u2019ll help us rid the land of them.", s.Hud.Line.Value);
        Assert.False(s.HasSkill("Stump"));
        Assert.True(s.F.Prince.PlayerInput.Enabled && s.Touch.Enabled);
        Assert.False(s.Hud.Panel.ActiveSelf);
        // `DeltaAngle` from 0 brings the angle into a signed range, so a yaw read back as 270
        // compares as -90; the doors swing opposite ways.
        Assert.Equal(-90f, MathX.DeltaAngle(0f, MathX.ToEuler(npc.Door!.Transform.Rotation).Y), 0.01f);
        Assert.Equal(90f, MathX.DeltaAngle(0f, MathX.ToEuler(npc.Door1!.Transform.Rotation).Y), 0.01f);

        float skill = s.Until(() => s.HasSkill("Stump"));
        Assert.InRange(skill - item, talkNpc.SkillDelay - 1e-3f, talkNpc.SkillDelay + Dt + 1e-3f);

        // A second visit: nothing more.
        s.Move(Away);
        s.Move(Zone);
        // 9 s is longer than the whole talk, so a second conversation would have ended and handed
        // over another axe by now.
        s.F.Seconds(9f);
        Assert.False(s.Hud.Panel.ActiveSelf);
        Assert.Equal(1, s.F.Prince.Inventory._slots.Count(x => x?._Name == "Axe"));
    }

    // An NPC who only talks: its empty rewards are not handed out as nameless weapons or skills, and the check does not
    // ask for their icons; a named reward still wants its icon.
    [Fact]
    public void An_npc_without_rewards_talks_gives_the_controls_back_and_fills_no_slot()
    {
        using var s = new Scene();
        var npc = s.Steward(Zone);
        (npc._itemName, npc._skillName, npc.Door, npc.Door1) = ("", "", null, null);
        var report = new Emberhall.Engine.ValidationReport();
        npc.Validate(report);
        // Empty rewards and missing doors count as a valid setup, not as something forgotten.
        Assert.Empty(report.Problems);
        s.F.Prince.Root.Transform.Position = Zone;
        // There is no gift to wait for, so the log line marks the end of the talk.
        s.Until(() => s.F.World.Memory.Contains("💬 talkNpc: the talk is over."), 20f);
        // Goes past the skill's delay too, since a nameless skill would turn up only then.
        s.F.Seconds(talkNpc.SkillDelay + 0.5f);
        Assert.True(s.F.Prince.PlayerInput.Enabled && s.Touch.Enabled);
        // A slot may be null, unnamed or hold the sword; anything else must have come from the
        // NPC.
        Assert.All(s.F.Prince.Inventory._slots, x => Assert.True(x is null || string.IsNullOrEmpty(x._Name) || x._Name == "Sword", $"a slot holds '{x?._Name}'"));
        Assert.All(s.F.Prince.Inventory._skillslots, x => Assert.True(x is null || string.IsNullOrEmpty(x._Name), $"a skill slot holds '{x?._Name}'"));
        Assert.DoesNotContain(s.F.World.Memory.Entries, e => e.Message.StartsWith("🎁", StringComparison.Ordinal));

        npc._itemName = "Axe";
        npc._ItemIcon = null;
        npc.Validate(report);
        // The same report is used again and was empty before, so the list must hold just this one
        // problem.
        Assert.Equal(["talkNpc: the reward 'Axe' has no icon."], report.Problems);
    }

    [Fact]
    public void A_key_let_go_during_the_talk_does_not_keep_the_prince_walking_after_it()
    {
        using var s = new Scene();
        var npc = s.Steward(Zone);
        s.Devices.SetKey(Key.W, true);
        s.F.Frames(3);
        // Confirms that the held key really moves him; otherwise the zero checks below would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, s.F.Prince.Inputs.move);
        s.Move(Zone);
        Assert.True(npc.dialogueStarted);
        // Starting the talk clears the move itself, although the key is still down.
        Assert.Equal(Vector2.Zero, s.F.Prince.Inputs.move);
        // Let go while the player input is off, so the release may never reach the inputs; a move
        // kept from before would set him walking once the controls return.
        s.Devices.SetKey(Key.W, false);
        s.Until(() => s.F.Prince.PlayerInput.Enabled);
        s.F.Frames(5);
        Assert.Equal(Vector2.Zero, s.F.Prince.Inputs.move);
    }

    [Fact]
    public void The_herald_leaves_the_touch_controls_on_hides_the_panel_while_the_prince_is_out_and_at_the_end_rewards_him_and_sends_him_on()
    {
        using var s = new Scene(withStages: true);
        var herald = s.Npc<NpcLoadNextscene>(Zone);
        (herald._itemName, herald.DiaglogPanel, herald.dialogueText) = ("Spear", s.Hud.Panel, s.Hud.Line);
        // Entering the first stage is finished before he is put in the zone, so placing him at its
        // spawn cannot take him out again.
        s.Stages!.GameObject.SetActive(true);
        s.F.Seconds(0.5f); // the first stage is entered
        s.F.Prince.Root.Transform.Position = Zone;
        float contact = s.Until(() => herald.dialogueStarted);
        Assert.False(s.F.Prince.PlayerInput.Enabled);
        // Only the player input is blocked by this NPC, in contrast to the steward, who also turns
        // the touch controls off.
        Assert.True(s.Touch.Enabled);

        // Walking off hides the panel but does not stop the talk: the next line comes on time and
        // brings the panel back.
        s.Move(Away);
        Assert.False(s.Hud.Panel.ActiveSelf);
        s.Until(() => s.Hud.Panel.ActiveSelf); // the next line shows it again
        Assert.Equal("You're here.", s.Hud.Line.Value);

        float end = s.Until(() => s.HasWeapon("Spear"));
        Assert.InRange(end - contact, 8f - 1e-3f, 8f + Dt + 1e-3f);
        // The reward, the return of the controls and the start of the stage change all fall in the
        // same step.
        Assert.True(s.Stages.IsChanging);
        Assert.True(s.F.Prince.PlayerInput.Enabled);
        s.Until(() => !s.Stages.IsChanging);
        Assert.Equal(1, s.Stages.levelIndex);
    }

    /// <summary>
    /// True stands for the steward, false for the NPC who loads the next stage.
    /// </summary>
    public static TheoryData<bool> Kinds => new() { true, false };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_npc_switched_off_mid_talk_gives_the_controls_back_and_speaks_again_on_the_next_visit(bool steward)
    {
        using var s = new Scene();
        Behaviour npc;
        if (steward) npc = s.Steward(Zone);
        else
        {
            var herald = s.Npc<NpcLoadNextscene>(Zone);
            (herald._itemName, herald.DiaglogPanel, herald.dialogueText) = ("Spear", s.Hud.Panel, s.Hud.Line);
            npc = herald;
        }
        s.Move(Zone);
        // 3 s is inside the 8 s talk, so it is cut off between its first line and its rewards.
        s.F.Seconds(3f);
        Assert.False(s.F.Prince.PlayerInput.Enabled);

        npc.GameObject.SetActive(false);
        Assert.False(s.HasWeapon(steward ? "Axe" : "Spear"));
        // No step is run after switching off: the controls and the panel must be put right within
        // the `SetActive` call.
        Assert.True(s.F.Prince.PlayerInput.Enabled);
        Assert.True(s.Touch.Enabled);
        Assert.False(s.Hud.Panel.ActiveSelf);

        // He leaves before the NPC comes back, so the next move is a fresh entry into the zone.
        s.Move(Away);
        npc.GameObject.SetActive(true);
        s.Move(Zone);
        Assert.False(s.F.Prince.PlayerInput.Enabled);
        // Talks again from the beginning, so up to 8 s is needed, and this time the reward is
        // given.
        s.Until(() => s.F.Prince.PlayerInput.Enabled, 10f);
        Assert.True(s.HasWeapon(steward ? "Axe" : "Spear"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_talk_started_again_after_one_cut_short_makes_no_routine(bool steward)
    {
        using var s = new Scene();
        Behaviour npc;
        // Holds the method rather than its result, so each start asks for new steps and that cost
        // falls inside the measurement.
        Func<RoutineSteps> talk;
        if (steward)
        {
            var n = s.Steward(Zone);
            (npc, talk) = (n, n.StartDialogue);
        }
        else
        {
            var herald = s.Npc<NpcLoadNextscene>(Zone);
            (herald._itemName, herald.DiaglogPanel, herald.dialogueText) = ("Spear", s.Hud.Panel, s.Hud.Line);
            (npc, talk) = (herald, herald.StartDialogue);
        }
        s.Move(Zone);
        s.F.Seconds(3f);
        // The talk cut short and started again; the first time warms what the panel's first showing makes.
        Routine? run = null;
        // Switching off cuts the talk and switching on readies the NPC again; both happen before
        // the byte count is read, so only the start of the talk is charged.
        long CutAndStartAgain()
        {
            npc.GameObject.SetActive(false);
            npc.GameObject.SetActive(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run = npc.StartRoutine(talk());
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        CutAndStartAgain();
        s.F.Seconds(1f);
        long bytes = CutAndStartAgain();
        // A run that is unfinished and shows the first line proves that the talk began anew, not
        // that the start was refused for free.
        Assert.False(run!.IsDone);
        Assert.True(s.Hud.Panel.ActiveSelf);
        Assert.Equal("Thank the gods, Prince!", s.Hud.Line.Value);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_speaker_who_appears_mid_stage_wakes_and_starts_his_first_talk_without_allocating(bool steward)
    {
        using var s = new Scene();
        // Builds either kind under a given name, so that two speakers of one kind can stand in the
        // same world.
        Behaviour Speaker(string name, Vector3 at)
        {
            Behaviour npc;
            if (steward) npc = s.Steward(at);
            else
            {
                var herald = s.Npc<NpcLoadNextscene>(at);
                (herald._itemName, herald.DiaglogPanel, herald.dialogueText) = ("Spear", s.Hud.Panel, s.Hud.Line);
                npc = herald;
            }
            npc.GameObject.Name = name;
            return npc;
        }
        RoutineSteps Talk(Behaviour npc) => npc is talkNpc t ? t.StartDialogue() : ((NpcLoadNextscene)npc).StartDialogue();
        // The first one's talk makes the world's first uses; the second sleeps until his part of the stage opens.
        var first = Speaker("Steward", Zone + new Vector3(40, 0, 0));
        var second = Speaker("Quartermaster", Zone);
        // Switched off before any frame has run, so he has not started; the preparation called
        // next must do its work while he is inactive.
        second.GameObject.SetActive(false);
        ((IPreparedWithStage)second).PrepareWithStage();
        s.F.Frames(2);
        first.StartRoutine(Talk(first));
        s.F.Seconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch covers his waking, one frame for his start, and the opening of his
        // first talk. Whatever these need must have been made by the preparation or by the first
        // speaker.
        second.GameObject.SetActive(true);
        s.F.Frames(1);
        var run = second.StartRoutine(Talk(second));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(run.IsDone);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_skill_still_owed_when_the_steward_is_switched_off_is_given_at_once()
    {
        using var s = new Scene();
        var npc = s.Steward(Zone);
        s.Move(Zone);
        // The weapon is in hand and the skill is still `SkillDelay` away, so the switch-off falls
        // inside that wait.
        s.Until(() => s.HasWeapon("Axe"));
        npc.GameObject.SetActive(false);
        // Checked without a step: the skill is handed over during the switch-off and does not wait
        // for time to pass.
        Assert.True(s.HasSkill("Stump"));
        // Runs past the original delay, so a wait left alive would show up as a second skill in
        // the count.
        s.F.Seconds(3f);
        Assert.Equal(1, s.F.Prince.Inventory._skillslots.Count(x => x?._Name == "Stump"));
    }

    [Fact]
    public void Interact_shows_a_typing_line_whole_and_a_second_press_moves_on_to_the_next()
    {
        using var s = new Scene();
        s.Steward(Zone);
        s.Move(Zone);
        s.F.Frames(2);
        // `Line` holds the whole sentence at once, while `Shown` holds the part typed so far; the
        // checks below depend on that difference.
        Assert.True(s.Hud.Typing.IsTyping);
        Assert.NotEqual("Thank the gods, Prince!", s.Hud.Shown.Value);

        // Down for one step and up for one, so that the next call counts as a new press and not as
        // the same one held.
        void Press(Action<bool> set)
        {
            set(true);
            s.F.Step(Dt);
            set(false);
            s.F.Step(Dt);
        }
        Press(d => s.Devices.SetKey(Key.E, d));
        // The first press only completes the sentence; the talk does not move on yet.
        Assert.Equal("Thank the gods, Prince!", s.Hud.Shown.Value);
        Assert.False(s.Hud.Typing.IsTyping);
        Press(d => s.Devices.SetGamepadButton(GamepadButton.South, d));
        // With nothing left to type, the second press skips the rest of the line's waiting time.
        // It comes from the gamepad, so both devices must lead to the same action.
        Assert.Equal("You're here.", s.Hud.Line.Value);
        // The expected start is the first argument: what is shown so far must be a beginning of
        // the new line, not a remnant of the old one.
        Assert.StartsWith(s.Hud.Shown.Value, "You're here.");
        // A click hurries the next line the same way.
        s.F.Frames(2);
        Press(d => s.Devices.SetMouseButton(MouseButton.Left, d));
        Assert.Equal("You're here.", s.Hud.Shown.Value);
    }
}
