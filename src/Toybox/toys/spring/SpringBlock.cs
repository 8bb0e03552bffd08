using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spring;

/// <summary>The top block: from 0.9 above the bottom block up to 4.7.</summary>
public sealed class SpringBlock : SpringBlockBase
{
    protected override float Clamp(float y, float otherY) => Math.Clamp(y, MathF.Min(otherY + Spring.MinGap, Limit), Limit);
}
