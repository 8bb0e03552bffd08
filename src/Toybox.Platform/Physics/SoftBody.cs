using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// A soft sheet lying on the object's local XZ plane (slime on a table): a square lattice of
/// particles with rest positions, neighbour constraints that keep the lattice from folding or
/// tearing, and a smooth lit skin drawn over it through the object's <see cref="MeshRenderer"/>.
/// No particle is drawn. The skin's thickness follows how far the particles around it have spread
/// (the sheet keeps its volume), so a finger pushing particles apart leaves a dent with a rim.
///
/// Whoever moves the particles writes <see cref="Positions"/> during Update (four-component
/// vectors, w free for the caller); in LateUpdate the body enforces its constraints and rebuilds
/// the skin, only when a particle moved. The solve is positional, with a fixed number of passes
/// and a bounded displacement, so it stays stable at any frame time and under any number of
/// fingers.
/// </summary>
public sealed class SoftBody : Component
{
    private Vector4[] positions = Array.Empty<Vector4>();
    private Vector4[] rest = Array.Empty<Vector4>();
    private Vector4[] solved = Array.Empty<Vector4>();
    private float[] spread = Array.Empty<float>();
    private float[] blurred = Array.Empty<float>();
    private (int a, int b, float length, float dx, float dz)[] links = Array.Empty<(int, int, float, float, float)>();
    private int side;
    private Vector2 origin;
    private Mesh? skin;
    private NormalSolver? skinNormals;
    private int[] skinParticles = Array.Empty<int>();
    private float[] skinWeights = Array.Empty<float>();
    private float[] skinProfile = Array.Empty<float>();
    private Vector2[] skinRest = Array.Empty<Vector2>();
    private int[] movedVertices = Array.Empty<int>();
    private bool built;

    // ---- settings, read when the body is built ---------------------------------------------

    /// <summary>How many particles the lattice has, about (rounded to a square lattice over the body).</summary>
    public int ParticleCount { get; set; } = 256;
    /// <summary>Radius of the body at rest.</summary>
    public float Radius { get; set; } = 2f;
    /// <summary>The rim's radius as a factor of <see cref="Radius"/> by angle (radians); a lumpy blob instead of a disc.</summary>
    public Func<float, float>? RimShape { get; set; }
    /// <summary>Height of the sheet at rest in its middle.</summary>
    public float Thickness { get; set; } = 0.45f;
    /// <summary>Rings and segments of the skin.</summary>
    public int SkinRings { get; set; } = 26;
    public int SkinSegments { get; set; } = 72;
    /// <summary>Neighbours stay between these multiples of their rest distance.</summary>
    public float MinStretch { get; set; } = 0.85f;
    public float MaxStretch { get; set; } = 2.2f;
    /// <summary>A particle never goes farther than this from its rest position (in units of <see cref="Radius"/>).</summary>
    public float MaxDisplacement { get; set; } = 0.5f;
    /// <summary>Constraint passes per frame.</summary>
    public int Iterations { get; set; } = 3;
    /// <summary>Thinnest and thickest the sheet may get, as multiples of <see cref="Thickness"/>.</summary>
    public float MinThickness { get; set; } = 0.25f;
    public float MaxThickness { get; set; } = 1.9f;

    // ---- state -------------------------------------------------------------------------------

