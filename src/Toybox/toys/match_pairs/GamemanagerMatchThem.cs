using System.Collections;
using System.Globalization;
using System.Numerics;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.MatchPairs;

/// <summary>
/// A level of match pairs: builds the level, takes taps on the pieces two at a time, matches or
/// puts back, counts strikes and fills the progress bar by one pair's share, and shows the
/// complete or failed panel. Level start, completion and failure go to the engine analytics.
/// </summary>
public sealed class GamemanagerMatchThem : Component
{
    public const string LevelKey = "LEVELMT";
    public const int MaxStrikes = 3;
    public static readonly Color StrikeRed = new(1, 0, 0, 1);

    public static GamemanagerMatchThem? inst;

    public Ray ray;
    public RaycastHit hit;
    public Parts? part1, part2;
    public AudioSource? As;
    public AudioClip? wrong, tap, succes, fail, splash;
    public int i;
    public int totalMatchobjects;
    public float barvalue, myvalue;
    /// <summary>The level has failed: taps are ignored.</summary>
    public bool completed;
    /// <summary>A pair is under check or being put back: no selection.</summary>
    public bool sel;
    public int FAIL;
    public int Playlevel;
    public List<PlacedPiece> Layout = new();
    public List<Parts> Pieces = new();

    // the HUD and the panels
    public Label? levelno;
    public Image? fillbar;
    public List<Image> WRONGMOVE = new();
    public SceneObject? hud, lccamera;
    public Panel? lcpanel, lfpanel;
    public Image? lcmainemoji, lfmainemoji;
    public List<IconKind> lcemojis = new(), lfemojis = new();
    public List<Widget> lcanims = new();
    public Button? NextBtn, RetryBtn;
    public ParticleSystem? puff;
    /// <summary>The start panel the mode opens on, if any.</summary>
    public MENUMatchThem? menu;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    private static int LevelsDone(Engine e) => e.Prefs.GetInt(LevelKey);

