using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>A component that holds the toy's Continue button (the gated controller base).</summary>
public interface IContinueHolder
{
    SceneObject? ContinueButton { get; set; }
}
