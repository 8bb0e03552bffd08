using System.Numerics;
using Toybox.Platform;

namespace Brell;

/// <summary>
/// A health bar. Setting <see cref="health"/> sets the bar's fill to health / startHealth, shows the
/// bar only while 0 &lt; health &lt; startHealth, and reports the new value. The bar is drawn by an
/// <see cref="Image"/> (its fill amount) or a <see cref="MeshRenderer"/> (its visibility and the
/// material value <see cref="property"/>) on the same object.
/// </summary>
public sealed class Health : Component
{
    public string property = "_Horizontal";
    public int startHealth;
    public Action<int>? onValueChanged;

    private int value;

    /// <summary>The bar's current fill, 0 to 1.</summary>
    public float Fill { get; private set; }
    /// <summary>Whether the bar is shown.</summary>
    public bool Shown { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.None;

    public int health
    {
        get => value;
        set
        {
            this.value = value;
            Fill = startHealth == 0 ? 0f : Math.Clamp((float)value / startHealth, 0f, 1f);
            Shown = value > 0 && value < startHealth;
            var image = SceneObject.GetComponent<Image>();
            if (image != null) { image.FillAmount = Fill; image.Alpha = Shown ? 1f : 0f; }
            var mesh = SceneObject.GetComponent<MeshRenderer>();
            if (mesh != null) mesh.Visible = Shown;
            onValueChanged?.Invoke(value);
        }
    }
}

/// <summary>Makes health bars from a template over their owners and keeps their rotation fixed when asked.</summary>
public sealed class HealthManager : Singleton<HealthManager>
{
    public Template? Source;
    public Vector3 position;
    public bool lockRotation;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotationConstraint;
    public readonly List<Health> Healths = new();

    protected override UpdateKinds Wants => UpdateKinds.Late;

    /// <summary>A bar made from <see cref="Source"/> under <paramref name="handler"/> at position + offset,
    /// keeping the template's own size whatever the handler's scale.</summary>
    public Health CreateHealth(int health, Vector3 offset, Transform handler)
    {
        if (Source == null) throw new InvalidOperationException("HealthManager has no bar template (Source)");
        var bar = Engine.Instantiate(Source, handler);
        var size = bar.Transform.LocalScale;
        var parent = handler.LossyScale;
        bar.Transform.LocalScale = new Vector3(Div(size.X, parent.X), Div(size.Y, parent.Y), Div(size.Z, parent.Z));
        bar.Transform.LocalPosition = position + offset;
        var h = bar.GetComponent<Health>() ?? bar.AddComponent<Health>();
        h.startHealth = health;
        h.health = health;
        Healths.Add(h);
        return h;
    }

    protected override void LateUpdate()
    {
        for (int i = Healths.Count - 1; i >= 0; i--)
            if (Healths[i].IsDestroyed) Healths.RemoveAt(i);
        if (!lockRotation) return;
        var rotation = MathUtil.FromEuler(rotationConstraint);
        for (int i = 0; i < Healths.Count; i++) Healths[i].Transform.Rotation = rotation;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
