using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Foam;

/// <summary>
/// Foam cutting: ten floral-foam bricks wait on a conveyor; a tap sends the knife down through the
/// front brick, the cut brick slides off, a new one joins at the back and the row moves up by one.
/// Taps during a cut are ignored; outside an ad cooldown a tap shows the Continue button instead.
/// </summary>
public sealed class FoamCuttingControllers : GatedToy<FoamCuttingControllers>
{
    public const int RowLength = 10;
    public const float Spacing = 0.56f, SlideOffX = -6f;

    public Camera? cameraMain;
    public Transform? knife;
    public Transform? listFoamTransform;
    public Template? foamPrefab;
    public Vector3 position0;
    public List<Material> materials = new();
    public readonly List<FloralFoam> listFoams = new(RowLength + 1);
    public AudioSource? adisrc;
    public AudioClip? cutClip, slideClip;
    public bool canCut = true;
    public ParticleSystem? crumbs;
    /// <summary>The knife's resting and lowest height (the blade's edge).</summary>
    public float knifeUp, knifeDown;

    private readonly Stack<FloralFoam> spare = new(4);
    private FloralFoam? leaving;

    public int Cuts { get; private set; }

    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        base.Awake();
        cameraMain ??= Camera.Main;
        for (int i = 0; i < RowLength; i++) initFoam();
    }

    /// <summary>Adds a brick at the back of the row, in a material drawn at random.</summary>
    public void initFoam()
    {
        if (foamPrefab == null || listFoamTransform == null) return;
        // behind the last brick of the row (where the row will move up from)
        var at = listFoams.Count == 0 ? position0 : listFoams[^1].Transform.Position + new Vector3(Spacing, 0, 0);
        FloralFoam foam;
        if (spare.Count > 0)
        {
            foam = spare.Pop();
        }
        else foam = Engine.Instantiate(foamPrefab, listFoamTransform).GetComponent<FloralFoam>()!;
        foam.Transform.Position = at;
        if (leaving != null)
        {
            foam.Transform.LocalScale = new Vector3(0.2f);
            Engine.Tweens.Scale(foam.Transform, Vector3.One, 0.35f).SetEase(Ease.OutBack); // a new brick pops onto the belt
        }
        if (materials.Count > 0) foam.Initialize(materials[Rng.Range(0, materials.Count)]);
        listFoams.Add(foam);
    }

    protected override void Update()
    {
        if (!canCut) return;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began || t.OverWidget || Engine.Widgets.IsPointerOverWidget(t.Position)) continue;
            if (Gate.StopAtPress()) return;
            StartCut();
            return;
        }
    }

    /// <summary>The knife goes down through the front brick.</summary>
    private void StartCut()
    {
        if (listFoams.Count == 0 || knife == null) return;
        canCut = false;
        var front = listFoams[0];
        if (front.boxCollider2 != null) front.boxCollider2.Enabled = true;
        Engine.Tweens.KillFor(knife);
        Engine.Tweens.Move(knife, new Vector3(knife.Position.X, knifeDown, knife.Position.Z), 1.3f).SetEase(Ease.OutQuad);
        if (adisrc != null && cutClip != null) { adisrc.Pitch = Rng.Range(0.92f, 1.08f); adisrc.PlayOneShot(cutClip); }
        Engine.Delays.After(this, 1f, static c => c.LiftKnife());
    }

    private void LiftKnife()
    {
        if (knife == null) return;
        Engine.Tweens.Move(knife, new Vector3(knife.Position.X, knifeUp, knife.Position.Z), 0.5f).SetEase(Ease.InOutQuad);
        ToyFeedback.Tap();
        if (listFoams.Count > 0) crumbs?.Play(listFoams[0].Transform.Position + new Vector3(0, FoamScene.BrickSize.Y / 2, 0));
        Engine.Delays.After(this, 1f, static c => c.SlideAway());
    }

    private void SlideAway()
    {
        if (listFoams.Count == 0) return;
        // the cut brick leaves the row now, so a tap once cutting is back takes the next brick
        var front = listFoams[0];
        listFoams.RemoveAt(0);
        leaving = front;
        if (front.boxCollider1 != null) front.boxCollider1.Enabled = false;
        if (front.boxCollider2 != null) front.boxCollider2.Enabled = false;
        front.move(new Vector3(SlideOffX, front.Transform.Position.Y, front.Transform.Position.Z), 1f);
        if (adisrc != null && slideClip != null) { adisrc.Pitch = 1; adisrc.PlayOneShot(slideClip); }
        initFoam();
        Cuts++;
        Engine.Delays.After(this, 0.3f, static c => c.moveListFoam());
    }

    /// <summary>Every brick moves up by one place; the cut one goes 1.2 s later; cutting is back.</summary>
    public void moveListFoam()
    {
        for (int i = 0; i < listFoams.Count; i++)
            listFoams[i].move(position0 + new Vector3(Spacing * i, 0, 0), 0.5f);
        if (leaving != null) Engine.Delays.After(this, 1.2f, leaving, static f => Retire(f));
        leaving = null;
        canCut = true;
    }

    private static void Retire(FloralFoam f)
    {
        if (f.IsDestroyed || instance == null) return;
        // out of sight under the table, its body kept so that nothing is made again for the next brick
        f.Transform.Position = new Vector3(0, -40, 0);
        instance.spare.Push(f);
    }

    /// <summary>Bricks off the row waiting to be used again.</summary>
    public int SpareCount => spare.Count;
}
