using System.Numerics;
using Brell;
using Toybox.Ads;
using Toybox.Config;
using Toybox.Platform;
using Toybox.Toys;

namespace Toybox.Shell;

/// <summary>
/// Scene 0: the app's long-lived objects (made the first time, kept alive after) and the home
/// menu, a scrolling grid of toy cards with the sound and music switches.
/// </summary>
public static class HomeScene
{
    public const float CardWidth = 468, CardHeight = 540, Gap = 36, TopPadding = 20, HeaderHeight = 280, BreatherHeight = 380;
    /// <summary>The chips' strip between the header and the grid.</summary>
    public const float ChipsHeight = 120;
    /// <summary>The cards' pictures in catalogue order, painted once per process.</summary>
    private static readonly Lazy<PaintedPicture[]> previews = new(() =>
        ModeCatalog.Modes.Select(m => new PaintedPicture(m.Name, m.Preview)).ToArray());
    private static int paintingAhead;

    /// <summary>The privacy-policy page the consent popup links to (a setting).</summary>
    public static readonly Color BackdropTop = Color.Hex("#ffe3f1"), BackdropBottom = Color.Hex("#d3e9ff");

    public static string PrivacyPolicyUrl { get; set; } = AppSettings.DefaultPrivacyPolicyUrl;

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundTop = BackdropTop;
        cam.BackgroundBottom = BackdropBottom;

        // Long-lived objects follow the keep-first rule; once they exist there is nothing to make again.
        if (AudioInitiator.instance == null) new SceneObject("AudioInitiator").AddComponent<AudioInitiator>();
        if (Mellox3DController.instance == null)
        {
            var session = new SceneObject("Mellox3DController");
            session.AddComponent<Mellox3DController>().ListNameMode = ModeCatalog.ListNameMode();
            session.AddComponent<BackKey>();
        }
        if (VorlikLogScript.instance == null) new SceneObject("VorlikLogScript").AddComponent<VorlikLogScript>();
        if (FirebaseInit.Instance == null) new SceneObject("FirebaseInit").AddComponent<FirebaseInit>();
        _ = AdAssignment.Instance;
        if (AppOpenAdController.Instance == null) new SceneObject("AppOpenAdController").AddComponent<AppOpenAdController>();
        if (CollapsibleBannerAds.Instance == null) new SceneObject("CollapsibleBannerAds").AddComponent<CollapsibleBannerAds>();
        if (AdsErrorPopup.Instance == null) AdsErrorPopup.Build();
        if (Loading.Instance == null) Loading.Build(PrivacyPolicyUrl);
        if (LoadingUI.Instance == null) BuildLoading();
        if (HomeUI.instance == null) BuildHome();
        if (PadCursor.instance == null) PadCursor.Build();

