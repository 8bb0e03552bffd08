using Toybox.Ads;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The back key (Escape): closes a popup, else leaves the toy for home, else quits from home.</summary>
public sealed class BackKey : Component
{
    protected override UpdateKinds Wants => UpdateKinds.Update;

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
        if (Engine.Scenes.ActiveIndex != ModeCatalog.HomeIndex)
        {
            var home = Engine.Scenes.Find("Home")?.GetComponent<MHome>();
            if (home != null) home.LoadScene();
            return;
        }
        Engine.App.Quit();
    }
}
