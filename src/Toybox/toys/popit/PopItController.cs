using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>The shaped boards: models with tags that bring their own backgrounds and particles.</summary>
public sealed class PopItController : PopBoardController<PopItController>
{
    public const string AmongUsTag = "AmongUs";
    public const string NoelTag = "Noel";
    public const string HalloweenTag = "Halloween";

    public List<Template> boards = new();
    public string keyModel = "PopItModel";
    public int iDmodel;
    /// <summary>The model buttons with their locks.</summary>
    public PickerRow? models;
    /// <summary>Badges listed here are always hidden.</summary>
    public List<int> IconAdsIndexDisable = new();
    public List<ParticleSystem> AmongUsParticle = new();
    public int _keyAmongUsPS;
    public List<SceneObject> backGrounds = new();
    public int bgCurrent;
    public SceneObject? effectNoel;

    /// <summary>The ad badge of each model button, by model index.</summary>
    public List<SceneObject?> iconAds => models?.Badges ?? new();

    protected override bool ContinueClickSound => false;

    /// <summary>Shows each model's ad badge while its lock reads true, except those listed as always hidden.</summary>
    public void ShowBadges() => models?.Locks?.ShowBadges(IsBadgeHidden);

    /// <summary>Whether model <paramref name="index"/>'s badge is listed as always hidden.</summary>
    public bool IsBadgeHidden(int index) => IconAdsIndexDisable.Contains(index);

    protected override void AfterStart() => SetBackground(popIt?.Tag ?? SceneObject.Untagged);

    public override void Initialized()
    {
        base.Initialized();
        Gate.Hide();
    }

    public void OnClick_Model_0_Btn() => models?.Pick(0);

    /// <summary>A model button with a lock test: a lock stored as true asks for a rewarded ad.</summary>
    public void OnClick_Model_X_Btn(int x) => models?.Pick(x);

    /// <summary>Changes to model x at once, without a lock test.</summary>
    public void OnClick_Model_Unlock_Btn(int x)
    {
        Audio.Play(AudioList.Btn, 1);
        TakeModel(x, unlocked: false);
    }

    /// <summary>The model row's apply: a new board in place of the old one, and the old round's Continue gone.</summary>
    public void TakeModel(int index, bool unlocked)
    {
        iDmodel = index;
        if (unlocked) { UnlockAndChangeModel(); return; }
        Gate.PressIfShown(); // the new board's recount would hide it too
        ChangeModel();
    }

    public void ChangeModel()
    {
        if ((uint)iDmodel >= (uint)boards.Count) return;
        ReplaceBoard(boards[iDmodel]);
        models?.Select(iDmodel);
        if (backGrounds.Count > 0) SetBackground(popIt!.Tag);
        if (effectNoel != null) effectNoel.SetActive(popIt!.Tag == NoelTag);
    }

    /// <summary>A rewarded ad has unlocked the model (the row stored it and hid its badge): no Continue, the new board.</summary>
    public void UnlockAndChangeModel()
    {
        Gate.Hide();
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
}
