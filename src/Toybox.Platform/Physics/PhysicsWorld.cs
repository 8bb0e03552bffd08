using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Toybox.Platform;

/// <summary>
/// The 3D physics world: every enabled collider is a shape in it, carried by its rigid body or by a
/// static body that follows the collider's transform. It steps in the engine's fixed step, then
/// writes the bodies' poses back to their transforms and delivers contact and trigger callbacks.
/// Ray casts, pointer picking and overlap queries all go through its broad phase, so they meet the
/// same geometry the bodies collide with. Stepping is single-threaded and in the deterministic
/// solve order: the same inputs give the same positions run after run.
/// </summary>
public sealed class PhysicsWorld : IBroadPhaseFilter
{
    public const int AllLayers = ~0;
    public const float DefaultRayLength = 1000f;
    /// <summary>Colliders on this layer (invisible walls, lids) are left out of pointer picking by default.</summary>
    public const int IgnorePointerLayer = 7;
    /// <summary>Chunks and shards: they meet the table and the walls but never each other, and the pointer passes through them.</summary>
    public const int DebrisLayer = 30;

    // made on first use: its pools take milliseconds to set up, and most scenes (the home menu) have no physics
    private World? world;
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    internal readonly List<RigidBody> bodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> byShape = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    // Sized for a busy table up front (a pile of fifty cubes landing at once begins some 300
    // contacts in one step), so a frame with more contacts than any before does not grow them.
    private readonly List<ContactEvent> contactQueue = new(1024);
    private readonly List<ContactEvent> contactBuffer = new(2048);
    private readonly List<ActivePair> activePairs = new(1024);
    // bit b of ignored[a]: layers a and b make no contacts (debris with debris from the start)
    private readonly int[] ignored = MakeIgnored();
    private readonly List<TriggerEvent> triggerQueue = new(128);
    private readonly HashSet<Collider> overlapNow = new(64);
    private readonly List<Collider> scratch = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayMask;
    private bool rayTriggers;
    private Collider? rayIgnore;

    internal PhysicsWorld()
    {
        rayPre = RayPre;
    }

    private World Jw => world ??= MakeWorld();

