/*
 * Checks the Brell helpers for text, numbers, vectors, dates, colours and member copying against
 * worked values, then two features that need a running scene. HelperTests calls static functions
 * and small value types directly and starts no engine; the copier test clears the shared platform
 * log before reading it back. HelperComponentTests builds a BrellRun over a temporary directory
 * and steps a frame before asking about hit tests or locked rotation.
 */
using System.Numerics;
using Toybox.Platform;
using BDateTime = Brell.DateTime;
using BString = Brell.String;

namespace Toybox.Tests.BrellTests;

public class HelperTests
{
    /// <summary>
    /// A channel is clamped to 0..1, scaled by 255 and rounded: 0.25 gives 63.75, then 64, written
    /// as 40. Alpha is written even when the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, "0000ffff")]
    [InlineData(1f, 0.5f, 0f, 1f, "ff8000ff")]   // 127.5 rounds to 128
    [InlineData(0.5f, 1.2f, -1f, 0.25f, "80ff0040")]  // out-of-range channels clamp
    public void Color_markup_writes_the_channels_as_lower_case_hex(float r, float g, float b, float a, string hex)
    {
        Assert.Equal($"<color=#{hex}>pop</color>", BString.color("pop", new Color(r, g, b, a)));
    }

    [Fact]
    public void Color_markup_from_bytes_and_from_a_colour_text()
    {
        Assert.Equal("<color=#0a14ff80>x</color>", BString.color("x", new Brell.Color32(10, 20, 255, 128)));
        // A colour given as text goes after the # unchanged: no name lookup and no alpha added.
        Assert.Equal("<color=#red>x</color>", BString.color("x", "red"));
    }

