using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

/// <summary>The home header in every window shape: nothing in it covers anything else, and the version covers no card.</summary>
public class HomeHeaderShapeTests
{
    public static TheoryData<int, int> Shapes() => new() { { 540, 960 }, { 960, 540 }, { 360, 640 }, { 1280, 720 } };

    private static bool Apart(Rect a, Rect b) => a.Right <= b.X + 0.5f || b.Right <= a.X + 0.5f || a.Bottom <= b.Y + 0.5f || b.Bottom <= a.Y + 0.5f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_header_parts_stand_apart_inside_the_window_and_the_version_lies_over_no_card(int width, int height)
    {
        var app = TestApp.Start();
        app.Engine.Screen.Resize(width, height);
        app.Host.Frame(3);
        var parts = new List<(string Name, Rect Rect)>();
        foreach (var name in new[] { "Title", "Subtitle", "Settings", "Privacy Options", "Sound", "Music" })
            if (app.Showing(name)) parts.Add((name, app.Find<Widget>(name).ScreenRect));
        foreach (var (name, r) in parts)
        {
            Assert.True(r.X >= 0 && r.Right <= width && r.Y >= 0, $"{name} {r} leaves the window");
            foreach (var (other, o) in parts)
                if (other != name) Assert.True(Apart(r, o), $"{name} {r} covers {other} {o}");
        }
        var version = app.Find<Widget>(VersionCorner.ObjectName).ScreenRect;
        foreach (var card in HomeUI.instance!.ModeButtons)
            Assert.True(Apart(version, card.SceneObject.GetComponent<Widget>()!.ScreenRect), $"the version lies over {card.SceneObject.Name}");
    }
}
