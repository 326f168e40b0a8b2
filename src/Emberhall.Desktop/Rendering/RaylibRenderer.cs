using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>Figures of the last frame, for the benchmark and the log.</summary>
public struct RenderStats
{
    public int MeshDrawCalls;
    public int ShadowDrawCalls;
    public int ParticleDraws;
    public int UiCommands;
    public int VisibleRenderers;
    public int CulledRenderers;
    public int PointLights;
    public double BuildMilliseconds;
}

/// <summary>
/// Draws a world through raylib: the main camera's render list with instanced batches, a directional shadow map
/// (while the sun casts shadows), up to 16 point lights, fog and a sky gradient into an off-screen picture; the
/// post-processing chain over it while a volume is active; then world text and the UI; then presents it.
/// Screenshots are read from the finished picture, so they match what was shown.
/// </summary>
public sealed unsafe class RaylibRenderer : IRendererBackend
{
    const int ShadowMapSize = 2048;

    readonly Logger log;
    readonly RenderList list = new();
    readonly UiDrawList ui = new();
    readonly GpuMeshCache meshes;
    readonly FontLibrary fonts;
    readonly UiPainter uiPainter;
    readonly ParticlePainter particles;
    readonly WorldTextPainter worldText;
    readonly System.Diagnostics.Stopwatch watch = new();

    RL.Shader lit, depth, bright, post;
    RL.Material litMaterial, depthMaterial;
    RL.RenderTexture2D scene, bloom, frame, shadowMap;
    int width, height;
    readonly LitLocations loc;
    readonly Vector3[] pointPos = new Vector3[Shaders.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    readonly float[] pointRange = new float[Shaders.MaxPointLights];
    bool warnedNoCamera;
    bool hasFrame;
    string? lastError;

    public RenderStats Stats;

    struct LitLocations
    {
        public int Albedo, Emission, Unlit, DoubleSided, ReceiveShadows, Roughness, SunDir, SunColor, ShadowsOn, SoftShadows,
            ShadowMap, ShadowTexel, AmbientSky, AmbientGround, PointCount, PointPos, PointColor, PointRange, ViewPos, FogColor,
            FogDensity, OutputScale, LightVP;
    }

    public RaylibRenderer(World world)
    {
        log = world.Log;
        meshes = new GpuMeshCache(log);
        fonts = new FontLibrary(log);
        world.GetSystem<UiSystem>().Measurer = fonts;
        uiPainter = new UiPainter(fonts);
        particles = new ParticlePainter();
        worldText = new WorldTextPainter(fonts);

        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        lit.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(lit, "instanceTransform");
        lit.Locs[(int)RL.ShaderLocationIndex.MatrixMvp] = GetShaderLocation(lit, "mvp");
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depth.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(depth, "instanceTransform");
        depth.Locs[(int)RL.ShaderLocationIndex.MatrixMvp] = GetShaderLocation(depth, "mvp");
        bright = LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BrightFragment);
        post = LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostFragment);
        if (!IsShaderValid(lit) || !IsShaderValid(depth) || !IsShaderValid(post) || !IsShaderValid(bright))
            log.Error("A renderer shader did not compile (OpenGL 3.3 is needed); the picture will be wrong.");

        litMaterial = LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depth;

