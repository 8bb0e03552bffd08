using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.NumberCubes;

/// <summary>
/// One numbered cube: held, it is pulled towards the finger by an impulse of <see cref="Speed"/>
/// times the distance each moved frame, capped so that no flick can fling it off the tray; it
/// clacks against the other cubes while held and knocks against the tray's walls.
/// </summary>
public sealed class Cube : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, ICollisionEnterHandler
{
    public const string CubeTag = "Ball", WallTag = "Block";
    /// <summary>The largest impulse one moved frame gives, and the fastest a cube may slide.</summary>
    public const float MaxImpulse = 2.2f, MaxSpeed = 8f;

    public int Number;
    public float Speed = 1.6f;
    public RigidBody? rb;
    public AudioSource? audioSource;
    public readonly AudioClip?[] audioClips = new AudioClip?[2];
    public NumberingSpaw? tray;
    public Vector3 currentPoint;
    public bool isTouch;
    /// <summary>The number's faces: a plate on each face, painted with this cube's number.</summary>
    public MeshRenderer? NumberTextMesh;

    private FingerRay ray = new(RayMasks.AllToy);
    private float lastSound;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start() => SetNumbetText();

    /// <summary>Paints the cube's number on its faces.</summary>
    public void SetNumbetText()
    {
        if (NumberTextMesh == null) return;
        NumberTextMesh.SharedMaterial = NumberCubesScene.FaceLook(Number);
        var body = SceneObject.GetComponent<MeshRenderer>();
        if (body != null) body.SharedMaterial = NumberCubesScene.BodyLook(Number);
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (e.FingerId != 0) return;
        isTouch = true;
        ray.Point = Transform.Position;
        currentPoint = ray.Follow(Engine, e.Position);
        rb?.WakeUp();
        ToyFeedback.Tap();
        Play(0, 0.35f);
    }

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (!isTouch || rb == null || e.FingerId != 0 || e.Delta == Vector2.Zero) return;
        currentPoint = ray.Follow(Engine, e.Position);
        rb.AddForce(Impulse(Speed, currentPoint, rb.Position), ForceMode.Impulse);
        var v = rb.Velocity;
        var flat = new Vector2(v.X, v.Z);
        if (flat.Length() > MaxSpeed) { flat = Vector2.Normalize(flat) * MaxSpeed; rb.Velocity = new Vector3(flat.X, v.Y, flat.Y); }
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e)
    {
        if (e.FingerId == 0) isTouch = false;
    }

    /// <summary>The pull of one moved frame: Speed times the distance to the finger along the tray, capped at <see cref="MaxImpulse"/>, with a small hop.</summary>
    public static Vector3 Impulse(float speed, Vector3 finger, Vector3 cube)
    {
        var d = finger - cube;
        var j = new Vector3(d.X, 0, d.Z) * speed;
        float len = j.Length();
        if (len > MaxImpulse) j *= MaxImpulse / len;
        if (!float.IsFinite(j.X) || !float.IsFinite(j.Z)) return Vector3.Zero;
        return j + new Vector3(0, MathF.Min(0.35f, len * 0.08f), 0);
    }

    void ICollisionEnterHandler.OnCollisionEnter(in Collision c)
    {
        if (c.RelativeSpeed < 0.5f) return;
        if (isTouch && c.Tag == CubeTag) { Vibration.Vibrate(30); Play(0, Math.Clamp(c.RelativeSpeed / 6f, 0.3f, 1f)); }
        else if (c.Tag == WallTag) { Vibration.Vibrate(30); Play(1, Math.Clamp(c.RelativeSpeed / 6f, 0.3f, 1f)); }
        else if (c.Tag == CubeTag && ContactOnce.ShouldAnswer(this, c.Other)) Play(0, Math.Clamp(c.RelativeSpeed / 8f, 0.15f, 0.6f));
    }

    private void Play(int clip, float volume)
    {
        var a = audioClips[clip];
        if (audioSource == null || a == null) return;
        float now = (float)Time.GameTime;
        if (now - lastSound < 0.05f) return;
        lastSound = now;
        audioSource.Pitch = 0.9f + Engine.Random.Range(0f, 0.25f);
        audioSource.PlayOneShot(a, volume);
    }
}
