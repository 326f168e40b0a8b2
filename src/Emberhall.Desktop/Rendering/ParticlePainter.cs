/*
 * Draws a frame's particles in two passes over the render list, alpha-blended systems first and
 * additive ones over them, as quads queued through rlgl. The constructor uploads one disc texture
 * that all quads share until Dispose, so a GL context must exist throughout. Draw expects the
 * caller to have set the 3D matrices already; its view argument only turns the quads towards the
 * camera.
 */
using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>Draws particles as camera-facing soft discs, additive (fire, sparks) or alpha blended (smoke, dust).</summary>
sealed class ParticlePainter : IDisposable
{
    readonly RL.Texture2D disc;

    public ParticlePainter()
    {
        // White throughout with only alpha falling to 0 at the rim, so the vertex colour alone
        // sets the tint and the quad's corners stay invisible.
        var image = GenImageGradientRadial(64, 64, 0f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        disc = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(disc, RL.TextureFilter.Bilinear);
    }

    /// <summary>Draws every system of the list; <paramref name="view"/> is the window's view matrix (raylib layout). Returns the batches drawn.</summary>
    public int Draw(RenderList list, Matrix4x4 view)
    {
        if (list.Particles.Count == 0) return 0;
        // The camera's right and up in world space are the first two rows of the view matrix.
        var right = new Vector3(view.M11, view.M12, view.M13);
        var up = new Vector3(view.M21, view.M22, view.M23);
        int draws = 0;
        // Geometry queued earlier must go out before the culling and depth state change under it.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            bool any = false;
            foreach (var ps in list.Particles)
            {
                if (ps.Blend != blend) continue;
                // Opened at the first matching system, so a pass without one changes no state and
                // the result is 0 to 2.
                if (!any)
                {
                    BeginBlendMode(blend == ParticleBlend.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                    RL.Rlgl.SetTexture(disc.Id);
                    RL.Rlgl.Begin(RL.DrawMode.Quads);
                    any = true;
                }
                var m = ps.SimulationToWorld;
                bool local = ps.SimulationSpace == ParticleSpace.Local;
                foreach (ref readonly var p in ps.Particles)
                {
                    // The matrix moves only the centre; Size is not scaled by it.
                    var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                    float h = p.Size * 0.5f;
                    var r = right * h;
                    var u = up * h;
                    // Red is in the top byte: 0xFF800040 gives 255, 128, 0, 64.
                    uint c = p.Color.ToRgba32();
                    RL.Rlgl.Color4ub((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
                    RL.Rlgl.TexCoord2f(0, 0); V(pos - r + u);
                    RL.Rlgl.TexCoord2f(0, 1); V(pos - r - u);
                    RL.Rlgl.TexCoord2f(1, 1); V(pos + r - u);
                    RL.Rlgl.TexCoord2f(1, 0); V(pos + r + u);
                }
            }
            if (any)
            {
                RL.Rlgl.End();
                RL.Rlgl.SetTexture(0);
                // The quads are only queued until here, so this precedes restoring blending, depth
                // writes and culling.
                RL.Rlgl.DrawRenderBatchActive();
                EndBlendMode();
                draws++;
            }
        }
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        return draws;
    }

    static void V(Vector3 p) => RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose() => UnloadTexture(disc);
}
