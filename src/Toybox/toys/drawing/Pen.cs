/*
 * Names the drawing tool in use, which decides the hand's picture.
 */
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Drawing;

public enum Pen { Brush = 0, Eraser = 1 }
