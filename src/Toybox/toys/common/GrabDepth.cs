using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>Turns the pointer into a world point at the screen depth measured when a piece is grabbed.</summary>
public static class GrabDepth
{
    public static float Measure(Camera camera, Vector3 world) => camera.WorldToScreenPoint(world).Z;

    public static Vector3 PointerWorld(Camera camera, Vector2 screen, float depth) =>
        camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
}
