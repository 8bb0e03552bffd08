using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The other push buttons of the cube, the big ones on its underside: the same press.</summary>
public sealed class ButtonKhoinamCanh : ButtonCubeStress { }
