using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Squishy;

/// <summary>
/// The ball: a press on it squeezes the bumps near the finger out and lets the far ones sink in,
/// the squeeze follows a held finger, and letting go (or sliding off the ball) relaxes it. A button
/// spins it slowly about a random axis.
/// </summary>
public sealed class SquishyNetBall : Component
{
    public RaycastHit hit;
    public Camera? cam;
    public float mZcoord;
    public float posZ;
    public Vector3 directionRay;
    public bool rotate;
    /// <summary>Spin per frame (at 60 frames a second), in degrees about each axis.</summary>
    public Vector3 directionRotate;
    public AudioSource? PokeStart, PokeMove;
    /// <summary>The ball's give under the finger.</summary>
    public BallSquash? squash;

    // a press that began on a button is not a squeeze, however the finger moves afterwards
    private bool pressOverWidget;
    // the body and the bumps, found on the first frame drawn
    private MeshRenderer? body;
    private MeshRenderer?[]? bumpRenderers;

    protected override UpdateKinds Wants => UpdateKinds.Update | UpdateKinds.Late;

    protected override void Start()
    {
        cam = Camera.Main;
        if (cam == null) return;
        mZcoord = cam.WorldToScreenPoint(Transform.Position).Z;
        posZ = Transform.Position.Z - cam.Transform.Position.Z;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressed)
        {
            pressOverWidget = Brell.Bool.IsPointerOverUIObject(input.PointerPosition);
            if (!pressOverWidget && RayOnBall(input.PointerPosition) && Allowed()) Press();
            Rotate();
            return;
        }
        if (input.PointerHeld)
        {
            if (!pressOverWidget && RayOnBall(input.PointerPosition))
            {
                if (Allowed()) Squeeze();
                Rotate();
                return;
            }
            Relax();
            return;
        }
        if (input.PointerReleased) { pressOverWidget = false; Relax(); return; }
        Rotate();
    }

    /// <summary>
    /// Bumps wholly behind an opaque body, as the camera sees the ball, are not drawn: the depth
    /// test would hide every pixel of them, but each of their triangles would still be rasterised.
    /// A bump shrunk to nothing stays hidden.
    /// </summary>
    protected override void LateUpdate()
    {
        var camera = cam ?? Camera.Main;
        if (camera == null || Transform.ChildCount < 2) return;
        var holder = Transform.GetChild(0);
        if (bumpRenderers == null)
        {
            body = Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
            bumpRenderers = new MeshRenderer?[holder.ChildCount];
            for (int i = 0; i < bumpRenderers.Length; i++) bumpRenderers[i] = holder.GetChild(i).SceneObject.GetComponent<MeshRenderer>();
        }
        bool seeThrough = body?.SharedMaterial is not { Blended: false };
        var centre = Transform.Position;
        var toEye = camera.Transform.Position - centre;
        float scale = Transform.LossyScale.X;
        // a facet of the body lies a little inside its sphere
        float bodyRadius = SquishyScene.BodyRadius * 0.99f * scale;
        bool orthographic = camera.Orthographic;
        var view = orthographic ? -camera.Transform.Forward : Vector3.Normalize(toEye);
        bool eyeOutside = orthographic || toEye.Length() > bodyRadius * 1.5f;
        for (int i = 0; i < bumpRenderers.Length; i++)
        {
            var r = bumpRenderers[i];
            if (r == null) continue;
            var bump = r.Transform;
            float size = bump.LocalScale.X;
            bool hidden = size <= 0;
            if (!hidden && !seeThrough && eyeOutside)
            {
                // behind the body's middle and inside its outline: inside the shadow the body
                // casts away from the eye, which only widens behind it
                var d = bump.Position - centre;
                float along = Vector3.Dot(d, view), reach = SquishyScene.BumpRadius * size * scale;
                float across = (d - along * view).Length();
                hidden = along + reach < 0 && across + reach < bodyRadius;
            }
            r.Visible = !hidden;
        }
    }

    private bool RayOnBall(Vector2 screen)
    {
        var camera = cam ?? Camera.Main;
        if (camera == null) return false;
        directionRay = GetMouseWorldPos(screen);
        var ray = camera.ScreenPointToRay(screen);
        if (!Engine.Physics.Raycast(ray, out hit, float.MaxValue)) return false;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    public Vector3 GetMouseWorldPos(Vector2 screen)
    {
        var camera = cam ?? Camera.Main;
        if (camera == null) return Vector3.Zero;
        var w = GrabDepth.PointerWorld(camera, screen, mZcoord);
        return new Vector3(w.X, w.Y, posZ);
    }

    private void Relax()
    {
        PokeMove?.Stop();
        squash?.Release();
        SquishyNetBallController.instance?.SetSizeScaleBall(Transform.Position);
        Rotate();
    }

    /// <summary>Outside an ad cooldown, once the waiting time is over, Continue shows instead of the action.</summary>
    public void CheckTimeAds(Action action)
    {
        if (Allowed()) action();
    }

    /// <summary>The gate's check without an action to carry (so a frame of squeezing allocates nothing).</summary>
    private static bool Allowed() => SquishyNetBallController.instance?.Gate.StopAtPress() != true;

    private void Press()
    {
        ToyFeedback.Tap();
        SquishyNetBallController.instance?.SetSizeScaleBall(hit.Point);
        squash?.Press(hit.Point);
        PokeStart?.Play();
    }

    private void Squeeze()
    {
        SquishyNetBallController.instance?.SetSizeScaleBall(hit.Point);
        squash?.Press(hit.Point);
        if (PokeStart?.IsPlaying == true || PokeMove?.IsPlaying != true) PokeMove?.Play();
    }

    public void Rotate()
    {
        if (!rotate) return;
        float k = Time.DeltaTime * 60f;
        var q = MathUtil.FromEuler(directionRotate * k);
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * q);
    }

    public void OnClick_Rotate_btn()
    {
        Audio.Play(AudioList.Btn, 1);
        rotate = !rotate;
        if (!rotate) return;
        var euler = MathUtil.ToEuler(Rng.Rotation());
        float len = euler.Length();
        directionRotate = len > 0.00001f ? euler / len : Vector3.Zero;
    }
}
