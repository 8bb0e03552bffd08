using System.Collections;
using System.Globalization;
using System.Numerics;
using Brell;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.HandTrade;

/// <summary>
/// The hand trade game: the level's table, the two hands and their gestures, the other hand's
/// answers, the balance bar, the item buttons and the three pads, the handshake that wins a level and
/// the give-up that loses it, and the level kept in the preferences. The mode drives its own ads
/// package (a banner in the base banner's place, an interstitial at the end of a level); moving on to
/// the next level asks the session for the shared interstitial as well.
/// </summary>
public sealed class HandTradeManager : GatedToy<HandTradeManager>
{
    public const string LevelKey = "level", FirstTimeKey = "firsttime";
    public const float ShakePace = 0.5f, BannerDelay = 5f, Near = 0.005f, WinWait = 0.3f, WinPanelWait = 2.5f, LoseWait = 1.5f;
    public const string AddTag = "add", DealTag = "deal", EndTag = "end";

    public TradeHand? player, enemy;
    public SceneObject? playeritem, enemitem;
    /// <summary>The closing animation: the hand that moves and its two waypoints.</summary>
    public Vector3 firstgo, secondgo;
    public ParticleSystem? p1, p2;
    public ModeAdsPackage? ads;
    public AudioSource? sound;
    public AudioClip? moveClip, tapClip, dealClip, winClip, endClip, pressClip, nopeClip;
    public int mnlayer;

    // the interface
    public Label? LevelText;
    public SceneObject? winpanel, losepanel;
    public Image? bar;
    public Widget? mainbar;
    public List<Button> itemButtons = new();
    /// <summary>The mats of the player's places: a layout with fewer places shows fewer.</summary>
    public List<SceneObject> playerMats = new();
    public Func<int, Vector3>? SlotOf;

    public float playerscore, enemscore;
    /// <summary>The balance as the rules compute it (the image shows it clamped to 0..1).</summary>
    public float Fill { get; private set; } = 1;
    public TradeLayout Layout { get; private set; } = null!;
    public int Level { get; private set; }
    public bool Won { get; private set; }
    public bool Lost { get; private set; }
    /// <summary>Gestures the hands have finished (items put down, taps on the pads), for the look and the bench.</summary>
    public int Gestures { get; private set; }

    private float shownFill = 1;
    private bool ended;

    protected override GateKind GateKind => GateKind.CooldownOnly; // the mode paces its own ads; the shared gate never opens
    protected override UpdateKinds Wants => UpdateKinds.Update;

    private static IReadOnlyList<TradeItem> Items => TradeContent.Items;

    protected override void Awake()
    {
        base.Awake();
        onstartfirsttime();
    }

    protected override void Start()
    {
        base.Start();
        instantiateLevel();
        ads?.Initialize();
        Engine.Delays.After(this, BannerDelay, static m => m.ShowBanner());
        if (LevelText != null) LevelText.Text = "Level " + (Level + 1).ToString(CultureInfo.InvariantCulture);
    }

    // ---- the stored values ----

    private static readonly string[] Counters = { "count", "coin", LevelKey, "playerCounter", FirstTimeKey, "pourcentage", "activSkin" };

    /// <summary>The first time the mode opens: the counters, level 0 and the first skin.</summary>
    public void onstartfirsttime()
    {
        var p = Engine.Prefs;
        if (p.HasKey(FirstTimeKey)) return;
        foreach (var k in Counters) p.SetInt(k, 0);
        p.SetInt("count", 1);
        for (int s = 0; s <= 8; s++) p.SetInt("skin" + s.ToString(CultureInfo.InvariantCulture), s == 0 ? 1 : 0);
    }

    public int getLevel() => Engine.Prefs.GetInt(LevelKey);
    public void setLevel(int level) => Engine.Prefs.SetInt(LevelKey, level);

