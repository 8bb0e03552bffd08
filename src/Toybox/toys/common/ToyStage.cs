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
        var home = Ui.RoundIconButton(canvas, "Home", IconKind.Home, 132);
        home.Place(new Vector2(0, 0), new Vector2(40, 50), new Vector2(132, 132), new Vector2(0, 0));
        home.SceneObject.AddComponent<MHome>().sceneToLoad = 0;

        // a soft pill behind the title keeps it readable on light and dark backdrops alike
        var pill = Ui.Panel(canvas, "Title", new Color(1, 1, 1, 0.8f), 44);
        pill.Place(new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(520, 88), new Vector2(0.5f, 0));
        var caption = Ui.Label(pill.Transform, "Text", title, 52, Ui.Ink);
        caption.Stretch(24, 0, 24, 0);

        var cont = Ui.ContinueButton(canvas);
        cont.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(560, 150));
        cont.SceneObject.SetActive(false);

        return new ToyStage { Camera = cam, Canvas = canvas, HomeButton = home, ContinueButton = cont, Sound = sound };
    }

    /// <summary>A rounded translucent tray at the bottom of the screen for pickers.</summary>
    public Panel Tray(float height, float bottomMargin = 40)
    {
        var tray = Ui.Panel(Canvas, "Picker Tray", new Color(1, 1, 1, 0.72f), 56);
        tray.FillBottom = new Color(0.98f, 0.94f, 1f, 0.8f);
        tray.ShadowSize = 20;
        tray.Place(new Vector2(0.5f, 1), new Vector2(0, -bottomMargin), new Vector2(1020, height), new Vector2(0.5f, 1));
        return tray;
    }

    /// <summary>A row of round buttons spread across a tray; returns them in order.</summary>
    public static List<Button> ButtonRow(Transform tray, string name, int count, float y, float size, float width = 980)
    {
        var row = Ui.Add<Widget>(tray, name);
        row.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(width, size), new Vector2(0.5f, 0));
        var list = new List<Button>(count);
        float step = width / count;
        for (int i = 0; i < count; i++)
        {
            var b = Ui.Add<Button>(row.Transform, $"{name} {i}");
            b.CornerRadius = size / 2;
            b.ShadowSize = 8;
            b.ShadowOffset = new Vector2(0, 4);
            b.Place(new Vector2(0, 0.5f), new Vector2(step * (i + 0.5f), 0), new Vector2(size, size), new Vector2(0.5f, 0.5f));
            list.Add(b);
        }
        return list;
    }

    /// <summary>A small ad badge in a button's upper-right corner (the rewarded-unlock marker).</summary>
    public static SceneObject AdBadge(Button button, float size)
    {
        var badge = Ui.Panel(button.Transform, "Ad Badge", Ui.Lavender, size * 0.18f);
        badge.FillBottom = Color.Hex("#9a7fe6");
        badge.Outline = Color.White;
        badge.OutlineWidth = 4;
        badge.Place(new Vector2(1, 0), new Vector2(size * 0.12f, -size * 0.12f), new Vector2(size * 0.5f, size * 0.36f), new Vector2(1, 0));
        Ui.Icon(badge.Transform, "Icon", IconKind.Ad, Color.White, size * 0.28f);
        return badge.SceneObject;
    }
}
