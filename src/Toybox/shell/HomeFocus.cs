using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>
/// The keyboard and gamepad focus of the home screen: the arrows (or the d-pad) and Tab move a
/// ring over the chips, the "Recently played" tiles and the cards, Enter (or A) presses what it is
/// on. Up and down go from row to row, to the nearest control beside; left and right along a row;
/// Tab and Shift+Tab through everything in reading order. The first press only shows the ring. With the settings panel open the focus
/// walks its rows, and left and right move a volume. The ring is drawn as a picker's picked ring
/// and hides when the screen is touched.
/// </summary>
public sealed class HomeFocus : Component
{
    public const string RingName = "Focus";
    public HomeGrid? Grid;
    public SettingsPanel? Settings;
    private Widget? focused;
    private readonly List<List<Widget>> rows = new();

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>The control the ring is on, while it shows.</summary>
    public Widget? Focused => focused != null && Ring(focused, create: false) is { ActiveSelf: true } ? focused : null;

    protected override void OnDisable() => Show(null);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressed && focused != null) Show(null);
        if (!input.AnyNavPressed || Blocked()) return;
        BuildRows();
        var at = Locate(focused);
        if (at is not var (r, c))
        {
            // the first press (Enter too) only shows the ring where a player starts: the first card, or the first chip
            Show(rows.Count == 0 ? null : Settings is { IsOpen: true } ? rows[0][0] : rows[Math.Min(rows.Count - 1, StartRow())][0]);
            return;
        }
        if (input.NavPressed(NavKey.Accept)) { Press(focused); return; }
        bool inPanel = Settings is { IsOpen: true };
        if (inPanel && focused?.SceneObject.GetComponent<OptionSlider>() is { } slider)
        {
            if (input.NavPressed(NavKey.Left)) slider.Nudge(-1);
            if (input.NavPressed(NavKey.Right)) slider.Nudge(1);
        }
        else
        {
            if (input.NavPressed(NavKey.Left)) c = Math.Max(0, c - 1);
            if (input.NavPressed(NavKey.Right)) c = Math.Min(rows[r].Count - 1, c + 1);
        }
        if (input.NavPressed(NavKey.Up) && r > 0) (r, c) = (r - 1, Nearest(rows[r - 1], rows[r][c]));
        if (input.NavPressed(NavKey.Down) && r < rows.Count - 1) (r, c) = (r + 1, Nearest(rows[r + 1], rows[r][c]));
        if (input.NavPressed(NavKey.Next)) (r, c) = Step(r, c, 1);
        if (input.NavPressed(NavKey.Previous)) (r, c) = Step(r, c, -1);
        Show(rows[r][c]);
    }

    /// <summary>A popup of the start-up, the ads or the update sits over home: the focus waits.</summary>
    private static bool Blocked() =>
        Loading.Instance is { IsShown: true } || AdsErrorPopup.Instance is { IsShown: true }
        || Config.CorePopupForceUpdate.Popup is { IsShown: true };

    private int StartRow() => Grid?.Shown.Count > 0 ? rows.Count - (Grid.Shown.Count + Grid.Columns - 1) / Grid.Columns : 0;

    /// <summary>The focus order as rows: the settings panel's rows, or the chips, the recent tiles and the grid's rows.</summary>
    public List<List<Widget>> BuildRows()
    {
        rows.Clear();
        if (Settings is { IsOpen: true } panel)
        {
            foreach (var w in panel.Rows()) rows.Add(new List<Widget> { w });
            return rows;
        }
        if (Grid?.Chips is { } chips) rows.Add(chips.Chips.Select(x => (Widget)x.Chip).ToList());
        if (Grid?.Recent is { } recent && recent.SceneObject.ActiveSelf)
        {
            var tiles = recent.Shown.Cast<Widget>().ToList();
            if (tiles.Count > 0) rows.Add(tiles);
        }
        if (Grid != null)
            for (int i = 0; i < Grid.Shown.Count; i += Grid.Columns)
                rows.Add(Grid.Shown.Skip(i).Take(Grid.Columns).Select(card => (Widget)card.Button!).ToList());
        rows.RemoveAll(row => row.Count == 0);
        return rows;
    }

    private (int, int)? Locate(Widget? w)
    {
        if (w == null) return null;
        for (int r = 0; r < rows.Count; r++)
        {
            int c = rows[r].IndexOf(w);
            if (c >= 0) return (r, c);
        }
        return null;
    }

    private static int Nearest(List<Widget> row, Widget from)
    {
        float x = from.ScreenRect.Center.X;
        int best = 0;
        for (int i = 1; i < row.Count; i++)
            if (MathF.Abs(row[i].ScreenRect.Center.X - x) < MathF.Abs(row[best].ScreenRect.Center.X - x)) best = i;
        return best;
    }

    private (int, int) Step(int r, int c, int by)
    {
        c += by;
        if (c >= rows[r].Count) { r = (r + 1) % rows.Count; c = 0; }
        else if (c < 0) { r = (r - 1 + rows.Count) % rows.Count; c = rows[r].Count - 1; }
        return (r, c);
    }

    private static void Press(Widget? w)
    {
        if (w is Button b) b.Click();
    }

    private void Show(Widget? w)
    {
        if (focused != null && !focused.IsDestroyed) Ring(focused, create: false)?.SetActive(false);
        focused = w;
        if (w == null) return;
        Ring(w, create: true)!.SetActive(true);
        ScrollIntoView(w);
    }

    /// <summary>The ring of a control, as a picker button's picked ring: a soft ink outline just outside its edge.</summary>
    private static SceneObject? Ring(Widget w, bool create)
    {
        var found = w.Transform.Find(RingName);
        if (found != null || !create) return found?.SceneObject;
        float radius = w is Panel p ? p.CornerRadius : 40;
        var ring = Ui.Panel(w.Transform, RingName, Color.Clear, radius + 9);
        ring.Outline = Ui.Ink.WithAlpha(0.85f);
        ring.OutlineWidth = 6;
        ring.Layout(Anchor.Fill, size: new Vector2(18, 18));
        return ring.SceneObject;
    }

    /// <summary>Scrolls the focused control's list (and the chips) until it lies inside, with a little room.</summary>
    private static void ScrollIntoView(Widget w)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is not { } view) continue;
            float scale = view.Canvas?.Scale ?? 1;
            var r = w.ScreenRect;
            var v = view.ScreenRect;
            float lo = view.Horizontal ? r.X - v.X : r.Y - v.Y;
            float hi = view.Horizontal ? r.Right - v.Right : r.Bottom - v.Bottom;
            const float room = 28;
            if (lo < 0) view.ScrollBy(lo / scale - room);
            else if (hi > 0) view.ScrollBy(hi / scale + room);
        }
    }
}
