using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.Slime;

/// <summary>
/// The fingers on the slime. Each finger pushes the particles within <see cref="Radial"/> of it
/// away from it, so the slime dents and spreads under several fingers at once; every particle
/// creeps back toward its rest position at a constant speed. Poke sounds start on touch-down,
/// loop while fingers are down and end with each release.
/// </summary>
public sealed class TouchController : Component
{
    public SoftBody? solver;
    /// <summary>Radius of a finger's influence; also scales both motions.</summary>
    public float Radial = 0.2f;
    public float SpeedSpread = 0.05f;
    public float SpeedReform = 0.003f;
    public AudioSource? PokeStart, PokeMove, PokeOut;
    public Template? Touch;
    public Camera? cam;
    public List<TouchPoint> Touches = new();
    public Vector4[] OldPos = Array.Empty<Vector4>();
    public List<TouchPoint> PoolObjects = new();

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        cam = Camera.Main;
        if (solver != null) OldPos = solver.RestPositions.ToArray();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    if (t.OverWidget || Brell.Bool.IsPointerOverUIObject(t.Position)) break;
                    if (!TableAt(t.Position, out var point)) break;
                    PokeStart?.Play();
                    ToyFeedback.Tap();
                    var tp = GetPoolObject(point);
                    tp.ID = t.FingerId;
                    Touches.Add(tp);
                    break;
                }
                case TouchPhase.Moved:
                {
                    var tp = Find(t.FingerId);
                    if (tp != null && TableAt(t.Position, out var point)) tp.Transform.Position = point;
                    break;
                }
                // A finger lifted, or lost (it left the window): either way its dent is released.
                case TouchPhase.Ended or TouchPhase.Canceled:
                {
                    var tp = Find(t.FingerId);
                    if (tp == null) break;
                    tp.SceneObject.SetActive(false);
                    Touches.Remove(tp);
                    PokeOut?.Play();
                    break;
                }
            }
        }
        if (PokeMove != null)
        {
            if (Touches.Count > 0 && !PokeMove.IsPlaying) PokeMove.Play();
            else if (Touches.Count == 0 && PokeMove.IsPlaying) PokeMove.Stop();
        }
        if (solver != null) Deform(solver.Positions, Time.DeltaTime);
    }

    private TouchPoint? Find(int finger)
    {
        foreach (var tp in Touches) if (tp.ID == finger) return tp;
        return null;
    }

    /// <summary>Where the pointer's ray meets the table (height 0), the plane the slime lies in.</summary>
    private bool TableAt(Vector2 screen, out Vector3 point)
    {
        point = default;
        var c = cam ?? Camera.Main;
        if (c == null) return false;
        var ray = c.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return false;
        float d = -ray.Origin.Y / ray.Direction.Y;
        if (d <= 0) return false;
        point = ray.GetPoint(d) with { Y = 0 };
        return true;
    }

    public TouchPoint GetPoolObject(Vector3 pos)
    {
        foreach (var tp in PoolObjects)
        {
            if (tp.SceneObject.ActiveSelf) continue;
            tp.Transform.Position = pos;
            tp.SceneObject.SetActive(true);
            return tp;
        }
        var o = Touch != null ? Engine.Instantiate(Touch) : new SceneObject("Touch Point");
        o.Transform.Position = pos;
        o.Transform.Rotation = Quaternion.Identity;
        var point = o.GetComponent<TouchPoint>() ?? o.AddComponent<TouchPoint>();
        PoolObjects.Add(point);
        return point;
    }

    /// <summary>The push of every finger, then the return of every particle, for one frame.</summary>
    public void Deform(Vector4[] p, float dt)
    {
        int n = Math.Min(p.Length, OldPos.Length);
        var local = solver?.Transform;
        // however long the frame, a particle moves at most half a finger's radius in one go
        float maxStep = Radial * 0.5f;
        for (int k = 0; k < Touches.Count; k++)
        {
            var w = Touches[k].Transform.Position;
            var c = local != null ? local.InverseTransformPoint(w) : w;
            var t = new Vector4(c, 0);
            for (int i = 0; i < n; i++)
            {
                var pi = p[i];
                if (Distance3(t, pi) >= Radial || Distance3(pi, OldPos[i]) > Radial) continue;
                var v = moveParticle(t, pi);
                var step = v * (SpeedSpread * dt);
                float len = step.Length();
                if (len > maxStep) step *= maxStep / len;
                p[i] = pi + step;
            }
        }
        float reform = Radial * SpeedReform * dt;
        for (int i = 0; i < n; i++)
        {
            var pi = p[i];
            float dist = Distance3(pi, OldPos[i]);
            if (dist <= 0.01f) continue;
            var d = OldPos[i] - pi;
            float len = d.Length();
            d = len > 0.00001f ? d / len : Vector4.Zero;
            // never past the rest position, so a long frame does not make the slime shiver about it
            p[i] = reform >= len ? OldPos[i] : pi + d * reform;
        }
    }

    /// <summary>The push of a finger at <paramref name="center"/> on one particle: away from the finger, a tenth of the radius long.</summary>
    public Vector4 moveParticle(Vector4 center, Vector4 particle)
    {
        var d = particle - (center with { W = 0 });
        float len = d.Length();
        d = len > 0.00001f ? d / len : Vector4.Zero;
        return d * (Radial / 10f);
    }

    private static float Distance3(Vector4 a, Vector4 b)
    {
        float x = a.X - b.X, y = a.Y - b.Y, z = a.Z - b.Z;
        return MathF.Sqrt(x * x + y * y + z * z);
    }
}
