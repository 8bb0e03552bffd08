using Toybox.Platform;

namespace Toybox.Tests;

/// <summary>The window shapes the layout is checked in: tall, wide, small tall and a wider screen.</summary>
public static class WindowShapes
{
    public static TheoryData<int, int> All() => new() { { 540, 960 }, { 960, 540 }, { 360, 640 }, { 1280, 720 } };

    /// <summary>Whether two screen rectangles share no area (half a pixel of antialiasing allowed).</summary>
    public static bool Apart(Rect a, Rect b) => a.Right <= b.X + 0.5f || b.Right <= a.X + 0.5f || a.Bottom <= b.Y + 0.5f || b.Bottom <= a.Y + 0.5f;
}
