using System.Numerics;
using Brell;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The gamepad's soft finger cursor: a round soft dot over everything, where the left stick has moved it, while a pad drives it.</summary>
public sealed class PadCursor : ManagerSingleton<PadCursor>
{
    public const float Size = 64;
    public Panel? Dot;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    public static void Build()
    {
        var canvas = Ui.Canvas("PadCursor", sortOrder: 300);
        // a soft white disc with an ink ring and a small core: it shows on pale and on bright toys alike
        var dot = Ui.Panel(canvas.Transform, "Cursor", Color.White.WithAlpha(0.4f), Size / 2);
        dot.Outline = Ui.Ink.WithAlpha(0.6f);
        dot.OutlineWidth = 4;
        dot.ShadowSize = 10;
        dot.ShadowColor = new Color(0.2f, 0.12f, 0.25f, 0.18f);
        dot.Layout(Anchor.TopLeft, size: new Vector2(Size, Size), pivot: Pivot.Center);
        var core = Ui.Add<Image>(dot.Transform, "Core");
        core.Circle = true;
        core.Color = Ui.Pink;
        core.Layout(Anchor.Center, size: new Vector2(Size * 0.3f, Size * 0.3f));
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
