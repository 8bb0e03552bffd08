using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Arranges the widgets under it in rows that fit its width, left to right, each row centred: a
/// picker's buttons. A cell is <see cref="CellSize"/> reference units, but never fewer screen pixels
/// than <see cref="MinCellPixels"/>, so a narrow or small window wraps the row instead of shrinking
/// the buttons past use. The widget's height follows its rows.
/// </summary>
public sealed class FlowLayout : Component
{
    private float lastWidth = -1, lastScale = -1;
    private int lastCount = -1, lastScreenW, lastScreenH;

    /// <summary>Preferred cell edge in reference units.</summary>
    public float CellSize { get; set; } = 100;
    /// <summary>The smallest cell edge in screen pixels.</summary>
    public float MinCellPixels { get; set; } = 40;
    /// <summary>Space between cells in reference units.</summary>
    public float Spacing { get; set; } = 14;
    /// <summary>Most cells in one row (0: as many as fit).</summary>
    public int MaxColumns { get; set; }

    /// <summary>Rows and columns of the last arrangement.</summary>
    public int Rows { get; private set; }
    public int Columns { get; private set; }
    /// <summary>The cell edge of the last arrangement, in reference units.</summary>
    public float Cell { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void LateUpdate()
    {
        // a flow inside a stack is arranged by the stack
        if (Transform.Parent?.SceneObject.GetComponent<StackLayout>() != null) return;
        var screen = Engine.Screen;
        if (screen.Width == lastScreenW && screen.Height == lastScreenH && CountCells() == lastCount) return;
        lastScreenW = screen.Width; lastScreenH = screen.Height;
        Arrange();
    }

    /// <summary>Lays the cells out again when the width, the screen scale or the number of cells changed; returns the height.</summary>
    public float Arrange(bool force = false)
    {
        var self = SceneObject.GetComponent<Widget>();
        if (self == null) return 0;
        float width = self.LayoutRect.Width;
        float scale = self.Canvas?.Scale ?? 1;
        int count = CountCells();
        if (!force && width == lastWidth && scale == lastScale && count == lastCount) return self.SizeDelta.Y;
        lastWidth = width; lastScale = scale; lastCount = count;

        float cell = MathF.Max(CellSize, MinCellPixels / MathF.Max(scale, 1e-3f));
        int cols = Math.Max(1, (int)((width + Spacing) / (cell + Spacing)));
        if (MaxColumns > 0) cols = Math.Min(cols, MaxColumns);
        if (count > 0 && cols > count) cols = count;
        int rows = count == 0 ? 0 : (count + cols - 1) / cols;
        // spread a wrapped row evenly: 10 cells over two rows become 5 and 5, not 9 and 1
        if (rows > 1) cols = (count + rows - 1) / rows;
        // cells that would overflow even one per row shrink to the width
        cell = MathF.Min(cell, (width - Spacing * (cols - 1)) / cols);
        Rows = rows; Columns = cols; Cell = cell;

        int index = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            var w = child.GetComponent<Widget>();
            if (w == null || !child.ActiveSelf) continue;
            int row = index / cols, col = index % cols;
            int inRow = Math.Min(cols, count - row * cols);
            float rowWidth = inRow * cell + (inRow - 1) * Spacing;
            float x = -rowWidth / 2 + col * (cell + Spacing) + cell / 2;
            float y = row * (cell + Spacing) + cell / 2;
            w.Layout(Anchor.Top, size: new Vector2(cell, cell), offset: new Vector2(x, y), pivot: Pivot.Center);
            index++;
        }
        float height = rows == 0 ? 0 : rows * cell + (rows - 1) * Spacing;
        self.SizeDelta = new Vector2(self.SizeDelta.X, height);
        return height;
    }

    private int CountCells()
    {
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<Widget>() != null) n++;
        }
        return n;
    }
}

/// <summary>
/// Stacks the widgets under it from the top down, each stretched across its width inside the
/// padding, and makes its own height fit them: a tray of a hint line and picker rows. Children with
/// a <see cref="FlowLayout"/> are arranged first, so their height is known.
/// </summary>
public sealed class StackLayout : Component
{
    public float Padding { get; set; } = 24;
    public float Spacing { get; set; } = 16;
    private int lastScreenW, lastScreenH, lastChildren = -1;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    /// <summary>Arranges again only when the screen changed size or a child came or went.</summary>
    protected override void LateUpdate()
    {
        var screen = Engine.Screen;
        int children = 0;
        for (int i = 0; i < Transform.ChildCount; i++) if (Transform.GetChild(i).SceneObject.ActiveSelf) children++;
        if (screen.Width == lastScreenW && screen.Height == lastScreenH && children == lastChildren) return;
        lastScreenW = screen.Width; lastScreenH = screen.Height; lastChildren = children;
        Arrange();
    }

    /// <summary>Stacks the children; returns the height it now has.</summary>
    public float Arrange()
    {
        var self = SceneObject.GetComponent<Widget>();
        if (self == null) return 0;
        float y = Padding;
        bool first = true;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            var w = child.GetComponent<Widget>();
            if (w == null || !child.ActiveSelf) continue;
            if (!first) y += Spacing;
            first = false;
            // stretch first so a flow inside measures the width it will really have
            w.Layout(Anchor.TopEdge, size: new Vector2(-2 * Padding, w.SizeDelta.Y), offset: new Vector2(0, y), pivot: Pivot.Top);
            var flow = child.GetComponent<FlowLayout>();
            float h = flow != null ? flow.Arrange() : w.SizeDelta.Y;
            y += h;
        }
        y += Padding;
        if (self.SizeDelta.Y != y) self.SizeDelta = new Vector2(self.SizeDelta.X, y);
        return y;
    }
}
