using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.BubbleWrap;

/// <summary>
/// The sheet in play: counts the bubbles left in the round, refills the sheet at the round's end
/// (at once inside an ad cooldown, else after Continue), and swaps the sheet for another design,
/// designs from 1 on unlocked through a rewarded ad.
/// </summary>
public sealed class PopNilonController : GatedToy<PopNilonController>
{
    /// <summary>One sheet design per model button.</summary>
    public List<Template> boards = new();
    /// <summary>The sheet in play; its children are the bubbles.</summary>
    public SceneObject? popNilon;
    public int countPopNote;
    public List<PopNilon> listPopNilon = new();
    public string keyModel = "BubbleWrapModel";
    public AudioSource? adisrc;
    public List<AudioClip> popClips = new();
    public int iDmodel;
    /// <summary>The design buttons with their locks.</summary>
    public PickerRow? picker;
    public ParticleSystem? puff;
    public ParticleSystem? confetti;
    public AudioClip? roundChime;

    private Delay resetting;

    /// <summary>The ad badge of each design button, by index.</summary>
    public List<SceneObject?> iconAds => picker?.Badges ?? new();

    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        Initialized();
    }

    public void Initialized()
    {
        listPopNilon.Clear();
        if (popNilon == null) { countPopNote = 0; return; }
        var t = popNilon.Transform;
        countPopNote = t.ChildCount;
        Gate.Hide();
        for (int i = 0; i < t.ChildCount; i++)
        {
            var b = t.GetChild(i).SceneObject.GetComponent<PopNilon>();
            if (b != null) listPopNilon.Add(b);
        }
    }

    public void PlayAudio()
    {
        if (adisrc != null) ToyFeedback.PlayAtRandomPitch(adisrc, popClips);
    }

    /// <summary>A wisp of air where a bubble burst.</summary>
    public void Puff(Vector3 at) => puff?.Emit(at + new Vector3(0, 0, 0.2f), 5);

    /// <summary>A bubble has flattened; the round ends 0.2 s after the last one.</summary>
    public void CheckPetal()
    {
        int before = countPopNote;
        countPopNote -= 1;
        if (before != 1) return;
        if (adisrc != null && roundChime != null) adisrc.PlayOneShot(roundChime);
        if (confetti != null && popNilon != null) confetti.Emit(popNilon.Transform.Position + new Vector3(0, 0, 0.5f), 36);
        resetting = Engine.Delays.After(this, 0.2f, static c => c.Reset());
    }

    /// <summary>The round is over: inside an ad cooldown the sheet is whole again at once; otherwise Continue shows.</summary>
    public void Reset() => Gate.EndRound();

    /// <summary>Continue (or a round's end inside an ad cooldown): the sheet puffs back up whole.</summary>
    protected override void Restart()
    {
        countPopNote = popNilon?.Transform.ChildCount ?? 0;
        foreach (var b in listPopNilon) b.Refill(0.35f);
    }

    public void OnClick_Model_0_Btn() => picker?.Pick(0);
    public void OnClick_Model_1_Btn() => picker?.Pick(1);
    public void OnClick_Model_2_Btn() => picker?.Pick(2);
    public void OnClick_Model_3_Btn() => picker?.Pick(3);

    public void ClickModelBtn() => picker?.Pick(iDmodel);

    /// <summary>The design row's apply (after a rewarded unlock too): a new sheet of that design.</summary>
    public void TakeModel(int index, bool unlocked)
    {
        iDmodel = index;
        ChangeModel();
    }

    /// <summary>A new sheet of the design asked for; a new round, with no Continue showing.</summary>
    public void ChangeModel()
    {
        if ((uint)iDmodel >= (uint)boards.Count) return;
        resetting.Cancel();
        popNilon?.Destroy();
        popNilon = Engine.Instantiate(boards[iDmodel]);
        Initialized();
        picker?.Select(iDmodel);
    }
}
