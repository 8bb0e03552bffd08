using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

// The policy holder lives outside the app's namespaces: its record's file name, "(Loader+Data).ea",
// comes from the type's full name, as the home menu's does.

/// <summary>
/// The privacy-policy holder of the first scene, kept across scene loads: a policy popup with a button
/// that opens the policy page and one that records its acceptance in the holder's data file. The popup
/// is hidden as soon as the holder starts (the start-up overlay asks for consent); accepting only
/// records the flag.
/// </summary>
public sealed class Loader : ManagerSingleton<Loader>
{
    public SceneObject? policyPopup;
    public Button? policyBtn, acceptPolicyBtn;
    /// <summary>The policy page's address (a setting).</summary>
    public string policyUrl = Toybox.AppSettings.DefaultPrivacyPolicyUrl;
    public float delay = 2f;

    /// <summary>Whether the policy was accepted, as the data file keeps it.</summary>
    public sealed class Data : Serializable<Data>
    {
        public bool isPolicyAccepted;
    }

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        if (!IsInstance) return;
        _ = Data.instance; // the record is read now, and written back at quit
        CreateDelegates();
        LoadGame();
    }

    public void CreateDelegates()
    {
        if (policyBtn != null) policyBtn.Clicked += OpenPolicy;
        if (acceptPolicyBtn != null) acceptPolicyBtn.Clicked += AcceptPolicy;
    }

    private void OpenPolicy() => Engine.App.OpenUrl(policyUrl);

    private void AcceptPolicy()
    {
        Data.instance.isPolicyAccepted = true;
        LoadGame();
    }

    /// <summary>Hides the policy popup; the scheduled follow-up after <see cref="delay"/> seconds does nothing more.</summary>
    public void LoadGame()
    {
        policyPopup?.SetActive(false);
        Engine.Delays.After(this, delay, static _ => { });
    }

    public void ValidatePolicy() => LoadGame();

    /// <summary>Ends the holder: <see cref="ManagerSingleton{T}.instance"/> is empty from then on.</summary>
    public void Destruct() => SceneObject.Destroy();

    /// <summary>The holder on a canvas of its own, with its (hidden) popup: a policy link and an accept button.</summary>
    public static Loader Build(string policyUrl)
    {
        var canvas = Ui.Canvas("Loader", sortOrder: 150);
        var (dim, card, _) = Ui.PopupCard(canvas.Transform, "Policy Popup", new Vector2(860, 720), IconKind.Heart, Ui.Pink, "Our privacy policy", 56, 180);
        Ui.BodyLine(card.Transform, "Body", "Please read how we look after your data.", 290, 40);
        var policy = Ui.PillButton(card.Transform, "Policy", "Read the policy", false, 190, new Vector2(600, 110), 46);
        var accept = Ui.PillButton(card.Transform, "Accept Policy", "Accept", true, 50, new Vector2(600, 120), 54);
        var loader = canvas.AddComponent<Loader>();
        loader.policyPopup = dim.SceneObject;
        loader.policyBtn = policy;
        loader.acceptPolicyBtn = accept;
        loader.policyUrl = policyUrl;
        return loader;
    }
}
