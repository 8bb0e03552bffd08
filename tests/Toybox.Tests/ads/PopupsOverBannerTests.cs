using Toybox.Ads;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Shell;
using Vorlik;

namespace Toybox.Tests.Ads;

/// <summary>Every popup takes its own buttons' taps while the home screen's collapsible banner is open under it.</summary>
public class PopupsOverBannerTests
{
    private static Button ButtonIn(SceneObject root, string name) =>
        Descendants(root.Transform).Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)?.GetComponent<Button>()
        ?? throw new InvalidOperationException($"no button '{name}' under '{root.Name}'");

    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>The buttons tapped where the open banner also lies.</summary>
    private readonly List<string> underBanner = new();

    /// <summary>
    /// Taps the named button of a popup as a player would, with the banner open: on the part of it the
    /// banner's strip also covers, when there is one.
    /// </summary>
    private void TapOverBanner(TestApp app, SceneObject popup, string name)
    {
        Assert.True(AdApp.View.CollapsibleExpanded, "the collapsible banner is open");
        app.Host.RunSeconds(0.5); // the popup's entrance has settled
        var button = ButtonIn(popup, name).ScreenRect;
        var banner = app.Engine.Scenes.Find("House Banner")!.Transform.Find("Banner")!.SceneObject.GetComponent<Widget>()!.ScreenRect;
        var both = button.Intersect(banner);
        if (both.Height > 0) underBanner.Add(popup.Name + "/" + name);
        app.Host.Tap(both.Height > 0 ? both.Center : button.Center);
    }

    private static AppSettings WithTargetVersion()
    {
        var s = AdApp.Settings();
        s.RemoteConfig = AdApp.RemoteConfigFile("""{"CMP":1,"v_core_popupUpdate_minVersion_android":"0.0","v_core_popupUpdate_targetVersion_android":"99.0","delay_interval_collapsible_banner":15}""");
        return s;
    }

    [Fact]
    public void The_privacy_options_ad_error_update_and_consent_popups_take_their_taps_above_the_open_banner()
    {
        var app = AdApp.Start(WithTargetVersion());
        app.Engine.Screen.Resize(360, 640); // a small window: the open banner (a quarter of it) reaches the popups\' buttons
        app.Host.RunSeconds(1);
        Assert.True(AdApp.View.CollapsibleExpanded, "collapsible");
        Assert.True(CorePopupForceUpdate.Popup is { IsShown: true }, "update popup");
        var update = CorePopupForceUpdate.Popup!;

        // the update popup (dismissible): Update opens the store and stays, Cancel closes it
        TapOverBanner(app, update.SceneObject, "Update");
        app.SettleOpening();
        Assert.Single(app.Host.Bridge.OpenedUrls, u => u.StartsWith(VorlikPopupForceUpdate.StoreLinkPrefix, StringComparison.Ordinal));
        Assert.True(update.IsShown);
        TapOverBanner(app, update.SceneObject, "Cancel");
        Assert.False(update.IsShown);

        // the privacy options (the own popup, consent having been given there): each answer is stored
        var loading = Loading.Instance!;
        foreach (var (name, gdpr) in new[] { ("Cancel", 1), ("Accept", 0) })
        {
            app.Host.Tap(app.Find<Button>("Privacy Options"));
            Assert.True(loading.PopupShown);
            TapOverBanner(app, loading.GDPR_Popup!, name);
            Assert.False(loading.PopupShown);
            Assert.Equal(gdpr, app.Engine.Prefs.GetInt(AdAssignment.GdprKey, -1));
        }
        app.Host.Tap(app.Find<Button>("Privacy Options"));
        app.Host.Bridge.ClearOpenedUrls();
        TapOverBanner(app, loading.GDPR_Popup!, "Privacy Policy");
        app.SettleOpening();
        Assert.Equal(new[] { loading.policyUrl }, app.Host.Bridge.OpenedUrls);
        TapOverBanner(app, loading.GDPR_Popup!, "Accept");

        // the ad-error popup
        var error = AdsErrorPopup.Instance!;
        error.ShowPopup();
        TapOverBanner(app, error.popup!, error.okButton!.SceneObject.Name);
        Assert.False(error.IsShown);

        // the consent platform's privacy-options form
        var platform = (ConsentPlatform)VorlikUMP.Platform!;
        app.Engine.Prefs.SetInt(ConsentPlatform.PrivacyOptionsKey, (int)PrivacyOptionsRequirementStatus.Required);
        foreach (var (name, text) in new[] { ("Do not consent", ConsentPlatform.RefusedText), ("Consent", ConsentPlatform.ConsentedText) })
        {
            platform.ShowPrivacyOptionsForm(_ => { });
            Assert.True(platform.FormShowing);
            TapOverBanner(app, platform.View!.ConsentButton.Canvas!.SceneObject, name);
            Assert.False(platform.FormShowing);
            Assert.Equal(text, app.Engine.Prefs.GetString(VorlikUMP.TCF_TL_CONSENT));
        }
        Assert.True(AdApp.View.CollapsibleExpanded); // no tap reached the banner
        Assert.NotEmpty(underBanner); // some of the buttons tapped lie where the open banner is
    }
}
