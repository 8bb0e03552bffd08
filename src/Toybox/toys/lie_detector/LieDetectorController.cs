using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.LieDetector;

/// <summary>
/// The prank lie detector: a thumb held on the pad starts a three-second scan (the line sweeps up
/// and down, a heartbeat shows), a few beeps, then truth in green or lie in red. The verdict is
/// random unless the operator secretly swiped up (truth) or down (lie) before the scan. The mode
/// has a home screen of its own, which the back key returns to from a scan, and paces its own
/// interstitials 45 s apart.
/// </summary>
public sealed class LieDetectorController : GatedToy<LieDetectorController>, IBackKeyOwner
{
    public const string FirstPlayKey = "FistPlay";
    public const float HalfSweep = 0.5f, BeepSeconds = 0.5f, AdSpacing = 45f, PadRest = 2f, LineTravel = 170f, SwipeShare = 0.1f;

    public static LieDetectorController? Instance => instance;

    public GameState gameState;
    public Camera? cameraMain;
    public float timeScan = 3f;
    public bool randomResult = true;
    public bool resultValue;
    public Vector3 mousePositionStart, mousePositionEnd;
    public bool waittingAds;
    public bool isFirstStart;
    public SceneObject? homeScreen, inGameScreen, instructionPanel;
    public Image? redLight, greenLight;
    public SceneObject? heartBeatImage, canceledNotify, truthNotify, lieNotify, okBtn;
    public List<SceneObject> noneNotifys = new();
    public Widget? lineScan;
    public Button? scanBtn;
    public Color redLS = Color.Hex("#ff5c7a"), greenLS = Color.Hex("#3fd68c"), grayLS = Color.Hex("#c9c6d6");
    public ParticleSystem? verdictBurst;

    // the scan, stepped in Update so that Back or a new start can stop it where it is
    private enum Step { None, Sweep, BeepOff, }
    private Step step;
    private double stepAt;
    private int half, beep;
    private float scanT;
    private bool swiping;
    private Action<float>? moveLine;
    private Tween lineTween;

    /// <summary>Sweeps made in the scan now running (or the last), for tests and the look.</summary>
    public int Sweeps { get; private set; }
    public bool Scanning => step != Step.None;

