using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.LightSwitch;

/// <summary>
/// The wall switch: a tap flips the rocker over 0.2 s and turns the room's light on or off, with
/// the timed Continue gate checked on every tap. The light itself fades in with a short flicker
/// and out again through the room's <see cref="RoomLight"/>.
/// </summary>
public sealed class TurnObj : GatedToy<TurnObj>
{
    public const string LightOnFlag = "LightOn";
    public const float FlipSeconds = 0.2f;

    /// <summary>The lamp's glow (bulb halo and the pool of light), shown exactly while the light is on.</summary>
    public SceneObject? light;
    public bool isOn;
    /// <summary>The rocker's rotation in the current state, Euler degrees (its y flips at each tap).</summary>
    public Vector3 rotate = new(0, 18, 0);
    public Transform? rocker;
    public AudioSource? audioSource;
    public AudioClip? click;
    public RoomLight? room;

    private ClipPlayer? lightClip;
    private MeshRenderer[] glowParts = [];

    /// <summary>Whether the glow shows (it stays active and is hidden, so a flip allocates nothing).</summary>
    public bool GlowShown => glowParts.Length > 0 && glowParts[0].Visible;

    private void ShowGlow(bool on)
    {
        foreach (var r in glowParts) r.Visible = on;
    }

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        base.Awake();
        isOn = false;
        if (light != null)
        {
            var parts = new List<MeshRenderer>();
            light.GetComponentsInChildren(parts);
            glowParts = parts.ToArray();
        }
        ShowGlow(false);
        if (rocker != null) rocker.LocalRotation *= MathUtil.FromEuler(rotate);
        if (room != null)
        {
            lightClip = room.SceneObject.AddComponent<ClipPlayer>().Add(new Clip(LightOnFlag,
                new ClipKey(0.04f, Value: 0.75f, Ease: Ease.OutQuad),
                new ClipKey(0.08f, Value: 0.3f),
                new ClipKey(0.2f, Value: 1f, Ease: Ease.OutCubic)));
            lightClip.ValueChanged = room.Apply;
            room.Apply(0);
        }
    }

    /// <summary>A tap on the switch.</summary>
    public void Tap()
    {
        if (Gate.StopAtPress()) return;
        rotate.Y = -rotate.Y;
        if (rocker != null)
        {
            Engine.Tweens.KillFor(rocker);
            Engine.Tweens.RotateLocal(rocker, MathUtil.FromEuler(rotate), FlipSeconds).SetEase(Ease.OutBack);
        }
        isOn = !isOn;
        ShowGlow(isOn);
        lightClip?.SetFlag(LightOnFlag, isOn);
        if (audioSource != null && click != null) audioSource.PlayOneShot(click);
        ToyFeedback.Tap();
    }
}
