using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Desktop;

/// <summary>
/// What the house ads look like: a full-screen ad for another toy (its preview, its name, an "AD"
/// label, a countdown, then a close button and an offer to play it) and the bottom banner strip,
/// plain or collapsible. The strip's height is kept free for it on every canvas that keeps clear of
/// the bottom strip, so a banner never covers play.
/// </summary>
public sealed class HouseAdView
{
    /// <summary>Height of the banner strip in reference units of the 1080 by 1920 stage.</summary>
    public const float StripHeight = 170;
    public const float ExpandedHeight = 600;
    /// <summary>The most of the window's height an expanded banner takes, in any shape.</summary>
    public const float MostExpandedShare = 0.25f;
    /// <summary>
    /// The banner's canvas lies over the home menu, the toys and the scene curtain (100), but under the
    /// start-up overlay and its consent popup (150), the ad-error popup (200), the update popup (280), the
    /// full-screen ads (300) and the consent form (400): an open collapsible banner reaches far up the
    /// screen, and a popup's buttons must take the taps that land on them there.
    /// </summary>
    public const int BannerSortOrder = 120;

    private readonly HouseAdNetwork network;
    private int laidOutWidth, laidOutHeight;
    private Full? full;
    private Strip? strip;

    // the ad on screen
    private HouseAdKinds kind;
    private HousePromotion? promotion;
    /// <summary>
    /// Outlives the ad, unlike what ShowingPromotion reports: NextPromotion reads it to avoid
    /// promoting the same toy in two full-screen ads running when there are more than two to choose
    /// from.
    /// </summary>
    internal HousePromotion? lastPromoted;
    /// <summary>
    /// remaining counts down from total and goes on below zero while the finished ad stays open;
    /// shownFor counts up and decides when a rewarded ad may be skipped.
    /// </summary>
    private double remaining, total, shownFor;
    /// <summary>
    /// The second the countdown label shows now; -1 matches no real value, so the next
    /// UpdateCountdown must write the text.
    /// </summary>
    private int shownSecond = -1;
    private bool earned, closable, playAsked;
    private Action? onEarned, onClosed;

    // the banners
    private bool baseWanted;
    private HousePromotion? basePromotion;
    private HouseBannerView? collapsible;
    private HousePromotion? collapsiblePromotion;
    private bool collapsed;
    private HouseModeAd? modeBanner;
    private HousePromotion? modePromotion;

    internal HouseAdView(HouseAdNetwork network) => this.network = network;

    public bool IsShowing { get; private set; }
    public HouseAdKinds ShowingKind => IsShowing ? kind : HouseAdKinds.None;
    public HousePromotion? ShowingPromotion => IsShowing ? promotion : null;
    /// <summary>Whether the close button is there (the countdown has run out, or a rewarded ad may be skipped).</summary>
    public bool CanClose => IsShowing && closable;
    public bool RewardEarned => earned;
    /// <summary>Whether the last rewarded ad was closed before its end (so it gave no reward).</summary>
    public bool LastRewardedSkipped { get; private set; }
    public bool BannerStripShown => strip?.Root.ActiveSelf == true;
    public bool CollapsibleShown => collapsible != null && collapsible.IsLoaded && strip?.Root.ActiveSelf == true;
    /// <summary>Whether the strip shows the banner of a mode's own package (in place of the base banner).</summary>
    public bool ModeBannerShown => modeBanner != null && !CollapsibleShown && strip?.Root.ActiveSelf == true;
    public bool CollapsibleExpanded => CollapsibleShown && !collapsed;
    public Button? CloseButton => full?.Close;
    public Button? PlayButton => full?.Play;
    public Button? CollapseButton => strip?.Collapse;
    public string CountdownText => full?.Countdown.Text ?? "";
    /// <summary>The toy the base banner promotes, once one has loaded.</summary>
    public HousePromotion? BannerPromotion => basePromotion;

    /// <summary>Builds the (hidden) widgets ahead of the first ad, so that a press of Continue only fills them in.</summary>
    internal void Prepare()
    {
        full ??= BuildFull();
        strip ??= BuildStrip();
    }

    // ---- full-screen ads ----

