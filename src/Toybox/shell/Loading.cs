using System.Collections;
using System.Numerics;
using Toybox.Ads;
using Toybox.Config;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Shell;

/// <summary>
/// The start-up overlay over the home screen. On the first launch it stops the game and asks for
/// privacy consent (the app's own popup, or the consent platform's form, as the remote flag and the
/// consent status decide), stores the answer under "gdpr" and hands it to the ad coordinator; then
/// it gives the app-open ad up to 5 s to become ready and hides. Later visits home only hide it.
/// </summary>
public sealed class Loading : Brell.ManagerSingleton<Loading>
{
    private static Brell.RunLocal<AnswerBox> commandLine;

    public float loadingDelay = 0.2f;
    public SceneObject? GDPR_Popup;
    public float timeDelayMaxForOpenAd = 5f;
    public SceneObject? loadingView;
    /// <summary>The privacy-policy page's address (a setting).</summary>
    public string policyUrl = AppSettings.DefaultPrivacyPolicyUrl;
    private Tween? fade;
    private bool subscribed;
    private bool openedFromCommandLine;

    /// <summary>The consent answer given on the command line, applied as a tap on the popup would be.</summary>
    public static bool? CommandLineAnswer
    {
        get => commandLine.Value?.Answer;
        set => commandLine.Set(value == null ? null : new AnswerBox(value.Value));
    }

    private sealed record AnswerBox(bool Answer);

    public static Loading? Instance => instance;

    public bool IsShown => loadingView?.ActiveSelf == true;
    public bool PopupShown => GDPR_Popup?.ActiveSelf == true;

    /// <summary>
    /// Whether a consent question is on screen: the own popup or the consent platform's form. No ad is
    /// shown over it; the start-up's app-open ad waits for the answer.
    /// </summary>
    public static bool ConsentQuestionShown => instance?.PopupShown == true || VorlikUMP.Platform?.FormShowing == true;

    private Preferences Prefs => Engine.Prefs;

    protected override void OnAwake() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroy()
    {
        if (!IsInstance) return;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (subscribed) FirebaseRemoteConfig.Instance.OnFetchComplete -= CheckForGDPR;
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (AdAssignment.Instance.IsPlayingGame)
        {
            Time.TimeScale = 1;
            StartRoutine(HideAfter(loadingDelay));
            yield break;
        }
        FirebaseRemoteConfig.Instance.OnFetchComplete += CheckForGDPR;
        subscribed = true;
        FirebaseRemoteConfig.Instance.fetch(_ => { });
        yield return WaitEndOfFrame.Instance;
        StartRoutine(CheckForGame());
        // a slow fetch does not hold the first launch on the splash: the question is asked with the
        // values there are (cached or built in) if the fetch has not ended by then
        float left = MostConsentWait;
        while (!consentAsked && left > 0) { left -= Time.UnscaledDeltaTime; yield return null; }
        if (!consentAsked) CheckForGDPR();
    }

    /// <summary>The longest a first launch waits for the remote configuration before it asks for consent (real seconds).</summary>
    public const float MostConsentWait = 1f;
    private bool consentAsked;

