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
        // the toy's widgets sit above the banner strip, which never covers them
        canvasObj.GetComponent<Canvas>()!.KeepClearOfBottomStrip = true;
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
            return line;
        }
        var hint = Ui.Panel(Canvas, "Hint", new Color(1, 1, 1, 0.72f), 40);
        hint.Layout(Anchor.Top, size: new Vector2(width, HintHeight), offset: new Vector2(0, HintTop));
        var label = Ui.Label(hint.Transform, "Text", text, fontSize, Ui.InkSoft);
        label.Bold = false;
        label.Stretch(24, 0, 24, 0);
        var layout = Canvas.SceneObject.GetComponent<StageLayout>();
        if (layout != null) { layout.Hint = hint; layout.Refresh(); }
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

/// <summary>Where a toy's help line goes.</summary>
public enum HintPlace
{
    /// <summary>A pill under the title, with the play area framed below it.</summary>
    UnderTitle,
    /// <summary>A slim tray along the bottom (flat toys whose world fills the window).</summary>
    BottomTray,
}

/// <summary>
/// Keeps the toy's chrome fitted to the window's shape: in a tall window the picker tray runs
/// along the bottom and the Continue button sits just above it, clear of the board; in a wide
/// window the tray stands at the right and Continue sits at the bottom in the middle. The title
/// narrows so it never runs under the Home button.
/// </summary>
public sealed class StageLayout : Component
{
    public Panel? Tray;
    public PlayFraming? Framing;
    public float TrayMargin = ToyStage.Margin;
    public Panel? Title;
    /// <summary>A help line under the title (<see cref="ToyStage.Hint"/>): the framed play area starts below it.</summary>
    public Panel? Hint;
    public Button? Continue;
    public const float ContinueWidth = 560, ContinueHeight = 150, TrayWidth = 1020, SideTrayWidth = 520;

    private Rect lastRoot;
    private int lastScreenW, lastScreenH;
    private float lastTrayHeight = -1;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the stage out again at once, after its parts changed.</summary>
    public void Refresh()
    {
        lastScreenW = lastScreenH = -1;
        lastRoot = default;
        Apply();
    }

    public void Apply()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas == null) return;
        var screen = Engine.Screen;
        if (screen.Width == lastScreenW && screen.Height == lastScreenH && (Tray?.SizeDelta.Y ?? 0) == lastTrayHeight) return;
        lastScreenW = screen.Width; lastScreenH = screen.Height;
        var root = canvas.RootRect;
        float trayHeight = Tray?.SizeDelta.Y ?? 0;
        if (root == lastRoot && trayHeight == lastTrayHeight) return;
        lastRoot = root;
        bool wide = root.Width > root.Height;
        if (Title != null)
        {
            float room = root.Width - 2 * (ToyStage.Margin + ToyStage.HomeSize + 24);
            Title.Layout(Anchor.Top, size: new Vector2(MathF.Min(ToyStage.TitleWidth, room), 88), offset: new Vector2(0, 72));
        }
        if (Tray != null)
        {
            if (wide) Tray.Layout(Anchor.Right, size: new Vector2(SideTrayWidth, trayHeight), offset: new Vector2(-TrayMargin, 40));
            else Tray.Layout(Anchor.Bottom, size: new Vector2(MathF.Min(TrayWidth, root.Width - 2 * 30), trayHeight), offset: new Vector2(0, -TrayMargin));
            trayHeight = Tray.SceneObject.GetComponent<StackLayout>()?.Arrange() ?? trayHeight;
        }
        lastTrayHeight = trayHeight;
        float above = wide || Tray == null ? 60 : TrayMargin + trayHeight + 36;
        Continue?.Layout(Anchor.Bottom, size: new Vector2(ContinueWidth, ContinueHeight), offset: new Vector2(0, -above));
        if (Framing != null)
        {
            // the free band: under the title and the help line, above the Continue button's place,
            // left of a side tray
            float top = Hint != null && Hint.SceneObject.ActiveSelf ? ToyStage.HintTop + ToyStage.HintHeight + 16 : 72 + 88 + 24;
            float bottom = root.Height - above - ContinueHeight - 16;
            float right = wide && Tray != null ? root.Width - TrayMargin - SideTrayWidth - 24 : root.Width - 24;
            float left = wide ? ToyStage.Margin + ToyStage.HomeSize + 24 : 24;
            Framing.Frame(new Rect(left / root.Width, top / root.Height, (right - left) / root.Width, (bottom - top) / root.Height));
        }
    }
}

/// <summary>
/// Places a perspective camera, keeping the way it looks, so that a play area (in the plane facing
/// the camera) fills a given part of the screen: the nearest distance at which the area fits, shifted
/// along the camera's own right and up so its middle sits in the middle of that part.
/// </summary>
public sealed class PlayFraming : Component
{
    public Vector3 Focus;
    public Vector2 Size = new(4, 4);

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Frames the play area in a part of the screen given as fractions (0..1, y down).</summary>
    public void Frame(Rect part)
    {
        var cam = SceneObject.GetComponent<Camera>();
        if (cam == null || cam.Orthographic || part.Width <= 0.05f || part.Height <= 0.05f) return;
        float aspect = Engine.Screen.Aspect;
        float t = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        float distance = MathF.Max(Size.Y / (part.Height * 2 * t), Size.X / (part.Width * 2 * t * aspect));
        float h = 2 * distance * t, w = h * aspect;
        var centre = part.Center;
        Transform.Position = Focus - Transform.Right * ((centre.X - 0.5f) * w) - Transform.Up * ((0.5f - centre.Y) * h) - Transform.Forward * distance;
    }
}
