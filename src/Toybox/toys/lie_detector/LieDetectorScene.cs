/*
 * Builds the lie detector's scene in one pass: Build makes the stage, the home screen, the game
 * screen and the instruction popup, and hands the controller the objects it works on. Presses
 * leave through events bound to the controller's handlers, while LieDetectorLayout positions the
 * badge with its buttons and the device with its pad from the window size. Lamp, Notice and
 * Fingerprint make the repeated pieces. Preview paints the catalogue picture without a scene,
 * sharing the colours below but not the measurements.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.LieDetector;

/// <summary>The lie detector's screens: its home, the detector with its lamps, screen and pad, and the instructions. No behaviour here.</summary>
public static class LieDetectorScene
{
    public static readonly Color Body = Color.Hex("#6d6fb8"), BodyBottom = Color.Hex("#5a5ca3"), Glass = Color.Hex("#23273f"),
        Line = Color.Hex("#7cf5c4"), Pad = Color.Hex("#f4efff"), Ridge = Color.Hex("#b9a8ef"), HeartColour = Color.Hex("#ff6f96");
    /// <summary>
    /// Build makes one notice per entry and appends them in this order, so adding a string also
    /// lengthens the controller's noneNotifys list.
    /// </summary>
    public static readonly string[] Beeps = { "Analysing .", "Analysing . .", "Analysing . . ." };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Lie Detector", Color.Hex("#efeaff"), Color.Hex("#e6f6ff"));
        var canvas = stage.Canvas;
        // The controller has to exist before the widgets, because the lamps and notices read its
        // colours and the buttons bind its methods as they are built.
        var c = scene.Controller<LieDetectorController>();
        c.cameraMain = scene.Camera;
        var audio = stage.Sound.SceneObject.AddComponent<LieDetectorAudio>();
        // This source is set through the type, so it is shared by the whole class, while the clips
        // below belong to the component just added.
        LieDetectorAudio.audioSource = stage.Sound;
        audio.btn = ToyScene.Clip(SoundRecipes.Button);
        audio.bip = ToyScene.Clip(SoundRecipes.DetectorBeep);
        audio.truth = ToyScene.Clip(SoundRecipes.Chime);
        audio.lie = ToyScene.Clip(SoundRecipes.DetectorLie);
        audio.cancele = ToyScene.Clip(SoundRecipes.DetectorCancel);
        // The layout skips a pair while either half is null and does not run again until the
        // window size changes, so badge, buttons, device and pad must all be assigned before its
        // first late update.
        var layout = canvas.SceneObject.AddComponent<LieDetectorLayout>();
        layout.canvas = canvas.SceneObject.GetComponent<Canvas>();

        // ---- the mode's home screen
        var home = Ui.Add<Widget>(canvas, "HomeScreen");
        home.Stretch();
        var badge = Ui.Panel(home.Transform, "Badge", Body, 80);
        badge.FillBottom = BodyBottom;
        badge.ShadowSize = 30;
        // The height must equal LieDetectorLayout.BadgeSize, just as the buttons' 330 must equal
        // ButtonsHeight; the layout computes positions from its constants and does not measure the
        // widgets.
        badge.Layout(Anchor.Center, size: new Vector2(640, 640));
        Fingerprint(badge.Transform, 400, Pad, Ridge).Layout(Anchor.Center, size: new Vector2(400, 400), offset: new Vector2(0, 60));
        var heart = Ui.Icon(badge.Transform, "Heart", IconKind.Heart, HeartColour, 100);
        heart.Layout(Anchor.Top, size: new Vector2(100, 100), offset: new Vector2(0, 34));
        layout.badge = badge;
        var buttons = Ui.Add<Widget>(home.Transform, "Buttons");
        buttons.Layout(Anchor.Center, size: new Vector2(620, 330));
        // LieDetectorToy's gesture refers to "StartBtn" and "InstructionOk" by name, so renaming
        // either button means changing the gesture too.
        var start = Ui.PillButton(buttons.Transform, "StartBtn", "Start", true, 190, new Vector2(560, 140), 60);
        start.Clicked += c.OnClick_StartBtn;
        var how = Ui.PillButton(buttons.Transform, "InstructionBtn", "How to play", false, 20, new Vector2(560, 130), 50);
        // The popup's "Got it" button is bound to this same handler, so the handler serves both
        // opening and closing the instructions.
        how.Clicked += c.OnClick_InstructionBtn;
        layout.buttons = buttons;
        c.homeScreen = home.SceneObject;

        // ---- the game screen: the detector and its pad
        var game = Ui.Add<Widget>(canvas, "GameScreen");
        game.Stretch();
        var device = Ui.Panel(game.Transform, "Device", Body, 70);
        device.FillBottom = BodyBottom;
        device.ShadowSize = 30;
        // The height matches LieDetectorLayout.DeviceHeight. The layout limits the width by
        // DeviceHeight + Gap = 840, so a device wider than that could overrun a narrow window.
        device.Layout(Anchor.Center, size: new Vector2(820, 800));
        layout.device = device;
        c.redLight = Lamp(device.Transform, "Red Light", -170, c.grayLS, "LIE");
        c.greenLight = Lamp(device.Transform, "Green Light", 170, c.grayLS, "TRUTH");

        var glass = Ui.Panel(device.Transform, "Screen", Glass, 40);
        glass.Layout(Anchor.Top, size: new Vector2(720, 420), offset: new Vector2(0, 214));
        var hb = Ui.Icon(glass.Transform, "HeartBeat", IconKind.Heart, HeartColour, 130);
        hb.SceneObject.AddComponent<Pulse>();
        c.heartBeatImage = hb.SceneObject;
        var line = Ui.Panel(glass.Transform, "ScanLine", Line, 6);
        line.Layout(Anchor.Center, size: new Vector2(660, 12));
        // Being a child of the line, the glow follows it when the controller moves it; it reaches
        // 10 units past each end and 11 above and below.
        var glow = Ui.Panel(line.Transform, "Glow", Line.WithAlpha(0.22f), 14);
        glow.Layout(Anchor.Center, size: new Vector2(680, 34));
        c.lineScan = line;
        // The idle notice is added first and the beeps follow it, so the order of these two lines
        // decides the order in the list.
        c.noneNotifys.Add(Notice(glass.Transform, "Idle Notice", "Hold your thumb on the pad", 46, Color.White));
        foreach (var b in Beeps) c.noneNotifys.Add(Notice(glass.Transform, "Beep Notice", b, 54, Line));
        c.truthNotify = Notice(glass.Transform, "Truth Notice", "TRUTH", 120, c.greenLS);
        c.lieNotify = Notice(glass.Transform, "Lie Notice", "LIE", 130, c.redLS);
        c.canceledNotify = Notice(glass.Transform, "Canceled Notice", "Scan cancelled\nhold the pad longer", 46, Color.Hex("#ffd27a"));
        var ok = Ui.PillButton(device.Transform, "OkBtn", "Again", true, 34, new Vector2(420, 120), 54);
        ok.Clicked += c.OnGameStart;
        c.okBtn = ok.SceneObject;
        c.verdictBurst = FlatStage.Particles("Verdict Burst", Vector3.Zero, ParticlePresets.Confetti);

        // The layout moves and scales this holder, and the button stretches inside it, so the
        // pad's own transform stays free of the layout. Its 440 must match
        // LieDetectorLayout.PadSize.
        var holder = Ui.Add<Widget>(game.Transform, "Pad Holder");
        holder.Layout(Anchor.Center, size: new Vector2(440, 440));
        var pad = Ui.Add<Button>(holder.Transform, "ScanBtn");
        // The button itself is invisible because Fingerprint draws the face; the radius of 220 is
        // half of 440, which makes its shape a circle.
        pad.Fill = Color.Clear;
        pad.CornerRadius = 220;
        pad.Stretch();
        Fingerprint(pad.Transform, 440, Pad, Ridge);
        // Press and release are bound separately because a scan depends on how long the pad is
        // held, which a click would not tell.
        pad.PointerDown += c.OnClick_ScanBtn_Down;
        pad.PointerUp += c.OnClick_ScanBtn_Up;
        c.scanBtn = pad;
        layout.pad = holder;
        c.inGameScreen = game.SceneObject;

        // ---- the instructions, shown on the very first visit
        var (dim, card, _) = Ui.PopupCard(canvas, "InstructionPanel", new Vector2(900, 900), IconKind.Hand, Body, "How to play");
        Ui.BodyLine(card.Transform, "Line 1", "Ask a question, then the friend holds", 300);
        Ui.BodyLine(card.Transform, "Line 2", "a thumb on the pad for the scan.", 360);
        Ui.BodyLine(card.Transform, "Line 3", "Your secret: before the scan, swipe", 460);
        Ui.BodyLine(card.Transform, "Line 4", "up for truth or down for lie.", 520);
        var got = Ui.PillButton(card.Transform, "InstructionOk", "Got it", true, 60, new Vector2(480, 130), 54);
        got.Clicked += c.OnClick_InstructionBtn;
        dim.SceneObject.SetActive(false);
        c.instructionPanel = dim.SceneObject;
        // the way home stays over the instructions
        var homeButton = stage.HomeButton.Transform;
        // Detaching and attaching again makes the button the canvas's last child, so this must
        // come after the popup has been created.
        homeButton.SetParent(null, false);
        homeButton.SetParent(canvas, false);
    }

    /// <summary>
    /// Returns the inner lamp, not its ring, so the controller can recolour the light alone. The
    /// ring spans 30 to 154 from the device's top and the caption 162 to 202, just clear of the
    /// glass at 214.
    /// </summary>
    private static Image Lamp(Transform device, string name, float x, Color off, string caption)
    {
        var ring = Ui.Panel(device, name + " Ring", Color.Hex("#4a4c8c"), 62);
        ring.Layout(Anchor.Top, size: new Vector2(124, 124), offset: new Vector2(x, 30));
        var lamp = Ui.Add<Image>(ring.Transform, name);
        lamp.Circle = true;
        lamp.Color = off;
        lamp.Layout(Anchor.Center, size: new Vector2(96, 96));
        var l = Ui.Label(device, name + " Caption", caption, 34, Color.White);
        l.Layout(Anchor.Top, size: new Vector2(200, 40), offset: new Vector2(x, 162));
        return lamp;
    }

    /// <summary>
    /// Notices fill the same area of the glass and start inactive, so showing one calls for hiding
    /// the one before it.
    /// </summary>
    private static SceneObject Notice(Transform glass, string name, string text, float size, Color colour)
    {
        var l = Ui.Label(glass, name, text, size, colour);
        l.Stretch(30, 30, 30, 30);
        l.SceneObject.SetActive(false);
        return l.SceneObject;
    }

    /// <summary>The pad's face: a soft disc with the ridges of a thumbprint.</summary>
    private static Panel Fingerprint(Transform parent, float size, Color face, Color ridge)
    {
        var disc = Ui.Panel(parent, "Pad Face", face, size / 2);
        disc.ShadowSize = 24;
        // This centres the disc as a default; the home badge calls Layout again on the returned
        // panel to shift it by 60.
        disc.Layout(Anchor.Center, size: new Vector2(size, size));
        for (int i = 0; i < 5; i++)
        {
            // Ridges grow outwards while their outlines fade from 0.9 to 0.5. With size 400 the
            // last one has w = 312 and is drawn about 193 wide and 236 tall, well inside the disc.
            float w = size * (0.26f + i * 0.13f), h = w * 1.22f;
            var r = Ui.Panel(disc.Transform, "Ridge", Color.Clear, w / 2);
            r.Outline = ridge.WithAlpha(0.9f - i * 0.1f);
            r.OutlineWidth = 9;
            r.Layout(Anchor.Center, size: new Vector2(w * 0.62f, h * 0.62f), offset: new Vector2(0, 6));
        }
        return disc;
    }

    /// <summary>The home card: the detector's lamps over its thumbprint pad.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#efeaff"), Color.Hex("#e6f6ff"));
        p.RoundedRect(new Rect(38, 26, 180, 120), 22, Body);
        p.RoundedRect(new Rect(58, 62, 140, 70), 12, Glass);
        p.RoundedRect(new Rect(66, 94, 124, 5), 2, Line);
        // The lamp colours are written out because no controller exists here to read them from.
        p.Circle(new Vector2(86, 44), 11, Color.Hex("#ff5c7a"), shaded: true);
        p.Circle(new Vector2(170, 44), 11, Color.Hex("#3fd68c"), shaded: true);
        p.Circle(new Vector2(128, 196), 48, Pad, shaded: true);
        // Radii 38, 29, 20 and 11 alternate Ridge and Pad, and each smaller circle covers the
        // middle of the one before, leaving two rings 9 wide.
        for (int i = 0; i < 4; i++) p.Circle(new Vector2(128, 198), 38 - i * 9, i % 2 == 0 ? Ridge : Pad);
        return tex;
    }
}