    /// <summary>Particle positions in the object's local space, y = 0 at rest; writable.</summary>
    public Vector4[] Positions { get { EnsureBuilt(); return positions; } }
    public ReadOnlySpan<Vector4> RestPositions { get { EnsureBuilt(); return rest; } }
    public int Count { get { EnsureBuilt(); return positions.Length; } }
    /// <summary>Distance between lattice neighbours at rest.</summary>
    public float Spacing { get; private set; }
    public Mesh Skin { get { EnsureBuilt(); return skin!; } }
    /// <summary>Skin rebuilds so far (one per frame in which a particle moved).</summary>
    public int SkinUpdates { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void Awake() => EnsureBuilt();

    /// <summary>Builds the lattice and the skin from the settings (again, when called after a change).</summary>
    public void Build()
    {
        built = true;
        side = Math.Max(4, (int)MathF.Ceiling(MathF.Sqrt(Math.Max(16, ParticleCount))));
        float extent = Radius * MaxRim() * 1.08f;
        Spacing = 2 * extent / (side - 1);
        origin = new Vector2(-extent, -extent);
        int n = side * side;
        positions = new Vector4[n];
        rest = new Vector4[n];
        solved = new Vector4[n];
        spread = new float[n];
        blurred = new float[n];
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
                rest[j * side + i] = new Vector4(origin.X + i * Spacing, 0, origin.Y + j * Spacing, 0);
        rest.AsSpan().CopyTo(positions);
        rest.AsSpan().CopyTo(solved);
        BuildLinks();
        BuildSkin();
        var r = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.Mesh = skin;
    }

    /// <summary>Puts every particle back at rest.</summary>
    public void ResetToRest()
    {
        EnsureBuilt();
        rest.AsSpan().CopyTo(positions);
    }

    private void EnsureBuilt() { if (!built) Build(); }

    private float MaxRim()
    {
        if (RimShape == null) return 1f;
        float m = 0;
        for (int k = 0; k < 360; k++) m = MathF.Max(m, RimShape(k * MathF.PI / 180f));
        return MathF.Max(m, 0.1f);
    }

    private void BuildLinks()
    {
        var list = new List<(int, int, float, float, float)>();
        float diag = Spacing * MathF.Sqrt(2), k = 1 / MathF.Sqrt(2);
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                int a = j * side + i;
                if (i + 1 < side) list.Add((a, a + 1, Spacing, 1, 0));
                if (j + 1 < side) list.Add((a, a + side, Spacing, 0, 1));
                if (i + 1 < side && j + 1 < side) list.Add((a, a + side + 1, diag, k, k));
                if (i > 0 && j + 1 < side) list.Add((a, a + side - 1, diag, -k, k));
            }
        links = list.ToArray();
    }

    private void BuildSkin()
    {
        int rings = Math.Max(2, SkinRings), segs = Math.Max(8, SkinSegments);
        int nv = 1 + rings * segs;
        var pos = new Vector3[nv];
        var nor = new Vector3[nv];
        var uv = new Vector2[nv];
        skinParticles = new int[nv * 16];
        skinWeights = new float[nv * 16];
        skinProfile = new float[nv];
        skinRest = new Vector2[nv];
        float uvScale = 0.5f / (Radius * MaxRim());
        for (int v = 0; v < nv; v++)
        {
            float s, angle;
            if (v == 0) { s = 0; angle = 0; }
            else { int ring = (v - 1) / segs + 1; s = (float)ring / rings; angle = (v - 1) % segs * MathF.PI * 2 / segs; }
            // rings crowd toward the rim, where the profile bends most
            float radial = MathF.Sin(s * MathF.PI / 2);
            float rim = Radius * (RimShape?.Invoke(angle) ?? 1f);
            var p = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (rim * radial);
            uv[v] = new Vector2(0.5f + p.X * uvScale, 0.5f + p.Y * uvScale);
            // a puddle's edge: flat on top, rounding down to the table at the rim
            float q = MathF.Min(1, radial);
            skinProfile[v] = MathF.Sqrt(MathF.Max(0, 1 - q * q * q * q));
            Bind(v, p);
            skinRest[v] = p;
            pos[v] = new Vector3(p.X, Thickness * skinProfile[v], p.Y);
            nor[v] = Vector3.UnitY;
        }
        var idx = new List<int>(segs * 3 + (rings - 1) * segs * 6);
        for (int k = 0; k < segs; k++) { idx.Add(0); idx.Add(1 + (k + 1) % segs); idx.Add(1 + k); }
        for (int ring = 1; ring < rings; ring++)
            for (int k = 0; k < segs; k++)
            {
                int a = 1 + (ring - 1) * segs + k, b = 1 + (ring - 1) * segs + (k + 1) % segs;
                int c = a + segs, d = b + segs;
                idx.Add(a); idx.Add(b); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(c);
            }
        skin = new Mesh("Soft Skin", pos, nor, idx.ToArray(), uv);
        skinNormals = new NormalSolver(nv, skin.Indices, pos, weldSeams: false);
        movedVertices = new int[nv];
        UpdateSkin();
        skinNormals.RecomputeAll(pos, nor);
    }

