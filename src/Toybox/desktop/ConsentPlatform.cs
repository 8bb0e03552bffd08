using System.Numerics;
using System.Text.Json.Serialization;
using Toybox.Platform;
using Toybox.Shell;
using Vorlik;

namespace Toybox.Desktop;

/// <summary>How the desktop consent platform behaves: the player's region and forced failures. From "consentPlatform" in settings.json.</summary>
public sealed class ConsentPlatformSettings
{
    /// <summary>Whether the player is where consent must be asked for (the form is then required).</summary>
    [JsonPropertyName("consentRequired")] public bool ConsentRequired { get; set; } = true;
    /// <summary>The consent-information update ends with an error.</summary>
    [JsonPropertyName("failUpdate")] public bool FailUpdate { get; set; }
    /// <summary>The consent form ends with an error instead of an answer.</summary>
    [JsonPropertyName("failForm")] public bool FailForm { get; set; }
}

/// <summary>
/// The desktop's consent-management platform: keeps the consent status, draws its consent form in
/// the window, and on an answer stores the additional-consent text in the preference the kit reads
/// ("IABTCF_AddtlConsent"): the mediation network's provider id among the consented ids when the
/// player consents.
/// </summary>
public sealed class ConsentPlatform : IConsentPlatform
{
    public const string StatusKey = "consent_platform_status";
    public const string PrivacyOptionsKey = "consent_platform_privacy_options";
    public const string ConsentedText = "2~1301.2878.2891~dv.33";
    public const string RefusedText = "2~~dv.33";

    private readonly Engine engine;
    private ConsentFormView? view;
    private Action<ConsentError?>? pendingDismissal;

    public ConsentPlatform(Engine engine, ConsentPlatformSettings? settings = null)
    {
        this.engine = engine;
        Settings = settings ?? new ConsentPlatformSettings();
    }

    public ConsentPlatformSettings Settings { get; }
    /// <summary>When set, a shown form is answered at once with this (scripted runs).</summary>
    public bool? AutoAnswer { get; set; }
    public int FormsShown { get; private set; }
    public int Updates { get; private set; }
    public bool FormShowing => view?.IsShown == true;
    public ConsentFormView? View => view;

    private Preferences Prefs => engine.Prefs;

    public ConsentStatus ConsentStatus => (ConsentStatus)Prefs.GetInt(StatusKey, (int)ConsentStatus.Unknown);

    public bool CanRequestAds => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        (PrivacyOptionsRequirementStatus)Prefs.GetInt(PrivacyOptionsKey, (int)PrivacyOptionsRequirementStatus.Unknown);

    public void Update(ConsentRequestParameters parameters, Action<ConsentError?> onConsentInfoUpdated)
    {
        Updates++;
        if (Settings.FailUpdate)
        {
            onConsentInfoUpdated(new ConsentError(2, "the consent information could not be updated (desktop setting)"));
            return;
        }
        if (!Settings.ConsentRequired)
        {
            Prefs.SetInt(StatusKey, (int)ConsentStatus.NotRequired);
            Prefs.SetInt(PrivacyOptionsKey, (int)PrivacyOptionsRequirementStatus.NotRequired);
        }
        else if (ConsentStatus != ConsentStatus.Obtained)
        {
            Prefs.SetInt(StatusKey, (int)ConsentStatus.Required);
            Prefs.SetInt(PrivacyOptionsKey, (int)PrivacyOptionsRequirementStatus.Required);
        }
        onConsentInfoUpdated(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        if (ConsentStatus != ConsentStatus.Required) { onDismissed(null); return; }
        ShowForm(onDismissed, privacyOptions: false);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed)
    {
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
        {
            onDismissed(new ConsentError(3, "the privacy options form is not required"));
            return;
        }
        ShowForm(onDismissed, privacyOptions: true);
    }

    public void Reset()
    {
        Prefs.DeleteKey(StatusKey);
        Prefs.DeleteKey(PrivacyOptionsKey);
        Prefs.DeleteKey(VorlikUMP.TCF_TL_CONSENT);
    }

    private void ShowForm(Action<ConsentError?> onDismissed, bool privacyOptions)
    {
        FormsShown++;
        if (Settings.FailForm)
        {
            onDismissed(new ConsentError(4, "the consent form could not be loaded (desktop setting)"));
            return;
        }
        pendingDismissal = onDismissed;
        if (AutoAnswer is bool answer) { Answer(answer); return; }
        view ??= new ConsentFormView(this);
        view.Show(privacyOptions);
    }

    /// <summary>The player's answer on the form: stored, then the form is dismissed.</summary>
    public void Answer(bool consent)
    {
        Prefs.SetInt(StatusKey, (int)ConsentStatus.Obtained);
        Prefs.SetString(VorlikUMP.TCF_TL_CONSENT, consent ? ConsentedText : RefusedText);
        Log.Info("Consent form: " + (consent ? "consented" : "did not consent"));
        view?.Hide();
        var done = pendingDismissal;
        pendingDismissal = null;
        done?.Invoke(null);
    }
}

/// <summary>The consent form in the window: a card over a dimmed screen with the two answers.</summary>
public sealed class ConsentFormView
{
    private readonly SceneObject root;
    private readonly Label title;

    internal ConsentFormView(ConsentPlatform platform)
    {
        root = new SceneObject("Consent Form");
        root.KeepAlive();
        root.AddComponent<Canvas>().SortOrder = 400;
        var (_, card, heading) = Ui.PopupCard(root.Transform, "Dim", new Vector2(900, 1060), IconKind.Lock, Ui.Lavender, "Your privacy", 64, 190);
        title = heading;
        string[] lines =
        {
            "Antistress Toybox and its ad partners would like",
            "to use data from this device to show ads that",
            "suit you and to measure how they do.",
            "You can change your choice at any time",
            "in the privacy options on the home screen.",
        };
        for (int i = 0; i < lines.Length; i++) Ui.BodyLine(card.Transform, $"Body {i}", lines[i], 300 + i * 56 + (i >= 3 ? 24 : 0));
        var yes = Ui.PillButton(card.Transform, "Consent", "Consent", true, 200, new Vector2(680, 120), 54);
        yes.Clicked += () => platform.Answer(true);
        var no = Ui.PillButton(card.Transform, "Do not consent", "Do not consent", false, 56, new Vector2(680, 120), 50);
        no.Clicked += () => platform.Answer(false);
        ConsentButton = yes;
        RefuseButton = no;
        root.SetActive(false);
    }

    public Button ConsentButton { get; }
    public Button RefuseButton { get; }
    public bool IsShown => root.ActiveSelf;

    public void Show(bool privacyOptions)
    {
        title.Text = privacyOptions ? "Privacy options" : "Your privacy";
        root.SetActive(true);
    }

    public void Hide() => root.SetActive(false);
}
