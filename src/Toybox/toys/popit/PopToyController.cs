using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>The classic board: ten models (with rewarded unlocks) and nine colours for the whole board.</summary>
public sealed class PopToyController : ColouredPopBoard<PopToyController>
{
    /// <summary>One board template per model button.</summary>
    public List<Template> boards = new();
    public string keyModel = "PopToyModel";
    public int iDmodel;
    /// <summary>The model buttons with their locks.</summary>
    public PickerRow? models;
    public ParticleSystem? touchSparkle;

    /// <summary>The ad badge of each model button, by model index.</summary>
    public List<SceneObject?> iconAds => models?.Badges ?? new();

    public void OnClick_Model_0_Btn() => models?.Pick(0);
    public void OnClick_Model_1_Btn() => models?.Pick(1);
    public void OnClick_Model_2_Btn() => models?.Pick(2);
    public void OnClick_Model_3_Btn() => models?.Pick(3);
    public void OnClick_Model_4_Btn() => models?.Pick(4);
    public void OnClick_Model_5_Btn() => models?.Pick(5);
    public void OnClick_Model_6_Btn() => models?.Pick(6);
    public void OnClick_Model_7_Btn() => models?.Pick(7);
    public void OnClick_Model_8_Btn() => models?.Pick(8);
    public void OnClick_Model_9_Btn() => models?.Pick(9);

    public void ClickModelBtn() => models?.Pick(iDmodel);

    /// <summary>The model row's apply: a new board in place of the old one, and the old round's Continue gone.</summary>
    public void TakeModel(int index, bool unlocked)
    {
        iDmodel = index;
        if (unlocked) { UnlockAndChangeModel(); return; }
        Gate.PressIfShown();
        ChangeModel();
    }

    public void ChangeModel()
    {
        if ((uint)iDmodel >= (uint)boards.Count) return;
        ReplaceBoard(boards[iDmodel]);
        models?.Select(iDmodel);
    }

    /// <summary>A rewarded ad has unlocked the model (the row stored it and hid its badge): no Continue, the new board.</summary>
    public void UnlockAndChangeModel()
    {
        Gate.Hide();
        ChangeModel();
    }

    public override void ChangeColor(Material material)
    {
        if (popIt == null || listPopNote == null) return;
        for (int i = 0; i < listPopNote.ChildCount; i++)
        {
            var r = listPopNote.GetChild(i).SceneObject.GetComponentInChildren<MeshRenderer>(true);
            if (r != null) r.Material = material.Clone();
        }
        var body = popIt.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
        if (body != null) body.SharedMaterial = material;
    }

    public override void EfffectTouch(Vector3 at)
    {
        if (touchSparkle == null) return;
        touchSparkle.Emit(at + new Vector3(0, 0, 0.25f), 8);
    }
}
