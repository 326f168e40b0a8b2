using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

/// <summary>
/// Spheres get their contacts from an exact test instead of Jitter2's general one: a dropped orb must end up
/// where the general test puts it, on box tops, slopes, other spheres and capsules.
/// </summary>
public class SphereContactTests
{
    const float Dt = 0.02f;

    static void Build(string stage)
    {
        Scene.Floor();
        switch (stage)
        {
            case "box top":
                Scene.Box("Crate", new Vector3(0.3f, 0.5f, -0.2f), new Vector3(2f, 1f, 2f), MathX.FromEuler(0f, 35f, 0f));
                break;
            case "slope":
                Scene.Box("Ramp", new Vector3(0f, 1f, 0f), new Vector3(4f, 0.5f, 6f), MathX.FromEuler(-25f, 0f, 0f));
                break;
            case "sphere":
                Scene.Sphere("Boulder", new Vector3(0.35f, 0.6f, 0f), 0.6f);
                break;
            case "capsule":
            {
                var go = new GameObject("Log");
                go.Transform.Position = new Vector3(0f, 0.4f, 0.3f);
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 3f;
                capsule.Direction = CapsuleDirection.X;
                break;
            }
        }
    }

    static (Vector3 Position, float Speed) Drop(string stage, bool exact, int frames)
    {
        using var world = new World();
        world.GetSystem<PhysicsSystem>().ExactSphereContacts = exact;
        Build(stage);
        var orb = Scene.Sphere("Orb", new Vector3(0f, 2.5f, 0f), 0.2f).GameObject.AddComponent<Rigidbody>();
        orb.Mass = 0.2f;
        world.StepFrames(frames, Dt);
        return (orb.Transform.Position, orb.Velocity.Length());
    }

    /// <summary>Frames after the drop, and the height the orb rests at (negative: it is deflected and still rolling
    /// on the floor, which has no rolling friction).</summary>
    [Theory]
    [InlineData("floor", 250, 0.2f)]
    [InlineData("box top", 250, 1.2f)]
    [InlineData("slope", 45, -1f)]
    [InlineData("sphere", 60, -1f)]
    [InlineData("capsule", 60, -1f)]
    public void A_dropped_orb_goes_where_the_general_test_sends_it(string stage, int frames, float restHeight)
    {
        var exact = Drop(stage, exact: true, frames);
        var general = Drop(stage, exact: false, frames);
        Assert.True(Vector3.Distance(exact.Position, general.Position) < 0.05f,
            $"{stage}: exact contacts put it at {exact.Position}, the general test at {general.Position}");
        Assert.True(MathF.Abs(exact.Speed - general.Speed) < 0.05f + 0.05f * general.Speed,
            $"{stage}: speed {exact.Speed} against {general.Speed}");
        if (restHeight >= 0f)
        {
            Assert.InRange(exact.Position.Y, restHeight - 0.02f, restHeight + 0.02f);
            Assert.True(exact.Speed < 0.1f, $"{stage}: still moving at {exact.Speed}");
        }
        else
        {
            // It met the obstacle: knocked aside or rolling, not resting where it fell.
            Assert.True(exact.Speed > 0.5f, $"{stage}: the orb should be moving, not at {exact.Speed} m/s");
        }
    }
}
