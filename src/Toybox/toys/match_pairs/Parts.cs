using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.MatchPairs;

/// <summary>
/// One piece of a pair: drawn whole as one mesh until it pops, when it falls apart into its own
/// cubes, each a tumbling body with a trail that shrinks away. It lifts when picked, flies to the
/// middle on a match, and wobbles back down on a miss.
/// </summary>
public sealed class Parts : Component
{
    public const float LiftHeight = 2f;

    /// <summary>Where the piece stands at the start; its height is the height it drops back to.</summary>
    public Vector3 Startpos;
    public bool Isclicked;
    /// <summary>Its small cubes, made when it pops.</summary>
    public List<SceneObject> childs = new();
    public float startyrot;
    public VoxelModel? Model;
    public MeshRenderer? Whole;
    public BoxCollider? PickBox;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        // nothing else records where the piece stands, so it would drop back to height 0
        Startpos = Transform.Position;
        startyrot = MathUtil.ToEuler(Transform.LocalRotation).Y;
    }

    private GamemanagerMatchThem? Manager => GamemanagerMatchThem.inst;

    public void moveup()
    {
        Manager?.Vibrate(30);
        Manager?.PlayOnce(Manager.tap);
        Isclicked = true;
        Engine.Tweens.Move(Transform, Transform.Position + new Vector3(0, LiftHeight, 0), 0.3f).SetEase(Ease.OutQuad);
    }

    public void movecentre()
    {
        var p = Transform.Position;
        Engine.Tweens.Move(Transform, new Vector3(0, p.Y, 0), 0.3f).SetEase(Ease.Linear);
    }

    public void moveDown()
    {
        Manager?.Vibrate(40);
        Manager?.PlayOnce(Manager.wrong);
        var z = MathUtil.ToEuler(Transform.LocalRotation).Z;
        Transform.LocalRotation = MathUtil.FromEuler(-10, startyrot, z);
        Engine.Tweens.RotateLocal(Transform, MathUtil.FromEuler(10, startyrot, z), 0.15f).SetEase(Ease.InOutSine).SetLoops(4, LoopType.Yoyo)
            .OnComplete(() =>
            {
                if (SceneObject.IsDestroyed) return;
                Transform.LocalRotation = MathUtil.FromEuler(0, startyrot, z);
                if (Manager != null) Manager.sel = false;
                var at = Transform.Position;
                Engine.Tweens.Move(Transform, new Vector3(at.X, Startpos.Y, at.Z), 0.3f).SetEase(Ease.OutQuad)
                    .OnComplete(() => Isclicked = false);
            });
    }

    /// <summary>The piece falls apart: each cube becomes a body of its own that tumbles, trails and shrinks away.</summary>
    public void activechild()
    {
        if (Model == null) return;
        if (Whole != null) Whole.Visible = false;
        if (PickBox != null) PickBox.Enabled = false;
        MatchPairsScene.BreakIntoCubes(this);
        foreach (var c in childs)
        {
            var rb = c.AddComponent<RigidBody>();
            rb.Mass = 20;
            rb.Material = MatchPairsScene.CubePhysics;
            var outward = c.Transform.Position - Transform.Position;
            outward.Y = 0;
            rb.Velocity = outward * 3f + new Vector3(Rng.Range(-0.8f, 0.8f), Rng.Range(1.5f, 3.5f), Rng.Range(-0.8f, 0.8f));
            rb.AngularVelocity = new Vector3(Rng.Range(-6f, 6f), Rng.Range(-6f, 6f), Rng.Range(-6f, 6f));
            Engine.Tweens.Scale(c.Transform, Vector3.Zero, 3f).SetDelay(1f);
        }
    }

    /// <summary>A springy swell of the piece (kept for the pieces' effects; the rules never call it).</summary>
    public void scalebubble() => Engine.Tweens.PunchScale(Transform, new Vector3(1.2f), 0.2f, 10, 1);
}