        loc = new LitLocations
        {
            Albedo = L("albedo"), Emission = L("emission"), Unlit = L("unlit"), DoubleSided = L("doubleSided"),
            ReceiveShadows = L("receiveShadows"), Roughness = L("roughness"), SunDir = L("sunDir"), SunColor = L("sunColor"),
            ShadowsOn = L("shadowsOn"), SoftShadows = L("softShadows"), ShadowMap = L("shadowMap"), ShadowTexel = L("shadowTexel"),
            AmbientSky = L("ambientSky"), AmbientGround = L("ambientGround"), PointCount = L("pointCount"), PointPos = L("pointPos"),
            PointColor = L("pointColor"), PointRange = L("pointRange"), ViewPos = L("viewPos"), FogColor = L("fogColor"),
            FogDensity = L("fogDensity"), OutputScale = L("outputScale"), LightVP = L("lightVP"),
        };
        shadowMap = LoadShadowMap(ShadowMapSize);
    }

    int L(string name) => GetShaderLocation(lit, name);

    RL.RenderTexture2D LoadShadowMap(int size)
    {
        var t = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        t.Texture.Width = t.Texture.Height = size;
        t.Depth.Id = RL.Rlgl.LoadTextureDepth(size, size, false);
        t.Depth.Width = t.Depth.Height = size;
        t.Depth.Format = (RL.PixelFormat)19;
        t.Depth.Mipmaps = 1;
        RL.Rlgl.EnableFramebuffer(t.Id);
        RL.Rlgl.FramebufferAttach(t.Id, t.Depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(t.Id)) log.Warning("The shadow map could not be made; shadows are off.");
        RL.Rlgl.DisableFramebuffer();
        return t;
    }

    void EnsureTargets(int w, int h)
    {
        if (w == width && h == height && scene.Id != 0) return;
        if (scene.Id != 0) { UnloadRenderTexture(scene); UnloadRenderTexture(bloom); UnloadRenderTexture(frame); }
        width = w;
        height = h;
        scene = LoadRenderTexture(w, h);
        bloom = LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        frame = LoadRenderTexture(w, h);
        SetTextureFilter(scene.Texture, RL.TextureFilter.Bilinear);
        SetTextureFilter(bloom.Texture, RL.TextureFilter.Bilinear);
        hasFrame = false;
    }

    /// <summary>Pixel size the next frame is laid out for (UI and camera aspect).</summary>
    public static (int Width, int Height) ScreenSize()
    {
        int w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        return (w, h);
    }

    public void Render(World world)
    {
        var (w, h) = ScreenSize();
        bool minimized = IsWindowMinimized();
        BeginDrawing();
        if (!minimized)
        {
            EnsureTargets(w, h);
            world.GetSystem<UiSystem>().SetScreenSize(w, h);
            try { DrawFrame(world, w, h); }
            catch (Exception ex)
            {
                // A broken frame is reported once and skipped; the game goes on.
                EndShaderMode();
                EndTextureMode();
                if (lastError != ex.Message) log.Error($"Drawing failed: {ex.Message}");
                lastError = ex.Message;
            }
            ClearBackground(RL.Color.Black);
            DrawTexturePro(frame.Texture, new RL.Rectangle(0, 0, frame.Texture.Width, -frame.Texture.Height),
                new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);
            hasFrame = true;
        }
        EndDrawing();
    }

    /// <summary>Draws the whole picture into the frame target without presenting it (also used by the benchmark).</summary>
    public void DrawFrame(World world, int w, int h)
    {
        Stats = default;
        var rs = world.GetSystem<RenderSystem>();
        var camera = rs.MainCamera;
        BeginTextureMode(scene);
        if (camera == null)
        {
            if (!warnedNoCamera) log.Warning("The scene has no camera; only the UI is drawn.");
            warnedNoCamera = true;
            ClearBackground(new RL.Color(12, 10, 14, 255));
            EndTextureMode();
            list.Clear();
        }
        else
        {
            camera.SetPixelSize(w, h);
            watch.Restart();
            rs.Build(camera, list);
            Stats.BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
            EndTextureMode();
            bool shadows = list.Shadows;
            Matrix4x4 lightVP = Matrix4x4.Identity;
            if (shadows) lightVP = DrawShadowMap();
            BeginTextureMode(scene);
            DrawScene(lightVP, shadows);
            EndTextureMode();
        }
        Stats.VisibleRenderers = list.VisibleRenderers;
        Stats.CulledRenderers = list.CulledRenderers;
        Stats.PointLights = list.PointLightCount;

        var volume = list.Post;
        if (volume != null) DrawBloom(volume);
        BeginTextureMode(frame);
        ClearBackground(RL.Color.Black);
        var src = new RL.Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height);
        var dst = new RL.Rectangle(0, 0, w, h);
        if (volume != null)
        {
            BeginShaderMode(post);
            SetShaderValueTexture(post, Loc(post, "bloomTex"), bloom.Texture);
            SetFloat(post, "inputScale", 2f);
            SetVec2(post, "bloomTexel", new Vector2(1f / bloom.Texture.Width, 1f / bloom.Texture.Height));
            SetFloat(post, "bloomIntensity", volume.BloomIntensity);
            SetFloat(post, "exposure", volume.Exposure);
            SetFloat(post, "contrast", volume.Contrast);
            SetFloat(post, "saturation", volume.Saturation);
            SetVec3(post, "tint", volume.Tint.Rgb);
            SetFloat(post, "vignette", volume.VignetteIntensity);
            DrawTexturePro(scene.Texture, src, dst, Vector2.Zero, 0f, RL.Color.White);
            EndShaderMode();
        }
        else DrawTexturePro(scene.Texture, src, dst, Vector2.Zero, 0f, RL.Color.White);

        world.GetSystem<UiSystem>().BuildDrawList(ui);
        Stats.UiCommands = ui.Count;
        uiPainter.Draw(ui);
        EndTextureMode();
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

    void DrawBloom(PostProcessVolume volume)
    {
        BeginTextureMode(bloom);
        ClearBackground(RL.Color.Black);
        BeginShaderMode(bright);
        SetVec2(bright, "texel", new Vector2(1f / scene.Texture.Width * 2f, 1f / scene.Texture.Height * 2f));
        SetFloat(bright, "threshold", volume.BloomThreshold);
        SetFloat(bright, "inputScale", 2f);
        // Drawn flipped: a render texture drawn into another lands upside down in its memory, and the post pass
        // samples both at the same coordinates, so the bloom must keep the scene's memory orientation (unflipped,
        // every glow showed again mirrored about the screen's middle).
        DrawTexturePro(scene.Texture, new RL.Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height),
            new RL.Rectangle(0, 0, bloom.Texture.Width, bloom.Texture.Height), Vector2.Zero, 0f, RL.Color.White);
        EndShaderMode();
        EndTextureMode();
    }

    /// <summary>The window's view matrix (raylib layout) for a left-handed camera: x right, y up, looking along -z.</summary>
    static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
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

    static void Begin3D(Matrix4x4 projection, Matrix4x4 view, bool backFaces = false)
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

    static void End3D()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        EndMode3D();
    }

    Matrix4x4 DrawShadowMap()
    {
        var dir = Vector3.Normalize(list.SunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? MathX.Forward : MathX.Up;
        float radius = list.ShadowRadius;
        var rotation = MathX.LookRotation(dir, up);
        // The covered square moves in whole texels, so that shadow edges do not crawl as the camera moves.
        float texel = radius * 2f / ShadowMapSize;
        var c = Vector3.Transform(list.ShadowCenter, Quaternion.Conjugate(rotation));
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        var center = Vector3.Transform(c, rotation);
        var eye = center - dir * radius * 2f;
        var view = ViewMatrix(eye, rotation);
        var proj = RL.Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1, radius * 4f);
        BeginTextureMode(shadowMap);
        ClearBackground(RL.Color.White);
        RL.Rlgl.ClearScreenBuffers();
        Begin3D(proj, view, backFaces: true);
        for (int i = 0; i < list.ShadowCasterCount; i++)
        {
            ref var b = ref list.ShadowCasters[i];
            if (!meshes.TryGet(b.Mesh, out var gpu)) continue;
            if (b.Material.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
            DrawInstances(gpu, depthMaterial, b.Start, b.Count);
            if (b.Material.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
            Stats.ShadowDrawCalls++;
        }
        End3D();
        EndTextureMode();
        return RL.Raymath.MatrixMultiply(view, proj);
    }

    void DrawInstances(RL.Mesh gpu, RL.Material material, int start, int count)
    {
        // PERF: the engine's matrices are transposed in place into raylib's layout and drawn from that buffer
        // without a copy; the render list is rebuilt next frame anyway.
        var t = list.Transforms;
        for (int i = start; i < start + count; i++) t[i] = Matrix4x4.Transpose(t[i]);
        fixed (Matrix4x4* p = &t[start]) DrawMeshInstanced(gpu, material, p, count);
        for (int i = start; i < start + count; i++) t[i] = Matrix4x4.Transpose(t[i]);
    }

    void DrawScene(Matrix4x4 lightVP, bool shadows)
    {
        var env = list.Environment;
        ClearBackground(ToRl(env.FogColor));
        RL.Rlgl.ClearScreenBuffers();
        DrawRectangleGradientV(0, 0, scene.Texture.Width, scene.Texture.Height, ToRl(env.SkyTop), ToRl(env.SkyHorizon));

        bool postOn = list.Post != null;
        SetShaderValue(lit, loc.OutputScale, postOn ? 0.5f : 1f, RL.ShaderUniformDataType.Float);
        var sunDir = Vector3.Normalize(list.SunDirection);
        SetShaderValue(lit, loc.SunDir, sunDir, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, loc.SunColor, list.HasSun ? list.SunColor.Rgb * list.SunIntensity : Vector3.Zero, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, loc.ShadowsOn, shadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, loc.SoftShadows, list.SoftShadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, loc.ShadowTexel, 1f / ShadowMapSize, RL.ShaderUniformDataType.Float);
        SetShaderValue(lit, loc.AmbientSky, env.AmbientSky.Rgb, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, loc.AmbientGround, env.AmbientGround.Rgb, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, loc.ViewPos, list.CameraPosition, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, loc.FogColor, env.FogColor.Rgb, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, loc.FogDensity, env.Fog ? env.FogDensity : 0f, RL.ShaderUniformDataType.Float);
        SetShaderValueMatrix(lit, loc.LightVP, lightVP);
        int n = list.PointLightCount;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref list.PointLights[i];
            pointPos[i] = p.Position;
            pointColor[i] = p.Color.Rgb * p.Intensity;
            pointRange[i] = MathF.Max(0.01f, p.Range);
        }
        SetShaderValue(lit, loc.PointCount, n, RL.ShaderUniformDataType.Int);
        if (n > 0)
        {
            SetShaderValueV(lit, loc.PointPos, pointPos, RL.ShaderUniformDataType.Vec3, n);
            SetShaderValueV(lit, loc.PointColor, pointColor, RL.ShaderUniformDataType.Vec3, n);
            SetShaderValueV(lit, loc.PointRange, pointRange, RL.ShaderUniformDataType.Float, n);
        }
        // The shadow map sits on a texture unit of its own that mesh drawing leaves alone.
        RL.Rlgl.EnableShader(lit.Id);
        RL.Rlgl.ActiveTextureSlot(10);
        RL.Rlgl.EnableTexture(shadowMap.Depth.Id);
        int slot = 10;
        RL.Rlgl.SetUniform(loc.ShadowMap, &slot, (int)RL.ShaderUniformDataType.Int, 1);
        RL.Rlgl.ActiveTextureSlot(0);

        float aspect = (float)scene.Texture.Width / Math.Max(1, scene.Texture.Height);
        var proj = RL.Raymath.MatrixPerspective(list.FieldOfView * MathX.Deg2Rad, aspect, list.NearClip, list.FarClip);
        var view = ViewMatrix(list.CameraPosition, list.CameraRotation);
        Begin3D(proj, view);
        for (int i = 0; i < list.OpaqueCount; i++) DrawBatch(ref list.Opaque[i]);
        if (list.TransparentCount > 0)
        {
            RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < list.TransparentCount; i++) DrawBatch(ref list.Transparent[i]);
            RL.Rlgl.EnableDepthMask();
        }
        Stats.ParticleDraws = particles.Draw(list, view);
        worldText.Draw(list, view, postOn ? 0.5f : 1f);
        End3D();
        RL.Rlgl.ActiveTextureSlot(10);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
    }

    void DrawBatch(ref RenderBatch b)
    {
        if (!meshes.TryGet(b.Mesh, out var gpu)) return;
        var m = b.Material;
        SetShaderValue(lit, loc.Albedo, m.Albedo.ToVector4(), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(lit, loc.Emission, m.Emission.Rgb, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, loc.Unlit, m.Unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, loc.DoubleSided, m.DoubleSided ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, loc.ReceiveShadows, b.ReceiveShadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, loc.Roughness, m.Roughness, RL.ShaderUniformDataType.Float);
        if (m.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
        DrawInstances(gpu, litMaterial, b.Start, b.Count);
        if (m.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        Stats.MeshDrawCalls++;
    }

    internal static RL.Color ToRl(Engine.Color c)
    {
        uint v = c.ToRgba32();
        return new RL.Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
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
        meshes.Dispose();
        fonts.Dispose();
        uiPainter.Dispose();
        particles.Dispose();
        if (scene.Id != 0) { UnloadRenderTexture(scene); UnloadRenderTexture(bloom); UnloadRenderTexture(frame); }
        RL.Rlgl.UnloadFramebuffer(shadowMap.Id);
        RL.Rlgl.UnloadTexture(shadowMap.Depth.Id);
        UnloadShader(lit);
        UnloadShader(depth);
        UnloadShader(bright);
        UnloadShader(post);
    }
}