        new SceneObject("MainMenu").AddComponent<MainMenu>();
    }

    private static void BuildLoading()
    {
        var canvas = Ui.Canvas("LoadingUI", sortOrder: 100);
        var loading = canvas.AddComponent<LoadingUI>();
        var view = Ui.Panel(canvas.Transform, "Loading View", BackdropTop, 0);
        view.FillBottom = BackdropBottom;
        view.Stretch();
        view.RaycastTarget = true;
        var spinner = Ui.Icon(view.Transform, "Spinner", IconKind.Refresh, Ui.Pink, 120);
        spinner.Layout(Anchor.Center, size: new Vector2(120, 120), offset: new Vector2(0, -40));
        var text = Ui.Label(view.Transform, "Text", "Loading...", 48, Ui.InkSoft);
        text.Layout(Anchor.Center, size: new Vector2(600, 70), offset: new Vector2(0, 80));
        view.SceneObject.SetActive(false);
        loading.loadingView = view.SceneObject;
    }

    private static void BuildHome()
    {
        var canvas = Ui.Canvas("HomeUI", sortOrder: 0);
        canvas.GetComponent<Canvas>()!.KeepClearOfBottomStrip = true; // the card list ends above the banner
        var home = canvas.AddComponent<HomeUI>();
        var root = Ui.Add<Widget>(canvas.Transform, "Home Menu");
        root.Stretch();
        home.ChildUI.Add(root.SceneObject);

        var bubbles = Ui.Add<Widget>(root.Transform, "Bubbles");
        bubbles.Stretch();
        bubbles.SceneObject.AddComponent<FloatingBubbles>();

        var title = Ui.Label(root.Transform, "Title", "Antistress Toybox", 76, Ui.Ink);
        title.HorizontalAlign = TextAlign.Start;
        title.Layout(Anchor.TopLeft, size: new Vector2(580, 100), offset: new Vector2(56, 74));
        var subtitle = Ui.Label(root.Transform, "Subtitle", "Tap a toy and breathe out", 40, Ui.InkSoft);
        subtitle.Bold = false;
        subtitle.HorizontalAlign = TextAlign.Start;
        subtitle.Layout(Anchor.TopLeft, size: new Vector2(700, 60), offset: new Vector2(58, 180));

        var sound = Ui.RoundIconButton(root.Transform, "Sound", IconKind.SoundOn, 112);
        sound.SceneObject.AddComponent<SwitchButton>().Kind = SwitchKind.Sound;
        var music = Ui.RoundIconButton(root.Transform, "Music", IconKind.MusicOn, 112);
        music.SceneObject.AddComponent<SwitchButton>().Kind = SwitchKind.Music;
        var privacy = Ui.RoundIconButton(root.Transform, "Privacy Options", IconKind.Lock, 112);
        privacy.Clicked += () =>
        {
            Audio.Play(AudioList.Btn, 1);
            Loading.Instance?.ShowPrivacyOptionsForm();
        };
        var gear = Ui.RoundIconButton(root.Transform, "Settings", IconKind.Gear, 112);
        var cards = Cards();
        var chips = ChipRow.Build(root.Transform, HomeFilter.Chips(cards.Select(c => c.Mode)));

        var scroll = Ui.Add<ScrollView>(root.Transform, "Mode List");
        scroll.Stretch(top: HeaderHeight + ChipsHeight);
        var content = Ui.Add<Widget>(scroll.Transform, "Mode Content");
        content.Layout(Anchor.TopEdge, size: new Vector2(0, CardHeight));
        scroll.Content = content;
        home.ModeContent = scroll;
        // the cards fade out under the header instead of being cut by a hard line
        var fade = Ui.Panel(root.Transform, "Header Fade", BackdropTop, 0);
        fade.RaycastTarget = false;

        var recent = RecentRow.Build(content.Transform);
        foreach (var (mode, index) in cards)
        {
            var card = Card(content.Transform, mode, index);
            home.ModeButtons.Add(card);
        }
        var empty = Ui.Label(content.Transform, "No Favourites", "Right-click or hold a card to keep it here", 40, Ui.InkSoft);
        empty.Bold = false;
        empty.ShrinkToFit = true;
        empty.SceneObject.SetActive(false);
        Breather(content.Transform);
        var grid = content.SceneObject.AddComponent<HomeGrid>();
        grid.Header = (title, subtitle);
        grid.HeaderButtons = new[] { gear, privacy, sound, music };
        grid.Chips = chips;
        grid.Recent = recent;
        grid.Empty = empty;
        grid.Bubbles = bubbles.SceneObject;
        grid.Fade = fade;
        grid.Backdrop = (BackdropTop, BackdropBottom);
        // the version ends the card list, where it lies over no card
        grid.Version = VersionCorner.Build(content.Transform).Transform.Parent!.SceneObject.GetComponent<Widget>();
        grid.Arrange();
        var panel = SettingsPanel.Build(root.Transform);
        gear.Clicked += () => { Audio.Play(AudioList.Btn, 1); panel.Open(); };
        var focus = root.SceneObject.AddComponent<HomeFocus>();
        focus.Grid = grid;
        focus.Settings = panel;
    }

    /// <summary>
    /// The cards the home shows, with the build index each opens: the catalogue, or for a look at a
    /// bigger home (TOYBOX_LOOK_CARDS=52) the catalogue repeated under new names to that count.
    /// </summary>
    public static List<(ToyDescriptor Mode, int BuildIndex)> Cards()
    {
        var list = ModeCatalog.Modes.Select(m => (m, ModeCatalog.BuildIndexOf(m))).ToList();
        if (int.TryParse(Environment.GetEnvironmentVariable("TOYBOX_LOOK_CARDS"), out int want))
            for (int i = list.Count; i < Math.Min(want, 200); i++)
            {
                var m = ModeCatalog.Modes[i % ModeCatalog.Modes.Count];
                list.Add((m with { Name = $"{m.Name} {i / ModeCatalog.Modes.Count + 1}" }, ModeCatalog.BuildIndexOf(m)));
            }
        return list;
    }

    /// <summary>
    /// A mode card: a button named after the mode, its "new" mark first (shown until the mode has
    /// been opened), then the picture and caption. The grid places it.
    /// </summary>
    private static MHome Card(Transform parent, ToyDescriptor mode, int buildIndex)
    {
        // the grid places and scales the slot; the button inside keeps its own press animation
        var slot = Ui.Add<Widget>(parent, "Slot " + mode.Name);
        slot.Layout(Anchor.Top, size: new Vector2(CardWidth, CardHeight), pivot: Pivot.Top);
        var b = Ui.Add<Button>(slot.Transform, mode.Name);
        b.Fill = Ui.Card;
        b.FillBottom = Color.Hex("#fbf4fa");
        b.CornerRadius = 48;
        b.ShadowSize = 24;
        b.PressedScale = 0.95f;
        b.Stretch();

        var fresh = Ui.Panel(b.Transform, "New", Ui.Lemon, 28);
        fresh.FillBottom = Color.Hex("#ffc95c");
        fresh.ShadowSize = 8;
        fresh.ShadowOffset = new Vector2(0, 3);
        fresh.ShadowColor = new Color(0.6f, 0.4f, 0.1f, 0.2f);
        fresh.Layout(Anchor.BottomRight, size: new Vector2(112, 56), offset: new Vector2(-28, -42));
        var freshText = Ui.Label(fresh.Transform, "Text", "New", 34, Color.Hex("#7a4f12"));
        freshText.Stretch(8, 0, 8, 2);

        var tint = Ui.Panel(b.Transform, "Picture Frame", mode.Accent.Shade(0.72f), 36);
        tint.FillBottom = mode.Accent.Shade(0.5f);
        tint.Layout(Anchor.Top, size: new Vector2(CardWidth - 44, 392), offset: new Vector2(0, 22));
        // painted on worker threads from the start; a card takes its picture when it is ready or
        // as it comes on screen, so the first screen waits only for the cards it shows
        var pic = Ui.Add<Image>(tint.Transform, "Preview");
        pic.SceneObject.AddComponent<DeferredPicture>().Picture = PictureOf(mode);
        pic.Layout(Anchor.Center, size: new Vector2(340, 340));

        var caption = Ui.Add<Label>(b.Transform, "Caption");
        caption.FontSize = 44;
        caption.Color = Ui.Ink;
        caption.HorizontalAlign = TextAlign.Start;
        caption.Layout(Anchor.BottomLeft, size: new Vector2(CardWidth - 180, 80), offset: new Vector2(34, -30));
        caption.SceneObject.AddComponent<TextNameMode>();

        HomeCard.Attach(slot, b, mode);
        var mh = b.SceneObject.AddComponent<MHome>();
        mh.sceneToLoad = buildIndex;
        return mh;
    }

    /// <summary>A calm breathing bubble after the cards: it swells for four seconds and settles for four.</summary>
    private static void Breather(Transform parent)
    {
        var panel = Ui.Panel(parent, "Breathe", new Color(1, 1, 1, 0.45f), 48);
        panel.FillBottom = new Color(1, 0.97f, 1, 0.3f);
        panel.Layout(Anchor.Top, size: new Vector2(CardWidth * 2 + Gap, BreatherHeight), pivot: Pivot.Top);
        var glow = Ui.Add<Image>(panel.Transform, "Glow");
        glow.Circle = true;
        glow.Color = Ui.Mint.WithAlpha(0.35f);
        glow.Layout(Anchor.Center, size: new Vector2(210, 210), offset: new Vector2(0, -34));
        var bubble = Ui.Add<Image>(glow.Transform, "Bubble");
        bubble.Circle = true;
        bubble.Color = Ui.Mint.WithAlpha(0.75f);
        bubble.Layout(Anchor.Center, size: new Vector2(130, 130));
        var text = Ui.Label(panel.Transform, "Text", "Breathe in", 40, Ui.InkSoft);
        text.Bold = false;
        text.Layout(Anchor.Bottom, size: new Vector2(600, 60), offset: new Vector2(0, -26));
        var breathe = panel.SceneObject.AddComponent<BreathingBubble>();
        breathe.Glow = glow;
        breathe.Caption = text;
    }

    /// <summary>A mode's card picture, painted here if no worker has painted it yet.</summary>
    public static Texture PreviewOf(ToyDescriptor mode) => PictureOf(mode).Get() ?? new Texture(1, 1);

    public static PaintedPicture PictureOf(ToyDescriptor mode)
    {
        int index = ModeCatalog.BuildIndexOf(mode);
        return index > 0 ? previews.Value[index - 1] : new PaintedPicture(mode.Name, mode.Preview);
    }

    /// <summary>Cards a first screen may show (two columns of four in a tall window, four of two in a wide one).</summary>
    public const int FirstScreenCards = 8;

    /// <summary>
    /// Starts painting the pictures of the cards a first screen shows on two worker threads (once
    /// per process; the window can open meanwhile). The other cards' pictures are painted in the
    /// background after the first frame, or when a card comes on screen before that.
    /// </summary>
    public static void PaintPreviewsAhead()
    {
        if (Interlocked.Exchange(ref paintingAhead, 1) != 0) return;
        PaintedPicture.PaintAhead(previews.Value.Take(FirstScreenCards).ToList(), workers: 2);
    }
}

