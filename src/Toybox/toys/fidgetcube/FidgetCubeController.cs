using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>
/// The fidget cube: a physics body that a drag spins by torque, with a wheel and a gear hinged to
/// it that spin under the finger, a rocker switch and push buttons. Once the timed gate is open,
/// the cube's spin and the buttons are refused and a press on the cube shows Continue; the wheel,
/// the gear and the switch always work.
/// </summary>
public sealed class FidgetCubeController : GatedToy<FidgetCubeController>
{
    public RaycastHit hit;
    public Vector3 directionRay;
    /// <summary>As far as a ray goes when it has no limit (the whole scene lies well inside it).</summary>
    public const float NoLimit = 10000f;
    /// <summary>How the pointer's travel becomes the cube's and the parts' drag axes (a finger's flick is a good spin).</summary>
    public const float Sensitivity = 4f;

    /// <summary>This frame's pointer travel as drag axes, x right and y up.</summary>
    public static Vector2 Axes => Input.PointerAxes * Sensitivity;

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Whether the gate refuses the cube's spin and its buttons now.</summary>
    public bool Refusing => Gate.IsOpen(GateKind.Timed);

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId != 0 || t.Phase != TouchPhase.Began || t.OverWidget) continue;
            var cam = Camera.Main;
            if (cam == null) return;
            var ray = cam.ScreenPointToRay(t.Position);
            directionRay = ray.Direction;
            // the ray is cast through this press itself, never along a direction kept from an earlier one
            if (Refusing && Engine.Physics.Raycast(ray, out hit, NoLimit)) Gate.Show();
        }
    }
}
