using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spinner;

/// <summary>
/// The fidget spinner: a flick around the centre adds a fixed amount of spin in the flick's sense,
/// the spin decays by itself each physics step, the hum rises in pitch and loudness with the speed,
/// and a label shows the speed. Flicks count while the ad cooldown runs; a release outside it shows
/// Continue.
/// </summary>
public sealed class FidgetSpinnerController : GatedToy<FidgetSpinnerController>
{
    /// <summary>Fastest spin in degrees per physics step, however many flicks pile up.</summary>
    public const float MaxSpeed = 300f;
    /// <summary>Speed above which the phone pulses, and the gap between pulses in seconds.</summary>
    public const float PulseSpeed = 100f;
    public const float PulseGap = 0.3f;
    /// <summary>The spinner's radius in world units: a flick counts when it passes over the spinner.</summary>
    public const float Reach = 2.3f;
    /// <summary>Speed (degrees per step) from which the spinner is drawn smeared round its hub, fully at twice it.</summary>
    public const float BlurSpeed = 20f;

    public Camera? cameraMain;
    public Vector3 mousePositionStart, mousePositionEnd;
    public SpriteRenderer? spinner;
    public Vector3 currentEulerAngles;
    /// <summary>Signed spin in degrees per physics step; positive turns clockwise on screen.</summary>
    public float rotationSpeed;
    public int powerRotate = 10;
    public AudioSource? adisrc;
    /// <summary>Plays the whoosh of a flick that counted.</summary>
    public AudioSource? flickSource;
    public AudioClip? flickClip;
    public float pitch = 1;
    public List<Texture> spinnerSprites = new();
    public List<Texture> backgrounds = new();
    public SpriteRenderer? background;
    public Label? rpmText;
    /// <summary>The design buttons.</summary>
    public PickerRow? models;
    /// <summary>Copies of the spinner drawn over it, each a little further back along the turn, while it is fast.</summary>
    public List<SpriteRenderer> blur = new();

    private bool pressed;
    private float pulseTimer;
    private int shownRpm = -1;
    private static readonly string[] RpmTexts = MakeRpmTexts();

    /// <summary>Flicks count only inside the ad cooldown; Continue is silent and only takes the button away.</summary>
    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override bool ContinueClickSound => false;

    protected override void Start()
    {
        base.Start();
        cameraMain = Camera.Main;
        ShowRpm();
        if (adisrc != null) { adisrc.Volume = 0; adisrc.Play(); }
    }

