/*
 * Checks how a window size is chosen for a monitor, saved, loaded and fitted back to a smaller
 * screen; the storage test works in its own temporary folder, so runs do not see one another's
 * files.
 */
namespace Toybox.Window.Tests;

public class WindowSizeTests
{
    /// <summary>
    /// The expected sizes keep to 9:16: for 1280 x 1024, 870 is 85% of the height and 489 is 9/16
    /// of 870.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(3840, 2160, 1033, 1836)]
    [InlineData(600, 1600, 570, 1013)]   // narrow portrait screen: width decides
    [InlineData(320, 240, WindowSize.MinWidth, WindowSize.MinHeight)]
    [InlineData(0, 0, 540, 960)]         // no monitor information
    public void Default_is_portrait_and_fits_the_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowSize.Default(mw, mh));
    }

    [Fact]
    public void Size_round_trips_and_bad_files_are_ignored()
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N"));
        Assert.Null(WindowSize.Load(dir));
        WindowSize.Save(dir, 612, 1088);
        Assert.Equal((612, 1088), WindowSize.Load(dir));
        Assert.False(File.Exists(Path.Combine(dir, WindowSize.FileName + ".tmp")));

        var path = Path.Combine(dir, WindowSize.FileName);
        // In turn: broken JSON, a size too small, a JSON null and a width too large; Load must
        // answer null and not throw.
        foreach (var bad in new[] { "{ not json", "{\"width\": 10, \"height\": 20}", "null", "{\"width\": 999999, \"height\": 800}" })
        {
            File.WriteAllText(path, bad);
            Assert.Null(WindowSize.Load(dir));
        }

        // a file that cannot be replaced (a folder in its place) leaves no temporary file behind
        File.Delete(path);
        // Save must swallow the failure here, since an exception would fail the test.
        Directory.CreateDirectory(path);
        WindowSize.Save(dir, 700, 1200);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Remembered_size_is_brought_back_onto_a_smaller_monitor()
    {
        Assert.Equal((1000, 700), WindowSize.Fit(1400, 1800, 1000, 700));
        Assert.Equal((WindowSize.MinWidth, WindowSize.MinHeight), WindowSize.Fit(10, 10, 1000, 700));
    }
}
