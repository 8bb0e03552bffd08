using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Squishy;

/// <summary>
/// The ball's give: under a press its body and net dent in around the finger while the rest swells
/// and spreads, and the bumps there bulge out between the cords; let go, it springs back past its
/// rest shape and jiggles to a stop. A spring drives one squeeze amount; the shape follows it.
/// </summary>
public sealed class BallSquash : Component
{
    /// <summary>How far the surface under the finger goes in at a full squeeze, as a fraction of the radius.</summary>
    public const float DentDepth = 0.3f;
    /// <summary>How much wider the ball spreads across the press at a full squeeze.</summary>
    public const float Spread = 0.1f;
    /// <summary>How far the bumps near the finger push out past the dented net at a full squeeze.</summary>
    public const float BumpBulge = 0.16f;
    public const float Stiffness = 260f, Damping = 7f;

    public MeshRenderer? body, net;
    public Transform? bumps;

    private Vector3[] bodyRest = Array.Empty<Vector3>(), netRest = Array.Empty<Vector3>(), bumpRest = Array.Empty<Vector3>();
    private NormalSolver? bodyNormals;
    private Vector3 direction = Vector3.UnitZ;
    private float amount, speed, target, applied;

    /// <summary>The squeeze now: 0 at rest, 1 fully pressed; below 0 while it springs back past rest.</summary>
    public float Amount => amount;
    /// <summary>True while the finger holds the squeeze.</summary>
    public bool Pressed => target > 0;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void Awake()
    {
        if (body?.Mesh is { } b)
        {
            bodyRest = (Vector3[])b.Positions.Clone();
            bodyNormals = new NormalSolver(bodyRest.Length, b.Indices, bodyRest, weldSeams: true);
        }
        if (net?.Mesh is { } n) netRest = (Vector3[])n.Positions.Clone();
        if (bumps != null)
        {
            bumpRest = new Vector3[bumps.ChildCount];
            for (int i = 0; i < bumpRest.Length; i++) bumpRest[i] = bumps.GetChild(i).LocalPosition;
        }
    }

    /// <summary>Squeezes the ball at a world point on it (each frame the finger holds it).</summary>
    public void Press(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.LengthSquared() > 1e-8f) direction = Vector3.Normalize(local);
        target = 1;
    }

    /// <summary>Lets go: the ball springs back with a jiggle.</summary>
    public void Release() => target = 0;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt > 0)
        {
            // a few small steps keep the stiff spring steady at any frame rate
            int n = Math.Clamp((int)MathF.Ceiling(dt / 0.005f), 1, 20);
            float h = dt / n;
            for (int i = 0; i < n; i++)
            {
                speed += (-Stiffness * (amount - target) - Damping * speed) * h;
                amount += speed * h;
            }
        }
        if (target == 0 && MathF.Abs(amount) < 1e-3f && MathF.Abs(speed) < 1e-2f) { amount = 0; speed = 0; }
        if (amount == applied) return;
        applied = amount;
        Shape(amount);
    }

    /// <summary>How far a point of the surface at this angle from the press moves out along its radius (a fraction of it).</summary>
    private static float Radial(float cosine, float a)
    {
        float dent = SmoothStep(0.64f, 1f, cosine);                 // within about 50 degrees of the finger
        float ring = MathF.Exp(-Sq((cosine - 0.45f) / 0.28f));       // the swell round the dent
        return a * (-DentDepth * dent + 0.4f * DentDepth * ring);
    }

    private Vector3 Move(Vector3 p, float a, float extra)
    {
        float r = p.Length();
        if (r < 1e-6f) return p;
        var n = p / r;
        float c = Vector3.Dot(n, direction);
        var moved = p * (1 + Radial(c, a) + extra);
        var across = moved - Vector3.Dot(moved, direction) * direction;
        return moved + across * (Spread * a);
    }

    private void Shape(float a)
    {
        if (body?.Mesh is { } b && bodyRest.Length == b.Positions.Length)
        {
            var pos = b.Positions;
            for (int i = 0; i < pos.Length; i++) pos[i] = Move(bodyRest[i], a, 0);
            bodyNormals!.RecomputeAll(pos, b.Normals);
            b.MarkChanged(MeshStreams.Positions | MeshStreams.Normals);
        }
        if (net?.Mesh is { } m && netRest.Length == m.Positions.Length)
        {
            var pos = m.Positions;
            for (int i = 0; i < pos.Length; i++) pos[i] = Move(netRest[i], a, 0);
            m.MarkChanged(MeshStreams.Positions);
        }
        if (bumps != null)
        {
            for (int i = 0; i < bumpRest.Length && i < bumps.ChildCount; i++)
            {
                var rest = bumpRest[i];
                float c = Vector3.Dot(Vector3.Normalize(rest), direction);
                float bulge = MathF.Max(a, 0) * BumpBulge * SmoothStep(0.4f, 0.95f, c);
                bumps.GetChild(i).LocalPosition = Move(rest, a, bulge);
            }
        }
    }

    private static float Sq(float x) => x * x;

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
