using System.Diagnostics;
using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>Figures of the last frame, for the benchmark, the overlay and the log.</summary>
public struct RenderStats
{
    public int MeshDrawCalls;
    public int ShadowDrawCalls;
    public int ParticleDraws;
    public int UiCommands;
    public int VisibleRenderers;
    public int CulledRenderers;
    public int PointLights;
    /// <summary>Point lights handed to drawn objects, added up over the objects.</summary>
    public int LightsAssigned;
    public long Triangles;
    public long ShadowTriangles;
    /// <summary>The shadow map was kept from an earlier frame: its casters and the sun had not moved.</summary>
    public bool ShadowMapReused;
    /// <summary>The shadow map was carried over from the last frame (shifted with the square); only what changed was drawn.</summary>
    public bool StaticShadowsKept;
    public double BuildMilliseconds;

    public readonly int DrawCalls => MeshDrawCalls + ShadowDrawCalls + ParticleDraws;
}

/// <summary>
/// Draws a world through raylib: the main camera's render list with instanced batches, nearest first, each object
/// lit by the few point lights that reach it; a directional shadow map (while the sun casts shadows); fog and a
/// sky gradient, into an off-screen picture at the quality's render scale; the post-processing chain over it
/// while a volume is active, scaled up to the window; then world text, the UI and the frame-time overlay at full
/// size, straight into the window where its buffer is the window's size (otherwise into a window-sized target,
/// then copied); then presents it. The quality (<see cref="RenderQuality"/>) is read every frame. The bloom is taken
/// from the frame before where that is the same view a moment earlier. Screenshots draw the same world again into
/// the target with the bloom in step, so they match what was shown but for that frame's lag.
/// </summary>
public sealed unsafe class RaylibRenderer : IRendererBackend
{
    readonly Logger log;
    readonly RenderList list = new();
    readonly UiDrawList ui = new();
    readonly GpuMeshCache meshes;
    readonly InstanceBuffers instanceBuffers = new(new RlglInstanceBufferDevice());
    readonly FontLibrary fonts;
    readonly UiPainter uiPainter;
    readonly ParticlePainter particles;
    readonly WorldTextPainter worldText;
    readonly FrameStatsOverlay overlay = new();
    readonly FrameTimeHistogram frameTimes = new();
    readonly Stopwatch watch = new();
    ShadowMapTarget shadowMap = new();
    readonly InstanceLights instanceLights = new();
    readonly ShadowCasterSnapshot shadowSnapshot = new();
    bool frameShadows, frameSoftShadows;
    ShadowMapTarget spareShadowMap = new();
    readonly List<TexelRect> dirty = new(), moverRects = new();
    readonly StandingCasters standing = new();
    Matrix4x4[] casterBuffer = new Matrix4x4[256];
    CasterTexels[] casterTexels = new CasterTexels[256];
    // What the shadow map carried from frame to frame was drawn for.
    bool keptValid;
    Vector3 keptDir;
    float keptRadius;
    int keptDepth;
    ShadowSquare keptSquare;

    readonly LitPrograms lit;
    RL.Shader depth, bright, blur;
    readonly PostPrograms posts;
    // The lit program of the batch being drawn.
    RL.Shader litShader;
    // The 3D view is drawn into the two view targets in turn, so the last frame's finished view can still be read while
    // this one is drawn. While the bloom is on, each has a strip below the view that holds the bright parts of the view
    // before it (see DrawFrame). `scene` is the one being drawn this frame.
    readonly RL.RenderTexture2D[] views = new RL.RenderTexture2D[2];
    int viewIndex;
    RL.RenderTexture2D scene, bloomBright, bloomBlur, frame;
    int width, height, sceneWidth, sceneHeight, bloomDivisor, stripHeight;
    // Whether the other view target holds the last frame's view of this same stage, seen from about here, at these settings.
    bool lastViewUsable;
    float lastFieldOfView;
    readonly SceneManager scenes;
    readonly Action<Scene> sceneLoaded;
    QualitySettings lastViewQuality;
    Vector3 lastCameraPosition;
    Quaternion lastCameraRotation;
    // Where the last frame's bloom lies from this frame's, in the view's uv (see BloomShift).
    Vector2 bloomShift;
    // A screenshot's frame, drawn with its bloom in step.
    bool bloomInStep;
    readonly Vector3[] pointPos = new Vector3[Shaders.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    readonly float[] pointInverseRange = new float[Shaders.MaxPointLights];
    Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    Matrix4x4[] instanceWorld = new Matrix4x4[256];
    Vector4[] instanceLightLists = new Vector4[256];
    readonly Dictionary<int, (int Version, bool Box, bool Opaque)> meshShapes = new();
    float[] instanceDistances = new float[256];
    int[] instanceOrder = new int[256];
    float[] batchDistances = new float[64];
    int[] batchOrder = new int[64];
    QualitySettings quality = QualitySettings.For(QualityPreset.High);
    bool warnedNoCamera;
    bool hasFrame;
    string? lastError;
    long lastRenderEnd;
    bool overlayKeyHeld;

    public RenderStats Stats;

    /// <summary>The render list of the last frame drawn.</summary>
    internal RenderList List => list;
    internal GpuMeshCache Meshes => meshes;

    public RaylibRenderer(World world)
    {
        log = world.Log;
        meshes = new GpuMeshCache(log, instanceBuffers);
        fonts = new FontLibrary(log);
        world.GetSystem<UiSystem>().Measurer = fonts;
        uiPainter = new UiPainter(fonts);
        particles = new ParticlePainter();
        worldText = new WorldTextPainter(fonts);

        lit = new LitPrograms(ShadowMapTarget.HardwareCompare, ShadowSlot);
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depth.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(depth, "instanceTransform");
        depth.Locs[(int)RL.ShaderLocationIndex.MatrixMvp] = GetShaderLocation(depth, "mvp");
        bright = LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BrightFragment);
        blur = LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BlurFragment);
        posts = new PostPrograms();
        if (!lit.Ok || !IsShaderValid(depth) || !posts.Ok || !IsShaderValid(bright) || !IsShaderValid(blur))
            log.Error("A renderer shader did not compile (OpenGL 3.3 is needed); the picture will be wrong.");

