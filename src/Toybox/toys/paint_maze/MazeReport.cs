using System.Text;

namespace Toybox.Toys.PaintMaze;

/// <summary>What the checker found out about a maze.</summary>
public sealed record MazeReport(int Tiles, int Stops, int FewestSwipes, string? Problem)
{
    public bool Passed => Problem == null;
}
