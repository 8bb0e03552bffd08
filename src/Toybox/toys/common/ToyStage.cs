using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// The chrome every toy scene starts from: the main camera with the toy's background gradient,
/// a widget canvas with the Home button and the (hidden) Continue button, and a sound source
/// that follows the sound switch.
/// </summary>
public sealed class ToyStage
{
    public required Camera Camera { get; init; }
    public required Transform Canvas { get; init; }
    public required Button HomeButton { get; init; }
    public required Button ContinueButton { get; init; }
    public required AudioSource Sound { get; init; }

    public static ToyStage Create(string title, Color top, Color bottom, Vector3? cameraPosition = null, float fieldOfView = 40f)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = cameraPosition ?? new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.BackgroundTop = top;
        cam.BackgroundBottom = bottom;
        camObj.AddComponent<CameraAspect3D>();

        var soundObj = new SceneObject("Toy Sound");
        var sound = soundObj.AddComponent<AudioSource>();
        soundObj.AddComponent<AudioState>();

        var canvasObj = Ui.Canvas("Toy UI", sortOrder: 10);
        // the toy's widgets sit above the banner strip, which never covers them, and the strip is
        // kept from the first frame, so nothing moves when the banner's ad comes
        canvasObj.GetComponent<Canvas>()!.KeepClearOfBottomStrip = true;
        BannerRoom.Keep();
        canvasObj.AddComponent<BannerRoom>();
        var canvas = canvasObj.Transform;
        var home = Ui.RoundIconButton(canvas, "Home", IconKind.Home, HomeSize);
        home.Layout(Anchor.TopLeft, size: new Vector2(HomeSize, HomeSize), offset: new Vector2(Margin, 50));
        home.SceneObject.AddComponent<MHome>().sceneToLoad = 0;

        // a soft pill behind the title keeps it readable on light and dark backdrops alike
        var pill = Ui.Panel(canvas, "Title", new Color(1, 1, 1, 0.9f), 44);
        pill.Layout(Anchor.Top, size: new Vector2(TitleWidth, 88), offset: new Vector2(0, 72));
        var caption = Ui.Label(pill.Transform, "Text", title, 52, Ui.Ink);
        caption.Stretch(24, 0, 24, 0);

        var cont = Ui.ContinueButton(canvas);
        cont.SceneObject.SetActive(false);

