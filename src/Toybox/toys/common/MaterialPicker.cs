using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// Material buttons with rewarded unlocks: material 0 is free; another one changes at once unless
/// its lock was stored as true, in which case a rewarded ad is asked for and its completion unlocks
/// and applies the material. The toy says what taking a material means (<see cref="SetMaterial"/>).
/// </summary>
public abstract class MaterialPicker : Component
{
    /// <summary>Prefix of the lock keys: the key of material k is this followed by k.</summary>
    public string keyMaterial = "Material";
    public List<Material> listMaterial = new();
    /// <summary>The material last asked for.</summary>
    public int iDMaterial;
    /// <summary>The ad badge of each material button, by index; entry 0 has none.</summary>
    public List<SceneObject?> iconAds = new();
    public PickerRow? picker;

    protected ModelLocks Locks => new(keyMaterial, iconAds);

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start() => Locks.ShowBadges();

    /// <summary>Gives the toy a material.</summary>
    public abstract void SetMaterial(Material material);

    public void OnClick_Model_0_Btn()
    {
        iDMaterial = 0;
        Audio.Play(AudioList.Btn, 1);
        Apply(0);
    }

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
        Apply(iDMaterial);
    }

    private void Apply(int id)
    {
        if ((uint)id >= (uint)listMaterial.Count) return;
        SetMaterial(listMaterial[id]);
        picker?.Select(id);
    }
}
