using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using PColor = Toybox.Platform.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Toybox.Window.Rendering;

/// <summary>
/// Draws the scene model: the main camera's background gradient, lit meshes (opaque, then blob
/// shadows, then transparent ones back to front), lines and trails, then the glow pass (additive
/// meshes, sprites and ribbons, which add their light to what is drawn so far), then particles.
/// Nothing here allocates per frame.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuCache cache;
    private readonly WorldLines lines = new();
    private readonly LitProgram lit, litPlain;
    private Shader flat;
    private RlMaterial material;
    private Texture2D shadowTex;
    private readonly ParticleRenderer particles;

    private int[] opaque = new int[64];
    private float[] opaqueKeys = new float[64];
    private int opaqueCount;
    private int[] transparent = new int[64];
    private double[] transparentKeys = new double[64];
    private int transparentCount;
    private int[] glow = new int[16];
    private double[] glowKeys = new double[16];
    private int glowCount;

    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));
    public static readonly Vector3 LightColor = new(0.58f, 0.56f, 0.54f);
    public static readonly Vector3 SkyColor = new(0.54f, 0.54f, 0.6f);
    public static readonly Vector3 GroundColor = new(0.5f, 0.46f, 0.56f);
    public static readonly Vector3 RimColor = new(1.0f, 1.0f, 1.0f);
    public static readonly PColor ShadowColor = new(0.22f, 0.13f, 0.28f);

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        lit = new LitProgram(plain: false);
        litPlain = new LitProgram(plain: true);
        flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        shadowTex = RadialTexture(64, soft: true);
        particles = new ParticleRenderer(cache);
    }

    public Shader FlatShader => flat;
    public WorldLines Lines => lines;
    public int LastDrawnMeshes { get; private set; }
    /// <summary>Particle systems drawn in the last frame, one draw call each.</summary>
    public int LastDrawnParticleBatches => particles.LastDrawnBatches;

    /// <summary>Whether anything drawn is a mesh rather than a flat sprite quad (whose edges lie in its picture).</summary>
    public static bool HasMeshes(Engine engine)
    {
        var renderers = engine.Render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Visible && r.IsActiveAndEnabled && r.Mesh != null && !r.FlatQuad && r.SharedMaterial.Color.A > 0.002f) return true;
        }
        return false;
    }

    private static readonly PColor DefaultTop = PColor.Hex("#fde2f3"), DefaultBottom = PColor.Hex("#c9e4ff");

    /// <summary>A camera's background gradient, or the default one where there is no camera.</summary>
    private static (PColor top, PColor bottom) Gradient(Camera? cam) => (cam?.BackgroundTop ?? DefaultTop, cam?.BackgroundBottom ?? DefaultBottom);

    /// <summary>The main camera's background gradient over the whole target.</summary>
    public void DrawBackground(int width, int height)
    {
        var cam = Camera.Main;
        var (top, bottom) = Gradient(cam);
        if (cam?.DrawGradient == false) Raylib.ClearBackground(GpuCache.ToRl(bottom));
        else
        {
            Raylib.BeginShaderMode(flat);
            Raylib.DrawRectangleGradientV(0, 0, width, height, GpuCache.ToRl(top), GpuCache.ToRl(bottom));
            Raylib.EndShaderMode();
        }
    }

    /// <summary>The camera's gradient at the far end of the depth range, where only what no mesh covers takes it.</summary>
    private void DrawBackgroundBehind(int width, int height, Camera cam)
    {
        var (t, b) = Gradient(cam);
        RlColor top = GpuCache.ToRl(t), bottom = GpuCache.ToRl(b);
        // the 2D projection maps z from 0 (near) to -1 (far); just short of the far end
        const float z = -0.99999f;
        Raylib.BeginShaderMode(flat);
        Rlgl.SetTexture(WhiteTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, 0, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, height, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(width, height, z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(width, 0, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The background gradient around a rectangle (GL rows from the bottom) that something else
    /// covers whole (the resolved multisampled scene): the same picture without filling the hole.
    /// </summary>
    public void DrawBackground(int width, int height, (int x, int y, int w, int h) hole)
    {
        var cam = Camera.Main;
        if (cam?.DrawGradient == false || hole.w <= 0 || hole.h <= 0) { DrawBackground(width, height); return; }
        var (top, bottom) = Gradient(cam);
        // the hole in screen rows from the top
        int y0 = Math.Clamp(height - (hole.y + hole.h), 0, height), y1 = Math.Clamp(height - hole.y, y0, height);
        int x0 = Math.Clamp(hole.x, 0, width), x1 = Math.Clamp(hole.x + hole.w, x0, width);
        Raylib.BeginShaderMode(flat);
        Strip(0, 0, width, y0);
        Strip(0, y0, x0, y1 - y0);
        Strip(x1, y0, width - x1, y1 - y0);
        Strip(0, y1, width, height - y1);
        Raylib.EndShaderMode();

        void Strip(int x, int y, int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            Raylib.DrawRectangleGradientV(x, y, w, h, GpuCache.ToRl(PColor.Lerp(top, bottom, (float)y / height)),
                                          GpuCache.ToRl(PColor.Lerp(top, bottom, (float)(y + h) / height)));
        }
    }

    /// <summary>
    /// Draws the scene; with an area (screen pixels, y down) only what meets it is sent, the caller
    /// having scissored the drawing to it, and the tracker telling what lies where.
    /// </summary>
    public void Draw(Engine engine, int width, int height, DamageTracker? tracker = null, Rect? area = null)
    {
        var cam = Camera.Main;
        LastDrawnMeshes = 0;
        // a gradient goes behind the opaque meshes once they are drawn; a camera's own colour is a
        // clear, which also clears the depth, and goes first
        bool behind = cam is { DrawGradient: true } && width > 0 && height > 0;
        if (!behind) DrawBackground(width, height);
        if (cam == null || width <= 0 || height <= 0) return;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        var rot = cam.Transform.Rotation;
        var camPos = cam.DrawnPosition;
        var view = GlMath.View(rot, camPos);
        float aspect = (float)width / height;
        var proj = GlMath.Projection(cam.Orthographic, cam.FieldOfView, cam.OrthographicSize, aspect, cam.Near, cam.Far);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        lit.SetFrame(camPos);
        litPlain.SetFrame(camPos);
        eye = camPos; eyeForward = cam.Transform.Forward; eyeOrthographic = cam.Orthographic;
        Collect(engine.Render.Renderers, camPos, cam.Transform.Forward, cam.Orthographic, area is { } a ? tracker : null, area ?? default);

        Rlgl.EnableBackfaceCulling();
        SortByKey(opaqueKeys, opaque, opaqueCount);
        for (int i = 0; i < opaqueCount; i++)
        {
            var r = engine.Render.Renderers[opaque[i]];
            if (r.FlatQuad) DrawSprite(r);
            else { EndSprites(); DrawRenderer(r); }
        }
        EndSprites();

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // the background goes behind what is drawn so far: the depth test keeps it from the pixels
        // the meshes cover, which a software GL would otherwise fill twice
        if (behind)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            DrawBackgroundBehind(width, height, cam);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        DrawShadows(engine.Render.Shadows);

        Rlgl.EnableBackfaceCulling();
        SortByKey(transparentKeys, transparent, transparentCount);
        for (int i = 0; i < transparentCount; i++)
        {
            var r = engine.Render.Renderers[transparent[i]];
            if (r.FlatQuad) DrawSprite(r);
            else { EndSprites(); DrawRenderer(r); }
        }
        EndSprites();
        Rlgl.SetCullFace(1);

        Rlgl.DisableBackfaceCulling();
        lines.DrawRibbons(engine, flat, camPos, glow: false);
        DrawGlow(engine, camPos);
        particles.Draw(engine.Render.Particles, rot, flat);

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>
    /// Sorts the renderers' indices by their keys, and those of one key by index: a plain sort
    /// leaves ties in an order that depends on what else is sorted with them, so two meshes at one
    /// place (the pieces of a matched pair meeting in the middle) would swap which one shows when
    /// only a part of the screen is redrawn, with fewer renderers sent.
    /// </summary>
    internal static void SortByKey<T>(T[] keys, int[] items, int count) where T : IComparable<T>
    {
        if (count < 2) return;
        Array.Sort(keys, items, 0, count);
        for (int i = 0; i < count;)
        {
            int j = i + 1;
            while (j < count && keys[j].CompareTo(keys[i]) == 0) j++;
            if (j - i > 1) Array.Sort(items, i, j - i);
            i = j;
        }
    }

    private void Collect(List<MeshRenderer> renderers, Vector3 camPos, Vector3 forward, bool ortho, DamageTracker? tracker, Rect area)
    {
        opaqueCount = 0; transparentCount = 0; glowCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            // outside the area being drawn it would only be clipped away
            if (tracker != null && !tracker.Meets(r, area)) continue;
            var m = r.SharedMaterial;
            if (m.Color.A <= 0.002f) continue;
            if (m.Additive)
            {
                if (glowCount == glow.Length)
                {
                    Array.Resize(ref glow, glow.Length * 2);
                    Array.Resize(ref glowKeys, glowKeys.Length * 2);
                }
                // adding light commutes, so the order only keeps sprites of one batch together
                glowKeys[glowCount] = r.SortOrder * 1e7 + (r.FlatQuad ? 0.5 : 0);
                glow[glowCount++] = i;
            }
            else if (m.Blended)
            {
                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparent.Length * 2);
                    Array.Resize(ref transparentKeys, transparentKeys.Length * 2);
                }
                var p = r.Transform.Position;
                float dist = ortho ? Vector3.Dot(p - camPos, forward) : Vector3.Distance(p, camPos);
                // higher sort order later; within one order, far before near
                transparentKeys[transparentCount] = r.SortOrder * 1e7 - dist;
                transparent[transparentCount++] = i;
            }
            else
            {
                if (opaqueCount == opaque.Length)
                {
                    Array.Resize(ref opaque, opaque.Length * 2);
                    Array.Resize(ref opaqueKeys, opaqueKeys.Length * 2);
                }
                // near first, so hidden fragments fail the depth test before they are shaded
                var p = r.Transform.Position;
                opaqueKeys[opaqueCount] = ortho ? Vector3.Dot(p - camPos, forward) : Vector3.DistanceSquared(p, camPos);
                opaque[opaqueCount++] = i;
            }
        }
    }

    /// <summary>
    /// The glow pass: additive meshes and sprites, then additive lines and trails, each adding its
    /// colour times its alpha to the picture. The depth test keeps glow behind an opaque mesh hidden;
    /// nothing here writes depth.
    /// </summary>
    private void DrawGlow(Engine engine, Vector3 camPos)
    {
        if (glowCount == 0 && !lines.HasGlow(engine)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        SortByKey(glowKeys, glow, glowCount);
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < glowCount; i++)
        {
            var r = engine.Render.Renderers[glow[i]];
            if (r.FlatQuad) DrawSprite(r);
            else { EndSprites(); DrawRenderer(r); }
        }
        EndSprites();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        lines.DrawRibbons(engine, flat, camPos, glow: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private Vector3 eye, eyeForward;
    private bool eyeOrthographic;

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        var world = r.Transform.WorldMatrix;
        var mesh = r.Mesh!;
        // of a shell in a hole only the side facing the eye can show, unless it is see-through
        if (mesh.Sides != null && !m.Blended) mesh = ShellSides.Facing(mesh, world, eye, eyeForward, eyeOrthographic);
        if (!cache.TryGetMesh(mesh, out var gpu)) return;
        // with no texture and no vertex colours both would multiply by white: the plain build does without
        var program = m.Texture == null && gpu.Colors == null ? litPlain : lit;
        program.SetMaterial(m);
        material.Shader = program.Shader;
        material.Maps[0].Texture = m.Texture != null ? cache.GetTexture(m.Texture) : WhiteTexture;
        material.Maps[0].Color = RlColor.White;
        Rlgl.SetCullFace(GlMath.Mirrors(world) ? 0 : 1);
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(world));
        LastDrawnMeshes++;
    }

    private static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void DrawShadows(List<BlobShadow> shadows)
    {
        if (shadows.Count == 0) return;
        Raylib.BeginShaderMode(flat);
        Rlgl.SetTexture(shadowTex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.IsActiveAndEnabled || s.Opacity <= 0 || s.Radius <= 0) continue;
            var (center, t, b) = s.Quad();
            var (cr, cg, cb, _) = ShadowColor.ToBytes();
            Rlgl.Color4ub(cr, cg, cb, (byte)Math.Clamp(s.Opacity * 255f, 0, 255));
            Quad(center, t, b, BlobShadow.Reach(s.Opacity));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }




    /// <summary>A quad of the soft disc's texture over the part of it within <paramref name="reach"/> of its centre.</summary>
    private static void Quad(Vector3 c, Vector3 u, Vector3 v, float reach)
    {
        float t0 = 0.5f - reach * 0.5f, t1 = 0.5f + reach * 0.5f;
        Rlgl.TexCoord2f(t0, t0); Vertex(c - u + v);
        Rlgl.TexCoord2f(t0, t1); Vertex(c - u - v);
        Rlgl.TexCoord2f(t1, t1); Vertex(c + u - v);
        Rlgl.TexCoord2f(t1, t0); Vertex(c + u + v);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>A white disc whose alpha falls off from the centre: soft all the way for shadows, a soft rim for particles.</summary>
    internal static Texture2D RadialTexture(int size, bool soft)
    {
        var img = Raylib.GenImageColor(size, size, RlColor.Blank);
        var px = (RlColor*)img.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a;
                if (soft) a = BlobShadow.SoftAlpha(r);
                else { float k = Math.Clamp((1 - r) / 0.45f, 0, 1); a = k * k * (3 - 2 * k); }
                px[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255));
            }
        Mipmaps.Add(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(shadowTex);
        particles.Dispose();
        material.Shader = default;
        // the material's maps belong to raylib; its default shader is not ours to free
        Raylib.MemFree(material.Maps);
        lit.Dispose();
        litPlain.Dispose();
        Raylib.UnloadShader(flat);
    }
}

/// <summary>One build of the lit shader with the places of its uniforms.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    private readonly int baseColor, surface, viewPos, lightDir, lightColor, sky, ground, rim;

    public LitProgram(bool plain)
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(plain), Shaders.LitFragment(plain));
        baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        surface = Raylib.GetShaderLocation(Shader, "surface");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        sky = Raylib.GetShaderLocation(Shader, "skyColor");
        ground = Raylib.GetShaderLocation(Shader, "groundColor");
        rim = Raylib.GetShaderLocation(Shader, "rimColor");
    }

    public void SetFrame(Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightDir, SceneRenderer.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, SceneRenderer.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sky, SceneRenderer.SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ground, SceneRenderer.GroundColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, rim, SceneRenderer.RimColor, ShaderUniformDataType.Vec3);
    }

    public void SetMaterial(Toybox.Platform.Material m)
    {
        var c = m.Color;
        Raylib.SetShaderValue(Shader, baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, surface, new Vector4(m.Shininess, m.Rim, m.Emission, m.Unlit ? 1 : 0), ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
