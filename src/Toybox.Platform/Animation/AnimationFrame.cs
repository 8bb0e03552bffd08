using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Plays a sequence of pictures on the interface image of its object while <see cref="run"/> is
/// set, from the first frame each time it is enabled, looping. <see cref="type"/> 0 fits every
/// frame into <see cref="timeForAllFrame"/> seconds; any other type steps at
/// <see cref="framePerSecond"/>. With no frames it shows nothing, a rate of 0 holds the first
/// frame, and a total time of 0 steps once a frame; none of them divides by zero or stalls.
/// </summary>
public sealed class AnimationFrame : Component
{
    public Image? image;
    public int type;
    public float timeForAllFrame = 1;
    public int framePerSecond = 12;
    public bool run = true;
    public List<Texture> sprites = new();

    private FrameSequence sequence;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>The frame showing, or -1 with no frames.</summary>
    public int Frame => sequence.Count > 0 ? sequence.Frame : -1;

    /// <summary>Frames a second the way <see cref="type"/> says: the whole set in its time, or the fixed rate.</summary>
    public float Rate => type == 0
        ? (sprites.Count == 0 ? 0 : timeForAllFrame > 0 ? sprites.Count / timeForAllFrame : float.PositiveInfinity)
        : framePerSecond;

    protected override void OnEnable()
    {
        image ??= SceneObject.GetComponent<Image>();
        sequence = new FrameSequence { Count = sprites.Count, FramesPerSecond = Rate, Loop = true };
        sequence.Restart();
        Show();
    }

    protected override void Update()
    {
        if (!run) return;
        sequence.Count = sprites.Count;
        sequence.FramesPerSecond = Rate;
        if (sequence.Advance(Platform.Time.DeltaTime, out _)) Show();
    }

    private void Show()
    {
        if (image != null && sequence.Count > 0 && sequence.Frame >= 0 && sequence.Frame < sprites.Count) image.Texture = sprites[sequence.Frame];
    }
}
