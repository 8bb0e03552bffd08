using Toybox.Platform;

namespace Toybox.Toys.PaintMaze;

/// <summary>A level's colour gradient: evenly spaced colour keys, read from 0 to 1.</summary>
public sealed class MazeGradient(params Color[] keys)
{
    public IReadOnlyList<Color> Keys { get; } = keys;

    public Color Evaluate(float t)
    {
        if (Keys.Count == 1) return Keys[0];
        float x = Math.Clamp(t, 0, 1) * (Keys.Count - 1);
        int i = Math.Min((int)x, Keys.Count - 2);
        return Color.Lerp(Keys[i], Keys[i + 1], x - i);
    }
}
