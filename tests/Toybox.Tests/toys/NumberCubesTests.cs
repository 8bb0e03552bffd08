/*
 * Checks the number tray: how fifteen cubes are dealt into sixteen cells, how a drag pulls a cube,
 * and when the Continue gate appears. Open starts the app with a given random seed and returns the
 * static NumberingSpaw.instance, which belongs to the scene opened last. The pull is tested
 * directly through Cube.Impulse and again with drags on the physics bodies, stepping frames in
 * between. Seeds are fixed, so a failing deal or flick can be repeated.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.NumberCubes;

namespace Toybox.Tests.Toys;

public class NumberCubesTests
{
    private static (TestApp app, NumberingSpaw c) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(NumberCubesToy.Mode);
        return (app, NumberingSpaw.instance!);
    }

    [Fact]
    public void The_tray_holds_fifteen_numbers_once_each_with_the_last_cell_empty_and_the_deal_is_not_fixed()
    {
        var (app, c) = Open();
        Assert.Equal(16, c.cubePos.Count);
        Assert.Equal(15, c.cubes.Count);
        Assert.Equal(Enumerable.Range(1, 15), c.cubes.Select(k => k.Number).Order());
        var last = c.cubePos[15] - NumberCubesScene.TrayCentre;
        // Seen from the tray's centre the empty cell is at (2.175, 0, -2.175), the corner towards
        // +X and -Z.
        Assert.Equal(new Vector3(2.2f - 0.025f, 0, -0.35f - 1.825f), last, new Vector3Comparer(1e-3f));
        Assert.DoesNotContain(c.cubes, k => Vector3.Distance(k.Transform.Position, c.cubePos[15]) < 0.5f);

        // drawn over every number left: the fifteenth cell does not always hold 15
        var inFifteenth = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            var (_, t) = Open(seed);
            inFifteenth.Add(t.cubes[14].Number);
        }
        // Eight deals must put at least three different numbers in that cell.
        Assert.True(inFifteenth.Count > 2);
    }

    [Fact]
    public void A_flick_pulls_a_cube_with_a_capped_impulse_and_it_clacks_into_its_neighbour()
    {
        // 50 times a distance of 100 would be 5000, so the cap decides this result. A NaN target
        // must give no impulse at all, as NaN would spread into the body's motion. In the third
        // case 1.6 times 0.5 gives 0.8.
        Assert.Equal(Cube.MaxImpulse, new Vector2(Cube.Impulse(50f, new Vector3(100, 0, 0), Vector3.Zero).X, 0).Length(), 3);
        Assert.Equal(Vector3.Zero, Cube.Impulse(1.6f, new Vector3(float.NaN, 0, 0), Vector3.Zero));
        Assert.Equal(0.8f, Cube.Impulse(1.6f, new Vector3(0.5f, 3, 0), Vector3.Zero).X, 4); // height is not pulled

        var (app, c) = Open();
        app.Host.RunSeconds(0.5);
        var cube = c.cubes[1]; // its neighbour in the column lies beyond it
        var from = app.Host.ScreenPointOf(cube.SceneObject);
        var cam = Camera.Main!;
        var far = cam.WorldToScreenPoint(cube.Transform.Position + new Vector3(0, 0, -6));
        app.Host.Drag(from, new Vector2(far.X, far.Y), steps: 3, release: false);
        float fastest = 0;
        // Keeps the peak speed, because the cube may have hit its neighbour and slowed before the
        // last frame.
        for (int i = 0; i < 20; i++) { app.Host.Frame(); fastest = MathF.Max(fastest, cube.rb!.Velocity.Length()); }
        app.Host.Up(new Vector2(far.X, far.Y)); app.Host.Frame();
        Assert.InRange(fastest, 1f, Cube.MaxSpeed + 1.5f);
        Assert.Contains(app.Engine.Audio.History(), h => h.Clip == "Knock");
    }

    [Fact]
    public void Wild_flicks_never_take_a_cube_off_the_tray()
    {
        var (app, c) = Open(seed: 5);
        var rng = new RandomSource(11);
        var size = app.Engine.Screen;
        for (int i = 0; i < 25; i++)
        {
            var cube = c.cubes[rng.Range(0, c.cubes.Count)];
            var from = app.Host.ScreenPointOf(cube.SceneObject);
            var to = new Vector2(rng.Range(0f, size.Width), rng.Range(0f, size.Height));
            app.Host.Drag(from, to, steps: 2);
            app.Host.RunSeconds(0.2);
        }
        // Lets the last flicks play out before positions are judged.
        app.Host.RunSeconds(3);
        var half = NumberCubesScene.Inside / 2;
        foreach (var cube in c.cubes)
        {
            var p = cube.rb!.Position - NumberCubesScene.TrayCentre;
            Assert.InRange(p.X, -half, half);
            Assert.InRange(p.Z, -half, half);
            // The height band catches a cube that has dropped through the tray or been lifted out
            // of it.
            Assert.InRange(p.Y, 0.3f, 1.2f);
        }
    }

    [Fact]
    public void Continue_shows_by_itself_after_thirty_seconds()
    {
        var (app, c) = Open();
        // 29 and then 30.6 seconds put the two checks on either side of the thirty.
        app.Host.RunSeconds(29);
        Assert.False(c.Gate.IsShown);
        app.Host.RunSeconds(1.6);
        Assert.True(c.Gate.IsShown);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that differ by rounding, judged by the distance between them.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two points within the tolerance could get different hashes from their coordinates; a
    /// constant keeps the rule that equal values share a hash.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
