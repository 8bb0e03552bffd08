using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Many light chains of a few points each (a plasma globe's filaments, a tassel), stepped with the
/// fixed step outside the physics world: each chain hangs from a root, its points keep their link
/// length, spring toward their rest line and bend toward a target while one is set (a finger on the
/// glass). Each chain writes its points into a <see cref="LineRenderer"/> of its own. Nothing is
/// allocated after the chains are made.
/// </summary>
public sealed class SpringChains : Component
{
    private Vector3[] pos = System.Array.Empty<Vector3>(), prev = System.Array.Empty<Vector3>(), rest = System.Array.Empty<Vector3>();
    private LineRenderer?[] lines = System.Array.Empty<LineRenderer?>();
    private int chains, points;
    private float[] links = System.Array.Empty<float>();

    /// <summary>How hard a point springs back to its rest place, per step (0..1).</summary>
    public float Stiffness = 0.08f;
    /// <summary>Share of a point's speed kept from one step to the next (0..1).</summary>
    public float Damping = 0.9f;
    /// <summary>How hard the chains reach for the target while it is set, per step (0..1); the tip reaches most.</summary>
    public float Reach = 0.25f;
    /// <summary>Chains whose tips lie farther than this from the target do not reach for it.</summary>
    public float ReachRadius = float.PositiveInfinity;
    /// <summary>Where the chains reach, in the object's space; null lets them rest.</summary>
    public Vector3? Target;
    /// <summary>A small random stir each step, so resting chains still live (0: still).</summary>
    public float Jitter;

    public int ChainCount => chains;
    public int PointsPerChain => points;

    protected override UpdateKinds Wants => UpdateKinds.Fixed;

    /// <summary>
    /// Makes the chains: chain i runs from <paramref name="roots"/>[i] to <paramref name="tips"/>[i]
    /// (in the object's space) in <paramref name="pointsPerChain"/> points, its rest line, each drawn by
    /// the line renderer <paramref name="line"/> gives it (or not drawn, when it gives none).
    /// </summary>
    public void Build(IReadOnlyList<Vector3> roots, IReadOnlyList<Vector3> tips, int pointsPerChain, Func<int, LineRenderer?>? line = null)
    {
        if (roots.Count != tips.Count) throw new ArgumentException("a tip for every root");
        if (pointsPerChain < 2) throw new ArgumentOutOfRangeException(nameof(pointsPerChain), "a chain has at least two points");
        chains = roots.Count;
        points = pointsPerChain;
        pos = new Vector3[chains * points];
        prev = new Vector3[chains * points];
        rest = new Vector3[chains * points];
        lines = new LineRenderer?[chains];
        links = new float[chains];
        for (int c = 0; c < chains; c++)
        {
            for (int p = 0; p < points; p++)
            {
                var at = Vector3.Lerp(roots[c], tips[c], p / (float)(points - 1));
                pos[c * points + p] = prev[c * points + p] = rest[c * points + p] = at;
            }
            links[c] = Vector3.Distance(roots[c], tips[c]) / (points - 1);
            var l = line?.Invoke(c);
            if (l != null) { l.PositionCount = points; l.UseWorldSpace = false; }
            lines[c] = l;
        }
        WriteLines();
    }

    /// <summary>Point <paramref name="p"/> of chain <paramref name="c"/>, in the object's space.</summary>
    public Vector3 Point(int c, int p) => pos[c * points + p];

    /// <summary>The tip of chain <paramref name="c"/>.</summary>
    public Vector3 Tip(int c) => pos[c * points + points - 1];

    protected override void FixedUpdate() => Step();

    /// <summary>One step of every chain: carry on, spring to rest, reach, keep the links, pin the root.</summary>
    public void Step()
    {
        var target = Target;
        for (int c = 0; c < chains; c++)
        {
            int b = c * points;
            bool reaching = target is { } t && Vector3.Distance(rest[b + points - 1], t) <= ReachRadius;
            for (int p = 1; p < points; p++)
            {
                int i = b + p;
                var v = (pos[i] - prev[i]) * Damping;
                prev[i] = pos[i];
                var next = pos[i] + v + (rest[i] - pos[i]) * Stiffness;
                if (reaching) next += (target!.Value - next) * (Reach * p / (points - 1));
                if (Jitter > 0) next += new Vector3(Rng.Range(-Jitter, Jitter), Rng.Range(-Jitter, Jitter), Rng.Range(-Jitter, Jitter));
                pos[i] = next;
            }
            pos[b] = prev[b] = rest[b];
            // keep each link its length, from the root out, a few passes
            for (int pass = 0; pass < 2; pass++)
                for (int p = 1; p < points; p++)
                {
                    int i = b + p;
                    var d = pos[i] - pos[i - 1];
                    float len = d.Length();
                    if (len > 1e-6f) pos[i] = pos[i - 1] + d * (links[c] / len);
                }
        }
        WriteLines();
    }

    private void WriteLines()
    {
        for (int c = 0; c < chains; c++)
        {
            var l = lines[c];
            if (l == null) continue;
            for (int p = 0; p < points; p++) l.SetPosition(p, pos[c * points + p]);
        }
    }
}
