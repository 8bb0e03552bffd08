using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Foam;

/// <summary>
/// One floral-foam brick on the conveyor: drawn whole until the knife reaches it, then as two
/// halves that part and lean away from the cut ("Cutting").
/// </summary>
public sealed class FloralFoam : Component, ITriggerEnterHandler
{
    public const float Part = 0.1f, Lean = 9f, CutSeconds = 0.35f;

    public BoxCollider? boxCollider1, boxCollider2;
    public MeshRenderer? skinnedMeshRenderer;
    public MeshRenderer? frontHalf, backHalf;
    public RigidBody? body;

    /// <summary>The cut pose is on (the halves apart).</summary>
    public bool Cutting { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void Initialize(Material material)
    {
        if (skinnedMeshRenderer != null) skinnedMeshRenderer.SharedMaterial = material;
        if (frontHalf != null) frontHalf.SharedMaterial = material;
        if (backHalf != null) backHalf.SharedMaterial = material;
        SetCutting(false, 0);
        if (boxCollider1 != null) boxCollider1.Enabled = true;
        if (boxCollider2 != null) boxCollider2.Enabled = false;
    }

    /// <summary>Slides the brick to a point along the conveyor.</summary>
    public void move(Vector3 to, float seconds) => Engine.Tweens.Move(Transform, to, seconds).SetEase(Ease.InOutQuad);

    public void OnTriggerEnter(Collider other)
    {
        // only the brick under the knife has its slit open; the knife's edge passing a neighbour leaves it whole
        if (!Cutting && boxCollider2 is { Enabled: true } && other.SceneObject.Tag == FoamScene.KnifeTag) SetCutting(true, CutSeconds);
    }

    /// <summary>The "Cutting" flag: on parts the halves, off shows the brick whole again.</summary>
    public void SetCutting(bool on, float seconds)
    {
        Cutting = on;
        if (skinnedMeshRenderer != null) skinnedMeshRenderer.Enabled = !on;
        Pose(frontHalf, on, +1, seconds);
        Pose(backHalf, on, -1, seconds);
    }

    private void Pose(MeshRenderer? half, bool on, int side, float seconds)
    {
        if (half == null) return;
        half.Enabled = on;
        var t = half.Transform;
        Engine.Tweens.KillFor(t);
        var pos = new Vector3(0, 0, side * (FoamScene.BrickSize.Z / 4 + (on ? Part : 0)));
        // each half turns about its bottom edge away from the cut
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, on ? side * Lean * MathF.PI / 180 : 0);
        if (seconds <= 0) { t.LocalPosition = pos; t.LocalRotation = rot; return; }
        Engine.Tweens.MoveLocal(t, pos, seconds).SetEase(Ease.OutBack);
        Engine.Tweens.RotateLocal(t, rot, seconds).SetEase(Ease.OutBack);
    }
}
