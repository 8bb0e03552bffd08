using System.Numerics;
using Jitter2.Dynamics;

namespace Toybox.Platform;

/// <summary>
/// The chunks of one fracture template, made once and pooled: a break takes a free set, places
/// each chunk where it lay in the broken object, gives it the object's motion and a push away from
/// the impact, lets it tumble and rest, then shrinks and fades it and parks it again. Chunk
/// objects are scene roots of their own (never under a body, whose compound they would join), on
/// <see cref="PhysicsWorld.DebrisLayer"/> by default, where chunks meet the table and the walls but
/// never each other and the finger passes through them. After the first breaks (or
/// <see cref="Warm"/>) a break allocates nothing.
/// </summary>
public sealed class DebrisPool : Component
{
    /// <summary>Where parked chunks wait, each on its own spot around here: far below any play, as static bodies that take no time.</summary>
    public static readonly Vector3 ParkedAt = new(0, -1000, 0);

    public FractureTemplate? Template;
    /// <summary>The surface the chunks are drawn with (its colour is replaced by white: the chunks carry their colours).</summary>
    public Material? Look;
    public PhysicsMaterial? Surface;
    public int Layer = PhysicsWorld.DebrisLayer;
    /// <summary>Mass per unit of volume.</summary>
    public float Density = 2.4f;
    /// <summary>Seconds from the break until the chunks start to fade.</summary>
    public float RestSeconds = 2f;
    /// <summary>Seconds the fade takes.</summary>
    public float FadeSeconds = 0.5f;
    /// <summary>Speed of the push away from the impact point.</summary>
    public float Push = 2.5f;
    /// <summary>Sets held ready beyond those in flight before a break has to make one.</summary>
    public int MaxSets = 32;

    private readonly List<ChunkSet> sets = new();

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Sets of chunks made so far (in flight and parked).</summary>
    public int SetsMade => sets.Count;

    /// <summary>Sets in flight now.</summary>
    public int Live
    {
        get { int n = 0; for (int i = 0; i < sets.Count; i++) if (sets[i].Live) n++; return n; }
    }

    /// <summary>Chunks in play (in flight, resting or fading).</summary>
    public int LiveChunks => Live * (Template?.Chunks.Count ?? 0);

    /// <summary>Makes sets until <paramref name="count"/> exist, so the first breaks allocate nothing either.</summary>
    public void Warm(int count)
    {
        while (sets.Count < Math.Min(count, MaxSets) && Template != null) sets.Add(MakeSet());
    }

    /// <summary>
    /// Breaks an object of the template posed at <paramref name="position"/>, <paramref name="rotation"/>
    /// and moving at <paramref name="velocity"/> (spinning at <paramref name="spin"/>), struck at
    /// <paramref name="impact"/>. False when every set is in flight and no more may be made.
    /// </summary>
    public bool Break(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 spin, Vector3 impact)
    {
        if (Template == null) return false;
        ChunkSet? set = null;
        for (int i = 0; i < sets.Count; i++) if (!sets[i].Live) { set = sets[i]; break; }
        if (set == null)
        {
            if (sets.Count >= MaxSets) set = Oldest(); // the oldest shatter makes way
            else { set = MakeSet(); sets.Add(set); }
        }
        var rng = Engine.Random;
        set.Live = true;
        set.Age = 0;
        var chunks = Template.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var rb = set.Bodies[i];
            var at = position + Vector3.Transform(chunks[i].Center, rotation);
            var away = at - impact;
            away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitY;
            Release(rb, at, rotation);
            rb.Velocity = velocity + Vector3.Cross(spin, at - position) + away * Push * rng.Range(0.6f, 1.3f);
            rb.AngularVelocity = spin + new Vector3(rng.Range(-6f, 6f), rng.Range(-6f, 6f), rng.Range(-6f, 6f));
            set.Renderers[i].Visible = true;
            rb.Transform.LocalScale = Vector3.One;
            var m = set.Materials[i];
            m.Alpha = 1;
            m.Transparent = false;
        }
        return true;
    }

    /// <summary>Parks every set at once (a new round clears the floor).</summary>
    public void Clear()
    {
        for (int i = 0; i < sets.Count; i++) if (sets[i].Live) Park(sets[i]);
    }

    // sets warmed in a scene's builder got their bodies only when it finished: park those now
    protected override void Start()
    {
        for (int i = 0; i < sets.Count; i++) if (!sets[i].Live) Park(sets[i]);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0) return;
        for (int s = 0; s < sets.Count; s++)
        {
            var set = sets[s];
            if (!set.Live) continue;
            set.Age += dt;
            if (set.Age < RestSeconds) continue;
            float f = FadeSeconds <= 0 ? 1 : (set.Age - RestSeconds) / FadeSeconds;
            if (f >= 1) { Park(set); continue; }
            float shrink = 1 - 0.7f * f * f;
            for (int i = 0; i < set.Bodies.Length; i++)
            {
                var m = set.Materials[i];
                m.Transparent = true;
                m.Alpha = 1 - f;
                set.Bodies[i].Transform.LocalScale = new Vector3(shrink);
            }
        }
    }

    private ChunkSet Oldest()
    {
        ChunkSet best = sets[0];
        for (int i = 1; i < sets.Count; i++) if (sets[i].Age > best.Age) best = sets[i];
        Park(best);
        return best;
    }

    private ChunkSet MakeSet()
    {
        var chunks = Template!.Chunks;
        var set = new ChunkSet(chunks.Count);
        for (int i = 0; i < chunks.Count; i++)
        {
            var o = new SceneObject($"{Template.Name} {sets.Count}.{i}") { Layer = Layer, Tag = "Debris" };
            o.Transform.Position = ParkedAt;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = chunks[i].Mesh;
            var m = (Look ?? new Material("Chunk", Color.White)).Clone($"{Template.Name} chunk");
            m.Color = Color.White;
            r.SharedMaterial = m;
            r.Visible = false;
            var hull = o.AddComponent<ConvexHullCollider>();
            hull.Points = chunks[i].Hull;
            hull.Material = Surface;
            var rb = o.AddComponent<RigidBody>();
            rb.CollidersFollowScale = false; // the fade's shrink is only drawn: the hull keeps its size
            rb.Mass = MathF.Max(0.01f, chunks[i].Volume * Density);
            rb.Material = Surface;
            rb.AngularDrag = 0.4f;
            set.Bodies[i] = rb; set.Renderers[i] = r; set.Materials[i] = m;
            Park(rb);
        }
        return set;
    }

    private static void Park(ChunkSet set)
    {
        set.Live = false;
        for (int i = 0; i < set.Bodies.Length; i++)
        {
            set.Renderers[i].Visible = false;
            set.Materials[i].Transparent = false;
            set.Materials[i].Alpha = 1;
            set.Bodies[i].Transform.LocalScale = Vector3.One;
            Park(set.Bodies[i]);
        }
    }

    private static void Park(RigidBody rb) => BodyParking.Park(rb);

    private static void Release(RigidBody rb, Vector3 at, Quaternion rotation) => BodyParking.Release(rb, at, rotation);

    /// <summary>Whether a chunk of this pool is parked (tests and toys that count what is on the floor).</summary>
    public static bool IsParked(RigidBody rb) => BodyParking.IsParked(rb);

    /// <summary>The chunk bodies of every set, in flight or parked.</summary>
    public IEnumerable<RigidBody> AllChunks()
    {
        foreach (var s in sets) foreach (var b in s.Bodies) yield return b;
    }

    private sealed class ChunkSet(int count)
    {
        public readonly RigidBody[] Bodies = new RigidBody[count];
        public readonly MeshRenderer[] Renderers = new MeshRenderer[count];
        public readonly Material[] Materials = new Material[count];
        public bool Live;
        public float Age;
    }
}

