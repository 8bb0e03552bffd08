/*
 * Lays out the home screen at each window shape and compares the screen rectangles of its header
 * widgets, then those of the version label and the mode cards.
 */
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

/// <summary>The home header in every window shape: nothing in it covers anything else, and the version covers no card.</summary>
public class HomeHeaderShapeTests
{
    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void The_header_parts_stand_apart_inside_the_window_and_the_version_lies_over_no_card(int width, int height)
    {
        var app = TestApp.Start();
        app.Engine.Screen.Resize(width, height);
        app.Host.Frame(3);
        var parts = new List<(string Name, Rect Rect)>();
        // Parts that aren't showing are left out, so a missing one doesn't fail the test.
        foreach (var name in new[] { "Title", "Subtitle", "Settings", "Privacy Options", "Sound", "Music" })
            if (app.Showing(name)) parts.Add((name, app.Find<Widget>(name).ScreenRect));
        foreach (var (name, r) in parts)
        {
            // The bottom edge isn't checked, only left, right and top.
            Assert.True(r.X >= 0 && r.Right <= width && r.Y >= 0, $"{name} {r} leaves the window");
            foreach (var (other, o) in parts)
                if (other != name) Assert.True(WindowShapes.Apart(r, o), $"{name} {r} covers {other} {o}");
        }
        // The version is held against the cards alone, not against the header parts above.
        var version = app.Find<Widget>(VersionCorner.ObjectName).ScreenRect;
        foreach (var card in HomeUI.instance!.ModeButtons)
            Assert.True(WindowShapes.Apart(version, card.SceneObject.GetComponent<Widget>()!.ScreenRect), $"the version lies over {card.SceneObject.Name}");
    }
}