    private World MakeWorld()
    {
        var w = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = this,
        };
        LibraryPools.Prepare(w);
        return w;
    }

    /// <summary>Hooks run once per fixed step after the world has stepped.</summary>
    public event Action<float>? Stepped;

    public Vector3 Gravity { get => Jw.Gravity; set => Jw.Gravity = value; }

    /// <summary>Sub-steps per fixed step: more make chains of contacts (a row of touching balls) pass impulses on truly.</summary>
    public int Substeps { get => Jw.SubstepCount; set => Jw.SubstepCount = Math.Clamp(value, 1, 16); }

    /// <summary>Solver and relaxation iterations per (sub-)step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => Jw.SolverIterations;
        set => Jw.SolverIterations = (Math.Clamp(value.Solver, 1, 64), Math.Clamp(value.Relaxation, 0, 64));
    }
    public int ColliderCount => byShape.Count;
    public int BodyCount => bodies.Count;
    internal World Jitter => Jw;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (checked in the broad phase).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "layers run from 0 to 31");
        if (ignore) { ignored[a] |= 1 << b; ignored[b] |= 1 << a; }
        else { ignored[a] &= ~(1 << b); ignored[b] &= ~(1 << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignored[a] & (1 << b)) != 0;

    private static int[] MakeIgnored()
    {
        var m = new int[32];
        m[DebrisLayer] = 1 << DebrisLayer;
        return m;
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.shape != null) return;
        RigidBody? rb = FindBody(c);
        c.attachedBody = rb;
        var shape = c.ShapeToAdd();
        if (rb != null && !c.IsTrigger)
        {
            var rt = rb.Transform;
            var offset = c.OffsetOnBody(rt);
            var turn = Quaternion.Normalize(Quaternion.Inverse(rt.Rotation) * c.Transform.Rotation);
            var placed = c.PlaceOnBody(shape, offset, turn);
            c.onBodyOffset = !ReferenceEquals(placed, shape);
            shape = placed;
            c.shape = shape;
            byShape[shape] = c;
            rb.AttachShape(c, shape);
            return;
        }
        // the follower body it had before it was switched off, or a new one
        var body = c.spareBody;
        c.spareBody = null;
        if (body == null)
        {
            body = Jw.CreateRigidBody();
            body.MotionType = MotionType.Static;
            LibraryPools.Prepare(body, isStatic: true);
            body.Tag = c;
            Subscribe(body);
        }
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        ApplyMaterial(body, c.Material);
        c.ownBody = body;
        c.syncedVersion = c.Transform.Version;
        byShape[shape] = c;
        statics.Add(c);
        if (c.IsTrigger) triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.shape == null) return;
        byShape.Remove(c.shape);
        c.KeepSpare();
        if (c.ownBody != null)
        {
            // the follower body stays in the world without its shape, ready for the collider's return
            DropPairs(c.ownBody);
            c.ownBody.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.spareBody = c.ownBody;
            c.ownBody = null;
            statics.Remove(c);
            triggers.Remove(c);
        }
        else c.attachedBody?.DetachShape(c);
        c.shape = null;
        c.attachedBody = null;
        c.touching.Clear();
        for (int i = 0; i < triggers.Count; i++) triggers[i].touching.Remove(c);
    }

    /// <summary>A collider gone for good lets its kept follower body go too.</summary>
    internal void ReleaseSpares(Collider c)
    {
        c.DropSpare();
        if (c.spareBody is not { } body) return;
        c.spareBody = null;
        DropPairs(body);
        world?.Remove(body);
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled && rb.body != null) return rb;
        }
        return null;
    }

    internal JBody CreateBody(RigidBody rb)
    {
        var body = Jw.CreateRigidBody();
        LibraryPools.Prepare(body);
        body.Tag = rb;
        Subscribe(body);
        bodies.Add(rb);
        return body;
    }

    internal void RemoveBody(RigidBody rb, JBody body)
    {
        DropPairs(body);
        Jw.Remove(body);
        bodies.Remove(rb);
    }

    /// <summary>Colliders under a body that just appeared or went move over to it, or back to static.</summary>
    internal void Reattach(SceneObject root)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        foreach (var c in scratch)
        {
            if (!c.IsActiveAndEnabled) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        scratch.Clear();
    }

    internal static void ApplyMaterial(JBody body, PhysicsMaterial? m)
    {
        body.Friction = m?.Friction ?? 0.6f;
        body.Restitution = m?.Bounciness ?? 0f;
    }

    private void Subscribe(JBody body)
    {
        body.BeginCollide += a => { if (a.Body1 == body) contactQueue.Add(new ContactEvent(ContactPhase.Enter, a.Body1, a.Body2, RelativeSpeed(a.Body1, a.Body2), a)); };
        body.EndCollide += a => { if (a.Body1 == body) contactQueue.Add(new ContactEvent(ContactPhase.Exit, a.Body1, a.Body2, RelativeSpeed(a.Body1, a.Body2), null)); };
    }

    private static float RelativeSpeed(JBody a, JBody b) => ((Vector3)a.Velocity - (Vector3)b.Velocity).Length();

    internal void DropPairs(JBody body)
    {
        for (int i = activePairs.Count - 1; i >= 0; i--)
            if (activePairs[i].A == body || activePairs[i].B == body) activePairs.RemoveAt(i);
        for (int i = contactQueue.Count - 1; i >= 0; i--)
            if (contactQueue[i].A == body || contactQueue[i].B == body) contactQueue.RemoveAt(i);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Triggers take part in no contact; their overlaps are found after each step.
        Collider? ca = null, cb = null;
        if (a is RigidBodyShape sa && byShape.TryGetValue(sa, out ca) && ca.IsTrigger) return false;
        if (b is RigidBodyShape sb && byShape.TryGetValue(sb, out cb) && cb.IsTrigger) return false;
        if (ca != null && cb != null && (ignored[ca.SceneObject.Layer & 31] & (1 << (cb.SceneObject.Layer & 31))) != 0) return false;
        return true;
    }

    /// <summary>Where a contact touches and the other side's surface normal there, facing body 1, from the first point the pair registered.</summary>
    private static bool ReadContact(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        ref var data = ref arbiter.Handle.Data;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            var c = i switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
            point = (Vector3)arbiter.Body1.Position + (Vector3)c.RelativePosition1;
            normal = -(Vector3)c.Normal; // the record's normal runs from body 1 towards body 2
            return true;
        }
        point = default; normal = default;
        return false;
    }

    // ---- stepping ----

    /// <summary>Moves the static bodies to where their transforms are now.</summary>
    internal void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (t.Version == c.syncedVersion || c.ownBody == null) continue;
            c.syncedVersion = t.Version;
            if (c.ScaleChanged() && !c.ResizeInPlace())
            {
                var old = c.shape!;
                byShape.Remove(old);
                c.ownBody.RemoveShape(old, MassInertiaUpdateMode.Preserve);
                var s = c.BuildShape();
                c.ownBody.AddShape(s, MassInertiaUpdateMode.Preserve);
                byShape[s] = c;
            }
            c.ownBody.Position = t.Position;
            c.ownBody.Orientation = t.Rotation;
        }
    }

    /// <summary>
    /// Whether bodies are posed between their last two steps for the rest of each frame
    /// (<see cref="RigidBody.PoseBetweenSteps"/>): on for a window, where steps at 50 a second
    /// would otherwise show one frame in six repeated on a 60 Hz screen; off for the headless host,
    /// whose frames and steps keep time together.
    /// </summary>
    public bool DrawBetweenSteps { get; set; }

    /// <summary>After a frame's steps: every body that moved in the last one is posed <paramref name="fraction"/> of the way through it.</summary>
    internal void PoseBetweenSteps(float fraction)
    {
        if (!DrawBetweenSteps) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].PoseBetweenSteps(fraction);
    }

    internal void FixedStep(float dt)
    {
        SyncStatics();
        for (int i = 0; i < bodies.Count; i++) bodies[i].PreStep(dt);
        world?.Step(dt, multiThread: false); // no world yet: nothing in it to move
        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        SyncStatics();
        DeliverContacts();
        UpdateTriggers();
        DeliverTriggers();
        Stepped?.Invoke(dt);
    }

    private void DeliverContacts()
    {
        // Handlers may add or remove bodies; work from a copy of this step's events.
        contactBuffer.Clear();
        EndDroppedPairs();
        contactBuffer.AddRange(contactQueue);
        contactQueue.Clear();
        for (int i = 0; i < contactBuffer.Count; i++)
        {
            var e = contactBuffer[i];
            if (e.Phase == ContactPhase.Enter)
            {
                // read where the pair touches now, while its record still belongs to it
                Vector3 point = (Vector3)e.A.Position, normal = Vector3.UnitY;
                bool live = e.Arbiter is { } arb && arb.Body1 == e.A && arb.Body2 == e.B && !EndsLater(i, e.A, e.B);
                if (live && ReadContact(e.Arbiter!, out var p, out var n)) { point = p; normal = n; }
                contactBuffer[i] = e with { Point = point, Normal = normal, Arbiter = null };
                int old = FindPair(e.A, e.B);
                if (old >= 0) activePairs.RemoveAt(old); // its record went without an end (see EndDroppedPairs)
                activePairs.Add(new ActivePair(e.A, e.B, point, normal, live ? e.Arbiter : null));
            }
            else
            {
                int k = FindPair(e.A, e.B);
                if (k < 0) continue;
                contactBuffer[i] = e with { Point = activePairs[k].Point, Normal = activePairs[k].Normal };
                activePairs.RemoveAt(k);
            }
        }
        int enters = contactBuffer.Count;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var pair = activePairs[i];
            if (IsNew(pair.A, pair.B, enters)) continue;
            contactBuffer.Add(new ContactEvent(ContactPhase.Stay, pair.A, pair.B, RelativeSpeed(pair.A, pair.B), null, pair.Point, pair.Normal));
        }
        for (int i = 0; i < contactBuffer.Count; i++)
        {
            var e = contactBuffer[i];
            if (!Holder(e.A, out var oa, out var ca) || !Holder(e.B, out var ob, out var cb)) continue;
            SendContact(oa, new Collision(ob, cb, e.B.Tag as RigidBody, e.Speed, (Vector3)e.A.Velocity - (Vector3)e.B.Velocity, e.Point, e.Normal), e.Phase);
            if (!Holder(e.A, out oa, out ca) || !Holder(e.B, out ob, out cb)) continue;
            SendContact(ob, new Collision(oa, ca, e.A.Tag as RigidBody, e.Speed, (Vector3)e.B.Velocity - (Vector3)e.A.Velocity, e.Point, -e.Normal), e.Phase);
        }
        contactBuffer.Clear();
    }

    /// <summary>
    /// The library drops a pair's record without an end of contact when a body turns kinematic or
    /// static against another non-dynamic one, or loses the shape that touched: such a pair ends
    /// here, or it would stay in contact for good (a parked soap cube still "on" the table).
    /// </summary>
    private void EndDroppedPairs()
    {
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            var pair = activePairs[i];
            if (pair.Arbiter is { } arb && arb.Body1 == pair.A && arb.Body2 == pair.B && pair.A.Contacts.Contains(arb)) continue;
            if (pair.Arbiter == null && StillTouching(pair.A, pair.B)) continue;
            if (EndsInQueue(pair.A, pair.B)) continue; // its end came with this step
            contactBuffer.Add(new ContactEvent(ContactPhase.Exit, pair.A, pair.B, RelativeSpeed(pair.A, pair.B)));
        }
    }

    private static bool StillTouching(JBody a, JBody b)
    {
        foreach (var arb in a.Contacts)
            if (arb.Body1 == a && arb.Body2 == b) return true;
        return false;
    }

    private bool EndsInQueue(JBody a, JBody b)
    {
        for (int k = 0; k < contactQueue.Count; k++)
            if (contactQueue[k].Phase == ContactPhase.Exit && contactQueue[k].A == a && contactQueue[k].B == b) return true;
        return false;
    }

    /// <summary>Whether the pair's contact also ended in this step (its record then belongs to the world's pool again).</summary>
    private bool EndsLater(int from, JBody a, JBody b)
    {
        for (int k = from + 1; k < contactBuffer.Count; k++)
            if (contactBuffer[k].Phase == ContactPhase.Exit && contactBuffer[k].A == a && contactBuffer[k].B == b) return true;
        return false;
    }

    private int FindPair(JBody a, JBody b)
    {
        for (int k = 0; k < activePairs.Count; k++)
            if (activePairs[k].A == a && activePairs[k].B == b) return k;
        return -1;
    }

    private bool IsNew(JBody a, JBody b, int count)
    {
        for (int i = 0; i < count; i++)
            if (contactBuffer[i].Phase == ContactPhase.Enter && contactBuffer[i].A == a && contactBuffer[i].B == b) return true;
        return false;
    }

    private static bool Holder(JBody body, out SceneObject obj, out Collider? collider)
    {
        collider = null;
        switch (body.Tag)
        {
            case RigidBody rb when !rb.IsDestroyed && rb.IsActiveAndEnabled:
                obj = rb.SceneObject; collider = rb.FirstCollider; return true;
            case Collider c when !c.IsDestroyed && c.IsActiveAndEnabled:
                obj = c.SceneObject; collider = c; return true;
        }
        obj = null!;
        return false;
    }

    private static void SendContact(SceneObject target, in Collision c, ContactPhase phase)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter when comp is ICollisionEnterHandler h: h.OnCollisionEnter(c); break;
                    case ContactPhase.Stay when comp is ICollisionStayHandler h: h.OnCollisionStay(c); break;
                    case ContactPhase.Exit when comp is ICollisionExitHandler h: h.OnCollisionExit(c); break;
                }
            }
            catch (Exception e) { Log.Error($"Contact handler on '{target.Name}' failed: {e}"); }
        }
    }

    private void UpdateTriggers()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.shape == null || t.ownBody == null) continue;
            overlapNow.Clear();
            Candidates(t.shape.WorldBoundingBox);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape s || !byShape.TryGetValue(s, out var o)) continue;
                if (o == t || o.IsTrigger || !o.IsActiveAndEnabled) continue;
                if (o.attachedBody == null && t.attachedBody == null) continue; // two static pieces never meet
                if (o.attachedBody != null && o.attachedBody == t.attachedBody) continue;
                if (Overlaps(t.shape, s)) overlapNow.Add(o);
            }
            foreach (var o in overlapNow)
                triggerQueue.Add(new TriggerEvent(t.touching.Contains(o) ? ContactPhase.Stay : ContactPhase.Enter, t, o));
            foreach (var o in t.touching)
                if (!overlapNow.Contains(o)) triggerQueue.Add(new TriggerEvent(ContactPhase.Exit, t, o));
            t.touching.Clear();
            foreach (var o in overlapNow) t.touching.Add(o);
        }
    }

    private void DeliverTriggers()
    {
        for (int i = 0; i < triggerQueue.Count; i++)
        {
            var e = triggerQueue[i];
            if (e.Trigger.IsDestroyed || e.Other.IsDestroyed) continue;
            SendTrigger(e.Trigger.SceneObject, e.Other, e.Phase);
            var holder = e.Other.attachedBody?.SceneObject ?? e.Other.SceneObject;
            if (!e.Trigger.IsDestroyed && !e.Other.IsDestroyed) SendTrigger(holder, e.Trigger, e.Phase);
            if (holder != e.Other.SceneObject && !e.Trigger.IsDestroyed && !e.Other.IsDestroyed) SendTrigger(e.Other.SceneObject, e.Trigger, e.Phase);
        }
        triggerQueue.Clear();
    }

    private static void SendTrigger(SceneObject target, Collider other, ContactPhase phase)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter when comp is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case ContactPhase.Stay when comp is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case ContactPhase.Exit when comp is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Error($"Trigger handler on '{target.Name}' failed: {e}"); }
        }
    }

    private void Candidates(JBoundingBox box)
    {
        candidates.Clear();
        world?.DynamicTree.Query(candidates, box);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    // ---- queries ----

    /// <summary>The nearest collider the ray hits on a layer in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = DefaultRayLength, int layerMask = AllLayers, bool hitTriggers = true)
    {
        SyncStatics();
        return CastRay(ray, out hit, maxDistance, layerMask, hitTriggers, null);
    }

    internal bool CastRay(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Collider? ignore)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        var dir = ray.Direction / len;
        if (world == null) return false;
        rayMask = layerMask; rayTriggers = hitTriggers; rayIgnore = ignore;
        bool any = world.DynamicTree.RayCast(ray.Origin, dir, maxDistance, rayPre, null, out var proxy, out var n, out float lambda);
        rayIgnore = null;
        if (!any || proxy is not RigidBodyShape s || !byShape.TryGetValue(s, out var c)) return false;
        Vector3 normal = n;
        hit = new RaycastHit(c, ray.Origin + dir * lambda, lambda, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -dir);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !byShape.TryGetValue(s, out var c)) return false;
        if (c == rayIgnore || !c.IsActiveAndEnabled) return false;
        if (c.IsTrigger && !rayTriggers) return false;
        return (rayMask & (1 << c.SceneObject.Layer)) != 0;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public void RaycastAll(Ray ray, List<RaycastHit> into, float maxDistance = DefaultRayLength, int layerMask = AllLayers, bool hitTriggers = true)
    {
        SyncStatics();
        float len = ray.Direction.Length();
        if (len < 1e-12f) return;
        var dir = ray.Direction / len;
        candidates.Clear();
        JVector o = ray.Origin, d = dir;
        world?.DynamicTree.Query(candidates, o, d);
        rayMask = layerMask; rayTriggers = hitTriggers;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!RayPre(candidates[i])) continue;
            var s = (RigidBodyShape)candidates[i];
            if (!s.RayCast(o, d, out var n, out float lambda) || lambda > maxDistance) continue;
            Vector3 normal = n;
            into.Add(new RaycastHit(byShape[s], ray.Origin + dir * lambda, lambda, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -dir));
        }
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private readonly Dictionary<float, SphereShape> probes = new();

    /// <summary>Colliders on a layer in the mask that overlap a sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> into, int layerMask = AllLayers, bool hitTriggers = false)
    {
        SyncStatics();
        float r = MathF.Max(1e-4f, radius);
        // one probe shape per radius asked for, so repeated queries allocate nothing
        if (!probes.TryGetValue(r, out var probe)) probes[r] = probe = new SphereShape(r);
        Candidates(new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius)));
        int added = 0;
        JVector pc = center;
        JQuaternion qi = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape s || !byShape.TryGetValue(s, out var c)) continue;
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            JQuaternion qb = s.RigidBody.Orientation; JVector pb = s.RigidBody.Position;
            if (!NarrowPhase.Overlap(probe, s, qi, qb, pc, pb)) continue;
            if (into.Contains(c)) continue;
            into.Add(c); added++;
        }
        return added;
    }

    private enum ContactPhase { Enter, Stay, Exit }
    private readonly record struct ContactEvent(ContactPhase Phase, JBody A, JBody B, float Speed, Arbiter? Arbiter = null, Vector3 Point = default, Vector3 Normal = default);
    private readonly record struct ActivePair(JBody A, JBody B, Vector3 Point, Vector3 Normal, Arbiter? Arbiter);
    private readonly record struct TriggerEvent(ContactPhase Phase, Collider Trigger, Collider Other);
}

