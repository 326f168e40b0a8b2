/*
 * Checks two traps: a saw that travels between waypoints while spinning, and a plate that brings
 * out spikes and opens a chest. The saw tests step a World with a chosen frame length and compare
 * position, waypoint index and rotation. The spike tests go through SpikeYard, whose constructor
 * sets up inventory, chest, plate and walker; StepOnto and StepOff then place the walker and step
 * the world so that contacts can start and end. Each yard owns its World and disposes it.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies.Traps;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Interactables;

namespace Emberhall.Game.Tests.Enemies;

public class TrapTests
{
    static Traps_saw Saw(bool loop, params Vector3[] points)
    {
        var saw = new GameObject("Saw").AddComponent<Traps_saw>();
        saw.loop = loop;
        saw.waypoints = points.Select((p, i) =>
        {
            var w = new GameObject("Waypoint " + i);
            w.Transform.Position = p;
            return w.Transform;
        }).ToArray();
        return saw;
    }

    /// <summary>
    /// At 3 m/s the looping saw turns at 0.5, 1.5, 2.5 and 3.5 s, then has half a second on the way
    /// back from x = 3, ending at 1.5. The other turns once at point 0, reaches x = 3 at 1.5 s and
    /// stays, with no index change to record there.
    /// </summary>
    public static TheoryData<bool, int[], float> Shuttles => new()
    {
        // loop, the points landed on in 4 s (a point counts when the saw turns there), x at the end
        { true, [0, 1, 0, 1], 1.5f },
        { false, [0], 3f },
    };

    [Theory]
    [MemberData(nameof(Shuttles))]
    public void A_two_point_saw_shuttles_when_looping_and_rests_on_the_last_point_otherwise(bool loop, int[] landings, float endX)
    {
        using var world = new World();
        var points = new[] { new Vector3(0, 1, 0), new Vector3(3, 1, 0) };
        var saw = Saw(loop, points);
        saw.Transform.Position = new Vector3(0, 1, -1.5f); // 0.5 s from point 0 at 3 m/s, then 1 s a leg
        var landed = new List<int>();
        int index = saw.currentWaypointIndex;
        for (int frame = 0; frame < 80; frame++)
        {
            world.Step(0.05f);
            if (saw.currentWaypointIndex == index) continue;
            index = saw.currentWaypointIndex;
            // The index moves on in the frame the saw lands, while it still stands on the point.
            // IndexOf compares exactly, so a saw that turned short of its point would record -1.
            landed.Add(Array.IndexOf(points, saw.Transform.Position));
        }
        Assert.Equal(landings, landed);
        Assert.InRange(saw.Transform.Position.X, endX - 0.16f, endX + 0.16f); // a landing may cost a frame's rounding
        if (!loop) Assert.Equal(1, saw.currentWaypointIndex);
    }

    [Fact]
    public void A_step_longer_than_the_way_left_lands_exactly_on_the_point_and_turns_the_next_frame()
    {
        using var world = new World();
        var saw = Saw(true, new Vector3(1, 0, 0), new Vector3(1, 0, 5));
        saw.moveSpeed = 3f;
        world.Step(0.02f); // Start, first move of 0.06
        saw.Transform.Position = new Vector3(0.9f, 0, 0);
        world.Step(0.1f); // 0.3 left to go 0.1: lands on the point
        Assert.Equal(new Vector3(1, 0, 0), saw.Transform.Position);
        // The step of 0.3 had 0.2 to spare, which is dropped and not carried round the corner: the
        // next frame moves a plain 0.3 along z.
        Assert.Equal(1, saw.currentWaypointIndex);
        world.Step(0.1f); // heads for the next one from here
        Assert.Equal(1f, saw.Transform.Position.X, 4);
        Assert.Equal(0.3f, saw.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void The_saw_spins_one_turn_a_second_about_its_own_z_whatever_the_frame_rate_and_not_at_all_without_points(float dt)
    {
        using var world = new World();
        var saw = Saw(true, new Vector3(0, 0, 0), new Vector3(4, 0, 0));
        // Turned to face sideways, so a spin about the world's z would end elsewhere than one
        // about the saw's own.
        saw.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        var still = Saw(true);
        // 25 frames or 5. Rounding matters because the cast alone would cut a quotient just under
        // a whole number down by one frame.
        world.StepFrames((int)MathF.Round(0.25f / dt), dt);
        // A quarter turn about its own z axis, whichever way the saw faces in the world.
        var up = Vector3.Transform(Vector3.UnitY, saw.Transform.Rotation);
        // Read from the inside out: the quarter turn about z first, then the facing.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitY, MathX.FromEuler(0, 0, 90)), MathX.FromEuler(0, 90, 0));
        Assert.True(Vector3.Distance(expected, up) < 0.02f, $"up {up}, expected {expected}");
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }

    sealed class SpikeYard : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world exists before the first
        /// GameObject is made.
        /// </summary>
        public readonly World World = new();
        public readonly Chest Chest;
        public readonly GameObject Spikes;
        public readonly GameObject Walker;
        public readonly Text Popup;
        public readonly spikeTrap Trap;

        public SpikeYard(string walkerTag)
        {
            var inventory = new GameObject("Inventory").AddComponent<Inventory>();
            var gain = new GameObject("ItemGain");
            gain.SetActive(false);
            inventory._itemgain = gain.AddComponent<ItemGain>();
            Popup = gain.AddComponent<Text>();
            inventory._itemgain._ItemName = Popup;

            var chestGo = new GameObject("Chest");
            chestGo.Transform.Position = new Vector3(0, 0, 12);
            Chest = chestGo.AddComponent<Chest>();
            var lid = new GameObject("Lid");
            lid.Transform.SetParent(chestGo.Transform, false);
            (Chest._ChestDoor, Chest._checkopendirection, Chest._rewardName) = (lid, new Vector3(-100, 0, 0), "Ember Key");
            // Three deep around z = 12, the chest's volume starts at 10.5, while the plate's ends
            // at 9, so a walker put on the plate's centre is not yet at the chest.
            var chestVolume = chestGo.AddComponent<BoxCollider>();
            (chestVolume.Size, chestVolume.IsTrigger) = (new Vector3(3, 2, 3), true);

            var plate = new GameObject("Plate");
            plate.Transform.Position = new Vector3(0, 0.5f, 8);
            var plateVolume = plate.AddComponent<BoxCollider>();
            (plateVolume.Size, plateVolume.IsTrigger) = (new Vector3(2, 1, 2), true);
            Trap = plate.AddComponent<spikeTrap>();
            Spikes = new GameObject("Spikes");
            Spikes.SetActive(false);
            (Trap._chest, Trap._spike) = (Chest, Spikes);

            Walker = new GameObject("Walker") { Tag = walkerTag };
            // Starts far from plate and chest, so the first step below brings no contact.
            Walker.Transform.Position = new Vector3(0, 0, -10);
            Walker.AddComponent<CharacterController>();
            World.Step(0.02f);
        }

        public void StepOnto() { Walker.Transform.Position = new Vector3(0, 0, 8); World.StepSeconds(0.1f, 0.02f); }
        public void StepOff() { Walker.Transform.Position = new Vector3(0, 0, -10); World.StepSeconds(0.1f, 0.02f); }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Stepping_on_the_plate_brings_the_spikes_out_and_snaps_the_chest_open_without_its_reward_every_time()
    {
        using var yard = new SpikeYard("Player");
        yard.StepOnto();
        Assert.True(yard.Spikes.ActiveSelf);
        Assert.True(yard.Chest._isOpen);
        // q and -q are the same rotation, hence Abs. Above 0.9999 means within about 1.6 degrees
        // of the open angle, after only 0.1 s on the plate.
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.FromEuler(-100, 0, 0), yard.Chest._ChestDoor!.Transform.LocalRotation)) > 0.9999f);
        yard.Spikes.SetActive(false); // as if they went back down
        yard.StepOff();
        yard.StepOnto();
        Assert.True(yard.Spikes.ActiveSelf); // fired again
        // The walker now stands in the chest's own volume, where a reward would bring up the
        // popup.
        yard.Walker.Transform.Position = yard.Chest.Transform.Position;
        yard.World.StepSeconds(0.1f, 0.02f);
        Assert.False(yard.Popup.GameObject.ActiveSelf); // the chest the spikes opened gives nothing
    }

    [Fact]
    public void Anything_else_on_the_plate_does_nothing()
    {
        // Only the walker's tag differs from the test above, so the tag is what decides.
        using var yard = new SpikeYard("enemy");
        yard.StepOnto();
        Assert.False(yard.Spikes.ActiveSelf);
        Assert.False(yard.Chest._isOpen);
    }
}
