using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Smooth vertex normals from a mesh's triangles: all of them, or only those around vertices that
/// moved. Vertices at the same position (the seam of a lathe or a sphere) may share one normal, so
/// no seam shows in the lighting. Allocates nothing after construction.
/// </summary>
public sealed class NormalSolver
{
    private readonly int[] indices;
    private readonly int[] group;                    // vertex -> group (welded vertices share one)
    private readonly int[] memberStart, members;     // group -> its vertices
    private readonly int[] triStart, tris;           // group -> the triangles around it
    private readonly int[] mark, dirty;
    private int stamp, dirtyCount;

    public NormalSolver(int vertexCount, int[] indices, Vector3[] positions, bool weldSeams)
    {
        this.indices = indices;
        group = new int[vertexCount];
        int groups = 0;
        if (weldSeams)
        {
            // positions a hair apart (a pole ring computed with sin(pi) not quite 0) count as one
            var seen = new Dictionary<(long, long, long), int>(vertexCount);
            for (int v = 0; v < vertexCount; v++)
            {
                var p = positions[v] * 1e5f;
                var key = ((long)MathF.Round(p.X), (long)MathF.Round(p.Y), (long)MathF.Round(p.Z));
                if (!seen.TryGetValue(key, out int g)) { g = groups++; seen[key] = g; }
                group[v] = g;
            }
        }
        else
        {
            for (int v = 0; v < vertexCount; v++) group[v] = v;
            groups = vertexCount;
        }
        GroupCount = groups;
        memberStart = new int[groups + 1];
        members = new int[vertexCount];
        foreach (int g in group) memberStart[g + 1]++;
        for (int g = 0; g < groups; g++) memberStart[g + 1] += memberStart[g];
        var fill = (int[])memberStart.Clone();
        for (int v = 0; v < vertexCount; v++) members[fill[group[v]]++] = v;

        int triangles = indices.Length / 3;
        triStart = new int[groups + 1];
        for (int t = 0; t < triangles * 3; t++) triStart[group[indices[t]] + 1]++;
        for (int g = 0; g < groups; g++) triStart[g + 1] += triStart[g];
        tris = new int[triangles * 3];
        fill = (int[])triStart.Clone();
        for (int t = 0; t < triangles * 3; t++) tris[fill[group[indices[t]]]++] = t / 3;

        mark = new int[groups];
        dirty = new int[groups];
    }

    public int GroupCount { get; }

    public void RecomputeAll(Vector3[] positions, Vector3[] normals)
    {
        for (int g = 0; g < GroupCount; g++) Solve(g, positions, normals);
    }

    /// <summary>Notes that a vertex moved: the normals of every vertex of the triangles around it are due.</summary>
    public void Touch(int vertex)
    {
        if (dirtyCount == 0) NextStamp();
        int g = group[vertex];
        for (int k = triStart[g]; k < triStart[g + 1]; k++)
        {
            int t = tris[k] * 3;
            for (int c = 0; c < 3; c++)
            {
                int h = group[indices[t + c]];
                if (mark[h] == stamp) continue;
                mark[h] = stamp;
                dirty[dirtyCount++] = h;
            }
        }
    }

    /// <summary>Recomputes the normals due since the last call; false when none were.</summary>
    public bool RecomputeTouched(Vector3[] positions, Vector3[] normals)
    {
        int lo = int.MaxValue, hi = -1;
        return RecomputeTouched(positions, normals, ref lo, ref hi);
    }

    /// <summary>As <see cref="RecomputeTouched(Vector3[], Vector3[])"/>, widening lo..hi to every vertex whose normal was written.</summary>
    public bool RecomputeTouched(Vector3[] positions, Vector3[] normals, ref int lo, ref int hi)
    {
        Vector3 min = default, max = default;
        return RecomputeTouched(positions, normals, ref lo, ref hi, ref min, ref max, box: false);
    }

    /// <summary>
    /// As above, also widening min..max to every triangle around a vertex whose normal was written:
    /// the triangles whose shading may have changed.
    /// </summary>
    public bool RecomputeTouched(Vector3[] positions, Vector3[] normals, ref int lo, ref int hi, ref Vector3 min, ref Vector3 max) =>
        RecomputeTouched(positions, normals, ref lo, ref hi, ref min, ref max, box: true);

    private bool RecomputeTouched(Vector3[] positions, Vector3[] normals, ref int lo, ref int hi, ref Vector3 min, ref Vector3 max, bool box)
    {
        if (dirtyCount == 0) return false;
        for (int i = 0; i < dirtyCount; i++)
        {
            int g = dirty[i];
            Solve(g, positions, normals);
            // members are listed in vertex order, so a group's first and last bound it
            lo = Math.Min(lo, members[memberStart[g]]);
            hi = Math.Max(hi, members[memberStart[g + 1] - 1]);
            if (!box) continue;
            for (int k = triStart[g]; k < triStart[g + 1]; k++)
            {
                int t = tris[k] * 3;
                for (int c = 0; c < 3; c++)
                {
                    var p = positions[indices[t + c]];
                    min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                }
            }
        }
        dirtyCount = 0;
        return true;
    }

