using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Soap;

/// <summary>
/// Soap cutting: a block of soap cubes stands under a knife the finger drags up and down; each cube
/// the blade touches drops away with a soft slice. When the last one has fallen the next block comes
/// 3.5 s later inside an ad cooldown, otherwise the Continue button waits for it; the four looks
/// change the soap the same way. Cutting itself is never held back.
/// </summary>
public sealed class SoapCuttingController : GatedToy<SoapCuttingController>
{
    public const float Pitch = 0.41f, NextBlockDelay = 3.5f;

    public SceneObject? beadParent;
    public int bead;
    public List<Template> beadPrefabs = new();
    public int rows = 5, columes = 8;
    public SoapKnife? knife;
    public Vector3 startKnife;
    public AudioSource? adisrc;
    public AudioClip? slice, chime;
    public int countNewBead;
    public PickerRow? looks;
    public ParticleSystem? crumbs, confetti;
    public List<Color> lookColours = new();
    /// <summary>The rest of the bar behind the block, in the block's look.</summary>
    public MeshRenderer? bar;
    public List<Material> barLooks = new();

    private readonly List<Bead> beads = new(64);
    // the cubes of blocks gone by, kept by look for the next block of that look
    private readonly List<Stack<Bead>> spare = new();
    private long lastSliceFrame = -1;
    private bool waitingReplay;

    /// <summary>The cubes of the block now standing (cut or not), for tests and the sweep.</summary>
    public IReadOnlyList<Bead> Beads => beads;
    public int Blocks { get; private set; }

    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        base.Awake();
        var w = Engine.Physics;
        w.IgnoreLayerCollision(SoapScene.CutLayer, PhysicsWorld.IgnorePointerLayer);
        w.IgnoreLayerCollision(SoapScene.CutLayer, SoapScene.GripLayer);
        if (knife != null) startKnife = knife.Transform.LocalPosition;
        bead = 0;
        ClearBead();
        CreateBead();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var w = Engine.Physics;
        w.IgnoreLayerCollision(SoapScene.CutLayer, PhysicsWorld.IgnorePointerLayer, false);
        w.IgnoreLayerCollision(SoapScene.CutLayer, SoapScene.GripLayer, false);
    }

    /// <summary>Continue: the next block, in the look now picked, with the knife back at its start.</summary>
    protected override void Restart() => NewBlock();

    private void NewBlock()
    {
        knife?.Park(startKnife);
        ClearBead();
        CreateBead();
    }

    /// <summary>Takes the block away; its cubes wait out of sight (bodies kept, so nothing is made again) for a later block of their look.</summary>
    public void ClearBead()
    {
        for (int i = 0; i < beads.Count; i++)
        {
            var b = beads[i];
            b.Park();
            Spare(b.look).Push(b);
        }
        beads.Clear();
    }

    private Stack<Bead> Spare(int look)
    {
        while (spare.Count <= look) spare.Add(new Stack<Bead>(64));
        return spare[look];
    }

    public void CreateBead()
    {
        if (beadParent == null || (uint)bead >= (uint)beadPrefabs.Count) return;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columes; c++)
            {
                var pool = Spare(bead);
                Bead b;
                if (pool.Count > 0) b = pool.Pop();
                else
                {
                    b = Engine.Instantiate(beadPrefabs[bead], beadParent.Transform).GetComponent<Bead>()!;
                    b.controller = this;
                    b.look = bead;
                }
                b.Place(new Vector3(c * Pitch, r * Pitch, 0));
                beads.Add(b);
            }
        countNewBead = rows * columes;
        if (bar != null && bead < barLooks.Count) bar.SharedMaterial = barLooks[bead];
        Blocks++;
    }

    /// <summary>The finger took the knife: a soft tick so the grab is heard.</summary>
    public void KnifeGrabbed() => Audio.Play(AudioList.Btn, 0.4f);

    /// <summary>Cuts every standing cube the blade's edge crossed going from one height to the other.</summary>
    public void SweepBlade(float fromY, float toY)
    {
        if (knife == null || beadParent == null) return;
        // the knife's local height is its blade's lower edge above the board
        float low = MathF.Min(fromY, toY), high = MathF.Max(fromY, toY) + SoapScene.BladeHeight;
        float baseY = beadParent.Transform.LocalPosition.Y;
        for (int i = 0; i < beads.Count; i++)
        {
            var b = beads[i];
            if (!b.touch) continue;
            float y = baseY + b.Transform.LocalPosition.Y;
            if (y + SoapScene.BeadSize / 2 > low && y - SoapScene.BeadSize / 2 < high) b.Cut();
        }
    }

    /// <summary>A cube fell: the slice (once a frame however many fell in it), a tap, the count.</summary>
    public void OnBeadCut(Bead b)
    {
        if (Time.FrameCount != lastSliceFrame)
        {
            lastSliceFrame = Time.FrameCount;
            if (adisrc != null && slice != null) { adisrc.Pitch = Rng.Range(0.85f, 1.15f); adisrc.PlayOneShot(slice); }
            ToyFeedback.Tap();
        }
        crumbs?.Play(b.Transform.Position, lookColours.Count > bead ? lookColours[bead].Shade(0.2f) : Color.White);
        CheckReplay();
    }

    public void CheckReplay()
    {
        countNewBead -= 1;
        if (countNewBead != 0) return;
        confetti?.Play();
        if (adisrc != null && chime != null) { adisrc.Pitch = 1; adisrc.PlayOneShot(chime); }
        waitingReplay = true;
        Engine.Delays.After(this, NextBlockDelay, static c => c.Replay());
    }

    /// <summary>The next block now inside an ad cooldown, otherwise the Continue button.</summary>
    public void Replay() => Replay(true);

    private void Replay(bool click)
    {
        waitingReplay = false;
        if (click) Audio.Play(AudioList.Btn, 1);
        Gate.EndRound();
    }

    /// <summary>True from the last cut of a block until the next block's time comes.</summary>
    public bool WaitingForNextBlock => waitingReplay;

    /// <summary>A look button's apply: the look, then the next block as at a block's end (the row already clicked).</summary>
    public void SetLook(int index)
    {
        if ((uint)index >= (uint)beadPrefabs.Count) return;
        bead = index;
        Replay(false);
    }

    public void OnClick_0_Btn() => looks?.Pick(0);
    public void OnClick_1_Btn() => looks?.Pick(1);
    public void OnClick_2_Btn() => looks?.Pick(2);
    public void OnClick_3_Btn() => looks?.Pick(3);
}
