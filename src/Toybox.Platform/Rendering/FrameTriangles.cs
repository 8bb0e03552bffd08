namespace Toybox.Platform;

/// <summary>
/// How many triangles a frame of the scene sends to be drawn: every visible mesh of the main
/// camera's view that a host draws, a shell in a hole counted by the side it would draw. Under a
/// software GL this is the frame's cost, so the figure is what the mesh detail is judged by.
/// </summary>
public static class FrameTriangles
{
    public static int Count(Engine engine)
    {
        var cam = engine.Cameras.Main;
        if (cam == null) return 0;
        var eye = cam.DrawnPosition;
        var forward = cam.Transform.Forward;
        int total = 0;
        foreach (var r in engine.Render.Renderers)
        {
            if (!r.IsDrawn) continue;
            var mesh = r.Mesh!;
            var m = r.SharedMaterial;
            if (mesh.Sides != null && !m.Blended) mesh = ShellSides.Facing(mesh, r.Transform.WorldMatrix, eye, forward, cam.Orthographic);
            total += mesh.TriangleCount;
        }
        return total;
    }
}
