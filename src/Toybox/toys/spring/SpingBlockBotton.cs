using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spring;

/// <summary>The bottom block: from −4.7 up to 0.9 below the top block.</summary>
public sealed class SpingBlockBotton : SpringBlockBase
{
    protected override float Clamp(float y, float otherY) => Math.Clamp(y, -Limit, MathF.Max(otherY - Spring.MinGap, -Limit));
}
