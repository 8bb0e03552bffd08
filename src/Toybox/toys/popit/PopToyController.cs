/*
 * Runs the classic pop board: swaps its model, recolours it and sparkles at presses. A model
 * button stores its index in iDmodel, and ChangeModel then replaces the board with the template at
 * that index. Buttons 1 to 9 first pass a stored-lock check, and a locked model goes through a
 * rewarded video whose callback unlocks it and changes the board. Notes find this controller
 * through the static instance and ignore presses while it is null.
 */
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>The classic board: ten models (with rewarded unlocks) and nine colours for the whole board.</summary>
public sealed class PopToyController : ColouredPopBoard
{
    public static PopToyController? instance;

    /// <summary>One board template per model button.</summary>
    public List<Template> boards = new();
    public string keyModel = "PopToyModel";
    public int iDmodel;
    /// <summary>The ad badge of each model button, by model index.</summary>
    public List<SceneObject?> iconAds = new();
    public ParticleSystem? touchSparkle;

    private ModelLocks Locks => new(keyModel, iconAds);

    protected override void SetInstance() => instance = this;

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a newer controller that has already
        // registered keeps its place.
        if (instance == this) instance = null;
    }

    public override void ShowBadges() => Locks.ShowBadges();

    public void OnClick_Model_0_Btn()
    {
        iDmodel = 0;
        Audio.Play(AudioList.Btn, 1);
        // The button sound has already played above, so the gate is pressed silently.
        if (gate.IsShown) gate.Press(clickSound: false);
        ChangeModel();
    }

    public void OnClick_Model_1_Btn() => ClickNumbered(1);
    public void OnClick_Model_2_Btn() => ClickNumbered(2);
    public void OnClick_Model_3_Btn() => ClickNumbered(3);
    public void OnClick_Model_4_Btn() => ClickNumbered(4);
    public void OnClick_Model_5_Btn() => ClickNumbered(5);
    public void OnClick_Model_6_Btn() => ClickNumbered(6);
    public void OnClick_Model_7_Btn() => ClickNumbered(7);
    public void OnClick_Model_8_Btn() => ClickNumbered(8);
    public void OnClick_Model_9_Btn() => ClickNumbered(9);

    /// <summary>The click of model button i (0 to 9).</summary>
    public void OnClick_Model(int i)
    {
        if (i == 0) OnClick_Model_0_Btn();
        else ClickNumbered(i);
    }

    private void ClickNumbered(int i)
    {
        iDmodel = i;
        ClickModelBtn();
    }

    public void ClickModelBtn()
    {
        Audio.Play(AudioList.Btn, 1);
        if (Locks.IsStoredLocked(iDmodel))
        {
            // The callback takes no index and reads iDmodel when it runs, so the field must be set
            // before this call.
            Mellox3DController.instance?.ShowRewardedVideo(UnlockAndChangeModel, null);
            return;
        }
        if (gate.IsShown) gate.Press(clickSound: false);
        ChangeModel();
    }

    public void ChangeModel()
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects negative indexes as well as
        // those past the end.
        if ((uint)iDmodel >= (uint)boards.Count) return;
        ReplaceBoard(boards[iDmodel]);
    }

    public void UnlockAndChangeModel()
    {
        Locks.Unlock(iDmodel);
        // The click that asked for the video returned before reaching the gate, so it is closed
        // here.
        gate.Hide();
        ChangeModel();
    }

    public override void ChangeColor(Material material)
    {
        Audio.Play(AudioList.Btn, 1);
        if (popIt == null || listPopNote == null) return;
        for (int i = 0; i < listPopNote.ChildCount; i++)
        {
            var r = listPopNote.GetChild(i).SceneObject.GetComponentInChildren<MeshRenderer>(true);
            if (r != null) r.Material = material.Clone();
        }
        // The body must be child 1 of the board, and unlike the notes it takes the passed material
        // itself, not a clone.
        var body = popIt.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
        if (body != null) body.SharedMaterial = material;
    }


    public void OnClick_ContinueBtn() => PressContinue(clickSound: true);

    public override void EfffectTouch(System.Numerics.Vector3 at)
    {
        if (touchSparkle == null) return;
        // Shifted 0.25 along +Z, the camera's side, so the sparkle starts in front of the pressed
        // point.
        touchSparkle.Emit(at + new System.Numerics.Vector3(0, 0, 0.25f), 8);
    }
}
