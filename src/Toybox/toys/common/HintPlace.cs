using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>Where a toy's help line goes.</summary>
public enum HintPlace
{
    /// <summary>A pill under the title, with the play area framed below it.</summary>
    UnderTitle,
    /// <summary>A slim tray along the bottom (flat toys whose world fills the window).</summary>
    BottomTray,
}