    private void NextStamp()
    {
        if (++stamp == int.MaxValue) { Array.Clear(mark); stamp = 1; }
    }

    private void Solve(int g, Vector3[] positions, Vector3[] normals)
    {
        var sum = Vector3.Zero;
        for (int k = triStart[g]; k < triStart[g + 1]; k++)
        {
            int t = tris[k] * 3;
            var a = positions[indices[t]];
            // area-weighted: big triangles count more than slivers
            sum += Vector3.Cross(positions[indices[t + 1]] - a, positions[indices[t + 2]] - a);
        }
        float len = sum.Length();
        if (len < 1e-12f) return; // degenerate fan: keep the last good normal
        var n = sum / len;
        for (int k = memberStart[g]; k < memberStart[g + 1]; k++) normals[members[k]] = n;
    }
}

/// <summary>
/// A mesh with blend-shape targets: each target moves some vertices by fixed offsets, scaled by
/// its weight from 0 (rest) to 100 (full). Weights are blended on the CPU when <see cref="Apply"/>
/// runs, only around the vertices whose targets changed, and the normals there are recomputed so
/// the lighting follows the dent. The mesh is marked changed (positions and normals only, over the
/// span of vertices that moved) only when a weight changed, so hosts upload nothing for a still
/// mesh and a few vertices for one bubble of a sheet.
/// </summary>
public sealed class MorphMesh
{
    private readonly Vector3[] basePositions;
    private readonly NormalSolver normals;
    private readonly List<string> names = new();
    private readonly List<int[]> targetVertices = new();
    private readonly List<Vector3[]> targetOffsets = new();
    private float[] weights = Array.Empty<float>();
    private float[] applied = Array.Empty<float>();
    private bool[] pending = Array.Empty<bool>();
    private int[] changed = Array.Empty<int>();
    private int changedCount;
    // vertex -> (target, offset) pairs, built once the targets are known
    private int[] vertexStart = Array.Empty<int>();
    private int[] vertexTarget = Array.Empty<int>();
    private Vector3[] vertexOffset = Array.Empty<Vector3>();
    private bool layoutDue = true;
    private readonly int[] vmark, touched;
    private int vstamp;

    /// <summary>Copies the rest shape; the copy (<see cref="Mesh"/>) is what is drawn and deformed.</summary>
    public MorphMesh(Mesh rest, bool weldSeams = true)
    {
        basePositions = (Vector3[])rest.Positions.Clone();
        Mesh = new Mesh(rest.Name, (Vector3[])rest.Positions.Clone(), (Vector3[])rest.Normals.Clone(), rest.Indices,
                        rest.Uvs, rest.Colors);
        normals = new NormalSolver(basePositions.Length, rest.Indices, basePositions, weldSeams);
        normals.RecomputeAll(Mesh.Positions, Mesh.Normals);
        vmark = new int[basePositions.Length];
        touched = new int[basePositions.Length];
    }

    public Mesh Mesh { get; }
    public int VertexCount => basePositions.Length;
    public int TargetCount => names.Count;
    public ReadOnlySpan<Vector3> RestPositions => basePositions;

    /// <summary>Adds a target that moves the listed vertices by the matching offsets; returns its index.</summary>
    public int AddTarget(string name, ReadOnlySpan<int> vertices, ReadOnlySpan<Vector3> offsets)
    {
        if (vertices.Length != offsets.Length) throw new ArgumentException("one offset per vertex");
        foreach (int v in vertices)
            if ((uint)v >= (uint)basePositions.Length) throw new ArgumentOutOfRangeException(nameof(vertices), v, "no such vertex");
        names.Add(name);
        targetVertices.Add(vertices.ToArray());
        targetOffsets.Add(offsets.ToArray());
        int n = names.Count;
        Array.Resize(ref weights, n);
        Array.Resize(ref applied, n);
        Array.Resize(ref pending, n);
        Array.Resize(ref changed, n);
        layoutDue = true;
        return n - 1;
    }

    /// <summary>Adds a target from a full offset per vertex; vertices it does not move are left out.</summary>
    public int AddTarget(string name, ReadOnlySpan<Vector3> offsetPerVertex)
    {
        if (offsetPerVertex.Length != basePositions.Length) throw new ArgumentException("one offset per vertex");
        var vs = new List<int>();
        var os = new List<Vector3>();
        for (int v = 0; v < offsetPerVertex.Length; v++)
            if (offsetPerVertex[v] != Vector3.Zero) { vs.Add(v); os.Add(offsetPerVertex[v]); }
        return AddTarget(name, vs.ToArray(), os.ToArray());
    }

