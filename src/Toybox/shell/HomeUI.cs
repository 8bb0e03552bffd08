using Brell;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The home overlay: the objects shown and hidden together with the home menu, and the scrolling mode list.</summary>
public sealed class HomeUI : ManagerSingleton<HomeUI>
{
    public List<SceneObject> ChildUI = new();
    /// <summary>The scroll view whose content holds the mode buttons.</summary>
    public ScrollView? ModeContent;
    public List<MHome> ModeButtons = new();

    public void OnSetActive(bool value)
    {
        foreach (var o in ChildUI) if (!o.IsDestroyed) o.SetActive(value);
        if (value) ModeContent?.ScrollTo(0);
    }
}
