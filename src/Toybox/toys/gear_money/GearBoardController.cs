using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.GearMoney;

/// <summary>
/// The gear board: grab any gear of the column and drag it round; it points at the finger and the
/// whole train turns with it, neighbours in opposite senses, with a ratchet that sounds while the
/// finger moves and a tick of vibration for each tooth that passes. The gears are never gated;
/// the Continue button shows by itself outside ad cooldowns from 30 s after opening.
/// </summary>
public sealed class GearBoardController : GatedToy<GearBoardController>
{
    /// <summary>Frames a finger may rest before the ratchet falls silent.</summary>
    public const int RestFrames = 3;

    public readonly List<SceneObject> banhrang = new();
    public readonly List<BanhRangCheckTouch> BanhRangCheckTouch = new();
    public int BanhRangNumber;
    public bool isTouch;
    public Vector3 currentPoint, startPos, direction;
    public AudioSource? audioSource;

    private FingerRay ray = new(RayMasks.AllToy);
    private float[] angles = Array.Empty<float>();
    private float lastTick;
    private int rested;

    protected override GateKind GateKind => GateKind.Timed;
    protected override bool PolledGate => true;

    /// <summary>Gear i's turn about its axis in degrees (its right axis from the board's right).</summary>
    public float AngleOf(int i) => angles[i];

    protected override void Start()
    {
        base.Start();
        angles = new float[banhrang.Count];
        for (int i = 0; i < angles.Length; i++) angles[i] = i % 2 == 1 ? GearScene.MeshTurn : 0;
        if (audioSource != null) { audioSource.Mute = true; audioSource.Play(); }
    }

    /// <summary>A press on gear <paramref name="number"/>'s zone: it is the one dragged, and the others cannot be grabbed.</summary>
    public void Grab(int number)
    {
        if (isTouch) return;
        isTouch = true;
        BanhRangNumber = number;
        foreach (var z in BanhRangCheckTouch) z.On = z.Number == number;
    }

    protected override void Update()
    {
        if (!isTouch) return;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Ratchet(true);
                    currentPoint = ray.Follow(Engine, t.Position);
                    startPos = currentPoint;
                    lastTick = angles.Length > BanhRangNumber ? angles[BanhRangNumber] : 0;
                    break;
                case TouchPhase.Moved:
                    Ratchet(true);
                    currentPoint = ray.Follow(Engine, t.Position);
                    direction = currentPoint - startPos;
                    RotateBanhRang();
                    Tick();
                    break;
                case TouchPhase.Stationary:
                    if (++rested > RestFrames) Ratchet(false);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    isTouch = false;
                    Ratchet(false);
                    resetCheckTouch();
                    break;
            }
        }
    }

    private void Ratchet(bool on)
    {
        if (on) rested = 0;
        if (audioSource != null) audioSource.Mute = !on;
    }

    /// <summary>A short vibration each time the dragged gear has turned a tooth's width, not every frame.</summary>
    private void Tick()
    {
        if (angles.Length <= BanhRangNumber) return;
        float turned = MathF.Abs(DeltaAngle(angles[BanhRangNumber], lastTick));
        if (turned < 360f / GearScene.Teeth / 2) return;
        lastTick = angles[BanhRangNumber];
        ToyFeedback.Tap();
    }

    /// <summary>
    /// Points gear i's right axis along (sᵢ (P.x − xᵢ), P.y + (i − k) d − yᵢ): the dragged gear k at
    /// the finger, the gears an even number away the same way, the others mirrored (sᵢ = −1) and a
    /// half tooth further on (the odd ones), so neighbours turn in opposite senses and mesh. A finger
    /// on the centre (a zero vector) keeps the previous angle.
    /// </summary>
    public void RotateBanhRang()
    {
        int k = BanhRangNumber;
        var p = currentPoint;
        for (int i = 0; i < banhrang.Count; i++)
        {
            var at = banhrang[i].Transform.Position;
            float s = ((i - k) & 1) == 0 ? 1 : -1;
            var v = new Vector2(s * (p.X - at.X), p.Y + (i - k) * GearScene.Spacing - at.Y);
            if (v.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;
            if (i % 2 == 1) a += GearScene.MeshTurn;
            angles[i] = a;
            banhrang[i].Transform.Rotation = MathUtil.FromEuler(0, 0, a);
        }
    }

    /// <summary>Every zone can be grabbed again.</summary>
    public void resetCheckTouch()
    {
        foreach (var z in BanhRangCheckTouch) z.On = true;
    }

    private static float DeltaAngle(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}
