using System.Numerics;

namespace Toybox.Platform;

/// <summary>How a particle's colour meets what is behind it.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary transparency.</summary>
    Alpha,
    /// <summary>Adds its light to the picture: glows, sparks, magic.</summary>
    Additive,
}

/// <summary>Values at points of a particle's life (0 = born, 1 = gone), held at the ends, straight lines between keys.</summary>
public abstract class Keyframes<T>
{
    private readonly float[] times;
    private readonly T[] values;

    protected Keyframes((float Time, T Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("at least one key is needed", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => k.Time).ToArray();
        values = sorted.Select(k => k.Value).ToArray();
    }

    protected abstract T Lerp(T a, T b, float t);

    public T Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        return Lerp(values[i - 1], values[i], span <= 0 ? 1 : (t - times[i - 1]) / span);
    }
}

/// <summary>A number over a particle's life: a size factor.</summary>
public sealed class Curve(params (float Time, float Value)[] keys) : Keyframes<float>(keys)
{
    public static Curve Constant(float value) => new((0, value));

    /// <summary>Swells in quickly, then shrinks a little toward the end: the soft pop of a burst.</summary>
    public static readonly Curve Pop = new((0, 0.55f), (0.12f, 1f), (1f, 0.65f));
    public static readonly Curve One = Constant(1f);
    public static readonly Curve Shrink = new((0, 1f), (1f, 0f));
    public static readonly Curve Grow = new((0, 0.4f), (1f, 1.6f));

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A colour over a particle's life, multiplied with its start colour (white keeps the start colour).</summary>
public sealed class ColorRamp(params (float Time, Color Color)[] keys) : Keyframes<Color>(keys)
{
    /// <summary>Keeps the start colour, fading out smoothly over the whole life.</summary>
    public static readonly ColorRamp FadeOut = new(
        (0, Color.White), (0.25f, Color.White.WithAlpha(0.84f)), (0.5f, Color.White.WithAlpha(0.5f)),
        (0.75f, Color.White.WithAlpha(0.16f)), (1, Color.White.WithAlpha(0)));

    /// <summary>Fades in, holds, fades out: for long-lived drifting particles (snow, smoke).</summary>
    public static readonly ColorRamp FadeInOut = new(
        (0, Color.White.WithAlpha(0)), (0.12f, Color.White), (0.7f, Color.White), (1, Color.White.WithAlpha(0)));

    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

/// <summary>
/// Everything an emitter does, as data. Start from a preset of <see cref="ParticlePresets"/> and
/// change what differs with <c>with { ... }</c>.
/// </summary>
public sealed record ParticleSettings
{
    /// <summary>Most particles alive at once; further emission waits for room.</summary>
    public int Capacity { get; init; } = 128;
    /// <summary>Particles of one <see cref="ParticleSystem.Play()"/>.</summary>
    public int Burst { get; init; } = 16;
    /// <summary>Particles per second emitted while the system plays (snow, smoke); 0 for bursts only.</summary>
    public float RateOverTime { get; init; }
    /// <summary>Half extents of the box particles start in, around the emitter.</summary>
    public Vector3 EmitBox { get; init; }
    /// <summary>Directions are spread over a cone around this axis; 180 degrees gives a sphere.</summary>
    public Vector3 Direction { get; init; } = Vector3.UnitY;
    public float SpreadDegrees { get; init; } = 180f;
    public float Speed { get; init; } = 3f;
    /// <summary>Each particle's speed varies by up to this fraction either way.</summary>
    public float SpeedJitter { get; init; } = 0.5f;
    public float Lifetime { get; init; } = 0.7f;
    /// <summary>Lifetimes vary by up to this fraction either way.</summary>
    public float LifetimeJitter { get; init; } = 0.25f;
    /// <summary>Start size (world units across).</summary>
    public float Size { get; init; } = 0.15f;
    public float SizeJitter { get; init; } = 0.35f;
    public Vector3 Gravity { get; init; } = new(0, -6f, 0);
    /// <summary>Share of the speed lost per second to the air.</summary>
    public float Drag { get; init; } = 1.5f;
    /// <summary>Start colours; each particle draws one unless a play gives its own.</summary>
    public Color[] Colors { get; init; } = { Color.White };
    public ColorRamp ColorOverLifetime { get; init; } = ColorRamp.FadeOut;
    public Curve SizeOverLifetime { get; init; } = Curve.Pop;
    /// <summary>Spin in degrees per second; each particle turns at a random rate up to this, either way.</summary>
    public float Spin { get; init; }
    /// <summary>Whether each particle starts at a random angle.</summary>
    public bool RandomStartAngle { get; init; }
    /// <summary>Lays each quad along its motion (streaks for sparks) instead of spinning it.</summary>
    public bool AlignToVelocity { get; init; }
    /// <summary>Width over height of the quad.</summary>
    public float Aspect { get; init; } = 1f;
    /// <summary>The picture on each quad; none draws a soft round dot.</summary>
    public Texture? Texture { get; init; }
    public ParticleBlend Blend { get; init; } = ParticleBlend.Alpha;
    /// <summary>Seconds simulated at once when the system starts playing, so snow is already falling.</summary>
    public float Prewarm { get; init; }
    /// <summary>Whether continuous emission starts as soon as the system is enabled.</summary>
    public bool PlayOnEnable { get; init; } = true;
    /// <summary>The emission cone turns with the emitter's object: <see cref="Direction"/> is then in its own axes (a nozzle that aims).</summary>
    public bool TurnWithEmitter { get; init; }
}

/// <summary>The small pictures the presets put on their quads, painted once.</summary>
public static class ParticleTextures
{
    private static Texture? star, confetti, streak, puff, flake;