public enum SwitchKind { Sound, Music }

/// <summary>A home switch: toggles sound effects or music and shows the state in its icon.</summary>
public sealed class SwitchButton : Component
{
    public SwitchKind Kind;
    private Image? icon;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        icon = Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        var b = SceneObject.GetComponent<Button>();
        if (b != null) b.Clicked += Toggle;
    }

    protected override void OnEnable()
    {
        if (Kind == SwitchKind.Sound) Audio.onSoundStateChanged += Show;
        else Audio.onMusicStateChanged += Show;
        Show(Kind == SwitchKind.Sound ? Audio.Data.instance.enableSound : Audio.Data.instance.enableMusic);
    }

    protected override void OnDisable()
    {
        if (Kind == SwitchKind.Sound) Audio.onSoundStateChanged -= Show;
        else Audio.onMusicStateChanged -= Show;
    }

    private void Toggle()
    {
        if (Kind == SwitchKind.Sound) Audio.ToggleSound();
        else Audio.ToggleMusic();
        Audio.Play(AudioList.Btn, 1);
    }

    private void Show(bool on)
    {
        if (icon == null) return;
        icon.Icon = Kind == SwitchKind.Sound ? (on ? IconKind.SoundOn : IconKind.SoundOff) : (on ? IconKind.MusicOn : IconKind.MusicOff);
        icon.Color = on ? Ui.Ink : Ui.InkSoft.WithAlpha(0.7f);
    }
}

