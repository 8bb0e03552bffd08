using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>
/// The stress cube: a drag across the backdrop turns the whole cube, faster the further the finger
/// is from where the drag began; a finger on one of its controls (dial, knob, gear, spring) holds
/// the cube still until it lifts. The timed Continue gate shows its button by itself once open and
/// never refuses the cube's controls.
/// </summary>
public sealed class RotateCubeStress : GatedToy<RotateCubeStress>
{
    public bool isRotate;
    public float Speed = 1;
    public Vector3 currentPoint;
    /// <summary>The finger is on the cube's own body (not on the backdrop).</summary>
    public bool isTouch;
    public Vector3 startPos;
    public Vector3 direction;
    /// <summary>Off while a control on a face holds the finger.</summary>
    public bool handlerOn = true;

    private FingerRay ray = new(RayMasks.AllToy);
    private bool started;

    protected override GateKind GateKind => GateKind.Timed;
    protected override bool PolledGate => true;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        if (!handlerOn || isTouch) { started = false; return; }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId != 0) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (t.OverWidget) break;
                    Begin(t.Position);
                    break;
                case TouchPhase.Moved:
                    // a drag handled from the middle (it began on the cube and slid off) starts here
                    if (!started) { if (!t.OverWidget) Begin(t.Position); break; }
                    currentPoint = ray.Follow(Engine, t.Position);
                    direction = currentPoint - startPos;
                    Transform.Rotation = MathUtil.FromEuler(direction.Y * Speed, -direction.X * Speed, 0) * Transform.Rotation;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    isTouch = false;
                    isRotate = false;
                    started = false;
                    break;
            }
        }
    }

    private void Begin(Vector2 screen)
    {
        isRotate = true;
        started = true;
        currentPoint = ray.Follow(Engine, screen);
        startPos = currentPoint;
        direction = Vector3.Zero;
    }

    /// <summary>A control took the finger: the cube holds still until it lifts.</summary>
    public void Hold(bool held)
    {
        handlerOn = !held;
        started = false;
    }

    public void Continue() => OnClick_ContinueBtn();
}
