/*
 * Builds a scroll view with ten rows, one panel above the screen and a faded panel with a child,
 * then asks a WidgetDrawList which of them it holds. The list is built by hand after a frame,
 * first at the top of the content and again after scrolling, so both the culling and its reversal
 * are checked on the same instance.
 */
using System.Numerics;

namespace Toybox.Platform.Tests;

public class WidgetDrawListTests
{
    [Fact]
    public void Widgets_outside_a_scroll_views_clip_or_the_screen_are_not_drawn_and_scrolling_brings_them_in()
    {
        ScrollView view = null!;
        var rows = new List<Panel>();
        Label farLabel = null!;
        Panel offScreen = null!, hiddenParent = null!, hiddenChild = null!;
        var host = TestHost.Create(_ =>
        {
            var canvasObj = new SceneObject("Canvas");
            canvasObj.AddComponent<Canvas>();
            view = new SceneObject("View", canvasObj.Transform).AddComponent<ScrollView>();
            view.Layout(Anchor.Top, size: new Vector2(800, 600), offset: new Vector2(0, 200));
            var content = new SceneObject("Content", view.Transform).AddComponent<Widget>();
            content.Layout(Anchor.Top, size: new Vector2(800, 3000), offset: Vector2.Zero);
            view.Content = content;
            for (int i = 0; i < 10; i++)
            {
                var row = new SceneObject($"Row {i}", content.Transform).AddComponent<Panel>();
                // Row i covers 20 + i * 300 to 280 + i * 300 in the content: row 1 is 320 to 580,
                // row 9 is 2720 to 2980.
                row.Layout(Anchor.Top, size: new Vector2(700, 260), offset: new Vector2(0, 20 + i * 300));
                rows.Add(row);
            }
            farLabel = new SceneObject("Far label", rows[9].Transform).AddComponent<Label>();
            farLabel.Text = "far down";
            offScreen = new SceneObject("Off screen", canvasObj.Transform).AddComponent<Panel>();
            // From -500 to -300, wholly above the top edge; it sits outside the scroll view, so
            // only the screen bounds can exclude it.
            offScreen.Layout(Anchor.Top, size: new Vector2(200, 200), offset: new Vector2(0, -500));
            hiddenParent = new SceneObject("Faded", canvasObj.Transform).AddComponent<Panel>();
            hiddenParent.Alpha = 0;
            hiddenChild = new SceneObject("Faded child", hiddenParent.Transform).AddComponent<Panel>();
        });
        host.Frame();
        var list = new WidgetDrawList();
        var screen = host.Engine.Screen;
        list.Build(host.Engine.Render, screen.Width, screen.Height);

        // 600 tall: rows 0 and 1 whole, row 2 partly (it starts at 620: outside), nothing further
        Assert.True(list.Contains(rows[0]) && list.Contains(rows[1]));
        Assert.False(list.Contains(rows[2]));
        Assert.False(list.Contains(rows[9]));
        Assert.False(list.Contains(farLabel));
        Assert.False(list.Contains(offScreen));
        Assert.False(list.Contains(hiddenParent) || list.Contains(hiddenChild));
        Assert.True(list.Contains(view)); // the view itself, then its clip around the rows
        var ops = list.Items.ToArray().Select(i => i.Op).ToList();
        // An unmatched push would leave later widgets clipped to the view.
        Assert.Equal(ops.Count(o => o == WidgetDrawList.Op.PushClip), ops.Count(o => o == WidgetDrawList.Op.PopClip));

        view.ScrollTo(2500);
        host.Frame();
        list.Build(host.Engine.Render, screen.Width, screen.Height);
        Assert.False(list.Contains(rows[0]));
        Assert.True(list.Contains(rows[9]) && list.Contains(farLabel));
        // Rows 0 to 7 alone make eight, the last of them ending at 2380.
        Assert.True(list.Culled >= 8);
    }
}