    /// <summary>A later visit to the home scene: the overlay only hides.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex != ModeCatalog.HomeIndex || !AdAssignment.Instance.IsPlayingGame) return;
        // the way home's interstitial may be on screen: its close gives the time back
        if (!Desktop.HouseAdNetwork.Instance.View.IsShowing) Time.TimeScale = 1;
        StartRoutine(HideAfter(loadingDelay));
    }

    // ---- consent ----

    public void CheckForGDPR() => StartRoutine(EnumCheckForGDPR());

    private IEnumerator EnumCheckForGDPR()
    {
        yield return null; // the fetch's values are in place by the next frame
        // asked once: a fetch that ends while the question is up does not ask it again
        if (consentAsked && !Prefs.HasKey(AdAssignment.GdprKey)) yield break;
        consentAsked = true;
        bool cmp = FirebaseRemoteConfig.Instance.CMP;
        Log.Info("Check with CMP: " + cmp);
        if (Prefs.HasKey(AdAssignment.GdprKey))
        {
            Time.TimeScale = 1;
            yield break;
        }
        if (CommandLineAnswer is bool answer)
        {
            Log.Info("Consent answered on the command line: " + (answer ? "yes" : "no"));
            if (answer) OnUserClickAccept();
            else OnUserClickCancel();
            yield break;
        }
        Time.TimeScale = 0;
        if (cmp && VorlikUMP.Platform?.ConsentStatus is { } status && status != ConsentStatus.Unknown) ShowGDPRPopup();
        else if (cmp)
        {
            Log.Info("ShowConsentForm");
            VorlikUMP.ShowConsentForm(OnConsentAnswer, null, () => { });
        }
        else ShowGDPRPopup();
    }

    /// <summary>The consent form's answer: true when the ad network was given consent.</summary>
    private void OnConsentAnswer(bool adNetworkConsent)
    {
        AdAssignment.Instance.UseCMP = true;
        Prefs.SetInt(AdAssignment.GdprKey, adNetworkConsent ? 1 : 0);
        AdAssignment.Instance.SetConsent(Prefs.GetInt(AdAssignment.GdprKey) == 0, true);
        Time.TimeScale = 1;
    }

    public void ShowGDPRPopup()
    {
        if (GDPR_Popup == null) return;
        GDPR_Popup.SetActive(true);
        var card = GDPR_Popup.Transform.Find("Card")?.SceneObject.GetComponent<Widget>();
        if (card != null) Engine.Tweens.Value(0.9f, 1f, 0.35f, s => card.Scale = s).SetEase(Ease.OutBack).UseRealTime();
    }

    public void OnUserClickAccept()
    {
        Prefs.SetInt(AdAssignment.GdprKey, 0);
        AdAssignment.Instance.SetConsent(true, false);
        GDPR_Popup?.SetActive(false);
        Time.TimeScale = 1;
    }

    public void OnUserClickCancel()
    {
        Prefs.SetInt(AdAssignment.GdprKey, 1);
        AdAssignment.Instance.SetConsent(false, false);
        GDPR_Popup?.SetActive(false);
        Time.TimeScale = 1;
    }

    public void OnUserClickPrivacyPolicy() => Engine.App.OpenUrl(policyUrl);

    public void ShowPrivacyOptionsForm()
    {
        if (!AdAssignment.Instance.UseCMP || !FirebaseRemoteConfig.Instance.CMP || !VorlikUMP.RequirePrivacyOptionsForm)
        {
            ShowGDPRPopup();
            return;
        }
        var platform = VorlikUMP.Platform;
        Log.Info($"PrivacyOptionsRequirementStatus: {platform?.PrivacyOptionsRequirementStatus}ConsentStatus{platform?.ConsentStatus}");
        VorlikUMP.ShowPrivacyOptionsForm();
    }

    // ---- the app-open ad wait ----

    private IEnumerator CheckForGame()
    {
        // the default consent mode stores its answer before its form is answered: the ad waits for the player
        while (!Prefs.HasKey(AdAssignment.GdprKey) || ConsentQuestionShown) yield return null;
        if (AdAssignment.Instance.IsPlayingGame)
        {
            StartRoutine(HideAfter(loadingDelay));
            yield break;
        }
        void Close()
        {
            StartRoutine(HideAfter(2f));
            AdAssignment.Instance.IsPlayingGame = true;
        }
        float t = 0;
        var step = new WaitSeconds(0.2f);
        while (t < timeDelayMaxForOpenAd)
        {
            t += 0.2f;
            yield return step;
            if (openedFromCommandLine) break; // the overlay is gone: no start-up ad over a scripted run
            while (ConsentQuestionShown) yield return null;
            if (AppOpenAdController.Instance is { IsAdAvailable: true } appOpen)
            {
                appOpen.ShowAppOpenAd(Close);
                yield break;
            }
        }
        Close();
    }

    public void ShowAppOpenAd() => AppOpenAdController.Instance?.ShowAppOpenAd(null);

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        HideLoading();
    }

    public void HideLoading()
    {
        if (loadingView == null || !loadingView.ActiveSelf) return;
        var w = loadingView.GetComponent<Widget>();
        fade?.Kill();
        if (w == null) { loadingView.SetActive(false); return; }
        w.RaycastTarget = false;
        fade = Engine.Tweens.Fade(w, 0, 0.35f).SetEase(Ease.OutQuad).UseRealTime().OnComplete(() => loadingView.SetActive(false));
        Log.Info("Start-up overlay hidden");
    }

    /// <summary>Hides the overlay at once and skips the start-up ad (a scripted run, or a mode opened from the command line, is not held behind it).</summary>
    public void HideNow()
    {
        openedFromCommandLine = true;
        fade?.Kill();
        loadingView?.SetActive(false);
    }

    // ---- building ----

    /// <summary>The overlay: a soft splash with the app's name and a spinner, and the consent popup over it.</summary>
    public static Loading Build(string privacyPolicyUrl)
    {
        var canvas = Ui.Canvas("Loading", sortOrder: 150);
        var loading = canvas.AddComponent<Loading>();
        loading.policyUrl = privacyPolicyUrl;
        var view = Ui.Panel(canvas.Transform, "Start-up View", Color.Hex("#ffe3f1"), 0);
        view.FillBottom = Color.Hex("#d3e9ff");
        view.Stretch();
        view.RaycastTarget = true;
        var badge = Ui.Panel(view.Transform, "Badge", Ui.Pink, 90);
        badge.FillBottom = Color.Hex("#f06a9c");
        badge.ShadowSize = 30;
        badge.Layout(Anchor.Center, size: new Vector2(260, 260), offset: new Vector2(0, -260));
        Ui.Icon(badge.Transform, "Icon", IconKind.Heart, Color.White, 150);
        var title = Ui.Label(view.Transform, "Title", "Antistress Toybox", 88, Ui.Ink);
        title.Layout(Anchor.Center, size: new Vector2(900, 120), offset: new Vector2(0, -40));
        var sub = Ui.Label(view.Transform, "Subtitle", "Breathe in, squeeze, breathe out", 42, Ui.InkSoft);
        sub.Bold = false;
        sub.Layout(Anchor.Center, size: new Vector2(900, 70), offset: new Vector2(0, 50));
        var spinner = Ui.Icon(view.Transform, "Spinner", IconKind.Refresh, Ui.Lavender, 96);
        spinner.Layout(Anchor.Bottom, size: new Vector2(96, 96), offset: new Vector2(0, -260));
        spinner.SceneObject.AddComponent<Spin>().HideWhileAsking = true;
        loading.loadingView = view.SceneObject;
        loading.GDPR_Popup = BuildPopup(canvas.Transform, loading);
        if (Loader.instance == null) Loader.Build(privacyPolicyUrl); // the first scene's policy holder
        return loading;
    }

    private static SceneObject BuildPopup(Transform parent, Loading loading)
    {
        var (dim, card, _) = Ui.PopupCard(parent, "GDPR Popup", new Vector2(880, 980), IconKind.Heart, Ui.Pink, "We care about your privacy", 56, 180);
        string[] lines = { "We show ads to keep the toys free.", "May we and our partners use data", "from this device to choose them?" };
        for (int i = 0; i < lines.Length; i++) Ui.BodyLine(card.Transform, $"Body {i}", lines[i], 290 + i * 58, 40);
        var policy = Ui.Add<Button>(card.Transform, "Privacy Policy");
        policy.Fill = Color.Clear;
        policy.Layout(Anchor.Top, size: new Vector2(420, 70), offset: new Vector2(0, 480));
        Ui.Label(policy.Transform, "Text", "Privacy policy", 38, Color.Hex("#5aa8f0"));
        policy.Clicked += loading.OnUserClickPrivacyPolicy;
        var accept = Ui.PillButton(card.Transform, "Accept", "Accept", true, 190, new Vector2(640, 120), 54);
        accept.Clicked += loading.OnUserClickAccept;
        var cancel = Ui.PillButton(card.Transform, "Cancel", "No, thanks", false, 50, new Vector2(640, 120), 50);
        cancel.Clicked += loading.OnUserClickCancel;
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}

/// <summary>Turns the spinner icon steadily in real time (the game clock may be stopped behind it).</summary>
public sealed class Spin : Component
{
    private Image? image;
    /// <summary>Hidden while a consent question is up: nothing round or ticked stands by the privacy card before the player answers.</summary>
    public bool HideWhileAsking;
    protected override UpdateKinds Wants => UpdateKinds.Update;
    protected override void Awake() => image = SceneObject.GetComponent<Image>();

    protected override void Update()
    {
        if (image == null) return;
        bool hide = HideWhileAsking && Loading.ConsentQuestionShown;
        if (image.Alpha != (hide ? 0 : 1)) image.Alpha = hide ? 0 : 1;
        // a gentle breathing pulse: widgets have no rotation
        float s = 1f + 0.08f * MathF.Sin((float)Time.RealTime * 4f);
        image.Scale = s;
    }
}
