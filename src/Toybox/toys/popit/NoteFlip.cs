using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>How a note turns inside out when pressed.</summary>
public enum NoteFlip { Depth, DepthAndPosition, ScaleX, ScaleY }
