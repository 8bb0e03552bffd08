using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.WindowWiping;

/// <summary>
/// The dirt or frost on the glass: a texture whose pixels turn transparent along the finger's path.
/// Each sample visits only the rectangle around the latest segment (grown by the eraser's radius)
/// and marks only that rectangle for upload. The eraser body follows the finger and clears the
/// check zones it passes.
/// </summary>
public sealed class DrawLine : Component
{
    /// <summary>Seconds of real time between samples of the finger.</summary>
    public const float SampleSeconds = 0.01f;
    /// <summary>Soft rim, in pixels, beyond the eraser's radius where the dirt thins out instead of vanishing.</summary>
    public const float Feather = 5f;
    /// <summary>How long the last traces of dirt take to fade once the window counts as clean, in seconds.</summary>
    public const float ShineSeconds = 0.45f;

    public SpriteRenderer? BackGround;
    public Texture[] sprites = System.Array.Empty<Texture>();
    /// <summary>The clean dirt layers; each fresh window takes one of them.</summary>
    public Texture[] default_Textures = System.Array.Empty<Texture>();
    public Texture? default_Texture;
    public Texture? m_Texture;
    public SpriteRenderer? spriteRend;
    public Collider? dirtCollider;
    public int erSize = 34;
    public Vector2 lastPos;
    public bool Drawing;
    public SceneObject? TouchDestroy;
    public RigidBody? rb;
    public DestroyCollider? eraser;
    public AudioSource? audioSource;
    public AudioClip? StartPaint;

    /// <summary>The finger's ray onto the glass: it sees layers 0 to 3 and only the dirt's own collider counts.</summary>
    private FingerRay glassRay = new(RayMasks.AllToy, tag: null);
    private float sampleClock;
    private bool fingerOnWidget;
    private Vector3 lastWorld;
    // seconds into the fade of the last traces, below 0 while none runs
    private float shine = -1;

