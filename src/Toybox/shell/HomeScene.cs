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
    public const float CardWidth = 468, CardHeight = 540, Gap = 36, TopPadding = 20;
    private static readonly Dictionary<string, Texture> previews = new();

    /// <summary>The privacy-policy page the consent popup links to (a setting).</summary>
    public static string PrivacyPolicyUrl { get; set; } = AppSettings.DefaultPrivacyPolicyUrl;

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundTop = Color.Hex("#ffe3f1");
        cam.BackgroundBottom = Color.Hex("#d3e9ff");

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

        new SceneObject("MainMenu").AddComponent<MainMenu>();
    }

    private static void BuildLoading()
    {
        var canvas = Ui.Canvas("LoadingUI", sortOrder: 100);
        var loading = canvas.AddComponent<LoadingUI>();
        var view = Ui.Panel(canvas.Transform, "Loading View", Color.Hex("#ffe3f1"), 0);
        view.FillBottom = Color.Hex("#d3e9ff");
        view.Stretch();
        view.RaycastTarget = true;
        var spinner = Ui.Icon(view.Transform, "Spinner", IconKind.Refresh, Ui.Pink, 120);
        spinner.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(120, 120));
        var text = Ui.Label(view.Transform, "Text", "Loading...", 48, Ui.InkSoft);
        text.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(600, 70));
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
        title.Place(new Vector2(0, 0), new Vector2(56, 74), new Vector2(580, 100), new Vector2(0, 0));
        var subtitle = Ui.Label(root.Transform, "Subtitle", "Tap a toy and breathe out", 40, Ui.InkSoft);
        subtitle.Bold = false;
        subtitle.HorizontalAlign = TextAlign.Start;
        subtitle.Place(new Vector2(0, 0), new Vector2(58, 180), new Vector2(700, 60), new Vector2(0, 0));

        var sound = Ui.RoundIconButton(root.Transform, "Sound", IconKind.SoundOn, 120);
        sound.Place(new Vector2(1, 0), new Vector2(-182, 80), new Vector2(120, 120), new Vector2(1, 0));
        sound.SceneObject.AddComponent<SwitchButton>().Kind = SwitchKind.Sound;
        var music = Ui.RoundIconButton(root.Transform, "Music", IconKind.MusicOn, 120);
        music.Place(new Vector2(1, 0), new Vector2(-40, 80), new Vector2(120, 120), new Vector2(1, 0));
        music.SceneObject.AddComponent<SwitchButton>().Kind = SwitchKind.Music;
        var privacy = Ui.RoundIconButton(root.Transform, "Privacy Options", IconKind.Gear, 104);
        privacy.Place(new Vector2(1, 0), new Vector2(-322, 88), new Vector2(104, 104), new Vector2(1, 0));
        privacy.Clicked += () =>
        {
            Audio.Play(AudioList.Btn, 1);
            Loading.Instance?.ShowPrivacyOptionsForm();
        };

        var scroll = Ui.Add<ScrollView>(root.Transform, "Mode List");
        scroll.Stretch(top: 280);
        var content = Ui.Add<Widget>(scroll.Transform, "Mode Content");
        int rows = (ModeCatalog.Modes.Count + 1) / 2;
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(1, 0); content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, TopPadding + rows * (CardHeight + Gap) + 80);
        scroll.Content = content;
        home.ModeContent = scroll;
        VersionCorner.Build(root.Transform);

        for (int i = 0; i < ModeCatalog.Modes.Count; i++)
        {
            var mode = ModeCatalog.Modes[i];
            var card = Card(content.Transform, mode, i);
            home.ModeButtons.Add(card);
        }
    }

    /// <summary>A mode card: a button named after the mode, its lock badge first, then the picture and caption.</summary>
    private static MHome Card(Transform parent, ToyDescriptor mode, int slot)
    {
        int col = slot % 2, row = slot / 2;
        var b = Ui.Add<Button>(parent, mode.Name);
        b.Fill = Ui.Card;
        b.FillBottom = Color.Hex("#fbf4fa");
        b.CornerRadius = 48;
        b.ShadowSize = 24;
        b.PressedScale = 0.95f;
        float x = col == 0 ? -(CardWidth + Gap) / 2 : (CardWidth + Gap) / 2;
        b.Place(new Vector2(0.5f, 0), new Vector2(x, TopPadding + row * (CardHeight + Gap)), new Vector2(CardWidth, CardHeight), new Vector2(0.5f, 0));

        var lockBadge = Ui.Panel(b.Transform, "Lock", Ui.Lavender, 36);
        lockBadge.FillBottom = Color.Hex("#9a7fe6");
        lockBadge.Place(new Vector2(1, 1), new Vector2(-22, -28), new Vector2(72, 72), new Vector2(1, 1));
        Ui.Icon(lockBadge.Transform, "Icon", IconKind.Lock, Color.White, 40);

        var tint = Ui.Panel(b.Transform, "Picture Frame", mode.Accent.Shade(0.72f), 36);
        tint.FillBottom = mode.Accent.Shade(0.5f);
        tint.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(CardWidth - 44, 392), new Vector2(0.5f, 0));
        var pic = Ui.Add<Image>(tint.Transform, "Preview");
        pic.Texture = PreviewOf(mode);
        pic.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 340));

        var caption = Ui.Add<Label>(b.Transform, "Caption");
        caption.FontSize = 44;
        caption.Color = Ui.Ink;
        caption.HorizontalAlign = TextAlign.Start;
        caption.Place(new Vector2(0, 1), new Vector2(34, -30), new Vector2(CardWidth - 140, 80), new Vector2(0, 1));
        caption.SceneObject.AddComponent<TextNameMode>();

        var mh = b.SceneObject.AddComponent<MHome>();
        mh.sceneToLoad = ModeCatalog.BuildIndexOf(mode);
        return mh;
    }

    public static Texture PreviewOf(ToyDescriptor mode)
    {
        lock (previews)
        {
            if (!previews.TryGetValue(mode.Name, out var t)) previews[mode.Name] = t = mode.Preview();
            return t;
        }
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
    public const float RestAfter = 4f, SlowDown = 2f;
    private readonly Image[] bubbles = new Image[Count];
    private readonly float[] speed = new float[Count];
    private readonly float[] phase = new float[Count];
    private readonly float[] baseX = new float[Count];
    private float untouched, sway;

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
            img.Place(new Vector2(baseX[i], 1), new Vector2(0, -(float)rng.NextDouble() * 2200), new Vector2(size, size));
            speed[i] = 18 + (float)rng.NextDouble() * 30;
            phase[i] = (float)rng.NextDouble() * MathF.Tau;
            bubbles[i] = img;
        }
        sway = (float)Time.RealTime;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        untouched = Engine.Input.TouchCount > 0 ? 0 : untouched + dt;
        float k = 1 - Math.Clamp((untouched - RestAfter) / SlowDown, 0, 1);
        Liveliness = k * k * (3 - 2 * k);
        if (Liveliness <= 0) return;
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