/// <summary>
/// Soft translucent bubbles drifting up behind the home menu. When nobody has touched the screen
/// for a few seconds they slow to a stop, so the menu at rest costs nothing to show; a touch wakes
/// them again.
/// </summary>
public sealed class FloatingBubbles : Component
{
    private const int Count = 14;
    /// <summary>Seconds without a touch before the bubbles start to slow down, and how long they take to stop.</summary>
    public const float RestAfter = Toys.Common.Stillness.RestAfter, SlowDown = Toys.Common.Stillness.SlowDown;
    private readonly Image[] bubbles = new Image[Count];
    private readonly float[] speed = new float[Count];
    private readonly float[] phase = new float[Count];
    private readonly float[] baseX = new float[Count];
    private float sway;
    private Toys.Common.Stillness stillness;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>1 while drifting at full speed, 0 at rest.</summary>
    public float Liveliness { get; private set; } = 1f;

    protected override void Awake()
    {
        var rng = new Random(17);
        Color[] colours = { Ui.Pink, Ui.Sky, Ui.Mint, Ui.Lavender, Ui.Lemon, Ui.Peach };
        for (int i = 0; i < Count; i++)
        {
            var img = Ui.Add<Image>(Transform, $"Bubble {i}");
            img.Circle = true;
            img.Color = colours[i % colours.Length].WithAlpha(0.22f);
            float size = 60 + (float)rng.NextDouble() * 160;
            baseX[i] = (float)rng.NextDouble();
            img.Layout(Anchor.At(baseX[i], 1), size: new Vector2(size, size), offset: new Vector2(0, -(float)rng.NextDouble() * 2200), pivot: Pivot.Center);
            speed[i] = 18 + (float)rng.NextDouble() * 30;
            phase[i] = (float)rng.NextDouble() * MathF.Tau;
            bubbles[i] = img;
        }
        sway = (float)Time.RealTime;
    }

