using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Zipper;

/// <summary>
/// The zipper's pull: a body driven towards the finger along its track. Its zones snap the teeth
/// open or shut as it passes; the zipping sound follows its speed and a very fast pull whooshes.
/// </summary>
public sealed class FermetureController : GatedToy<FermetureController>, IPointerDownHandler, IPointerHoldHandler
{
    /// <summary>How far from the centre line the pull may go, up or down.</summary>
    public const float TrackEnd = 5.6f;

    public Camera? cam;
    public FingerGrab grab;
    public Vector3 localPos;
    public RigidBody? rigidbody;
    public RigidBody? rigidbodyDrag;
    public bool isFast;
    public AudioSource? fastAudio;
    public AudioSource? normalAudioSource;
    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.Update | UpdateKinds.Fixed;

    protected override void Start()
    {
        cam ??= Camera.Main;
        rigidbody ??= SceneObject.GetComponent<RigidBody>();
        rigidbodyDrag ??= rigidbody;
        base.Start();
        if (normalAudioSource != null) { normalAudioSource.Loop = true; normalAudioSource.Volume = 0; normalAudioSource.Play(); }
    }

    public void OnPointerDown(in PointerEventData e)
    {
        if (Gate.StopAtPress()) return;
        if (cam != null) grab.Grab(cam, Transform, e.Position);
    }

    public void OnPointerHold(in PointerEventData e)
    {
        if (Gate.StopAtPress()) return;
        if (cam == null || rigidbody == null) return;
        localPos = grab.GetMouseWorldPos(cam, e.Position) + grab.mOffset;
        if (MathF.Abs(localPos.Y) < TrackEnd) rigidbody.Velocity = (localPos - Transform.Position) * 20f;
    }

    protected override void FixedUpdate()
    {
        // The pull never leaves its track: at either end it stops there.
        if (rigidbody == null) return;
        var p = Transform.Position;
        if (MathF.Abs(p.Y) <= TrackEnd) return;
        rigidbody.Teleport(new Vector3(p.X, Math.Clamp(p.Y, -TrackEnd, TrackEnd), p.Z), Transform.Rotation);
        var v = rigidbody.Velocity;
        rigidbody.Velocity = new Vector3(v.X, 0, v.Z);
    }

    protected override void Update()
    {
        float v = rigidbodyDrag?.Speed ?? 0;
        if (v > 35 && !isFast) PlayFastAudio();
        if (normalAudioSource != null) normalAudioSource.Volume = v / 30f;
    }

    /// <summary>A fast pull: the whirr plays over the muted slide sound for 0.3 s.</summary>
    public void PlayFastAudio()
    {
        isFast = true;
        if (normalAudioSource != null) normalAudioSource.Mute = true;
        fastAudio?.Play();
        Engine.Delays.After(this, 0.3f, static z => z.FastAudioOver());
    }

    private void FastAudioOver()
    {
        isFast = false;
        if (normalAudioSource != null) normalAudioSource.Mute = false;
    }
}
