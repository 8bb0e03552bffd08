/*
 * Checks colour conversion through hue, saturation and value, and the world box around a tree of
 * meshes. Colours are compared as bytes after the round trip, so small float errors do not count.
 * The bounds test builds two boxes under one root, then moves the root and measures again.
 */
using System.Numerics;

namespace Toybox.Platform.Tests;

public class ColourAndBoundsTests
{
    /// <summary>
    /// Hue is a fraction of a turn. For #ff8fb8 saturation is (255 - 143) / 255 = 0.4392, and hue
    /// is (143 - 184) / 112 / 6 = -0.061, wrapped to 0.939. Greys have no hue and read 0.
    /// </summary>
    [Theory]
    // colour, its hue, saturation and value
    [InlineData("#ff0000", 0f, 1f, 1f)]
    [InlineData("#00ff00", 1 / 3f, 1f, 1f)]
    [InlineData("#0000ff", 2 / 3f, 1f, 1f)]
    [InlineData("#ff8fb8", 0.939f, 0.4392f, 1f)]
    [InlineData("#808080", 0f, 0f, 0.502f)]
    [InlineData("#000000", 0f, 0f, 0f)]
    public void Hsv_reads_the_wheel_and_comes_back_to_the_same_colour_with_its_alpha(string hex, float h, float s, float v)
    {
        var c = Color.Hex(hex) with { A = 0.4f };
        var (hh, ss, vv) = c.ToHsv();
        Assert.Equal(h, hh, 3);
        Assert.Equal(s, ss, 3);
        Assert.Equal(v, vv, 3);
        var back = Color.FromHsv(hh, ss, vv, c.A);
        Assert.Equal(c.ToBytes(), back.ToBytes());
        Assert.Equal(c.ToBytes(), c.RotateHue(1).ToBytes()); // a whole turn is no turn
    }

    [Fact]
    public void A_hue_turn_of_a_third_takes_red_to_green()
    {
        Assert.Equal(Color.Hex("#00ff00").ToBytes(), Color.Hex("#ff0000").RotateHue(1 / 3f).ToBytes());
        // A hue outside 0 to 1 wraps: -1 is a whole turn back, which is red again.
        Assert.Equal(Color.Hex("#ff0000").ToBytes(), Color.FromHsv(-1, 1, 1).ToBytes());
    }

    [Fact]
    public void World_bounds_follow_the_objects_placement_and_take_in_everything_under_a_root()
    {
        SceneObject root = null!;
        var host = TestHost.Create(_ =>
        {
            root = new SceneObject("Toy");
            var a = new SceneObject("A", root.Transform);
            a.AddComponent<MeshRenderer>().Mesh = MeshBuilder.RoundedBox(new Vector3(2, 2, 2), 0.1f);
            a.Transform.LocalPosition = new Vector3(5, 0, 0);
            var b = new SceneObject("B", root.Transform);
            b.AddComponent<MeshRenderer>().Mesh = MeshBuilder.RoundedBox(new Vector3(2, 2, 2), 0.1f);
            b.Transform.LocalScale = new Vector3(1, 3, 1);
        });
        host.Frame();
        var scratch = new List<MeshRenderer>();
        Assert.True(WorldBounds.Under(root, scratch, out var min, out var max));
        // A spans 4 to 6 in x, and B, stretched three times, spans -3 to 3 in y. The box takes the
        // outermost value on each axis.
        Assert.Equal(new Vector3(-1, -3, -1), min);
        Assert.Equal(new Vector3(6, 3, 1), max);
        root.Transform.Position = new Vector3(0, 10, 0);
        // No frame runs after the move, so the bounds must come from the placement as it is now:
        // -3 + 10 = 7.
        WorldBounds.Under(root, scratch, out min, out _);
        Assert.Equal(7, min.Y, 4);
    }
}