    /// <summary>
    /// Ambient motion steps 30 times a second: slow drifting looks the same, and every other frame
    /// the picture is unchanged and the window shows it again instead of redrawing the menu.
    /// </summary>
    public const float StepSeconds = 1f / 30f;
    private long lastTick = -1;

    /// <summary>Whether the shared 30 Hz tick moved on since the caller's last one (all ambient widgets step together).</summary>
    public static bool Ticked(ref long last, out float dt)
    {
        long tick = (long)(Time.RealTime / StepSeconds);
        dt = last < 0 ? StepSeconds : (tick - last) * StepSeconds;
        if (tick == last) return false;
        last = tick;
        return true;
    }

    protected override void Update()
    {
        stillness.Advance(Engine.Input.TouchCount > 0, Time.UnscaledDeltaTime);
        Liveliness = stillness.Liveliness;
        // at rest: the next step after waking is one tick long, not the whole rest
        if (Liveliness <= 0) { lastTick = -1; return; }
        if (!Ticked(ref lastTick, out float dt)) return;
        float step = dt * Liveliness;
        // the sway keeps its own clock, which stops with the bubbles
        sway += step;
        for (int i = 0; i < Count; i++)
        {
            var b = bubbles[i];
            var p = b.AnchoredPosition;
            float y = p.Y - speed[i] * step;
            if (y < -2300) y = 200;
            b.AnchoredPosition = new Vector2(MathF.Sin(sway * 0.3f + phase[i]) * 30, y);
        }
    }
}

/// <summary>
/// Lays the home out for the window's shape: the header's buttons beside the title (under it in a
/// narrow window), the chips, the "Recently played" row when all cards show, and the cards that the
/// picked chip lets through, in catalogue order: as many columns as fit (at least two; three in a
/// wide window), cards shrunk only when two would not fit, rows centred, and the breathing bubble
/// after the last card. Runs again when the window changes size, a chip is picked or a favourite
/// changes under the Favourites chip, and each time home shows again.
/// </summary>
public sealed class HomeGrid : Component
{
    public (Label Title, Label Subtitle)? Header;
    public Button[] HeaderButtons = System.Array.Empty<Button>();
    public ChipRow? Chips;
    public RecentRow? Recent;
    public Label? Empty;
    public SceneObject? Bubbles;
    /// <summary>The version pill at the end of the list.</summary>
    public Widget? Version;
    /// <summary>The strip over the top of the list that fades the cards out under the header, and the backdrop's colours it matches.</summary>
    public Panel? Fade;
    public (Color Top, Color Bottom) Backdrop;
    public const float FadeHeight = 56;
    private float lastWidth = -1;
    private bool dirty;

    /// <summary>Columns of the last layout.</summary>
    public int Columns { get; private set; } = 2;
    /// <summary>The cards shown now, in catalogue order.</summary>
    public List<HomeCard> Shown { get; } = new();

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void OnEnable()
    {
        if (Chips != null) Chips.PickedChanged += Refilter;
        HomeData.Instance.FavouriteChanged += FavouriteChanged;
        PlayerOptions.Changed += FollowMotion;
        FollowMotion();
        dirty = true;
    }

    protected override void OnDisable()
    {
        if (Chips != null) Chips.PickedChanged -= Refilter;
        HomeData.Instance.FavouriteChanged -= FavouriteChanged;
        PlayerOptions.Changed -= FollowMotion;
    }

