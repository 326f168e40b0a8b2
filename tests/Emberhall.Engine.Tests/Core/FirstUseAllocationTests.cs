using Emberhall.Engine.Tests.Input;

namespace Emberhall.Engine.Tests.Core;

/// <summary>
/// What a scene holds but first uses in play costs nothing then: its lookups were made while it was built. A receiver
/// of the prince's input switched on for the first time, an action first pressed, a method first called by name, a
/// panel of behaviours first shown: each on a warm world leaves the thread's allocation counter where it was.
/// Each fixture has its own behaviour types, so that no other test has met them first.
/// </summary>
public class FirstUseAllocationTests
{
    const float Dt = 1f / 30f;

    sealed class Walker : Behaviour
    {
        public int Moves;
        void OnMove(System.Numerics.Vector2 v) => Moves++;
    }

    // Off until the fixture switches it on, as a skill's or a panel's receiver is.
    sealed class LateReceiver : Behaviour
    {
        public int Heals, Jumps;
        void OnHeal(bool pressed) { if (pressed) Heals++; }
        void OnJump(InputValue v) { if (v.IsPressed) Jumps++; }
    }

    [Fact]
    public void A_receiver_first_switched_on_and_an_action_first_pressed_in_play_allocate_nothing()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        var prince = new GameObject("Prince");
        prince.AddComponent<PlayerInput>();
        var walker = prince.AddComponent<Walker>();
        var late = prince.AddComponent<LateReceiver>();
        late.Enabled = false;
        var d = input.Devices;
        for (int i = 0; i < 20; i++)
        {
            d.SetKey(Key.W, i % 2 == 0);
            world.Step(Dt);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        late.Enabled = true;
        world.Step(Dt);
        d.SetKey(Key.Q, true);
        d.SetKey(Key.Space, true);
        world.Step(Dt);
        d.SetKey(Key.Q, false);
        d.SetKey(Key.Space, false);
        world.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((1, 1), (late.Heals, late.Jumps));
        Assert.True(walker.Moves >= 20);
        Assert.Equal(0, allocated);
    }

    sealed class Chime : Behaviour
    {
        public int Rings, Tolls;
        public void Ring() => Rings++;
        public void Toll() => Tolls++;
    }

    [Fact]
    public void A_method_first_called_by_name_in_play_allocates_nothing()
    {
        using var world = new World();
        var chime = new GameObject("Chime").AddComponent<Chime>();
        // The pending calls' room is made by the first ones; the measure is of a name first called.
        for (int i = 0; i < 3; i++)
        {
            chime.Invoke(nameof(Chime.Ring), 0.1f);
            world.StepFrames(5, Dt);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        chime.Invoke(nameof(Chime.Toll), 0.1f);
        world.StepFrames(5, Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((3, 1), (chime.Rings, chime.Tolls));
        Assert.Equal(0, allocated);
    }

    sealed class Deaf : Behaviour
    {
        public int Heard;
        public void Listen() => Heard++;
    }

    [Fact]
    public void Messages_no_behaviour_has_a_method_for_allocate_nothing_however_many_names()
    {
        using var world = new World();
        var deaf = new GameObject("Deaf").AddComponent<Deaf>();
        // Names made before the measure: animation events and messages of other objects that this one lacks.
        var names = Enumerable.Range(0, 200).Select(i => "Nothing" + i).ToArray();
        deaf.GameObject.SendMessage(nameof(Deaf.Listen));
        world.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var name in names) deaf.GameObject.SendMessage(name);
        deaf.GameObject.SendMessage(nameof(Deaf.Listen));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, deaf.Heard);
        Assert.Equal(0, allocated);
    }

    sealed class Filler : Behaviour
    {
        public int Pings;
        public void Fill(Span<int> values) => values.Clear();
        public void Ping() => Pings++;
    }

    [Fact]
    public void A_behaviour_with_a_method_taking_a_span_is_added_messaged_and_destroyed()
    {
        using var world = new World();
        var filler = new GameObject("Filler").AddComponent<Filler>();
        filler.GameObject.SendMessage(nameof(Filler.Ping));
        filler.GameObject.SendMessage(nameof(Filler.Fill)); // no message fits a span: nothing is called
        world.Step(Dt);
        GameObject.Destroy(filler.GameObject);
        world.Step(Dt);
        Assert.Equal(1, filler.Pings);
    }

    sealed class PanelPart : Behaviour
    {
        public int Updates, LateUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void A_panel_of_behaviours_first_shown_in_play_allocates_nothing()
    {
        using var world = new World();
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var parts = new List<PanelPart>();
        for (int i = 0; i < 40; i++)
        {
            var part = new GameObject($"Part {i}");
            part.Transform.SetParent(panel.Transform, false);
            parts.Add(part.AddComponent<PanelPart>());
        }
        world.StepFrames(5, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.SetActive(true);
        world.StepFrames(3, Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(parts, p => Assert.Equal((3, 3), (p.Updates, p.LateUpdates)));
        Assert.Equal(0, allocated);
    }
}
