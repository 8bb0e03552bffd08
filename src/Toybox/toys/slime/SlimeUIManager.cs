/*
 * Ties the inherited material picker to the slime: the constructor names its key, the click
 * handlers pass a fixed index to ChangMaterial, and SetMaterial puts a material on the skin.
 */
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.Slime;

/// <summary>The slime's nine material buttons: material 0 is free, the others are unlocked through a rewarded ad.</summary>
public sealed class SlimeUIManager : MaterialPicker
{
    public MeshRenderer? slimeSkin;

    public SlimeUIManager() => keyMaterial = "SlimeMaterial";

    /// <summary>
    /// Handlers start at 1; material 0 has none here.
    /// </summary>
    public void OnClick_Model_1_Btn() => ChangMaterial(1);
    public void OnClick_Model_2_Btn() => ChangMaterial(2);
    public void OnClick_Model_3_Btn() => ChangMaterial(3);
    public void OnClick_Model_4_Btn() => ChangMaterial(4);
    public void OnClick_Model_5_Btn() => ChangMaterial(5);
    public void OnClick_Model_6_Btn() => ChangMaterial(6);
    public void OnClick_Model_7_Btn() => ChangMaterial(7);
    public void OnClick_Model_8_Btn() => ChangMaterial(8);

    public override void SetMaterial(Material material)
    {
        // Until the scene builder assigns slimeSkin, a call changes nothing.
        if (slimeSkin != null) slimeSkin.SharedMaterial = material;
    }
}
