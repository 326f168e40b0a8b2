/*
 * Turns the components registered in a world into the draw list of one camera. Components add and
 * remove themselves as they are enabled and disabled; Build reads those lists, copies camera,
 * environment and sun into the RenderList, then calls CollectPointLights and CollectMeshes, which
 * hands its sorted keys to EmitBatches. The sun has to be settled before the meshes, because the
 * shadow sphere decides which of them cast. The scratch arrays belong to the system and are
 * overwritten by each Build, so two builds must not overlap.
 */
using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Keeps the world's renderers, lights, cameras, particle systems and world text, steps the particles each
/// frame, and builds the <see cref="RenderList"/> that a renderer backend draws: frustum culling, batching of
/// repeated meshes, the nearest point lights, the shadow casters around the view.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    /// <summary>
    /// Also sets the length of RenderList.PointLights, which CollectPointLights fills in step with
    /// lightDistances, so the arrays must keep the same size.
    /// </summary>
    public const int MaxPointLights = 16;
    /// <summary>Instances per batch at most, to keep instance buffers small.</summary>
    public const int MaxBatchSize = 1024;

    /// <summary>
    /// Order carries no meaning here, since Remove fills a gap with the last renderer. The other
    /// lists keep registration order, and the first volume, environment and directional light in
    /// them wins.
    /// </summary>
    readonly List<MeshRenderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<Camera> cameras = new();
    readonly List<ParticleSystem> particleSystems = new();
    readonly List<TextMesh> texts = new();
    readonly List<PostProcessVolume> volumes = new();
    readonly List<SceneEnvironment> environments = new();

    // Reused by Build: one entry per visible renderer, sorted by material and mesh.
    long[] keys = new long[256];
    /// <summary>
    /// Holds indices into renderers, parallel to keys. They are good only within one Build, because
    /// a later Remove may move a renderer to another index.
    /// </summary>
    int[] items = new int[256];
    float[] distances = new float[16];
    int[] transparentItems = new int[16];
    /// <summary>
    /// Squared camera distances parallel to list.PointLights; only the first PointLightCount
    /// entries mean anything, so nothing needs clearing between builds.
    /// </summary>
    readonly float[] lightDistances = new float[MaxPointLights];

    public override int Order => 100;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<TextMesh> Texts => texts;

    /// <summary>How far from the camera the sun's shadows reach.</summary>
    public float ShadowDistance { get; set; } = 28f;

    public Camera? MainCamera
    {
        get
        {
            // The lowest Depth among tagged cameras wins, and the strict comparison lets the
            // earlier one keep a tie: depths 1, 0, 0 pick the second. Without a tagged camera the
            // first registered one serves.
            Camera? best = null;
            foreach (var c in cameras)
                if (c.CompareTag("MainCamera") && (best == null || c.Depth < best.Depth)) best = c;
            return best ?? (cameras.Count > 0 ? cameras[0] : null);
        }
    }

    /// <summary>The active post-processing volume, or null (effects off).</summary>
    public PostProcessVolume? ActiveVolume => volumes.Count > 0 ? volumes[0] : null;

    #region Registration

    // PERF: each renderer, light, particle system and text makes room for itself in its list when it wakes (as its
    // stage loads), so that enabling them in play never grows a list.
    int knownRenderers, knownLights, knownParticles, knownTexts;
    /// <summary>
    /// These counts only go up, so a component should call once in its life, as TextMesh ensures
    /// with a flag; a second call would reserve a place too many.
    /// </summary>
    internal void Expect(MeshRenderer _) => renderers.EnsureCapacity(++knownRenderers);
    internal void Expect(Light _) => lights.EnsureCapacity(++knownLights);
    internal void Expect(ParticleSystem _) => particleSystems.EnsureCapacity(++knownParticles);
    internal void Expect(TextMesh _) => texts.EnsureCapacity(++knownTexts);

    internal void Add(MeshRenderer r)
    {
        // RenderIndex doubles as the membership flag: negative means not registered, which makes a
        // repeated Add or Remove harmless without searching the list.
        if (r.RenderIndex >= 0) return;
        r.RenderIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.RenderIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        // Moves the last renderer into the gap so that removal costs the same at any list size.
        // Removing index 1 of 4 puts the renderer from 3 at 1, and its RenderIndex must follow or
        // its own removal would take out another.
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].RenderIndex = i;
        }
        renderers.RemoveAt(last);
        r.RenderIndex = -1;
    }

    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(ParticleSystem p) { if (!particleSystems.Contains(p)) particleSystems.Add(p); }
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(TextMesh t) { if (!texts.Contains(t)) texts.Add(t); }
    internal void Remove(TextMesh t) => texts.Remove(t);
    internal void Add(PostProcessVolume v) { if (!volumes.Contains(v)) volumes.Add(v); }
    internal void Remove(PostProcessVolume v) => volumes.Remove(v);
    internal void Add(SceneEnvironment e) { if (!environments.Contains(e)) environments.Add(e); }
    internal void Remove(SceneEnvironment e) => environments.Remove(e);

    #endregion

    /// <summary>The first directional light, or null.</summary>
    public Light? FindDirectionalLight()
    {
        foreach (var l in lights)
            if (l.Type == LightType.Directional) return l;
        return null;
    }

    protected internal override void Animate()
    {
        // Steps systems whether or not a camera sees them; Build later leaves out those with no
        // live particles.
        float dt = World.Clock.FrameDeltaTime;
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate(dt);
    }

    /// <summary>Fills <paramref name="list"/> with what <paramref name="camera"/> sees.</summary>
    public void Build(Camera camera, RenderList list)
    {
        // The collecting methods append at the counts that this sets to zero, so it must come
        // first.
        list.Clear();
        list.Camera = camera;
        var camT = camera.Transform;
        list.CameraPosition = camT.Position;
        list.CameraRotation = camT.Rotation;
        list.FieldOfView = camera.FieldOfView;
        list.NearClip = camera.NearClip;
        list.FarClip = camera.FarClip;
        list.Aspect = camera.Aspect;
        var camPos = list.CameraPosition;
        var camForward = Vector3.Transform(MathX.Forward, list.CameraRotation);

        // Clear leaves the environment alone, so without the Reset the values of a disabled
        // environment would live on in a reused list.
        if (environments.Count > 0) list.Environment.CopyFrom(environments[0]);
        else list.Environment.Reset();
        list.Post = ActiveVolume;

        // Sun and shadows.
        var sun = FindDirectionalLight();
        // Without a sun the list keeps its earlier direction and colour; HasSun is what tells a
        // reader to ignore them.
        if (sun != null)
        {
            list.HasSun = true;
            list.SunDirection = sun.Transform.Forward;
            list.SunColor = sun.Color;
            list.SunIntensity = sun.Intensity;
            list.Shadows = sun.Shadows != LightShadows.None;
            list.SoftShadows = sun.Shadows == LightShadows.Soft;
        }
        // At the default distance of 28 the sphere has radius 14 and its centre 12.6 ahead of the
        // camera, so it spans from 1.4 behind to 26.6 in front. CollectMeshes reads both values.
        list.ShadowRadius = ShadowDistance * 0.5f;
        list.ShadowCenter = camPos + camForward * (ShadowDistance * 0.45f);

        CollectPointLights(camera, list, camPos);
        CollectMeshes(camera, list, camPos);

        foreach (var p in particleSystems)
            if (p.ParticleCount > 0) list.Particles.Add(p);
        // The culling radius grows by one CharacterSize per character instead of measuring glyphs:
        // five characters at 0.4 give 2 units.
        foreach (var t in texts)
            if (t.Text.Length > 0 && camera.SphereVisible(t.Transform.Position, t.CharacterSize * Math.Max(1, t.Text.Length)))
                list.Texts.Add(t);
    }

    void CollectPointLights(Camera camera, RenderList list, Vector3 camPos)
    {
        foreach (var l in lights)
        {
            if (l.Type != LightType.Point || l.Intensity <= 0f) continue;
            var pos = l.Transform.Position;
            if (!camera.SphereVisible(pos, l.Range)) continue;
            float d = Vector3.DistanceSquared(pos, camPos);
            int n = list.PointLightCount;
            // With a full list, a light no nearer than the farthest kept one is dropped; otherwise
            // it takes that one's place.
            if (n == MaxPointLights && d >= lightDistances[n - 1]) continue;
            int at = Math.Min(n, MaxPointLights - 1);
            // Insertion sort, nearest first. With 4, 9, 25 stored and d = 16, the 25 moves up one
            // place and the new light lands at index 2.
            while (at > 0 && lightDistances[at - 1] > d)
            {
                if (at < MaxPointLights) { lightDistances[at] = lightDistances[at - 1]; list.PointLights[at] = list.PointLights[at - 1]; }
                at--;
            }
            lightDistances[at] = d;
            if (l.Flicker > 0f && !l.HasFlickerSeed) l.SeedFlickerAt(pos);
            // Flicker swings the intensity around its set value: 0.2 gives between 0.8 and 1.2
            // times.
            float flicker = l.Flicker > 0f ? 1f + l.Flicker * Flicker(World.Clock.Time, l.FlickerSeed) : 1f;
            list.PointLights[at] = new PointLightData { Position = pos, Color = l.Color, Intensity = l.Intensity * flicker, Range = l.Range };
            if (n < MaxPointLights) list.PointLightCount++;
        }
    }

    /// <summary>A smooth wobble in [-1, 1], different for each seed.</summary>
    static float Flicker(float t, int seed)
    {
        // The seed's low 16 bits become a phase shift. The three sine weights add up to 1, which
        // keeps the sum within [-1, 1].
        float s = (seed & 0xFFFF) * 0.0137f;
        return 0.55f * MathF.Sin(t * 9.1f + s) + 0.3f * MathF.Sin(t * 15.7f + s * 2.3f) + 0.15f * MathF.Sin(t * 31.3f + s * 5.1f);
    }

    void CollectMeshes(Camera camera, RenderList list, Vector3 camPos)
    {
        int n = 0, nt = 0, ns = 0;
        int count = renderers.Count;
        // Two slots per renderer, as one may be both visible and a caster. Old contents are not
        // copied because each call refills the arrays.
        if (keys.Length < count * 2)
        {
            keys = new long[count * 2];
            items = new int[count * 2];
        }
        // Opaque visible renderers fill the front of keys/items; shadow casters fill the back half.
        int shadowBase = count;
        float shadowReach = list.ShadowRadius;
        for (int i = 0; i < count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var mat = r.Material;
            // A renderer skipped here counts neither as visible nor as culled, and the null checks
            // are what the later uses of Mesh! and Material! rely on.
            if (mesh == null || mat == null || mesh.VertexCount == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds;
            var center = Vector3.Transform(b.Center, world);
            // The longest matrix row is the largest axis scale, so a scale of (1, 3, 1) gives 3
            // and the sphere still encloses a stretched mesh.
            float scale = MathF.Max(MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length()), new Vector3(world.M31, world.M32, world.M33).Length());
            float radius = b.Extents.Length() * scale;
            // Material in the high half, mesh in the low, so sorting groups by material first. The
            // uint cast stops a negative mesh id from spilling its sign into the material bits.
            long key = ((long)mat.Id << 32) | (uint)mesh.Id;
            // Tested before the view check, since an object outside the picture can still throw
            // its shadow into it.
            if (list.Shadows && r.CastShadows && !mat.Transparent && Vector3.Distance(center, list.ShadowCenter) < shadowReach + radius)
            {
                keys[shadowBase + ns] = key;
                items[shadowBase + ns] = i;
                ns++;
            }
            if (!camera.SphereVisible(center, radius))
            {
                list.CulledRenderers++;
                continue;
            }
            list.VisibleRenderers++;
            if (mat.Transparent)
            {
                // Both arrays grow together because they are sorted as pairs; unlike keys, they
                // must keep what this pass has already stored.
                if (nt == transparentItems.Length)
                {
                    Array.Resize(ref transparentItems, nt * 2);
                    Array.Resize(ref distances, nt * 2);
                }
                transparentItems[nt] = i;
                // Farthest first: sort ascending by negative distance.
                distances[nt] = -Vector3.DistanceSquared(center, camPos);
                nt++;
                continue;
            }
            keys[n] = key;
            items[n] = i;
            n++;
        }

        // Sorting brings equal keys side by side, which EmitBatches needs to merge them.
        Array.Sort(keys, items, 0, n);
        EmitBatches(list, n, 0, ref list.Opaque, ref list.OpaqueCount);
        Array.Sort(keys, items, shadowBase, ns);
        EmitBatches(list, ns, shadowBase, ref list.ShadowCasters, ref list.ShadowCasterCount);

        // Squared distances 4 and 100 are stored as -4 and -100, so the farther one comes first.
        // Each surface gets a batch of its own, since merging would break this order.
        Array.Sort(distances, transparentItems, 0, nt);
        for (int k = 0; k < nt; k++)
        {
            var r = renderers[transparentItems[k]];
            int at = list.AddTransform(r.Transform.LocalToWorldMatrix);
            RenderList.Push(ref list.Transparent, ref list.TransparentCount,
                new RenderBatch { Mesh = r.Mesh!, Material = r.Material!, Start = at, Count = 1, ReceiveShadows = r.ReceiveShadows });
        }
    }

    void EmitBatches(RenderList list, int n, int offset, ref RenderBatch[] batches, ref int batchCount)
    {
        int k = 0;
        while (k < n)
        {
            long key = keys[offset + k];
            var first = renderers[items[offset + k]];
            // Start is taken before any matrix is added, so the batch's transforms lie in one
            // unbroken run from there.
            var batch = new RenderBatch { Mesh = first.Mesh!, Material = first.Material!, Start = list.TransformCount, ReceiveShadows = first.ReceiveShadows };
            // Runs at least once per batch, so the outer loop always advances. A run of 2500 equal
            // keys splits into 1024, 1024 and 452.
            while (k < n && keys[offset + k] == key && batch.Count < MaxBatchSize)
            {
                list.AddTransform(renderers[items[offset + k]].Transform.LocalToWorldMatrix);
                batch.Count++;
                k++;
            }
            // Push stores a copy of the struct, so this has to wait until Count is final.
            RenderList.Push(ref batches, ref batchCount, batch);
        }
    }

}
