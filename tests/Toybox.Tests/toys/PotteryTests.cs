/*
 * Plays the pottery toy with simulated fingers and frames, and checks how the clay, its bands, the
 * wheel and the Continue gate respond. Each test starts its own app through Open, turns world
 * points into screen points with the main camera, and reads the result after frames have run.
 * Blend shape weights share their index with the bands, so w[6] belongs to Band 6. Whether the
 * session is inside an ad cooldown decides if a drag shapes the clay or brings up Continue.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Pottery;

namespace Toybox.Tests.Toys;

public class PotteryTests
{
    /// <summary>
    /// With cooling set, the session enters an ad cooldown before the first press; without it a
    /// drag leaves all weights at zero. The clay is reached through band 0's renderer.
    /// </summary>
    private static (TestApp app, MorphBlender clay, List<DragObject> bands) Open(bool cooling = true)
    {
        var app = TestApp.Start();
        app.Open(PotteryToy.Mode);
        if (cooling) app.Session.WaitAds();
        var bands = Enumerable.Range(0, PotteryScene.Bands).Select(i => app.Find<DragObject>($"Band {i}")).ToList();
        return (app, bands[0].skinedRenderer!, bands);
    }

    private static float[] Weights(MorphBlender clay) => Enumerable.Range(0, clay.BlendShapeCount).Select(clay.GetBlendShapeWeight).ToArray();

    /// <summary>Presses at the clay's right edge level with a band and drags sideways by <paramref name="dx"/> world units.</summary>
    /// <remarks>The band keeps moving while the finger is held there (the weight changes by 1.5 per unit per step), so the finger stays a moment.</remarks>
    private static void DragBand(TestApp app, DragObject band, float dx, int hold = 30)
    {
        var cam = Camera.Main!;
        var c = band.Transform.Position;
        var from = cam.WorldToScreenPoint(c + new Vector3(0.9f, 0, 0));
        var to = cam.WorldToScreenPoint(c + new Vector3(0.9f + dx, 0, 0));
        var target = new Vector2(to.X, to.Y);
        app.Host.Drag(new Vector2(from.X, from.Y), target, steps: 6, release: false);
        // Only Y alternates, by one pixel, so each held frame gets a fresh move while the sideways
        // distance stays the same.
        for (int i = 0; i < hold; i++) { app.Host.Move(target + new Vector2(0, i % 2)); app.Host.Frame(); }
        app.Host.Up(target);
        app.Host.Frame();
    }

    [Fact]
    public void Pushing_a_band_in_raises_its_shape_and_its_neighbours_follow_part_of_the_way_and_pulling_out_lowers_it()
    {
        var (app, clay, bands) = Open();
        var mesh = clay.Morph!.Mesh;
        // The outline at band 6 is the largest X among vertices within 0.03 of the band's height.
        // It must be read before the drag, because the same mesh is measured again afterwards.
        float restX = mesh.Positions.Where(p => MathF.Abs(p.Y - bands[6].Transform.LocalPosition.Y) < 0.03f).Max(p => p.X);
        DragBand(app, bands[6], -0.5f);
        var w = Weights(clay);
        Assert.True(w[6] > 20, string.Join(", ", w));
        Assert.InRange(w[5], 2, 97); Assert.InRange(w[4], 2, 97);
        Assert.InRange(w[7], 2, 97); Assert.InRange(w[8], 2, 97);
        // The weights must fall off with distance on both sides: band 6 highest, then 5 and 7,
        // then 4 and 8. Bands four away, 2 and 10, must not change at all.
        Assert.True(w[6] > w[5] && w[5] > w[4] && w[6] > w[7] && w[7] > w[8], string.Join(", ", w));
        Assert.Equal(0, w[2]); Assert.Equal(0, w[10]);
        app.Host.Frame();
        float nowX = mesh.Positions.Where(p => MathF.Abs(p.Y - bands[6].Transform.LocalPosition.Y) < 0.03f).Max(p => p.X);
        Assert.True(nowX < restX - 0.05f, $"the clay at the band came in: {nowX} from {restX}");

        // The press point is worked out again from the band's present position. w is an array
        // copied before this drag, so it still holds the pushed-in weight to compare with.
        DragBand(app, bands[6], 0.6f);
        Assert.True(clay.GetBlendShapeWeight(6) < w[6], "moving away lets the band out");
    }

    [Fact]
    public void A_push_at_the_clay_outline_shapes_the_band_at_that_height_whichever_band_it_is()
    {
        // A fresh app for each band keeps the weights of one push out of the next comparison.
        for (int i = 0; i < PotteryScene.Bands; i++)
        {
            var (app, clay, bands) = Open();
            // raised all the way, so the lowest band clears the wheel head in front of it
            app.Engine.Scenes.Find("Clay")!.Transform.LocalPosition = new Vector3(0, MoveUpPottey.Highest, 0);
            app.Host.Frame();
            DragBand(app, bands[i], -0.4f, hold: 12);
            var w = Weights(clay);
            int most = Array.IndexOf(w, w.Max());
            // The check on w[i] matters for band 0: if nothing moved, the maximum is 0 and IndexOf
            // returns 0, which would look like a hit.
            Assert.True(most == i && w[i] > 5, $"band {i} pushed, blend shape {most} grew most: {string.Join(", ", w)}");
            app.Host.Quit();
        }
    }

    [Fact]
    public void The_end_bands_shape_the_clay_without_reaching_past_its_blend_shapes()
    {
        var (app, clay, bands) = Open();
        // raised all the way, the lowest band clears the wheel head
        app.Engine.Scenes.Find("Clay")!.Transform.LocalPosition = new Vector3(0, MoveUpPottey.Highest, 0);
        app.Host.Frame();
        DragBand(app, bands[0], -0.5f);
        DragBand(app, bands[^1], -0.5f);
        DragBand(app, bands[1], -0.5f);
        var w = Weights(clay);
        Assert.True(w[0] > 20 && w[^1] > 20 && w[1] > 20, string.Join(", ", w));
        // The second-last band is never dragged itself, so its weight can only come from following
        // the last one.
        Assert.InRange(w[^2], 2, 97);
        Assert.InRange(w[2], 2, 97);
    }

    [Fact]
    public void Outside_an_ad_cooldown_a_drag_shows_Continue_instead_of_shaping()
    {
        var (app, clay, bands) = Open(cooling: false);
        // The drag is stopped at once here, with no 30 second wait, unlike the tap in the next
        // test.
        DragBand(app, bands[6], -0.5f);
        Assert.All(Weights(clay), x => Assert.Equal(0, x));
        Assert.True(RotatePottey.instance!.Gate.IsShown);
    }

    [Theory]
    // a press on the clay stops at Continue once the toy has been open 30 s outside an ad cooldown
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void A_press_on_the_clay_is_dropped_for_Continue_only_when_the_timed_wait_is_over_outside_a_cooldown(bool cooling, bool waited, bool stopped)
    {
        var (app, _, bands) = Open(cooling: false);
        if (waited) app.Host.RunSeconds(31);
        if (cooling) app.Session.WaitAds();
        // Cleared just before the tap, so a Squelch found later can only come from this press.
        app.Engine.Audio.ClearHistory();
        var at = Camera.Main!.WorldToScreenPoint(bands[6].Transform.Position + new Vector3(0.9f, 0, 0));
        app.Host.Tap(new Vector2(at.X, at.Y));
        Assert.Equal(stopped, RotatePottey.instance!.Gate.IsShown);
        Assert.Equal(!stopped, app.Engine.Audio.History().Any(p => p.Clip == "Squelch"));
    }

    [Fact]
    public void A_vertical_drag_beside_the_clay_raises_and_lowers_it_within_its_limits_and_a_drag_on_a_band_does_not()
    {
        var (app, _, bands) = Open();
        var clay = app.Engine.Scenes.Find("Clay")!.Transform;
        float start = clay.Position.Y;
        var side = new Vector2(app.Engine.Screen.Width * 0.92f, app.Engine.Screen.Height * 0.55f);
        app.Host.Drag(side, side - new Vector2(0, 200), steps: 10, release: false);
        float raised = clay.Position.Y;
        Assert.True(raised > start, $"{raised} after {start}");
        // The finger is held at the top of its drag: the clay keeps travelling while it stays
        // there, and 240 frames (4 s) are enough to reach the upper limit.
        for (int i = 0; i < 240; i++) { app.Host.Move(side - new Vector2(0, 200 + (i % 2)), 0); app.Host.Frame(); }
        Assert.Equal(MoveUpPottey.Highest, clay.Position.Y, 3);
        app.Host.Up(side); app.Host.Frame();

        app.Host.Drag(side, side + new Vector2(0, 400), steps: 10, release: false);
        for (int i = 0; i < 900; i++) { app.Host.Move(side + new Vector2(0, 400 + (i % 2)), 0); app.Host.Frame(); }
        Assert.Equal(MoveUpPottey.Lowest, clay.Position.Y, 3);
        app.Host.Up(side); app.Host.Frame();

        float before = clay.Position.Y;
        var cam = Camera.Main!;
        var onBand = cam.WorldToScreenPoint(bands[^1].Transform.Position + new Vector3(0.5f, 0, 0));
        // The clay rests at its lowest point here, so the drag goes up (screen Y shrinks upwards).
        // A downward drag would prove nothing, as the limit would hold the clay in place anyway.
        app.Host.Drag(new Vector2(onBand.X, onBand.Y), new Vector2(onBand.X, onBand.Y - 150), steps: 8);
        Assert.Equal(before, clay.Position.Y);
    }

    [Fact]
    public void The_wheel_turns_300_degrees_a_second()
    {
        var (app, _, _) = Open();
        var mesh = app.Engine.Scenes.Find("Slip Ring")!.Transform;
        var before = mesh.Rotation;
        app.Host.Frame(18); // 0.3 s
        // The dot product of two rotations is the cosine of half the angle between them: a quarter
        // turn gives 0.707, whose arc cosine is 45 degrees, doubled to 90. Abs is needed because q
        // and -q are the same rotation, and the clamp keeps rounding above 1 from giving NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, mesh.Rotation)), 0, 1)) * MathUtil.Rad2Deg;
        Assert.Equal(90f, angle, 0);
    }
}
