using System.Numerics;
using Brell;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The gamepad's soft finger cursor: a round pastel dot over everything, where the left stick has moved it, while a pad drives it.</summary>
public sealed class PadCursor : ManagerSingleton<PadCursor>
{
    public const float Size = 64;
    public Image? Dot;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    public static void Build()
    {
        var canvas = Ui.Canvas("PadCursor", sortOrder: 300);
        var dot = Ui.Add<Image>(canvas.Transform, "Cursor");
        dot.Circle = true;
        dot.Color = Ui.Pink.WithAlpha(0.55f);
        dot.Layout(Anchor.TopLeft, size: new Vector2(Size, Size), pivot: Pivot.Center);
        var core = Ui.Add<Image>(dot.Transform, "Core");
        core.Circle = true;
        core.Color = Color.White.WithAlpha(0.85f);
        core.Layout(Anchor.Center, size: new Vector2(Size * 0.36f, Size * 0.36f));
        dot.SceneObject.SetActive(false);
        canvas.AddComponent<PadCursor>().Dot = dot;
    }

    protected override void LateUpdate()
    {
        if (Dot == null) return;
        var at = Engine.Input.PadCursor;
        if (Dot.SceneObject.ActiveSelf != at.HasValue) Dot.SceneObject.SetActive(at.HasValue);
        if (at is not { } p) return;
        float scale = Dot.Canvas?.Scale ?? 1;
        Dot.AnchoredPosition = p / scale;
        // a finger held down presses the dot in a little
        Dot.Scale = Engine.Input.IsFingerDown(0) ? 0.8f : 1f;
    }
}
