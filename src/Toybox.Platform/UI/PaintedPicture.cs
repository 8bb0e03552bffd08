namespace Toybox.Platform;

/// <summary>
/// A picture painted in code once per process, ideally ahead of time on a worker thread
/// (<see cref="PaintAhead"/>). Whoever needs it first takes it ready, waits for the worker that is
/// painting it, or paints it there and then when no worker has reached it yet; either way it is
/// painted once. A painter that fails leaves no picture (logged once).
/// </summary>
public sealed class PaintedPicture
{
    private readonly Lazy<Texture?> picture;

    public PaintedPicture(string name, Func<Texture> paint)
    {
        Name = name;
        picture = new Lazy<Texture?>(() =>
        {
            try { return paint(); }
            catch (Exception e)
            {
                Log.Error($"Picture '{name}' could not be painted: {e}");
                return null;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>Whether the picture has been painted (taking it now does not wait).</summary>
    public bool IsReady => picture.IsValueCreated;

    /// <summary>The picture, painted here (or waited for) if it is not ready yet; null when its painter failed.</summary>
    public Texture? Get() => picture.Value;

    /// <summary>
    /// Paints the pictures on up to <paramref name="workers"/> threads of the pool, in list order
    /// (the first ones are needed first), and returns at once.
    /// </summary>
    public static void PaintAhead(IReadOnlyList<PaintedPicture> pictures, int workers)
    {
        int next = -1;
        workers = Math.Clamp(workers, 1, Math.Max(1, pictures.Count));
        for (int w = 0; w < workers; w++)
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < pictures.Count) pictures[i].Get();
            }, null);
    }

    /// <summary>Threads that paint queued pictures: a few, so a burst of them does not crowd out the frame.</summary>
    public const int BackgroundPainters = 2;
    private static readonly System.Collections.Concurrent.ConcurrentQueue<PaintedPicture> queued = new();
    private static int painters;
    private int isQueued;

    /// <summary>Queues the picture for painting in the background (once), in the order asked.</summary>
    public void PaintInBackground()
    {
        if (IsReady || Interlocked.Exchange(ref isQueued, 1) != 0) return;
        queued.Enqueue(this);
        while (true)
        {
            int n = Volatile.Read(ref painters);
            if (n >= BackgroundPainters) return;
            if (Interlocked.CompareExchange(ref painters, n + 1, n) == n) break;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            while (true)
            {
                while (queued.TryDequeue(out var p)) p.Get();
                Interlocked.Decrement(ref painters);
                // one queued after the last look finds room for a painter of its own, or this one
                // takes it on; one left over anyway is painted when its image comes on screen
                int n = Volatile.Read(ref painters);
                if (queued.IsEmpty || n >= BackgroundPainters || Interlocked.CompareExchange(ref painters, n + 1, n) != n) return;
            }
        }, null);
    }
}

/// <summary>
/// Gives an <see cref="Image"/> its <see cref="PaintedPicture"/> in the frame it comes on screen
/// (waiting for the picture, or painting it, if it is not ready), so a scrolled-in card never shows
/// without its picture and a screen of cards does not wait for pictures nobody sees yet. From the
/// frame after its first, a picture still off screen is painted in the background, ready for when
/// it is needed; an image off screen is left as it is, so nothing redraws for what nobody sees.
/// </summary>
public sealed class DeferredPicture : Component
{
    public PaintedPicture? Picture { get; set; }
    /// <summary>Screen pixels around the screen (and the clips) within which the image counts as on screen.</summary>
    public float Margin { get; set; } = 8;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    private bool seenOnce;

    protected override void LateUpdate()
    {
        if (Picture == null || SceneObject.GetComponent<Image>() is not { } image) return;
        if (!OnScreen(image))
        {
            // the first frame is for what is on screen; the rest is painted after it
            if (seenOnce) Picture.PaintInBackground();
            seenOnce = true;
            return;
        }
        image.Texture = Picture.Get();
        Enabled = false;
    }

    /// <summary>Whether the image's rectangle meets the screen and every clip of the widgets it sits in.</summary>
    public bool OnScreen(Image image)
    {
        var r = image.ScreenRect;
        var view = new Rect(-Margin, -Margin, Engine.Screen.Width + 2 * Margin, Engine.Screen.Height + 2 * Margin);
        for (var t = image.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Widget>() is { ClipChildren: true } clip)
            {
                var c = clip.ScreenRect;
                view = view.Intersect(new Rect(c.X - Margin, c.Y - Margin, c.Width + 2 * Margin, c.Height + 2 * Margin));
            }
        return view.Width > 0 && view.Height > 0 && r.X < view.Right && r.Right > view.X && r.Y < view.Bottom && r.Bottom > view.Y;
    }
}