    /// <summary>Reduce motion: no floating bubbles.</summary>
    private void FollowMotion() => Bubbles?.SetActive(!PlayerOptions.ReduceMotion);

    private void Refilter(HomeFilter _)
    {
        Arrange();
        SceneObject.GetComponentInParent<ScrollView>()?.ScrollTo(0);
    }

    private void FavouriteChanged(string _) { if (Chips?.Picked.Show == HomeFilter.Kind.Favourites) dirty = true; }

    protected override void LateUpdate()
    {
        var self = SceneObject.GetComponent<Widget>();
        if (self != null && (dirty || self.LayoutRect.Width != lastWidth)) Arrange();
    }

    public void Arrange()
    {
        var self = SceneObject.GetComponent<Widget>();
        if (self == null) return;
        dirty = false;
        float width = self.LayoutRect.Width;
        lastWidth = width;
        const float side = 40;
        float w = HomeScene.CardWidth, h = HomeScene.CardHeight, gap = HomeScene.Gap;
        int cols = Math.Max(2, (int)((width - 2 * side + gap) / (w + gap)));
        var filter = Chips?.Picked ?? HomeFilter.All;
        var data = HomeData.Instance;
        Shown.Clear();
        Widget? breather = null;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var o = Transform.GetChild(i).SceneObject;
            if (o.GetComponent<BreathingBubble>() != null) { breather = o.GetComponent<Widget>(); continue; }
            if (o.GetComponent<HomeCard>() is not { Mode: { } mode } card) continue;
            bool show = filter.Matches(mode, data);
            o.SetActive(show);
            if (show) Shown.Add(card);
        }
        cols = Math.Min(cols, Math.Max(2, ModeCatalog.Modes.Count));
        Columns = cols;
        float scale = MathF.Min(1, (width - 2 * side - gap * (cols - 1)) / (cols * w));
        float cw = w * scale, ch = h * scale, g = gap * scale;
        float rowWidth = cols * cw + (cols - 1) * g;
        float top = HomeScene.TopPadding;
        if (Recent != null)
        {
            var rw = Recent.SceneObject.GetComponent<Widget>()!;
            if (filter.Show == HomeFilter.Kind.All)
            {
                Recent.SceneObject.SetActive(true);
                float rh = Recent.Arrange(rowWidth, MathF.Max(scale, 0.75f));
                rw.Layout(Anchor.Top, size: new Vector2(rowWidth, rh), offset: new Vector2(0, top), pivot: Pivot.Top);
                if (rh > 0) top += rh + g;
            }
            else Recent.SceneObject.SetActive(false);
        }
        for (int i = 0; i < Shown.Count; i++)
        {
            int row = i / cols, col = i % cols;
            float x = -rowWidth / 2 + col * (cw + g) + cw / 2;
            float y = top + row * (ch + g);
            // the card keeps its designed size and is drawn (and hit) at the grid's scale
            var slot = Shown[i].SceneObject.GetComponent<Widget>()!;
            slot.Layout(Anchor.Top, size: new Vector2(w, h), offset: new Vector2(x, y + (ch - h) / 2 + h / 2), pivot: Pivot.Center);
            slot.Scale = scale;
        }
        int rows = (Shown.Count + cols - 1) / cols;
        float bottom = top + rows * (ch + g);
        if (Empty != null)
        {
            Empty.SceneObject.SetActive(Shown.Count == 0);
            Empty.Layout(Anchor.Top, size: new Vector2(rowWidth, 120), offset: new Vector2(0, top + 40), pivot: Pivot.Top);
            if (Shown.Count == 0) bottom = top + 200;
        }
        if (breather != null)
        {
            breather.Layout(Anchor.Top, size: new Vector2(rowWidth, HomeScene.BreatherHeight * MathF.Max(scale, 0.8f)), offset: new Vector2(0, bottom + 10));
            bottom += breather.SizeDelta.Y + 10 + g;
        }
        Version?.Layout(Anchor.Top, size: new Vector2(164, 50), offset: new Vector2(0, bottom + 10), pivot: Pivot.Top);
        if (Version != null) bottom += 70;
        self.SizeDelta = new Vector2(self.SizeDelta.X, bottom + 80);
        if (Fade != null && self.Canvas is { } canvas)
        {
            // the backdrop's colour where the list begins, fading to clear below it
            float top0 = HomeScene.HeaderHeight + HomeScene.ChipsHeight, full = Engine.Screen.Height / canvas.Scale;
            Fade.Fill = Color.Lerp(Backdrop.Top, Backdrop.Bottom, top0 / full);
            Fade.FillBottom = Color.Lerp(Backdrop.Top, Backdrop.Bottom, (top0 + FadeHeight) / full).WithAlpha(0);
            Fade.Layout(Anchor.TopEdge, size: new Vector2(0, FadeHeight), offset: new Vector2(0, top0), pivot: Pivot.Top);
        }
        ArrangeHeader(width, rowWidth);
    }

    /// <summary>
    /// The title at the top left and the round buttons at the top right, lined up with the cards (in
    /// a wide window the header does not drift to the far corners); where both do not fit one line
    /// the buttons take the subtitle's line. The chips start under them, at the cards' left edge.
    /// </summary>
    private void ArrangeHeader(float width, float rowWidth)
    {
        const float side = 40, button = 112, spacing = 22;
        float inset = MathF.Max(0, (width - rowWidth) / 2 - side);
        float left = 56 + inset, room = width - 2 * inset - 56 - 48;
        float buttons = HeaderButtons.Length * button + (HeaderButtons.Length - 1) * spacing;
        bool oneLine = room >= 620 + 40 + buttons;
        if (Header is var (title, subtitle))
        {
            float titleRoom = oneLine ? room - buttons - 40 : room;
            title.ShrinkToFit = true;
            title.Layout(Anchor.TopLeft, size: new Vector2(MathF.Min(680, titleRoom), 100), offset: new Vector2(left, 60));
            subtitle.SceneObject.SetActive(oneLine || room - buttons - 40 >= 360);
            subtitle.ShrinkToFit = true;
            subtitle.Layout(Anchor.TopLeft, size: new Vector2(MathF.Min(700, oneLine ? titleRoom : room - buttons - 40), 60), offset: new Vector2(left + 2, oneLine ? 166 : 184));
        }
        float y = oneLine ? 78 : 164; // under the title's line, above the chips
        for (int i = 0; i < HeaderButtons.Length; i++)
        {
            float x = -48 - inset - (HeaderButtons.Length - 1 - i) * (button + spacing);
            HeaderButtons[i].Layout(Anchor.TopRight, size: new Vector2(button, button), offset: new Vector2(x, y));
        }
        if (Chips?.View is { } view)
            view.Layout(Anchor.TopEdge, size: new Vector2(-2 * (inset + side - 16), ChipsHeight), offset: new Vector2(0, HomeScene.HeaderHeight));
    }

    private const float ChipsHeight = HomeScene.ChipsHeight;
}

/// <summary>
/// The breathing bubble's slow pulse and its words. When nobody has touched the screen for as long
/// as the floating bubbles take to stop, it holds its breath too (even a few steps a second cost a
/// whole redraw of the menu each, a fifth of a core under software GL); a touch starts it again.
/// </summary>
public sealed class BreathingBubble : Component
{
    public const float Half = 4f;
    public Image? Glow;
    public Label? Caption;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    private long lastTick = -1;
    private Toys.Common.Stillness stillness;

    /// <summary>Whether it has stopped for a screen nobody touches.</summary>
    public bool Resting => stillness.Resting;

    protected override void Update()
    {
        stillness.Advance(Engine.Input.TouchCount > 0, Time.UnscaledDeltaTime);
        if (Resting || Glow == null || !FloatingBubbles.Ticked(ref lastTick, out _)) return;
        double t = Time.RealTime % (2 * Half);
        bool inhale = t < Half;
        float k = (float)(inhale ? t / Half : 1 - (t - Half) / Half);
        k = k * k * (3 - 2 * k);
        Glow.Scale = 0.75f + 0.5f * k;
        if (Caption != null) Caption.Text = inhale ? "Breathe in" : "Breathe out";
    }
}
