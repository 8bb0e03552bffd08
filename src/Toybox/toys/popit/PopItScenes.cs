/*
 * Builds the three pop-it scenes and their home card pictures from shared tables of board designs
 * and colours. Each Build method frames the camera on BoardPosition, makes its controller, turns
 * designs into templates through Board, instantiates the opening board and adds picker rows whose
 * taps call back into the controller. Notes find their controller through its static instance when
 * pressed. Controllers and picker rows refer to boards and colours by index, so the order of the
 * tables is part of the wiring.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>The layouts of the three pop-it scenes: boards, notes, colours, sounds and pickers.</summary>
public static class PopItScenes
{
    public static readonly Vector3 BoardPosition = new(0, 0.5f, 0);
    /// <summary>The area the camera keeps in view: the largest board with room for its tilt and hop.</summary>
    public static readonly Vector2 PlaySize = new(3.9f, 3.9f);

    // colours the boards, the palette and the backdrops share
    public static readonly Color Leaf = Color.Hex("#a6e88f"), Periwinkle = Color.Hex("#a99cff"), Orchid = Color.Hex("#d79cf5"),
        Rose = Color.Hex("#ff7a85"), BuddyRed = Color.Hex("#ff6b6b"), BuddyBlue = Color.Hex("#5fb8ff");
    /// <summary>The sky of the shaped boards' scene (its first backdrop too).</summary>
    public static readonly Color ShapesTop = Color.Hex("#efe4ff"), ShapesBottom = Color.Hex("#ffe4ef");

    /// <summary>
    /// Static fields are set in textual order, so Leaf, Periwinkle, Orchid and Rose have to stay
    /// declared above this array, or it would copy their default values. An entry's index is also
    /// that of its colour button and of its material in the controllers.
    /// </summary>
    public static readonly Color[] Palette =
    {
        Ui.Pink, Ui.Peach, Ui.Lemon, Leaf, Ui.Mint, Ui.Sky, Periwinkle, Orchid, Rose,
    };

    /// <summary>
    /// The controller's templates and the model buttons are both made in this order, so an index
    /// means the same board in both. Entry 0 is the board the scene opens with and the one on the
    /// home card. PopToyController has click handlers for indexes 0 to 9.
    /// </summary>
    public static readonly BoardDesign[] ClassicBoards =
    {
        new("Round", Outlines.Round, Ui.Pink),
        new("Square", Outlines.Square, Ui.Sky),
        new("Heart", Outlines.Heart, Rose, NoteOffset: new Vector2(0, 0.1f)),
        new("Star", Outlines.Star, Ui.Lemon, Spacing: 0.47f, NoteRadius: 0.18f),
        new("Hexagon", Outlines.Hexagon, Ui.Mint),
        new("Bear", Outlines.Bear, Ui.Peach),
        new("Bunny", Outlines.Bunny, Orchid, NoteOffset: new Vector2(0, 0.15f)),
        new("Flower", Outlines.Flower, Periwinkle),
        new("Cloud", Outlines.Cloud, Color.Hex("#9fd7ff")),
        new("Butterfly", Outlines.Butterfly, Leaf),
    };

    /// <summary>
    /// Order matters as in ClassicBoards. BuildShaped compares the name "Rainbow" to choose that
    /// board's note colours, so renaming the entry here alone would give its notes the body colour.
    /// </summary>
    public static readonly BoardDesign[] ShapedBoards =
    {
        new("Space Buddy", Outlines.Bean, BuddyRed, Tag: PopItController.AmongUsTag, Decor: Visor),
        new("Space Buddy Blue", Outlines.Bean, BuddyBlue, Tag: PopItController.AmongUsTag, Decor: Visor),
        new("Fir Tree", Outlines.Tree, Color.Hex("#5fcf8a"), NoteRadius: 0.17f, Spacing: 0.45f, Tag: PopItController.NoelTag,
            Flip: NoteFlip.DepthAndPosition, Decor: BoardDecor.Plate(MeshBuilder.Star(5, 0.36f, 0.2f, 80), new Vector2(0, 1.62f), Color.Hex("#ffd54a"))),
        new("Snowman", Outlines.Snowman, Color.Hex("#eef6ff"), Tag: PopItController.NoelTag, Flip: NoteFlip.DepthAndPosition,
            Decor: BoardDecor.Both(Eyes(new Vector2(0, 1.12f), 0.27f, 0.1f, Color.Hex("#3b3350")),
                                   BoardDecor.Plate(MeshBuilder.RoundedPolygon(3, 0.22f, 0.05f, 4, 0), new Vector2(0.12f, 0.86f), Color.Hex("#ff8c3a")))),
        new("Pumpkin", Outlines.Pumpkin, Color.Hex("#ff9f45"), Tag: PopItController.HalloweenTag),
        new("Ghost", Outlines.Ghost, Color.Hex("#efe6ff"), Tag: PopItController.HalloweenTag,
            // the eyes get a clear face around them, above the notes, not among them
            Decor: Eyes(new Vector2(0, 1.05f), 0.44f, 0.19f, Ui.Ink, margin: 0.34f)),
        new("Rainbow", Outlines.Rainbow, Color.Hex("#ffb3d1"), NoteRadius: 0.17f, Spacing: 0.44f),
        new("Big Heart", Outlines.Heart, Ui.Pink, NoteOffset: new Vector2(0, 0.1f)),
    };

    /// <summary>
    /// A property, not an initialised field: ShapedBoards reads it during static initialisation,
    /// when a field initialised down here would still be null. The first read builds the plate, and
    /// both Space Buddy designs share it.
    /// </summary>
    private static BoardDecor Visor => visor ??= BoardDecor.Plate(MeshBuilder.RoundedRect(1.25f, 0.7f, 0.33f, 8), new Vector2(0.3f, 0.62f), Color.Hex("#bfe9ff"), 0.95f, 0.05f);
    /// <summary>
    /// Leave this without an initialiser: it would run after ShapedBoards has filled the cache and
    /// overwrite it.
    /// </summary>
    private static BoardDecor? visor;

    /// <summary>
    /// The value of apart is half the distance between the eyes, as each is moved by it from the
    /// middle point. The ghost's 0.44 around x 0 puts them at -0.44 and 0.44, so 0.88 from centre
    /// to centre.
    /// </summary>
    private static BoardDecor Eyes(Vector2 between, float apart, float radius, Color colour, float margin = 0.08f) => BoardDecor.Both(
        BoardDecor.Plate(MeshBuilder.Circle(radius, 28), between - new Vector2(apart, 0), colour, 0.6f, margin),
        BoardDecor.Plate(MeshBuilder.Circle(radius, 28), between + new Vector2(apart, 0), colour, 0.6f, margin));

    public static readonly BoardDesign RainbowSquare = new("Rainbow Square", Outlines.Square, Color.Hex("#fff4fa"));

    /// <summary>
    /// Makes a new material at each call, so in Board the body and the notes each get their own and
    /// one can be recoloured alone.
    /// </summary>
    public static Material Silicone(Color c) => new("Silicone", c) { Shininess = 0.32f, Rim = 0.28f };

    /// <summary>A board template: the body with its holes, and one note per hole.</summary>
    public static Template Board<TNote>(MeshDetailWatch detail, BoardDesign d, Func<int, Vector2, Color>? noteColor = null, Action<TNote>? setUp = null)
        where TNote : PopNoteBase, new()
    {
        return new Template(d.Name, parent =>
        {
            var (notes, _) = d.Layout();
            var root = new SceneObject("Board " + d.Name, parent) { Tag = d.Tag };
            // Set before RotatePop is added, since its Awake records the pose that the board
            // returns to after tilts and turns.
            root.Transform.Position = BoardPosition;
            root.AddComponent<RotatePop>();
            // RotatePop looks up this shadow when the board turns over and dims it by up to 95
            // percent, from 0.22 to about 0.011 halfway through.
            var shadow = root.AddComponent<BlobShadow>();
            shadow.Radius = 2.3f; shadow.Opacity = 0.22f; shadow.Normal = Vector3.UnitZ; shadow.Offset = new Vector3(0.1f, -0.25f, -0.55f);

            // Notes has to be child 0 and Body child 1: PopToyController.ChangeColor reaches the
            // body through GetChild(1).
            var container = new SceneObject("Notes", root.Transform);
            var bodyObj = new SceneObject("Body", root.Transform);
            var body = bodyObj.AddComponent<MeshRenderer>();
            detail.Keep(body, d.Body);
            body.SharedMaterial = Silicone(d.Color);
            d.Decor?.Build(bodyObj.Transform, BoardDesign.Depth);

            for (int i = 0; i < notes.Count; i++)
            {
                var noteObj = new SceneObject($"Note {i}", container.Transform);
                noteObj.Transform.LocalPosition = new Vector3(notes[i], d.NotesOnFace ? BoardDesign.Depth / 2 : 0);
                var col = noteObj.AddComponent<SphereCollider>();
                col.Radius = d.NoteRadius * 1.12f;
                // Notes that are not on the face sit at depth 0, so their touch sphere is shifted
                // 0.04 toward the player.
                col.Center = new Vector3(0, 0, d.NotesOnFace ? 0 : 0.04f);
                var note = noteObj.AddComponent<TNote>();
                // Only the shaped boards' notes carry flip flags. One Flip value sets at most one
                // of them; with none set the note flips in depth and stays in place.
                if (note is PopItNote pn)
                {
                    pn.oppositeZPos = d.Flip == NoteFlip.DepthAndPosition;
                    pn.scaleX = d.Flip == NoteFlip.ScaleX;
                    pn.scaleY = d.Flip == NoteFlip.ScaleY;
                    // A press moves such a note to the negated z, which would do nothing at 0:
                    // 0.012 becomes -0.012, and the next press brings it back. This replaces the
                    // depth set above.
                    if (pn.oppositeZPos) noteObj.Transform.LocalPosition = new Vector3(notes[i], 0.012f);
                }
                // Runs after the flags are set and before the dome exists, so it can override the
                // flags but finds no renderer under the note yet.
                setUp?.Invoke(note);
                // As a child, the dome is turned inside out by the negative scale a press puts on
                // the note. Recolouring finds it through GetComponentInChildren.
                var domeObj = new SceneObject("Dome", noteObj.Transform);
                var r = domeObj.AddComponent<MeshRenderer>();
                detail.Keep(r, d.Dome);
                r.SharedMaterial = Silicone(noteColor?.Invoke(i, notes[i]) ?? d.Color);
            }
            return root;
        });
    }

    // ---- scenes ---------------------------------------------------------------------------

    public static void BuildClassic(ToyScene scene)
    {
        var stage = scene.CreateStage("Pop It Classic", Color.Hex("#ffe3f1"), Color.Hex("#d9ecff"));
        stage.FramePlay(BoardPosition, PlaySize);
        var detail = MeshDetailWatch.On(scene.Camera, BoardPosition);
        var c = Controller<PopToyController>(scene);
        foreach (var d in ClassicBoards) c.boards.Add(Board<PopToyNote>(detail, d));
        foreach (var col in Palette) c.materials.Add(Silicone(col));
        c.popIt = scene.Instantiate(c.boards[0]);
        c.touchSparkle = Sparkles(c.Transform, Palette);

        var tray = stage.Tray(330);
        c.models = ModelRow(tray.Transform, ClassicBoards, 40, 88, c.TakeModel, c.keyModel);
        c.colours = ColourRow(tray.Transform, 190, 88, c.TakeColour);
    }

    public static void BuildShaped(ToyScene scene)
    {
        var stage = scene.CreateStage("Pop It Shapes", ShapesTop, ShapesBottom);
        stage.FramePlay(BoardPosition, PlaySize);
        var detail = MeshDetailWatch.On(scene.Camera, BoardPosition);
        var c = Controller<PopItController>(scene);
        foreach (var d in ShapedBoards)
        {
            Func<int, Vector2, Color>? colour = d.Name == "Rainbow" ? RainbowByHeight : null;
            c.boards.Add(Board<PopItNote>(detail, d, colour));
        }
        c.popIt = scene.Instantiate(c.boards[0]);

        foreach (var bg in PopItBackdrops.Build()) c.backGrounds.Add(bg);
        for (int i = 0; i < c.backGrounds.Count; i++) c.backGrounds[i].SetActive(i == 0);
        c.effectNoel = PopItBackdrops.Snowfall();
        c.effectNoel.SetActive(false);
        for (int i = 0; i < 3; i++)
            c.AmongUsParticle.Add(Sparkles(c.Transform, new[] { BuddyRed, BuddyBlue, Ui.Lemon, Ui.Mint }, 18));

        var tray = stage.Tray(200);
        c.models = ModelRow(tray.Transform, ShapedBoards, 46, 104, c.TakeModel, c.keyModel, c.IsBadgeHidden);
    }

    public static void BuildRainbow(ToyScene scene)
    {
        var stage = scene.CreateStage("Pop It Rainbow", Color.Hex("#fff1db"), Color.Hex("#e3f4ff"));
        stage.FramePlay(BoardPosition, PlaySize);
        var detail = MeshDetailWatch.On(scene.Camera, BoardPosition);
        var c = Controller<PopIt2Controller>(scene);
        foreach (var col in Palette) c.materials.Add(Silicone(col));
        c.popIt = scene.Instantiate(Board<PopIt2Note>(detail, RainbowSquare, RainbowByRow));
        c.colourTarget = ColourTarget(RainbowSquare.NoteRadius);

        var tray = stage.Tray(200);
        var hint = Ui.Label(tray.Transform, "Hint", "Pop a bubble, then pick its colour", 34, Ui.InkSoft);
        hint.Bold = false;
        hint.Layout(Anchor.TopEdge, size: new Vector2(0, 44));
        c.colours = ColourRow(tray.Transform, 70, 92, c.TakeColour);
    }

    /// <summary>The board controller at the board's place, with the pops of the stage, wired to its Continue button.</summary>
    private static T Controller<T>(ToyScene scene) where T : PopBoardController<T>, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // The confetti and the sparkles are made under this object, so its position centres them
        // on the board.
        o.Transform.Position = BoardPosition;
        var c = scene.Controller<T>(o);
        c.PopNoteAudio.AddRange(PopSounds.Clips);
        c.adisrc = scene.Sound;
        c.roundBurst = new SceneObject("Round Confetti", o.Transform).AddComponent<ParticleSystem>();
        c.roundBurst.Settings = ParticlePresets.Confetti;
        c.roundChime = ToyScene.Clip(SoundRecipes.Chime);
        c.turnWhoosh = ToyScene.Clip(SoundRecipes.Whoosh);
        return c;
    }

    /// <summary>One button per board model, with its silhouette and (from model 1 on) an ad badge and a lock.</summary>
    private static PickerRow ModelRow(Transform tray, BoardDesign[] designs, float y, float size, PickerRow.Apply take, string lockKey,
        Func<int, bool>? hideBadge = null) =>
        PickerRow.Build(tray, "Model", designs.Length, y, size, (b, i) => ModelFace(b, designs[i]), take, lockKey: lockKey, hideBadge: hideBadge);

    /// <summary>The nine colour buttons; none shows as picked until one is tapped.</summary>
    private static PickerRow ColourRow(Transform tray, float y, float size, Action<int> take)
    {
        var row = PickerRow.Build(tray, "Color", Palette.Length, y, size, (b, i) => ColourFace(b, Palette[i]), (i, _) => take(i));
        row.Select(-1);
        return row;
    }

    private static readonly Color[] Rainbow =
    {
        Color.Hex("#ff6b8b"), Color.Hex("#ffa05c"), Color.Hex("#ffe066"), Color.Hex("#7ed996"), Color.Hex("#6cc4ff"), Color.Hex("#a48bff"),
    };

    /// <summary>
    /// Rounds to the nearest of the rows 0.5 apart, counted down from y 1.25: y 0.25 gives 1.0 /
    /// 0.5 = 2, the yellow entry, and y -1.25 gives 5, the last. The clamp keeps notes beyond that
    /// span on the first or last colour.
    /// </summary>
    private static Color RainbowByRow(int index, Vector2 p) => Rainbow[Math.Clamp((int)MathF.Round((1.25f - p.Y) / 0.5f), 0, Rainbow.Length - 1)];

    /// <summary>
    /// Bands 0.3 high from y 1.35 down, cut by truncation and not by rounding as in RainbowByRow: y
    /// 0.5 gives 2.83, so entry 2. Notes lower than about -0.15 take the last entry.
    /// </summary>
    private static Color RainbowByHeight(int index, Vector2 p) => Rainbow[Math.Clamp((int)((1.35f - p.Y) / 0.3f), 0, Rainbow.Length - 1)];

    private static ParticleSystem Sparkles(Transform parent, Color[] colours, int burst = 10)
    {
        var ps = new SceneObject("Sparkles", parent).AddComponent<ParticleSystem>();
        ps.Settings = ParticlePresets.Sparkle with { Colors = colours, Burst = burst };
        return ps;
    }

    /// <summary>The ring that marks the note the next colour goes to (hidden until a note is popped).</summary>
    private static SceneObject ColourTarget(float noteRadius)
    {
        var o = new SceneObject("Colour Target");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Torus(noteRadius * 1.18f, 0.028f, 48, 10);
        r.SharedMaterial = new Material("Colour Target", Color.Hex("#8f7ae8")) { Emission = 0.35f, Shininess = 0.8f };
        var pulse = o.AddComponent<Pulse>();
        pulse.Rate = 4f;
        pulse.RealTime = true;
        o.SetActive(false);
        return o;
    }

    private static readonly Color PaleFace = Color.Hex("#e6dcf5"), PaleFaceBottom = Color.Hex("#d6c8ee"), FaceBottom = Color.Hex("#f4ecf8");

    private static void ModelFace(Button b, BoardDesign d)
    {
        PickerRow.Picture(b, d.Silhouette(96));
        // pale boards sit on a tinted face so they do not vanish into a white button
        bool pale = (d.Color.R + d.Color.G + d.Color.B) / 3 > 0.88f;
        // The mean of the three channels decides: Snowman's #eef6ff is about 0.97 and gets the
        // tinted face, Rainbow's #ffb3d1 is about 0.84 and stays on white.
        b.Fill = pale ? PaleFace : Color.White;
        b.FillBottom = pale ? PaleFaceBottom : FaceBottom;
    }

    private static void ColourFace(Button b, Color c)
    {
        PickerRow.Swatch(b, c.Shade(0.15f), c.Shade(-0.08f));
        b.Outline = Color.White;
        b.OutlineWidth = 6;
    }

    /// <summary>The home card pictures of the three modes.</summary>
    public static Texture ClassicPreview() => ClassicBoards[0].Silhouette(256);
    /// <summary>The board the mode opens with, so the card shows what the player gets.</summary>
    public static Texture ShapedPreview() => ShapedBoards[0].Silhouette(256);

    /// <summary>
    /// Uses the same layout and RainbowByRow as the scene, so the card's colours match the opening
    /// board. Each call makes a new texture.
    /// </summary>
    public static Texture RainbowPreview()
    {
        var d = RainbowSquare;
        var (centres, outline) = d.Layout();
        var tex = new Texture(256, 256);
        var painter = new TexturePainter(tex);
        var pts = TexturePainter.Fit(outline, 256, 20, out float scale, out var c);
        painter.Polygon(pts, d.Color);
        for (int i = 0; i < centres.Count; i++)
        {
            var n = centres[i];
            // Board point c lands on the middle pixel 128, 128. Y is subtracted because board
            // heights grow upward and pixel rows downward: at a scale of 80, a note 0.5 above c
            // lands at row 88.
            var px = new Vector2(128 + (n.X - c.X) * scale, 128 - (n.Y - c.Y) * scale);
            painter.Circle(px, d.NoteRadius * scale * 0.92f, RainbowByRow(i, n), shaded: true);
        }
        return tex;
    }
}