    [Theory]
    [InlineData(26, "1a")]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(10, "0a")]
    [InlineData(4096, "1000")]
    public void ToHex_gives_at_least_two_lower_case_digits(int v, string hex) => Assert.Equal(hex, BString.toHex(v));

    /// <summary>
    /// The value is divided by the largest unit not above it and keeps as many decimals as that
    /// unit has zeros, so no digit is lost: 12005 becomes 12.005K. A value equal to the unit
    /// already takes the suffix, while 999 stays plain.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(12345, "12.345K")]
    [InlineData(1234567, "1.234567M")]
    [InlineData(12005, "12.005K")]
    [InlineData(1000, "1.000K")]
    [InlineData(2500000000, "2.500000000B")]
    public void ToCurrency_uses_the_row_just_above_the_value(double value, string text) =>
        Assert.Equal(text, BString.toCurrency(value, Brell.CurrencyFormatter.Standard));

    [Fact]
    public void Text_joins()
    {
        Assert.Equal("[a]", BString.insert("a", "[", "]"));
        Assert.Equal("<a", BString.insertBefore("a", "<"));
        Assert.Equal("a>", BString.insertAfter("a", ">"));
        Assert.Equal("a\n", BString.endline("a"));
        Assert.Equal("1-x", BString.format("{0}-{1}", 1, "x"));
    }

    /// <summary>
    /// NaN marks a component to leave alone, since 0 and negative numbers are values a caller may
    /// want to set, as in the last row. The Vec2 check reuses the first two columns.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, float.NaN, 1, 2, 3)]
    [InlineData(9, float.NaN, float.NaN, 9, 2, 3)]
    [InlineData(float.NaN, 0, -4, 1, 0, -4)]
    public void Vec3_set_keeps_the_components_given_as_NaN(float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), Brell.Vec3.set(new Vector3(1, 2, 3), x, y, z));
        Assert.Equal(new Vector2(ex, ey), Brell.Vec2.set(new Vector2(1, 2), x, y));
    }

    [Fact]
    public void Vec2_component_helpers_touch_only_the_flagged_components()
    {
        var v = new Vector2(-1.5f, 2.5f);
        Assert.Equal(new Vector2(1.5f, 2.5f), Brell.Vec2.abs(v, true, false));
        Assert.Equal(new Vector2(-1.5f, -2.5f), Brell.Vec2.neg(v, false, true));
        Assert.Equal(new Vector2(-2f, 2f), Brell.Vec2.floor(v, true, true));
        // Same pair as floor, for another reason: -1.5 and 2.5 are both ties, and each goes to its
        // even neighbour.
        Assert.Equal(new Vector2(-2f, 2f), Brell.Vec2.round(v, true, true));
        // The factor 3 is clamped to 1, so the result stops at the end point instead of running on
        // to (3, 3).
        Assert.Equal(new Vector2(1, 1), Brell.Vec2.lerp(Vector2.Zero, Vector2.One, 3f));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    public void Int_round_sends_halves_to_even(float x, int r) => Assert.Equal(r, Brell.Int.round(x));

    [Fact]
    public void Number_helpers()
    {
        Assert.Equal(3f, Brell.Float.distance(-1, 2));
        Assert.Equal(5, Brell.Int.clamp(9, 0, 5));
        Assert.Equal(-2, Brell.Int.floor(-1.5f));
        Assert.Equal(2f, Brell.Float.ceil(1.1f));
        // A double quotient of natural logarithms comes out just below 3 here, so cutting off the
        // fraction alone would give 2.
        Assert.Equal(3, Brell.Int.log(1000, 10));
        Assert.Equal(3, Brell.Float.log2(8.5f));
        Assert.Equal(1, Brell.Float.pow(2f, 0.5f));   // float exponent: rounded int
        Assert.Equal(8f, Brell.Float.pow(2f, 3));
        Assert.Equal(0.5f, Brell.Float.Lerp(null, 0, 1, 0.5f));
        Assert.Equal(1f, Brell.Float.Lerp(null, 0, 1, 7f));
        // A double beyond the float range is held at the largest finite float of its sign, where a
        // plain cast would give infinity.
        Assert.Equal(float.MaxValue, Brell.Float.toFloat(1e300));
        Assert.Equal(-float.MaxValue, Brell.Float.toFloat(-1e300));
    }

    /// <summary>
    /// A value already on a multiple stays (6 with step 2), one in between goes up (0.3 with step
    /// 0.25 gives 0.5), and a step of 0 returns the value unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 6f)]
    [InlineData(6f, 2f, 6f)]
    [InlineData(5f, 0f, 5f)]
    [InlineData(0.3f, 0.25f, 0.5f)]
    [InlineData(0f, 3f, 0f)]
    public void RoundTo_raises_to_the_next_multiple(float v, float step, float r) => Assert.Equal(r, Brell.Float.roundTo(v, step), 5);

    [Fact]
    public void DateTime_splits_a_duration_and_adds_it_back()
    {
        // Years count as 365 days and months as 30, so this is 71211967 seconds whatever the
        // calendar says. The parts must add back to the same total, and TotalMinutes drops the 7
        // seconds left over.
        long total = 2 * 31536000L + 3 * 2592000L + 4 * 86400L + 5 * 3600L + 6 * 60L + 7;
        var d = new BDateTime(total);
        Assert.Equal((2, 3, 4, 5, 6, 7), (d.Year, d.Month, d.Day, d.Hour, d.Minute, d.Second));
        Assert.Equal(total, d.TotalSeconds);
        Assert.Equal(total / 60, d.TotalMinutes);
        Assert.Equal("4/3/2/5:6:7", d.ToString());
        Assert.Equal(61, (d - new BDateTime(total - 61)).TotalSeconds);
        var left = new BDateTime(0, 0, 0, 23, 58, 30).TimeUntilNextDay();
        Assert.Equal((0, 1, 30), (left.Hour, left.Minute, left.Second));
    }

    /// <summary>
    /// The first date is at noon and the second at midnight, so 20 to 21 February counts as passed
    /// after only twelve hours. Day numbers alone would mislead: 1 February is past 30 January.
    /// </summary>
    [Theory]
    [InlineData(2025, 2, 20, 2025, 2, 20, false)]
    [InlineData(2025, 2, 20, 2025, 2, 21, true)]
    [InlineData(2025, 12, 31, 2026, 1, 1, true)]
    [InlineData(2025, 3, 5, 2025, 2, 25, false)]   // a later day of an earlier month is not past
    [InlineData(2025, 1, 30, 2025, 2, 1, true)]
    public void IsTheDayPassed_compares_calendar_days(int y, int m, int d, int ny, int nm, int nd, bool passed) =>
        Assert.Equal(passed, new BDateTime(y, m, d, 12, 0, 0).IsTheDayPassed(new BDateTime(ny, nm, nd, 0, 0, 0)));

    [Fact]
    public void Yes_no_helpers()
    {
        // Depth is ignored: the z of 9 plays no part and the distance is about 0.71. The edge
        // counts as outside, as the next line shows with a distance of exactly 1.
        Assert.True(Brell.Bool.insideCircle(1f, new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 9f)));
        Assert.False(Brell.Bool.insideCircle(1f, Vector3.Zero, new Vector3(1f, 0, 0)));
        Assert.True(Brell.Bool.nullPtr<int>(null));
        Assert.True(Brell.Bool.nullPtr(System.Array.Empty<int>()));
        // Starts as null so that a callback that was never called would fail the check below.
        bool? told = null;
        Assert.False(Brell.Bool.nullPtr(new[] { 1 }, r => told = r));
        Assert.False(told);
        // Channels are cut to ten steps and compared by step: 0.51 and 0.55 both fall in step 5,
        // but 0.49 falls in step 4. Close colours on two sides of a step border therefore differ.
        Assert.True(Brell.Bool.ColorCompare(new Color(0.51f, 0, 0, 1), new Color(0.55f, 0, 0, 1), 10));
        Assert.False(Brell.Bool.ColorCompare(new Color(0.49f, 0, 0, 1), new Color(0.51f, 0, 0, 1), 10));
    }

    /// <summary>
    /// A and c match in name and type, B and d in name only, and To.Extra has no source, so it must
    /// keep its 1.
    /// </summary>
    private sealed class From { public int A { get; set; } = 4; public string B { get; set; } = "b"; public int c = 9; public string d = "text"; }
    private sealed class To { public int A { get; set; } public int B { get; set; } public int c = 0; public int d = 0; public int Extra { get; set; } = 1; }

    [Fact]
    public void Copier_copies_members_by_name_and_logs_the_ones_it_cannot()
    {
        Log.ClearRecent();
        var to = new To();
        Brell.Copier.Copy(new From(), to);
        Assert.Equal((4, 9, 1), (to.A, to.c, to.Extra));
        var lines = Log.Recent();
        // The two messages spell the word differently, so the expected text must follow the log
        // letter by letter. A member that fails is skipped, and the closing success line is still
        // written.
        Assert.Contains("property writing error: B", lines);
        Assert.Contains("field writting error: d", lines);
        Assert.Equal("Copy sucessful!", lines[^1]);
    }
}