    /// <summary>
    /// Cubic B-spline weights of the 4 x 4 particles around a rest point. They are never negative, so
    /// the skin follows a smoothed version of the particles' moves: crowded or crossing particles
    /// give a soft swell, never a crease or a flap folded back over itself, and a dragged rim stays
    /// round instead of taking the lattice's corners.
    /// </summary>
    private void Bind(int v, Vector2 p)
    {
        float gx = (p.X - origin.X) / Spacing, gz = (p.Y - origin.Y) / Spacing;
        int ix = Math.Clamp((int)MathF.Floor(gx), 0, side - 2), iz = Math.Clamp((int)MathF.Floor(gz), 0, side - 2);
        Span<float> wx = stackalloc float[4], wz = stackalloc float[4];
        BSpline(gx - ix, wx);
        BSpline(gz - iz, wz);
        int o = v * 16;
        for (int b = 0; b < 4; b++)
            for (int a = 0; a < 4; a++)
            {
                int i = Math.Clamp(ix - 1 + a, 0, side - 1), j = Math.Clamp(iz - 1 + b, 0, side - 1);
                skinParticles[o] = j * side + i;
                skinWeights[o++] = wx[a] * wz[b];
            }
    }

    private static void BSpline(float t, Span<float> w)
    {
        float u = 1 - t, t2 = t * t, t3 = t2 * t;
        w[0] = u * u * u / 6;
        w[1] = (3 * t3 - 6 * t2 + 4) / 6;
        w[2] = (-3 * t3 + 3 * t2 + 3 * t + 1) / 6;
        w[3] = t3 / 6;
    }

    protected override void LateUpdate() => Solve();

