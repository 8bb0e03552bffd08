using Toybox.Platform;

namespace Brell;

/// <summary>
/// Frame-by-frame animation of a scene object: steps through <see cref="Frames"/> at
/// <see cref="frameRate"/> in real time (it runs while an ad stops game time), forwards or in
/// <see cref="Reverse"/>, once or on a <see cref="Loop"/>, and hands each new frame to the subclass,
/// which shows it on a UI image, a sprite or a mesh's material. No frames, or a rate of 0, shows
/// nothing new and never stalls or divides by zero.
/// </summary>
public abstract class SimpleAnimation : Component
{
    public float frameRate = 12;
    public bool playOnEnable = true;
    public bool Loop;
    public bool Reverse;
    public List<Texture> Frames = new();
    public int currentFrame;
    public bool isPlaying;
    public float lastFrame;

    private Action? onCompleteCallback, onRestartCallback;
    private FrameSequence sequence;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    public void Play() => isPlaying = true;
    public void Pause() => isPlaying = false;

    public void Stop()
    {
        isPlaying = false;
        ResetFrame();
    }

    public void Restart()
    {
        ResetFrame();
        onRestartCallback?.Invoke();
        isPlaying = true;
    }

    public void OnComplete(Action? callback) => onCompleteCallback = callback;
    public void OnRestart(Action? callback) => onRestartCallback = callback;

    private void ResetFrame()
    {
        currentFrame = Frames.Count == 0 ? 0 : Reverse ? Frames.Count - 1 : 0;
        sequence = default;
        lastFrame = (float)Engine.Time.RealTime;
    }

    protected override void OnEnable()
    {
        isPlaying = playOnEnable;
        ResetFrame();
    }

    protected override void Update()
    {
        if (!isPlaying || Frames.Count == 0) return;
        sequence.Count = Frames.Count;
        sequence.FramesPerSecond = frameRate;
        sequence.Loop = Loop;
        sequence.Reverse = Reverse;
        sequence.Frame = Math.Clamp(currentFrame, 0, Frames.Count - 1);
        sequence.Playing = true;
        bool changed = sequence.Advance(Time.UnscaledDeltaTime, out bool passEnded);
        currentFrame = sequence.Frame;
        if (changed) lastFrame = (float)Engine.Time.RealTime;
        if (passEnded)
        {
            onCompleteCallback?.Invoke();
            if (!Loop) isPlaying = false;
        }
        if (changed) OnFrameChange();
    }

    /// <summary>Shows frame <see cref="currentFrame"/>.</summary>
    protected virtual void OnFrameChange() { }

    /// <summary>The frame that shows, or null with no frames.</summary>
    protected Texture? CurrentTexture => currentFrame >= 0 && currentFrame < Frames.Count ? Frames[currentFrame] : null;
}

/// <summary>Shows the frames on the UI image of its object.</summary>
public sealed class ImageAnimation : SimpleAnimation
{
    private Image? image;

    protected override void OnFrameChange()
    {
        image ??= SceneObject.GetComponent<Image>();
        if (image != null) image.Texture = CurrentTexture;
    }
}

/// <summary>Shows the frames on the sprite of its object.</summary>
public sealed class SpriteAnimation : SimpleAnimation
{
    private SpriteRenderer? sprite;

    protected override void OnFrameChange()
    {
        sprite ??= SceneObject.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Texture = CurrentTexture;
    }
}

/// <summary>Shows the frames as the main texture of its mesh's material.</summary>
public sealed class MeshAnimation : SimpleAnimation
{
    private MeshRenderer? mesh;

    protected override void OnFrameChange()
    {
        mesh ??= SceneObject.GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Material.Texture = CurrentTexture;
    }
}
