using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Zipper;

/// <summary>
/// A zone on the pull: every tooth ("Gear") that enters it snaps to the zone's x, open or shut, with
/// one buzz per tooth that is longer the faster the pull runs.
/// </summary>
public sealed class FermetureCheckGearript : Component, ITriggerEnterHandler
{
    public Vector3 SetPos;
    /// <summary>The teeth a fast pull may carry the zone right past between two steps.</summary>
    public List<Transform> teeth = new();
    /// <summary>Half the zone's height.</summary>
    public float halfHeight = 0.2f;
    /// <summary>The pull's body, whose speed sets how hard each tooth buzzes (the zone's parent's, when not given).</summary>
    public RigidBody? pull;
    private float lastY = float.NaN;

    /// <summary>Shortest and longest buzz of a tooth, in milliseconds.</summary>
    public const int SoftBuzz = 20, HardBuzz = 80;

    /// <summary>The buzz of one tooth at a pull speed (units a second): 20 ms when slow, a millisecond more for every unit, at most 80.</summary>
    public static int ToothBuzz(float speed) => Math.Clamp(SoftBuzz + (int)speed, SoftBuzz, HardBuzz);

    protected override void Awake() => pull ??= Transform.Parent?.SceneObject.GetComponent<RigidBody>();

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
        Vibration.Vibrate(ToothBuzz(pull?.Speed ?? 0));
    }
}
