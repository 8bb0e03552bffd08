using System.Numerics;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>
/// The installed version in the home menu's bottom-right corner: small soft text on a pale pill, so
/// it stays readable over the cards scrolling beneath it and never takes a tap.
/// </summary>
public static class VersionCorner
{
    public const string ObjectName = "Version";

    public static Label Build(Transform parent)
    {
        var pill = Ui.Panel(parent, ObjectName, Ui.Card.WithAlpha(0.72f), 25);
        pill.Place(new Vector2(1, 1), new Vector2(-24, -22), new Vector2(164, 50), new Vector2(1, 1));
        var text = Ui.Label(pill.Transform, "Text", "v" + AppIdentity.Version, 32, Ui.InkSoft);
        text.Bold = false;
        return text;
    }
}
