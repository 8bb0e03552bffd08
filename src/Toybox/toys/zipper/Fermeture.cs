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

/// <summary>A zone on the pull: every tooth ("Gear") that enters it snaps to the zone's x, open or shut.</summary>
public sealed class FermetureCheckGearript : Component, ITriggerEnterHandler
{
    public Vector3 SetPos;
    /// <summary>The teeth a fast pull may carry the zone right past between two steps.</summary>
    public List<Transform> teeth = new();
    /// <summary>Half the zone's height.</summary>
    public float halfHeight = 0.2f;
    private float lastY = float.NaN;

    protected override UpdateKinds Wants => UpdateKinds.Fixed;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == "Gear") Snap(other.Transform);
    }

    protected override void FixedUpdate()
    {
        float y = Transform.Position.Y;
        if (!float.IsNaN(lastY) && MathF.Abs(y - lastY) > halfHeight)
        {
            float lo = MathF.Min(y, lastY) - halfHeight, hi = MathF.Max(y, lastY) + halfHeight;
            // Only the teeth now on this zone's side of the slider: the other zone answers for the rest.
            float slider = Transform.Parent?.Position.Y ?? y;
            if (Transform.LocalPosition.Y > 0) lo = MathF.Max(lo, slider); else hi = MathF.Min(hi, slider);
            foreach (var t in teeth)
            {
                float ty = t.Position.Y;
                if (ty >= lo && ty <= hi) Snap(t);
            }
        }
        lastY = y;
    }

    private void Snap(Transform t)
    {
        var lp = t.LocalPosition;
        if (MathF.Abs(lp.X - SetPos.X) < 1e-4f) return; // already there: no click, no buzz
        t.LocalPosition = new Vector3(SetPos.X, lp.Y, lp.Z);
        ToyFeedback.Tap();
    }
}