    protected override void Awake()
    {
        inst = this;
        if (!Engine.Prefs.HasKey(LevelKey)) Engine.Prefs.SetInt(LevelKey, 0);
        AnalyticsEvents.Write(AnalyticsEvents.EngineAnalyticsService, "PLAying LEVEL",
            new Dictionary<string, object?> { ["LEVELnoMT"] = LevelsDone(Engine) + 1 });
        if (levelno != null) levelno.Text = "LEVEL " + (LevelsDone(Engine) + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var w in lcanims) w.Scale = 0;
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void Start()
    {
        spawnlevels();
        calculate();
        if (NextBtn != null) NextBtn.Clicked += next;
        if (RetryBtn != null) RetryBtn.Clicked += Retry;
        menu?.Begin();
    }

    /// <summary>Shows or hides the level's pieces and the progress row (hidden while the start panel is up).</summary>
    public void ShowPlay(bool on)
    {
        hud?.Transform.Find("Progress")?.SceneObject.SetActive(on);
        foreach (var p in Pieces)
            p.Transform.Parent?.SceneObject.SetActive(on);
    }

    /// <summary>Entry "LEVELMT" of the list while there is one; past the end, any level at random (the last too).</summary>
    public void spawnlevels()
    {
        var levels = PairLevels.All;
        int k = LevelsDone(Engine), n = levels.Count;
        Playlevel = k >= 0 && k < n ? k : Rng.Range(0, n);
        Layout = PairLevels.Place(levels[Playlevel], Playlevel);
        Pieces = MatchPairsScene.BuildLevel(Layout);
    }

    public void calculate()
    {
        totalMatchobjects = Pieces.Count / 2;
        // the checker refuses an empty level; a bar of no pairs stays empty rather than divide by zero
        barvalue = totalMatchobjects > 0 ? 1f / totalMatchobjects : 0;
    }

    protected override void Update()
    {
        if (Input.Developer.EPressed) { next(); return; }
        if (completed || menu is { Up: true } || !Input.PointerPressed) return;
        if (Input.TouchCount > 0 && Input.GetTouch(0).OverWidget) return;
        var cam = Camera.Main;
        if (cam == null) return;
        ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out hit, 200f, 1 << MatchPairsScene.PieceLayer)) return;
        if (hit.SceneObject.Tag != "CUBE" || sel) return;
        var piece = hit.SceneObject.GetComponentInParent<Parts>();
        if (piece == null || piece.Isclicked) return;
        piece.moveup();
        if (i == 0) part1 = piece;
        else if (i == 1)
        {
            part2 = piece;
            StartRoutine(checkmatch());
            sel = true;
        }
        i += 1;
    }

    public IEnumerator checkmatch()
    {
        yield return new WaitSeconds(0.3f);
        var a = part1!;
        var b = part2!;
        var pair = a.Transform.Parent;
        if (pair != null && pair == b.Transform.Parent)
        {
            a.movecentre();
            b.movecentre();
            Engine.Tweens.Scale(pair, new Vector3(0.7f), 0.2f).SetDelay(0.25f).SetEase(Ease.InQuad).OnComplete(() =>
                Engine.Tweens.Scale(pair, new Vector3(1.3f), 0.2f).SetEase(Ease.OutQuad).OnComplete(() => Popped(a, b)));
            Engine.Delays.After(this, 5f, pair.SceneObject, static p => p.Destroy());
        }
        else
        {
            FAIL += 1;
            if (FAIL - 1 < WRONGMOVE.Count) WRONGMOVE[FAIL - 1].Color = StrikeRed;
            if (FAIL >= MaxStrikes)
            {
                Log.Info("FAIL");
                PlayOnce(fail);
                LF();
                completed = true;
            }
            a.moveDown();
            b.moveDown();
            i = 0;
        }
    }

    private void Popped(Parts a, Parts b)
    {
        PlayOnce(splash);
        puff?.Play(a.Transform.Position, Color.White);
        a.activechild();
        b.activechild();
        part1 = part2 = null;
        i = 0;
        totalMatchobjects -= 1;
        myvalue += barvalue;
        Fill(myvalue);
        sel = false;
        if (totalMatchobjects == 0)
        {
            Fill(1);
            Engine.Delays.After(this, 1f, static g => g.LC());
        }
    }

    private void Fill(float to)
    {
        if (fillbar == null) return;
        Engine.Tweens.Value(fillbar, fillbar.FillAmount, to, 1f, static (f, v) => f.FillAmount = v).SetEase(Ease.Linear);
    }

    // ---- the panels ----

    public void LC()
    {
        int n = LevelsDone(Engine) + 1;
        AnalyticsEvents.Write(AnalyticsEvents.EngineAnalyticsService, "LC" + n.ToString(CultureInfo.InvariantCulture), null);
        if (lcmainemoji != null && lcemojis.Count > 0) lcmainemoji.Icon = lcemojis[Rng.Range(0, lcemojis.Count)];
        PlayOnce(succes);
        Engine.Prefs.SetInt(LevelKey, n);
        FadeIn(lcpanel);
        lccamera?.SetActive(true);
        hud?.SetActive(false);
        StartRoutine(lcanim());
    }

    public void LF()
    {
        int n = LevelsDone(Engine) + 1;
        AnalyticsEvents.Write(AnalyticsEvents.EngineAnalyticsService, "LF" + n.ToString(CultureInfo.InvariantCulture), null);
        if (lfmainemoji != null && lfemojis.Count > 0) lfmainemoji.Icon = lfemojis[Rng.Range(0, lfemojis.Count)];
        FadeIn(lfpanel);
        hud?.SetActive(false);
    }

    private void FadeIn(Panel? panel)
    {
        if (panel == null) return;
        panel.Alpha = 0;
        panel.SceneObject.SetActive(true);
        Engine.Tweens.Fade(panel, 1, 3f).SetEase(Ease.Linear);
    }

    public IEnumerator lcanim()
    {
        foreach (var w in lcanims)
        {
            Engine.Tweens.Value(w, 0f, 1f, 0.8f, static (x, v) => x.Scale = v).SetEase(Ease.InCubic);
            yield return new WaitSeconds(0.8f);
        }
    }

    /// <summary>Next and Retry do the same: the next level after a completion, the same one after a failure.</summary>
    public void next()
    {
        Vibrate(30);
        showad();
        MENUMatchThem.SkipNextFor(Engine);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void Retry() => next();

    public void showad() => Mellox3DController.instance?.showInterstitialAds();

    public void Vibrate(long ms) => Vibration.Vibrate(ms);

    public void PlayOnce(AudioClip? clip)
    {
        if (clip != null) As?.PlayOneShot(clip);
    }
}