    internal void ShowFullScreen(HouseAdKinds adKind, HousePromotion? promo, double seconds, Action? onEarned, Action onClosed)
    {
        full ??= BuildFull();
        kind = adKind;
        promotion = promo;
        lastPromoted = promo;
        remaining = total = Math.Max(0, seconds);
        shownFor = 0;
        shownSecond = -1;
        earned = false;
        closable = false;
        playAsked = false;
        this.onEarned = onEarned;
        this.onClosed = onClosed;
        IsShowing = true;
        LastRewardedSkipped = false;

        var accent = promo?.Accent ?? Ui.Pink;
        full.Backdrop.Fill = accent.Shade(0.55f);
        full.Backdrop.FillBottom = accent.Shade(-0.15f);
        full.Frame.Fill = accent.Shade(0.35f);
        full.Frame.FillBottom = accent.Shade(-0.05f);
        full.Preview.Texture = promo?.Preview();
        full.Name.Text = promo?.Name ?? "Antistress Toybox";
        full.Tagline.Text = adKind switch
        {
            HouseAdKinds.Rewarded => "Watch to the end to get your reward",
            HouseAdKinds.AppOpen => "A little toy to try today",
            _ => "Another little toy to squeeze your stress away",
        };
        full.Kind.Text = adKind == HouseAdKinds.Rewarded ? "Rewarded ad" : "Sponsored";
        full.Close.SceneObject.SetActive(false);
        full.Play.SceneObject.SetActive(false);
        full.Progress.FillAmount = 0;
        full.ProgressTrack.SceneObject.SetActive(adKind == HouseAdKinds.Rewarded);
        full.Root.SetActive(true);
        LayOutFull();
        var w = full.Card;
        w.Scale = 0.92f;
        Engine.Current.Tweens.Value(0.92f, 1f, 0.35f, s => w.Scale = s).SetEase(Ease.OutBack).UseRealTime();
        UpdateCountdown();
        Log.Info($"House ads: showing {HouseAdNetwork.UnitName(adKind)} for '{full.Name.Text}'");
    }

    internal void Step(float dt)
    {
        var screen = Engine.Current.Screen;
        if (screen.Width != laidOutWidth || screen.Height != laidOutHeight)
        {
            laidOutWidth = screen.Width; laidOutHeight = screen.Height;
            if (full != null) LayOutFull();
            if (strip?.Root.ActiveSelf == true) RefreshStrip();
        }
        if (!IsShowing || full == null) return;
        shownFor += dt;
        remaining -= dt;
        if (kind == HouseAdKinds.Rewarded)
        {
            full.Progress.FillAmount = total <= 0 ? 1 : (float)Math.Clamp(1 - remaining / total, 0, 1);
            if (!closable && shownFor >= 1.5) SetClosable();
        }
        if (remaining <= 0)
        {
            if (kind == HouseAdKinds.Rewarded && !earned)
            {
                earned = true;
                full.Tagline.Text = "Your reward is ready: close the ad to get it";
                onEarned?.Invoke();
            }
            if (!closable) SetClosable();
            if (!full.Play.SceneObject.ActiveSelf && OfferOpen) full.Play.SceneObject.SetActive(true);
        }
        UpdateCountdown();
    }

    /// <summary>
    /// An offer needs a promotion and a way to open it; with no CanOfferOpen set, the answer counts
    /// as yes.
    /// </summary>
    private bool OfferOpen => promotion != null && network.OpenPromotion != null && (network.CanOfferOpen?.Invoke() ?? true);

    /// <summary>
    /// Makes Close take effect and reveals its button. Callers check closable first, so the pop-in
    /// runs once per ad.
    /// </summary>
    private void SetClosable()
    {
        closable = true;
        if (kind == HouseAdKinds.Rewarded && !earned) full!.Tagline.Text = "Watch to the end for your reward; closing now skips it";
        full!.Close.SceneObject.SetActive(true);
        var c = full.Close;
        Engine.Current.Tweens.Value(0.6f, 1f, 0.3f, s => c.Scale = s).SetEase(Ease.OutBack).UseRealTime();
    }

    private void UpdateCountdown()
    {
        // Rounds up, so a 3-second ad reads 3 until 2 seconds remain, and 0 comes only when the
        // time is really over: 0.2 still gives 1.
        int second = remaining > 0 ? (int)Math.Ceiling(remaining) : 0;
        // Step calls this every frame, but the text is built and set only when the whole second
        // changes.
        if (second == shownSecond) return;
        shownSecond = second;
        full!.Countdown.Text = second > 0
            ? (kind == HouseAdKinds.Rewarded ? $"Reward in {second}" : $"Close in {second}")
            : (kind == HouseAdKinds.Rewarded ? "Reward earned!" : "You can close");
    }