/// <summary>
/// Bodies kept for reuse instead of made and destroyed: a parked body waits far below play as a
/// static body, which the world neither moves nor tests, and comes back dynamic where it is needed,
/// its shapes and its place in the world kept, so taking it out and putting it back allocate nothing.
/// A body with axis <see cref="RigidBody.Locks"/> is not to be parked (holding its locks sets a static
/// body's velocity, which the physics library refuses), and one brought back kinematic and left still
/// is not moved in the broad phase until it moves: a piece the finger must pick comes back dynamic.
/// </summary>
public static class BodyParking
{
    /// <summary>Room between two parking spots, more than any parked piece is wide.</summary>
    public const float SpotSpacing = 12f;
    private const int SpotsAcross = 128;

    /// <summary>
    /// The body's own parking spot near <see cref="DebrisPool.ParkedAt"/>. Parked bodies kept apart
    /// overlap nothing: a body brought back passes its spot for a moment as a moving body, and were
    /// all parked in one place each such moment would pair it in the broad phase with every other
    /// parked body, whose pair table then grows and shrinks again at every break.
    /// </summary>
    public static Vector3 Spot(RigidBody rb)
    {
        uint h = (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(rb);
        float x = ((int)(h % SpotsAcross) - SpotsAcross / 2) * SpotSpacing;
        float z = ((int)(h / SpotsAcross % SpotsAcross) - SpotsAcross / 2) * SpotSpacing;
        return DebrisPool.ParkedAt + new Vector3(x, 0, z);
    }

    /// <summary>Stops the body and puts it away at its <see cref="Spot"/>.</summary>
    public static void Park(RigidBody rb)
    {
        if (rb.Locks != BodyLocks.None) throw new InvalidOperationException($"'{rb.Name}' has axis locks and cannot be parked");
        rb.IsKinematic = true;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.Teleport(Spot(rb), Quaternion.Identity);
        if (rb.body == null) return;
        rb.body.MotionType = MotionType.Static;
        // the contacts it was in end here: a static body far away reports no end of them
        rb.Engine.Physics.DropPairs(rb.body);
    }

    /// <summary>Brings a parked body back, dynamic, at the pose given (its velocity is zero until set).</summary>
    public static void Release(RigidBody rb, Vector3 at, Quaternion rotation, bool kinematic = false)
    {
        if (rb.body != null) rb.body.MotionType = MotionType.Kinematic;
        rb.Teleport(at, rotation);
        rb.IsKinematic = kinematic;
    }

    public static bool IsParked(RigidBody rb) => rb.body == null || rb.body.MotionType == MotionType.Static;
}
