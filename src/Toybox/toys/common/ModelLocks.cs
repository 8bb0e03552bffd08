using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// The model picker's locks: typed boolean preferences keyed by a prefix plus the model index,
/// true meaning locked, with an ad badge per model button; unlocking goes through a rewarded ad.
/// </summary>
public sealed class ModelLocks(string keyModel, IReadOnlyList<SceneObject?> badges)
{
    public string KeyModel { get; } = keyModel;
    public IReadOnlyList<SceneObject?> Badges { get; } = badges;

    public string Key(int model) => KeyModel + model.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The start-up pass: badge i shows while its lock reads true, a model never stored counting as locked.</summary>
    public void ShowBadges(Func<int, bool>? alwaysHidden = null)
    {
        for (int i = 1; i < Badges.Count; i++)
        {
            bool show = PlayerPrefs.GetBool(Key(i), true) && !(alwaysHidden?.Invoke(i) ?? false);
            Badges[i]?.SetActive(show);
        }
        if (Badges.Count > 0) Badges[0]?.SetActive(false);
    }

    /// <summary>A lock that was stored as true.</summary>
    public bool IsStoredLocked(int model) => PlayerPrefs.GetBool(Key(model), false);

    public void Unlock(int model)
    {
        PlayerPrefs.SetBool(Key(model), false);
        if (model >= 0 && model < Badges.Count) Badges[model]?.SetActive(false);
    }
}