/// <summary>What a contact handler learns about the other side of a contact.</summary>
public readonly struct Collision(SceneObject other, Collider? collider, RigidBody? body, float relativeSpeed, Vector3 relativeVelocity,
    Vector3 point = default, Vector3 normal = default)
{
    public SceneObject Other { get; } = other;
    public Collider? Collider { get; } = collider;
    public RigidBody? RigidBody { get; } = body;
    public string Tag => Other.Tag;
    public string Name => Other.Name;
    /// <summary>Speed of this body relative to the other when the contact began (for stay and exit: now).</summary>
    public float RelativeSpeed { get; } = relativeSpeed;
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
    /// <summary>Where the two touched when the contact began (for stay and exit too).</summary>
    public Vector3 Point { get; } = point;
    /// <summary>The other side's surface normal at <see cref="Point"/>, facing this body, when the contact began.</summary>
    public Vector3 Normal { get; } = normal;
}

public interface ICollisionEnterHandler { void OnCollisionEnter(in Collision c); }
public interface ICollisionStayHandler { void OnCollisionStay(in Collision c); }
public interface ICollisionExitHandler { void OnCollisionExit(in Collision c); }
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>Static access to the running engine's physics queries.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = PhysicsWorld.DefaultRayLength, int layerMask = PhysicsWorld.AllLayers) =>
        Engine.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> into, int layerMask = PhysicsWorld.AllLayers) =>
        Engine.Current.Physics.OverlapSphere(center, radius, into, layerMask);
}
