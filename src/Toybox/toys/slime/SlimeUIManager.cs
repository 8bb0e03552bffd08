using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.Slime;

/// <summary>The slime's nine material buttons: material 0 is free, the others are unlocked through a rewarded ad.</summary>
public sealed class SlimeUIManager : Component
{
    public MeshRenderer? slimeSkin;
    /// <summary>Prefix of the material locks: the key of material k is this followed by k.</summary>
    public string keyMaterial = "SlimeMaterial";
    public List<Material> listMaterial = new();
    /// <summary>The material taken last.</summary>
    public int iDMaterial;
    /// <summary>The material buttons with their locks.</summary>
    public PickerRow? picker;

    /// <summary>The ad badge of each material button, by index.</summary>
    public List<SceneObject?> iconAds => picker?.Badges ?? new();

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void OnClick_Model_0_Btn() => picker?.Pick(0);
    public void OnClick_Model_1_Btn() => picker?.Pick(1);
    public void OnClick_Model_2_Btn() => picker?.Pick(2);
    public void OnClick_Model_3_Btn() => picker?.Pick(3);
    public void OnClick_Model_4_Btn() => picker?.Pick(4);
    public void OnClick_Model_5_Btn() => picker?.Pick(5);
    public void OnClick_Model_6_Btn() => picker?.Pick(6);
    public void OnClick_Model_7_Btn() => picker?.Pick(7);
    public void OnClick_Model_8_Btn() => picker?.Pick(8);

    public void ChangMaterial(int id) => picker?.Pick(id);

    /// <summary>The material row's apply (after a rewarded unlock too): the skin takes material <paramref name="index"/>.</summary>
    public void TakeMaterial(int index, bool unlocked)
    {
        iDMaterial = index;
        if ((uint)index < (uint)listMaterial.Count) SetMaterial(listMaterial[index]);
    }

    public void SetMaterial(Material material)
    {
        if (slimeSkin != null) slimeSkin.SharedMaterial = material;
    }
}
