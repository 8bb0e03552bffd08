/*
 * Drives the window-wiping toy through a headless app and checks how dirt is erased, how zones are
 * counted and when Continue appears. Open starts the toy and hands back the dirt layer and the
 * zone checker. Positions are given as fractions of the glass, turned into world points by OnGlass
 * and into touch points by Screen, while AlphaAt reads the dirt texture back at the same world
 * point. Input takes effect only as frames run, so a press, move or release is followed by frames
 * before anything is asserted.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.WindowWiping;

namespace Toybox.Tests.Toys;

public class WindowWipingTests
{
    /// <summary>
    /// Each test gets its own app, run for 0.2 seconds after opening so that the toy has had frames
    /// to set itself up before it is touched.
    /// </summary>
    private static (TestApp app, DrawLine draw, CheckWindow check) Open()
    {
        var app = TestApp.Start();
        app.Open(WindowWipingToy.Mode);
        app.Host.RunSeconds(0.2);
        return (app, app.Find<DrawLine>("Dirt"), app.Find<CheckWindow>("CheckWindow"));
    }

    /// <summary>
    /// The touch calls take two coordinates, so the depth that the camera returns is dropped.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A world point on the glass, from fractions across (0 left .. 1 right) and down (0 top .. 1 bottom).</summary>
    private static Vector3 OnGlass(float across, float down) =>
        WindowScene.GlassCenter + new Vector3((across - 0.5f) * WindowScene.GlassSize.X, (0.5f - down) * WindowScene.GlassSize.Y, 0);

    /// <summary>
    /// Pixels are stored row by row, so the index is Y times the width plus X. Both coordinates are
    /// cut to whole numbers first; multiplying a fractional Y by the width would land in the wrong
    /// column.
    /// </summary>
    private static byte AlphaAt(DrawLine d, Vector3 world)
    {
        var p = d.PixelOf(world);
        return Texture.AlphaOf(d.m_Texture!.Pixels[(int)p.Y * d.m_Texture.Width + (int)p.X]);
    }

    [Fact]
    public void A_fast_swipe_clears_a_continuous_band_and_the_zones_along_it_and_nothing_far_from_it()
    {
        var (app, draw, check) = Open();
        int zones = check.ZonesLeft;
        Assert.Equal(WindowScene.Columns * WindowScene.Rows, zones);

        // one jump across the glass between two samples
        var from = OnGlass(0.08f, 0.3f);
        var to = OnGlass(0.92f, 0.3f);
        app.Host.Down(Screen(from)); app.Host.Frame();
        app.Host.Move(Screen(to)); app.Host.Frame();
        app.Host.Up(Screen(to)); app.Host.Frame(3);

        // Seventeen samples run from 0.1 to 0.1 + 16 * 0.05 = 0.9, all inside the swipe from 0.08
        // to 0.92. Joining the alphas into one string makes a failure show where along the band
        // dirt was left.
        var left = Enumerable.Range(0, 17).Select(i => AlphaAt(draw, OnGlass(0.1f + i * 0.05f, 0.3f))).ToList();
        Assert.Equal(string.Join(',', Enumerable.Repeat(0, 17)), string.Join(',', left));
        Assert.True(AlphaAt(draw, OnGlass(0.5f, 0.7f)) > 150, "the rest of the glass stays dirty");
        Assert.Equal(zones - WindowScene.Columns, check.ZonesLeft); // the row of zones under the band
        app.Host.Quit();
    }

    [Fact]
    public void A_finger_held_still_erases_nothing_more_and_a_touch_off_the_glass_or_on_a_widget_does_nothing()
    {
        var (app, draw, check) = Open();
        var at = OnGlass(0.5f, 0.5f);
        app.Host.Down(Screen(at)); app.Host.Frame(2);
        // The snapshot comes after the press, because the press itself erases a spot. It must be a
        // clone: the texture's own array would be compared with itself and match whatever
        // happened.
        var snapshot = (uint[])draw.m_Texture!.Pixels.Clone();
        app.Host.Move(Screen(at)); app.Host.Frame(3);
        Assert.Equal(snapshot, draw.m_Texture.Pixels);
        app.Host.Up(Screen(at)); app.Host.Frame();

        snapshot = (uint[])draw.m_Texture.Pixels.Clone();
        // below the glass, then a stroke starting on the Home button and sliding over the glass
        app.Host.Drag(new Vector2(270, 930), new Vector2(270, 900), 3);
        // A stroke belongs to what it started on, so sliding from the button on to the glass must
        // neither change a pixel nor leave the dirt layer in its drawing state.
        app.Host.Drag(app.Host.ScreenPointOf(app.Find<Button>("Home")), Screen(OnGlass(0.5f, 0.2f)), 6);
        Assert.Equal(snapshot, draw.m_Texture.Pixels);
        Assert.False(draw.Drawing);
        app.Host.Quit();
    }

    [Fact]
    public void The_start_of_a_stroke_thins_the_rim_and_clears_the_middle_with_no_alpha_below_zero()
    {
        var (app, draw, _) = Open();
        var at = OnGlass(0.5f, 0.5f);
        // Taken before the press, since the rim is judged against its own earlier alpha:
        // afterwards it must be at least 1 lower yet not gone.
        var before = AlphaAt(draw, at + new Vector3(0.35f, 0, 0));
        app.Host.Down(Screen(at)); app.Host.Frame(2);
        Assert.Equal(0, AlphaAt(draw, at));
        Assert.Equal(0, AlphaAt(draw, at + new Vector3(0.15f, 0, 0)));
        var rim = AlphaAt(draw, at + new Vector3(0.35f, 0, 0));
        Assert.InRange(rim, 1, before - 1);
        app.Host.Quit();
    }

    /// <summary>Wipes the glass row by row until at most one zone is left.</summary>
    private static void WipeAll(TestApp app)
    {
        for (int r = 0; r < WindowScene.Rows; r++)
        {
            // Aims at the middle of each zone row. With four rows, for example, the strokes would
            // run at 0.125, 0.375, 0.625 and 0.875 down the glass.
            float y = (r + 0.5f) / WindowScene.Rows;
            app.Host.Drag(Screen(OnGlass(0.02f, y)), Screen(OnGlass(0.98f, y)), 4);
        }
        // Callers read the gate and the zone count straight after this, so the time the clean
        // check needs is spent here.
        app.Host.RunSeconds(0.7);
    }

    [Fact]
    public void A_clean_window_shows_Continue_outside_the_cooldown_and_Continue_brings_a_fresh_dirty_window()
    {
        var (app, draw, check) = Open();
        WipeAll(app);
        Assert.True(check.ZonesLeft <= 1);
        Assert.True(check.Gate.IsShown);
        // Coverage and view are kept from before the tap, as Continue replaces both and the test
        // needs the old values to compare with.
        float wiped = draw.Coverage();
        var view = draw.BackGround!.Texture;

        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.Frame(2);
        Assert.False(check.Gate.IsShown);
        Assert.Equal(WindowScene.Columns * WindowScene.Rows, check.ZonesLeft);
        Assert.True(draw.Coverage() > wiped + 0.3f, "the new window is dirty again");
        Assert.NotSame(view, draw.BackGround.Texture); // with another view behind it

        // inside the cooldown the next clean window is replaced at once
        WipeAll(app);
        Assert.False(check.Gate.IsShown);
        Assert.Equal(WindowScene.Columns * WindowScene.Rows, check.ZonesLeft);
        app.Host.Quit();
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)] // one zone the finger missed still counts as clean
    [InlineData(0, true)]
    public void The_window_counts_as_clean_with_at_most_one_zone_left_and_then_looks_clean(int zonesLeft, bool clean)
    {
        var (app, draw, check) = Open();
        for (int r = 0; r < WindowScene.Rows; r++)
        {
            float y = (r + 0.5f) / WindowScene.Rows;
            // the last row's stroke stops short of the last zones, clear of their reach
            float end = r == WindowScene.Rows - 1 ? (WindowScene.Columns - zonesLeft) / (float)WindowScene.Columns - 0.05f : 0.98f;
            app.Host.Drag(Screen(OnGlass(0.02f, y)), Screen(OnGlass(end, y)), 4);
        }
        // Measured before the wait, so that the dirty case can show that not one bit of dirt
        // changed during it.
        float left = draw.Coverage();
        Assert.True(left > 0.002f, "the strokes left some dirt");
        // Waits out the delay before the check and the whole shine, with 0.1 seconds to spare, so
        // the fade has ended when coverage is read.
        app.Host.RunSeconds(0.3 + DrawLine.ShineSeconds + 0.1);
        Assert.Equal(zonesLeft, check.ZonesLeft);
        Assert.Equal(clean, app.Showing("ContinueButton"));
        // Declared clean, the patches the zones missed fade away with a squeak; otherwise the dirt stays.
        if (clean)
        {
            Assert.Equal(0f, draw.Coverage());
            // The colour must be back at full white once the fade is over, or dirt drawn later on
            // the same sprite would be tinted or see-through.
            Assert.Equal(Color.White, draw.spriteRend!.Color);
            Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Squeak");
        }
        else Assert.Equal(left, draw.Coverage());
        app.Host.Quit();
    }
}
