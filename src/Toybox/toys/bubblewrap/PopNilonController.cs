using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.BubbleWrap;

/// <summary>
/// The sheet in play: counts the bubbles left in the round, refills the sheet at the round's end
/// (at once inside an ad cooldown, else after Continue), and swaps the sheet for another design,
/// designs from 1 on unlocked through a rewarded ad.
/// </summary>
public sealed class PopNilonController : Component
{
    public static PopNilonController? instance;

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
    public SceneObject? continueBtn;
    public List<SceneObject?> iconAds = new();
    public PickerRow? picker;
    public ParticleSystem? puff;
    public ParticleSystem? confetti;
    public AudioClip? roundChime;

    private ContinueGate gate = null!;
    private Delay resetting;

    public ContinueGate Gate => gate;
    private ModelLocks Locks => new(keyModel, iconAds);

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => gate = new ContinueGate(this, continueBtn);

    protected override void Start()
    {
        instance = this;
        Initialized();
        Locks.ShowBadges();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Initialized()
    {
        listPopNilon.Clear();
        if (popNilon == null) { countPopNote = 0; return; }
        var t = popNilon.Transform;
        countPopNote = t.ChildCount;
        gate.Hide();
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

    /// <summary>Inside an ad cooldown the sheet is whole again at once; otherwise Continue shows.</summary>
    public void Reset()
    {
        if (ContinueGate.Cooling)
        {
            countPopNote = popNilon?.Transform.ChildCount ?? 0;
            foreach (var b in listPopNilon) b.Refill(0.35f);
        }
        else gate.Show();
    }

    public void OnClick_ContinueBtn()
    {
        Mellox3DController.instance?.showInterstitialAds();
        gate.Hide();
        Reset();
    }

    public void OnClick_Model_0_Btn()
    {
        iDmodel = 0;
        Audio.Play(AudioList.Btn, 1);
        ChangeModel();
    }

    public void OnClick_Model_1_Btn() { iDmodel = 1; ClickModelBtn(); }
    public void OnClick_Model_2_Btn() { iDmodel = 2; ClickModelBtn(); }
    public void OnClick_Model_3_Btn() { iDmodel = 3; ClickModelBtn(); }

    /// <summary>The click of model button i.</summary>
    public void OnClick_Model(int i)
    {
        if (i == 0) { OnClick_Model_0_Btn(); return; }
        iDmodel = i;
        ClickModelBtn();
    }

    public void ClickModelBtn()
    {
        Audio.Play(AudioList.Btn, 1);
        if (!Locks.IsStoredLocked(iDmodel)) ChangeModel();
        else Mellox3DController.instance?.ShowRewardedVideo(UnlockAndChangeModel, null);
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

    public void UnlockAndChangeModel()
    {
        Locks.Unlock(iDmodel);
        ChangeModel();
    }
}
