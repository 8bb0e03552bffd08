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

/// <summary>Hands taps on the switch plate to the switch.</summary>
public sealed class SwitchPlate : Component, IPointerDownHandler
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => TurnObj.instance?.Tap();
}

/// <summary>
/// How lit the room is, 0 (dark) to 1 (the lamp on): every surface of the room mixes between its
/// dark and lit colours, the lamp's bulb glows and its halo fades.
/// </summary>
public sealed class RoomLight : Component
{
    private readonly List<(Material material, Color lit, Color dark)> surfaces = new();
    private readonly List<(Material material, float alpha)> glows = new();
    public Material? bulb;
    public float Level { get; private set; } = -1;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>A surface lit by the lamp: <paramref name="dark"/> is how it looks with the light off.</summary>
    public Material Surface(Material m, Color dark)
    {
        surfaces.Add((m, m.Color, dark));
        return m;
    }

    /// <summary>A see-through glow that fades with the light.</summary>
    public Material Glow(Material m)
    {
        glows.Add((m, m.Color.A));
        return m;
    }

    public void Apply(float level)
    {
        level = Math.Clamp(level, 0, 1);
        if (level == Level) return;
        Level = level;
        foreach (var (m, lit, dark) in surfaces) m.Color = Color.Lerp(dark, lit, level);
        foreach (var (m, a) in glows) m.Alpha = a * level;
        if (bulb != null) bulb.Emission = 0.15f + 0.85f * level;
    }
}