    /// <summary>The player closes the ad (the close button, or Escape while the button is there).</summary>
    public void Close()
    {
        if (!IsShowing || !closable || full == null) return;
        IsShowing = false;
        LastRewardedSkipped = kind == HouseAdKinds.Rewarded && !earned;
        full.Root.SetActive(false);
        full.Preview.Texture = null;
        var closed = onClosed;
        var promo = promotion;
        bool open = playAsked;
        onClosed = null;
        onEarned = null;
        closed?.Invoke();
        if (open && promo != null) network.OpenPromotion?.Invoke(promo);
    }

    private void PlayPromoted()
    {
        // Close reads this flag to open the toy. The button appears only after the countdown, when
        // the ad is already closable, so Close goes through.
        playAsked = true;
        Close();
    }

    // ---- banners ----

    internal void ShowBannerStrip(bool show)
    {
        baseWanted = show;
        RefreshStrip();
    }

    /// <summary>
    /// A null promotion, as after a load with no fill, takes the base banner off the strip even if
    /// it is still wanted.
    /// </summary>
    internal void SetBanner(HousePromotion? promo, bool displayed)
    {
        basePromotion = promo;
        RefreshStrip();
    }

    /// <summary>
    /// Replaces any earlier collapsible banner and starts expanded. The view must already have
    /// IsLoaded set, as RefreshStrip ignores it otherwise; HouseBannerView.Loaded sets it first.
    /// </summary>
    internal void SetCollapsible(HouseBannerView view, HousePromotion? promo)
    {
        collapsible = view;
        collapsiblePromotion = promo;
        collapsed = false;
        RefreshStrip();
    }

    internal void RemoveCollapsible(HouseBannerView view)
    {
        // Destroying a view that a newer one has replaced must not take the newer one down.
        if (collapsible != view) return;
        collapsible = null;
        // The strip falls back to the base banner if that is wanted and loaded, else it hides.
        RefreshStrip();
    }

    internal void SetModeBanner(HouseModeAd banner, HousePromotion? promo)
    {
        modeBanner = banner;
        modePromotion = promo;
        RefreshStrip();
    }

    internal void RemoveModeBanner(HouseModeAd banner)
    {
        if (modeBanner != banner) return;
        modeBanner = null;
        modePromotion = null;
        RefreshStrip();
    }

    private void Collapse()
    {
        // Lasts until the next SetCollapsible; the banner itself stays, at the plain strip's
        // height.
        collapsed = true;
        RefreshStrip();
    }

    private void RefreshStrip()
    {
        bool showCollapsible = collapsible is { IsLoaded: true, Destroyed: false };
        // a mode's own banner takes the base banner's place in the same strip: one strip, never two
        bool showMode = !showCollapsible && modeBanner is { Destroyed: false };
        bool show = (baseWanted && basePromotion != null) || showCollapsible || showMode;
        Engine.Current.Screen.ReservedBottom = show ? StripHeight : 0;
        if (!show && strip == null) return;
        strip ??= BuildStrip();
        strip.Root.SetActive(show);
        if (!show) return;
        var promo = showCollapsible ? collapsiblePromotion : showMode ? modePromotion : basePromotion;
        bool expanded = showCollapsible && !collapsed;
        // expanded, the banner takes at most a quarter of the window: its picture shrinks to the room left
        var room = strip.Root.GetComponent<Canvas>()!.RootRect;
        float expandedHeight = MathF.Max(StripHeight, MathF.Min(ExpandedHeight, room.Height * MostExpandedShare));
        float pictureHeight = expandedHeight - StripHeight - 20;
        expanded &= pictureHeight >= 60;
        strip.Panel.SizeDelta = new Vector2(0, expanded ? expandedHeight : StripHeight);
        strip.Big.Layout(Anchor.Bottom, size: new Vector2(MathF.Min(1000, room.Width - 40), MathF.Max(0, pictureHeight)), offset: new Vector2(0, -(StripHeight + 10)));
        strip.BigPreview.Layout(Anchor.Center, size: new Vector2(MathF.Max(0, pictureHeight - 20), MathF.Max(0, pictureHeight - 20)), offset: Vector2.Zero);
        strip.Collapse.SceneObject.SetActive(expanded);
        // the name and the line under it narrow to the room left of Play
        float textWidth = MathF.Max(200, room.Width - 274 - 260);
        strip.Name.SizeDelta = new Vector2(textWidth, strip.Name.SizeDelta.Y);
        strip.Sub.SizeDelta = new Vector2(textWidth, strip.Sub.SizeDelta.Y);
        strip.Big.SceneObject.SetActive(expanded && promo != null);
        var accent = promo?.Accent ?? Ui.Lavender;
        strip.Frame.Fill = accent.Shade(0.35f);
        strip.Frame.FillBottom = accent.Shade(-0.05f);
        strip.Big.Fill = accent.Shade(0.45f);
        strip.Big.FillBottom = accent.Shade(0.05f);
        var picture = promo?.Preview();
        strip.Preview.Texture = picture;
        strip.BigPreview.Texture = picture;
        strip.Name.Text = promo?.Name ?? "Antistress Toybox";
        bool offer = promo != null && network.OpenPromotion != null && (network.CanOfferOpen?.Invoke() ?? true);
        strip.Sub.Text = promo == null ? "Loading..." : offer ? "Tap Play to try it" : "Another toy of Antistress Toybox";
        strip.Play.SceneObject.SetActive(offer);
        strip.Frame.SceneObject.SetActive(promo != null);
    }