        var layout = canvasObj.AddComponent<StageLayout>();
        layout.Camera = cam;
        layout.Title = pill;
        layout.Continue = cont;
        return new ToyStage { Camera = cam, Canvas = canvas, HomeButton = home, ContinueButton = cont, Sound = sound };
    }

    public const float HomeSize = 132, Margin = 40, TitleWidth = 520;

    /// <summary>
    /// Frames the camera on the toy's play area (a <paramref name="size"/> in world units around
    /// <paramref name="focus"/>, in the plane facing the camera) inside the part of the window the
    /// chrome leaves free: below the title, clear of the tray and of the Continue button's place.
    /// </summary>
    public PlayFraming FramePlay(Vector3 focus, Vector2 size)
    {
        var framing = Camera.SceneObject.GetComponent<PlayFraming>() ?? Camera.SceneObject.AddComponent<PlayFraming>();
        framing.Focus = focus;
        framing.Size = size;
        var layout = Canvas.SceneObject.GetComponent<StageLayout>();
        if (layout != null) { layout.Framing = framing; layout.Refresh(); }
        return framing;
    }

    /// <summary>
    /// Frames the camera, keeping the way it looks, on a box of the world (a table with what stands
    /// and moves on it) so that all of the box lies in the part of the window the chrome leaves free.
    /// </summary>
    public PlayFraming FramePlay(Vector3 min, Vector3 max)
    {
        var framing = FramePlay((min + max) / 2, new Vector2(max.X - min.X, max.Y - min.Y));
        framing.Box = (min, max);
        Canvas.SceneObject.GetComponent<StageLayout>()?.Refresh();
        return framing;
    }

    /// <summary>
    /// A flat toy's play area in a wide window: the world rectangle around <paramref name="centre"/>
    /// that holds everything the player touches and watches, fitted as large as the free band allows
    /// (a tall window keeps the portrait box). <paramref name="centredView"/> keeps the view centred
    /// on x = 0 for targets that fly in from both edges of the view.
    /// </summary>
    public void WidePlay(Vector2 centre, Vector2 size, bool centredView = false)
    {
        var layout = Canvas.SceneObject.GetComponent<StageLayout>();
        if (layout == null) return;
        layout.WidePlay = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        layout.CentredView = centredView;
        layout.Refresh();
    }

    /// <summary>
    /// The toy's one line of help: in a pill under the title, where the play area is framed below
    /// it (<see cref="FramePlay"/>) so it never lies over the toy; or, for a flat toy whose world
    /// fills the window, in a slim tray along the bottom (Continue then sits above it).
    /// </summary>
    public Widget Hint(string text, HintPlace place = HintPlace.UnderTitle, float width = 640, float fontSize = 34)
    {
        if (place == HintPlace.BottomTray)
        {
            var tray = Tray(92);
            var line = Ui.Label(tray.Transform, "Hint", text, 40, Ui.InkSoft);
            line.Bold = false;
            line.Layout(Anchor.TopEdge, size: new Vector2(0, 44));
            var stageLayout = Canvas.SceneObject.GetComponent<StageLayout>();
            if (stageLayout != null) { stageLayout.HintTray = true; stageLayout.Refresh(); }
            // Continue is drawn over the tray it stands on
            ContinueButton.Transform.SetParent(null, keepWorld: false);
            ContinueButton.Transform.SetParent(Canvas, keepWorld: false);
            return line;
        }
        var hint = Ui.Panel(Canvas, "Hint", new Color(1, 1, 1, 0.72f), 40);
        hint.Layout(Anchor.Top, size: new Vector2(width, HintHeight), offset: new Vector2(0, HintTop));
        var label = Ui.Label(hint.Transform, "Text", text, fontSize, Ui.InkSoft);
        label.Bold = false;
        label.Stretch(24, 0, 24, 0);
        var layout = Canvas.SceneObject.GetComponent<StageLayout>();
        if (layout != null) { layout.Hint = hint; layout.HintWidth = width; layout.Refresh(); }
        return hint;
    }

    public const float HintTop = 180, HintHeight = 80;

    /// <summary>
    /// The translucent tray for pickers: along the bottom in a tall window, down the right side in a
    /// wide one; it grows to fit what is stacked in it (a hint line, rows of buttons that wrap when
    /// the window is narrow). <paramref name="height"/> is the least height it keeps.
    /// </summary>
    public Panel Tray(float height, float bottomMargin = Margin)
    {
        var tray = Ui.Panel(Canvas, "Picker Tray", new Color(1, 1, 1, 0.72f), 56);
        tray.FillBottom = new Color(0.98f, 0.94f, 1f, 0.8f);
        tray.ShadowSize = 20;
        tray.Layout(Anchor.Bottom, size: new Vector2(1020, height), offset: new Vector2(0, -bottomMargin));
        tray.SceneObject.AddComponent<StackLayout>();
        var layout = Canvas.SceneObject.GetComponent<StageLayout>();
        if (layout != null) { layout.Tray = tray; layout.TrayMargin = bottomMargin; }
        return tray;
    }

    /// <summary>A row of round buttons (wrapping into more rows when the tray is narrow); returns them in order.</summary>
    public static List<Button> ButtonRow(Transform tray, string name, int count, float y, float size, float width = 980)
    {
        var row = Ui.Add<Widget>(tray, name);
        row.Layout(Anchor.Top, size: new Vector2(width, size), offset: new Vector2(0, y));
        var flow = row.SceneObject.AddComponent<FlowLayout>();
        flow.CellSize = size;
        flow.Spacing = MathF.Max(8, MathF.Min(22, width / count - size));
        var list = new List<Button>(count);
        for (int i = 0; i < count; i++)
        {
            var b = Ui.Add<Button>(row.Transform, $"{name} {i}");
            b.CornerRadius = size / 2;
            b.ShadowSize = 8;
            b.ShadowOffset = new Vector2(0, 4);
            b.Layout(Anchor.Top, size: new Vector2(size, size), offset: new Vector2(0, size / 2), pivot: Pivot.Center);
            var ring = Ui.Panel(b.Transform, PickedRing, Color.Clear, size / 2 + 9);
            ring.Outline = Ui.Ink.WithAlpha(0.85f);
            ring.OutlineWidth = 6;
            ring.Layout(Anchor.Fill, size: new Vector2(18, 18));
            ring.SceneObject.SetActive(false);
            list.Add(b);
        }
        flow.Arrange(force: true);
        return list;
    }

    /// <summary>The name of the ring a picker button shows while it is the one picked.</summary>
    public const string PickedRing = "Picked";

    /// <summary>Shows which button of a picker row is picked: its ring on, every other ring off.</summary>
    public static void MarkPicked(IReadOnlyList<Button> buttons, int picked)
    {
        for (int i = 0; i < buttons.Count; i++)
            buttons[i].Transform.Find(PickedRing)?.SceneObject.SetActive(i == picked);
    }

    /// <summary>Whether a picker button shows its picked ring.</summary>
    public static bool IsPicked(Button button) => button.Transform.Find(PickedRing)?.SceneObject.ActiveSelf == true;

    /// <summary>A small ad badge in a button's upper-right corner (the rewarded-unlock marker).</summary>
    public static SceneObject AdBadge(Button button, float size)
    {
        // the badge hangs over the button's upper-right corner and is sized for reading, not to the button
        float w = MathF.Max(66, size * 0.62f), h = w * 0.66f;
        var badge = Ui.Panel(button.Transform, "Ad Badge", Ui.Lavender, h / 2);
        badge.FillBottom = Color.Hex("#9a7fe6");
        badge.Outline = Color.White;
        badge.OutlineWidth = 4;
        badge.Layout(Anchor.TopRight, size: new Vector2(w, h), offset: new Vector2(w * 0.12f, -h * 0.3f));
        var icon = Ui.Icon(badge.Transform, "Icon", IconKind.Ad, Color.White, h * 0.72f);
        icon.Layout(Anchor.Center, size: new Vector2(h * 0.9f, h * 0.72f));
        return badge.SceneObject;
    }
}
