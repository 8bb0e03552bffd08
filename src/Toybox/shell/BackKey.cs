using Toybox.Ads;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>A mode that has screens of its own takes the back key before the shell's way home.</summary>
public interface IBackKeyOwner
{
    /// <summary>Handles a press of back; false lets the shell take the player home.</summary>
    bool OnBack();
}

/// <summary>
/// The back key (Escape): closes a popup, else lets a mode that owns the key step back through its
/// own screens, else leaves the toy for home, else quits from home.
/// </summary>
public sealed class BackKey : Component
{
    private static Brell.RunLocal<IBackKeyOwner> owner;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>
    /// Gives the back key to a mode's component while it is enabled (call from its OnEnable, and
    /// <see cref="Release"/> from its OnDisable); every other mode keeps the shell's way home.
    /// </summary>
    public static void Own(IBackKeyOwner component) => owner.Set(component);

    public static void Release(IBackKeyOwner component)
    {
        if (ReferenceEquals(owner.Value, component)) owner.Set(null);
    }

    protected override void Update()
    {
        if (!Engine.Input.BackPressed) return;
        if (Desktop.HouseAdNetwork.Exists && Desktop.HouseAdNetwork.Instance.View.IsShowing)
        {
            Desktop.HouseAdNetwork.Instance.View.Close(); // only once the close button is there
            return;
        }
        if (Config.CorePopupForceUpdate.Popup is { IsShown: true, IsBlocking: false } update)
        {
            update.ButtonCancel();
            return;
        }
        if (AdsErrorPopup.Instance is { IsShown: true } popup)
        {
            popup.popup!.SetActive(false);
            return;
        }
        if (SettingsPanel.Current is { IsOpen: true } settings)
        {
            settings.Close();
            return;
        }
        if (Engine.Scenes.ActiveIndex != ModeCatalog.HomeIndex && owner.Value is { } mode && mode.OnBack()) return;
        if (Engine.Scenes.ActiveIndex != ModeCatalog.HomeIndex)
        {
            var home = Engine.Scenes.Find("Home")?.GetComponent<MHome>();
            if (home != null) home.LoadScene();
            return;
        }
        Engine.App.Quit();
    }
}