public class HelperComponentTests : IDisposable
{
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void Pointer_over_interface_follows_the_widget_hit_test()
    {
        var run = new BrellRun(dir.Path, null, build: _ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            new SceneObject("Btn", canvas.Transform).AddComponent<Button>().Layout(Anchor.Center, size: new Vector2(400, 200), offset: Vector2.Zero);
        });
        run.Host.Frame();
        var widgets = run.Engine.Widgets;
        Assert.True(Brell.Bool.IsPointerOverUIObject(widgets, new Vector2(270, 480)));
        Assert.False(Brell.Bool.IsPointerOverUIObject(widgets, new Vector2(270, 100)));
        run.Host.Move(new Vector2(10, 10)); // the pointer elsewhere does not change the answer for a point
        run.Host.Frame();
        Assert.True(Brell.Bool.IsPointerOverUIObject(new Vector2(270, 480)));
    }

    [Fact]
    public void Health_bars_fill_show_while_partly_full_and_report_changes()
    {
        var run = new BrellRun(dir.Path, null);
        var manager = new SceneObject("Bars").AddComponent<Brell.HealthManager>();
        manager.Source = new Template("Bar", parent =>
        {
            var o = new SceneObject("Bar", parent);
            o.Transform.LocalScale = new Vector3(2, 0.2f, 1);
            o.AddComponent<MeshRenderer>();
            return o;
        });
        manager.position = new Vector3(0, 1, 0);
        manager.lockRotation = true;
        var owner = new SceneObject("Enemy");
        owner.Transform.LocalScale = new Vector3(2, 2, 2);
        owner.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);

        var bar = manager.CreateHealth(10, new Vector3(0, 0.5f, 0), owner.Transform);
        Assert.Same(manager, Brell.HealthManager.instance);
        // The owner's scale of 2 is divided out of the template's (2, 0.2, 1), so the bar keeps
        // its size in the world.
        Assert.Equal(new Vector3(1, 0.1f, 0.5f), bar.Transform.LocalScale);
        // The manager's position and this call's offset add up, 1 + 0.5, and are not divided by
        // the owner's scale.
        Assert.Equal(new Vector3(0, 1.5f, 0), bar.Transform.LocalPosition);
        Assert.False(bar.Shown);

        var seen = new List<int>();
        bar.onValueChanged = seen.Add;
        bar.health = 5;
        Assert.Equal((0.5f, true, true), (bar.Fill, bar.Shown, bar.SceneObject.GetComponent<MeshRenderer>()!.Visible));
        bar.health = 0;
        Assert.False(bar.Shown);
        Assert.Equal(new[] { 5, 0 }, seen);

        run.Host.Frame();
        // The owner is turned by 90 degrees, so a bar that inherited its rotation would no longer
        // map X to itself.
        Assert.True(MathUtil.Approximately(Vector3.Transform(Vector3.UnitX, bar.Transform.Rotation), Vector3.UnitX));
    }
}
