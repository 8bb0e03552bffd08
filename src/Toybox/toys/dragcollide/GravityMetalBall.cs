using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>Rolls the tray's balls with the tilt of the device: ten times a second its gravity becomes every ball's constant force.</summary>
public sealed class GravityMetalBall : GatedToy<GravityMetalBall>
{
    public ConstantForce[] constantForces = Array.Empty<ConstantForce>();
    public Gyroscope? m_Gyro;
    public Vector3 gravity;

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        var list = new List<ConstantForce>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<ConstantForce>() is { } f) list.Add(f);
        constantForces = list.ToArray();
        // On the desktop the simulated gyroscope appears with the first arrow key, so it is looked for at every tick.
        StartRoutine(Tick());
    }

    private IEnumerator Tick()
    {
        yield return new WaitSeconds(0.5f);
        var every = new WaitSeconds(0.1f);
        while (true)
        {
            var g = Engine.Input.Gyro;
            if (g.Present) { g.Enabled = true; m_Gyro = g; SetGravity(); }
            yield return every;
        }
    }

    public void SetGravity()
    {
        if (m_Gyro == null) return;
        var g = m_Gyro.Gravity;
        // The tray is seen from above with the screen's up along -z (this world is right-handed),
        // so the device's y, up the screen, pushes towards -z.
        gravity = new Vector3(8 * g.X, 0, -8 * g.Y);
        foreach (var f in constantForces) f.Force = gravity;
    }
}
