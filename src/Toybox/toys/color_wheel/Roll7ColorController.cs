using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ColorWheel;

/// <summary>
/// The seven-colour wheel: a tap pushes the plunger, which kicks the wheel faster (up to a cap) and
/// springs back; the spin decays by itself each physics step, the hum follows the speed, the
/// wedges blur and the wheel glows as it speeds up. Reaching the cap sparkles with a chime. After
/// 30 seconds of free play the Continue gate takes over outside each ad cooldown.
/// </summary>
public sealed class Roll7ColorController : GatedToy<Roll7ColorController>
{
    /// <summary>A push adds speed only below this (degrees per physics step).</summary>
    public const float SpeedCap = 300f;
    public const float Travel = 0.5f;
    /// <summary>A push: down over 0.5 s with the kick at 0.2 s, up from 0.7 s, ready again at 1.3 s.</summary>
    public const float KickAt = 0.2f, UpAt = 0.7f, ReadyAt = 1.3f;

    public SceneObject? buttonObj, rotateObj;
    public SpriteRenderer? blur, light;
    public Vector3 currentEulerAngles;
    /// <summary>Spin about the vertical axis in degrees per physics step.</summary>
    public float rotationSpeed;
    public int powerRotate = 10;
    public bool clicking;
    public AudioSource? adisrcBtn, adisrcRotate;
    public AudioClip? click, chime;
    public ParticleSystem? sparkle;
    /// <summary>The hum's pitch, 0 to 3.</summary>
    public float pitch;

    private bool capped;
    private float shownBlur = -1;

    protected override GateKind GateKind => GateKind.Timed;

    protected override void Start()
    {
        base.Start();
        if (adisrcRotate != null) { adisrcRotate.Volume = 0; adisrcRotate.Play(); }
    }

    protected override void Update()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0 || t.Phase != TouchPhase.Began || t.OverWidget) continue;
            Press();
        }
        pitch = MathF.Min(MathF.Abs(rotationSpeed), 3);
        if (adisrcRotate != null) { adisrcRotate.Pitch = MathF.Max(pitch, 0.01f); adisrcRotate.Volume = pitch / 3; }
        ShowSpeed();
    }

    /// <summary>A press anywhere on the toy: Continue when the gate is open, else a push unless one is running.</summary>
    public void Press()
    {
        if (Gate.StopAtPress() || clicking || buttonObj == null) return;
        clicking = true;
        var t = buttonObj.Transform;
        Engine.Tweens.KillFor(t);
        Engine.Tweens.Move(t, ColorWheelScene.ButtonRest - new Vector3(0, Travel, 0), 0.5f).SetEase(Ease.OutQuad);
        Engine.Delays.After(this, KickAt, static c => c.Kick());
        Engine.Delays.After(this, UpAt, static c => c.SpringBack());
        Engine.Delays.After(this, ReadyAt, static c => c.clicking = false);
    }

    private void Kick()
    {
        if (adisrcBtn != null && click != null) { adisrcBtn.Pitch = 1; adisrcBtn.PlayOneShot(click); }
        ToyFeedback.Tap();
        if (rotationSpeed < SpeedCap) rotationSpeed += powerRotate;
        if (rotationSpeed >= SpeedCap && !capped)
        {
            capped = true;
            sparkle?.Play();
            if (adisrcBtn != null && chime != null) adisrcBtn.PlayOneShot(chime, 0.7f);
        }
    }

    private void SpringBack()
    {
        if (buttonObj == null) return;
        Engine.Tweens.Move(buttonObj.Transform, ColorWheelScene.ButtonRest, 0.5f).SetEase(Ease.OutBack);
    }

    protected override void FixedUpdate()
    {
        // kept within a turn: an angle that only grows loses its precision in a long spin-down
        currentEulerAngles.Y = Wrap(currentEulerAngles.Y + rotationSpeed);
        rotationSpeed *= 0.9994f;
        if (rotationSpeed > 0.05f) rotationSpeed -= 0.02f;
        else if (rotationSpeed < -0.05f) rotationSpeed += 0.02f;
        else rotationSpeed = 0;
        if (rotationSpeed < SpeedCap * 0.8f) capped = false;
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>The wheel drawn at the part of the next step this frame has reached.</summary>
    protected override void LateUpdate()
    {
        if (rotateObj == null) return;
        var drawn = currentEulerAngles;
        drawn.Y += rotationSpeed * Time.FixedStepFraction;
        rotateObj.Transform.LocalRotation = MathUtil.FromEuler(drawn);
    }

    /// <summary>The blur and the light follow the speed (changed only when they would show it).</summary>
    private void ShowSpeed()
    {
        float k = Math.Clamp((MathF.Abs(rotationSpeed) - 4f) / 90f, 0, 1);
        k = MathF.Round(k * 50) / 50;
        if (k == shownBlur) return;
        shownBlur = k;
        if (blur != null) blur.Color = Color.White.WithAlpha(0.92f * k);
        if (light != null) light.Color = Color.White.WithAlpha(0.75f * k);
    }
}
