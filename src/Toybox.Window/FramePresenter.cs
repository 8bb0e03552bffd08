using Raylib_cs;
using Toybox.Platform;
using Toybox.Window.Rendering;
using Toybox.Window.UI;

namespace Toybox.Window;

/// <summary>
/// Puts the frames on screen. A frame is drawn and presented only when something drawn has changed
/// since the last one (the frame signature moved). Where the window keeps its back buffer between
/// frames, only the damaged rectangles are redrawn, each scissored, with what lies outside them left
/// out; the rest of the picture is the last frame's and still right. Everything is drawn straight
/// onto the back buffer: under software GL a full-window copy costs as much as drawing the widgets
/// again. For the same reason such a frame is shown by copying just those rectangles to the window,
/// where the GL offers that, rather than by a swap that sends the whole picture.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    /// <summary>Now and then a frame is drawn whole, so nothing a driver did can linger.</summary>
    private const int WholeFrameEvery = 240;
    /// <summary>Now and then the whole picture goes to the window, so a part the server lost comes back.</summary>
    private const int ShowWholeEvery = 30;

    private readonly WindowOptions options;
    private readonly GpuCache cache;
    private readonly SceneRenderer scene;
    private readonly WidgetRenderer widgets;
    private readonly FrameCounters counters;
    private readonly RedrawVerifier? verifier;
    private readonly FrameSignature signature = new();
    private readonly DamageTracker damage = new();
    private readonly WidgetDrawList widgetList = new();
    private readonly KeptBuffer? kept;
    private readonly PartialPresent? present;
    private readonly (int x, int y, int w, int h)[] shownRects = new (int, int, int, int)[DamageTracker.MaxRects];
    private MultisampleTarget? msaa;
    private bool msaaUnavailable;

    /// <summary>Whether 3D edges are multisampled now (the player's setting, applied at once).</summary>
    public bool AntiAliased { get; set; } = true;
    private bool forceRedraw = true;
    private ulong lastSignature;
    private int sinceWhole, shownInPart;
    private Raylib_cs.Image shot;
    private bool haveShot;

    // the frame being drawn
    private Engine engine = null!;
    private int width, height;
    private MultisampleTarget? target;
    private (int x, int y, int w, int h)? box;

    public FramePresenter(WindowOptions options, GpuCache cache, SceneRenderer scene, WidgetRenderer widgets, FrameCounters counters, RedrawVerifier? verifier)
    {
        this.options = options;
        this.cache = cache;
        this.scene = scene;
        this.widgets = widgets;
        this.counters = counters;
        this.verifier = verifier;
        kept = options.PartialRedraw ? KeptBuffer.TryCreate() : null;
        present = options.PartialRedraw && options.ShowInPart ? PartialPresent.TryCreate() : null;
    }

    /// <summary>Whether the window kept its back buffer between frames (frames can be redrawn in part).</summary>
    public bool BufferKept => kept?.Kept == true;
    /// <summary>Whether frames redrawn in part can be shown in part.</summary>
    public bool CanShowInPart => present != null;
    /// <summary>Whether a frame was captured for the screenshot.</summary>
    public bool HaveShot => haveShot;
    /// <summary>The rectangles of the frame being drawn.</summary>
    public ReadOnlySpan<Rect> Damaged => damage.Rects;
    public long DrawnFrames => counters.Drawn;

    /// <summary>The next frame is drawn and shown whole (the window came back, its picture may be gone).</summary>
    public void ForceRedraw() => forceRedraw = true;

    /// <summary>The window changed size: the kept buffer is probed again.</summary>
    public void Resized() => kept?.Restart();

    /// <summary>
    /// Draws the frame and shows it, unless nothing that is drawn has changed since the last one:
    /// then the picture on screen is still right, and it neither draws nor presents. With
    /// <paramref name="capture"/> the frame is drawn whatever changed, and kept for the screenshot.
    /// Returns whether it presented.
    /// </summary>
    public bool Draw(Engine engine, int width, int height, bool capture)
    {
        ulong sig = signature.Compute(engine, width, height, out bool isVolatile);
        if (!forceRedraw && !capture && !isVolatile && sig == lastSignature) return false;
        bool forced = forceRedraw;
        forceRedraw = false;
        lastSignature = sig;
        this.engine = engine;
        this.width = width;
        this.height = height;

        widgetList.Build(engine.Render, width, height);
        damage.Compute(engine, width, height, widgetList);
        // kept through the probe before this frame: the frame that ends the probe is drawn whole
        // over the last mark; now and then a whole frame, so nothing a driver did can linger
        bool keptBefore = kept is { Kept: true };
        kept?.Check();
        bool partial = keptBefore && !forced && !damage.Full && sinceWhole < WholeFrameEvery;
        if (partial && damage.NothingChanged && !capture) return false;

        counters.FrameDrawn();
        Raylib.BeginDrawing();
        cache.BeginFrame(counters.Drawn);
        // multisampling smooths the edges of meshes; a scene of sprites alone has none to smooth
        target = SceneRenderer.HasMeshes(engine) ? Multisample() : null;
        box = null;
        // what the world covers, as the damage measured it (GL rows counted from the bottom)
        if (target != null && damage.TryGetWorldBounds(out var world))
            box = ((int)world.X, height - (int)(world.Y + world.Height), (int)world.Width, (int)world.Height);
        if (partial)
        {
            foreach (var r in damage.Rects)
            {
                DrawScene(r);
                widgets.Draw(engine, scene.FlatShader, counters.Drawn, width, height, widgetList, r);
            }
            counters.DrawnInPart(damage.Rects, width, height);
            sinceWhole++;
            verifier?.CheckPartial(this, keepForShown: present != null);
        }
        else
        {
            DrawWholeAgain();
            counters.DrawnWhole();
            sinceWhole = 0;
        }
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            if (haveShot) Raylib.UnloadImage(shot);
            shot = Raylib.LoadImageFromScreen();
            haveShot = true;
        }
        kept?.Mark();
        // now and then the whole picture goes to the window all the same: a part of it that the
        // server lost (uncovered without a compositor) comes back within half a second of play
        bool showInPart = partial && present != null && ++shownInPart < ShowWholeEvery;
        if (!showInPart) shownInPart = 0;
        if (showInPart)
        {
            // only the redrawn rectangles go to the window; the back buffer keeps the whole picture
            var rects = damage.Rects;
            for (int i = 0; i < rects.Length; i++)
                shownRects[i] = ((int)rects[i].X, height - (int)(rects[i].Y + rects[i].Height), (int)rects[i].Width, (int)rects[i].Height);
            present!.End(shownRects.AsSpan(0, rects.Length));
            counters.ShownInPart();
            verifier?.CheckShown(present, this, width, height);
        }
        else Raylib.EndDrawing();
        verifier?.EndFrame();
        return true;
    }

    /// <summary>The frame being drawn, whole: the scene, then the widgets over it.</summary>
    internal void DrawWholeAgain()
    {
        DrawScene(null);
        widgets.Draw(engine, scene.FlatShader, counters.Drawn, width, height, widgetList);
    }

    /// <summary>
    /// Draws the 3D scene onto the back buffer, through the anti-aliased target when there is
    /// one. Multisampling costs per pixel, so only the rectangle that holds the meshes, shadows
    /// and particles goes through it; around it the background gradient is drawn plainly.
    /// With an area (screen pixels, y down) everything is scissored to it and only what meets
    /// it is sent.
    /// </summary>
    private void DrawScene(Rect? area)
    {
        // GL counts rows from the bottom
        (int x, int y, int w, int h)? cut = area is { } a
            ? ((int)a.X, height - (int)(a.Y + a.Height), (int)a.Width, (int)a.Height)
            : null;
        if (cut is { } c0) Scissor(c0);
        if (target == null || box is not { } b || (long)b.w * b.h * 4 > (long)width * height * 3)
        {
            target?.Begin();
            if (cut is { } c1) Scissor(c1);
            // a camera without its gradient clears to its own colour when the scene is drawn
            if (Camera.Main is not { DrawGradient: false }) Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawWorld(area);
            var (rx, ry, rw, rh) = cut ?? (0, 0, width, height);
            if (target != null) { Rlgl.DrawRenderBatchActive(); target.Resolve(0, rx, ry, rw, rh); }
            FinishScissor(cut);
            return;
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // the resolve below covers the scene's rectangle: the gradient goes only around it
        scene.DrawBackground(width, height, b);
        var inner = cut is { } c2 ? Meet(b, c2) : b;
        if (inner.w > 0 && inner.h > 0)
        {
            target.Begin();
            Scissor(inner);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawWorld(area);
            Rlgl.DrawRenderBatchActive();
            target.Resolve(0, inner.x, inner.y, inner.w, inner.h);
        }
        FinishScissor(cut);
    }

    private static void Scissor((int x, int y, int w, int h) r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.x, r.y, r.w, r.h);
    }

    /// <summary>The scissor as the caller had it: the area's, or none.</summary>
    private static void FinishScissor((int x, int y, int w, int h)? cut)
    {
        if (cut is { } c) Scissor(c);
        else { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); }
    }

    private static (int x, int y, int w, int h) Meet((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.w, b.x + b.w), y1 = Math.Min(a.y + a.h, b.y + b.h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The 3D scene with the texts placed in the world.</summary>
    private void DrawWorld(Rect? area)
    {
        scene.Draw(engine, width, height, damage, area);
        scene.Lines.DrawTexts(engine, widgets.BoldFace, scene.FlatShader, width, height);
    }

    /// <summary>The anti-aliased target the size of the window, when anti-aliasing is on and the driver has it.</summary>
    private MultisampleTarget? Multisample()
    {
        if (!options.Msaa || !AntiAliased || msaaUnavailable) return null;
        if (msaa != null && (msaa.Width != width || msaa.Height != height)) { msaa.Dispose(); msaa = null; }
        if (msaa == null)
        {
            msaa = MultisampleTarget.TryCreate(width, height);
            if (msaa == null) { msaaUnavailable = true; Log.Info("Anti-aliasing: not available here, drawing without it"); }
        }
        return msaa;
    }

    /// <summary>Writes the captured frame as a PNG.</summary>
    public unsafe void WriteScreenshot(string path)
    {
        if (!haveShot) { Log.Warning("Screenshot: no frame was drawn"); return; }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(shot, (sbyte*)ext, &size);
            if (png == null || size <= 0) { Log.Warning($"Screenshot: could not encode {full}"); return; }
            try { File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray()); }
            finally { Raylib.MemFree(png); }
            Log.Info($"Screenshot written: {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot: could not write {path}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (haveShot) { Raylib.UnloadImage(shot); haveShot = false; }
        msaa?.Dispose();
    }
}
