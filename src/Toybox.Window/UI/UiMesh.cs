using System.Runtime.InteropServices;
using Raylib_cs;

namespace Toybox.Window.UI;

/// <summary>One corner of 2D geometry in screen pixels: position, texture coordinate and colour (RGBA bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UiVertex
{
    public float X, Y, U, V;
    public uint Color;

    public const int Size = 20;
}

/// <summary>
/// Indexed 2D triangles in runs of one texture each. The painter and the text faces write into it:
/// either corner by corner, every four making a quad (glyphs, strokes), or as shared points joined
/// into triangles and quads (fills, rings and bands, whose neighbouring pieces share their corners).
/// A widget keeps one as its cached drawing, and the widget renderer copies the kept meshes into the
/// frame's buffers. Reused arrays: nothing allocates once they have grown.
/// </summary>
internal sealed class UiMesh
{
    public struct Run
    {
        public uint Texture;
        /// <summary>First index and index count (three per triangle).</summary>
        public int First, Count;
    }

    private UiVertex[] vertices = new UiVertex[64];
    private int[] indices = new int[96];
    private Run[] runs = new Run[4];
    private int count, indexCount, runCount, pending;
    private uint texture;
    private uint color = 0xffffffff;
    private float u, v;

    public int VertexCount => count;
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, count);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public ReadOnlySpan<Run> Runs => runs.AsSpan(0, runCount);

    public void Clear() { count = indexCount = runCount = pending = 0; texture = 0; }

    /// <summary>The texture for what follows (0: raylib's plain white one).</summary>
    public void Texture(uint id) => texture = id == 0 ? Rlgl.GetTextureIdDefault() : id;

    public void Color(byte r, byte g, byte b, byte a) => color = (uint)(r | g << 8 | b << 16 | a << 24);

    public void TexCoord(float u, float v) { this.u = u; this.v = v; }

    /// <summary>Adds a corner with the current colour and texture coordinate; every four make a quad.</summary>
    public void Vertex(float x, float y)
    {
        int i = Point(x, y);
        if (++pending < 4) return;
        pending = 0;
        Quad(i - 3, i - 2, i - 1, i);
    }

    /// <summary>Adds a point with the current colour and texture coordinate for triangles to share; returns its index.</summary>
    public int Point(float x, float y)
    {
        if (count == vertices.Length) Array.Resize(ref vertices, count * 2);
        vertices[count] = new UiVertex { X = x, Y = y, U = u, V = v, Color = color };
        return count++;
    }

    public void Triangle(int a, int b, int c)
    {
        Reserve(3);
        indices[indexCount++] = a; indices[indexCount++] = b; indices[indexCount++] = c;
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Reserve(6);
        indices[indexCount++] = a; indices[indexCount++] = b; indices[indexCount++] = c;
        indices[indexCount++] = a; indices[indexCount++] = c; indices[indexCount++] = d;
    }

    /// <summary>Room for indices in the run of the current texture.</summary>
    private void Reserve(int n)
    {
        if (indexCount + n > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + n));
        if (runCount > 0 && runs[runCount - 1].Texture == texture) { runs[runCount - 1].Count += n; return; }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = texture, First = indexCount, Count = n };
    }

    /// <summary>Draws the triangles at once through raylib's own batch (icons drawn into their textures, texts in the world).</summary>
    public void DrawImmediate()
    {
        for (int r = 0; r < runCount; r++)
        {
            var run = runs[r];
            // The texture goes on after Begin: a Begin that changes the batch's mode opens a draw of its
            // own with the default texture, and a glyph atlas set before it would draw as solid boxes.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(run.Texture);
            for (int k = run.First, end = run.First + run.Count; k < end; k++)
            {
                ref readonly var p = ref vertices[indices[k]];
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
