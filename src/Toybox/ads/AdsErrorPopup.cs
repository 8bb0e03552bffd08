/*
 * Shows a one-button notice over the game when an ad gives the player nothing, with one card
 * serving two messages. Build creates the canvas, card and button and hands them to the component;
 * Start then wires the button and hides the card. From then on each show call rewrites both texts,
 * activates the card and plays its entrance, and OK only hides it again, so the same objects are
 * reused.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Ads;

/// <summary>The small popup that tells the player an ad cannot be shown right now.</summary>
public sealed class AdsErrorPopup : Component
{
    private static Brell.RunLocal<AdsErrorPopup> current;
    /// <summary>
    /// A destroyed popup reads as null here, so callers need only a null check.
    /// </summary>
    public static AdsErrorPopup? Instance => current.Value is { IsDestroyed: false } p ? p : null;

    public SceneObject? popup;
    public Button? okButton;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(); // the component removes itself; its object stays
            return;
        }
        current.Set(this);
        SceneObject.KeepAlive();
    }

    protected override void Start()
    {
        if (okButton != null)
        {
            // Clearing first leaves the hiding handler as the button's sole listener.
            okButton.RemoveAllListeners();
            okButton.Clicked += () => popup?.SetActive(false);
        }
        popup?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A duplicate that removed itself in Awake must not clear the registration of the popup
        // that stays.
        if (current.Value == this) current.Set(null);
    }

    public bool IsShown => popup?.ActiveSelf == true;

    public const string NoAdTitle = "Ad not available", NoAdBody = "No ad could be shown right now. Enjoy your toys!";
    public const string SkippedTitle = "No reward this time", SkippedBody = "The reward needs the whole ad: watch it to the end.";

    /// <summary>Tells the player that no ad could be shown.</summary>
    public void ShowPopup() => Show(NoAdTitle, NoAdBody);

    /// <summary>Tells the player that a rewarded ad closed before its end gives no reward.</summary>
    public void ShowSkipped() => Show(SkippedTitle, SkippedBody);

    private void Show(string title, string body)
    {
        if (popup == null) return;
        // Labels are found by object name, so renaming "Card", "Title" or "Body" would silently
        // leave the old text.
        if (popup.Transform.Find("Card")?.Find("Title")?.SceneObject.GetComponent<Label>() is { } t) t.Text = title;
        if (popup.Transform.Find("Card")?.Find("Body")?.SceneObject.GetComponent<Label>() is { } b) b.Text = body;
        popup.SetActive(true);
        var card = popup.Transform.Find("Card")?.SceneObject.GetComponent<Widget>();
        // Grows the card from 85% to full size in 0.35 seconds, overshooting slightly; real time
        // keeps it moving while game time is stopped.
        if (card != null) Engine.Tweens.Value(0.85f, 1f, 0.35f, s => card.Scale = s).SetEase(Ease.OutBack).UseRealTime();
    }

    /// <summary>Builds the popup: a dimmed screen with a rounded card and an OK button.</summary>
    public static AdsErrorPopup Build()
    {
        var canvasObj = Ui.Canvas("AdsErrorPopup", sortOrder: 200);
        var comp = canvasObj.AddComponent<AdsErrorPopup>();
        var (dim, card, _) = Ui.PopupCard(canvasObj.Transform, "Popup", new Vector2(820, 560), IconKind.Ad, Ui.Lavender, NoAdTitle);
        var body = Ui.Label(card.Transform, "Body", NoAdBody, 38, Ui.InkSoft);
        body.Bold = false;
        body.Layout(Anchor.Top, size: new Vector2(740, 60), offset: new Vector2(0, 285));
        var ok = Ui.Add<Button>(card.Transform, "OkButton");
        ok.Fill = Ui.Sky; ok.FillBottom = Color.Hex("#5aa8f0"); ok.CornerRadius = 55; ok.ShadowSize = 14;
        ok.Layout(Anchor.Bottom, size: new Vector2(360, 110), offset: new Vector2(0, -50));
        Ui.Label(ok.Transform, "Text", "OK", 56, Color.White);
        // Only the dimmed layer is toggled, so the canvas holding this component stays active
        // while the popup is hidden.
        comp.popup = dim.SceneObject;
        comp.okButton = ok;
        return comp;
    }
}
