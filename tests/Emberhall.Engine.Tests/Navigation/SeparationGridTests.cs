/*
 * Checks the grid that separates crowding agents against the plain comparison of all pairs, and
 * checks that stepping a crowd allocates nothing. For the comparison, a named crowd is built, one
 * step plans its paths, and both methods then run on the same agents, with the recorded pushes
 * cleared before each. The allocation tests first run enough frames for buffers to reach their
 * size and only then measure. Crowds come from seeded random numbers, so the order of the calls
 * that draw them decides where agents stand.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Navigation;

/// <summary>
/// The separation grid must push agents apart exactly as comparing every pair does: same pairs, same order,
/// same bits — including pairs exactly at their reach, which do not push, and pairs across cell borders.
/// </summary>
public class SeparationGridTests
{
    const float Dt = 0.02f;

    static void Floor()
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        NavMesh.Bake(new NavMeshBuildSettings
        {
            Name = "Test",
            Area = new Bounds(new Vector3(0f, 1.5f, 0f), new Vector3(10f, 2.5f, 10f)),
        });
    }

    /// <summary>
    /// The radius and the stopped flag are set before the destination, so an agent can be halted
    /// and still hold a goal.
    /// </summary>
    static NavAgent Agent(float x, float z, float radius = 0.5f, bool stopped = false, Vector3? goal = null)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = new Vector3(x, 0f, z);
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = radius;
        agent.IsStopped = stopped;
        if (goal is { } g) agent.SetDestination(g);
        return agent;
    }

    /// <summary>Agents exactly on the grid's cell borders and straddling them, given the grid's cell and origin.</summary>
    static void OnBorders(float cell, Vector2 origin)
    {
        // Takes the borders 2, 5, 8 and 11 cells from the origin. Two agents of the default radius
        // reach 0.5 + 0.5 = 1 m, so 0.99 apart just pushes and exactly 1 does not.
        for (int k = 2; k <= 12; k += 3)
        {
            // The origin is a flat vector, so its Y is the world's z.
            float bx = origin.X + k * cell, bz = origin.Y + k * cell;
            Agent(bx, -3f); Agent(bx - 0.99f, -3f);          // one on the border, one just in reach across it
            Agent(bx - 0.5f, 0f); Agent(bx + 0.5f, 0f);        // exactly at reach, across the border
            Agent(bx - 0.45f, 3f); Agent(bx + 0.45f, 3f);      // overlapping across the border
            Agent(-5f, bz); Agent(-5f, bz + 0.98f);            // the same along z
            // These two are 0.6 apart on both axes, about 0.85 m in all, so they push although
            // their cells touch only at a corner. The third agent stands 0.6 m from each of them.
            Agent(bx - 0.3f, bz - 0.3f); Agent(bx + 0.3f, bz + 0.3f); // across a corner, diagonally
            Agent(bx + 0.3f, bz - 0.3f);
        }
    }

    public static TheoryData<string> Crowds => new()
    {
        "random overlapping crowd", "exactly at reach", "cell borders", "mixed radii", "stacked on one spot",
        "some disabled", "spread thin with small radii", "arrived and walking to one goal",
    };

    /// <summary>
    /// Adding a crowd takes a name in the list above as well as a case here; a name without a case
    /// throws.
    /// </summary>
    static void Build(string crowd, NavigationSystem nav)
    {
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        switch (crowd)
        {
            case "random overlapping crowd":
                for (int i = 0; i < 120; i++) Agent(R(-4f, 4f), R(-4f, 4f));
                break;
            case "exactly at reach":
                // Radii 0.5 and 0.25 sum to 0.75, a binary fraction, so the distances are exact.
                for (int i = 0; i < 12; i++)
                    for (int j = 0; j < 12; j++)
                        Agent(-6f + i * 0.75f, -6f + j * 0.75f, (i + j) % 2 == 0 ? 0.5f : 0.25f);
                break;
            case "cell borders":
                Agent(-9f, -9f); Agent(9f, 9f); // the grid's extremes, so its origin is known
                // Run for its side effect: it sets the cell size and origin that the next line
                // reads, so the two agents must exist first.
                Assert.True(nav.SeparateByGrid());
                OnBorders(nav.SeparationCell, nav.SeparationOrigin);
                break;
            case "mixed radii":
                for (int i = 0; i < 100; i++) Agent(R(-6f, 6f), R(-6f, 6f), R(0.1f, 1.4f));
                break;
            case "stacked on one spot":
                // Agents on exactly the same spot have no direction between them, so both methods
                // must choose the same way to part them.
                for (int i = 0; i < 20; i++) Agent(1f, 1f);
                for (int i = 0; i < 20; i++) Agent(R(0f, 2f), R(0f, 2f));
                break;
            case "some disabled":
                for (int i = 0; i < 80; i++)
                {
                    var a = Agent(R(-3f, 3f), R(-3f, 3f));
                    if (i % 3 == 0) a.Enabled = false;
                }
                break;
            case "spread thin with small radii":
                for (int i = 0; i < 60; i++) Agent(R(-9f, 9f), R(-9f, 9f), R(0.01f, 0.3f));
                // Radii of 0.01 reach 0.02 m, so neighbours 0.015 m apart overlap. The thin random
                // crowd might not touch at all, and this row makes sure something is pushed.
                for (int i = 0; i < 10; i++) Agent(2f + i * 0.015f, 2f, 0.01f);
                break;
            case "arrived and walking to one goal":
                var goal = new Vector3(2f, 0f, 2f);
                // A quarter of them are halted while the rest walk, so the arrival flag is
                // compared as well as the pushes.
                for (int i = 0; i < 60; i++) Agent(R(1f, 3f), R(1f, 3f), stopped: i % 4 == 0, goal: goal);
                break;
            default: throw new ArgumentException(crowd);
        }
    }

    [Theory]
    [MemberData(nameof(Crowds))]
    public void The_grid_pushes_exactly_as_all_pairs(string crowd)
    {
        using var world = new World();
        Floor();
        var nav = world.GetSystem<NavigationSystem>();
        Build(crowd, nav);
        world.Step(Dt); // plan the paths of those given a goal
        var agents = nav.Agents;
        // The step may have left pushes and arrival flags behind, and both methods have to start
        // from the same cleared state.
        foreach (var a in agents) a.ClearSeparation();

        nav.SeparateAllPairs();
        var pushes = new Vector3[agents.Count];
        var arrived = new bool[agents.Count];
        // Results are copied out before clearing, since the grid run writes to the same fields.
        for (int i = 0; i < agents.Count; i++) { pushes[i] = agents[i].Pushed; arrived[i] = agents[i].CrowdArrived; agents[i].ClearSeparation(); }

        // The result must be true, or the grid did not do the work and the comparison would say
        // nothing about it.
        Assert.True(nav.SeparateByGrid());
        for (int i = 0; i < agents.Count; i++)
        {
            // Compared with no tolerance: adding the same pushes in another order could already
            // change the last bits and fail here.
            Assert.True(pushes[i] == agents[i].Pushed, $"{crowd}: agent {i} pushed {agents[i].Pushed} by the grid, {pushes[i]} by all pairs");
            Assert.Equal(arrived[i], agents[i].CrowdArrived);
        }

        int pushed = pushes.Count(p => p != Vector3.Zero);
        // Neighbours on that checkerboard touch exactly, and diagonal ones are 1.06 m apart with a
        // reach of at most 1 m, so nobody may be pushed. The other crowds must push someone.
        if (crowd == "exactly at reach") Assert.Equal(0, pushed);
        else Assert.True(pushed > 0, $"{crowd}: nobody was pushed, the case tests nothing");
    }

    [Fact]
    public void A_crowd_steps_without_allocating_after_warm_up()
    {
        using var world = new World();
        Floor();
        var rng = new Random(3);
        var goal = new Vector3(0f, 0f, 0f);
        for (int i = 0; i < 150; i++) Agent(-8f + (float)rng.NextDouble() * 16f, -8f + (float)rng.NextDouble() * 16f, goal: goal);
        // Lets lists, paths and the grid grow to their working size, so the measured frames show
        // only what a running crowd costs.
        for (int i = 0; i < 100; i++) world.Step(Dt);

        // Counts the calling thread only, so memory taken on other threads would not show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.Step(Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Agents_of_a_pool_first_let_loose_in_play_grow_neither_the_list_of_walkers_nor_the_grid()
    {
        using var world = new World();
        Floor();
        var goal = new Vector3(0f, 0f, 0f);
        // A crowd big enough to be separated through the grid, then a pool's copies, made asleep at load.
        for (int i = 0; i < 10; i++) Agent(-6f + i, -6f, goal: goal);
        var pool = new GameObject("Pool");
        pool.SetActive(false);
        // Each agent gets its goal while still active and falls asleep when it is put under the
        // inactive pool.
        for (int i = 0; i < 14; i++) Agent(-7f + i, 4f, goal: goal).Transform.SetParent(pool.Transform);
        for (int i = 0; i < 50; i++) world.Step(Dt);
        var nav = world.GetSystem<NavigationSystem>();
        // Read while the pool still sleeps, so an unchanged value later shows that room for its 14
        // agents had been made beforehand.
        int room = nav.AgentRoom;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Waking the pool lies inside the measured span, so whatever it allocates counts too.
        pool.SetActive(true);
        for (int i = 0; i < 5; i++) world.Step(Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // 10 walkers and 14 from the pool: without this check, a pool that never woke would pass
        // the other two.
        Assert.Equal(24, nav.Agents.Count);
        Assert.Equal(room, nav.AgentRoom);
        Assert.Equal(0L, bytes);
    }
}
