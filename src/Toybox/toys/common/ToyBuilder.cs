using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>Builds a toy's scene from its builder context.</summary>
public delegate void ToyBuilder(ToyScene scene);
