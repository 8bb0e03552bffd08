/*
 * Pins down how a ParticleSystem emits, ages, moves and drops its particles, by running a headless
 * host for a set time and reading the pool back. Emitter builds a system in a host that already
 * exists and steps one frame, after which a test plays, stops, follows or resizes it. Jitter,
 * gravity or spread are set to zero where exact numbers are compared, so age and settings decide
 * the result. No state is shared between tests: each makes its own host, except the curve test,
 * which needs none.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class ParticleTests
{
    /// <summary>
    /// Assigns the settings before the first frame, so that frame already runs under them; a
    /// continuous preset such as Snow is emitting by the time this returns.
    /// </summary>
    private static ParticleSystem Emitter(Hosting.HeadlessHost host, ParticleSettings settings, Vector3 at = default)
    {
        var o = new SceneObject("Emitter");
        o.Transform.Position = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Settings = settings;
        host.Frame();
        return ps;
    }

    [Fact]
    public void A_play_in_its_own_colour_follows_the_colour_and_size_over_lifetime_and_then_dies()
    {
        var host = TestHost.Create();
        var settings = ParticlePresets.Burst with
        {
            Burst = 12, Lifetime = 1f, LifetimeJitter = 0, SizeJitter = 0, Size = 0.2f, Gravity = Vector3.Zero,
            ColorOverLifetime = new ColorRamp((0, Color.White), (1, new Color(0, 1, 1, 0))),
            SizeOverLifetime = new Curve((0, 1f), (1, 3f)),
        };
        var ps = Emitter(host, settings);
        var gold = new Color(1, 0.8f, 0.2f);
        ps.Play(gold);
        Assert.Equal(12, ps.AliveCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(gold, p.StartColor));

        host.RunSeconds(0.5);
        foreach (var p in ps.Particles.ToArray())
        {
            // Half a second into a life of 1 gives t near 0.5. Red and alpha are then about 0.5,
            // and the size is 0.2 x (1 + 2 x 0.5) = 0.4.
            float t = p.Age / p.Life;
            Assert.InRange(t, 0.45f, 0.55f);
            Assert.Equal(1 - t, p.Color.R, 2);      // red ramps to nothing
            Assert.Equal(0.8f, p.Color.G, 3);       // green kept from the start colour
            Assert.Equal(1 - t, p.Color.A, 2);
            Assert.Equal(0.2f * (1 + 2 * t), p.Size, 3);
        }

        ps.Play(); // without a colour: drawn from the settings' colours
        Assert.Equal(24, ps.AliveCount);
        // The first twelve are now 1.1 seconds old, past their life of 1, and the second twelve
        // 0.6.
        host.RunSeconds(0.6);
        Assert.Equal(12, ps.AliveCount); // the first play has lived out its second
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(Color.White, p.StartColor));
        host.RunSeconds(0.6);
        Assert.False(ps.IsAlive);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(0.75f, 2f)]
    [InlineData(2f, 0f)]
    public void Curves_hold_their_ends_and_run_straight_between_keys(float t, float expected)
    {
        // keys given out of order on purpose
        var curve = new Curve((1f, 0f), (0f, 2f), (0.5f, 4f));
        // In order the keys are 2 at 0, 4 at 0.5 and 0 at 1. At t = 0.75, halfway between the last
        // two, the line from 4 down to 0 gives 2.
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Continuous_emission_is_already_under_way_stops_on_stop_and_clear_empties_at_once()
    {
        var host = TestHost.Create();
        var ps = Emitter(host, ParticlePresets.Snow with { Lifetime = 2f, Prewarm = 3f });
        Assert.True(ps.IsEmitting);
        int warmed = ps.AliveCount;
        Assert.InRange(warmed, 20, ps.Capacity); // prewarmed: the scene opens with snow falling

        ps.Stop();
        Assert.False(ps.IsEmitting);
        host.RunSeconds(1);
        Assert.True(ps.IsAlive);        // flakes out already live their lives
        host.RunSeconds(2);
        Assert.False(ps.IsAlive);       // and nothing new came

        ps.Play();
        Assert.True(ps.IsEmitting);
        host.RunSeconds(0.5);
        Assert.True(ps.IsAlive);
        ps.Clear();
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void A_burst_larger_than_the_pool_keeps_what_fits_and_the_pool_can_grow_with_its_particles()
    {
        var host = TestHost.Create();
        var ps = Emitter(host, ParticlePresets.Confetti with { Capacity = 20, Burst = 50, Lifetime = 5f });
        ps.Play();
        Assert.Equal(20, ps.AliveCount);
        ps.Settings = ps.Settings with { Capacity = 40 };
        Assert.Equal(20, ps.AliveCount);
        // Twenty slots are free after growing to 40, so this burst of 50 adds 20. Shrinking to 10
        // afterwards drops the 30 that no longer fit.
        ps.Play();
        Assert.Equal(40, ps.AliveCount);
        ps.Settings = ps.Settings with { Capacity = 10 };
        Assert.Equal(10, ps.AliveCount);
    }

    [Fact]
    public void An_emitter_that_follows_an_object_rides_along_and_lets_go_when_the_object_goes()
    {
        var host = TestHost.Create();
        var ball = new SceneObject("Ball");
        // Without speed or gravity the one particle stays at its birthplace, and nine seconds of
        // life outlast the test, so index 0 stays readable.
        var ps = Emitter(host, ParticlePresets.Sparks with { Burst = 1, Gravity = Vector3.Zero, Speed = 0, SpeedJitter = 0, Lifetime = 9f });
        var offset = new Vector3(0, 0.5f, 0);
        ps.Follow(ball.Transform, offset);

        ball.Transform.Position = new Vector3(2, 1, 0);
        host.Frame();
        Assert.Equal(new Vector3(2, 1.5f, 0), ps.Transform.Position);
        ps.Play();
        ball.Transform.Position = new Vector3(-3, 0, 0);
        host.Frame();
        Assert.Equal(new Vector3(-3, 0.5f, 0), ps.Transform.Position);
        Assert.Equal(new Vector3(2, 1.5f, 0), ps.Particles[0].Position); // particles stay where they were born

        ball.Destroy();
        host.Frame();
        Assert.Null(ps.Following);
        // A second frame shows that, with the target gone, the emitter keeps the last place it was
        // given.
        host.Frame();
        Assert.Equal(new Vector3(-3, 0.5f, 0), ps.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0f, 1f)]  // the cone stays on the world's up however the emitter turns
    [InlineData(true, -1f, 0f)]  // it turns with the emitter: a quarter turn about z points it left
    public void The_emission_cone_turns_with_the_emitter_only_when_asked(bool turn, float x, float y)
    {
        var host = TestHost.Create();
        var ps = Emitter(host, ParticlePresets.Burst with
        {
            Burst = 20, SpreadDegrees = 0, Speed = 2, SpeedJitter = 0, Gravity = Vector3.Zero, Drag = 0, TurnWithEmitter = turn,
        });
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        ps.Play();
        // Dividing by the speed of 2 leaves the unit direction. With no spread it is (0, 1)
        // upright, and a quarter turn about z takes that to (-1, 0).
        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(x, p.Velocity.X / 2, 3);
            Assert.Equal(y, p.Velocity.Y / 2, 3);
        });
    }
}