    /// <summary>True while the last traces of dirt fade away.</summary>
    public bool Shining => shine >= 0;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        spriteRend ??= SceneObject.GetComponent<SpriteRenderer>();
        ParkEraser();
        createNewTexture();
    }

    /// <summary>A fresh dirty window over a background drawn at random.</summary>
    public void createNewTexture()
    {
        // a fresh window shows another view than the one just cleaned
        if (BackGround != null && sprites.Length > 0) BackGround.Texture = sprites[FlatStage.OtherThan(System.Array.IndexOf(sprites, BackGround.Texture), sprites.Length)];
        if (default_Textures.Length > 0) default_Texture = default_Textures[Rng.Range(0, default_Textures.Length)];
        if (default_Texture == null) return;
        if (m_Texture == null || m_Texture.Width != default_Texture.Width || m_Texture.Height != default_Texture.Height)
            m_Texture = new Texture(default_Texture.Width, default_Texture.Height);
        m_Texture.CopyFrom(default_Texture);
        if (spriteRend != null) { spriteRend.Texture = m_Texture; spriteRend.Color = Color.White; }
        shine = -1;
        Drawing = false;
    }

    /// <summary>
    /// The window counts as clean: whatever patches the check zones missed fade away with a squeak,
    /// so the glass looks as clean as it is declared.
    /// </summary>
    public void WipeAway()
    {
        if (audioSource != null && StartPaint != null) audioSource.PlayOneShot(StartPaint, 0.8f);
        shine = 0;
    }

    private void Shine()
    {
        shine += Time.UnscaledDeltaTime;
        float left = 1 - shine / ShineSeconds;
        if (left > 0) { if (spriteRend != null) spriteRend.Color = Color.White.WithAlpha(left); return; }
        shine = -1;
        m_Texture?.FillRect(m_Texture.Bounds, 0);
        if (spriteRend != null) spriteRend.Color = Color.White;
    }

    /// <summary>The sampling loop: every 0.01 s of real time, at most once a frame.</summary>
    protected override void Update()
    {
        if (shine >= 0) Shine();
        sampleClock += Time.UnscaledDeltaTime;
        if (sampleClock < SampleSeconds) return;
        sampleClock = 0;
        MyUpdate();
    }

    public void MyUpdate()
    {
        Touch? finger = null;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == 0) { finger = touches[i]; break; }
        if (finger is not { } t || t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
        {
            if (Drawing) ParkEraser();
            Drawing = false;
            fingerOnWidget = false;
            return;
        }
        if (t.Phase == TouchPhase.Began) fingerOnWidget = t.OverWidget;
        if (fingerOnWidget) return;
        if (!glassRay.Cast(Engine, t.Phase == TouchPhase.Began ? t.PressPosition : t.Position) || glassRay.Hit.Collider != dirtCollider) return;
        var point = new Vector3(glassRay.Point.X, glassRay.Point.Y, 0);
        if (t.Phase == TouchPhase.Moved)
        {
            rb?.Teleport(point, Quaternion.Identity);
            UpdateTextureMoved(point);
            eraser?.Sweep(Drawing ? lastWorld : point, point);
        }
        else if (t.Phase == TouchPhase.Began)
        {
            if (audioSource != null && StartPaint != null) audioSource.PlayOneShot(StartPaint, 0.8f);
            ToyFeedback.Tap();
            if (TouchDestroy != null) TouchDestroy.Transform.Position = point;
            rb?.Teleport(point, Quaternion.Identity);
            UpdateTexture(point);
            eraser?.Sweep(point, point);
        }
        lastWorld = point;
        Drawing = true;
    }

    /// <summary>Where the eraser waits while no finger wipes: off the glass, so it clears no zone of a fresh window.</summary>
    public static readonly Vector3 EraserRest = new(0, -50, 0);

    public void ParkEraser() => rb?.Teleport(EraserRest, Quaternion.Identity);

    /// <summary>The texture pixel under a world point, truncated; it may lie outside the texture.</summary>
    public Vector2 PixelOf(Vector3 world)
    {
        if (spriteRend == null) return Vector2.Zero;
        var p = spriteRend.WorldToPixel(world);
        return new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
    }

    private PixelRect WorkArea(Vector2 p)
    {
        if (!Drawing) lastPos = p;
        int grow = erSize + (int)MathF.Ceiling(Feather);
        var r = PixelRect.FromCorners((int)MathF.Min(lastPos.X, p.X), (int)MathF.Min(lastPos.Y, p.Y),
                                      (int)MathF.Max(lastPos.X, p.X) + 1, (int)MathF.Max(lastPos.Y, p.Y) + 1).Grow(grow);
        return m_Texture == null ? default : r.Intersect(m_Texture.Bounds);
    }

    /// <summary>A moving finger: everything within the eraser's radius of the segment since the last sample goes clear.</summary>
    public void UpdateTextureMoved(Vector3 world)
    {
        var p = PixelOf(world);
        bool wasDrawing = Drawing;
        var area = WorkArea(p);
        var tex = m_Texture;
        if (tex == null) return;
        var a = lastPos;
        var seg = p - a;
        float len2 = seg.LengthSquared();
        if (wasDrawing && len2 < 1e-6f) { lastPos = p; return; }
        float inner = erSize, outer = erSize + Feather;
        for (int y = area.Y; y < area.Bottom; y++)
        {
            var row = tex.Span(area.X, y, area.Width);
            for (int i = 0; i < row.Length; i++)
            {
                var q = new Vector2(area.X + i, y);
                Vector2 nearest = !wasDrawing ? p : a + seg * Math.Clamp(Vector2.Dot(q - a, seg) / len2, 0, 1);
                float d = Vector2.Distance(q, nearest);
                if (d > outer) continue;
                byte alpha = Texture.AlphaOf(row[i]);
                byte keep = d <= inner ? (byte)0 : (byte)MathF.Min(alpha, 255 * (d - inner) / Feather);
                if (keep < alpha) row[i] = Texture.WithAlpha(row[i], keep);
            }
        }
        lastPos = p;
        tex.MarkChanged(area);
    }

    /// <summary>
    /// A stroke starting: pixels lose alpha by 0.5 × radius ÷ their distance from the touch, so the
    /// middle clears and the rim keeps half. At the touch itself that amount has no bound; alpha is
    /// kept between 0 and 1.
    /// </summary>
    public void UpdateTexture(Vector3 world)
    {
        var p = PixelOf(world);
        var area = WorkArea(p);
        var tex = m_Texture;
        if (tex == null) return;
        for (int y = area.Y; y < area.Bottom; y++)
        {
            var row = tex.Span(area.X, y, area.Width);
            for (int i = 0; i < row.Length; i++)
            {
                float d = Vector2.Distance(new Vector2(area.X + i, y), lastPos);
                if (d > erSize) continue;
                float alpha = Texture.AlphaOf(row[i]) / 255f;
                float lowered = d <= 0 ? 0 : Math.Clamp(alpha - 0.5f * erSize / d, 0, 1);
                row[i] = Texture.WithAlpha(row[i], (byte)MathF.Round(lowered * 255));
            }
        }
        lastPos = p;
        tex.MarkChanged(area);
    }

    /// <summary>Share of the glass still covered, 0 to 1 (for tests and the benchmark).</summary>
    public float Coverage()
    {
        if (m_Texture == null) return 0;
        long sum = 0;
        foreach (uint px in m_Texture.Pixels) sum += Texture.AlphaOf(px);
        return sum / (255f * m_Texture.Pixels.Length);
    }
}
