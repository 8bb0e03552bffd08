/*
 * Follows the policy popup's Loader from the first scene, through scene changes and an acceptance,
 * to the data file written at quit and the next run. The order matters: the acceptance must come
 * before the quit that writes it, and the file is checked before a second app starts on the same
 * folder.
 */
using System.Text.Json;
using Toybox.Platform;
using Independent = Toybox.Tests.BrellTests.Independent;

namespace Toybox.Tests.Shell;

public class LoaderTests
{
    [Fact]
    public void The_policy_holder_is_kept_across_scenes_and_records_an_acceptance_in_its_data_file()
    {
        var app = TestApp.Start();
        var loader = Loader.instance!;
        Assert.False(loader.policyPopup!.ActiveSelf); // hidden as soon as it starts
        app.Open(1);
        app.GoHome();
        Assert.Same(loader, Loader.instance);
        // Inactive objects are searched too, so a hidden second Loader would also fail the Single
        // check.
        var all = new List<Loader>();
        app.Engine.Scenes.FindComponents(all, includeInactive: true);
        Assert.Same(loader, Assert.Single(all));

        loader.policyPopup.SetActive(true); // nothing shows it; its buttons are tapped as they would be
        app.Host.Tap(loader.policyBtn!);
        app.SettleOpening();
        // Reading the policy opens its address but accepts nothing; only the other button sets the
        // flag.
        Assert.Equal(new[] { loader.policyUrl }, app.Host.Bridge.OpenedUrls);
        Assert.False(Loader.Data.instance.isPolicyAccepted);
        app.Host.Tap(loader.acceptPolicyBtn!);
        Assert.True(Loader.Data.instance.isPolicyAccepted);
        Assert.False(loader.policyPopup.ActiveSelf);
        loader.policyPopup.SetActive(true);
        loader.ValidatePolicy();
        Assert.False(loader.policyPopup.ActiveSelf);

        // written at the quit under the record's own name, and read back by the next run
        app.Host.Quit();
        var device = JsonDocument.Parse(AppBoot.Resources.TryReadText("Device")!).RootElement;
        string Key(string name) => device.GetProperty(name).GetString()!;
        // The record is decrypted by the tests' own helper with the keys from the Device resource,
        // so the check doesn't rely on the app's reader.
        var json = Independent.Decrypt(Independent.ReadStringRecord(Path.Combine(app.DataDir, "(Loader+Data).ea")),
            Key("passwordHash"), Key("saltKey"), Key("viKey"));
        Assert.True(JsonDocument.Parse(json).RootElement.GetProperty("isPolicyAccepted").GetBoolean());
        var again = TestApp.Start(app.DataDir);
        Assert.True(Loader.Data.instance.isPolicyAccepted);
        Loader.instance!.Destruct();
        Assert.Null(Loader.instance);
        again.Host.Frame();
    }
}
