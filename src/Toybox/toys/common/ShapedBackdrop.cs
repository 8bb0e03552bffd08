using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// A flat toy's backdrop painted for the window's shape: the tall picture in a tall window, the wide
/// one in a wide window (a tall picture cut to a wide view loses its sky and its ground), swapped
/// when the window turns.
/// </summary>
public sealed class ShapedBackdrop : Component
{
    public Texture? Tall, Wide;
    private bool? wide;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        bool now = Engine.Screen.Width > Engine.Screen.Height;
        if (wide == now) return;
        wide = now;
        var sprite = SceneObject.GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        sprite.Texture = now ? Wide ?? Tall : Tall;
        SceneObject.GetComponent<BackgroundFit>()?.Fit();
    }
}
