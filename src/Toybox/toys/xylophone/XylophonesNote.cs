using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Xylophone;

/// <summary>One bar: a tap rings its own note, bounces it and throws a spark in its colour.</summary>
public sealed class XylophonesNote : Component, IPointerDownHandler
{
    public const string RingClip = "Ring";

    public AudioSource? audioSource;
    public ParticleSystem? spark;
    public Color colour;
    public Transform? visual;
    private ClipPlayer? clips;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        clips = (visual ?? Transform).SceneObject.AddComponent<ClipPlayer>().Add(new Clip(RingClip,
            new ClipKey(0.05f, Scale: new Vector3(1.03f, 0.8f, 1.03f), Ease: Ease.OutQuad),
            new ClipKey(0.32f, Scale: Vector3.One, Ease: Ease.OutElastic)));
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => Ring(e.WorldPoint);

    public void Ring(Vector3 at)
    {
        var m = XylophonesManager.instance;
        if (m != null && m.Gate.StopAtPress()) return;
        audioSource?.Play();
        ToyFeedback.Tap();
        InitParticle(at);
        clips?.Trigger(RingClip);
        m?.Played(colour);
    }

    /// <summary>A spark where the bar was struck, in its colour; its particles are gone within a second.</summary>
    public void InitParticle(Vector3 at) => spark?.Play(at + new Vector3(0, 0.2f, 0.2f), colour.Shade(-0.25f));
}
