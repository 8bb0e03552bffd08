/*
 * Shows a hole's slope arrow and plays out its end: GoflControl calls ShowSlope on placing the
 * hole and InHole when the ball enters its trigger, which starts the burst and removes the hole
 * shortly after.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Golf;

/// <summary>A hole: its cup, flag and trigger; it bursts when the ball drops in and then goes away.</summary>
public sealed class Hole : Component
{
    public ParticleSystem? Particle;
    public MeshRenderer? meshRenderer;
    public BoxCollider? boxCollider;
    public SceneObject? slopeArrow;
    protected override UpdateKinds Wants => UpdateKinds.None;

    public void ShowSlope(float force)
    {
        if (slopeArrow == null) return;
        // A pull of 0.15 or less still acts on the ball but shows no arrow.
        slopeArrow.SetActive(MathF.Abs(force) > 0.15f);
        slopeArrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, force > 0 ? MathF.PI / 2 : -MathF.PI / 2);
    }

    public void InHole()
    {
        Particle?.Play();
        // Switched off at once, so the ball can't score again on a hole that is still waiting to
        // be removed.
        if (boxCollider != null) boxCollider.Enabled = false;
        StartRoutine(destroy());
    }

    private IEnumerator destroy()
    {
        // Shorter than the one second GoflControl waits before placing the next hole, so the old
        // one is gone first.
        yield return new WaitSeconds(0.74f);
        if (meshRenderer != null) meshRenderer.Visible = false;
        SceneObject.Destroy();
    }
}
