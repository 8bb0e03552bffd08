/*
 * Turns the live particles of each active system into world-space quads and draws them with the
 * flat shader over the scene. Draw is the per-frame entry: for one system at a time, Fill writes
 * the quads into a scratch array shared by all systems, BatchFor finds or builds that system's GPU
 * buffers, and the quads are uploaded and drawn before the next Fill overwrites them. A count of
 * Draw calls serves as the clock by which Sweep frees idle buffers. All of it, Dispose included,
 * needs the GL context current.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Toybox.Platform;

namespace Toybox.Window.Rendering;

/// <summary>
/// Draws particle systems: each system's live particles become camera-facing (optionally spinning
/// or velocity-aligned) textured quads written into one interleaved vertex buffer of its own,
/// uploaded once a frame and drawn in one call with the system's picture and blend. Buffers are
/// kept per system and reused, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>16-bit indices reach 65535 vertices: four per quad.</summary>
    private const int MaxQuads = ushort.MaxValue / 4;
    /// <summary>
    /// Counted in Draw calls, not seconds. Sweep runs only on every 60th call, so idle buffers go
    /// 181 to 240 calls after their last use.
    /// </summary>
    private const int IdleDraws = 180;

    /// <summary>
    /// The layout is a contract with BatchFor's attribute offsets: position at byte 0, uv at 12,
    /// colour at 20, 24 bytes in all. Reordering or adding a field means changing those offsets
    /// too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ParticleVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Color;
    }

    private sealed class Batch
    {
        public uint Vao, Vbo, Ebo;
        /// <summary>
        /// Quads the buffers have room for, not the number drawn last.
        /// </summary>
        public int Capacity;
        public long LastUsed;
    }

    private readonly GpuCache cache;
    /// <summary>
    /// Keyed by instance. An entry keeps its system reachable until Sweep removes it.
    /// </summary>
    private readonly Dictionary<ParticleSystem, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> stale = new();
    /// <summary>
    /// Holds one system's quads at a time and only ever grows.
    /// </summary>
    private ParticleVertex[] vertices = new ParticleVertex[128 * 4];
    private Texture2D dot;
    private long draws;

    public ParticleRenderer(GpuCache cache)
    {
        this.cache = cache;
        dot = SceneRenderer.RadialTexture(64, soft: false);
    }

    /// <summary>Systems drawn in the last frame (one buffer and one draw call each).</summary>
    public int LastDrawnBatches { get; private set; }

    public void Draw(List<ParticleSystem> systems, Quaternion camRot, Shader flat)
    {
        // Counted before the empty-list return, so buffers still age and get swept while nothing
        // is drawn.
        draws++;
        LastDrawnBatches = 0;
        if (draws % 60 == 0) Sweep();
        if (systems.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        // Flushes what raylib has queued, so earlier geometry lands before the particles, which
        // bypass its batch.
        Rlgl.DrawRenderBatchActive();
        // Fill puts the vertices in world space already, so view and projection suffice, with no
        // model matrix.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var white = Vector4.One;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.AliveCount == 0) continue;
            int quads = Fill(ps, right, up);
            if (quads == 0) continue;
            var s = ps.Settings;
            // the blend first: changing it flushes raylib's own batch, which unbinds the program
            Rlgl.SetBlendMode(s.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var batch = BatchFor(ps, flat);
            Rlgl.EnableShader(flat.Id);
            Rlgl.SetUniformMatrix(flat.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            Rlgl.SetUniform(flat.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(s.Texture != null ? cache.GetTexture(s.Texture).Id : dot.Id);
            Rlgl.EnableVertexArray(batch.Vao);
            // Only the filled part is sent. It fits the buffer as long as the system has no more
            // live particles than its Capacity.
            fixed (ParticleVertex* v = vertices) Rlgl.UpdateVertexBuffer(batch.Vbo, v, quads * 4 * sizeof(ParticleVertex), 0);
            Rlgl.DrawVertexArrayElements(0, quads * 6, null);
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            LastDrawnBatches++;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Writes the system's visible particles as quads into the scratch vertices; returns how many.</summary>
    private int Fill(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var s = ps.Settings;
        var parts = ps.Particles;
        // Particles past the 16383rd are left out, as their vertices would be beyond 16-bit
        // indices.
        int n = Math.Min(parts.Length, MaxQuads);
        if (vertices.Length < n * 4) vertices = new ParticleVertex[Math.Max(n, Math.Min(ps.Capacity, MaxQuads)) * 4];
        float aspect = s.Aspect <= 0 ? 1 : s.Aspect;
        int q = 0;
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref parts[k];
            // Skipped particles leave no gap, because q advances only for quads written; 0.004 is
            // about one step of 8-bit alpha.
            if (p.Color.A <= 0.004f || p.Size <= 0) continue;
            float angle = p.Rotation;
            if (s.AlignToVelocity)
            {
                float vx = Vector3.Dot(p.Velocity, right), vy = Vector3.Dot(p.Velocity, up);
                // A particle flying almost straight along the view has no usable direction on
                // screen and keeps its own rotation.
                if (vx * vx + vy * vy > 1e-8f) angle = MathF.Atan2(vy, vx);
            }
            var ax = right; var ay = up;
            if (angle != 0)
            {
                var (sin, cos) = MathF.SinCos(angle);
                ax = right * cos + up * sin;
                ay = up * cos - right * sin;
            }
            // Size is the height and aspect scales the width: size 2 with aspect 0.5 gives a quad
            // 1 wide and 2 high.
            var hx = ax * (p.Size * aspect * 0.5f);
            var hy = ay * (p.Size * 0.5f);
            uint colour = Platform.Texture.Pack(p.Color);
            int v = q * 4;
            // Corners run top left, bottom left, bottom right, top right, the order BatchFor's
            // index pattern relies on.
            vertices[v] = new ParticleVertex { Position = p.Position - hx + hy, Uv = new Vector2(0, 0), Color = colour };
            vertices[v + 1] = new ParticleVertex { Position = p.Position - hx - hy, Uv = new Vector2(0, 1), Color = colour };
            vertices[v + 2] = new ParticleVertex { Position = p.Position + hx - hy, Uv = new Vector2(1, 1), Color = colour };
            vertices[v + 3] = new ParticleVertex { Position = p.Position + hx + hy, Uv = new Vector2(1, 0), Color = colour };
            q++;
        }
        return q;
    }

    /// <summary>The system's GPU buffers, made (or made again for a larger pool) on demand.</summary>
    private Batch BatchFor(ParticleSystem ps, Shader flat)
    {
        int capacity = Math.Min(ps.Capacity, MaxQuads);
        if (batches.TryGetValue(ps, out var b) && b.Capacity >= capacity)
        {
            b.LastUsed = draws;
            return b;
        }
        // The pool has outgrown its buffers: they are freed here, and the new batch replaces the
        // entry below.
        if (b != null) Unload(b);
        b = new Batch { Capacity = capacity, LastUsed = draws };
        b.Vao = Rlgl.LoadVertexArray();
        // The vertex array must stay bound until the index buffer is loaded, since it records the
        // attributes and the index buffer that Draw later gets by binding it alone.
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(null, capacity * 4 * sizeof(ParticleVertex), true);
        int stride = sizeof(ParticleVertex);
        Attribute(flat, ShaderLocationIndex.VertexPosition, 3, GlFloat, false, stride, 0);
        Attribute(flat, ShaderLocationIndex.VertexTexcoord01, 2, GlFloat, false, stride, 12);
        Attribute(flat, ShaderLocationIndex.VertexColor, 4, GlUnsignedByte, true, stride, 20);
        var indices = new ushort[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4, k = i * 6;
            // Two triangles share the diagonal: quad 1 has vertices 4 to 7 and indices 4, 5, 6 and
            // 4, 6, 7. The pattern never depends on the particles, so it is uploaded once.
            indices[k] = (ushort)v; indices[k + 1] = (ushort)(v + 1); indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v; indices[k + 4] = (ushort)(v + 2); indices[k + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) b.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        batches[ps] = b;
        return b;
    }

    private static void Attribute(Shader flat, ShaderLocationIndex which, int size, int type, bool normalized, int stride, int offset)
    {
        int loc = flat.Locs[(int)which];
        // A negative location means the shader has no such input; cast to uint it would become a
        // huge, invalid index.
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    /// <summary>Frees the buffers of systems that are gone or have not drawn for a while.</summary>
    private void Sweep()
    {
        // Systems are gathered first and removed afterwards, so the dictionary is not changed
        // while it is being walked.
        foreach (var (ps, b) in batches)
            if (ps.IsDestroyed || draws - b.LastUsed > IdleDraws) stale.Add(ps);
        foreach (var ps in stale)
        {
            Unload(batches[ps]);
            batches.Remove(ps);
        }
        // Also drops the references, so the list does not keep removed systems alive.
        stale.Clear();
    }

    private static void Unload(Batch b)
    {
        Rlgl.UnloadVertexBuffer(b.Vbo);
        Rlgl.UnloadVertexBuffer(b.Ebo);
        Rlgl.UnloadVertexArray(b.Vao);
    }

    /// <summary>
    /// The cache belongs to the caller and is left alone; the dot texture was made here and is
    /// freed here.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in batches.Values) Unload(b);
        batches.Clear();
        Raylib.UnloadTexture(dot);
    }
}
