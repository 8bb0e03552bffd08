using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PencilSort;

/// <summary>
/// Pencil sort: seven pencils in seven shades of one colour lie shuffled side by side; a pencil
/// dragged over its neighbours sends each into its old slot, and when the shades run in order the
/// set is solved: a burst, the win sound, the count, and (through the round-end Continue gate) a
/// new set in a new colour.
/// </summary>
public sealed class SpawnPencil : GatedToy<SpawnPencil>
{
    public const int PencilCount = 7;
    public const float DealDelay = 0.125f;

    public Label? WinCountText;
    public int WinCount;
    /// <summary>The hue of each colour table, 0 to 1.</summary>
    public float[] HueArray = { 0.97f, 0.08f, 0.36f, 0.56f, 0.74f };
    /// <summary>The seven shades in solved order (their saturation and value ramp is kept, the hue replaced).</summary>
    public Color[] Colors = new Color[PencilCount];
    public float Distance = 0.62f;
    public Template? PencilPrefab;
    /// <summary>The reference tiles that show the shades in order.</summary>
    public readonly List<MeshRenderer> ColorTable = new();
    public readonly List<int> CountList = new();
    public readonly List<Pencil> PencilList = new();
    public bool win;
    public int colourTable;
    public ParticleSystem? particleWin;
    public AudioSource? adisrc;
    public AudioClip? swapPen, winAudio;

    private SceneObject? parent;
    private readonly Material[] shades = new Material[PencilCount];

    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The holder of the set on the table (a new one per deal).</summary>
    public SceneObject? Holder => parent;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < PencilCount; i++) shades[i] = PencilScene.PencilPaint(Colors[i]);
        Spawn();
    }

    /// <summary>Continue, or a solved set inside an ad cooldown: the count goes up and a new set is dealt.</summary>
    protected override void Restart() => WinAndReplay();

    public void WinAndReplay()
    {
        WinCount += 1;
        if (WinCountText != null) { WinCountText.Text = WinCount.ToString(System.Globalization.CultureInfo.InvariantCulture); Ui.Pop(WinCountText); }
        Spawn();
    }

    /// <summary>Deals a set: the old holder goes, and after a moment a new set in a new colour lies shuffled.</summary>
    public void Spawn()
    {
        if (win)
        {
            parent?.Destroy();
            parent = null;
            win = false;
        }
        Engine.Delays.After(this, DealDelay, static s => s.Deal());
    }

    private void Deal()
    {
        parent?.Destroy();
        parent = new SceneObject("Pencils");
        parent.Transform.Position = Transform.Position;
        ChangeColorInMaterial();
        // a fresh list per deal: the win check and the shuffle see only this set's pencils
        PencilList.Clear();
        for (int i = 0; i < PencilCount; i++)
        {
            var obj = Engine.Instantiate(PencilPrefab!, parent.Transform);
            obj.Transform.LocalPosition = SlotPosition(i - 3);
            var p = obj.GetComponent<Pencil>()!;
            p.spawnPencil = this;
            p.Number = i;
            p.Distance = Distance;
            p.Paint(shades[i]);
            PencilList.Add(p);
        }
        ReversePosition();
        for (int i = 0; i < PencilCount; i++) PencilList[i].DropIn(0.05f * i);
    }

    /// <summary>A new colour table: the seven shades take its hue, keeping their saturation and value.</summary>
    public void ChangeColorInMaterial()
    {
        colourTable = Engine.Random.Range(0, HueArray.Length);
        float hue = HueArray[colourTable];
        for (int i = 0; i < PencilCount; i++)
        {
            var (_, s, v) = Colors[i].ToHsv();
            shades[i].Color = Color.FromHsv(hue, s, v, 1f);
            if (i < ColorTable.Count) ColorTable[i].SharedMaterial.Color = shades[i].Color;
        }
    }

    /// <summary>Shuffles the set over the seven slots, each pencil drawn uniformly from the slots still free.</summary>
    public void ReversePosition()
    {
        Log.Info("CountList");
        var slots = Shuffle(Engine.Random, CountList);
        for (int n = 0; n < PencilCount; n++)
        {
            var p = PencilList[n];
            p.PosNumber = slots[n];
            p.Transform.LocalPosition = SlotPosition(slots[n]);
        }
    }

    /// <summary>
    /// The deal: <paramref name="free"/> starts as the slots -3 to 3, and pencil n takes an entry drawn
    /// uniformly from every slot still free. Gives the slot of each pencil.
    /// </summary>
    public static int[] Shuffle(RandomSource rng, List<int> free)
    {
        free.Clear();
        for (int s = -3; s <= 3; s++) free.Add(s);
        var slots = new int[PencilCount];
        for (int n = 0; n < PencilCount; n++)
        {
            int index = rng.Range(0, free.Count);
            slots[n] = free[index];
            free.RemoveAt(index);
        }
        return slots;
    }

    public Vector3 SlotPosition(int slot) => new(slot * Distance, 0, 0);

    /// <summary>Solved when pencil i sits in slot i - 3 for every i.</summary>
    public bool CheckWin()
    {
        for (int i = 0; i < PencilList.Count; i++)
        {
            var p = PencilList[i];
            if (p.Number != i || p.PosNumber != i - 3) { win = false; return false; }
        }
        win = true;
        particleWin?.Play(Transform.Position + new Vector3(0, 0.4f, 0), shades[3].Color.Shade(0.2f));
        if (adisrc != null && winAudio != null) { adisrc.Pitch = 1; adisrc.PlayOneShot(winAudio); }
        ToyFeedback.Tap();
        foreach (var pencil in PencilList) pencil.Cheer();
        Gate.EndRound();
        return true;
    }

    /// <summary>The pencil in a slot, or null.</summary>
    public Pencil? InSlot(int slot)
    {
        foreach (var p in PencilList) if (p.PosNumber == slot) return p;
        return null;
    }

    public void PlaySwap(float pitch)
    {
        if (adisrc == null || swapPen == null) return;
        adisrc.Pitch = pitch;
        adisrc.PlayOneShot(swapPen);
    }
}