    private void OpenFromBanner()
    {
        var promo = collapsible is { IsLoaded: true } ? collapsiblePromotion : modeBanner != null ? modePromotion : basePromotion;
        if (promo != null) network.OpenPromotion?.Invoke(promo);
    }

    // ---- building ----

    private sealed record Full(SceneObject Root, Panel Backdrop, Panel Card, Panel Frame, Image Preview, Label Name, Label Tagline,
        Label Kind, Label Countdown, Button Close, Button Play, Panel ProgressTrack, Image Progress, Widget CardFit, Panel CountdownPill);

    public const float CardWidth = 900, CardHeight = 1180;

    /// <summary>
    /// Lays the full-screen ad out for the window: the top row (AD, kind, countdown, close) on one line
    /// when there is room and on two in a narrow window; the card scaled to the room between the top
    /// row and Play (Play beside the card, at the bottom right, in a wide window).
    /// </summary>
    private void LayOutFull()
    {
        var f = full!;
        var root = f.Root.GetComponent<Canvas>()!.RootRect;
        bool wide = root.Width > root.Height;
        bool twoRows = root.Width < 1000;
        f.CountdownPill.Layout(Anchor.TopRight, size: new Vector2(twoRows ? 280 : 330, 76), offset: new Vector2(-190, 64));
        if (twoRows) f.Kind.Layout(Anchor.TopLeft, size: new Vector2(root.Width - 88, 56), offset: new Vector2(44, 156));
        else f.Kind.Layout(Anchor.TopLeft, size: new Vector2(MathF.Max(160, root.Width - 194 - 190 - 330 - 24), 76), offset: new Vector2(194, 64));
        float top = twoRows ? 226 : 170;
        float bottom = wide ? 80 : 120 + 150 + 24;
        float areaWidth = wide ? root.Width - 2 * (560 + 80) : root.Width - 48;
        bool shifted = wide && areaWidth < 600;
        if (shifted) areaWidth = root.Width - 560 - 120; // the card then stands left of Play
        float scale = MathF.Min(1, MathF.Min((root.Height - top - bottom) / CardHeight, areaWidth / CardWidth));
        f.CardFit.Scale = scale;
        float centreY = (top + root.Height - bottom) / 2 - root.Height / 2;
        float centreX = shifted ? -(560 + 40) / 2f : 0;
        f.CardFit.Layout(Anchor.Center, size: new Vector2(CardWidth, CardHeight), offset: new Vector2(centreX, centreY));
        if (wide) f.Play.Layout(Anchor.BottomRight, size: new Vector2(560, 150), offset: new Vector2(-60, -80));
        else f.Play.Layout(Anchor.Bottom, size: new Vector2(MathF.Min(560, root.Width - 48), 150), offset: new Vector2(0, -120));
        f.ProgressTrack.Layout(Anchor.Bottom, size: new Vector2(MathF.Min(900, root.Width - 88), 20), offset: new Vector2(0, wide ? -36 : -60));
    }

    /// <summary>
    /// Keeps just the widgets that RefreshStrip changes or that are exposed; the AD label and the
    /// row are set up once and not kept.
    /// </summary>
    private sealed record Strip(SceneObject Root, Panel Panel, Panel Frame, Image Preview, Label Name, Label Sub, Button Play,
        Button Collapse, Panel Big, Image BigPreview);

