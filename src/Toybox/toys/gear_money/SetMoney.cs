using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.GearMoney;

/// <summary>
/// The money gun's four kinds of money and their buttons; kinds 1 to 3 are locked (a stored flag
/// under <see cref="keyModel"/> followed by the kind) until a rewarded ad is watched to its end.
/// </summary>
public sealed class SetMoney : Component
{
    public string keyModel = "MoneyGunModel";
    public readonly List<ParticleSystem> money = new();
    public readonly List<Texture> pictures = new();
    public int MoneyNumber;
    public PickerRow? picker;

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void PlayParticle()
    {
        if ((uint)MoneyNumber < (uint)money.Count) money[MoneyNumber].Play();
    }

    public void StopParticle()
    {
        if ((uint)MoneyNumber < (uint)money.Count) money[MoneyNumber].Stop();
    }

    /// <summary>The picker's apply: kind <paramref name="id"/> is the one sprayed from now on.</summary>
    public void ClickModelBtn(int id, bool unlocked)
    {
        int from = MoneyNumber;
        MoneyNumber = id;
        if (from != id) SceneObject.GetComponent<MoneyGunn>()?.KindChanged(from);
    }

    public void OnClick_Model_0_Btn() => picker?.Pick(0);
    public void OnClick_Model_1_Btn() => picker?.Pick(1);
    public void OnClick_Model_2_Btn() => picker?.Pick(2);
    public void OnClick_Model_3_Btn() => picker?.Pick(3);
}
