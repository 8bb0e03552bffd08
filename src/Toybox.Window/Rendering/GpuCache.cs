/*
 * Keeps raylib meshes and textures in step with their CPU sources. BeginFrame sets the frame
 * number and comes before the frame's lookups; TryGetMesh and GetTexture then upload a new source,
 * refresh one whose Version moved, and stamp the entry as used. Sweep, run from BeginFrame, frees
 * entries by that stamp. Each kind lives in a dictionary for lookup and a list for sweeping, and
 * the two must change together. Uploads, refreshes and unloading, Dispose included, need the
 * window's GL context to be current.
 */
using System.Numerics;
using Raylib_cs;
using PMesh = Toybox.Platform.Mesh;
using PTexture = Toybox.Platform.Texture;
using MeshStreams = Toybox.Platform.MeshStreams;

namespace Toybox.Window.Rendering;

/// <summary>
/// GPU copies of the platform's CPU meshes and textures: uploaded on first use, updated when their
/// Version changes, freed once nothing has drawn them for a while.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames an entry may go unused before it is freed.</summary>
    public const int IdleFrames = 180;

    private sealed class MeshEntry
    {
        public PMesh Source = null!;
        /// <summary>
        /// Owns native CPU arrays as well as GPU buffers; Refresh rewrites those arrays before
        /// sending them.
        /// </summary>
        public Mesh Gpu;
        public int Version;
        /// <summary>
        /// Last seen version of each stream, in the order of StreamFlags; the two lengths must
        /// agree.
        /// </summary>
        public readonly int[] Streams = new int[5];
        public bool Expanded; // drawn without indices (too many vertices for 16-bit ones)
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public PTexture Source = null!;
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<int, MeshEntry> meshes = new();
    private readonly List<MeshEntry> meshList = new();
    private readonly Dictionary<PTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureEntry> textureList = new();
    private long frame;

    public int MeshCount => meshList.Count;
    /// <summary>Vertex and index arrays sent to the GPU after a mesh's first upload (one per array).</summary>
    public long StreamUploads { get; private set; }
    public int TextureCount => textureList.Count;

    /// <summary>
    /// With consecutive frame numbers, sweeping every 60th frame frees an entry 180 to 239 frames
    /// after its last use. One last used in frame 100 survives the sweep at 240 (140 idle) and goes
    /// at 300 (200 idle).
    /// </summary>
    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        if (frame % 60 == 0) Sweep();
    }

    /// <summary>The uploaded mesh, brought up to date. False when the mesh has nothing to draw.</summary>
    public bool TryGetMesh(PMesh source, out Mesh gpu)
    {
        // Less than one triangle draws nothing. This exit does not stamp an existing entry, so a
        // mesh that stays empty has its old copy swept.
        if (source.Indices.Length < 3 || source.Positions.Length == 0) { gpu = default; return false; }
        // An Id match is not enough: if another mesh object now carries the Id, the old copy is
        // unloaded and replaced.
        if (!meshes.TryGetValue(source.Id, out var e) || !ReferenceEquals(e.Source, source))
        {
            if (e != null) { Unload(e); meshList.Remove(e); }
            e = new MeshEntry { Source = source };
            Upload(e);
            meshes[source.Id] = e;
            meshList.Add(e);
        }
        else if (e.Version != source.Version) Refresh(e);
        e.LastUsed = frame;
        gpu = e.Gpu;
        return gpu.VaoId != 0 || gpu.VertexCount > 0;
    }

    public Texture2D GetTexture(PTexture source)
    {
        if (!textures.TryGetValue(source, out var e))
        {
            e = new TextureEntry { Source = source, Version = source.Version };
            fixed (uint* p = source.Pixels)
            {
                uint id = Rlgl.LoadTexture(p, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new Texture2D { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
            // The whole texture has just gone up, so the pending rectangle is taken and dropped.
            source.TakeDirtyRect();
            textures[source] = e;
            textureList.Add(e);
        }
        else if (e.Version != source.Version)
        {
            e.Version = source.Version;
            UploadChanged(e.Gpu, source);
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    /// <summary>Uploads the changed rectangle only: painting a stroke sends a few rows, not the whole texture.</summary>
    private void UploadChanged(Texture2D gpu, PTexture source)
    {
        var r = source.TakeDirtyRect();
        // An empty rectangle despite a new Version, or one covering at least half the texture,
        // sends everything. For 64 x 64 (4096 pixels), 32 x 64 goes whole, since 2048 * 2 = 4096,
        // while 32 x 63 goes as a rectangle.
        if (r.IsEmpty || r.Area * 2 >= source.Width * source.Height)
        {
            fixed (uint* p = source.Pixels) Raylib.UpdateTexture(gpu, p);
            return;
        }
        // Grows to at least double, so slowly rising sizes do not allocate each time: from 4096,
        // an area of 5000 gives 8192.
        if (staging.Length < r.Area) staging = new uint[Math.Max(r.Area, staging.Length * 2)];
        source.ReadRect(r, staging);
        fixed (uint* p = staging) Raylib.UpdateTextureRec(gpu, new Rectangle(r.X, r.Y, r.Width, r.Height), p);
    }

    /// <summary>
    /// Scratch space reused across textures; its contents matter only within one UploadChanged
    /// call.
    /// </summary>
    private uint[] staging = new uint[4096];

    /// <summary>
    /// The position here is the index into MeshEntry.Streams, so a new stream needs a longer array
    /// there too.
    /// </summary>
    private static readonly MeshStreams[] StreamFlags =
        { MeshStreams.Positions, MeshStreams.Normals, MeshStreams.Uvs, MeshStreams.Colors, MeshStreams.Indices };

    /// <summary>Notes the source's stream versions; returns the streams that changed since the last call.</summary>
    private static MeshStreams TakeStreams(MeshEntry e)
    {
        var s = e.Source;
        e.Version = s.Version;
        var changed = MeshStreams.None;
        for (int k = 0; k < StreamFlags.Length; k++)
        {
            int v = s.StreamVersion(StreamFlags[k]);
            if (e.Streams[k] == v) continue;
            e.Streams[k] = v;
            changed |= StreamFlags[k];
        }
        return changed;
    }

    /// <summary>
    /// Takes the stream versions and changed span first, since everything is sent here and the next
    /// Refresh should see only later edits. The arrays allocated here are the ones Refresh writes
    /// into.
    /// </summary>
    private static void Upload(MeshEntry e)
    {
        var s = e.Source;
        TakeStreams(e);
        s.TakeChangedVertices();
        e.Expanded = s.Positions.Length > ushort.MaxValue;
        // Expanded meshes get one vertex per index, rounded down to whole triangles: 8 indices
        // give 6 vertices.
        int vertexCount = e.Expanded ? s.Indices.Length / 3 * 3 : s.Positions.Length;
        var m = new Mesh(vertexCount, s.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (s.Colors != null) m.AllocColors();
        if (!e.Expanded) m.AllocIndices();
        Fill(ref m, s, e.Expanded);
        Raylib.UploadMesh(ref m, false);
        // Stored only after UploadMesh, because Mesh is a struct and the upload writes the buffer
        // ids into m.
        e.Gpu = m;
    }

    /// <summary>
    /// Sends only the arrays whose stream changed (a blended mesh: positions and normals), and of
    /// them only the span of vertices the mesh marked (one bubble of a sheet, one band of clay).
    /// </summary>
    private void Refresh(MeshEntry e)
    {
        var s = e.Source;
        var changed = TakeStreams(e);
        // Taken before the early return, so the span is consumed together with the versions.
        var (first, count) = s.TakeChangedVertices();
        if (changed == MeshStreams.None) return;
        // A struct copy, but its pointers lead to the same native arrays, so nothing has to be
        // stored back. Without a marked span, or when indices changed, the full vertex range is
        // rewritten.
        var m = e.Gpu;
        // an expanded mesh repeats vertices per index, so any change rewrites all of it
        if (e.Expanded) { changed = MeshStreams.All; first = 0; count = m.VertexCount; }
        else if (count <= 0 || (changed & MeshStreams.Indices) != 0) { first = 0; count = m.VertexCount; }
        Fill(ref m, s, e.Expanded, changed, first, count);
        // Offsets are in bytes, and the same offset applies to the CPU array and the GPU buffer. A
        // position is three floats, 12 bytes, so first 10 and count 4 send 48 bytes from byte 120.
        if ((changed & MeshStreams.Positions) != 0) { Raylib.UpdateMeshBuffer(m, 0, (byte*)m.Vertices + first * 12, count * 12, first * 12); StreamUploads++; }
        if ((changed & MeshStreams.Uvs) != 0) { Raylib.UpdateMeshBuffer(m, 1, (byte*)m.TexCoords + first * 8, count * 8, first * 8); StreamUploads++; }
        if ((changed & MeshStreams.Normals) != 0) { Raylib.UpdateMeshBuffer(m, 2, (byte*)m.Normals + first * 12, count * 12, first * 12); StreamUploads++; }
        if ((changed & MeshStreams.Colors) != 0 && m.Colors != null) { Raylib.UpdateMeshBuffer(m, 3, m.Colors + first * 4, count * 4, first * 4); StreamUploads++; }
        // Indices go whole, at three 2-byte values per triangle. An expanded mesh has no index
        // array and skips this.
        if ((changed & MeshStreams.Indices) != 0 && m.Indices != null) { Raylib.UpdateMeshBuffer(m, 6, m.Indices, m.TriangleCount * 6, 0); StreamUploads++; }
    }

    /// <summary>
    /// A negative count means all vertices, as Upload asks. The expanded path ignores streams,
    /// first and count and rewrites everything.
    /// </summary>
    private static void Fill(ref Mesh m, PMesh s, bool expanded, MeshStreams streams = MeshStreams.All, int first = 0, int count = -1)
    {
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.Colors != null ? m.ColorsAs<Color>() : default;
        var uvs = s.Uvs;
        var colors = s.Colors;
        if (!expanded)
        {
            if (count < 0) { first = 0; count = s.Positions.Length; }
            if ((streams & MeshStreams.Positions) != 0) s.Positions.AsSpan(first, count).CopyTo(pos[first..]);
            if ((streams & MeshStreams.Normals) != 0) s.Normals.AsSpan(first, count).CopyTo(nor[first..]);
            if ((streams & MeshStreams.Uvs) != 0)
            {
                // UVs are used only when there is one per vertex; otherwise the range is zeroed.
                if (uvs != null && uvs.Length == s.Positions.Length) uvs.AsSpan(first, count).CopyTo(uv[first..]);
                else uv.Slice(first, count).Clear();
            }
            if (colors != null && (streams & MeshStreams.Colors) != 0)
                for (int i = first; i < first + count; i++) col[i] = ToRl(i < colors.Length ? colors[i] : Toybox.Platform.Color.White);
            if ((streams & MeshStreams.Indices) == 0) return;
            var idx = m.IndicesAs<ushort>();
            var src = s.Indices;
            int n = src.Length / 3 * 3;
            for (int i = 0; i < n; i++)
            {
                int k = src[i];
                // The unsigned comparison catches negative indices as well as those past the end;
                // both fall back to vertex 0, so no index leaves the vertex array.
                idx[i] = (ushort)((uint)k < (uint)s.Positions.Length ? k : 0);
            }
            return;
        }
        // Flattens the indices: output vertex i copies source vertex ind[i]. Indices 0, 1, 2, 2,
        // 1, 3 become six vertices, with 1 and 2 stored twice.
        var ind = s.Indices;
        for (int i = 0; i < m.VertexCount; i++)
        {
            int k = ind[i];
            if ((uint)k >= (uint)s.Positions.Length) k = 0;
            pos[i] = s.Positions[k];
            nor[i] = s.Normals[k];
            uv[i] = uvs != null && k < uvs.Length ? uvs[k] : default;
            if (colors != null) col[i] = ToRl(k < colors.Length ? colors[k] : Toybox.Platform.Color.White);
        }
    }

    public static Color ToRl(Toybox.Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Walks backwards and fills a freed slot with the last entry, which has already been checked,
    /// so removal shifts nothing and skips nothing. List order is not kept.
    /// </summary>
    private void Sweep()
    {
        for (int i = meshList.Count - 1; i >= 0; i--)
        {
            var e = meshList[i];
            if (frame - e.LastUsed < IdleFrames) continue;
            Unload(e);
            meshes.Remove(e.Source.Id);
            meshList[i] = meshList[^1];
            meshList.RemoveAt(meshList.Count - 1);
        }
        for (int i = textureList.Count - 1; i >= 0; i--)
        {
            var e = textureList[i];
            if (frame - e.LastUsed < IdleFrames) continue;
            Raylib.UnloadTexture(e.Gpu);
            textures.Remove(e.Source);
            textureList[i] = textureList[^1];
            textureList.RemoveAt(textureList.Count - 1);
        }
    }

    private static void Unload(MeshEntry e)
    {
        if (e.Gpu.VaoId != 0 || e.Gpu.Vertices != null) Raylib.UnloadMesh(e.Gpu);
        // Clearing the struct drops the freed pointers and ids, so a second Unload of this entry
        // does nothing.
        e.Gpu = default;
    }

    /// <summary>
    /// Emptying the collections makes a repeated call harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshList) Unload(e);
        foreach (var e in textureList) Raylib.UnloadTexture(e.Gpu);
        meshList.Clear(); meshes.Clear(); textureList.Clear(); textures.Clear();
    }
}
