using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// A perspective camera looking along its object's forward. Screen points are pixels from the top-left corner
/// of the window, y downward (as the mouse and the UI); viewport points go from (0, 0) at the top-left to
/// (1, 1) at the bottom-right.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;

    /// <summary>Higher depth draws later (on top); the lowest enabled camera tagged "MainCamera" is <see cref="Main"/>.</summary>
    public int Depth { get; set; }

    /// <summary>Size of the picture in pixels; the renderer sets it each frame (1280×720 until then).</summary>
    public int PixelWidth { get; internal set; } = 1280;
    public int PixelHeight { get; internal set; } = 720;
    public float Aspect => PixelHeight <= 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>The main camera of the current world: the first enabled camera tagged "MainCamera", else the first camera.</summary>
    public static Camera? Main => World.CurrentOrNull?.GetSystem<RenderSystem>().MainCamera;

    public void SetPixelSize(int width, int height)
    {
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
    }

    /// <summary>The ray from the camera's position through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint) => ViewportPointToRay(new Vector2(viewportPoint.X, viewportPoint.Y));

    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3((viewportPoint.X * 2f - 1f) * tanHalf * Aspect, (1f - viewportPoint.Y * 2f) * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ViewportPointToRay(new Vector2(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight));

    /// <summary>
    /// Pixel position of a world point (x from the left, y from the top) and, in z, its distance in front of the
    /// camera along the view direction (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float z = local.Z;
        float dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = local.X / (dz * tanHalf * Aspect);
        float y = local.Y / (dz * tanHalf);
        return new Vector3((x + 1f) * 0.5f, (1f - y) * 0.5f, z);
    }

    /// <summary>True when a sphere is at least partly inside the view volume.</summary>
    public bool SphereVisible(Vector3 center, float radius)
    {
        var local = Vector3.Transform(center - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        if (local.Z < NearClip - radius || local.Z > FarClip + radius) return false;
        float tanY = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float tanX = tanY * Aspect;
        // Distance to the side planes, whose normals are (±1, 0, -tan)/√(1+tan²).
        if ((MathF.Abs(local.X) - local.Z * tanX) > radius * MathF.Sqrt(1f + tanX * tanX)) return false;
        if ((MathF.Abs(local.Y) - local.Z * tanY) > radius * MathF.Sqrt(1f + tanY * tanY)) return false;
        return true;
    }

    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderSystem>().Remove(this);
}
