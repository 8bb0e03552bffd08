using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>The shaped boards: models with tags that bring their own backgrounds and particles.</summary>
public sealed class PopItController : PopBoardController
{
    public const string AmongUsTag = "AmongUs";
    public const string NoelTag = "Noel";
    public const string HalloweenTag = "Halloween";

    public static PopItController? instance;

    public List<Template> boards = new();
    public string keyModel = "PopItModel";
    public int iDmodel;
    public List<SceneObject?> iconAds = new();
    /// <summary>Badges listed here are always hidden.</summary>
    public List<int> IconAdsIndexDisable = new();
    public List<ParticleSystem> AmongUsParticle = new();
    public int _keyAmongUsPS;
    public List<SceneObject> backGrounds = new();
    public int bgCurrent;
    public SceneObject? effectNoel;

    private ModelLocks Locks => new(keyModel, iconAds);

    protected override void SetInstance() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void ShowBadges() => Locks.ShowBadges(i => IconAdsIndexDisable.Contains(i));

    protected override void AfterStart() => SetBackground(popIt?.Tag ?? SceneObject.Untagged);

    public override void Initialized()
    {
        base.Initialized();
        gate.Hide();
    }

    public void OnClick_Model_0_Btn()
    {
        iDmodel = 0;
        Audio.Play(AudioList.Btn, 1);
        if (gate.IsShown) gate.Press(clickSound: false); // the new board's recount would hide it too
        ChangeModel();
    }

    /// <summary>A model button with a lock test: a lock stored as true asks for a rewarded ad.</summary>
    public void OnClick_Model_X_Btn(int x)
    {
        if (x == 0) { OnClick_Model_0_Btn(); return; }
        iDmodel = x;
        Audio.Play(AudioList.Btn, 1);
        if (Locks.IsStoredLocked(iDmodel))
        {
            Mellox3DController.instance?.ShowRewardedVideo(UnlockAndChangeModel, null);
            return;
        }
        ContinueHandling();
        ChangeModel();
    }

    /// <summary>Changes to model x at once, without a lock test.</summary>
    public void OnClick_Model_Unlock_Btn(int x)
    {
        iDmodel = x;
        Audio.Play(AudioList.Btn, 1);
        if (gate.IsShown) gate.Press(clickSound: false); // the new board's recount would hide it too
        ChangeModel();
    }

    private void ContinueHandling()
    {
        if (gate.IsShown) gate.Press(clickSound: false);
    }

    public void ChangeModel()
    {
        if ((uint)iDmodel >= (uint)boards.Count) return;
        ReplaceBoard(boards[iDmodel]);
        if (backGrounds.Count > 0) SetBackground(popIt!.Tag);
        if (effectNoel != null) effectNoel.SetActive(popIt!.Tag == NoelTag);
    }

    public void UnlockAndChangeModel()
    {
        Locks.Unlock(iDmodel);
        gate.Hide();
        ChangeModel();
    }

    public void SetBackground(string tag)
    {
        if (backGrounds.Count == 0) return;
        int a;
        if (tag == NoelTag)
        {
            int guard = 0;
            do a = Rng.Range(2, 5); while (a == bgCurrent && guard++ < 64);
        }
        else if (tag == HalloweenTag) a = 1;
        else a = 0;
        if (a >= backGrounds.Count) a = 0;
        if (a != bgCurrent)
        {
            backGrounds[bgCurrent].SetActive(false);
            backGrounds[a].SetActive(true);
            bgCurrent = a;
        }
        if (effectNoel != null) effectNoel.SetActive(tag == NoelTag);
    }

    public void PlayParticle(Vector3 touch)
    {
        if (popIt == null || popIt.Tag != AmongUsTag || AmongUsParticle.Count == 0) return;
        Log.Info("AmongUs");
        if (_keyAmongUsPS >= AmongUsParticle.Count) _keyAmongUsPS = 0;
        var ps = AmongUsParticle[_keyAmongUsPS];
        _keyAmongUsPS = (_keyAmongUsPS + 1) % AmongUsParticle.Count;
        var cam = Camera.Main;
        var toward = cam == null ? Vector3.UnitZ : Vector3.Normalize(cam.Transform.Position - touch);
        ps.Transform.Position = touch + toward;
        ps.Play();
    }

    /// <summary>Asks for the interstitial and turns over; the button goes at once, so a second press cannot start a second turn-over.</summary>
    public void OnClick_ContinueBtn() => PressContinue(clickSound: false);
}
