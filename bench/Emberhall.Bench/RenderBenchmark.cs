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
/// The renderer under load, in a real window (run it under Xvfb): the showcase with rings of props up to about
/// 3,000 mesh renderers, 16 point lights, 2,000 particles and a full HUD. Prints the render-list build time, draw
/// calls, frames per second with shadows and post-processing on and off, and bytes allocated per frame.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "3,000 renderers, 16 lights, 2,000 particles, HUD in a 1280×720 window; ms, draw calls, fps, bytes";

    const int Warmup = 120, Frames = 240;
    const float Dt = 1f / 60f;
    const string CrowdedShowcase = "Showcase with prop rings";

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("render: needs a display; run it as  xvfb-run -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Emberhall.Bench -- render");
            return 2;
        }
        using var world = new World(new WorldOptions { Seed = 1 });
        using var window = RaylibWindow.Open(new WindowSettings { Width = 1280, Height = 720, VSync = false, FrameCap = 0 }, world.Log);
        if (window == null) return 1;
        using var renderer = new RaylibRenderer(world);
        GameContent.Register(world);
        // The showcase hall with five more rings of props: the benchmark's own scene, beside the game's.
        world.Scenes.Register(CrowdedShowcase, scene => ShowcaseScene.Build(scene, propRings: 5));
        world.Scenes.Load(CrowdedShowcase);
        world.Step(Dt);
        AddLoad(world);

        var rs = world.GetSystem<RenderSystem>();
        var sun = rs.FindDirectionalLight()!;
        var volume = GameObject.Find("Global Volume")!;
        Console.WriteLine($"render: {rs.Renderers.Count} mesh renderers, {rs.Lights.Count - 1} point lights, {Canvases(world)} UI elements, 1280×720");

        var results = new List<(string Name, double Fps)>();
        foreach (var (shadows, post) in new[] { (true, true), (false, true), (true, false), (false, false) })
        {
            sun.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
            volume.SetActive(post);
            for (int i = 0; i < Warmup; i++) Frame(world, renderer);

            var build = new Samples(Frames);
            var frame = new Samples(Frames);
            int draws = 0, shadowDraws = 0, particles = 0;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(world, renderer);
                frame.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
                build.Add(renderer.Stats.BuildMilliseconds);
                draws = renderer.Stats.MeshDrawCalls + renderer.Stats.ParticleDraws;
                shadowDraws = renderer.Stats.ShadowDrawCalls;
            }
            double seconds = watch.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            int gcs = GC.CollectionCount(0) - gcBefore;
            foreach (var ps in rs.ParticleSystems) particles += ps.ParticleCount;
            string name = $"shadows {(shadows ? "on " : "off")}, post {(post ? "on " : "off")}";
            double fps = Frames / seconds;
            results.Add((name, fps));
            Console.WriteLine($"  {name}: {fps,6:0.0} fps, frame {frame.Mean:0.00} ms (p99 {frame.Percentile(99):0.00}), " +
                $"render list {build.Mean:0.000} ms (p99 {build.Percentile(99):0.000}), draw calls {draws} + {shadowDraws} shadow, " +
                $"{renderer.Stats.VisibleRenderers} visible / {renderer.Stats.CulledRenderers} culled, {particles} particles, " +
                $"{(double)bytes / Frames:0} bytes/frame, {gcs} gen0 GCs");
        }
        double baseFps = results[0].Fps;
        Console.WriteLine("  relative to shadows on, post on: " + string.Join(", ", results.Skip(1).Select(r => $"{r.Name} ×{r.Fps / baseFps:0.00}")));
        Console.WriteLine("  targets: render list < 1 ms, draw calls < 300, 0 bytes/frame in steady state (software GL here: compare ratios)");
        return 0;
    }

    static void Frame(World world, RaylibRenderer renderer)
    {
        world.Step(Dt);
        renderer.Render(world);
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
