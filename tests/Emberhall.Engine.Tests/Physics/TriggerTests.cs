/*
 * Checks which trigger events a behaviour hears, in which order and at what allocation cost, and
 * that the exact sphere overlap agrees with the general one. The event cases are data: each builds
 * a fixture in a fresh World, and Trigger_events then runs its script before each of five fixed
 * steps and compares the recorded strings at the end. The remaining tests drive the world
 * themselves, or compare two overlap functions without stepping it.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    const float Dt = 0.02f;

    /// <summary>Records trigger events as "Kind:other" per fixed step.</summary>
    public sealed class Probe : Behaviour
    {
        /// <summary>
        /// Appended in call order and never cleared, so a comparison covers order as well as
        /// content over the whole run.
        /// </summary>
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Name);
        protected internal override void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);
    }

    /// <summary>A fixture, a script of steps, and what each probe must have seen.</summary>
    public sealed record Case(string Name, Func<World, (Probe Watch, Action<int> Script)> Build, string[] Expected)
    {
        /// <summary>
        /// A record's generated text would print the delegate and the array as well; the name alone
        /// keeps the theory's display name readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Adds a collider and a kinematic Rigidbody, so the object moves only when a test sets its
    /// transform and gravity cannot carry it out of the zone between steps.
    /// </summary>
    static GameObject Mover(string name, Vector3 at, bool trigger, bool sphere = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        if (sphere) go.AddComponent<SphereCollider>().IsTrigger = trigger;
        else go.AddComponent<BoxCollider>().IsTrigger = trigger;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    /// <summary>
    /// Ten units out along X, well clear of the zones around the origin, whose half widths are 1 or
    /// 2.
    /// </summary>
    static readonly Vector3 Far = new(10f, 0f, 0f);

    /// <summary>
    /// Each expected list follows from five steps: a pair that begins to overlap in step s and
    /// stays gives one Enter and 6 - s Stays. The builders ignore their world argument, but the
    /// World must already exist when they run.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        // Step 1 moves in, steps 2-3 stay, step 4 moves out: Stay comes every step, the entering one included.
        new Case("enter, stay and exit over steps", w =>
        {
            var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject.AddComponent<Probe>();
            var body = Mover("Body", Far, trigger: false);
            return (zone, step => body.Transform.Position = step switch { 1 => Vector3.Zero, 4 => Far, _ => body.Transform.Position });
        }, ["Enter:Body", "Stay:Body", "Stay:Body", "Stay:Body", "Exit:Body"]),

        new Case("trigger against a moving body, both sides hear it", w =>
        {
            Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
            var body = Mover("Body", Far, trigger: false);
            var probe = body.AddComponent<Probe>();
            // The probe sits on the body, not on the trigger, so this covers the non-trigger side
            // of the pair. Inside from step 1 to step 5 makes one Enter and five Stays.
            return (probe, step => { if (step == 1) body.Transform.Position = Vector3.Zero; });
        }, ["Enter:Zone", "Stay:Zone", "Stay:Zone", "Stay:Zone", "Stay:Zone", "Stay:Zone"]),

        new Case("trigger against a static collider gives nothing", w =>
        {
            var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject.AddComponent<Probe>();
            Scene.Box("Wall", new Vector3(0.5f, 0f, 0f), Vector3.One);
            // Wall and zone overlap from the start, yet neither has a Rigidbody, so the list must
            // stay empty.
            return (zone, _ => { });
        }, []),

        new Case("two triggers where one moves", w =>
        {
            var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject.AddComponent<Probe>();
            var orb = Mover("Orb", Far, trigger: true);
            // Entering at step 2 leaves steps 2 to 5, hence four Stays. The other steps assign the
            // position back to itself.
            return (zone, step => orb.Transform.Position = step == 2 ? Vector3.Zero : orb.Transform.Position);
        }, ["Enter:Orb", "Stay:Orb", "Stay:Orb", "Stay:Orb", "Stay:Orb"]),

        new Case("a child trigger reaches the behaviours of its body's root", w =>
        {
            Scene.Box("Wall", new Vector3(0f, 0f, 2f), Vector3.One);
            var root = new GameObject("Enemy");
            root.Transform.Position = Far;
            root.AddComponent<CharacterController>();
            var probe = root.AddComponent<Probe>();
            var shield = new GameObject("Shield");
            // The shield has no body of its own, and the probe is on the root, so the event has to
            // travel from the child's collider up to the root's behaviours.
            shield.Transform.SetParent(root.Transform, false);
            shield.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            shield.AddComponent<BoxCollider>().IsTrigger = true;
            // The root at z 0.8 puts the shield, one unit ahead, at z 1.8, inside the wall's span
            // of 1.5 to 2.5.
            return (probe, step => { if (step == 1) root.Transform.Position = new Vector3(0f, 0f, 0.8f); });
        }, ["Enter:Wall", "Stay:Wall", "Stay:Wall", "Stay:Wall", "Stay:Wall", "Stay:Wall"]),

        new Case("deactivating mid-overlap drops the pair without exit; reactivating enters again", w =>
        {
            var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject.AddComponent<Probe>();
            var body = Mover("Body", Vector3.Zero, trigger: false);
            return (zone, step =>
            {
                // Takes effect in the same step: step 1 gives Enter and Stay, steps 2 and 3 give
                // nothing, step 4 gives Enter and Stay again, and step 5 one more Stay.
                if (step == 2) body.SetActive(false);
                if (step == 4) body.SetActive(true);
            });
        }, ["Enter:Body", "Stay:Body", "Enter:Body", "Stay:Body", "Stay:Body"]),

        new Case("disabling the collider drops the pair without exit", w =>
        {
            var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject.AddComponent<Probe>();
            var body = Mover("Body", Vector3.Zero, trigger: false);
            // Steps 1 and 2 supply the Enter and two Stays; from step 3 on the pair is silent,
            // with no Exit.
            return (zone, step => { if (step == 3) body.GetComponent<Collider>()!.Enabled = false; });
        }, ["Enter:Body", "Stay:Body", "Stay:Body"]),

        new Case("destroying the other object drops the pair without exit", w =>
        {
            var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject.AddComponent<Probe>();
            var body = Mover("Body", Vector3.Zero, trigger: false);
            // Unlike deactivation, destruction lets the pair through once more: step 2 still gives
            // a Stay, and events end from step 3.
            return (zone, step => { if (step == 2) GameObject.Destroy(body); });
        }, ["Enter:Body", "Stay:Body", "Stay:Body"]),

        new Case("switching a collider to trigger starts events at the next step", w =>
        {
            var wall = Scene.Box("Wall", Vector3.Zero, new Vector3(2f, 2f, 2f));
            Mover("Body", Vector3.Zero, trigger: false);
            var probe = wall.GameObject.AddComponent<Probe>();
            // The two overlap from the first step as plain colliders without an event. The switch
            // at step 3 gives an Enter, then Stays for steps 3, 4 and 5.
            return (probe, step => { if (step == 3) wall.IsTrigger = true; });
        }, ["Enter:Body", "Stay:Body", "Stay:Body", "Stay:Body"]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Trigger_events(Case c)
    {
        using var world = new World();
        var (watch, script) = c.Build(world);
        for (int step = 1; step <= 5; step++)
        {
            // Runs before the step, so a change made for step n already shows in the events of
            // step n. Steps count from 1, which the scripts rely on.
            script(step);
            world.Step(Dt);
        }
        Assert.Equal(c.Expected, watch.Events);
    }

    /// <summary>
    /// Builds the same scene in two separate worlds and compares the whole event lists, so any
    /// ordering that varies between runs shows up.
    /// </summary>
    [Fact]
    public void Events_come_in_the_same_order_on_every_run()
    {
        static List<string> Run()
        {
            using var world = new World();
            var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true).GameObject.AddComponent<Probe>();
            // Spheres and boxes alternate at x from -0.8 to 0.7, all inside the zone's half width
            // of 2, so that both collider kinds take part in the ordering.
            for (int i = 0; i < 6; i++) Mover("Body" + i, new Vector3(i * 0.3f - 0.8f, 0f, 0f), trigger: false, sphere: i % 2 == 0);
            world.StepFrames(3, Dt);
            return zone.Events;
        }
        var first = Run();
        // Six bodies, each with one Enter and three Stays over three steps, make 24.
        Assert.Equal(24, first.Count);
        Assert.Equal(first, Run());
        Assert.Equal("Enter:Body0", first[0]);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("lying capsule")]
    [InlineData("box")]
    public void The_exact_sphere_overlap_agrees_with_the_general_narrowphase(string other)
    {
        using var world = new World();
        var random = new RandomSource(9);
        var ball = Scene.Sphere("Ball", Vector3.Zero, 0.4f, trigger: true);
        var go = new GameObject(other);
        go.Transform.EulerAngles = new Vector3(20f, 35f, 10f);
        // The uneven scale and the tilt make both tests deal with a transformed shape rather than
        // an axis-aligned unit one.
        go.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1.5f);
        Collider target = other switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        // Both capsule cases reach the default arm above; only this one is turned to lie along its
        // local Z axis.
        if (other == "lying capsule") ((CapsuleCollider)target).Direction = CapsuleDirection.Z;
        int agreed = 0, touching = 0;
        for (int i = 0; i < 400; i++)
        {
            ball.Transform.Position = new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            // No step runs in this loop, so the moved transform has to be pushed to the physics
            // side before either overlap is asked.
            Physics.SyncTransforms();
            bool exact = PhysicsSystem.Overlaps(ball, target);
            bool general = PhysicsSystem.GeneralOverlap(ball, target);
            // Right at the surface the two may round differently.
            var gap = Vector3.Distance(target.ClosestPoint(ball.Transform.Position), ball.Transform.Position) - 0.4f;
            // The gap is the distance from the ball's centre to the target less the ball's radius
            // of 0.4. A centre 0.401 away gives 0.001 and is skipped; 0.41 gives 0.01 and is
            // compared.
            if (MathF.Abs(gap) < 2e-3f) continue;
            Assert.True(exact == general, $"{other} at {ball.Transform.Position}: exact {exact}, general {general}");
            agreed++;
            if (exact) touching++;
        }
        // Guards against an empty success: too many skipped samples, or hardly any overlaps, would
        // let the comparison pass without proving much.
        Assert.True(agreed > 350 && touching > 20, $"{agreed} compared, {touching} touching");
    }

    /// <summary>Counts its events without keeping them, so that hearing one costs nothing.</summary>
    public sealed class Tally : Behaviour
    {
        /// <summary>
        /// A plain counter, because adding to a list could allocate and spoil the measurement.
        /// </summary>
        public int Heard;
        protected internal override void OnTriggerEnter(Collider other) => Heard++;
    }

    [Fact]
    public void A_trigger_first_met_by_an_object_with_many_behaviours_allocates_nothing()
    {
        using var world = new World();
        var zone = Scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject;
        zone.AddComponent<Tally>();
        var scout = Mover("Scout", Far, trigger: false);
        scout.AddComponent<Tally>();
        // A boss-sized object: more behaviours than any met before it.
        var crowd = Mover("Crowd", -Far, trigger: false);
        var tallies = new Tally[20];
        for (int i = 0; i < tallies.Length; i++) tallies[i] = crowd.AddComponent<Tally>();
        // The scout warms the trigger pass with an object of one behaviour: in, out.
        for (int step = 0; step < 10; step++)
        {
            // Even steps go in and odd ones out, so the tenth leaves the scout outside and only
            // the crowd enters in the measured step.
            scout.Transform.Position = step % 2 == 0 ? Vector3.Zero : Far;
            world.Step(Dt);
        }

        // Counts this thread's allocations alone. Only the move and one step belong between the
        // two readings; the asserts come afterwards because they may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        crowd.Transform.Position = Vector3.Zero;
        world.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured step really delivered an Enter to each of the twenty behaviours,
        // without which zero bytes would mean nothing.
        Assert.All(tallies, t => Assert.Equal(1, t.Heard));
        Assert.Equal(0, allocated);
    }
}
