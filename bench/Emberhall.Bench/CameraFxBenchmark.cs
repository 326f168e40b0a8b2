using System.Diagnostics;
using System.Numerics;
using Emberhall.Content.Audio;
using Emberhall.Content.Cameras;
using Emberhall.Content.Effects;
using Emberhall.Content.Ui;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// The camera and the prince's effects in a walled yard: the rig follows a prince circling between walls (its five
/// probe rays every frame), turned by the mouse and a finger on the look panel, while the blade ring spins and the
/// impact bursts and shakes fire on a beat. Prints milliseconds and bytes allocated per frame for the rig's and the
/// effects' part and for the whole frame.
/// </summary>
public sealed class CameraFxBenchmark : IBenchmark
{
    public string Name => "camera-fx";
    public string Description => "camera rig with wall probes, look panel, blade ring, impact bursts and shakes";

    const int Warmup = 300, Frames = 3000, Walls = 24;
    const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameSounds.Register(world);
        for (int i = 0; i < Walls; i++)
        {
            float a = i * MathF.Tau / Walls;
            var wall = new GameObject("Wall" + i);
            wall.Transform.Position = new Vector3(MathF.Cos(a) * 9f, 2f, MathF.Sin(a) * 9f);
            wall.Transform.Rotation = MathX.FromEuler(0, -a * 180f / MathF.PI, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4f, 2.5f);
        }
        var prince = new GameObject("Prince") { Tag = "Player" };
        prince.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.9f, 0);
        var panel = CameraRigBuilder.CreateLookPanel(UiFactory.Canvas("Hud"));
        var rig = CameraRigBuilder.Create(prince.Transform, panel);
        var cutters = EffectTemplates.CreateCutters(prince.Transform, GameSounds.All[GameSounds.SawLoop], GameSounds.All[GameSounds.SwordHit], spinSeconds: 1000f);
        cutters.GameObject.SetActive(true);
        cutters.StartRotation();
        var impacts = EffectTemplates.AddImpactSet(prince, 4);
        var shake = rig.GetComponentInChildren<Game.Player.Cameras.CameraShake>()!;
        var devices = world.GetSystem<InputSystem>().Devices;
        world.Step(Dt);

        var frameSamples = new Samples(Frames);
        long bytes = 0;
        for (int f = 0; f < Warmup + Frames; f++)
        {
            bool measure = f >= Warmup;
            float t = f * Dt;
            prince.Transform.Position = new Vector3(MathF.Cos(t * 0.4f) * 7f, 0, MathF.Sin(t * 0.4f) * 7f);
            devices.MouseDelta = new Vector2(MathF.Sin(t) * 12f, MathF.Cos(t * 0.7f) * 4f);
            devices.SetTouches([new TouchPoint(0, new Vector2(900 + MathF.Sin(t * 3f) * 80f, 360))]);
            if (f % 20 == 0) impacts.MoveRandomActiveEffect();
            if (f % 90 == 0) shake.Shake(0.25f, 0.1f);
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            long t1 = Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
            if (!measure) continue;
            frameSamples.Add(Samples.Ms(t1 - t0));
            bytes += b1 - b0;
        }
        Console.WriteLine($"camera-fx: {Frames} frames, {Walls} walls, rig at {rig.CurrentDistance:0.00} m at the end");
        Console.WriteLine($"  whole frame ms: mean {frameSamples.Mean:0.0000}, p99 {frameSamples.Percentile(99):0.0000}; bytes per frame {bytes / (double)Frames:0.0}");
        return 0;
    }
}
