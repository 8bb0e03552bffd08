using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.BubbleWrap;

/// <summary>The outline of one bubble: its rim radius (as a factor) by angle.</summary>
public enum BubbleShape { Round, Square, Hexagon }
