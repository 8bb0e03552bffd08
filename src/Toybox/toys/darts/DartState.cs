/*
 * Lists a dart's stages; Away, the zero value, is the starting one.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Darts;

public enum DartState { Away, Waiting, Flying, Stuck }
