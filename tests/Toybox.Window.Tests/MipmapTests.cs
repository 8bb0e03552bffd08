using Toybox.Window.Rendering;

namespace Toybox.Window.Tests;

public class MipmapTests
{
    // each case: width, height, bytes per pixel, the level's bytes, the level below it as the driver makes it
    public static TheoryData<int, int, int, byte[], byte[]> Levels() => new()
    {
        // 2x2 grey+alpha: one pixel, the rounded mean of each channel
        { 2, 2, 2, new byte[] { 0, 255, 10, 255, 20, 0, 31, 0 }, new byte[] { 15, 128 } },
        // an odd width: the last column (x = 2) is left over, the output is 1 wide
        { 3, 2, 1, new byte[] { 0, 4, 200, 8, 12, 200 }, new byte[] { 6 } },
        // one row: the missing second row is the first again
        { 4, 1, 1, new byte[] { 0, 2, 100, 102 }, new byte[] { 1, 101 } },
        // RGBA channels stay apart
        { 2, 1, 4, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, new byte[] { 128, 0, 128, 255 } },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_below_is_the_rounded_mean_of_the_pixels_it_covers(int w, int h, int bpp, byte[] level, byte[] expected)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var below = new byte[nw * nh * bpp];
        Mipmaps.Halve(level, w, h, below, nw, nh, bpp);
        Assert.Equal(expected, below);
    }
}