    protected override void Update()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            if (t.Phase == TouchPhase.Began)
            {
                pressed = !t.OverWidget;
                if (pressed) mousePositionStart = Viewport(t.PressPosition);
            }
            else if ((t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled) && pressed)
            {
                pressed = false;
                Release(Viewport(t.Position));
            }
        }
        Hum();
    }

    /// <summary>A release: counts as a flick while the ad cooldown runs, else shows Continue.</summary>
    public void Release(Vector3 end)
    {
        if (Gate.StopAtPress()) return;
        mousePositionEnd = end;
        if (mousePositionStart.Y < 0.8f && mousePositionStart != mousePositionEnd && OverSpinner(mousePositionStart, mousePositionEnd))
        {
            AddRotate(mousePositionStart, mousePositionEnd);
            if (flickSource != null && flickClip != null) flickSource.PlayOneShot(flickClip, 0.6f);
        }
    }

    /// <summary>
    /// Adds one flick of spin: clockwise about the spinner's hub adds, anticlockwise subtracts, whatever
    /// its length. The sense is the turn the flick makes about the hub, measured on screen.
    /// </summary>
    public void AddRotate(Vector3 start, Vector3 end)
    {
        var hub = HubOnScreen();
        var s = ScreenUp(start) - hub;
        var e = ScreenUp(end) - hub;
        var mid = (s + e) / 2;
        var d = e - s;
        float turn = mid.X * d.Y - mid.Y * d.X; // positive anticlockwise, with y up
        int sense = turn < 0 ? 1 : turn > 0 ? -1 : 0;
        rotationSpeed = Math.Clamp(rotationSpeed + sense * powerRotate, -MaxSpeed, MaxSpeed);
    }

    /// <summary>Whether a flick between two viewport points passes over the spinner.</summary>
    public bool OverSpinner(Vector3 start, Vector3 end)
    {
        var hub = HubOnScreen();
        var a = ScreenUp(start) - hub;
        var d = ScreenUp(end) - hub - a;
        float t = d.LengthSquared() > 0 ? Math.Clamp(-Vector2.Dot(a, d) / d.LengthSquared(), 0, 1) : 0;
        return (a + d * t).Length() <= ReachOnScreen();
    }

    /// <summary>The hub in pixels, y up from the bottom of the screen.</summary>
    public Vector2 HubOnScreen()
    {
        var sc = Engine.Screen;
        var cam = cameraMain ?? Camera.Main;
        if (cam == null || spinner == null) return new Vector2(sc.Width / 2f, sc.Height / 2f);
        var p = cam.WorldToScreenPoint(spinner.Transform.Position);
        return new Vector2(p.X, sc.Height - p.Y);
    }

    private float ReachOnScreen()
    {
        var cam = cameraMain ?? Camera.Main;
        if (cam == null || spinner == null) return float.MaxValue;
        var at = spinner.Transform.Position;
        var a = cam.WorldToScreenPoint(at);
        var b = cam.WorldToScreenPoint(at + new Vector3(Reach, 0, 0));
        return MathF.Abs(b.X - a.X);
    }

    private Vector2 ScreenUp(Vector3 viewport)
    {
        var sc = Engine.Screen;
        return new Vector2(viewport.X * sc.Width, viewport.Y * sc.Height);
    }

    protected override void FixedUpdate()
    {
        currentEulerAngles.Z -= rotationSpeed;
        if (currentEulerAngles.Z <= -360 || currentEulerAngles.Z >= 360) currentEulerAngles.Z %= 360;
        rotationSpeed *= 0.9994f;
        ShowRpm();
        if (rotationSpeed > 0.05f) rotationSpeed -= 0.02f;
        else if (rotationSpeed < -0.05f) rotationSpeed += 0.02f;
        else rotationSpeed = 0;
    }

    /// <summary>
    /// The spinner is drawn turned on by the part of the next step this frame has reached: the spin
    /// runs in the fixed step, 50 a second, and drawn only at the steps it would stutter on a
    /// 60 Hz screen.
    /// </summary>
    protected override void LateUpdate()
    {
        if (spinner == null) return;
        var drawn = currentEulerAngles;
        drawn.Z -= rotationSpeed * Time.FixedStepFraction;
        spinner.Transform.Rotation = MathUtil.FromEuler(drawn);
        Smear(drawn);
    }

    /// <summary>
    /// Above <see cref="BlurSpeed"/> the copies fan out behind the spinner over the angle it turns in a
    /// frame (at most a third of a turn), each fainter than the last so together they average the sweep:
    /// a fast spinner reads as a blur instead of stepping from pose to pose.
    /// </summary>
    private void Smear(Vector3 drawn)
    {
        float speed = MathF.Abs(rotationSpeed);
        float strength = Math.Clamp((speed - BlurSpeed) / BlurSpeed, 0, 1);
        float perFrame = MathF.Min(speed * Time.DeltaTime / Time.FixedDeltaTime, 120f);
        for (int i = 0; i < blur.Count; i++)
        {
            var copy = blur[i];
            bool on = strength > 0;
            if (copy.Visible != on) copy.Visible = on;
            if (!on) continue;
            var at = drawn;
            at.Z += MathF.Sign(rotationSpeed) * perFrame * (i + 1) / blur.Count;
            copy.Transform.Rotation = MathUtil.FromEuler(at);
            copy.Color = new Color(1, 1, 1, strength / (i + 2));
        }
    }

    /// <summary>The hum follows the speed (silent at rest); the phone pulses briefly while the spin is fast.</summary>
    private void Hum()
    {
        pitch = Math.Clamp(MathF.Abs((rotationSpeed + 1) / 100f), 1, 3);
        if (adisrc != null)
        {
            adisrc.Pitch = pitch;
            adisrc.Volume = pitch / 3 * Math.Clamp(MathF.Abs(rotationSpeed) / 10f, 0, 1);
        }
        if (MathF.Abs(rotationSpeed) < PulseSpeed) { pulseTimer = 0; return; }
        pulseTimer -= Time.DeltaTime;
        if (pulseTimer > 0) return;
        pulseTimer = PulseGap;
        Vibration.Vibrate((int)(pitch * 10));
    }

    private void ShowRpm()
    {
        int rpm = (int)MathF.Abs(rotationSpeed);
        if (rpm == shownRpm || rpmText == null) return;
        shownRpm = rpm;
        rpmText.Text = rpm < RpmTexts.Length ? RpmTexts[rpm] : "rpm: " + rpm.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] MakeRpmTexts()
    {
        var texts = new string[(int)MaxSpeed + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = "rpm: " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    private Vector3 Viewport(Vector2 screen)
    {
        var sc = Engine.Screen;
        return new Vector3(screen.X / sc.Width, 1 - screen.Y / sc.Height, 0);
    }

    public void OnClick_0_Btn() => OnClick_Model(0);
    public void OnClick_1_Btn() => OnClick_Model(1);
    public void OnClick_2_Btn() => OnClick_Model(2);
    public void OnClick_3_Btn() => OnClick_Model(3);

    /// <summary>A click on model button k (the row plays the click and marks the pick).</summary>
    public void OnClick_Model(int k) => models?.Pick(k);

    /// <summary>Model k (the design row's apply): its spinner, a background drawn at random, and the spin stopped.</summary>
    public void SetModel(int k)
    {
        if (spinner != null && (uint)k < (uint)spinnerSprites.Count)
        {
            spinner.Texture = spinnerSprites[k];
            foreach (var copy in blur) copy.Texture = spinnerSprites[k];
        }
        if (background != null && backgrounds.Count > 0) background.Texture = backgrounds[FlatStage.OtherThan(backgrounds.IndexOf(background.Texture!), backgrounds.Count)];
        rotationSpeed = 0;
    }
}
