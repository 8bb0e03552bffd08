/*
 * Loads three flat toys in a wide 960 by 540 window, then turns it to 540 by 960, and checks that
 * the same backdrop renderer swaps a wide texture for a tall one and still fills the camera's
 * view.
 */
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.TapTargets;

namespace Toybox.Tests.Toys;

/// <summary>A flat toy's backdrop is painted for the window's shape and follows it when the window turns.</summary>
public class BackdropShapeTests
{
    [Theory]
    [InlineData("Flower")]
    [InlineData("Balloons")]
    [InlineData("Fish")]
    public void The_backdrop_is_wide_in_a_wide_window_and_tall_in_a_tall_one(string mode)
    {
        var app = TestApp.Start();
        app.Engine.Screen.Resize(960, 540);
        app.Host.Frame(2);
        LoadingUI.Instance!.LoadAsyncnScene(ModeCatalog.BuildIndexOf(ModeCatalog.Modes.Single(m => m.Name == mode)));
        app.Host.Frame(3);
        var backdrop = app.Find<SpriteRenderer>("Background");
        Assert.NotNull(backdrop.SceneObject.GetComponent<ShapedBackdrop>());
        Assert.True(backdrop.Texture!.Width > backdrop.Texture.Height, "a wide picture in a wide window");
        app.Engine.Screen.Resize(540, 960);
        app.Host.Frame(2);
        Assert.True(backdrop.Texture!.Width < backdrop.Texture.Height, "a tall picture once the window is tall");
        // it still covers the whole view
        var cam = Camera.Main!;
        // The view is twice OrthographicSize high, and that height times the aspect wide; the 1e-3
        // absorbs float rounding.
        Assert.True(backdrop.Size.Y >= 2 * cam.OrthographicSize - 1e-3f && backdrop.Size.X >= 2 * cam.OrthographicSize * app.Engine.Screen.Aspect - 1e-3f);
    }
}