        litShader = lit.Shader(LitFeatures.None);
        // A new stage's first frame must not take its bloom from the last stage's view.
        sceneLoaded = _ => lastViewUsable = false;
        world.Scenes.SceneLoaded += sceneLoaded;
        scenes = world.Scenes;

    }

    /// <summary>The texture unit the shadow map is bound to, one that mesh drawing leaves alone.</summary>
    const int ShadowSlot = 10;

    /// <summary>The window-sized frame, the 3D view at the render scale (with the bright strip below it while the bloom
    /// is on) and the bloom at its divisor of the window.</summary>
    void EnsureTargets(int w, int h, int sw, int sh, int divisor, bool bloomOn)
    {
        int bw = Math.Max(1, w / divisor), bh = Math.Max(1, h / divisor);
        if (w != width || h != height || frame.Id == 0)
        {
            if (frame.Id != 0) UnloadRenderTexture(frame);
            frame = LoadRenderTexture(w, h);
            width = w;
            height = h;
            hasFrame = false;
        }
        int strip = bloomOn ? bh : 0;
        if (sw != sceneWidth || sh != sceneHeight || strip != stripHeight || views[0].Id == 0)
        {
            for (int i = 0; i < views.Length; i++)
            {
                if (views[i].Id != 0) UnloadRenderTexture(views[i]);
                views[i] = LoadRenderTexture(Math.Max(sw, bw), sh + strip);
                SetTextureFilter(views[i].Texture, RL.TextureFilter.Bilinear);
            }
            sceneWidth = sw;
            sceneHeight = sh;
            stripHeight = strip;
            lastViewUsable = false;
        }
        scene = views[viewIndex];
        if (bw != bloomBright.Texture.Width || bh != bloomBright.Texture.Height || bloomBright.Id == 0)
        {
            if (bloomBright.Id != 0) { UnloadRenderTexture(bloomBright); UnloadRenderTexture(bloomBlur); }
            bloomBright = LoadRenderTexture(bw, bh);
            bloomBlur = LoadRenderTexture(bw, bh);
            SetTextureFilter(bloomBright.Texture, RL.TextureFilter.Bilinear);
            SetTextureFilter(bloomBlur.Texture, RL.TextureFilter.Bilinear);
            bloomDivisor = divisor;
            lastViewUsable = false;
        }
    }

    /// <summary>Pixel size the next frame is laid out for (UI and camera aspect).</summary>
    public static (int Width, int Height) ScreenSize()
    {
        int w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        return (w, h);
    }

    public void Render(World world)
    {
        long start = Stopwatch.GetTimestamp();
        var settings = world.GetSystem<RenderQuality>();
        // The devices have moved on to the next frame by now, so the press is told from the held state here.
        bool f3 = world.GetSystem<InputSystem>().Devices.GetKey(Key.F3);
        if (f3 && !overlayKeyHeld) settings.ShowFrameStats = !settings.ShowFrameStats;
        overlayKeyHeld = f3;
        var (w, h) = ScreenSize();
        bool minimized = IsWindowMinimized();
        // The first frame back from a minimized window draws its bloom in step, not from the view before it.
        if (minimized) lastViewUsable = false;
        BeginDrawing();
        if (!minimized)
        {
            world.GetSystem<UiSystem>().SetScreenSize(w, h);
            // PERF: the picture is drawn straight into the window where its buffer is the window's size: a window-sized
            // target and its copy to the window cost a software rasteriser a full-screen pass. A screenshot then
            // draws the same world once more into the target (see SaveScreenshot).
            bool direct = GetRenderWidth() == w && GetRenderHeight() == h;
            try { DrawFrame(world, w, h, direct); }
            catch (Exception ex)
            {
                // A broken frame is reported once and skipped; the game goes on.
                ResetAfterFailedDraw();
                if (lastError != ex.Message) log.Error($"Drawing failed: {ex.Message}");
                lastError = ex.Message;
            }
            if (!direct) Present(w, h);
            hasFrame = true;
        }
        long drawn = Stopwatch.GetTimestamp();
        EndDrawing();
        long end = Stopwatch.GetTimestamp();
        if (lastRenderEnd != 0)
        {
            double step = Ms(start - lastRenderEnd), draw = Ms(drawn - start) - Stats.BuildMilliseconds, wait = Ms(end - drawn);
            double frameMs = step + Ms(end - start);
            frameTimes.Add(frameMs);
            overlay.Add(Stopwatch.GetElapsedTime(0, end).TotalSeconds, frameMs, step, Stats.BuildMilliseconds, draw, wait,
                Stats.DrawCalls, Stats.Triangles + Stats.ShadowTriangles);
        }
        lastRenderEnd = end;
    }

    /// <summary>Puts the finished picture in the window.</summary>
    void Present(int w, int h)
    {
        // PERF: a framebuffer copy, not a textured quad through a shader: on a software rasteriser it is the cost of
        // a memory copy, about a millisecond less a frame at 1280×720. Both are the GL's way up, so no flip is needed.
        if (FramebufferCopy.Available && frame.Texture.Width == w && frame.Texture.Height == h)
        {
            RL.Rlgl.DrawRenderBatchActive();
            FramebufferCopy.Copy(frame.Id, 0, w, h, FramebufferCopy.ColorBit);
            return;
        }
        ClearBackground(RL.Color.Black);
        DrawTexturePro(frame.Texture, new RL.Rectangle(0, 0, frame.Texture.Width, -frame.Texture.Height),
            new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Draws the whole picture into the frame target without presenting it (also used by the benchmark), or
    /// straight into the window's buffer.</summary>
    public void DrawFrame(World world, int w, int h, bool toWindow = false)
    {
        Stats = default;
        var settings = world.GetSystem<RenderQuality>();
        quality = settings.Settings;
        int sw = Math.Max(1, (int)MathF.Round(w * quality.RenderScale)), sh = Math.Max(1, (int)MathF.Round(h * quality.RenderScale));
        EnsureTargets(w, h, sw, sh, Math.Max(1, quality.BloomDivisor), quality.Bloom);
        if (quality != lastViewQuality) lastViewUsable = false;
        bool bloomFromLast = false;
        var rs = world.GetSystem<RenderSystem>();
        var camera = rs.MainCamera;
        if (camera == null)
        {
            if (!warnedNoCamera) log.Warning("The scene has no camera; only the UI is drawn.");
            warnedNoCamera = true;
            BeginTextureMode(scene);
            ClearBackground(new RL.Color(12, 10, 14, 255));
            EndTextureMode();
            list.Clear();
            lastViewUsable = false;
        }
        else
        {
            camera.SetPixelSize(w, h);
            watch.Restart();
            rs.Build(camera, list);
            Stats.BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
            bool shadows = list.Shadows && quality.ShadowMapSize > 0;
            Matrix4x4 lightVP = Matrix4x4.Identity;
            if (shadows)
            {
                if (shadowMap.Size != quality.ShadowMapSize)
                {
                    shadowSnapshot.Invalidate();
                    keptValid = false;
                }
                shadowMap.Ensure(quality.ShadowMapSize, log);
                shadows = shadowMap.Ok;
            }
            if (shadows) lightVP = DrawShadowMap();
            var post = list.Post;
            // PERF: the bright pass reads the last frame's finished view and is drawn into this frame's view target, in
            // its strip, so it costs the software rasteriser no pass of its own: on it a pass, however small, costs
            // more than its pixels (about 1.4 ms a frame at High in the Gatehouse). The bloom is a frame late, read
            // where the camera's turn has carried it (see BloomShift); where the last view is not this one seen a
            // moment before, it is drawn in step.
            bloomFromLast = post != null && quality.Bloom && post.BloomIntensity > 0f && stripHeight > 0 && lastViewUsable
                && !bloomInStep && !CameraCut.Between(lastCameraPosition, lastCameraRotation, list.CameraPosition, list.CameraRotation)
                // A zoom scales the last view about its middle, which the shift does not follow.
                && MathF.Abs(list.FieldOfView - lastFieldOfView) < 0.5f;
            BeginTextureMode(scene);
            ViewTo(sw, sh);
            DrawScene(lightVP, shadows);
            if (bloomFromLast) DrawBrightIntoStrip(post!, w, h);
            EndTextureMode();
            bloomShift = bloomFromLast ? BloomShift(lastCameraPosition, lastCameraRotation, sw, sh) : Vector2.Zero;
            lastCameraPosition = list.CameraPosition;
            lastCameraRotation = list.CameraRotation;
            lastFieldOfView = list.FieldOfView;
        }
        Stats.VisibleRenderers = list.VisibleRenderers;
        Stats.CulledRenderers = list.CulledRenderers;
        Stats.PointLights = list.PointLightCount;
        Stats.LightsAssigned = instanceLights.Assigned;

        var volume = list.Post;
        bool bloom = volume != null && quality.Bloom && volume.BloomIntensity > 0f;
        if (bloom) DrawBloom(volume!, w, h, bloomFromLast);
        if (!toWindow) BeginTextureMode(frame);
        // The post pass covers every pixel with an opaque one: nothing to clear or blend with.
        if (volume == null) ClearBackground(RL.Color.Black);
        var src = new RL.Rectangle(0, 0, sceneWidth, -sceneHeight);
        // Scaled up without a post pass, the copy's bilinear taps at the view's edges keep off the strip above it.
        var plainSrc = sceneWidth == w && sceneHeight == h ? src : new RL.Rectangle(0.5f, 0.5f, sceneWidth - 1f, -(sceneHeight - 1f));
        var dst = new RL.Rectangle(0, 0, w, h);
        // PERF: at full scale the view is read texel for texel, where a bilinear tap gives what a nearest one does
        // at less cost; the bloom's taps fall between texels and keep it.
        bool fullScale = sceneWidth == w && sceneHeight == h;
        if (fullScale) SetTextureFilter(scene.Texture, RL.TextureFilter.Point);
        if (volume != null)
        {
            var features = PostPrograms.For(volume, bloom);
            var post = posts.Shader(features);
            BeginShaderMode(post);
            RL.Rlgl.DisableColorBlend();
            SetFloat(post, "inputScale", 2f);
            // The view's part of its target, for the terms laid out over the whole view.
            SetVec2(post, "viewScale", new Vector2((float)scene.Texture.Width / sceneWidth, (float)scene.Texture.Height / sceneHeight));
            SetVec2(post, "bloomShift", bloomShift);
            if (features.HasFlag(PostFeatures.Bloom))
            {
                SetShaderValueTexture(post, Loc(post, "bloomTex"), bloomBlur.Texture);
                SetFloat(post, "bloomIntensity", volume.BloomIntensity);
            }
            SetFloat(post, "exposure", volume.Exposure);
            SetFloat(post, "contrast", volume.Contrast);
            if (features.HasFlag(PostFeatures.Grade))
            {
                SetFloat(post, "saturation", volume.Saturation);
                SetVec3(post, "tint", volume.Tint.Rgb);
            }
            if (features.HasFlag(PostFeatures.Vignette)) SetFloat(post, "vignette", volume.VignetteIntensity);
            DrawTexturePro(scene.Texture, src, dst, Vector2.Zero, 0f, RL.Color.White);
            EndShaderMode();
            RL.Rlgl.EnableColorBlend();
        }
        else DrawTexturePro(scene.Texture, plainSrc, dst, Vector2.Zero, 0f, RL.Color.White);
        if (fullScale)
        {
            RL.Rlgl.DrawRenderBatchActive();
            SetTextureFilter(scene.Texture, RL.TextureFilter.Bilinear);
        }

        world.GetSystem<UiSystem>().BuildDrawList(ui);
        Stats.UiCommands = ui.Count;
        uiPainter.Draw(ui);
        if (settings.ShowFrameStats) overlay.Draw(w);
        if (!toWindow) EndTextureMode();
        else RL.Rlgl.DrawRenderBatchActive();
        if (camera != null)
        {
            lastViewUsable = true;
            lastViewQuality = quality;
        }
        viewIndex = 1 - viewIndex;
        scene = views[viewIndex];
    }

    /// <summary>
    /// How far the last frame's picture lies from this one's, in uv: where a point ahead of the camera now stood in the
    /// last view, taken from the middle. The bloom taken from the last view is read that far off, so a glow keeps to its
    /// torch while the camera turns (unshifted, a brisk turn left it standing beside the flame).
    /// </summary>
    Vector2 BloomShift(Vector3 lastPosition, Quaternion lastRotation, int sw, int sh)
    {
        // About the distance of what the camera looks at round the prince; a turn moves nearer and farther things alike.
        const float Ahead = 10f;
        var point = list.CameraPosition + Vector3.Transform(MathX.Forward, list.CameraRotation) * Ahead;
        var seen = Vector3.Transform(point - lastPosition, Quaternion.Conjugate(lastRotation));
        if (seen.Z < 0.1f) return Vector2.Zero;
        float tan = MathF.Tan(list.FieldOfView * MathX.Deg2Rad / 2f);
        float aspect = (float)sw / sh;
        return new Vector2(seen.X / (seen.Z * tan * aspect), seen.Y / (seen.Z * tan)) * 0.5f;
    }

    /// <summary>The view's part of the target being drawn: its viewport and its 2D projection.</summary>
    static void ViewTo(int w, int h)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.Viewport(0, 0, w, h);
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.Ortho(0, w, h, 0, 0, 1);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
    }

    /// <summary>The uv rectangle of a region of a texture that keeps its bilinear taps inside it, as clamping to its edge
    /// would for a texture of its own.</summary>
    static Vector4 Inside(RL.Texture2D t, int x, int y, int w, int h) => new(
        (x + 0.5f) / t.Width, (y + 0.5f) / t.Height, (x + w - 0.5f) / t.Width, (y + h - 0.5f) / t.Height);

    /// <summary>The bright parts of the last frame's view, into the strip of the target being drawn.</summary>
    void DrawBrightIntoStrip(PostProcessVolume volume, int w, int h)
    {
        var last = views[1 - viewIndex].Texture;
        int bw = bloomBright.Texture.Width, bh = bloomBright.Texture.Height;
        ViewTo(scene.Texture.Width, scene.Texture.Height);
        BeginShaderMode(bright);
        RL.Rlgl.DisableColorBlend();
        SetBrightUniforms(volume, w, h, last, Inside(last, 0, 0, sceneWidth, sceneHeight));
        // The strip's rows follow the view's in memory; drawn flipped, like every pass here, to keep that orientation.
        DrawTexturePro(last, new RL.Rectangle(0, 0, sceneWidth, -sceneHeight), new RL.Rectangle(0, 0, bw, bh), Vector2.Zero, 0f, RL.Color.White);
        EndShaderMode();
        RL.Rlgl.EnableColorBlend();
    }

    void SetBrightUniforms(PostProcessVolume volume, int w, int h, RL.Texture2D source, Vector4 inside)
    {
        // Taps two window pixels apart, whatever size the view is drawn at and whatever else its target holds.
        SetVec2(bright, "texel", new Vector2(2f / w * sceneWidth / source.Width, 2f / h * sceneHeight / source.Height));
        SetFloat(bright, "threshold", volume.BloomThreshold);
        SetFloat(bright, "inputScale", 2f);
        SetVec4(bright, "inside", inside);
    }

    // Uniform locations of the post shaders are looked up by name once and kept.
    readonly Dictionary<(uint, string), int> locations = new();

    int Loc(RL.Shader s, string name)
    {
        if (!locations.TryGetValue((s.Id, name), out int l)) locations[(s.Id, name)] = l = GetShaderLocation(s, name);
        return l;
    }

    void SetFloat(RL.Shader s, string name, float v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Float);
    void SetVec2(RL.Shader s, string name, Vector2 v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Vec2);
    void SetVec3(RL.Shader s, string name, Vector3 v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Vec3);
    void SetVec4(RL.Shader s, string name, Vector4 v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Vec4);

    /// <summary>The bloom's soft spread at its small size, of the bright parts the strip holds (the last frame's, see
    /// DrawFrame), or of this frame's view by a bright pass of its own when the bloom is drawn in step.</summary>
    void DrawBloom(PostProcessVolume volume, int w, int h, bool fromStrip)
    {
        var bw = bloomBright.Texture.Width;
        var bh = bloomBright.Texture.Height;
        var full = new RL.Rectangle(0, 0, bw, bh);
        // Both passes cover their whole target with opaque pixels: no clear, no blending.
        RL.Texture2D spread;
        RL.Rectangle spreadSrc;
        if (fromStrip)
        {
            spread = scene.Texture;
            spreadSrc = new RL.Rectangle(0, sceneHeight, bw, -bh);
        }
        else
        {
            BeginTextureMode(bloomBright);
            BeginShaderMode(bright);
            RL.Rlgl.DisableColorBlend();
            SetBrightUniforms(volume, w, h, scene.Texture, Inside(scene.Texture, 0, 0, sceneWidth, sceneHeight));
            // Drawn flipped: a render texture drawn into another lands upside down in its memory, and the post pass
            // samples both at the same coordinates, so the bloom must keep the scene's memory orientation (unflipped,
            // every glow showed again mirrored about the screen's middle).
            DrawTexturePro(scene.Texture, new RL.Rectangle(0, 0, sceneWidth, -sceneHeight), full, Vector2.Zero, 0f, RL.Color.White);
            EndShaderMode();
            EndTextureMode();
            spread = bloomBright.Texture;
            spreadSrc = new RL.Rectangle(0, 0, bw, -bh);
        }
        BeginTextureMode(bloomBlur);
        BeginShaderMode(blur);
        RL.Rlgl.DisableColorBlend();
        SetVec2(blur, "texel", new Vector2(1f / spread.Width, 1f / spread.Height));
        SetVec4(blur, "inside", Inside(spread, 0, (int)(spreadSrc.Y), bw, bh));
        DrawTexturePro(spread, spreadSrc, full, Vector2.Zero, 0f, RL.Color.White);
        EndShaderMode();
        EndTextureMode();
        RL.Rlgl.EnableColorBlend();
    }

    /// <summary>The window's view matrix (raylib layout) for a left-handed camera: x right, y up, looking along -z.</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var r = Vector3.Transform(MathX.Right, rotation);
        var u = Vector3.Transform(MathX.Up, rotation);
        var f = Vector3.Transform(MathX.Forward, rotation);
        return new Matrix4x4(
            r.X, r.Y, r.Z, -Vector3.Dot(r, position),
            u.X, u.Y, u.Z, -Vector3.Dot(u, position),
            -f.X, -f.Y, -f.Z, Vector3.Dot(f, position),
            0, 0, 0, 1);
    }

    internal static void Begin3D(Matrix4x4 projection, Matrix4x4 view, bool backFaces = false)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf(projection);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf(view);
        RL.Rlgl.EnableDepthTest();
        // The world winds front faces clockwise (left-handed); seen through the mirrored view they stay
        // clockwise on screen, which OpenGL calls back faces: so its "front" faces are the ones culled.
        // The shadow pass draws back faces instead, which keeps lit surfaces from shadowing themselves.
        RL.Rlgl.SetCullFace(backFaces ? 1 : 0);
    }

    internal static void End3D()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        EndMode3D();
    }

    /// <summary>Which casters a pass into the shadow map draws.</summary>
    enum CasterPick { Standing, Moving, NewlyStanding, StandingInRects }

    Matrix4x4 DrawShadowMap()
    {
        int size = shadowMap.Size;
        var dir = Vector3.Normalize(list.SunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? MathX.Forward : MathX.Up;
        float radius = list.ShadowRadius;
        var rotation = MathX.LookRotation(dir, up);
        // The covered square moves in whole texels, so that shadow edges do not crawl as the camera moves, and its
        // depth range in steps of a quarter of its half-width (well inside the range's margin): a moving camera then
        // only shifts the map's texels, and the depth they hold stays right.
        float texel = radius * 2f / size;
        float depthStep = radius * 0.25f;
        var c = Vector3.Transform(list.ShadowCenter, Quaternion.Conjugate(rotation));
        int ix = (int)MathF.Floor(c.X / texel), iy = (int)MathF.Floor(c.Y / texel), iz = (int)MathF.Round(c.Z / depthStep);
        c = new Vector3(ix * texel, iy * texel, iz * depthStep);
        var center = Vector3.Transform(c, rotation);
        var eye = center - dir * radius * 2f;
        var view = ViewMatrix(eye, rotation);
        var proj = RL.Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1, radius * 4f);
        var lightVP = RL.Raymath.MatrixMultiply(view, proj);
        if (shadowSnapshot.Matches(list, lightVP, shadowMap.Target.Id))
        {
            Stats.ShadowMapReused = true;
            return lightVP;
        }
        // Forgotten first: a drawing cut short by an error must not be taken for a finished one.
        shadowSnapshot.Invalidate();
        var square = new ShadowSquare(rotation, ix, iy, texel, size);
        standing.Mark(list);
        PlaceCasters(square);
        // PERF: the map is carried from frame to frame and only what changed is drawn again, each in a scissored
        // rectangle cleared first: the strips a moved square uncovers (the rest copied over by the shift), where the
        // last frame's movers and any kept caster that has moved or gone were, and then the casters that have come
        // to stand and this frame's movers whole. Rasterising the castle's walls into a 2048² map every frame the
        // camera moves cost several milliseconds on a software rasteriser. The map is drawn whole again only when
        // the sun or the depth range changes or the square jumps by its own size.
        int dx = ix - keptSquare.X, dy = iy - keptSquare.Y;
        bool keep = keptValid && keptDir == dir && keptRadius == radius && keptDepth == iz && keptSquare.Size == size
            && ShadowShift.Keeps(dx, dy, size);
        if (keep && (dx != 0 || dy != 0))
        {
            spareShadowMap.Ensure(size, log);
            keep = spareShadowMap.Ok && FramebufferCopy.Available;
        }
        dirty.Clear();
        // Not to be built on until this drawing is done: one cut short by an error leaves the map half drawn.
        keptValid = false;
        if (!keep)
        {
            standing.ForgetKept();
            DrawCasters(shadowMap.Target, proj, view, clear: true, CasterPick.Standing, square);
        }
        else
        {
            Stats.StaticShadowsKept = true;
            int strips = 0;
            if (dx != 0 || dy != 0)
            {
                RL.Rlgl.DrawRenderBatchActive();
                var (from, to) = ShadowShift.Copy(dx, dy, size);
                FramebufferCopy.Copy(shadowMap.Target.Id, spareShadowMap.Target.Id, from, to, FramebufferCopy.DepthBit);
                (shadowMap, spareShadowMap) = (spareShadowMap, shadowMap);
                Span<TexelRect> uncovered = stackalloc TexelRect[2];
                strips = ShadowShift.Strips(dx, dy, size, uncovered);
                for (int i = 0; i < strips; i++) dirty.Add(uncovered[i]);
            }
            // Where the last frame's movers were, moved with the map.
            var whole = new TexelRect(0, 0, size, size);
            foreach (var r in moverRects)
            {
                var m = Clip(new TexelRect(r.X - dx, r.Y - dy, r.Width, r.Height), whole);
                if (!m.IsEmpty) dirty.Add(m);
            }
            standing.TakeGone(square, list.ShadowCenter, list.ShadowRadius, dirty);
            MergeDirty(strips);
            if (dirty.Count > 0) DrawCasters(shadowMap.Target, proj, view, clear: true, CasterPick.StandingInRects, square);
            DrawCasters(shadowMap.Target, proj, view, clear: false, CasterPick.NewlyStanding, square);
        }
        standing.KeepStanding(list);
        moverRects.Clear();
        DrawCasters(shadowMap.Target, proj, view, clear: false, CasterPick.Moving, square);
        keptValid = true;
        keptDir = dir;
        keptRadius = radius;
        keptDepth = iz;
        keptSquare = square;
        shadowSnapshot.Take(list, lightVP, shadowMap.Target.Id);
        return lightVP;
    }

    static TexelRect Clip(TexelRect r, TexelRect to)
    {
        int x0 = Math.Max(r.X, to.X), y0 = Math.Max(r.Y, to.Y);
        int x1 = Math.Min(r.X + r.Width, to.X + to.Width), y1 = Math.Min(r.Y + r.Height, to.Y + to.Height);
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Draws the casters that <paramref name="pick"/> names into a depth target; for the rectangles to draw
    /// again (<see cref="dirty"/>), each is cleared and drawn in a scissor of its own, the rest left alone. The
    /// movers' rectangles are noted for the next frame.</summary>
    void DrawCasters(RL.RenderTexture2D target, Matrix4x4 proj, Matrix4x4 view, bool clear, CasterPick pick, in ShadowSquare square)
    {
        BeginTextureMode(target);
        bool rects = pick == CasterPick.StandingInRects;
        // Clears the depth with the colour (there is no colour buffer).
        if (clear && !rects) ClearBackground(RL.Color.White);
        Begin3D(proj, view, backFaces: true);
        if (rects) RL.Rlgl.EnableScissorTest();
        int passes = rects ? dirty.Count : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            var rect = rects ? dirty[pass] : default;
            if (rects)
            {
                RL.Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
                ClearBackground(RL.Color.White);
            }
            DrawCasterBatches(pick, rect, square);
        }
        if (rects) RL.Rlgl.DisableScissorTest();
        End3D();
        EndTextureMode();
    }

    void DrawCasterBatches(CasterPick pick, TexelRect rect, in ShadowSquare square)
    {
        var t = list.Transforms;
        for (int i = 0; i < list.ShadowCasterCount; i++)
        {
            ref var b = ref list.ShadowCasters[i];
            if (!meshes.TryGet(b.Mesh, out var gpu)) continue;
            // The batch's picked casters in a buffer of the shadow pass's own; a row of the transform is a column of the
            // shader's instanceTransform, as it wants.
            if (casterBuffer.Length < b.Count) casterBuffer = new Matrix4x4[Math.Max(b.Count, casterBuffer.Length * 2)];
            int count = 0;
            for (int k = b.Start; k < b.Start + b.Count; k++)
            {
                bool still = standing.IsStill(k);
                bool take;
                switch (pick)
                {
                    case CasterPick.Standing: take = still; break;
                    case CasterPick.NewlyStanding: take = still && !standing.IsKept(k); break;
                    case CasterPick.Moving:
                        take = !still;
                        if (take)
                        {
                            var r = casterTexels[k].Rect;
                            if (!r.IsEmpty) moverRects.Add(r);
                        }
                        break;
                    default:
                        take = still && rect.Touches(casterTexels[k].X, casterTexels[k].Y, casterTexels[k].Radius);
                        break;
                }
                if (take) casterBuffer[count++] = t[k];
            }
            if (count == 0) continue;
            if (b.Material.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
            DrawInstanced(gpu, depth, casterBuffer.AsSpan(0, count));
            if (b.Material.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
            Stats.ShadowDrawCalls++;
            Stats.ShadowTriangles += (long)b.Mesh.TriangleCount * count;
        }
    }

    /// <summary>Where each caster of the frame falls on the square, by transform index.</summary>
    void PlaceCasters(in ShadowSquare square)
    {
        if (casterTexels.Length < list.TransformCount) casterTexels = new CasterTexels[list.TransformCount * 2];
        var t = list.Transforms;
        for (int i = 0; i < list.ShadowCasterCount; i++)
        {
            ref var b = ref list.ShadowCasters[i];
            var bounds = b.Mesh.Bounds;
            float extent = bounds.Extents.Length();
            for (int k = b.Start; k < b.Start + b.Count; k++)
            {
                var center = Vector3.Transform(bounds.Center, t[k]);
                float radius = extent * StandingCasters.RadiusScale(t[k]);
                var at = square.TexelOf(center);
                casterTexels[k] = new CasterTexels(at.X, at.Y, radius / square.Texel, square.Around(center, radius));
            }
        }
    }

    readonly record struct CasterTexels(float X, float Y, float Radius, TexelRect Rect);

    /// <summary>Joins the rectangles to draw again where one round both costs no more texels than the two apart (the
    /// parts of one character, mostly), so that few texels are drawn twice over; past a few dozen, one round them all.
    /// The first <paramref name="fixedCount"/> (the uncovered strips) are left as they are.</summary>
    void MergeDirty(int fixedCount)
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = fixedCount; i < dirty.Count && !joined; i++)
                for (int j = i + 1; j < dirty.Count; j++)
                {
                    var a = dirty[i];
                    var b = dirty[j];
                    var u = Union(a, b);
                    if ((long)u.Width * u.Height > (long)a.Width * a.Height + (long)b.Width * b.Height) continue;
                    dirty[i] = u;
                    dirty.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
        if (dirty.Count - fixedCount <= 32) return;
        var all = dirty[fixedCount];
        for (int i = fixedCount + 1; i < dirty.Count; i++) all = Union(all, dirty[i]);
        dirty.RemoveRange(fixedCount, dirty.Count - fixedCount);
        dirty.Add(all);
    }

    static TexelRect Union(TexelRect a, TexelRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Draws a batch's instances with the lit shader, nearest first (hidden pixels then fail the depth test before
    /// they are shaded), each with the point lights that reach its box. A large box is drawn as its cells
    /// (<see cref="LightChunks"/>), each with the box's lights that reach that cell.
    /// </summary>
    void DrawLitInstances(Engine.Mesh mesh, RL.Mesh gpu, int start, int count, bool chunked)
    {
        var t = list.Transforms;
        var bounds = mesh.Bounds;
        float extent = bounds.Extents.Length();
        var eye = list.CameraPosition;
        // Past the near plane's farthest corner: nothing the camera looks through is cut away.
        float nearMargin = list.NearClip * 4f + 0.05f;
        int drawn = 0;
        for (int i = start; i < start + count; i++)
        {
            ref readonly var world = ref t[i];
            var center = Vector3.Transform(bounds.Center, world);
            float radius = extent * StandingCasters.RadiusScale(world);
            var cells = chunked && radius > LightChunks.MinRadius && !LightChunks.Encloses(world, bounds, eye, nearMargin)
                ? LightChunks.Cells(world, bounds) : (1, 1, 1);
            int parts = cells.Item1 * cells.Item2 * cells.Item3;
            EnsureInstanceRoom(drawn + parts);
            if (parts == 1)
            {
                instanceWorld[drawn] = world;
                instanceLightLists[drawn] = instanceLights.ForBox(center, radius, world, bounds);
                instanceDistances[drawn] = Vector3.DistanceSquared(eye, center);
                instanceOrder[drawn] = drawn;
                drawn++;
                continue;
            }
            var whole = instanceLights.For(center, radius, counted: false);
            LightChunks.Split(world, bounds, cells, instanceWorld.AsSpan(drawn, parts));
            for (int k = drawn; k < drawn + parts; k++)
            {
                instanceLightLists[k] = instanceLights.Within(whole, instanceWorld[k], bounds);
                instanceDistances[k] = Vector3.DistanceSquared(eye, Vector3.Transform(bounds.Center, instanceWorld[k]));
                instanceOrder[k] = k;
            }
            drawn += parts;
        }
        if (drawn > 1) Array.Sort(instanceDistances, instanceOrder, 0, drawn);
        for (int i = 0; i < drawn; i++)
        {
            int k = instanceOrder[i];
            var m = instanceWorld[k];
            // The bottom row of an object's transform in the shader is (0, 0, 0, 1); it carries the object's light
            // list instead (the shader's rows are the columns here).
            var lights = instanceLightLists[k];
            m.M14 = lights.X; m.M24 = lights.Y; m.M34 = lights.Z; m.M44 = lights.W;
            instanceBuffer[i] = m;
        }
        DrawInstanced(gpu, litShader, instanceBuffer.AsSpan(0, drawn));
        Stats.Triangles += (long)mesh.TriangleCount * drawn;
    }

    /// <summary>Draws the mesh once per transform with the shader, under the current view and projection: what
    /// raylib's instanced draw does with a default material, but through the mesh's kept instance buffer.</summary>
    void DrawInstanced(RL.Mesh gpu, RL.Shader shader, ReadOnlySpan<Matrix4x4> transforms)
    {
        if (transforms.Length == 0) return;
        instanceBuffers.Fill(gpu.VaoId, transforms);
        RL.Rlgl.EnableShader(shader.Id);
        // The same product as raylib's, so the same bits.
        var mvp = RL.Raymath.MatrixMultiply(RL.Raymath.MatrixMultiply(RL.Rlgl.GetMatrixTransform(), RL.Rlgl.GetMatrixModelview()),
            RL.Rlgl.GetMatrixProjection());
        RL.Rlgl.SetUniformMatrix(shader.Locs[(int)RL.ShaderLocationIndex.MatrixMvp], mvp);
        RL.Rlgl.EnableVertexArray(gpu.VaoId);
        RL.Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, transforms.Length);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
    }

    void EnsureInstanceRoom(int n)
    {
        if (instanceBuffer.Length >= n) return;
        n = Math.Max(n, instanceBuffer.Length * 2);
        Array.Resize(ref instanceBuffer, n);
        Array.Resize(ref instanceWorld, n);
        Array.Resize(ref instanceLightLists, n);
        Array.Resize(ref instanceDistances, n);
        Array.Resize(ref instanceOrder, n);
    }

    /// <summary>Whether the mesh is a plain box (drawn in cells when large) and whether all its vertex colours are
    /// opaque, asked once per mesh version.</summary>
    (bool Box, bool Opaque) Shape(Engine.Mesh mesh)
    {
        if (meshShapes.TryGetValue(mesh.Id, out var known) && known.Version == mesh.Version) return (known.Box, known.Opaque);
        bool box = LightChunks.IsBox(mesh), opaque = true;
        foreach (var c in mesh.Colors) opaque &= c.A >= 1f;
        meshShapes[mesh.Id] = (mesh.Version, box, opaque);
        return (box, opaque);
    }

    /// <summary>Orders the opaque batches by their nearest object, nearest first.</summary>
    void SortOpaqueBatches()
    {
        int n = list.OpaqueCount;
        if (batchOrder.Length < n)
        {
            batchOrder = new int[n * 2];
            batchDistances = new float[n * 2];
        }
        var t = list.Transforms;
        var eye = list.CameraPosition;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref list.Opaque[i];
            var center = b.Mesh.Bounds.Center;
            float nearest = float.MaxValue;
            for (int k = b.Start; k < b.Start + b.Count; k++)
                nearest = MathF.Min(nearest, Vector3.DistanceSquared(eye, Vector3.Transform(center, t[k])));
            batchDistances[i] = nearest;
            batchOrder[i] = i;
        }
        Array.Sort(batchDistances, batchOrder, 0, n);
    }

    void DrawScene(Matrix4x4 lightVP, bool shadows)
    {
        var env = list.Environment;
        // Colour and depth in one clear (ClearBackground clears both).
        ClearBackground(ToRl(env.FogColor));
        bool opaqueSky = env.SkyTop.A >= 1f && env.SkyHorizon.A >= 1f;
        // PERF: an opaque sky is drawn after the opaque surfaces, behind them, so only the pixels where it shows are
        // shaded; a surface that blends in the opaque pass (with the sky behind it) needs the sky first.
        bool skyLast = opaqueSky;
        for (int i = 0; i < list.OpaqueCount && skyLast; i++)
        {
            ref var b = ref list.Opaque[i];
            skyLast = b.Material.Albedo.A >= 1f && Shape(b.Mesh).Opaque;
        }
        if (!skyLast)
        {
            if (opaqueSky) RL.Rlgl.DisableColorBlend();
            DrawRectangleGradientV(0, 0, sceneWidth, sceneHeight, ToRl(env.SkyTop), ToRl(env.SkyHorizon));
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableColorBlend();
        }

        bool postOn = list.Post != null;
        int n = list.PointLightCount;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref list.PointLights[i];
            pointPos[i] = p.Position;
            pointColor[i] = p.Color.Rgb * p.Intensity;
            pointInverseRange[i] = 1f / MathF.Max(0.01f, p.Range);
        }
        instanceLights.Begin(list, quality.LightsPerDraw);
        var sunDir = Vector3.Normalize(list.SunDirection);
        var sunColor = list.HasSun ? list.SunColor.Rgb * list.SunIntensity : Vector3.Zero;
        frameUniforms = new FrameUniforms(postOn ? 0.5f : 1f, sunDir, sunColor, 1f / Math.Max(1, shadowMap.Size), env.AmbientSky.Rgb,
            env.AmbientGround.Rgb, list.CameraPosition, env.FogColor.Rgb, env.Fog ? env.FogDensity : 0f, lightVP, n);
        // The frame's values go to each program at its first batch of the frame, not to all of them.
        frameNumber++;
        frameShadows = shadows;
        frameSoftShadows = list.SoftShadows && quality.SoftShadows;
        RL.Rlgl.ActiveTextureSlot(ShadowSlot);
        RL.Rlgl.EnableTexture(shadowMap.Target.Depth.Id);
        RL.Rlgl.ActiveTextureSlot(0);

        float aspect = (float)sceneWidth / Math.Max(1, sceneHeight);
        var proj = RL.Raymath.MatrixPerspective(list.FieldOfView * MathX.Deg2Rad, aspect, list.NearClip, list.FarClip);
        var view = ViewMatrix(list.CameraPosition, list.CameraRotation);
        Begin3D(proj, view);
        SortOpaqueBatches();
        // PERF: opaque surfaces are drawn with blending off: with it on, the software rasteriser reads back every pixel it
        // writes only to mix in nothing (alpha 1). A surface that is not quite opaque keeps its blending.
        RL.Rlgl.DisableColorBlend();
        for (int i = 0; i < list.OpaqueCount; i++)
        {
            ref var b = ref list.Opaque[batchOrder[i]];
            bool blended = b.Material.Albedo.A < 1f || !Shape(b.Mesh).Opaque;
            if (blended) RL.Rlgl.EnableColorBlend();
            DrawBatch(ref b);
            if (blended) RL.Rlgl.DisableColorBlend();
        }
        if (skyLast)
        {
            End3D();
            DrawSkyBehind(env.SkyTop, env.SkyHorizon);
            Begin3D(proj, view);
        }
        RL.Rlgl.EnableColorBlend();
        if (list.TransparentCount > 0)
        {
            RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < list.TransparentCount; i++) DrawBatch(ref list.Transparent[i]);
            RL.Rlgl.EnableDepthMask();
        }
        Stats.ParticleDraws = particles.Draw(list, view);
        worldText.Draw(list, view, postOn ? 0.5f : 1f);
        End3D();
        RL.Rlgl.ActiveTextureSlot(ShadowSlot);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The sky's gradient over the whole view at the far plane's depth, with the depth test on and depth writes off:
    /// it fills only the pixels no surface covered (the depth clear is the far plane, and equal depths pass). The
    /// same corners and colours as <c>DrawRectangleGradientV</c>, so the same pixels.
    /// </summary>
    void DrawSkyBehind(Engine.Color top, Engine.Color horizon)
    {
        float w = sceneWidth, h = sceneHeight;
        RL.Color t = ToRl(top), b = ToRl(horizon);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        // z = −1 under the view's orthographic projection (near 0, far 1) is the far plane.
        RL.Rlgl.Color4ub(t.R, t.G, t.B, t.A); RL.Rlgl.Vertex3f(0, 0, -1);
        RL.Rlgl.Color4ub(b.R, b.G, b.B, b.A); RL.Rlgl.Vertex3f(0, h, -1);
        RL.Rlgl.Color4ub(b.R, b.G, b.B, b.A); RL.Rlgl.Vertex3f(w, h, -1);
        RL.Rlgl.Color4ub(t.R, t.G, t.B, t.A); RL.Rlgl.Vertex3f(w, 0, -1);
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableDepthTest();
    }

    /// <summary>What every lit program takes once a frame.</summary>
    readonly record struct FrameUniforms(float OutputScale, Vector3 SunDir, Vector3 SunColor, float ShadowTexel,
        Vector3 AmbientSky, Vector3 AmbientGround, Vector3 ViewPos, Vector3 FogColor, float FogDensity, Matrix4x4 LightVP,
        int PointLights);

    FrameUniforms frameUniforms;
    int frameNumber;
    readonly int[] programFrame = new int[LitPrograms.Slots];

    void SetFrameUniforms(RL.Shader s, in LitLocations loc)
    {
        ref readonly var u = ref frameUniforms;
        SetShaderValue(s, loc.OutputScale, u.OutputScale, RL.ShaderUniformDataType.Float);
        SetShaderValue(s, loc.SunDir, u.SunDir, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc.SunColor, u.SunColor, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc.ShadowTexel, u.ShadowTexel, RL.ShaderUniformDataType.Float);
        SetShaderValue(s, loc.AmbientSky, u.AmbientSky, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc.AmbientGround, u.AmbientGround, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc.ViewPos, u.ViewPos, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc.FogColor, u.FogColor, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc.FogDensity, u.FogDensity, RL.ShaderUniformDataType.Float);
        if (loc.LightVP >= 0) SetShaderValueMatrix(s, loc.LightVP, u.LightVP);
        int n = u.PointLights;
        if (n > 0 && loc.PointPos >= 0)
        {
            SetShaderValueV(s, loc.PointPos, pointPos, RL.ShaderUniformDataType.Vec3, n);
            SetShaderValueV(s, loc.PointColor, pointColor, RL.ShaderUniformDataType.Vec3, n);
            SetShaderValueV(s, loc.PointInverseRange, pointInverseRange, RL.ShaderUniformDataType.Float, n);
        }
    }

    void DrawBatch(ref RenderBatch b)
    {
        if (!meshes.TryGet(b.Mesh, out var gpu)) return;
        var m = b.Material;
        var features = LitPrograms.For(m, frameShadows && b.ReceiveShadows, frameSoftShadows);
        var s = lit.Shader(features);
        ref readonly var loc = ref lit.Locations(features);
        if (programFrame[(int)features] != frameNumber)
        {
            programFrame[(int)features] = frameNumber;
            SetFrameUniforms(s, loc);
        }
        litShader = s;
        SetShaderValue(s, loc.Albedo, m.Albedo.ToVector4(), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(s, loc.Emission, m.Emission.Rgb, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc.DoubleSided, m.DoubleSided ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(s, loc.Roughness, m.Roughness, RL.ShaderUniformDataType.Float);
        if (m.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
        // Lights matter only to lit, opaque surfaces; a see-through box is drawn whole, its inner faces would show.
        DrawLitInstances(b.Mesh, gpu, b.Start, b.Count, !m.Unlit && !m.Transparent && Shape(b.Mesh).Box);
        if (m.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        Stats.MeshDrawCalls++;
    }

    internal static RL.Color ToRl(Engine.Color c)
    {
        uint v = c.ToRgba32();
        return new RL.Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Leaves the GL as the next frame expects it after a drawing cut short by an error.</summary>
    static void ResetAfterFailedDraw()
    {
        EndShaderMode();
        EndTextureMode();
        RL.Rlgl.DisableScissorTest();
        RL.Rlgl.EnableColorBlend();
    }

    public bool SaveScreenshot(World world, string path)
    {
        if (!hasFrame)
        {
            world.Log.Warning($"No picture to save as {path} yet (the window is minimised).");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The picture is drawn again into the target (the unchanged world gives the same one), with its bloom in
            // step: a frame late it would not be this frame's. Where the frame went straight to the window there is no
            // other way: its buffer cannot be read back reliably after it is shown (its front buffer reads black
            // under Xvfb).
            bloomInStep = true;
            try { DrawFrame(world, width, height); }
            catch (Exception ex)
            {
                ResetAfterFailedDraw();
                world.Log.Error($"Screenshot could not be drawn for {path}: {ex.Message}");
                return false;
            }
            finally { bloomInStep = false; }
            var image = LoadImageFromTexture(frame.Texture);
            ImageFlipVertical(&image);
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            if (ok) world.Log.Info($"Screenshot saved: {full}");
            else world.Log.Error($"Screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        scenes.SceneLoaded -= sceneLoaded;
        if (frameTimes.Count > 0)
            log.Info($"Frame time over {frameTimes.Count} frames: mean {frameTimes.Mean:0.0} ms, p99 {frameTimes.Percentile(99):0.0} ms, worst {frameTimes.Worst:0.0} ms.");
        meshes.Dispose();
        instanceBuffers.Dispose();
        fonts.Dispose();
        uiPainter.Dispose();
        particles.Dispose();
        if (frame.Id != 0) UnloadRenderTexture(frame);
        foreach (var v in views) if (v.Id != 0) UnloadRenderTexture(v);
        if (bloomBright.Id != 0) { UnloadRenderTexture(bloomBright); UnloadRenderTexture(bloomBlur); }
        shadowMap.Dispose();
        spareShadowMap.Dispose();
        lit.Dispose();
        UnloadShader(depth);
        UnloadShader(bright);
        UnloadShader(blur);
        posts.Dispose();
    }
}
