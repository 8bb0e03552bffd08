using System.Runtime.InteropServices;
using Raylib_cs;

namespace Toybox.Window.UI;

/// <summary>One corner of a 2D quad in screen pixels: position, texture coordinate and colour (RGBA bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UiVertex
{
    public float X, Y, U, V;
    public uint Color;

    public const int Size = 20;
}

/// <summary>
/// 2D geometry as quads (four corners each, drawn as two triangles) in runs of one texture each.
/// The painter and the text faces write into it; a widget keeps one as its cached drawing, and the
/// widget renderer copies the kept meshes into the frame's vertex buffer. Reused buffers: nothing
/// allocates once they have grown.
/// </summary>
internal sealed class UiMesh
{
    public struct Run
    {
        public uint Texture;
        /// <summary>First vertex and vertex count (a multiple of four).</summary>
        public int First, Count;
    }

    private UiVertex[] vertices = new UiVertex[64];
    private Run[] runs = new Run[4];
    private int count, runCount;
    private uint texture;
    private uint color = 0xffffffff;
    private float u, v;

    public int VertexCount => count;
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, count);
    public ReadOnlySpan<Run> Runs => runs.AsSpan(0, runCount);
    /// <summary>Vertices for in-place edits (moving a kept mesh).</summary>
    public Span<UiVertex> VertexSpan => vertices.AsSpan(0, count);

    public void Clear() { count = 0; runCount = 0; texture = 0; }

    /// <summary>The texture for the quads that follow (0: raylib's plain white one).</summary>
    public void Texture(uint id) => texture = id == 0 ? Rlgl.GetTextureIdDefault() : id;

    public void Color(byte r, byte g, byte b, byte a) => color = (uint)(r | g << 8 | b << 16 | a << 24);

    public void TexCoord(float u, float v) { this.u = u; this.v = v; }

    /// <summary>Adds a corner with the current colour and texture coordinate; every four make a quad.</summary>
    public void Vertex(float x, float y)
    {
        if ((count & 3) == 0) StartQuad();
        vertices[count++] = new UiVertex { X = x, Y = y, U = u, V = v, Color = color };
    }

    private void StartQuad()
    {
        if (count + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (runCount > 0 && runs[runCount - 1].Texture == texture) { runs[runCount - 1].Count += 4; return; }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = texture, First = count, Count = 4 };
    }

    /// <summary>Draws the quads at once through raylib's own batch (icons drawn into their textures, texts in the world).</summary>
    public void DrawImmediate()
    {
        for (int r = 0; r < runCount; r++)
        {
            var run = runs[r];
            Rlgl.SetTexture(run.Texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = run.First, end = run.First + run.Count; i < end; i++)
            {
                ref readonly var p = ref vertices[i];
                uint c = p.Color;
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.TexCoord2f(p.U, p.V);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }
}
