using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

/// <summary>Colliders switched off and on (pooled objects), switched between solid and trigger, and destroyed.</summary>
public class ColliderReuseTests
{
    const float Dt = 0.02f;

    static Rigidbody Orb(string name, Vector3 at)
    {
        var s = Scene.Sphere(name, at, 0.25f);
        return s.GameObject.AddComponent<Rigidbody>();
    }

    /// <summary>A kinematic trigger sphere that records what it meets.</summary>
    static TriggerTests.Probe Sensor(Vector3 at)
    {
        var s = Scene.Sphere("Sensor", at, 0.3f, trigger: true);
        s.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        return s.GameObject.AddComponent<TriggerTests.Probe>();
    }

    /// <summary>A ray down onto the ledge, clear of the orb and the sensor.</summary>
    static bool HitsFromAbove(float x, out RaycastHit hit) =>
        Physics.Raycast(new Ray(new Vector3(x, 5f, 1.5f), -Vector3.UnitY), out hit, 20f);

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_disabled_collider_stops_colliding_and_triggering_and_comes_back_where_its_object_now_is(
        bool onKinematicBody, bool deactivateObject)
    {
        using var world = new World();
        var ledge = Scene.Box("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        if (onKinematicBody) ledge.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var sensor = Sensor(new Vector3(0f, -0.5f, 0f));
        var orb = Orb("Orb", new Vector3(0f, 1f, 0f));
        world.StepFrames(60, Dt);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Contains("Enter:Ledge", sensor.Events);

        void Switch(bool on)
        {
            if (deactivateObject) ledge.GameObject.SetActive(on);
            else ledge.Enabled = on;
        }

        Switch(false);
        sensor.Events.Clear();
        world.StepFrames(40, Dt);
        Assert.True(orb.Transform.Position.Y < -1f, "the orb falls through a switched-off ledge");
        Assert.DoesNotContain(sensor.Events, e => e.EndsWith(":Ledge")); // the falling orb it does meet
        Assert.False(HitsFromAbove(0f, out _));
        Assert.False(Physics.CheckSphere(new Vector3(0f, -0.5f, 0f), 0.5f));

        // Moved while off: it comes back where its object is now, not where it was switched off.
        ledge.Transform.Position = new Vector3(10f, -0.5f, 0f);
        sensor.Transform.Position = new Vector3(10f, -0.5f, 0f);
        Switch(true);
        orb.Position = new Vector3(10f, 1f, 0f);
        orb.Velocity = Vector3.Zero;
        world.StepFrames(60, Dt);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
        Assert.InRange(orb.Transform.Position.X, 9.5f, 10.5f);
        Assert.Contains("Enter:Ledge", sensor.Events);
        Assert.False(HitsFromAbove(0f, out _));
        Assert.True(HitsFromAbove(10f, out var hit));
        Assert.Same(ledge, hit.Collider);
        Assert.Equal(5f, hit.Distance, 2);
    }

    /// <summary>
    /// A ledge asleep at load (a chest that appears later, a blade a skill shows) has its shape and body made while
    /// the scene loads: its first waking then allocates nothing, and it holds what falls on it and meets the sensor as
    /// one made on waking does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_prepared_asleep_wakes_without_allocating_and_collides_and_triggers_as_one_made_on_waking(bool onKinematicBody)
    {
        using var world = new World();
        Collider Ledge(string name, float x)
        {
            var ledge = Scene.Box(name, new Vector3(x, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            ledge.GameObject.SetActive(false);
            if (onKinematicBody) ledge.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            return ledge;
        }
        var made = Ledge("Made", 10f);
        var prepared = Ledge("Prepared", 0f);
        var sensor = Sensor(new Vector3(0f, -0.5f, 0f));
        var orb = Orb("Orb", new Vector3(0f, 1f, 0f));
        world.StepFrames(2, Dt);
        // One woken the usual way first, so what is measured is the waking of a prepared one alone.
        made.GameObject.SetActive(true);
        world.StepFrames(2, Dt);

        prepared.GameObject.GetComponent<Rigidbody>()?.Prepare();
        prepared.Prepare();
        long before = GC.GetAllocatedBytesForCurrentThread();
        prepared.GameObject.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.StepFrames(60, Dt);

        Assert.Equal(0, bytes);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Contains("Enter:Prepared", sensor.Events);
        Assert.True(HitsFromAbove(0f, out var hit));
        Assert.Same(prepared, hit.Collider);
    }

    /// <summary>
    /// An object carried by its own rigidbody (a blade a skill shows and hides) switched off for the first time in play:
    /// its colliders go off with it, so none is given a body of its own on the way, and switched on again it holds
    /// what falls on it as before.
    /// </summary>
    [Fact]
    public void An_object_on_its_own_rigidbody_first_switched_off_in_play_allocates_nothing_and_comes_back_solid()
    {
        using var world = new World();
        // The rigidbody first on its object, as a built one has it: it is switched off before its colliders.
        Collider Ledge(string name, float x)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(x, -0.5f, 0f);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 1f, 4f);
            return box;
        }
        var first = Ledge("First", 10f);
        var ledge = Ledge("Ledge", 0f);
        world.StepFrames(2, Dt);
        // Another one switched off and on first, so what is measured is the switch-off alone.
        first.GameObject.SetActive(false);
        world.StepFrames(2, Dt);
        first.GameObject.SetActive(true);
        world.StepFrames(2, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ledge.GameObject.SetActive(false);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.StepFrames(2, Dt);
        ledge.GameObject.SetActive(true);
        var orb = Orb("Orb", new Vector3(0f, 1f, 0f));
        world.StepFrames(60, Dt);

        Assert.Equal(0, bytes);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>A room of parts prepared asleep as its stage loads (crates, a gate), woken together in play: the lists
    /// of registered parts already have room for every part that has its shape or body.</summary>
    [Fact]
    public void A_room_of_parts_prepared_asleep_wakes_together_without_allocating()
    {
        using var world = new World();
        Scene.Floor();
        var room = new GameObject("Room");
        room.SetActive(false);
        var parts = new List<Collider>();
        for (int i = 0; i < 40; i++)
        {
            var box = Scene.Box($"Crate {i}", new Vector3(i % 8, 0.5f, i / 8), Vector3.One * 0.5f);
            box.Transform.SetParent(room.Transform, true);
            parts.Add(box);
        }
        world.StepFrames(2, Dt);
        foreach (var p in parts) p.Prepare();

        long before = GC.GetAllocatedBytesForCurrentThread();
        room.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.StepFrames(2, Dt);

        Assert.Equal(0, bytes);
        Assert.True(Physics.Raycast(new Ray(new Vector3(3f, 5f, 2f), -Vector3.UnitY), out var hit, 20f));
        Assert.Same(parts[19], hit.Collider);
    }

    [Fact]
    public void Switching_to_trigger_and_back_turns_contacts_into_trigger_events_and_back()
    {
        using var world = new World();
        var floor = Scene.Floor();
        var probe = floor.GameObject.AddComponent<TriggerTests.Probe>();
        var body = Scene.Sphere("Body", new Vector3(-2f, -0.5f, 0f), 0.3f);
        body.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var orb = Orb("Orb", new Vector3(0f, 1f, 0f));
        world.StepFrames(100, Dt);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(orb.IsSleeping);
        Assert.Empty(probe.Events); // solid: contacts, no trigger events

        floor.IsTrigger = true;
        world.StepFrames(30, Dt);
        Assert.Contains("Enter:Body", probe.Events);
        Assert.Contains("Stay:Body", probe.Events);
        Assert.True(orb.Transform.Position.Y < -0.5f, "the orb falls through the trigger");
        Assert.False(Physics.Raycast(new Ray(new Vector3(3f, 5f, 0f), -Vector3.UnitY), out _, 20f));

        floor.IsTrigger = false;
        world.Step(Dt);
        probe.Events.Clear();
        orb.Position = new Vector3(2f, 1f, 0f);
        orb.Velocity = Vector3.Zero;
        world.StepFrames(50, Dt);
        Assert.Empty(probe.Events);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f); // contacts again
        Assert.True(Physics.Raycast(new Ray(new Vector3(3f, 5f, 0f), -Vector3.UnitY), out var hit, 20f));
        Assert.Same(floor, hit.Collider);
    }

    [Fact]
    public void Pooled_objects_keep_their_bodies_and_destroyed_ones_free_them()
    {
        using var world = new World();
        var jitter = world.GetSystem<PhysicsSystem>().JitterWorld;
        int bodiesBefore = jitter.RigidBodies.Count;
        int proxiesBefore = jitter.DynamicTree.Proxies.Count;
        var floor = Scene.Floor();
        var wall = Scene.Box("Wall", new Vector3(3f, 0.5f, 0f), Vector3.One);
        var orb = Orb("Orb", new Vector3(0f, 1f, 0f));
        var ball = orb.GetComponent<Collider>()!;

        void Cycle()
        {
            orb.Velocity = new Vector3(0f, 5f, 0f);
            orb.GameObject.SetActive(false); // the rigidbody goes first, its collider onto a body of its own, then off
            world.Step(Dt);
            orb.GameObject.SetActive(true);
            Assert.Equal(Vector3.Zero, orb.Velocity); // back as a new body would be: at rest
            ball.IsTrigger = true;
            world.Step(Dt);
            ball.IsTrigger = false;
            ball.Enabled = false;
            wall.Enabled = false;
            world.Step(Dt);
            ball.Enabled = true;
            wall.Enabled = true;
            world.Step(Dt);
        }

        Cycle();
        int bodies = jitter.RigidBodies.Count;
        int proxies = jitter.DynamicTree.Proxies.Count;
        var (orbBody, orbShape, wallBody, wallShape) = (orb.Body, ball.Shape, wall.OwnBody, wall.Shape);
        for (int i = 0; i < 10; i++) Cycle();
        // The same Jitter2 bodies and shapes throughout: switching them on and off makes none.
        Assert.Same(orbBody, orb.Body);
        Assert.Same(orbShape, ball.Shape);
        Assert.Same(wallBody, wall.OwnBody);
        Assert.Same(wallShape, wall.Shape);
        Assert.Equal(bodies, jitter.RigidBodies.Count);
        Assert.Equal(proxies, jitter.DynamicTree.Proxies.Count);
        Assert.Equal(proxiesBefore + 3, proxies); // one shape each for the floor, the wall and the orb

        wall.Enabled = false;
        GameObject.DestroyImmediate(wall.GameObject); // destroyed while switched off
        GameObject.DestroyImmediate(orb.GameObject);
        GameObject.DestroyImmediate(floor.GameObject);
        Assert.Equal(bodiesBefore, jitter.RigidBodies.Count);
        Assert.Equal(proxiesBefore, jitter.DynamicTree.Proxies.Count);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level == LogLevel.Error);
    }
}