    /// <summary>The table of the stored level (an empty table with every item past the last layout).</summary>
    public void instantiateLevel()
    {
        Level = Math.Max(0, getLevel());
        var prepared = TradeContent.LayoutOf(Level);
        Layout = prepared ?? TradeContent.Open.Value;
        Log.Info($"Hand Trade: {TradeContent.Layouts.Count} layouts, level {Level}");
        if (enemitem != null)
            foreach (int i in Layout.Table) PutDown(enemitem, i, Place(enemy!, enemitem.Transform.ChildCount), pop: false);
        for (int b = 0; b < itemButtons.Count; b++) itemButtons[b].SceneObject.SetActive(System.Array.IndexOf(Layout.Offer, b) >= 0);
        for (int k = 0; k < playerMats.Count; k++) playerMats[k].SetActive(k < Layout.Slots);
    }

    private void ShowBanner() => ads?.ShowBanner();

    // ---- the player's input ----

    /// <summary>An item button: the player's hand takes item <paramref name="i"/> to the table unless it is placing or on its way back.</summary>
    public void btnobj(int i)
    {
        if (player == null || player.stopall || ended || (uint)i >= (uint)Items.Count) return;
        if (player.go || player.goback || player.Placed + (player.carried != null ? 1 : 0) >= Layout.Slots)
        {
            Play(nopeClip);
            return;
        }
        Audio.Play(AudioList.Btn, 1);
        ToyFeedback.Tap();
        player.objinst = i;
        player.go = true;
        Carry(player, i);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Input.PointerReleased && !Engine.Widgets.IsPointerOverWidget(Input.PointerPosition)) Release(Input.PointerPosition);
        if (player == null || enemy == null) return;
        Closing(dt);
        StepHand(player, dt);
        StepHand(enemy, dt);
        ShowFill(dt);
    }

    /// <summary>A release of the primary pointer on the table: a pad the player's hand may go to.</summary>
    private void Release(Vector2 at)
    {
        var cam = Camera.Main;
        if (cam == null || player == null || enemy == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(at), out var hit, 1000f, mnlayer)) return;
        if (!player.firstime) return;
        string tag = hit.SceneObject.Tag;
        if (tag is not (AddTag or DealTag or EndTag)) return;
        bool free = !enemy.go && !enemy.goback && !player.add && !player.goback && !player.deal && !player.go && !player.stopall;
        Press(hit.SceneObject, free);
        if (!free) return;
        Log.Info(hit.SceneObject.Name);
        switch (tag)
        {
            case AddTag: Log.Info("playeradd"); player.add = true; break;
            case DealTag: Log.Info("playerdeal"); player.deal = true; break;
            default: Log.Info("end"); player.end = true; break;
        }
    }

    /// <summary>The pad sinks and springs back with a click; a pad that cannot be taken now answers with a dull knock.</summary>
    private void Press(SceneObject pad, bool taken)
    {
        var t = pad.Transform;
        Engine.Tweens.KillFor(t);
        t.LocalScale = new Vector3(1.12f, 0.55f, 1.12f);
        Engine.Tweens.Scale(t, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        Play(taken ? pressClip : nopeClip);
        if (taken) ToyFeedback.Tap();
    }

    // ---- the hands ----

    private void StepHand(TradeHand h, float dt)
    {
        if (h.stopall) return;
        if (h.goback)
        {
            if (!h.MoveTo(h.startpos, dt)) return;
            h.goback = false;
            if (h.IsPlayer) enemcheck();
            return;
        }
        if (h.go && !h.end)
        {
            h.gooddeal = false;
            enemy!.gooddeal = false;
            if (h.carried == null) Carry(h, h.objinst);
            if (!h.MoveTo(h.tr, dt)) return;
            Play(moveClip);
            Gestures++;
            h.firstime = true;
            h.go = false;
            var container = h.item!;
            var it = h.carried!;
            h.carried = null;
            it.Transform.SetParent(container.Transform, keepWorld: true);
            it.Transform.Position = Place(h, container.Transform.ChildCount - 1) + new Vector3(0, Items[h.objinst].Foot + HandTradeScene.Lift, 0);
            it.Transform.Rotation = Quaternion.Identity;
            p2?.Play(it.Transform.Position, Items[h.objinst].Colour.Shade(0.3f));
            Bounce(it.Transform);
            if (h.IsPlayer) Vibration.Vibrate(20);
            h.goback = true;
            scorecal();
            return;
        }
        if (h.add && !h.go && !h.deal && !h.end)
        {
            h.gooddeal = false;
            if (!h.MoveTo(h.addtr, dt) && Vector3.Distance(h.Transform.Position, h.addtr) > Near) return;
            Play(tapClip);
            Gestures++;
            Log.Info("add");
            h.goback = true;
            h.add = false;
            if (h.IsPlayer) enemy!.doadd = true;
            return;
        }
        if (h.deal && !h.add && !h.go && !h.end)
        {
            if (!h.MoveTo(h.dealtr, dt) && Vector3.Distance(h.Transform.Position, h.dealtr) > Near) return;
            Play(tapClip); // once, as the hand lands on the pad
            Gestures++;
            h.gooddeal = true;
            Log.Info("deal");
            h.goback = true;
            h.deal = false;
            return;
        }
        if (h.end && !h.add && !h.go && !h.deal)
        {
            if (!h.MoveTo(h.endtr, dt) && Vector3.Distance(h.Transform.Position, h.endtr) > Near) return;
            Play(tapClip);
            h.stopall = true;
            h.deal = false;
        }
    }

    /// <summary>The other hand's answer, each time the player's hand is back.</summary>
    public void enemcheck()
    {
        var e = enemy!;
        if (e.stopall) return;
        if (!e.firstime)
        {
            e.gooddeal = false;
            e.firstime = true;
            Place(e);
            return;
        }
        if (e.doadd)
        {
            e.doadd = false;
            e.gooddeal = false;
            Place(e);
            return;
        }
        if (!Balance.Agrees(Fill))
        {
            e.gooddeal = false;
            e.add = true;
        }
        else if (!e.gooddeal)
        {
            e.gooddeal = true;
            e.deal = true;
        }
    }

    /// <summary>The other hand picks an item at random and sets off with it (its side full, it only taps the table).</summary>
    private void Place(TradeHand e)
    {
        if (e.Placed >= TradeContent.MaxSlots) { e.add = true; return; }
        e.objinst = Rng.Range(0, Items.Count);
        e.go = true;
        Carry(e, e.objinst);
    }

    /// <summary>The item the hand takes along, held under its palm, and where it will put it down.</summary>
    private void Carry(TradeHand h, int index)
    {
        if (h.carried != null) return;
        var o = MakeItem(h, index, h.Transform);
        o.Transform.LocalPosition = new Vector3(0, -HandTradeScene.CarryDrop, 0);
        h.carried = o;
        var slot = Place(h, h.Placed);
        h.tr = slot + new Vector3(0, Items[index].Foot + HandTradeScene.Lift + HandTradeScene.CarryDrop, 0);
    }

    /// <summary>
    /// The hand's next item, dressed as item <paramref name="index"/>: each side's places have their items
    /// made with the scene, so trading makes nothing new.
    /// </summary>
    private SceneObject MakeItem(TradeHand h, int index, Transform parent)
    {
        var it = Items[index];
        var o = h.spares[h.Placed];
        o.Name = it.Name;
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalScale = Vector3.One;
        var body = o.Transform.GetChild(0);
        body.LocalRotation = it.Upright;
        var r = body.SceneObject.GetComponent<MeshRenderer>()!;
        r.Mesh = it.Mesh;
        r.SharedMaterial = HandTradeScene.ItemMaterial(it.Colour);
        var shadow = o.GetComponent<BlobShadow>()!;
        shadow.Offset = new Vector3(0, -it.Foot, 0);
        o.GetComponent<ItemScore>()!.score = it.Score;
        o.SetActive(true);
        return o;
    }

    private void PutDown(SceneObject container, int index, Vector3 at, bool pop)
    {
        var o = MakeItem(enemy!, index, container.Transform);
        o.Transform.Position = at + new Vector3(0, Items[index].Foot + HandTradeScene.Lift, 0);
        if (pop) Bounce(o.Transform);
    }

    /// <summary>The table point of place <paramref name="k"/> on a hand's side (the item's foot goes there).</summary>
    private Vector3 Place(TradeHand h, int k) => SlotOf?.Invoke(h.IsPlayer ? k : -1 - k) ?? Vector3.Zero;

    private void Bounce(Transform t)
    {
        t.LocalScale = new Vector3(1.25f, 0.7f, 1.25f);
        Engine.Tweens.Scale(t, Vector3.One, 0.4f).SetEase(Ease.OutElastic);
    }

    /// <summary>Both sides' worth and the bar, once the other hand has made its first move.</summary>
    public void scorecal()
    {
        if (enemy == null || !enemy.firstime) return;
        playerscore = Sum(playeritem);
        enemscore = Sum(enemitem);
        Fill = Balance.Fill(enemscore, playerscore);
        if (bar != null) bar.Color = Balance.Agrees(Fill) ? HandTradeScene.BarGood : HandTradeScene.BarShort;
    }

    private float Sum(SceneObject? container)
    {
        float s = 0;
        if (container == null) return s;
        var t = container.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<ItemScore>() is { } v) s += v.score;
        return s;
    }

    /// <summary>The bar eases toward the balance; its marker stays on the bar whatever the balance.</summary>
    private void ShowFill(float dt)
    {
        float target = Math.Clamp(Fill, 0, 1);
        shownFill += (target - shownFill) * MathF.Min(1, dt * 8);
        if (MathF.Abs(target - shownFill) < 1e-4f) shownFill = target;
        if (bar != null) bar.FillAmount = shownFill;
        if (mainbar != null) mainbar.AnchorMin = mainbar.AnchorMax = new Vector2(MarkerAt(shownFill), 0.5f);
    }

    /// <summary>Where the marker stands along the bar for a fill, as a share of the bar: clamped to its ends.</summary>
    public static float MarkerAt(float fill) => Math.Clamp(fill, 0, 1);

    // ---- the end of a level ----

    private void Closing(float dt)
    {
        var h = player!;
        bool win = h.gooddeal && enemy!.gooddeal;
        if (!win && !(h.stopall && h.end)) return;
        h.stopall = true;
        if (win) enemy!.stopall = true;
        if (!h.scdmove)
        {
            // the hands meet over the middle of the table; the shake is over once both are there
            bool here = TradeHand.Step(h.Transform, firstgo, h.speed * ShakePace * dt) || Vector3.Distance(h.Transform.Position, firstgo) < Near;
            bool met = !win || TradeHand.Step(enemy!.Transform, firstgo + HandTradeScene.ShakeGap, enemy.speed * ShakePace * dt);
            if (here && met) h.scdmove = true;
        }
        else
        {
            h.MoveTo(secondgo, dt);
            if (win) enemy!.MoveTo(enemy.startpos, dt);
            // the piles slide with the hand: on a win each side's things cross to the other; giving up, the player's come back
            float step = h.speed * 0.6f * dt;
            if (playeritem != null) TradeHand.Step(playeritem.Transform, win ? HandTradeScene.WinMine : HandTradeScene.GiveUpMine, step);
            if (win && enemitem != null) TradeHand.Step(enemitem.Transform, HandTradeScene.WinTheirs, step);
        }
        if (h.soundonetime) return;
        h.soundonetime = true;
        ended = true;
        if (win)
        {
            Won = true;
            Play(dealClip);
            Play(winClip);
            StartRoutine(wingame());
        }
        else
        {
            Lost = true;
            Play(endClip);
            StartRoutine(losegame());
        }
    }

    public IEnumerator wingame()
    {
        yield return new WaitSeconds(WinWait);
        p1?.Play();
        yield return new WaitSeconds(WinPanelWait);
        ads?.ShowInterstitial(ModeName, Level + 1);
        ShowPanel(winpanel);
    }

    public IEnumerator losegame()
    {
        yield return new WaitSeconds(LoseWait);
        ads?.ShowInterstitial(ModeName, Level + 1);
        ShowPanel(losepanel);
    }

    private string ModeName => Mellox3DController.instance?.NameModeCurrent(-1) is { Length: > 0 } n ? n : HandTradeToy.Name;

    private void ShowPanel(SceneObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        var w = panel.GetComponent<Widget>();
        if (w != null) Ui.Pop(w);
    }

    /// <summary>The win panel's Next: the session's interstitial, the next level, the scene again.</summary>
    public void nextlvl()
    {
        Audio.Play(AudioList.Btn, 1);
        Mellox3DController.instance?.showInterstitialAds();
        setLevel(getLevel() + 1);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    /// <summary>The lose panel's Retry: the same level again.</summary>
    public void btn_retry()
    {
        Audio.Play(AudioList.Btn, 1);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) sound?.PlayOneShot(clip);
    }
}
