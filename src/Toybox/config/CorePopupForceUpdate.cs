using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Toybox.Platform;
using Toybox.Shell;
using Vorlik;

namespace Toybox.Config;

/// <summary>
/// Shows the update popup when remote configuration says the installed version is too old: a
/// blocking one below the minimum version, a dismissible one below the target version. Added to
/// the kit's host once the kit has started.
/// </summary>
public sealed class CorePopupForceUpdate : Component
{
    private static Brell.RunLocal<VorlikPopupForceUpdate> shown;
    private bool subscribed;

    /// <summary>The popup of this run, once one has been shown.</summary>
    public static VorlikPopupForceUpdate? Popup => shown.Value;

    /// <summary>Runs when the app starts, before the first scene.</summary>
    public static void Init() => VorlikMain.OnInitComplete += OnInitComplete;

    public static void OnInitComplete(object? sender, EventArgs e) => VorlikMain.Instance().AddIfNotExist(typeof(CorePopupForceUpdate));

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        var config = FirebaseRemoteConfig.Instance;
        config.OnFetchComplete += Check;
        subscribed = true;
        // a fetch that ended before the kit finished its start-up is checked now
        if (config.CompletedFetches > 0) Check();
    }

    protected override void OnDestroy()
    {
        if (subscribed) FirebaseRemoteConfig.Instance.OnFetchComplete -= Check;
    }

    public void Check()
    {
        _ = VorlikConfig.Instance<ForceUpdateConfig>();
        var rc = FirebaseRemoteConfig.Instance;
        string version = Engine.App.Version;
        int min = CompareVersion(rc.MinVersion, version);
        int target = CompareVersion(rc.TargetVersion, version);
        if (min <= 0 && target <= 0) return;
        if (shown.Value is { } open && !open.IsDestroyed) { open.Choose(min > 0); return; }
        StartRoutine(ShowWhenLoaded(min > 0));
    }

    /// <summary>The popup is made a frame later, as a template loaded in the background would be.</summary>
    private IEnumerator ShowWhenLoaded(bool blocking)
    {
        yield return null;
        var popup = VorlikPopupForceUpdate.Create();
        shown.Set(popup);
        popup.Choose(blocking);
    }

    /// <summary>1 when v1 is newer than v2, -1 when older or not comparable, 0 when equal over the shorter list of parts.</summary>
    public static int CompareVersion(string? v1, string? v2)
    {
        var a = (v1 ?? "").Split('.');
        var b = (v2 ?? "").Split('.');
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            if (!int.TryParse(a[i], NumberStyles.None, CultureInfo.InvariantCulture, out int x) ||
                !int.TryParse(b[i], NumberStyles.None, CultureInfo.InvariantCulture, out int y)) return -1;
            if (x != y) return x > y ? 1 : -1;
        }
        return 0;
    }
}

/// <summary>One translation of the update popup.</summary>
public sealed class LocalizeInfo
{
    public string Language { get; set; } = "";
    public string Title { get; set; } = "";
    public string Update { get; set; } = "";
    public string Cancel { get; set; } = "";
}

/// <summary>The update popup's translations, from the resource "VorlikPopupForceUpdateLanguage".</summary>
public sealed class VorlikPopupForceUpdateLanguage
{
    public List<LocalizeInfo> localizeInfos { get; set; } = new();

    public static VorlikPopupForceUpdateLanguage Load()
    {
        var text = Engine.Current.Resources.LoadText("VorlikPopupForceUpdateLanguage");
        if (text == null) return new VorlikPopupForceUpdateLanguage();
        try { return JsonSerializer.Deserialize<VorlikPopupForceUpdateLanguage>(text) ?? new(); }
        catch (JsonException e)
        {
            Log.Warning($"The update popup's translations do not parse: {e.Message}");
            return new VorlikPopupForceUpdateLanguage();
        }
    }
}

/// <summary>The update popup: the update button alone, or update and cancel, in the device language.</summary>
public sealed class VorlikPopupForceUpdate : Component
{
    public const string StoreLinkPrefix = "market://details?id=";

    /// <summary>The device language's English name ("English", "French"...), read from the desktop; tests set their own.</summary>
    public static Func<string> DeviceLanguage { get; set; } = Desktop.DesktopLanguage.Current;

    /// <summary>The store address used when remote configuration gives none (a setting; empty means the package's store link).</summary>
    public static string StoreUrlSetting { get; set; } = "";

    public SceneObject? groupOk, groupOkCancel;
    public Label? textTitle, textUpdate, textUpdate1, textCancel, textNotice;

    public bool IsShown => SceneObject.ActiveSelf;
    public bool IsBlocking => groupOk?.ActiveSelf == true;

    internal void Choose(bool blocking)
    {
        SceneObject.SetActive(true);
        if (blocking) ShowOkOnly();
        else ShowOkCancel();
        UpdateUI();
    }