    private Full BuildFull()
    {
        var canvasObj = new SceneObject("House Ad", network.Transform);
        canvasObj.AddComponent<Canvas>().SortOrder = 300;
        var backdrop = Ui.Panel(canvasObj.Transform, "Backdrop", Ui.Pink, 0);
        backdrop.Stretch();
        backdrop.RaycastTarget = true; // nothing under the ad takes the finger

        var adTag = Ui.Panel(backdrop.Transform, "AD Label", Ui.Lemon, 22);
        adTag.FillBottom = Color.Hex("#ffd24a");
        adTag.ShadowSize = 10;
        adTag.Layout(Anchor.TopLeft, size: new Vector2(128, 76), offset: new Vector2(44, 64));
        Ui.Label(adTag.Transform, "Text", "AD", 46, Ui.Ink);
        var kindLabel = Ui.Label(backdrop.Transform, "Kind", "Sponsored", 38, Ui.Ink.WithAlpha(0.7f));
        kindLabel.HorizontalAlign = TextAlign.Start;
        kindLabel.Layout(Anchor.TopLeft, size: new Vector2(420, 76), offset: new Vector2(194, 64));

        var pill = Ui.Panel(backdrop.Transform, "Countdown", new Color(1, 1, 1, 0.85f), 38);
        pill.Layout(Anchor.TopRight, size: new Vector2(330, 76), offset: new Vector2(-190, 64));
        var countdown = Ui.Label(pill.Transform, "Text", "", 38, Ui.Ink);
        var close = Ui.RoundIconButton(backdrop.Transform, "Close Ad", IconKind.Close, 120);
        close.Layout(Anchor.TopRight, size: new Vector2(120, 120), offset: new Vector2(-44, 42));
        close.Clicked += Close;

        // the card is scaled as a whole to the window (LayOutFull); its own scale is the show's tween
        var cardFit = Ui.Add<Widget>(backdrop.Transform, "Card Fit");
        cardFit.Layout(Anchor.Center, size: new Vector2(CardWidth, CardHeight), offset: new Vector2(0, -40));
        var card = Ui.Panel(cardFit.Transform, "Card", Ui.Card, 64);
        card.FillBottom = Color.Hex("#f7eefa");
        card.ShadowSize = 40;
        card.Stretch();
        var frame = Ui.Panel(card.Transform, "Picture Frame", Ui.Pink, 48);
        frame.Layout(Anchor.Top, size: new Vector2(800, 800), offset: new Vector2(0, 50));
        var preview = Ui.Add<Image>(frame.Transform, "Preview");
        preview.Layout(Anchor.Center, size: new Vector2(700, 700), offset: Vector2.Zero);
        var name = Ui.Label(card.Transform, "Name", "", 84, Ui.Ink);
        name.Layout(Anchor.Top, size: new Vector2(820, 110), offset: new Vector2(0, 880));
        var tagline = Ui.Label(card.Transform, "Tagline", "", 40, Ui.InkSoft);
        tagline.Bold = false;
        tagline.Layout(Anchor.Top, size: new Vector2(820, 70), offset: new Vector2(0, 995));
        var brand = Ui.Label(card.Transform, "Brand", "Antistress Toybox", 32, Ui.InkSoft.WithAlpha(0.8f));
        brand.Layout(Anchor.Bottom, size: new Vector2(820, 50), offset: new Vector2(0, -40));

        var play = Ui.ContinueButton(backdrop.Transform, "Play Promoted");
        play.Layout(Anchor.Bottom, size: new Vector2(560, 150), offset: new Vector2(0, -120));
        var playText = play.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
        if (playText != null) playText.Text = "Play it";
        play.Clicked += PlayPromoted;

        var track = Ui.Panel(backdrop.Transform, "Progress", new Color(1, 1, 1, 0.35f), 10);
        track.Layout(Anchor.Bottom, size: new Vector2(900, 20), offset: new Vector2(0, -60));
        var bar = Ui.Add<Image>(track.Transform, "Bar");
        bar.Color = Color.White;
        bar.CornerRadius = 10;
        bar.Stretch();

        canvasObj.SetActive(false);
        return new Full(canvasObj, backdrop, card, frame, preview, name, tagline, kindLabel, countdown, close, play, track, bar, cardFit, pill);
    }

