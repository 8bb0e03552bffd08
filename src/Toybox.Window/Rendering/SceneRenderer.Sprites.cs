using System.Numerics;
using Raylib_cs;
using Toybox.Platform;

namespace Toybox.Window.Rendering;

// Sprites: flat textured quads drawn unlit with the flat shader, consecutive ones in one batch.
// A full-window picture through the lit shader costs several milliseconds under software GL; as a
// batched flat quad it costs a fraction of that, and a scene of many sprites a handful of draw calls.
internal sealed unsafe partial class SceneRenderer
{
    private bool inSprites, spritesBlend;

    private void DrawSprite(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var uv = mesh.Uvs;
        if (mesh.Positions.Length < 4 || uv == null || uv.Length < 4) return;
        var m = r.SharedMaterial;
        bool blend = m.Blended || m.Additive;
        if (inSprites && blend != spritesBlend) EndSprites();
        if (!inSprites)
        {
            Raylib.BeginShaderMode(flat);
            Rlgl.DisableBackfaceCulling();
            if (!blend) Rlgl.DisableColorBlend();
            inSprites = true;
            spritesBlend = blend;
        }
        uint tex = m.Texture != null ? cache.GetTexture(m.Texture).Id : Rlgl.GetTextureIdDefault();
        var world = r.Transform.WorldMatrix;
        var (cr, cg, cb, ca) = m.Color.ToBytes();
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        for (int k = 0; k < 4; k++)
        {
            var p = Vector3.Transform(mesh.Positions[k], world);
            Rlgl.TexCoord2f(uv[k].X, uv[k].Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        LastDrawnMeshes++;
    }

    private void EndSprites()
    {
        if (!inSprites) return;
        inSprites = false;
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        if (!spritesBlend) Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }
}
