using System.Diagnostics;
using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Content.Ui;
using Emberhall.Desktop.Hosting;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// The renderer under load, in a real window (run it under Xvfb): the showcase with rings of props (about 3,000 mesh
/// renderers, then about three times as many), 16 point lights, 2,000 particles and a full HUD, at each quality
/// preset. Each frame of ours is set against a bare raylib frame of the same meshes (one DrawMesh each, raylib's
/// default shader) drawn in turn in the same window, so both see the same load from the rest of the machine. The
/// ratio still moves a little with that load (each of our passes that reads the one before waits for the GL's
/// threads, which a busy machine wakes late; the bare frame has no such wait), so each line gives the load too. The
/// ratio sets drawing against drawing: the world's step before each frame of ours is timed apart, as the bare frame
/// has none. Prints frame times, the ratio, the step, draw calls, triangles, the render-list build time and bytes
/// allocated per frame.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "showcase at 3,000 and 9,000 renderers, each preset, against bare raylib; [--frames N] [--overlay]";

    const int Warmup = 60, Block = 10;
    const float Dt = 1f / 60f;
    const string CrowdedShowcase = "Showcase with prop rings";

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("render: needs a display; run it as  xvfb-run -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Emberhall.Bench -- render");
            return 2;
        }
        if (!BenchOptions.Int(args, "render", "--frames", 160, out int frames, Block * 2)) return 2;
        using var world = new World(new WorldOptions { Seed = 1 });
        using var window = RaylibWindow.Open(new WindowSettings { Width = 1280, Height = 720, VSync = false, FrameCap = 0 }, world.Log);
        if (window == null) return 1;
        using var renderer = new RaylibRenderer(world);
        var bare = new BareReferenceFrame();
        var quality = world.GetSystem<RenderQuality>();
        quality.ShowFrameStats = args.Contains("--overlay");
        GameContent.Register(world);
        Console.WriteLine($"render: 1280×720, {frames} frames of ours and as many bare raylib frames per line, in turns of {Block}");

        foreach (int rings in new[] { 5, 15 })
        {
            // The showcase hall with more rings of props: the benchmark's own scene, beside the game's.
            string crowded = $"{CrowdedShowcase} ({rings})";
            int propRings = rings;
            world.Scenes.Register(crowded, scene => ShowcaseScene.Build(scene, propRings));
            world.Scenes.Load(crowded);
            world.Step(Dt);
            AddLoad(world);
            var rs = world.GetSystem<RenderSystem>();
            Console.WriteLine($"  {rs.Renderers.Count} mesh renderers, {rs.Lights.Count - 1} point lights, {Canvases(world)} UI elements");
            foreach (var preset in new[] { QualityPreset.High, QualityPreset.Medium, QualityPreset.Low })
            {
                quality.Preset = preset;
                Measure(world, renderer, bare, preset, frames);
            }
        }
        Console.WriteLine("  targets: ratio ≤ 2 at High, render list < 1 ms, 0 bytes/frame in steady state");
        return 0;
    }

    static void Measure(World world, RaylibRenderer renderer, BareReferenceFrame bare, QualityPreset preset, int frames)
    {
        for (int i = 0; i < Warmup; i++) { Frame(world, renderer); bare.Render(renderer); }
        var ours = new Samples(frames);
        var reference = new Samples(frames);
        var build = new Samples(frames);
        var step = new Samples(frames);
        long bytes = 0;
        int kept = 0, standing = 0;
        int gcBefore = GC.CollectionCount(0);
        // Turns of a few frames each: both see the same load from the rest of the machine.
        while (ours.Count < frames)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                renderer.Render(world);
                step.Add(Samples.Ms(t1 - t0));
                ours.Add(Samples.Ms(Stopwatch.GetTimestamp() - t1));
                build.Add(renderer.Stats.BuildMilliseconds);
                if (renderer.Stats.ShadowMapReused) kept++;
                if (renderer.Stats.StaticShadowsKept) standing++;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            for (int i = 0; i < Block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Render(renderer);
                reference.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
            }
        }
        var s = renderer.Stats;
        Console.WriteLine($"    {preset,-6}: {1000 / ours.Mean,6:0.0} fps, frame {ours.Mean:0.00} ms (p99 {ours.Percentile(99):0.00}); " +
            $"bare raylib {1000 / reference.Mean,6:0.0} fps ({reference.Mean:0.00} ms); ratio ×{ours.Mean / reference.Mean:0.00}; " +
            $"draw calls {s.MeshDrawCalls} + {s.ShadowDrawCalls} shadow + {s.ParticleDraws} particle (bare {bare.DrawCalls}), " +
            $"triangles {s.Triangles:N0} + {s.ShadowTriangles:N0} shadow (bare {bare.Triangles:N0}), {s.VisibleRenderers} visible, " +
            $"{s.LightsAssigned} object lights, render list {build.Mean:0.000} ms (in the frame), world step {step.Mean:0.00} ms (apart), " +
            $"{(double)bytes / frames:0} bytes/frame, " +
            $"{GC.CollectionCount(0) - gcBefore} gen0 GCs, shadow map kept whole in {kept} and carried over (only what changed drawn) in {standing} of {frames} frames" +
            Load());
    }

    static void Frame(World world, RaylibRenderer renderer)
    {
        world.Step(Dt);
        renderer.Render(world);
    }

    /// <summary>The machine's load while the line was measured, where the system tells it: on a software GL the
    /// figures move with it (every pass that waits for the one before waits longer on a busy machine).</summary>
    static string Load()
    {
        try { return File.Exists("/proc/loadavg") ? $", load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}" : ""; }
        catch (IOException) { return ""; }
    }

    static int Canvases(World world)
    {
        int n = 0;
        foreach (var c in world.GetSystem<UiSystem>().Canvases) n += c.GetComponentsInChildren<Graphic>().Length;
        return n;
    }

    /// <summary>Brings the showcase up to 16 point lights and 2,000 particles, and adds a HUD strip.</summary>
    static void AddLoad(World world)
    {
        var rs = world.GetSystem<RenderSystem>();
        int points = 0;
        foreach (var l in rs.Lights) if (l.Type == LightType.Point) points++;
        for (int i = points; i < 16; i++)
        {
            var go = new GameObject("Bench light");
            go.Transform.Position = new Vector3(-6f + (i - points) * 2f, 1.5f, -3f);
            var l = go.AddComponent<Light>();
            l.Color = Color.Hex("#ffa050");
            l.Intensity = 0.6f;
            l.Range = 4f;
        }
        var sparks = new GameObject("Bench sparks");
        sparks.Transform.Position = new Vector3(0, 0.5f, 0.8f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.MaxParticles = 1850;
        ps.EmissionRate = 2400f;
        ps.StartLifetimeMin = 0.8f; ps.StartLifetimeMax = 0.8f;
        ps.StartSpeedMin = 1f; ps.StartSpeedMax = 3f;
        ps.StartSizeMin = 0.05f; ps.StartSizeMax = 0.12f;
        ps.ConeAngle = 40f;
        ps.StartColor = new Color(1f, 0.7f, 0.3f);
        ps.EndColor = new Color(1f, 0.2f, 0f, 0f);
        ps.GravityModifier = 0.3f;

        var canvas = world.GetSystem<UiSystem>().Canvases[0].GameObject;
        var hud = UiFactory.Panel(canvas, "Bench HUD");
        hud.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(30, 30), new Vector2(700, 180));
        for (int i = 0; i < 8; i++)
        {
            var slot = UiFactory.Image(hud, "Slot", UiSprites.Field);
            UiFactory.At(slot.GameObject, 20 + i * 84, 20, 76, 76);
            var fill = UiFactory.Image(slot.GameObject, "Cooldown", null, new Color(0, 0, 0, 0.5f));
            fill.RectTransform.Stretch(4);
            fill.FillMethod = FillMethod.Radial360;
            fill.FillAmount = (i + 1) / 9f;
            var label = UiFactory.Label(hud, "Count", $"×{i + 1}", 22, UiPalette.Gold);
            UiFactory.At(label.GameObject, 24 + i * 84, 104, 76, 30);
        }
        var bar = UiFactory.Image(hud, "Energy", null, UiPalette.Energy);
        UiFactory.At(bar.GameObject, 20, 140, 660, 22);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.45f;
    }
}