    /// <summary>A four-pointed twinkle with a bright core.</summary>
    public static Texture Star => star ??= Paint(64, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float rays = MathF.Max(Soft(1 - (ax * 6 + ay) ), Soft(1 - (ay * 6 + ax)));
        float core = Soft(1 - MathF.Sqrt(x * x + y * y) * 2.6f);
        return MathF.Max(rays, core);
    });

    /// <summary>A rounded paper slip (draw it with <see cref="ParticleSettings.Aspect"/> below 1).</summary>
    public static Texture Confetti => confetti ??= Paint(32, (x, y) =>
    {
        float dx = MathF.Max(0, MathF.Abs(x) - 0.7f), dy = MathF.Max(0, MathF.Abs(y) - 0.7f);
        return Math.Clamp((0.95f - 0.7f - MathF.Sqrt(dx * dx + dy * dy)) * 12f, 0, 1);
    });

    /// <summary>A thin soft streak along x, bright in the middle.</summary>
    public static Texture Streak => streak ??= Paint(64, (x, y) => Soft(1 - MathF.Abs(y) * 3.2f) * Soft(1 - x * x));

    /// <summary>A very soft round cloud for smoke and glows.</summary>
    public static Texture Puff => puff ??= Paint(64, (x, y) =>
    {
        float k = Soft(1 - MathF.Sqrt(x * x + y * y));
        return k * k;
    });

    /// <summary>A round snowflake with a crisp but soft rim.</summary>
    public static Texture Flake => flake ??= Paint(32, (x, y) => Soft((1 - MathF.Sqrt(x * x + y * y)) / 0.5f));

    private static float Soft(float k)
    {
        k = Math.Clamp(k, 0, 1);
        return k * k * (3 - 2 * k);
    }

    /// <summary>White pixels whose alpha is the shape's coverage at (-1..1, -1..1).</summary>
    private static Texture Paint(int size, Func<float, float, float> alpha)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(alpha(u, v), 0, 1)));
            }
        t.MarkChanged();
        return t;
    }
}

/// <summary>Ready emitters for the effects toys ask for most. Tune a copy with <c>with { ... }</c>.</summary>
public static class ParticlePresets
{
    /// <summary>A round puff of soft dots in every direction: the reward for a tap.</summary>
    public static readonly ParticleSettings Burst = new()
    {
        Burst = 16, Speed = 3f, Lifetime = 0.7f, Size = 0.15f,
    };

    /// <summary>Paper slips shot upward that tumble and flutter down: a finished round.</summary>
    public static readonly ParticleSettings Confetti = new()
    {
        Capacity = 160, Burst = 70, Direction = Vector3.UnitY, SpreadDegrees = 55, Speed = 7.5f, SpeedJitter = 0.4f,
        Gravity = new Vector3(0, -7f, 0), Drag = 2.2f, Lifetime = 1.8f, LifetimeJitter = 0.2f, Size = 0.2f, SizeJitter = 0.25f,
        Aspect = 0.55f, Spin = 540, RandomStartAngle = true, Texture = ParticleTextures.Confetti, SizeOverLifetime = Curve.One,
        ColorOverLifetime = new ColorRamp((0, Color.White), (0.75f, Color.White), (1, Color.White.WithAlpha(0))),
        Colors = new[] { Color.Hex("#ff8fb8"), Color.Hex("#ffe27a"), Color.Hex("#7fdcc0"), Color.Hex("#8cc8ff"), Color.Hex("#b9a2f0"), Color.Hex("#ffb38a") },
    };

    /// <summary>Twinkling stars that glow where a note was pressed.</summary>
    public static readonly ParticleSettings Sparkle = new()
    {
        Burst = 10, Direction = Vector3.UnitZ, SpreadDegrees = 75, Speed = 2.2f, Gravity = new Vector3(0, -3f, 0),
        Lifetime = 0.55f, Size = 0.16f, Spin = 200, RandomStartAngle = true, Texture = ParticleTextures.Star,
        Blend = ParticleBlend.Additive,
    };