    /// <summary>Enforces the constraints and rebuilds the skin when a particle moved since the last solve.</summary>
    public bool Solve()
    {
        EnsureBuilt();
        if (positions.AsSpan().SequenceEqual(solved)) return false;
        float maxMove = MaxDisplacement * Radius;
        for (int it = 0; it < Iterations; it++)
        {
            for (int k = 0; k < links.Length; k++)
            {
                var (a, b, length, rx, rz) = links[k];
                var pa = positions[a]; var pb = positions[b];
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                float along = dx * rx + dz * rz;
                float lo = length * MinStretch, hi = length * MaxStretch;
                float ux, uz, s;
                if (along < 0)
                {
                    // the pair has crossed over: push it back apart along its rest direction, so the
                    // lattice unfolds instead of locking in a fold that the return can never undo
                    ux = rx; uz = rz; s = along;
                }
                else
                {
                    if (d >= lo && d <= hi) continue;
                    if (d > 1e-6f) { ux = dx / d; uz = dz / d; } else { ux = rx; uz = rz; }
                    s = d;
                }
                float target = s < lo ? lo : hi;
                float corr = (s - target) * 0.5f;
                positions[a] = pa with { X = pa.X + ux * corr, Z = pa.Z + uz * corr };
                positions[b] = pb with { X = pb.X - ux * corr, Z = pb.Z - uz * corr };
            }
        }
        for (int i = 0; i < positions.Length; i++)
        {
            ref var p = ref positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(p.W)) { p = rest[i]; continue; }
            var r = rest[i];
            float dx = p.X - r.X, dy = p.Y - r.Y, dz = p.Z - r.Z;
            float d2 = dx * dx + dy * dy + dz * dz;
            if (d2 > maxMove * maxMove)
            {
                float k = maxMove / MathF.Sqrt(d2);
                p = new Vector4(r.X + dx * k, r.Y + dy * k, r.Z + dz * k, p.W);
            }
        }
        positions.AsSpan().CopyTo(solved);
        UpdateSkin();
        return true;
    }

    private void Blur(float[] from, float[] to)
    {
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                float sum = 0; int count = 0;
                for (int b = Math.Max(0, j - 1); b <= Math.Min(side - 1, j + 1); b++)
                    for (int a = Math.Max(0, i - 1); a <= Math.Min(side - 1, i + 1); a++) { sum += from[b * side + a]; count++; }
                to[j * side + i] = 0.5f * from[j * side + i] + 0.5f * sum / count;
            }
    }

    private void UpdateSkin()
    {
        var s = skin!;
        // how much thinner the sheet is where the lattice has spread (area at rest / area now)
        float restArea = 4 * Spacing * Spacing;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                int l = j * side + Math.Max(0, i - 1), r = j * side + Math.Min(side - 1, i + 1);
                int d = Math.Max(0, j - 1) * side + i, u = Math.Min(side - 1, j + 1) * side + i;
                float ex = positions[r].X - positions[l].X, ez = positions[r].Z - positions[l].Z;
                float fx = positions[u].X - positions[d].X, fz = positions[u].Z - positions[d].Z;
                float spanX = (Math.Min(side - 1, i + 1) - Math.Max(0, i - 1)) * 0.5f;
                float spanZ = (Math.Min(side - 1, j + 1) - Math.Max(0, j - 1)) * 0.5f;
                float area = MathF.Abs(ex * fz - ez * fx) / (spanX * spanZ);
                spread[j * side + i] = Math.Clamp(area > 1e-8f ? restArea / area : MaxThickness, MinThickness, MaxThickness);
            }
        // two soft blurs: a crowded ring of particles reads as a smooth rim rather than as grains
        Blur(spread, blurred);
        Blur(blurred, spread);
        Blur(spread, blurred);
        var pos = s.Positions;
        // only where the skin moved are normals recomputed and the picture redrawn: a dent, not the sheet
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int moved = 0;
        for (int v = 0; v < pos.Length; v++)
        {
            int o = v * 16;
            // the skin's rest point moved by the smoothed moves of the particles around it: at rest it
            // lies exactly where it was built, the lattice's edge cells included
            float x = 0, y = 0, z = 0, t = 0;
            for (int k = 0; k < 16; k++)
            {
                int pi = skinParticles[o + k];
                float w = skinWeights[o + k];
                ref readonly var p = ref positions[pi];
                ref readonly var r = ref rest[pi];
                x += (p.X - r.X) * w; y += (p.Y - r.Y) * w; z += (p.Z - r.Z) * w; t += blurred[pi] * w;
            }
            var home = skinRest[v];
            var now = new Vector3(home.X + x, y + Thickness * Math.Clamp(t, MinThickness, MaxThickness) * skinProfile[v], home.Y + z);
            if (now == pos[v]) continue;
            min = Vector3.Min(min, pos[v]); max = Vector3.Max(max, pos[v]);
            pos[v] = now;
            movedVertices[moved++] = v;
        }
        SkinUpdates++;
        if (moved == 0) return;
        if (moved * 3 > pos.Length)
        {
            // most of the sheet moved: all of it at once is cheaper than finding its parts
            skinNormals!.RecomputeAll(pos, s.Normals);
            s.MarkChanged(MeshStreams.Positions | MeshStreams.Normals);
            return;
        }
        for (int i = 0; i < moved; i++) skinNormals!.Touch(movedVertices[i]);
        int lo = int.MaxValue, hi = -1;
        skinNormals!.RecomputeTouched(pos, s.Normals, ref lo, ref hi, ref min, ref max);
        s.MarkChanged(MeshStreams.Positions | MeshStreams.Normals, lo, hi - lo + 1, min, max);
    }
}
