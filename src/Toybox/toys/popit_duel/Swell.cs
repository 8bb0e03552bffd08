using Toybox.Platform;

namespace Toybox.Toys.PopItDuel;

/// <summary>A readout's springy swell when it changes (a turn, a roll), run by the widget's own component so a change allocates nothing.</summary>
public sealed class Swell : Component
{
    public const float Duration = 0.35f, From = 1.12f;

    private Widget? widget;
    private float left;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake() => widget = SceneObject.GetComponent<Widget>();

    public void Play() => left = Duration;

    protected override void Update()
    {
        if (left <= 0 || widget == null) return;
        left = MathF.Max(0, left - Time.UnscaledDeltaTime);
        float t = 1 - left / Duration;
        // an elastic settle from the swell to rest
        float k = t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t) * MathF.Cos(t * MathF.PI * 4.5f);
        widget.Scale = From + (1 - From) * k;
    }
}
