/*
 * Checks transform hierarchies: world and local values after a parent moves, reparenting with and
 * without keeping the world placement, refused positions, and what searches find under an inactive
 * parent. The expected vectors are worked out by hand and compared through Near, which allows for
 * rounding. A World is created first in the tests, before the objects that live in it.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_world_values_stay_fresh()
    {
        using var world = new World();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // The local (0,0,1) is scaled to (0,0,2), turned by the yaw of 90 to (2,0,0) and moved by
        // (1,2,3), giving (3,2,3).
        Near(new Vector3(3, 2, 3), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        // Forward has length 1 whatever the scale, so two world units ahead are one local unit
        // once the parent's scale of 2 is divided out.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position + child.Forward * 2));

        child.Position = new Vector3(1, 2, 5);
        // The world offset from the parent is (0,0,2); undoing the yaw gives (-2,0,0), and undoing
        // the scale gives (-1,0,0).
        Near(new Vector3(-1, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_when_asked()
    {
        using var world = new World();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 1, 1);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), child.Position);
        child.SetParent(null);
        Near(new Vector3(1, 1, 1), child.Position);
        // Here the local values are kept instead: the unparented child has local position (1,1,1),
        // which is now read in the parent's space.
        child.SetParent(parent, worldPositionStays: false);
        Near(parent.TransformPoint(new Vector3(1, 1, 1)), child.Position);
        // The child already hangs under this parent, so accepting the call would close a loop in
        // the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void A_non_finite_position_is_refused_and_the_object_stays()
    {
        using var world = new World();
        var t = new GameObject("a").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 2, 3), t.Position);
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Deactivating_a_parent_hides_children_from_searches_unless_asked()
    {
        using var world = new World();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<Recorder>();
        child.Tag = "Player";
        parent.SetActive(false);
        // The child was never switched off itself; its parent's state alone hides it from the
        // component search and the tag search.
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.Same(rec, parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Player"));
        parent.SetActive(true);
        Assert.Same(child, GameObject.FindWithTag("Player"));
        Assert.Same(rec, child.Transform.GetComponentInParent<Recorder>());
    }
}