    /// <summary>Slow flakes drifting down from a wide strip; already falling when the scene opens.</summary>
    public static readonly ParticleSettings Snow = new()
    {
        Capacity = 180, Burst = 0, RateOverTime = 22, EmitBox = new Vector3(4.5f, 0.2f, 1.2f), Direction = -Vector3.UnitY,
        SpreadDegrees = 30, Speed = 0.35f, Gravity = new Vector3(0, -0.25f, 0), Drag = 1.5f, Lifetime = 9f, Size = 0.07f,
        Texture = ParticleTextures.Flake, ColorOverLifetime = ColorRamp.FadeInOut, SizeOverLifetime = Curve.One, Prewarm = 6f,
        Colors = new[] { new Color(1, 1, 1, 0.9f), new Color(0.9f, 0.95f, 1f, 0.8f) },
    };

    /// <summary>Soft grey puffs that rise, swell and thin out.</summary>
    public static readonly ParticleSettings Smoke = new()
    {
        Capacity = 96, Burst = 12, RateOverTime = 0, Direction = Vector3.UnitY, SpreadDegrees = 25, Speed = 0.9f,
        Gravity = new Vector3(0, 0.4f, 0), Drag = 0.8f, Lifetime = 2.2f, Size = 0.5f, Spin = 40, RandomStartAngle = true,
        Texture = ParticleTextures.Puff, SizeOverLifetime = Curve.Grow, ColorOverLifetime = ColorRamp.FadeInOut,
        Colors = new[] { new Color(0.82f, 0.8f, 0.86f, 0.55f), new Color(0.7f, 0.68f, 0.75f, 0.5f) },
    };

    /// <summary>Fast glowing streaks that fly out, fall and burn out: impacts, fuses, fireworks.</summary>
    public static readonly ParticleSettings Sparks = new()
    {
        Capacity = 128, Burst = 24, Speed = 6f, SpeedJitter = 0.45f, Gravity = new Vector3(0, -9f, 0), Drag = 0.6f,
        Lifetime = 0.6f, Size = 0.22f, SizeJitter = 0.3f, Aspect = 3.5f, AlignToVelocity = true, Texture = ParticleTextures.Streak,
        Blend = ParticleBlend.Additive, SizeOverLifetime = Curve.Shrink,
        Colors = new[] { Color.Hex("#fff3b0"), Color.Hex("#ffd36b"), Color.Hex("#ffa14a") },
    };
}

