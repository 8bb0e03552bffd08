using System.Numerics;

namespace Toybox.Platform;

/// <summary>Draws a mesh with one material per object. Material returns this renderer's own instance.</summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private bool ownsMaterial;
    private Mesh? mesh;
    private bool visible = true;
    private int sortOrder;
    private int version;

    /// <summary>Bumped when the mesh, visibility, sort order or material object changes (the material and mesh count their own edits).</summary>
    public int Version => version;

    public Mesh? Mesh { get => mesh; set => Change.Set(ref mesh, value, ref version); }
    public bool Visible { get => visible; set => Change.Set(ref visible, value, ref version); }
    /// <summary>Draw order among transparent renderers; higher draws later.</summary>
    public int SortOrder { get => sortOrder; set => Change.Set(ref sortOrder, value, ref version); }

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Set by sprites: a flat textured quad the host may draw unlit, batched with its neighbours.</summary>
    internal bool FlatQuad { get; set; }

    public Material SharedMaterial
    {
        get => shared ??= new Material("Default", Color.White);
        set { Change.Set(ref shared, value, ref version); ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial) { shared = SharedMaterial.Clone(); ownsMaterial = true; version++; }
            return shared!;
        }
        set { Change.Set(ref shared, value, ref version); ownsMaterial = true; }
    }

    protected override void OnEnable() => Engine.Render.Renderers.Add(this);
    protected override void OnDisable() => Engine.Render.Renderers.Remove(this);
}

/// <summary>A soft dark disc on the ground under an object, which grounds it without real shadows.</summary>
public sealed class BlobShadow : Component
{
    private float radius = 1f, opacity = 0.25f;
    private Vector3 offset = new(0, -0.5f, 0), normal = Vector3.UnitY;
    private int version;

    /// <summary>Bumped by every setter that changes a value.</summary>
    public int Version => version;

    public float Radius { get => radius; set => Change.Set(ref radius, value, ref version); }
    public float Opacity { get => opacity; set => Change.Set(ref opacity, value, ref version); }
    /// <summary>Offset from the object's position to the disc, in world units.</summary>
    public Vector3 Offset { get => offset; set => Change.Set(ref offset, value, ref version); }
    /// <summary>Direction the disc faces (its normal).</summary>
    public Vector3 Normal { get => normal; set => Change.Set(ref normal, value, ref version); }

    protected override UpdateKinds Wants => UpdateKinds.None;
    protected override void OnEnable() => Engine.Render.Shadows.Add(this);
    protected override void OnDisable() => Engine.Render.Shadows.Remove(this);
}

/// <summary>
/// CPU particles drawn as soft round billboards. Emit bursts with <see cref="Play"/> or
/// <see cref="Emit"/>; particles live in a fixed pool, so emitting allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    private Particle[] pool = new Particle[128];

    public int Capacity { get => pool.Length; set => pool = new Particle[Math.Max(1, value)]; }
    public int AliveCount { get; private set; }
    public int BurstCount { get; set; } = 16;
    public float Speed { get; set; } = 3f;
    public float SpeedJitter { get; set; } = 0.5f;
    public float Lifetime { get; set; } = 0.7f;
    public float Size { get; set; } = 0.15f;
    public Vector3 Gravity { get; set; } = new(0, -6f, 0);
    public Color[] Colors { get; set; } = { Color.White };
    /// <summary>Burst directions are spread over a cone around this axis; 180 degrees gives a sphere.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float SpreadDegrees { get; set; } = 180f;
    /// <summary>Particles per second emitted all the time (snow, sparkles); 0 for bursts only.</summary>
    public float RateOverTime { get; set; }
    /// <summary>Half extents of the box continuous emission starts in, around the object.</summary>
    public Vector3 EmitBox { get; set; }
    private float rateDebt;
    public bool IsPlaying => AliveCount > 0;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, AliveCount);

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void OnEnable() => Engine.Render.Particles.Add(this);
    protected override void OnDisable() => Engine.Render.Particles.Remove(this);

    /// <summary>Emits one burst at the object's position.</summary>
    public void Play() => Emit(Transform.Position, BurstCount);

    public void Emit(Vector3 at, int count)
    {
        var rng = Engine.Random;
        var axis = Vector3.Normalize(Direction);
        for (int k = 0; k < count; k++)
        {
            if (AliveCount >= pool.Length) break;
            var dir = RandomInCone(rng, axis, SpreadDegrees);
            float sp = Speed * (1 + rng.Range(-SpeedJitter, SpeedJitter));
            pool[AliveCount++] = new Particle
            {
                Position = at, Velocity = dir * sp, Age = 0, Life = Lifetime * rng.Range(0.7f, 1.2f),
                Size = Size * rng.Range(0.6f, 1.3f), Color = Colors[rng.Range(0, Colors.Length)],
            };
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (RateOverTime > 0)
        {
            rateDebt += RateOverTime * dt;
            var rng = Engine.Random;
            while (rateDebt >= 1)
            {
                rateDebt -= 1;
                var at = Transform.Position + new Vector3(rng.Range(-EmitBox.X, EmitBox.X), rng.Range(-EmitBox.Y, EmitBox.Y), rng.Range(-EmitBox.Z, EmitBox.Z));
                Emit(at, 1);
            }
        }
        int i = 0;
        while (i < AliveCount)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { pool[i] = pool[--AliveCount]; continue; }
            p.Velocity += Gravity * dt;
            p.Velocity *= MathF.Max(0, 1 - 1.5f * dt);
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private static Vector3 RandomInCone(RandomSource rng, Vector3 axis, float spreadDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadDeg, 0, 180) * MathUtil.Deg2Rad);
        float z = rng.Range(cosMax, 1f);
        float phi = rng.Range(0f, MathF.PI * 2);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var from = Vector3.UnitZ;
        var cross = Vector3.Cross(from, axis);
        float dot = Vector3.Dot(from, axis);
        if (cross.LengthSquared() < 1e-10f) return dot > 0 ? local : -local;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(Math.Clamp(dot, -1, 1)));
        return Vector3.Transform(local, q);
    }
}
