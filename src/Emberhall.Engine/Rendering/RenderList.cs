using System.Numerics;

namespace Emberhall.Engine;

/// <summary>Instances of one mesh in one material, drawn together: <see cref="Count"/> transforms from <see cref="Start"/>.</summary>
public struct RenderBatch
{
    public Mesh Mesh;
    public Material Material;
    public int Start;
    public int Count;
    public bool ReceiveShadows;
}

/// <summary>A point light as the renderer draws it this frame.</summary>
public struct PointLightData
{
    public Vector3 Position;
    public Color Color;
    public float Intensity;
    public float Range;
}

/// <summary>
/// What one camera sees this frame, built by <see cref="RenderSystem.Build"/>: batches of visible meshes grouped
/// by material and mesh, transparent surfaces back to front, shadow casters, the lights, particles, world text,
/// the environment and the post-processing volume. Its arrays are reused from frame to frame.
/// </summary>
public sealed class RenderList
{
    public Camera? Camera;
    public Vector3 CameraPosition;
    public Quaternion CameraRotation = Quaternion.Identity;
    public float FieldOfView = 60f, NearClip = 0.1f, FarClip = 200f, Aspect = 16f / 9f;

    /// <summary>World matrices (System.Numerics convention) indexed by the batches.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[256];
    public int TransformCount;
    public RenderBatch[] Opaque = new RenderBatch[64];
    public int OpaqueCount;
    public RenderBatch[] Transparent = new RenderBatch[16];
    public int TransparentCount;
    public RenderBatch[] ShadowCasters = new RenderBatch[64];
    public int ShadowCasterCount;

    public bool HasSun;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    public Color SunColor = Color.White;
    public float SunIntensity;
    public bool Shadows;
    public bool SoftShadows;
    /// <summary>The sphere that the shadow map covers.</summary>
    public Vector3 ShadowCenter;
    public float ShadowRadius;

    public PointLightData[] PointLights = new PointLightData[RenderSystem.MaxPointLights];
    public int PointLightCount;

    public readonly List<ParticleSystem> Particles = new();
    public readonly List<TextMesh> Texts = new();
    public PostProcessVolume? Post;
    public readonly SceneEnvironmentSettings Environment = new();

    public int VisibleRenderers;
    public int CulledRenderers;

    public void Clear()
    {
        Camera = null;
        TransformCount = OpaqueCount = TransparentCount = ShadowCasterCount = PointLightCount = 0;
        HasSun = Shadows = SoftShadows = false;
        SunIntensity = 0f;
        Particles.Clear();
        Texts.Clear();
        Post = null;
        VisibleRenderers = CulledRenderers = 0;
    }

    internal int AddTransform(in Matrix4x4 m)
    {
        if (TransformCount == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
        Transforms[TransformCount] = m;
        return TransformCount++;
    }

    internal static void Push(ref RenderBatch[] array, ref int count, in RenderBatch b)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = b;
    }
}