    public string TargetName(int index) => names[index];

    /// <summary>The index of a target by name, -1 when there is none.</summary>
    public int IndexOf(string name) => names.IndexOf(name);

    public float GetWeight(int index)
    {
        if ((uint)index >= (uint)weights.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"the mesh has {weights.Length} blend shapes");
        return weights[index];
    }

    /// <summary>Sets a target's weight, clamped to 0..100. An index outside the mesh is a fault of the caller.</summary>
    public void SetWeight(int index, float weight)
    {
        if ((uint)index >= (uint)weights.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"the mesh has {weights.Length} blend shapes");
        if (float.IsNaN(weight)) return;
        weight = Math.Clamp(weight, 0f, 100f);
        if (weights[index] == weight) return;
        weights[index] = weight;
        if (pending[index]) return;
        pending[index] = true;
        changed[changedCount++] = index;
    }

    /// <summary>True while a weight changed since the last <see cref="Apply"/>.</summary>
    public bool IsDirty => changedCount > 0;

    /// <summary>Blends the changed targets into the mesh; false (and no change to the mesh) when nothing changed.</summary>
    public bool Apply()
    {
        if (changedCount == 0) return false;
        if (layoutDue) BuildLayout();
        if (++vstamp == int.MaxValue) { Array.Clear(vmark); vstamp = 1; }
        int count = 0;
        for (int c = 0; c < changedCount; c++)
        {
            int k = changed[c];
            pending[k] = false;
            if (applied[k] == weights[k]) continue;
            applied[k] = weights[k];
            foreach (int v in targetVertices[k])
            {
                if (vmark[v] == vstamp) continue;
                vmark[v] = vstamp;
                touched[count++] = v;
            }
        }
        changedCount = 0;
        if (count == 0) return false;
        var pos = Mesh.Positions;
        int lo = int.MaxValue, hi = -1;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            int v = touched[i];
            var p = basePositions[v];
            for (int e = vertexStart[v]; e < vertexStart[v + 1]; e++) p += vertexOffset[e] * (applied[vertexTarget[e]] * 0.01f);
            // where it was counts too: what it covered before must be drawn again
            min = Vector3.Min(min, pos[v]); max = Vector3.Max(max, pos[v]);
            pos[v] = p;
            normals.Touch(v);
            lo = Math.Min(lo, v); hi = Math.Max(hi, v);
        }
        normals.RecomputeTouched(pos, Mesh.Normals, ref lo, ref hi, ref min, ref max);
        // only the span of vertices that moved or turned is sent again (a bubble, a band of clay),
        // and only the box of the triangles that changed need be drawn again
        Mesh.MarkChanged(MeshStreams.Positions | MeshStreams.Normals, lo, hi - lo + 1, min, max);
        return true;
    }

    private void BuildLayout()
    {
        layoutDue = false;
        int n = basePositions.Length;
        vertexStart = new int[n + 1];
        foreach (var vs in targetVertices) foreach (int v in vs) vertexStart[v + 1]++;
        for (int v = 0; v < n; v++) vertexStart[v + 1] += vertexStart[v];
        vertexTarget = new int[vertexStart[n]];
        vertexOffset = new Vector3[vertexStart[n]];
        var fill = (int[])vertexStart.Clone();
        for (int k = 0; k < targetVertices.Count; k++)
        {
            var vs = targetVertices[k];
            var os = targetOffsets[k];
            for (int i = 0; i < vs.Length; i++)
            {
                int at = fill[vs[i]]++;
                vertexTarget[at] = k;
                vertexOffset[at] = os[i];
            }
        }
        // targets added after weights were applied: blend everything they touch again
        for (int k = 0; k < applied.Length; k++)
            if (applied[k] != weights[k] && !pending[k]) { pending[k] = true; changed[changedCount++] = k; }
    }
}

/// <summary>
/// Puts a <see cref="MorphMesh"/> on the object's <see cref="MeshRenderer"/> (which draws it) and
/// blends its weights once a frame, after every update, when one of them changed.
/// </summary>
public sealed class MorphBlender : Component
{
    private MorphMesh? morph;

    public MorphMesh? Morph
    {
        get => morph;
        set
        {
            morph = value;
            var r = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
            r.Mesh = value?.Mesh;
        }
    }

    public MeshRenderer Renderer => SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();

    public int BlendShapeCount => morph?.TargetCount ?? 0;

    public float GetBlendShapeWeight(int index) => (morph ?? throw new InvalidOperationException("no morph mesh")).GetWeight(index);

    public void SetBlendShapeWeight(int index, float weight) => (morph ?? throw new InvalidOperationException("no morph mesh")).SetWeight(index, weight);

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void LateUpdate() => morph?.Apply();
}
