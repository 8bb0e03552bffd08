using System.Collections;
using Toybox.Platform;

namespace Vorlik;

/// <summary>The consent modes remote configuration can choose.</summary>
public enum ConfigResult
{
    /// <summary>No consent platform: consent is assumed.</summary>
    None = 0,
    /// <summary>The mediation network gets consent true; the consent platform still runs.</summary>
    MediationWithoutCmp = 1,
    /// <summary>The consent platform runs and the mediation network's consent is read from its result.</summary>
    MediationWithCmp = 2,
}

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public enum PrivacyOptionsRequirementStatus { Unknown = 0, NotRequired = 1, Required = 2 }

public sealed record ConsentError(int ErrorCode, string Message);

public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent);

/// <summary>The consent-management platform's operations, as the kit uses them.</summary>
public interface IConsentPlatform
{
    ConsentStatus ConsentStatus { get; }
    bool CanRequestAds { get; }
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }
    /// <summary>Whether the platform's form is on screen, waiting for the player's answer.</summary>
    bool FormShowing => false;
    void Update(ConsentRequestParameters parameters, Action<ConsentError?> onConsentInfoUpdated);
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);
    void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed);
    void Reset();
}

/// <summary>
/// The privacy-consent step of start-up: waits a little for remote configuration, then, as its consent
/// mode says, sets the mediation network's consent, asks the consent platform for its form and starts
/// the ad services through the caller's callbacks.
/// </summary>
public static class VorlikUMP
{
    public const string TCF_TL_CONSENT = "IABTCF_AddtlConsent";
    public const string IS_CONSENT_VALUE = "2878";
    public const string RESET_CMP = "v_reset_cmp";
    public const float RemoteConfigWaitSeconds = 5f;

    private static int _configResult;
    private static Action<bool>? _onSetIronSourceConsent;
    private static Action? _onInitializeAdmob;
    private static Action? _onShowPopupATT;
    private static bool _onRemoteConfig;
    private static bool subscribed;

    /// <summary>The consent platform in use (the desktop's consent form, set at start-up).</summary>
    public static IConsentPlatform? Platform { get; set; }

    public static int ConfigResultValue => _configResult;

    public static bool RequirePrivacyOptionsForm =>
        Platform?.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;

    public static void ShowConsentForm(Action<bool>? onSetIronSourceConsent, Action? onInitializeAdmob, Action? onShowPopupATT)
    {
        _onSetIronSourceConsent = onSetIronSourceConsent;
        _onInitializeAdmob = onInitializeAdmob;
        _onShowPopupATT = onShowPopupATT;
        _onRemoteConfig = VorlikConfig.UpdateFromNet == ExecState.Succeed;
        if (!subscribed)
        {
            VorlikConfig.OnUpdateFromNet += (_, _) => _onRemoteConfig = true;
            subscribed = true;
        }
        Log.Info("Start CoWaitRemoteConfig");
        VorlikMain.Instance().StartRoutine(CoWaitRemoteConfig());
    }

    /// <summary>Waits up to 5 s of real time for remote configuration; a fetch that has already failed ends the wait.</summary>
    private static IEnumerator CoWaitRemoteConfig()
    {
        float left = RemoteConfigWaitSeconds;
        while (!_onRemoteConfig && left > 0 && VorlikConfig.UpdateFromNet != ExecState.Failed)
        {
            left -= Time.UnscaledDeltaTime;
            yield return null;
        }
        var config = VorlikConfig.Instance<VorlikUMPConfig>();
        _configResult = config.v_ump_consent;
        var prefs = Engine.Current.Prefs;
        if (config.v_reset_cmp && !prefs.HasKey(RESET_CMP))
        {
            Log.Info("VorlikUMP > Reset CMP");
            prefs.SetInt(RESET_CMP, 1);
            Platform?.Reset();
        }
        AfterGetRemoteConfig();
    }

    private static void AfterGetRemoteConfig()
    {
        Log.Info("VorlikUMP > AfterGetRemoteConfig: " + _configResult.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_configResult == (int)ConfigResult.None)
        {
            _onSetIronSourceConsent?.Invoke(true);
            _onInitializeAdmob?.Invoke();
            _onShowPopupATT?.Invoke();
            return;
        }
        if (_configResult == (int)ConfigResult.MediationWithoutCmp) _onSetIronSourceConsent?.Invoke(true);
        var parameters = new ConsentRequestParameters(false);
        Log.Info("VorlikUMP > AfterGetRemoteConfig === ConsentStatus: " + (Platform?.ConsentStatus ?? ConsentStatus.Unknown));
        if (Platform == null)
        {
            OnConsentInfoUpdated(new ConsentError(-1, "no consent platform"));
            return;
        }
        Platform.Update(parameters, OnConsentInfoUpdated);
    }

    private static void OnConsentInfoUpdated(ConsentError? error)
    {
        Log.Info("VorlikUMP > OnConsentInfoUpdated === " + _configResult.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (error != null)
        {
            Log.Error($"VorlikUMP > OnConsentInfoUpdated === Error Code: {error.ErrorCode}, Message: {error.Message}");
            if (_configResult == (int)ConfigResult.MediationWithCmp) CallIronSourceSetConsentEvent();
            _onShowPopupATT?.Invoke();
            return;
        }
        Log.Info("VorlikUMP > OnConsentInfoUpdated === ConsentStatus: " + Platform!.ConsentStatus);
        Platform.LoadAndShowConsentFormIfRequired(OnFormDismissed);
    }

    private static void OnFormDismissed(ConsentError? error)
    {
        Log.Info("VorlikUMP > LoadAndShowConsentFormIfRequired");
        if (_configResult == (int)ConfigResult.MediationWithCmp) CallIronSourceSetConsentEvent();
        _onShowPopupATT?.Invoke();
        if (error != null)
        {
            Log.Error($"VorlikUMP > LoadAndShowConsentFormIfRequired ===  Error Code: {error.ErrorCode}, Message: {error.Message}");
            return;
        }
        if (Platform?.CanRequestAds == true)
        {
            Log.Info("VorlikUMP > LoadAndShowConsentFormIfRequired === CanRequestAds");
            _onInitializeAdmob?.Invoke();
        }
    }

    /// <summary>The mediation network's consent: whether its provider id is in the stored additional-consent text.</summary>
    public static void CallIronSourceSetConsentEvent()
    {
        bool consent = HasProvider(Engine.Current.Prefs.GetString(TCF_TL_CONSENT, ""), IS_CONSENT_VALUE);
        Log.Info("VorlikUMP > CallIronSourceSetConsentEvent: " + (consent ? "True" : "False"));
        _onSetIronSourceConsent?.Invoke(consent);
    }

    /// <summary>
    /// Whether an additional-consent text ("version~id.id.id~dv.disclosed") lists the provider id
    /// among its consented ids, compared as whole ids so that 12878 is not 2878.
    /// </summary>
    public static bool HasProvider(string? additionalConsent, string providerId)
    {
        if (string.IsNullOrEmpty(additionalConsent)) return false;
        var parts = additionalConsent.Split('~');
        if (parts.Length < 2) return false;
        foreach (var id in parts[1].Split('.', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (id == providerId) return true;
        return false;
    }

    public static void ShowPrivacyOptionsForm()
    {
        Log.Info("VorlikUMP > ShowPrivacyOptionsForm");
        Platform?.ShowPrivacyOptionsForm(error =>
        {
            if (error != null) Log.Error("VorlikUMP > ShowPrivacyOptionsForm === Error: " + error.Message);
        });
    }
}
