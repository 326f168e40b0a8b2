/*
 * Checks the scene registry and the things the prince can interact with: chests, reward chests and
 * key locks. The nested Scene builds a player fixture, a registry with its services and an
 * interaction panel, then runs two frames so the registry can publish itself. Interactable places
 * a trigger box, MovePrince carries the prince into or out of it, and the panel's button stands
 * for the player's press. Tests then read the inventory, the indicator, the log or the allocated
 * bytes. The registry is reached through a static instance, so a scene must have started before
 * its interactables are used.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Interactables;
using Emberhall.Game.Registry;
using Emberhall.Game.Tests.Player;

namespace Emberhall.Game.Tests.Registry;

public class RegistryAndInteractableTests
{
    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the fixture's world already
        /// exists when the constructor makes its objects.
        /// </summary>
        public readonly PlayerFixture F = new();
        public readonly ScriptReference Registry;
        public readonly GameObject Panel;
        public readonly Button Button;
        public readonly Text Indicator;

        public Scene()
        {
            Panel = new GameObject("InteractionPanel");
            Button = Panel.AddComponent<Button>();
            Panel.SetActive(false);
            Indicator = new GameObject("NoItem").AddComponent<Text>();
            Indicator.GameObject.SetActive(false);
            // All references are set before the first frames run. The panel and the indicator
            // start hidden, so seeing them active later means that an interactable or a message
            // showed them.
            Registry = new GameObject("ScriptReference").AddComponent<ScriptReference>();
            Registry._Player = F.Prince.Root.Transform;
            Registry._inventory = F.Prince.Inventory;
            Registry._InteractionPanel = Panel;
            Registry._InteractionButton = Button;
            Registry._NoItemIndigater = Indicator;
            Registry._Audiopool = AudioPoolTemplates.CreatePool();
            // The table gives a minimum and maximum of two energy orbs, which makes the loot count
            // exact for the reward chest test.
            Registry._lootspawner = LootTemplates.AddSpawner(new GameObject("Loot"), LootTemplates.Table(LootTemplates.Entry(LootTemplates.Energy, 2, 2)));
            LootTemplates.CreatePool();
            // The registry publishes itself when it starts and not when it is added, so these
            // frames must pass before a test relies on it.
            F.Frames(2);
        }

        /// <summary>A trigger box at <paramref name="at"/> with the interactable built on it.</summary>
        public T Interactable<T>(Vector3 at) where T : Behaviour, new()
        {
            // The box reaches one unit to each side of its centre. Placed at (0, 1, 3) it covers
            // heights 0 to 2 and z from 2 to 4, so a prince standing at z = 3 is inside and one at
            // the origin is not.
            var go = new GameObject(typeof(T).Name);
            go.Transform.Position = at;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            return go.AddComponent<T>();
        }

        /// <summary>
        /// Moves him in one jump. The frames afterwards let the physics notice which boxes he left
        /// or entered and let the panel follow.
        /// </summary>
        public void MovePrince(Vector3 to)
        {
            F.Prince.Root.Transform.Position = to;
            F.Frames(3);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// NotSame is used rather than a null check, so the test also holds if the static instance
    /// still refers to some other registry.
    /// </summary>
    [Fact]
    public void The_registry_publishes_itself_when_it_starts_not_when_it_is_made()
    {
        using var world = new World();
        var r = new GameObject("ScriptReference").AddComponent<ScriptReference>();
        Assert.NotSame(r, ScriptReference.instance);
        world.Step(0.02f);
        Assert.Same(r, ScriptReference.instance);
    }

    /// <summary>
    /// The weak reference dies only if nothing still holds the disposed world, including whatever
    /// the service lookup may have remembered. The second collection reclaims objects that had to
    /// wait for their finalizers.
    /// </summary>
    [Fact]
    public void A_scene_without_a_registry_finds_its_services_and_a_disposed_world_is_let_go()
    {
        var gone = FindInAWorldAndDisposeIt();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the world and inventory locals live in a frame that is gone before
    /// the collection. Inlined into the test, they could keep the world reachable and make it fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference FindInAWorldAndDisposeIt()
    {
        var world = new World();
        var inventory = new GameObject("Inventory").AddComponent<Inventory>();
        world.Step(0.02f);
        Assert.Same(inventory, SceneServices.FindInventory());
        world.Dispose();
        return new WeakReference(world);
    }

    /// <summary>
    /// The first message sets the hiding for 2 s. The second comes at 1 s and changes the text
    /// only, so at 2.02 s the indicator is already hidden. A restarted timer would have kept it
    /// until 3 s.
    /// </summary>
    [Fact]
    public void A_second_indicator_message_replaces_the_first_but_hides_on_the_first_schedule()
    {
        using var s = new Scene();
        s.Registry.ItemIndigater("Needs the Iron Key");
        Assert.True(s.Indicator.GameObject.ActiveSelf);
        s.F.Seconds(1f);
        s.Registry.ItemIndigater("Needs the Crypt Key");
        Assert.Equal("Needs the Crypt Key", s.Indicator.Value);
        s.F.Seconds(1.02f);
        Assert.False(s.Indicator.GameObject.ActiveSelf); // 2 s after the first call
    }

    [Fact]
    public void Indicator_messages_once_warm_start_their_timers_without_allocating()
    {
        using var s = new Scene();
        long bytes = 0;
        // One round lasts 3.02 s: messages at 0 s and 1 s, a check just after 2 s, then another
        // second so that the second message's timer has also ended. Each round therefore begins
        // with no timer pending. Only the calls themselves are counted, not the frames between
        // them.
        void TwoMessages()
        {
            for (int i = 0; i < 2; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.Registry.ItemIndigater("Needs the Iron Key");
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                s.F.Seconds(1f);
            }
            s.F.Seconds(0.02f);
            Assert.False(s.Indicator.GameObject.ActiveSelf); // the first timer's end
            s.F.Seconds(1f);
        }
        TwoMessages();
        // Drops the bytes of the first round, which includes the first-use costs, so that the two
        // later rounds alone are judged.
        bytes = 0;
        TwoMessages();
        TwoMessages();
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The boxes are centred at x = 0 and x = 1 and each is 2 wide, so they overlap from 0 to 1 and
    /// the prince at 0.5 stands in both. One press must open both chests and put the axe in a
    /// weapon slot and the skill in a skill slot.
    /// </summary>
    [Fact]
    public void Overlapping_chests_both_answer_one_press_and_leaving_either_withdraws_both()
    {
        using var s = new Scene();
        var a = s.Interactable<Chest>(new Vector3(0, 1, 3));
        (a._rewardName, a._AddItem) = ("Axe", true);
        var b = s.Interactable<Chest>(new Vector3(1, 1, 3));
        (b._rewardName, b._AddSkill) = ("Stump", true);
        s.MovePrince(new Vector3(0.5f, 0, 3));
        Assert.True(s.Panel.ActiveSelf);
        s.Button.OnClick.Invoke();
        Assert.True(a._isOpen && b._isOpen);
        Assert.Contains(s.F.Prince.Inventory._slots, x => x?._Name == "Axe");
        Assert.Contains(s.F.Prince.Inventory._skillslots, x => x?._Name == "Stump");
        Assert.False(s.Panel.ActiveSelf);

        // Approaching again: open chests offer nothing.
        s.MovePrince(new Vector3(0.5f, 0, -5));
        // He had to leave first: coming back makes a new contact, which would offer the panel
        // again if the chests were still closed.
        s.MovePrince(new Vector3(0.5f, 0, 3));
        Assert.False(s.Panel.ActiveSelf);
    }

    [Fact]
    public void Chests_opened_one_after_another_once_warm_log_their_lines_without_allocating()
    {
        using var s = new Scene();
        // The three flags choose where the reward goes: weapon, skill or picked item. The first
        // three chests use each path once as a warm-up, and the last three repeat the paths under
        // measurement. The repeated "Stump" also covers a skill that is already known.
        var kinds = new (string Reward, bool Item, bool Skill, bool Pick)[]
        {
            ("Key0", false, false, true), ("Axe", true, false, false), ("Stump", false, true, false),
            ("Key1", false, false, true), ("Spear", true, false, false), ("Stump", false, true, false),
        };
        var chests = new Chest[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            // The chests stand 20 apart with boxes only 2 wide, so the prince touches one at a
            // time and a press opens just that one.
            var c = chests[k] = s.Interactable<Chest>(new Vector3(0, 1, 3 + 20 * k));
            c.GameObject.Name = "Chest" + k;
            (c._rewardName, c._AddItem, c._AddSkill, c._AddPickItem) = kinds[k];
        }
        s.F.Frames(2); // the chests start with the scene

        long bytes = 0;
        for (int k = 0; k < kinds.Length; k++)
        {
            s.MovePrince(new Vector3(0, 0, 3 + 20 * k));
            Assert.True(s.Panel.ActiveSelf);
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Button.OnClick.Invoke();
            // Measures the press alone. Walking, the assertions and the popup's two seconds lie
            // outside the counted span.
            if (k >= 3) bytes += GC.GetAllocatedBytesForCurrentThread() - before; // the first of each kind warms up
            Assert.True(chests[k]._isOpen);
            s.F.Seconds(2f); // the gain popup's timer ends between chests
        }
        Assert.Equal(0, bytes);
        // Keeps only the chest and reward lines, in logged order, so each "Chest opened" must come
        // directly before its reward. The ordinal comparison matches the emoji prefix character
        // for character.
        var lines = s.F.World.Memory.Entries.Select(e => e.Message).Where(m => m.StartsWith("Chest opened", StringComparison.Ordinal) || m.StartsWith("🎁", StringComparison.Ordinal));
        Assert.Equal(
        [
            "Chest opened: Chest0", "🎁 Gained item: Key0", "Chest opened: Chest1", "🎁 Gained weapon: Axe",
            "Chest opened: Chest2", "🎁 Gained skill: Stump", "Chest opened: Chest3", "🎁 Gained item: Key1",
            "Chest opened: Chest4", "🎁 Gained weapon: Spear", "Chest opened: Chest5", "🎁 Skill already known: Stump",
        ], lines);
    }

    /// <summary>
    /// Opening and rewarding are separate: with _isRewardable off, the lid still turns and the
    /// chest counts as open, but the named weapon stays out of the slots.
    /// </summary>
    [Fact]
    public void A_chest_opened_without_its_reward_never_gives_it()
    {
        using var s = new Scene();
        var chest = s.Interactable<Chest>(new Vector3(0, 1, 3));
        (chest._rewardName, chest._AddItem, chest._isRewardable) = ("Spear", true, false);
        chest._ChestDoor = new GameObject("Lid");
        chest._checkopendirection = new Vector3(-110, 0, 0);
        s.MovePrince(new Vector3(0, 0, 3));
        s.Button.OnClick.Invoke();
        Assert.True(chest._isOpen);
        // Read without a step after the press, so the lid has to reach its open rotation at once.
        // The angle comparison allows for rounding in the quaternions.
        Assert.True(MathX.Angle(MathX.FromEuler(-110, 0, 0), chest._ChestDoor.Transform.LocalRotation) < 0.1f);
        Assert.DoesNotContain(s.F.Prince.Inventory._slots, x => x?._Name == "Spear");
    }

    [Fact]
    public void A_reward_chest_scatters_loot_at_its_feet()
    {
        using var s = new Scene();
        var chest = s.Interactable<RewardChest>(new Vector3(0, 1, 3));
        s.MovePrince(new Vector3(0, 0, 3));
        s.Button.OnClick.Invoke();
        // Looks before any further frame runs, so the orbs have not yet flown off. Waiting orbs in
        // the pool are inactive, which leaves only the thrown ones to count.
        var thrown = LootPooling.Instance!.lootParent!.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, thrown.Count);
        Assert.All(thrown, o => Assert.True(Vector3.Distance(o.Position, chest.Transform.Position) < 0.5f));
        Assert.True(s.F.World.Memory.Contains($"🎁 {chest.Name} opens and scatters its loot", LogLevel.Info));
    }

    [Theory]
    [InlineData(nameof(RewardChest))]
    [InlineData(nameof(Chest))]
    public void A_chest_that_appears_in_play_has_its_lines_from_its_stage_s_loading_and_starts_without_allocating(string kind)
    {
        using var s = new Scene();
        // Cleared areas' rewards: asleep in their stage until the fight ends. The first one's waking makes the world's
        // first uses.
        LidChest Sleeping(string name, float z)
        {
            var at = new Vector3(0, 1, z);
            LidChest chest = kind == nameof(Chest) ? s.Interactable<Chest>(at) : s.Interactable<RewardChest>(at);
            if (chest is Chest given) (given._rewardName, given._AddSkill) = ("Cutters", true);
            chest.GameObject.Name = name;
            chest.GameObject.SetActive(false);
            ((IPreparedWithStage)chest).PrepareWithStage();
            return chest;
        }
        var first = Sleeping("WarlordChest", 13f);
        var chest = Sleeping("DrakeChest", 3f);
        first.GameObject.SetActive(true);
        s.F.Frames(2);

        // Counts the waking and one whole frame, in which the chest starts. Nothing else running
        // in that frame may allocate either. The first chest was woken beforehand and has already
        // paid the first-use costs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        chest.GameObject.SetActive(true);
        s.F.Frames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        s.MovePrince(new Vector3(0, 0, 3));
        s.Button.OnClick.Invoke();
        // Confirms that the line prepared during loading is the one logged, with this chest's own
        // name.
        Assert.True(s.F.World.Memory.Contains("Chest opened: DrakeChest", LogLevel.Info));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The prince carries one key and the two locks ask for the same one. Opening the first removes
    /// it from the collection bar and activates the gate object, so the second lock finds nothing
    /// and shows its message.
    /// </summary>
    [Fact]
    public void A_key_is_used_up_by_the_first_lock_and_the_second_asks_for_another()
    {
        using var s = new Scene();
        s.F.Prince.Inventory.AddPickedItem("Iron Key", null);
        var gate = new GameObject("Portcullis");
        gate.SetActive(false);
        var first = s.Interactable<KeyChecker>(new Vector3(0, 1, 3));
        (first._ItemCheckName, first._ItemRequired, first._Object) = ("Iron Key", "You need the Iron Key.", gate);
        // Stands at z = -6, clear of the first lock's box from 2 to 4, so the prince leaves one
        // before entering the other and the press reaches only the second.
        var second = s.Interactable<KeyChecker>(new Vector3(0, 1, -6));
        (second._ItemCheckName, second._ItemRequired) = ("Iron Key", "You need the Iron Key.");

        s.MovePrince(new Vector3(0, 0, 3));
        s.Button.OnClick.Invoke();
        Assert.True(first._isopen);
        Assert.True(gate.ActiveSelf);
        Assert.DoesNotContain(s.F.Prince.Inventory._CollectionItemBar, x => x?._Name == "Iron Key");

        s.MovePrince(new Vector3(0, 0, -6));
        s.Button.OnClick.Invoke();
        Assert.False(second._isopen);
        Assert.Equal("You need the Iron Key.", s.Indicator.Value);
        Assert.True(s.Indicator.GameObject.ActiveSelf);
        Assert.False(s.Panel.ActiveSelf); // the prince must leave and come back to try again
    }

    /// <summary>
    /// Drives the real input path: keys are set on the input devices, and ControlShortcuts turns
    /// them into a button press, a skill use or a weapon change.
    /// </summary>
    [Fact]
    public void Keys_press_the_interaction_button_and_the_skill_and_heal_slots()
    {
        using var s = new Scene();
        var shortcuts = s.F.Prince.Root.AddComponent<ControlShortcuts>();
        shortcuts.Inventory = s.F.Prince.Inventory;
        var devices = s.F.World.GetSystem<InputSystem>().Devices;
        var chest = s.Interactable<Chest>(new Vector3(0, 1, 3));
        (chest._rewardName, chest._AddSkill) = ("Stump", true);

        devices.SetKey(Key.E, true); // nothing offered yet: nothing happens
        s.F.Frames(2);
        // Released before he walks to the chest, so the next E is a new press and not one held
        // since before the panel appeared.
        devices.SetKey(Key.E, false);
        s.MovePrince(new Vector3(0, 0, 3));
        devices.SetKey(Key.E, true);
        s.F.Frames(2);
        devices.SetKey(Key.E, false);
        Assert.True(chest._isOpen);

        s.F.Equip("Sword");
        devices.SetKey(Key.Digit1, true);
        s.F.Frames(2);
        devices.SetKey(Key.Digit1, false);
        // "Stump" was the only skill gained, so it sits in slot 0, the one used by the digit 1
        // key.
        Assert.True(s.F.Prince.Inventory._skillslots[0]!._skillcolldown); // "Stump" fired and cools down

        // R cycles the filled weapon slots: Sword, then Axe, then back to the Sword.
        s.F.Prince.Inventory.addItem("Axe", null);
        var equipped = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            devices.SetKey(Key.R, true);
            s.F.Frames(2);
            devices.SetKey(Key.R, false);
            // The frames with the key up separate the two presses; without them R would look held
            // down and the second change would not come. From the Sword the first press gives the
            // Axe, and the second wraps round to the Sword.
            s.F.Frames(2);
            equipped.Add(s.F.Prince.Inventory._currentEquipped!.Name);
        }
        Assert.Equal(["Axe", "Sword"], equipped);
    }
}
