using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// The yardstick of the renderer's cost: the meshes of the renderer's last frame drawn as a bare raylib program
/// draws them, one DrawMesh each with raylib's default material and shader, straight into the window, with the
/// same camera; no lights, shadows, sky, particles, post-processing or UI.
/// </summary>
public sealed unsafe class BareReferenceFrame
{
    readonly RL.Material material = LoadMaterialDefault();

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void Render(RaylibRenderer renderer)
    {
        var list = renderer.List;
        DrawCalls = 0;
        Triangles = 0;
        BeginDrawing();
        ClearBackground(new RL.Color(90, 90, 100, 255));
        float aspect = (float)GetScreenWidth() / Math.Max(1, GetScreenHeight());
        var proj = RL.Raymath.MatrixPerspective(list.FieldOfView * MathX.Deg2Rad, aspect, list.NearClip, list.FarClip);
        RaylibRenderer.Begin3D(proj, RaylibRenderer.ViewMatrix(list.CameraPosition, list.CameraRotation));
        Draw(renderer, list.Opaque, list.OpaqueCount);
        Draw(renderer, list.Transparent, list.TransparentCount);
        RaylibRenderer.End3D();
        EndDrawing();
    }

    void Draw(RaylibRenderer renderer, RenderBatch[] batches, int count)
    {
        var t = renderer.List.Transforms;
        for (int i = 0; i < count; i++)
        {
            ref var b = ref batches[i];
            if (!renderer.Meshes.TryGet(b.Mesh, out var gpu)) continue;
            for (int k = b.Start; k < b.Start + b.Count; k++)
            {
                DrawMesh(gpu, material, Matrix4x4.Transpose(t[k]));
                DrawCalls++;
            }
            Triangles += (long)b.Mesh.TriangleCount * b.Count;
        }
    }

}
