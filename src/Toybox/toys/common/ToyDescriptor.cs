using Toybox.Platform;

namespace Toybox.Toys;

/// <summary>
/// One toy mode as the app sees it: its name (also its analytics event name and the level log's
/// difficulty text), the builder of its scene, the picture on its home card, its accent colour, and
/// a smoke gesture of its own.
/// </summary>
/// <param name="Smoke">
/// A short replay script (the <c>--replay</c> text format: "seconds finger down|move|up x y", x and y
/// as fractions of the window) that plays the mode the way a player would in its first seconds: a
/// shot, a tap, a slide. The end-to-end run opens every mode with it and checks that the picture
/// answers. Times count from the start of the process; the mode is on screen from about 0.8 s.
/// </param>
public sealed record ToyDescriptor(string Name, SceneBuilder Build, Func<Texture> Preview, Color Accent, string Smoke)
{
    /// <summary>A mode whose scene is built from the toy's builder context.</summary>
    public ToyDescriptor(string name, Common.ToyBuilder build, Func<Texture> preview, Color accent, string smoke)
        : this(name, Common.ToyScene.Builder(build), preview, accent, smoke) { }

    /// <summary>The home menu's shelf for the mode; the catalogue sets it for every mode in one table.</summary>
    public ToyCategory Category { get; internal set; } = ToyCategory.Gadgets;

    /// <summary>A tap at a point of the window, as a smoke gesture: down at <paramref name="at"/> seconds, up 0.1 s later.</summary>
    public static string Tap(double at, float x, float y) =>
        FormattableString.Invariant($"{at} 0 down {x} {y}\n{at + 0.1} 0 up {x} {y}\n");

    /// <summary>A tap on the widget of a name (a picker button, Continue), wherever it lies in the window shape at hand.</summary>
    public static string TapButton(double at, string name) => FormattableString.Invariant($"{at} tap {name}\n");

    /// <summary>A slide from one point to another in a few steps, as a smoke gesture.</summary>
    public static string Slide(double at, float x0, float y0, float x1, float y1, double seconds = 0.5, int steps = 5)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(FormattableString.Invariant($"{at} 0 down {x0} {y0}\n"));
        for (int i = 1; i <= steps; i++)
        {
            float k = i / (float)steps;
            sb.Append(FormattableString.Invariant($"{at + seconds * k} 0 move {x0 + (x1 - x0) * k} {y0 + (y1 - y0) * k}\n"));
        }
        sb.Append(FormattableString.Invariant($"{at + seconds + 0.05} 0 up {x1} {y1}\n"));
        return sb.ToString();
    }
}
