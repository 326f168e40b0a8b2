/*
 * Loads the trap hall through the scene registry, whose factory also hands the built parts to the
 * test, then walks the prince straight ahead in fixed steps until the clock reaches 11 s. The
 * pillar's material is compared before and after the walk, and health losses near the spike plate
 * are counted on the way.
 */
using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Content;

public class TrapHallTests
{
    [Fact]
    public void Walking_the_hall_the_pillar_behind_clears_for_the_camera_and_the_plate_bites_once_and_opens_the_chest()
    {
        using var world = new World();
        GameContent.Register(world);
        TrapHallParts? built = null;
        world.Scenes.Register(TrapHallScene.Name, _ => built = TrapHallScene.Create());
        world.Scenes.Load(TrapHallScene.Name);
        var hall = built!;
        var health = hall.Prince.Root.GetComponent<playerHealth>()!;
        var pillar = hall.PillarBehind.GetComponent<MeshRenderer>()!;
        var own = pillar.Material;
        world.StepFrames(4, 1f / 30f);
        Assert.Same(TrapKit.SeeThroughStone, pillar.Material); // between the camera and the prince

        hall.Prince.Inputs.move = new Vector2(0f, 1f);
        int bitten = 0, last = health._currentHealth;
        while (world.Clock.Time < 11f)
        {
            world.Step(1f / 30f);
            // Counts a loss only from 2 units before the plate onward, so one taken earlier in the
            // hall lowers last without passing for a bite.
            if (health._currentHealth < last && hall.Prince.Root.Transform.Position.Z > TrapHallScene.SpikePlateAt.Z - 2f) bitten++;
            last = health._currentHealth;
        }
        Assert.Same(own, pillar.Material); // the camera has gone past it
        Assert.True(hall.Spikes._spike!.ActiveSelf);
        Assert.True(hall.GuardedChest._isOpen);
        Assert.Equal(1, bitten); // the spikes bite for a moment, not while he stands among them
        // The upper bound leaves room for one saw hit on top of the bite.
        Assert.InRange(100 - health._currentHealth, TrapKit.SpikeHitLow, TrapKit.SawHitHigh + TrapKit.SpikeHitHigh);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }
}
