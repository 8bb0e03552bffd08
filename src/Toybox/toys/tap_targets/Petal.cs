using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>One petal: falls off when tapped, once per round, and grows back at the flower's reset.</summary>
public sealed class Petal : Component, IPointerDownHandler
{
    /// <summary>The petal's picture, a child: it is scaled as the petal grows back, so the collider keeps its shape.</summary>
    public Transform? picture;
    public Vector3 startPosition;
    public Quaternion startRotation;
    public bool fallen;
    private float fallTime = -1, growTime = -1;
    private float sway;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        startPosition = Transform.LocalPosition;
        startRotation = Transform.LocalRotation;
    }

    public void OnPointerDown(in PointerEventData e)
    {
        if (fallen) return;
        fallen = true;
        fallTime = 0;
        sway = Rng.Range(-1f, 1f);
        FlowerController.instance?.CheckPetal();
    }

    public void GrowBack()
    {
        fallen = false;
        fallTime = -1;
        growTime = 0;
        Transform.LocalPosition = startPosition;
        Transform.LocalRotation = startRotation;
        if (picture != null) picture.LocalScale = new Vector3(0.01f, 0.01f, 1);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (fallTime >= 0 && fallTime < FlowerController.FallSeconds)
        {
            fallTime = MathF.Min(FlowerController.FallSeconds, fallTime + dt);
            float k = fallTime / FlowerController.FallSeconds;
            // eases in like something let go, drifting sideways as it flutters down
            float drop = FlowerController.FallDistance * k * k;
            float drift = sway * 0.6f * MathF.Sin(k * MathF.PI * 2.2f);
            Transform.LocalPosition = startPosition + new Vector3(drift, -drop, 0);
            // it rocks to and fro and turns over and over as it flutters, like a leaf
            float rock = 0.5f * MathF.Min(1, k * 4) * MathF.Sin(k * MathF.PI * 5f) * (sway < 0 ? -1 : 1);
            Transform.LocalRotation = startRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * k * 2.5f + rock);
            float turn = MathF.Abs(MathF.Cos(k * MathF.PI * 3f)); // whole turns: it lands face up
            if (picture != null) picture.LocalScale = new Vector3(0.25f + 0.75f * turn, 1, 1);
        }
        if (growTime >= 0)
        {
            growTime += dt;
            float k = MathF.Min(1, growTime / 0.45f);
            float s = Easing.Apply(Ease.OutBack, k);
            if (picture != null) picture.LocalScale = new Vector3(s, s, 1);
            if (k >= 1) growTime = -1;
        }
    }
}