    private Strip BuildStrip()
    {
        var canvasObj = new SceneObject("House Banner", network.Transform);
        canvasObj.AddComponent<Canvas>().SortOrder = BannerSortOrder;
        var panel = Ui.Panel(canvasObj.Transform, "Banner", new Color(1, 1, 1, 0.97f), 0);
        panel.FillBottom = Color.Hex("#f6eefa");
        panel.ShadowSize = 24;
        panel.ShadowOffset = new Vector2(0, -6);
        panel.RaycastTarget = true; // touches on the banner never reach the toy
        panel.AnchorMin = new Vector2(0, 1); panel.AnchorMax = new Vector2(1, 1); panel.Pivot = new Vector2(0.5f, 1);
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = new Vector2(0, StripHeight);

        var row = Ui.Add<Widget>(panel.Transform, "Row");
        row.AnchorMin = new Vector2(0, 1); row.AnchorMax = new Vector2(1, 1); row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, StripHeight);

        var tag = Ui.Panel(row.Transform, "AD Label", Ui.Lemon, 14);
        tag.Layout(Anchor.TopLeft, size: new Vector2(72, 44), offset: new Vector2(22, 16));
        Ui.Label(tag.Transform, "Text", "AD", 28, Ui.Ink);
        var frame = Ui.Panel(row.Transform, "Picture Frame", Ui.Pink, 26);
        frame.Layout(Anchor.Left, size: new Vector2(134, 134), offset: new Vector2(112, 0));
        var preview = Ui.Add<Image>(frame.Transform, "Preview");
        preview.Layout(Anchor.Center, size: new Vector2(118, 118), offset: Vector2.Zero);
        var name = Ui.Label(row.Transform, "Name", "", 48, Ui.Ink);
        name.HorizontalAlign = TextAlign.Start;
        name.Layout(Anchor.TopLeft, size: new Vector2(520, 64), offset: new Vector2(274, 28));
        var sub = Ui.Label(row.Transform, "Sub", "", 32, Ui.InkSoft);
        sub.Bold = false;
        sub.HorizontalAlign = TextAlign.Start;
        sub.Layout(Anchor.TopLeft, size: new Vector2(520, 48), offset: new Vector2(274, 94));
        var play = Ui.Add<Button>(row.Transform, "Banner Play");
        play.Fill = Ui.Sky; play.FillBottom = Color.Hex("#5aa8f0"); play.CornerRadius = 45; play.ShadowSize = 10;
        play.Layout(Anchor.Right, size: new Vector2(210, 96), offset: new Vector2(-30, 0));
        Ui.Label(play.Transform, "Text", "Play", 46, Color.White);
        play.Clicked += OpenFromBanner;

        var big = Ui.Panel(panel.Transform, "Expanded Picture", Ui.Pink, 40);
        big.Layout(Anchor.Top, size: new Vector2(1000, 400), offset: new Vector2(0, StripHeight + 10));
        var bigPreview = Ui.Add<Image>(big.Transform, "Preview");
        bigPreview.Layout(Anchor.Center, size: new Vector2(380, 380), offset: Vector2.Zero);
        var collapse = Ui.Add<Button>(panel.Transform, "Collapse Banner");
        collapse.Fill = Ui.Card; collapse.FillBottom = Color.Hex("#efe4f5"); collapse.CornerRadius = 30; collapse.ShadowSize = 10;
        collapse.Layout(Anchor.TopRight, size: new Vector2(220, 64), offset: new Vector2(-24, -30));
        var cl = Ui.Label(collapse.Transform, "Text", "Collapse", 32, Ui.Ink);
        cl.Stretch(12, 0, 12, 0);
        collapse.Clicked += Collapse;

        // the expanded banner grows upwards from the bottom edge
        panel.AnchorMin = new Vector2(0, 1); panel.AnchorMax = new Vector2(1, 1); panel.Pivot = new Vector2(0.5f, 1);
        row.AnchorMin = new Vector2(0, 1); row.AnchorMax = new Vector2(1, 1); row.Pivot = new Vector2(0.5f, 1);
        big.Layout(Anchor.Bottom, size: new Vector2(1000, 400), offset: new Vector2(0, -(StripHeight + 10)));
        collapse.Layout(Anchor.TopRight, size: new Vector2(220, 64), offset: new Vector2(-24, 22));

        canvasObj.SetActive(false);
        return new Strip(canvasObj, panel, frame, preview, name, sub, play, collapse, big, bigPreview);
    }
}
