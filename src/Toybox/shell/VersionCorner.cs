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
        pill.Layout(Anchor.BottomRight, size: new Vector2(164, 50), offset: new Vector2(-24, -22));
        var text = Ui.Label(pill.Transform, "Text", "v" + AppIdentity.Version, 32, Ui.InkSoft);
        text.Bold = false;
        return text;
    }
}
