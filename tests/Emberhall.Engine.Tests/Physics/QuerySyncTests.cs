/*
 * Checks that physics queries made in an Update already reflect transform changes made earlier in
 * that same Update. The test builds forty parents with one sphere each and steps once, then hands
 * an `Asker` behaviour two delegates: one applies a named move, the other queries at once. `Case`
 * pairs each move with a function giving where sphere i should then be. The second step runs both
 * delegates, and the lists they fill are asserted after it.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

/// <summary>
/// A query made in Update sees every transform moved before it, whether the sync looks only at what moved (a few
/// moves among many colliders) or at everything (many moves).
/// </summary>
public class QuerySyncTests
{
    /// <summary>
    /// Spheres of radius 0.5 stand 2 apart, leaving gaps of 1, so a 0.1 probe at one start cannot
    /// touch a neighbour.
    /// </summary>
    const int Spheres = 40;

    /// <summary>
    /// Count is only compared with 1, to switch on the check that the old place is empty. It is not
    /// a tally: "reparented" displaces spheres 7 and 8 and still passes 1.
    /// </summary>
    sealed record Move(string Name, int Count, Action<GameObject[], GameObject[]> Apply, Func<int, Vector3> Expected);

    /// <summary>Sphere i (radius 0.5) starts at x = 2i under its own parent; moves change that.</summary>
    static Vector3 Start(int i) => new(2f * i, 0f, 0f);

    public static TheoryData<string> Moves => new() { "own transform", "parent", "reparented", "scaled parent", "most of them", "moved twice" };

    static Move Case(string name) => name switch
    {
        "own transform" => new(name, 1, (s, p) => s[3].Transform.Position = new Vector3(6f, 0f, 10f), i => i == 3 ? new Vector3(6f, 0f, 10f) : Start(i)),
        "parent" => new(name, 1, (s, p) => p[5].Transform.Position += new Vector3(0f, 0f, -8f), i => i == 5 ? Start(i) + new Vector3(0f, 0f, -8f) : Start(i)),
        "reparented" => new(name, 1, (s, p) =>
        {
            // Sphere 8 keeps its zero local position under its new parent, so it lands on sphere 7
            // at (14, 0, 12).
            p[7].Transform.Position += new Vector3(0f, 0f, 12f);
            s[8].Transform.SetParent(p[7].Transform, worldPositionStays: false);
        }, i => i == 7 ? Start(7) + new Vector3(0f, 0f, 12f) : i == 8 ? new Vector3(0f, 0f, 12f) + Start(7) : Start(i)),
        "scaled parent" => new(name, 1, (s, p) => p[9].Transform.LocalScale = new Vector3(3f), i => Start(i)),
        "most of them" => new(name, 30, (s, p) => { for (int i = 0; i < 30; i++) p[i].Transform.Position += new Vector3(0f, 0f, 5f); },
            i => i < 30 ? Start(i) + new Vector3(0f, 0f, 5f) : Start(i)),
        "moved twice" => new(name, 1, (s, p) =>
        {
            s[2].Transform.Position = new Vector3(100f, 0f, 0f);
            s[2].Transform.Position = new Vector3(4f, 0f, -6f);
        }, i => i == 2 ? new Vector3(4f, 0f, -6f) : Start(i)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Moves things in Update and asks right after, in the same Update.</summary>
    sealed class Asker : Behaviour
    {
        public Action? Act;
        public Action? Ask;
        protected internal override void Update()
        {
            if (Act is null) return;
            Act();
            Ask!();
            // Cleared last, so it is reached only if both delegates returned; the test takes null
            // as proof that they ran.
            Act = null;
        }
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_query_right_after_moves_sees_them(string name)
    {
        var move = Case(name);
        using var world = new World();
        var parents = new GameObject[Spheres];
        var spheres = new GameObject[Spheres];
        for (int i = 0; i < Spheres; i++)
        {
            parents[i] = new GameObject("Parent" + i);
            parents[i].Transform.Position = Start(i);
            spheres[i] = new GameObject("Sphere" + i);
            spheres[i].Transform.SetParent(parents[i].Transform, worldPositionStays: false);
            spheres[i].AddComponent<SphereCollider>().Radius = 0.5f;
        }
        var asker = new GameObject("Asker").AddComponent<Asker>();
        world.Step(0.02f);

        var found = new bool[Spheres];
        // Failures are gathered and asserted after the step, so no assertion throws inside Update
        // and every misplaced sphere is listed.
        var missing = new List<string>();
        asker.Act = () => move.Apply(spheres, parents);
        asker.Ask = () =>
        {
            for (int i = 0; i < Spheres; i++)
            {
                var at = move.Expected(i);
                found[i] = Physics.CheckSphere(at, 0.1f);
                // CheckSphere only tells that something is there. The overlap must contain this
                // very sphere, which matters where 7 and 8 share a place.
                var here = Physics.OverlapSphere(at, 0.1f);
                if (Array.IndexOf(here, spheres[i].GetComponent<SphereCollider>()) < 0) missing.Add($"sphere {i} not at {at}");
            }
            // Scaling by 3 takes the radius from 0.5 to 1.5 with the centre still at x = 18. The
            // probe at 19.2 is outside the old sphere, inside the new one and short of sphere 10,
            // which begins at 19.5.
            if (name == "scaled parent" && !Physics.CheckSphere(Start(9) + new Vector3(1.2f, 0f, 0f), 0.05f))
                missing.Add("the scaled sphere did not grow");
            if (name != "scaled parent" && move.Count == 1 && Physics.CheckSphere(StartOfMoved(name), 0.1f))
                missing.Add("a moved sphere is still where it was");
        };
        world.Step(0.02f);

        Assert.Null(asker.Act);
        Assert.Empty(missing);
        Assert.All(found, Assert.True);
    }

    static Vector3 StartOfMoved(string name) => name switch
    {
        "own transform" => Start(3),
        "parent" => Start(5),
        "reparented" => Start(8),
        "moved twice" => Start(2),
        _ => throw new ArgumentException(name),
    };
}
