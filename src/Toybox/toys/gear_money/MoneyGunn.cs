using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.GearMoney;

/// <summary>
/// The money gun: while a finger is down away from the buttons the gun turns to it and sprays the
/// selected kind of money, notes spinning as they flutter down, with the spray's rustle. It has no
/// Continue gate of its own.
/// </summary>
public sealed class MoneyGunn : GatedToy<MoneyGunn>
{
    /// <summary>How far the gun turns either way from straight up, in degrees.</summary>
    public const float MaxTurn = 75f;

    public Vector3 currentPoint;
    public AudioSource? audioSource;
    public SetMoney? setMoney;

    private bool spraying;
    private float aim;

    /// <summary>Nothing in the gun's rules shows Continue: a round-end gate that no round ends.</summary>
    protected override GateKind GateKind => GateKind.RoundEnd;

    public bool Spraying => spraying;
    /// <summary>The gun's turn from straight up in degrees (positive: to the left).</summary>
    public float Aim => aim;

    protected override void Start()
    {
        base.Start();
        if (audioSource != null) { audioSource.Mute = true; audioSource.Play(); }
    }

    protected override void Update()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    // a touch that begins on a button is the button's
                    if (t.OverWidget) break;
                    spraying = true;
                    setMoney?.PlayParticle();
                    if (audioSource != null) audioSource.Mute = false;
                    AimAt(t.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (spraying) AimAt(t.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (!spraying) break;
                    spraying = false;
                    if (audioSource != null) audioSource.Mute = true;
                    setMoney?.StopParticle();
                    break;
            }
        }
    }

    /// <summary>Turns the gun on its swivel toward the finger's point on the screen's plane.</summary>
    private void AimAt(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screen);
        currentPoint = ray.Origin with { Z = 0 };
        var d = currentPoint - Transform.Position;
        if (d.LengthSquared() < 1e-6f) return;
        aim = Math.Clamp(MathF.Atan2(-d.X, d.Y) * MathUtil.Rad2Deg, -MaxTurn, MaxTurn);
        Transform.Rotation = MathUtil.FromEuler(0, 0, aim);
    }

    /// <summary>The selected kind changed while spraying: the spray goes on in the new kind.</summary>
    public void KindChanged(int from)
    {
        if (!spraying || setMoney == null) return;
        setMoney.money[from].Stop();
        setMoney.PlayParticle();
    }
}
