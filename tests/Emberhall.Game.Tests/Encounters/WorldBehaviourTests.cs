/*
 * Checks three scene behaviours, each in a world of its own: a collider that stays on for a short
 * window after activation, a spinner, and a controller that makes walls between camera and target
 * depth see-through. The first two are built inside their tests. The wall tests share SightLine,
 * which sets up camera, controller and glass material; they place walls on or off the camera's
 * line, step frames and compare each renderer's material with the glass one.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.World;
using EngineWorld = Emberhall.Engine.World;

namespace Emberhall.Game.Tests.Encounters;

public class WorldBehaviourTests
{
    [Fact]
    public void The_collider_window_runs_its_full_life_from_each_activation()
    {
        using var world = new EngineWorld();
        var spikes = new GameObject("Spikes");
        var hitbox = spikes.AddComponent<BoxCollider>();
        // The object is off while the script is added and wired, so the window opens at the test's
        // own activation, with its collider already set.
        spikes.SetActive(false);
        var window = spikes.AddComponent<objectDisable>();
        window._objeccolider = hitbox;
        // Turned off by hand, so that finding it on after the activation shows the script enabled
        // it.
        hitbox.Enabled = false;

        spikes.SetActive(true);
        Assert.True(hitbox.Enabled);
        world.StepSeconds(0.05f, 0.01f);
        spikes.SetActive(false); // within the window: the collider stays on
        Assert.True(hitbox.Enabled);
        spikes.SetActive(true);
        // That is 0.14 s of active time in all but 0.09 s since the second activation, so time
        // from the first must not carry over. The next step reaches 0.11 s, which places the
        // window's end between the two.
        world.StepSeconds(0.09f, 0.01f);
        Assert.True(hitbox.Enabled);
        world.StepSeconds(0.02f, 0.01f);
        Assert.False(hitbox.Enabled);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_spinner_turns_once_a_second_about_its_own_z_whatever_the_frame_rate(float dt)
    {
        using var world = new EngineWorld();
        var blade = new GameObject("Blade");
        blade.Transform.Rotation = MathX.FromEuler(90, 0, 0); // own z points down
        var spin = blade.AddComponent<ObjectRotating>();
        // A quarter second is 7.5 frames at 30 a second, so the whole frames do not make an exact
        // quarter turn; the expected angle is taken from the frames really stepped. At 144 a
        // second it is 36 frames and 90 degrees.
        int frames = (int)MathF.Round(0.25f / dt);
        world.StepFrames(frames, dt);
        float turned = frames * dt * 360f;
        // A quaternion product applies its right-hand factor first, so this spins about the
        // blade's own z and then tilts it. The other order would spin about the world's z.
        var expected = MathX.FromEuler(90, 0, 0) * MathX.FromEuler(0, 0, turned);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.9999 keeps the two within about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, blade.Transform.Rotation)) > 0.9999f);
        Assert.Equal(MathX.Down.Y, Vector3.Transform(Vector3.UnitZ, blade.Transform.Rotation).Y, 3); // the axle stays put
        Assert.Equal(new Vector3(0, 0, 360), spin.spinSpeed);
    }

    /// <summary>A camera at the origin looking along +Z, and walls on the line of sight at chosen depths.</summary>
    sealed class SightLine : IDisposable
    {
        public const int Scenery = 9;
        /// <summary>
        /// Field initialisers run before the constructor's body, so the world exists before the
        /// first GameObject is made.
        /// </summary>
        public readonly EngineWorld World = new();
        public readonly Camera Camera;
        public readonly TransparencyController Controller;
        public readonly Material Glass = Material.SeeThrough("Glass", Color.White.WithAlpha(0.3f));

        public SightLine(bool withCamera = true)
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            // Without a camera the object is still made, just inactive, so a test can switch it on
            // later. The controller is not handed the camera; it has to find it.
            cam.SetActive(withCamera);
            Controller = new GameObject("See-through").AddComponent<TransparencyController>();
            Controller.layerMask = LayerMask.FromLayer(Scenery);
            Controller.transparentMaterial = Glass;
        }

        /// <summary>
        /// Returns the renderer, which is what the controller swaps materials on. The collider sits
        /// on the wall itself, so with rendererOnChild the object that is hit has no renderer. Each
        /// wall gets its own stone material, so a restore can be checked by reference.
        /// </summary>
        public MeshRenderer Wall(string name, float z, float x = 0f, int layer = Scenery, bool rendererOnChild = false)
        {
            var wall = new GameObject(name) { Layer = layer };
            wall.Transform.Position = new Vector3(x, 0, z);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
            var holder = wall;
            if (rendererOnChild)
            {
                holder = new GameObject(name + " mesh");
                holder.Transform.SetParent(wall.Transform, false);
            }
            var r = holder.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Box();
            r.Material = Material.Opaque(name + " stone", Color.Gray);
            return r;
        }

        public void Frame() => World.Step(1f / 60f);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_first_walls_the_line_crosses_in_play_are_swapped_without_allocating()
    {
        using var line = new SightLine();
        var pillar = line.Wall("Pillar", 4f, x: 6f);
        var column = line.Wall("Column", 9f, x: 6f);
        // At x 6 the 2 m wide walls reach in to x 5, clear of the line. These frames warm up the
        // controller with nothing to swap, which leaves the first swap to the measured frame.
        for (int i = 0; i < 3; i++) line.Frame();

        // Both walk into the line of sight together.
        pillar.Transform.Position = new Vector3(0, 0, 4f);
        column.Transform.Position = new Vector3(0, 0, 9f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        line.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(line.Glass, pillar.Material);
        Assert.Same(line.Glass, column.Material);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_wall_on_the_line_is_swapped_once_and_restored_on_the_first_frame_off_it_with_every_wall_on_the_line_at_once()
    {
        using var line = new SightLine();
        var near = line.Wall("Pillar", 4f);
        var far = line.Wall("Column", 9f);
        var aside = line.Wall("Side wall", 6f, x: 5f);
        var nearOwn = near.Material!;
        int swaps = 0;
        Material? last = near.Material;
        for (int i = 0; i < 10; i++)
        {
            line.Frame();
            // Counts changes from frame to frame: one in ten frames means the glass went on once
            // and was not taken off and put back in between.
            if (near.Material != last) swaps++;
            last = near.Material;
            Assert.Same(line.Glass, near.Material);
            Assert.Same(line.Glass, far.Material);
            Assert.NotSame(line.Glass, aside.Material);
        }
        Assert.Equal(1, swaps);
        Assert.Equal(2, line.Controller.originalMaterials.Count);

        // The camera turns to the side wall: the pillars come back at once, the side wall goes see-through.
        line.Camera.Transform.LookAt(aside.Transform.Position);
        line.Frame();
        Assert.Same(nearOwn, near.Material);
        Assert.NotSame(line.Glass, far.Material);
        Assert.Same(line.Glass, aside.Material);
        Assert.Equal([aside], line.Controller.originalMaterials.Keys);
    }

    [Fact]
    public void Only_a_renderer_on_the_hit_object_and_only_on_the_chosen_layers_is_changed()
    {
        using var line = new SightLine();
        // Both walls stand on the line and differ from a swapped one in a single point each: the
        // first in its layer, the second in where its renderer sits.
        var otherLayer = line.Wall("Banner", 3f, layer: 0);
        var childMesh = line.Wall("Arch", 5f, rendererOnChild: true);
        line.Frame();
        Assert.NotSame(line.Glass, otherLayer.Material);
        Assert.NotSame(line.Glass, childMesh.Material);
        Assert.Empty(line.Controller.originalMaterials);
    }

    [Fact]
    public void Switched_off_it_gives_every_wall_its_own_material_back_and_destroyed_walls_are_forgotten()
    {
        using var line = new SightLine();
        var pillar = line.Wall("Pillar", 4f);
        var doomed = line.Wall("Cracked pillar", 6f);
        var own = pillar.Material;
        line.Frame();
        Assert.Same(line.Glass, pillar.Material);

        GameObject.Destroy(doomed.GameObject);
        line.Frame(); // gone by the frame's end
        // The wall goes at the end of the frame before, so this is the first frame in which the
        // controller can find it missing and drop its entry.
        line.Frame();
        Assert.DoesNotContain(doomed, line.Controller.originalMaterials.Keys);
        Assert.Single(line.Controller.originalMaterials);

        // No frame is stepped before the asserts, so the disabling itself must restore the
        // material and empty the record.
        line.Controller.Enabled = false;
        Assert.Same(own, pillar.Material);
        Assert.Empty(line.Controller.originalMaterials);
        line.Controller.Enabled = true;
        line.Frame();
        Assert.Same(line.Glass, pillar.Material);
    }

    [Fact]
    public void Without_a_camera_it_waits_for_one_and_then_looks_through_it()
    {
        using var line = new SightLine(withCamera: false);
        var pillar = line.Wall("Pillar", 4f);
        line.Frame();
        line.Frame();
        Assert.NotSame(line.Glass, pillar.Material);
        // Two frames have passed without a camera, so a single warning shows that it is not
        // repeated each frame.
        Assert.Equal(1, line.World.Memory.Entries.Count(e => e.Level == LogLevel.Warning));

        line.Camera.GameObject.SetActive(true);
        line.Frame();
        Assert.Same(line.Glass, pillar.Material);
        Assert.Same(line.Camera, line.Controller.mainCamera);
    }
}
