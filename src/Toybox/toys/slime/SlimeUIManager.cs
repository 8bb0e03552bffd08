using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Slime;

/// <summary>The material buttons: material 0 is free, the others are unlocked through a rewarded ad.</summary>
public sealed class SlimeUIManager : Component
{
    public MeshRenderer? slimeSkin;
    public string keyMaterial = "SlimeMaterial";
    public List<Material> listMaterial = new();
    public int iDMaterial;
    public List<SceneObject?> iconAds = new();
    public PickerRow? picker;

    private ModelLocks Locks => new(keyMaterial, iconAds);

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start() => Locks.ShowBadges();

    public void OnClick_Model_0_Btn()
    {
        iDMaterial = 0;
        Audio.Play(AudioList.Btn, 1);
        Apply(0);
    }

    public void OnClick_Model_1_Btn() => ChangMaterial(1);
    public void OnClick_Model_2_Btn() => ChangMaterial(2);
    public void OnClick_Model_3_Btn() => ChangMaterial(3);
    public void OnClick_Model_4_Btn() => ChangMaterial(4);
    public void OnClick_Model_5_Btn() => ChangMaterial(5);
    public void OnClick_Model_6_Btn() => ChangMaterial(6);
    public void OnClick_Model_7_Btn() => ChangMaterial(7);
    public void OnClick_Model_8_Btn() => ChangMaterial(8);

    /// <summary>The click of material button k.</summary>
    public void OnClick_Model(int k)
    {
        if (k == 0) OnClick_Model_0_Btn();
        else ChangMaterial(k);
    }

    public void ChangMaterial(int id)
    {
        iDMaterial = id;
        Audio.Play(AudioList.Btn, 1);
        if (Locks.IsStoredLocked(id)) Mellox3DController.instance?.ShowRewardedVideo(UnlockAndChangeMaterial, null);
        else Apply(id);
    }

    public void UnlockAndChangeMaterial()
    {
        Locks.Unlock(iDMaterial);
        if ((uint)iDMaterial < (uint)listMaterial.Count) Apply(iDMaterial);
    }

    public void SetMaterial(Material material)
    {
        if (slimeSkin != null) slimeSkin.SharedMaterial = material;
    }

    private void Apply(int id)
    {
        if ((uint)id >= (uint)listMaterial.Count) return;
        SetMaterial(listMaterial[id]);
        picker?.Select(id);
    }
}
