using System.Numerics;
using Raylib_cs;
using Toybox.Platform;

namespace Toybox.Window.Rendering;

/// <summary>
/// Draws particle systems: each system's live particles become camera-facing (optionally spinning
/// or velocity-aligned) textured quads gathered into one vertex batch, uploaded and drawn in one
/// call with the system's picture and blend. Nothing here allocates per frame.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private readonly GpuCache cache;
    private Texture2D dot;

    public ParticleRenderer(GpuCache cache)
    {
        this.cache = cache;
        dot = SceneRenderer.RadialTexture(64, soft: false);
    }

    /// <summary>Systems drawn in the last frame (one batch and one draw call each).</summary>
    public int LastDrawnBatches { get; private set; }

    public void Draw(List<ParticleSystem> systems, Quaternion camRot, Shader flat)
    {
        LastDrawnBatches = 0;
        if (systems.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(flat);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.AliveCount == 0) continue;
            var s = ps.Settings;
            Rlgl.SetBlendMode(s.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(s.Texture != null ? cache.GetTexture(s.Texture).Id : dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quads(ps, right, up);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            LastDrawnBatches++;
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndShaderMode();
    }

    /// <summary>Writes the system's visible particles into the open batch as quads.</summary>
    private static void Quads(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var s = ps.Settings;
        var parts = ps.Particles;
        float aspect = s.Aspect <= 0 ? 1 : s.Aspect;
        for (int k = 0; k < parts.Length; k++)
        {
            ref readonly var p = ref parts[k];
            if (p.Color.A <= 0.004f || p.Size <= 0) continue;
            float angle = p.Rotation;
            if (s.AlignToVelocity)
            {
                float vx = Vector3.Dot(p.Velocity, right), vy = Vector3.Dot(p.Velocity, up);
                if (vx * vx + vy * vy > 1e-8f) angle = MathF.Atan2(vy, vx);
            }
            var ax = right; var ay = up;
            if (angle != 0)
            {
                var (sin, cos) = MathF.SinCos(angle);
                ax = right * cos + up * sin;
                ay = up * cos - right * sin;
            }
            var hx = ax * (p.Size * aspect * 0.5f);
            var hy = ay * (p.Size * 0.5f);
            var (r, g, b, a) = p.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(0, 0); Vertex(p.Position - hx + hy);
            Rlgl.TexCoord2f(0, 1); Vertex(p.Position - hx - hy);
            Rlgl.TexCoord2f(1, 1); Vertex(p.Position + hx - hy);
            Rlgl.TexCoord2f(1, 0); Vertex(p.Position + hx + hy);
        }
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose() => Raylib.UnloadTexture(dot);
}