    protected override GateKind GateKind => GateKind.CooldownOnly; // the mode paces its own ads; the shared gate is never opened
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        base.Awake();
        cameraMain ??= Camera.Main;
        moveLine = y => { if (lineScan != null) lineScan.AnchoredPosition = new Vector2(lineScan.AnchoredPosition.X, y); };
    }

    protected override void OnEnable() => BackKey.Own(this);
    protected override void OnDisable() => BackKey.Release(this);

    protected override void Start()
    {
        base.Start();
        ShowHome();
        if (Engine.Prefs.GetInt(FirstPlayKey, 0) == 0)
        {
            OnClick_InstructionBtn();
            Engine.Prefs.SetInt(FirstPlayKey, 1);
        }
        isFirstStart = false;
    }

    private void ShowHome()
    {
        homeScreen?.SetActive(true);
        inGameScreen?.SetActive(false);
    }

    /// <summary>The back key: from a scan to the mode's home screen (true); from the home screen the shell takes over.</summary>
    public bool OnBack()
    {
        if (instructionPanel?.ActiveSelf == true) { instructionPanel.SetActive(false); return true; }
        if (inGameScreen?.ActiveSelf != true) return false;
        OnClick_BackBtn();
        return true;
    }

    public void OnClick_InstructionBtn()
    {
        if (instructionPanel == null) return;
        if (instructionPanel.ActiveSelf)
        {
            instructionPanel.SetActive(false);
            OnClick_StartBtn();
            return;
        }
        LieDetectorAudio.Play(LieDetectorAudio.instance?.btn);
        instructionPanel.SetActive(true);
    }

    public void OnClick_StartBtn()
    {
        homeScreen?.SetActive(false);
        inGameScreen?.SetActive(true);
        OnGameStart();
    }

    public void OnClick_BackBtn()
    {
        LieDetectorAudio.Play(LieDetectorAudio.instance?.btn);
        StopScan();
        ShowHome();
    }

    /// <summary>A new round (Start, and OK after a verdict).</summary>
    public void OnGameStart()
    {
        LieDetectorAudio.Play(LieDetectorAudio.instance?.btn);
        if (!waittingAds)
        {
            var session = Mellox3DController.instance;
            if (!isFirstStart) { session?.ShowInterstitialAdsCustom(); isFirstStart = true; }
            else session?.showInterstitialAds();
            waittingAds = true;
            Engine.Delays.After(this, AdSpacing, static c => c.waittingAds = false);
        }
        StopScan();
        SetNotice(noneNotifys.Count > 0 ? noneNotifys[0] : null, true);
        gameState = GameState.START;
        randomResult = true;
        SetLamps(grayLS, grayLS);
        truthNotify?.SetActive(false);
        lieNotify?.SetActive(false);
        canceledNotify?.SetActive(false);
        okBtn?.SetActive(false);
    }

    /// <summary>Stops a scan where it is and clears what it showed: no beep or verdict of an old round reaches a new one.</summary>
    private void StopScan()
    {
        step = Step.None;
        lineTween.Kill();
        lineScan?.SceneObject.SetActive(false);
        heartBeatImage?.SetActive(false);
        for (int i = 1; i < noneNotifys.Count; i++) noneNotifys[i].SetActive(false);
        if (scanBtn != null) scanBtn.Interactable = true;
        if (gameState == GameState.PLAYING) gameState = GameState.CANCELE;
    }

    private void SetNotice(SceneObject? o, bool on) => o?.SetActive(on);

    private void SetLamps(Color red, Color green)
    {
        if (redLight != null) redLight.Color = red;
        if (greenLight != null) greenLight.Color = green;
    }

    public void OnClick_ScanBtn_Down()
    {
        if (gameState != GameState.START && gameState != GameState.CANCELE) return;
        gameState = GameState.PLAYING;
        Scan();
    }

    public void OnClick_ScanBtn_Up()
    {
        if (gameState != GameState.PLAYING) return;
        gameState = GameState.CANCELE;
        if (scanBtn == null) return;
        scanBtn.Interactable = false;
        Engine.Delays.After(this, PadRest, static c => { if (c.scanBtn != null) c.scanBtn.Interactable = true; });
    }

    /// <summary>The scan: three seconds of up-and-down sweeps while the pad is held, then the beeps and the verdict.</summary>
    public void Scan()
    {
        if (noneNotifys.Count > 0) noneNotifys[0].SetActive(false);
        canceledNotify?.SetActive(false);
        heartBeatImage?.SetActive(true);
        lineScan?.SceneObject.SetActive(true);
        scanT = 0;
        Sweeps = 0;
        SweepOrFinish();
    }

    private void SweepOrFinish()
    {
        if (scanT < timeScan && gameState == GameState.PLAYING) { half = 0; Sweep(); }
        else FinishSweeps();
    }

    private void Sweep()
    {
        if (lineScan != null && moveLine != null)
            lineTween = Engine.Tweens.Value(lineScan.AnchoredPosition.Y, half == 0 ? -LineTravel : LineTravel, HalfSweep, moveLine).SetEase(Ease.InOutSine);
        ToyFeedback.Tap();
        scanT += HalfSweep;
        Sweeps++;
        Wait(Step.Sweep, HalfSweep);
    }

    private void Wait(Step next, float seconds)
    {
        step = next;
        stepAt = Engine.Time.GameTime + seconds - 1e-6;
    }

    protected override void Update()
    {
        ReadSecretSwipe();
        if (step == Step.None || Engine.Time.GameTime < stepAt) return;
        var s = step;
        step = Step.None;
        switch (s)
        {
            case Step.Sweep:
                if (half == 0) { half = 1; Sweep(); } // the second half-sweep always follows the first
                else SweepOrFinish();
                break;
            case Step.BeepOff:
                noneNotifys[beep].SetActive(false);
                beep++;
                NextBeep();
                break;
        }
    }

    private void FinishSweeps()
    {
        heartBeatImage?.SetActive(false);
        lineScan?.SceneObject.SetActive(false);
        if (gameState == GameState.PLAYING)
        {
            gameState = GameState.GAMEOVER;
            beep = 1;
            NextBeep();
            return;
        }
        canceledNotify?.SetActive(true);
        LieDetectorAudio.Play(LieDetectorAudio.instance?.cancele);
    }

    private void NextBeep()
    {
        if (beep < noneNotifys.Count)
        {
            LieDetectorAudio.Play(LieDetectorAudio.instance?.bip);
            noneNotifys[beep].SetActive(true);
            Wait(Step.BeepOff, BeepSeconds);
            return;
        }
        if (randomResult) resultValue = Rng.Range(0, 2) == 0;
        var audio = LieDetectorAudio.instance;
        if (resultValue)
        {
            LieDetectorAudio.Play(audio?.truth);
            truthNotify?.SetActive(true);
            SetLamps(grayLS, greenLS);
            verdictBurst?.Play(greenLS);
        }
        else
        {
            LieDetectorAudio.Play(audio?.lie);
            lieNotify?.SetActive(true);
            SetLamps(redLS, grayLS);
            verdictBurst?.Play(redLS);
        }
        Pop(resultValue ? truthNotify : lieNotify);
        okBtn?.SetActive(true);
    }

    private static void Pop(SceneObject? o)
    {
        var w = o?.GetComponent<Widget>();
        if (w != null) Ui.Pop(w);
    }

    /// <summary>The operator's secret: a swipe of more than a tenth of the screen's height before the scan fixes the verdict.</summary>
    private void ReadSecretSwipe()
    {
        if (gameState != GameState.START && gameState != GameState.CANCELE) { swiping = false; return; }
        var input = Engine.Input;
        var cam = cameraMain ?? Camera.Main;
        if (cam == null) return;
        if (input.PointerPressed)
        {
            swiping = true;
            mousePositionStart = cam.ScreenToViewportPoint(new Vector3(input.PointerPosition, 0));
        }
        if (input.PointerReleased && swiping)
        {
            swiping = false;
            mousePositionEnd = cam.ScreenToViewportPoint(new Vector3(input.PointerPosition, 0));
            float dy = mousePositionEnd.Y - mousePositionStart.Y; // screen y grows downwards
            if (MathF.Abs(dy) > SwipeShare)
            {
                randomResult = false;
                resultValue = dy < 0;
            }
        }
    }

    public void WaitDo(float time, Action action) => Engine.Delays.After(this, time, action, static a => a());
}
