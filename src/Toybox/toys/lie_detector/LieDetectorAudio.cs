using Toybox.Platform;

namespace Toybox.Toys.LieDetector;

/// <summary>The lie detector's sounds on one source: the button, the beep, truth, lie and the cancel.</summary>
public sealed class LieDetectorAudio : Component
{
    public static LieDetectorAudio? instance;
    public static AudioSource? audioSource;
    public AudioClip? btn, bip, truth, lie, cancele;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) { instance = null; audioSource = null; }
    }

    public static void Play(AudioClip? audioClip)
    {
        if (audioSource == null || audioClip == null) return;
        audioSource.Pitch = 1;
        audioSource.PlayOneShot(audioClip);
    }
}
