using System.Numerics;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>
/// The installed version at the end of the home menu's card list: small soft text on a pale pill,
/// over no card, that never takes a tap.
/// </summary>
public static class VersionCorner
{
    public const string ObjectName = "Version";

    public static Label Build(Transform parent)
    {
        var pill = Ui.Panel(parent, ObjectName, Ui.Card.WithAlpha(0.72f), 25);
        pill.Layout(Anchor.Top, size: new Vector2(164, 50), offset: Vector2.Zero);
        var text = Ui.Label(pill.Transform, "Text", "v" + AppIdentity.Version, 32, Ui.InkSoft);
        text.Bold = false;
        return text;
    }
}