/// <summary>
/// CPU particles drawn as camera-facing quads, configured by a <see cref="ParticleSettings"/>.
/// <see cref="Play()"/> emits a burst and starts continuous emission, <see cref="Stop"/> ends the
/// emission and lets live particles fade, <see cref="Clear"/> removes them at once. Particles live in
/// a fixed pool and move in world space, so emitting and updating allocate nothing.
/// </summary>
public sealed class ParticleSystem : Component, IDrawn
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life;
        public float StartSize, Size;
        public Color StartColor, Color;
        /// <summary>Angle of the quad in radians, and its turn per second.</summary>
        public float Rotation, AngularVelocity;
    }

    private Particle[] pool = new Particle[128];
    private ParticleSettings settings = ParticlePresets.Burst;
    private float rateDebt;
    private Transform? follow;
    private Vector3 followOffset;

    public ParticleSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            settings = value;
            int cap = Math.Max(1, value.Capacity);
            if (cap != pool.Length)
            {
                var next = new Particle[cap];
                AliveCount = Math.Min(AliveCount, cap);
                Array.Copy(pool, next, AliveCount);
                pool = next;
            }
            if (IsActiveAndEnabled && value.RateOverTime > 0 && value.PlayOnEnable && !IsEmitting) StartEmitting();
        }
    }

    public int Capacity => pool.Length;
    public int AliveCount { get; private set; }
    /// <summary>Whether continuous emission runs (systems with a rate over time).</summary>
    public bool IsEmitting { get; private set; }
    /// <summary>Whether anything is on screen.</summary>
    public bool IsAlive => AliveCount > 0;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, AliveCount);
    /// <summary>The object the emitter rides on, if any.</summary>
    public Transform? Following => follow;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void OnEnable()
    {
        Engine.Render.Add(this, Engine.Render.Particles);
        if (settings.RateOverTime > 0 && settings.PlayOnEnable && !IsEmitting) StartEmitting();
    }

    protected override void OnDisable()
    {
        Engine.Render.Remove(this, Engine.Render.Particles);
        IsEmitting = false;
    }

    /// <summary>Whether it has live particles: they move every frame, so it is redrawn every frame then.</summary>
    public bool IsDrawn => IsActiveAndEnabled && AliveCount > 0;
    bool IDrawn.IsVolatile => IsDrawn;
    /// <summary>Its settings change only what live particles do, and those redraw every frame.</summary>
    int IDrawn.Version => 0;
    bool IDrawn.InWorld => true;
    public ulong Fold(ulong h) => h;

    /// <summary>
    /// A few rectangles round its clusters of particles: sparks of bursts far apart, or a ring of
    /// confetti, keep to a few small rectangles where one box round them all would take in most of
    /// the screen.
    /// </summary>
    public void Measure(ScreenView view)
    {
        float stretch = MathF.Max(1, settings.Aspect);
        // a quad of side Size, stretched and turned: inside a sphere of this radius
        foreach (ref readonly var p in Particles) view.Add(view.Cube(p.Position, p.Size * 0.71f * stretch));
    }

    /// <summary>Emits one burst at the emitter and starts continuous emission.</summary>
    public void Play() => Play(EmitterPosition, null);

    /// <summary>Emits one burst in one colour (times the colour over lifetime).</summary>
    public void Play(Color startColor) => Play(EmitterPosition, startColor);

    /// <summary>Emits one burst at a point, in its own start colour when given.</summary>
    public void Play(Vector3 at, Color? startColor = null)
    {
        Emit(at, settings.Burst, startColor);
        if (settings.RateOverTime > 0 && !IsEmitting) StartEmitting();
    }

    /// <summary>Ends continuous emission; particles already out live their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() { AliveCount = 0; rateDebt = 0; }

    /// <summary>Keeps the emitter on an object (plus an offset in world units) from now on; null lets go.</summary>
    public void Follow(Transform? target, Vector3 offset = default)
    {
        follow = target;
        followOffset = offset;
        if (target != null) Transform.Position = target.Position + offset;
    }

    private Vector3 EmitterPosition => Transform.Position;

    /// <summary>Emits particles at a point; those that find no room in the pool are dropped.</summary>
    public void Emit(Vector3 at, int count, Color? startColor = null)
    {
        var rng = Engine.Random;
        var s = settings;
        var axis = s.Direction.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(s.Direction);
        if (s.TurnWithEmitter) axis = Vector3.Transform(axis, Transform.Rotation);
        var colours = s.Colors;
        for (int k = 0; k < count; k++)
        {
            if (AliveCount >= pool.Length) break;
            var dir = RandomInCone(rng, axis, s.SpreadDegrees);
            float speed = s.Speed * (1 + rng.Range(-s.SpeedJitter, s.SpeedJitter));
            float size = s.Size * (1 + rng.Range(-s.SizeJitter, s.SizeJitter));
            var colour = startColor ?? (colours.Length == 0 ? Color.White : colours[colours.Length == 1 ? 0 : rng.Range(0, colours.Length)]);
            float spin = s.Spin == 0 ? 0 : rng.Range(-s.Spin, s.Spin) * MathUtil.Deg2Rad;
            ref var p = ref pool[AliveCount++];
            p = new Particle
            {
                Position = at, Velocity = dir * speed, Age = 0,
                Life = MathF.Max(0.01f, s.Lifetime * (1 + rng.Range(-s.LifetimeJitter, s.LifetimeJitter))),
                StartSize = size, StartColor = colour,
                Rotation = s.RandomStartAngle ? rng.Range(0, MathF.Tau) : 0, AngularVelocity = spin,
            };
            p.Size = size * s.SizeOverLifetime.Evaluate(0);
            p.Color = Multiply(colour, s.ColorOverLifetime.Evaluate(0));
        }
    }

    private void StartEmitting()
    {
        IsEmitting = true;
        if (settings.Prewarm > 0 && AliveCount == 0)
        {
            for (float t = 0; t < settings.Prewarm; t += 0.1f) Step(0.1f);
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        if (follow != null)
        {
            if (follow.SceneObject.IsDestroyed) follow = null;
            else Transform.Position = follow.Position + followOffset;
        }
        var s = settings;
        if (IsEmitting && s.RateOverTime > 0)
        {
            rateDebt += s.RateOverTime * dt;
            var rng = Engine.Random;
            var box = s.EmitBox;
            var origin = Transform.Position;
            while (rateDebt >= 1)
            {
                rateDebt -= 1;
                var at = origin + new Vector3(rng.Range(-box.X, box.X), rng.Range(-box.Y, box.Y), rng.Range(-box.Z, box.Z));
                Emit(at, 1);
            }
        }
        float keep = MathF.Max(0, 1 - s.Drag * dt);
        var gravity = s.Gravity * dt;
        int i = 0;
        while (i < AliveCount)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { pool[i] = pool[--AliveCount]; continue; }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.Age / p.Life;
            p.Size = p.StartSize * s.SizeOverLifetime.Evaluate(t);
            p.Color = Multiply(p.StartColor, s.ColorOverLifetime.Evaluate(t));
            i++;
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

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
