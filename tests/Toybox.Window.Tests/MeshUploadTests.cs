/*
 * Checks how much vertex data GpuCache sends again when a mesh changes, by its StreamUploads count
 * and by reading buffers back from the GPU. A blended grid and an untouched quad go through
 * numbered frames: first upload, no change, a blend, a partial change, and a change of uvs. The
 * count is never reset, so each expected number includes the uploads before it. It needs a real GL
 * context, which the hidden window supplies.
 */
using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Window.Rendering;

namespace Toybox.Window.Tests;

public class MeshUploadTests
{
    /// <summary>A 3 x 3 grid with one blend shape that lifts its middle vertex.</summary>
    private static MorphMesh Grid()
    {
        var pos = new Vector3[9];
        for (int j = 0; j < 3; j++) for (int i = 0; i < 3; i++) pos[j * 3 + i] = new Vector3(i, j, 0);
        var idx = new List<int>();
        // Two triangles per cell, with a its lower left vertex: the first cell has a = 0 and gives
        // 0, 1, 4 and 0, 4, 3.
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++) { int a = j * 3 + i; idx.AddRange(new[] { a, a + 1, a + 4, a, a + 4, a + 3 }); }
        var m = new MorphMesh(new Toybox.Platform.Mesh("Grid", pos, new Vector3[9], idx.ToArray(), new Vector2[9]));
        // Vertex 4 is row 1, column 1 of the grid, the middle one.
        m.AddTarget("Lift", new[] { 4 }, new[] { Vector3.UnitZ });
        return m;
    }

    [DisplayFact]
    public unsafe void A_blended_mesh_sends_only_its_positions_and_normals_and_a_still_one_sends_nothing()
    {
        // The flag only affects a window opened after it, so it comes before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "uploads");
        try
        {
            // Declared inside the try, so the cache frees its buffers before the finally closes
            // the window and its GL context.
            using var cache = new GpuCache();
            var morph = Grid();
            var still = MeshBuilder.Quad();
            cache.BeginFrame(1);
            Assert.True(cache.TryGetMesh(morph.Mesh, out _));
            Assert.True(cache.TryGetMesh(still, out _));
            Assert.Equal(0, cache.StreamUploads); // the first upload is whole, not a refresh

            cache.BeginFrame(2);
            cache.TryGetMesh(morph.Mesh, out _);
            cache.TryGetMesh(still, out _);
            Assert.Equal(0, cache.StreamUploads);

            morph.SetWeight(0, 60);
            morph.Apply();
            cache.BeginFrame(3);
            cache.TryGetMesh(morph.Mesh, out _);
            cache.TryGetMesh(still, out _);
            Assert.Equal(2, cache.StreamUploads); // positions and normals of the blended mesh only

            // a change to part of the vertices sends that part, to its place in the buffer
            var grid = morph.Mesh;
            // A copy, because the loop below edits the mesh's own array in place.
            var before = (Vector3[])grid.Positions.Clone();
            // All nine vertices change in memory but only 3 to 6 are marked, so a vertex sent from
            // outside that range would show in the buffer.
            for (int v = 0; v < 9; v++) { grid.Positions[v] += new Vector3(0, 0, 5); grid.Normals[v] = Vector3.UnitX; }
            grid.MarkChanged(MeshStreams.Positions | MeshStreams.Normals, 3, 4);
            cache.BeginFrame(4);
            Assert.True(cache.TryGetMesh(grid, out var gpu));
            // Raylib keeps positions in buffer 0 of a mesh and normals in buffer 2.
            var sent = ReadBack(gpu.VboId[0], 9);
            for (int v = 0; v < 9; v++) Assert.Equal(before[v].Z + (v >= 3 && v < 7 ? 5f : 0f), sent[v].Z, 4);
            var turned = ReadBack(gpu.VboId[2], 9);
            Assert.Equal(Vector3.UnitX, turned[3]);
            Assert.NotEqual(Vector3.UnitX, turned[7]);
            cache.TryGetMesh(still, out _);
            // The two from the blend plus positions and normals of this partial change.
            Assert.Equal(4, cache.StreamUploads);

            still.MarkChanged(MeshStreams.Uvs);
            cache.BeginFrame(4);
            // The grid's unmarked vertices still differ from the GPU copy here, but without a new
            // MarkChanged nothing is sent for them. Only the quad's uvs add to the count.
            cache.TryGetMesh(morph.Mesh, out _);
            cache.TryGetMesh(still, out _);
            Assert.Equal(5, cache.StreamUploads);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>What a vertex buffer holds on the GPU, read through the GL entry point raylib has loaded.</summary>
    private static unsafe Vector3[] ReadBack(uint vbo, int count)
    {
        var lib = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        // The export is a variable that holds the function's address, not the function itself,
        // hence the extra dereference.
        var get = (delegate* unmanaged<int, nint, nint, void*, void>)*(void**)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "glad_glGetBufferSubData");
        var data = new Vector3[count];
        // The GL call reads from whichever buffer is bound, so the wanted one is bound first.
        Rlgl.EnableVertexBuffer(vbo);
        // A Vector3 is three 4-byte floats, so 9 vertices are 108 bytes. The array is pinned while
        // GL writes into it.
        fixed (Vector3* p = data) get(0x8892 /* GL_ARRAY_BUFFER */, 0, count * 12, p);
        Rlgl.DisableVertexBuffer();
        return data;
    }
}