    public void ShowOkOnly()
    {
        groupOkCancel?.SetActive(false);
        groupOk?.SetActive(true);
    }

    public void ShowOkCancel()
    {
        groupOkCancel?.SetActive(true);
        groupOk?.SetActive(false);
    }

    public void UpdateUI()
    {
        string name = DeviceLanguage();
        var entry = VorlikPopupForceUpdateLanguage.Load().localizeInfos.FirstOrDefault(i => i.Language == name);
        Log.Info($"Update popup: device language {name}{(entry == null ? ", no translation: the popup's own texts" : "")}");
        if (entry == null) return;
        if (textTitle != null) textTitle.Text = entry.Title;
        if (textUpdate != null) textUpdate.Text = entry.Update;
        if (textUpdate1 != null) textUpdate1.Text = entry.Update;
        if (textCancel != null) textCancel.Text = entry.Cancel;
    }

    /// <summary>
    /// The store address to open: the remote one only when it is an https or app-store address,
    /// otherwise the setting, otherwise the package's store link.
    /// </summary>
    public static string StoreAddress(string? remote, string identifier)
    {
        if (IsSafeStoreAddress(remote)) return remote!;
        if (IsSafeStoreAddress(StoreUrlSetting)) return StoreUrlSetting;
        return StoreLinkPrefix + identifier;
    }

    public static bool IsSafeStoreAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var u) &&
        (u.Scheme == Uri.UriSchemeHttps || u.Scheme == AppServices.MarketScheme) && !url.Any(char.IsWhiteSpace);

    public void ButtonUpdate()
    {
        string remote = VorlikConfig.Instance<ForceUpdateConfig>().v_core_popupUpdate_url_store_android;
        if (!string.IsNullOrEmpty(remote) && !IsSafeStoreAddress(remote))
            Log.Warning($"The remote store address '{remote}' is not an https or market address; the store link is used instead");
        string url = StoreAddress(remote, Engine.App.Identifier);
        // finding and starting the desktop's handler runs off the frame; the popup says how it went
        if (!Engine.App.OpenUrl(url, opened => ShowOpenResult(url, opened))) ShowOpenResult(url, false);
        else SetNotice("Opening the store...");
    }

    /// <summary>The line under the title: empty once the store has opened, or why nothing opened.</summary>
    private void ShowOpenResult(string url, bool opened)
    {
        if (IsDestroyed) return;
        SetNotice(opened ? "" : $"Nothing on this computer opens {url}");
    }

    private void SetNotice(string text)
    {
        if (textNotice == null) return;
        textNotice.Text = text;
        textNotice.SceneObject.SetActive(text.Length > 0);
    }

    public void ButtonCancel() => SceneObject.SetActive(false);

    /// <summary>Builds the popup over everything but the ads.</summary>
    public static VorlikPopupForceUpdate Create()
    {
        var canvasObj = Ui.Canvas("VorlikPopupForceUpdate", sortOrder: 280);
        canvasObj.KeepAlive();
        var popup = canvasObj.AddComponent<VorlikPopupForceUpdate>();
        var (_, card, title) = Ui.PopupCard(canvasObj.Transform, "Dim", new Vector2(860, 700), IconKind.Star, Ui.Lemon, "A new version is here", 58, 210);
        popup.textTitle = title;
        popup.textNotice = Ui.Label(card.Transform, "Notice", "", 32, Ui.Coral);
        popup.textNotice.Bold = false;
        popup.textNotice.Layout(Anchor.Top, size: new Vector2(780, 56), offset: new Vector2(0, 300));
        popup.textNotice.SceneObject.SetActive(false);

        var ok = Ui.Add<Widget>(card.Transform, "Group Ok");
        ok.Stretch();
        var update = Ui.PillButton(ok.Transform, "Update", "Update", true, 70, new Vector2(600, 130));
        popup.textUpdate = TextOf(update);
        update.Clicked += popup.ButtonUpdate;

        var okCancel = Ui.Add<Widget>(card.Transform, "Group Ok Cancel");
        okCancel.Stretch();
        var update1 = Ui.PillButton(okCancel.Transform, "Update", "Update", true, 210, new Vector2(600, 120));
        popup.textUpdate1 = TextOf(update1);
        update1.Clicked += popup.ButtonUpdate;
        var cancel = Ui.PillButton(okCancel.Transform, "Cancel", "Cancel", false, 60, new Vector2(600, 120));
        popup.textCancel = TextOf(cancel);
        cancel.Clicked += popup.ButtonCancel;

        popup.groupOk = ok.SceneObject;
        popup.groupOkCancel = okCancel.SceneObject;
        canvasObj.SetActive(false);
        return popup;
    }

    private static Label? TextOf(Button b) => b.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
}
