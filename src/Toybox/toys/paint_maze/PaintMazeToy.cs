using Toybox.Shell;

namespace Toybox.Toys.PaintMaze;

public static class PaintMazeToy
{
    // the first level: a swipe to the right, then one down the screen paints every tile
    private static readonly string Swipes =
        ToyDescriptor.Slide(1.0, 0.42f, 0.5f, 0.62f, 0.5f, 0.25) + ToyDescriptor.Slide(1.8, 0.5f, 0.42f, 0.5f, 0.62f, 0.25);

    public static readonly ToyDescriptor Mode = new("Paint Maze", PaintMazeScene.Build, PaintMazeScene.Preview, Ui.Lavender, Swipes);
}
