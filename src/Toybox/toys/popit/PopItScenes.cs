/*
 * Builds the three pop-it scenes from tables of board designs. Each builder makes a stage, puts a
 * controller on it, instantiates the first board, and fills a tray with buttons whose clicks go to
 * that controller. One index runs through it all: a design's place in its table is also its
 * template's place in the controller's boards, its button and its badge. Boards are made by
 * templates, so a model change builds fresh objects around meshes that the design has cached. The
 * controller's Start counts the notes of popIt, so the builders set popIt themselves.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>The layouts of the three pop-it scenes: boards, notes, colours, sounds and pickers.</summary>
public static class PopItScenes
{
    /// <summary>
    /// Shared by the boards and their controller. The controller measures its touch depth from its
    /// own position, so moving only one of the two would put touch points off the board's plane.
    /// </summary>
    public static readonly Vector3 BoardPosition = new(0, 0.5f, 0);
    /// <summary>The area the camera keeps in view: the largest board with room for its tilt and hop.</summary>
    public static readonly Vector2 PlaySize = new(3.9f, 3.9f);

    /// <summary>
    /// The order matters: the builders turn entry i into materials[i], and ColourRow binds colour
    /// button i to that same index.
    /// </summary>
    public static readonly Color[] Palette =
    {
        Color.Hex("#ff8fb8"), Color.Hex("#ffb38a"), Color.Hex("#ffe27a"), Color.Hex("#a6e88f"), Color.Hex("#7fdcc0"),
        Color.Hex("#8cc8ff"), Color.Hex("#a99cff"), Color.Hex("#d79cf5"), Color.Hex("#ff7a85"),
    };

    /// <summary>
    /// The order sets the model numbers. A name is also the key of the geometry cache that all
    /// designs share, so two designs with one name would both get the shape built first.
    /// </summary>
    public static readonly BoardDesign[] ClassicBoards =
    {
        new("Round", Outlines.Round, Color.Hex("#ff8fb8")),
        new("Square", Outlines.Square, Color.Hex("#8cc8ff")),
        new("Heart", Outlines.Heart, Color.Hex("#ff7a85"), NoteOffset: new Vector2(0, 0.1f)),
        new("Star", Outlines.Star, Color.Hex("#ffe27a"), Spacing: 0.47f, NoteRadius: 0.18f),
        new("Hexagon", Outlines.Hexagon, Color.Hex("#7fdcc0")),
        new("Bear", Outlines.Bear, Color.Hex("#ffb38a")),
        new("Bunny", Outlines.Bunny, Color.Hex("#d79cf5"), NoteOffset: new Vector2(0, 0.15f)),
        new("Flower", Outlines.Flower, Color.Hex("#a99cff")),
        new("Cloud", Outlines.Cloud, Color.Hex("#9fd7ff")),
        new("Butterfly", Outlines.Butterfly, Color.Hex("#a6e88f")),
    };

    /// <summary>
    /// The tag chooses the backdrop, the snow and the press particles in PopItController.
    /// BuildShaped finds the board named "Rainbow" by that name to colour its notes in bands, so
    /// renaming it here alone would leave them in the board's plain colour.
    /// </summary>
    public static readonly BoardDesign[] ShapedBoards =
    {
        new("Space Buddy", Outlines.Bean, Color.Hex("#ff6b6b"), Tag: PopItController.AmongUsTag, Decor: Visor),
        new("Space Buddy Blue", Outlines.Bean, Color.Hex("#5fb8ff"), Tag: PopItController.AmongUsTag, Decor: Visor),
        new("Fir Tree", Outlines.Tree, Color.Hex("#5fcf8a"), NoteRadius: 0.17f, Spacing: 0.45f, Tag: PopItController.NoelTag,
            Flip: NoteFlip.DepthAndPosition, Decor: BoardDecor.Plate(MeshBuilder.Star(5, 0.36f, 0.2f, 80), new Vector2(0, 1.62f), Color.Hex("#ffd54a"))),
        new("Snowman", Outlines.Snowman, Color.Hex("#eef6ff"), Tag: PopItController.NoelTag, Flip: NoteFlip.DepthAndPosition,
            Decor: BoardDecor.Both(Eyes(new Vector2(0, 1.12f), 0.27f, 0.1f, Color.Hex("#3b3350")),
                                   BoardDecor.Plate(MeshBuilder.RoundedPolygon(3, 0.22f, 0.05f, 4, 0), new Vector2(0.12f, 0.86f), Color.Hex("#ff8c3a")))),
        new("Pumpkin", Outlines.Pumpkin, Color.Hex("#ff9f45"), Tag: PopItController.HalloweenTag),
        new("Ghost", Outlines.Ghost, Color.Hex("#efe6ff"), Tag: PopItController.HalloweenTag,
            // the eyes get a clear face around them, above the notes, not among them
            Decor: Eyes(new Vector2(0, 1.05f), 0.44f, 0.19f, Color.Hex("#4a3b5c"), margin: 0.34f)),
        new("Rainbow", Outlines.Rainbow, Color.Hex("#ffb3d1"), NoteRadius: 0.17f, Spacing: 0.44f),
        new("Big Heart", Outlines.Heart, Color.Hex("#ff8fb8"), NoteOffset: new Vector2(0, 0.1f)),
    };

    /// <summary>
    /// Made on first use because static fields initialise from top to bottom: ShapedBoards, above,
    /// already needs the visor, and a plain field down here would still be null then. Both buddies
    /// share the one plate.
    /// </summary>
    private static BoardDecor Visor => visor ??= BoardDecor.Plate(MeshBuilder.RoundedRect(1.25f, 0.7f, 0.33f, 8), new Vector2(0.3f, 0.62f), Color.Hex("#bfe9ff"), 0.95f, 0.05f);
    private static BoardDecor? visor;

    /// <summary>
    /// Two equal plates, each set "apart" to one side of the middle point, so their centres are
    /// twice that far from each other. For the ghost they stand at x -0.44 and 0.44, and a note of
    /// radius 0.19 must be centred more than 0.19 + 0.34 = 0.53 from an eye's edge.
    /// </summary>
    private static BoardDecor Eyes(Vector2 between, float apart, float radius, Color colour, float margin = 0.08f) => BoardDecor.Both(
        BoardDecor.Plate(MeshBuilder.Circle(radius, 28), between - new Vector2(apart, 0), colour, 0.6f, margin),
        BoardDecor.Plate(MeshBuilder.Circle(radius, 28), between + new Vector2(apart, 0), colour, 0.6f, margin));

    public static readonly BoardDesign RainbowSquare = new("Rainbow Square", Outlines.Square, Color.Hex("#fff4fa"));

    /// <summary>
    /// Each call makes a new material, so recolouring one never touches another made here. A
    /// palette material is different once picked: the notes that were given it share it.
    /// </summary>
    public static Material Silicone(Color c) => new("Silicone", c) { Shininess = 0.32f, Rim = 0.28f };

    /// <summary>A board template: the body with its holes, and one note per hole.</summary>
    public static Template Board<TNote>(BoardDesign d, Func<int, Vector2, Color>? noteColor = null, Action<TNote>? setUp = null)
        where TNote : PopNoteBase, new()
    {
        return new Template(d.Name, parent =>
        {
            // Both come from the design's caches, so a replacement board reuses the same meshes
            // and note list. Treat them as read-only here.
            var (bodyMesh, notes, _) = d.Geometry();
            var dome = d.Dome();
            var root = new SceneObject("Board " + d.Name, parent) { Tag = d.Tag };
            root.Transform.Position = BoardPosition;
            root.AddComponent<RotatePop>();
            var shadow = root.AddComponent<BlobShadow>();
            shadow.Radius = 2.3f; shadow.Opacity = 0.22f; shadow.Normal = Vector3.UnitZ; shadow.Offset = new Vector3(0.1f, -0.25f, -0.55f);

            // Notes has to be created before Body: PopBoardController.Initialized takes child 0 as
            // the note list and sets the round from its child count.
            var container = new SceneObject("Notes", root.Transform);
            var bodyObj = new SceneObject("Body", root.Transform);
            var body = bodyObj.AddComponent<MeshRenderer>();
            body.Mesh = bodyMesh;
            body.SharedMaterial = Silicone(d.Color);
            // Decoration hangs under the body, outside the container that the round is counted
            // from.
            d.Decor?.Build(bodyObj.Transform, BoardDesign.Depth);

            for (int i = 0; i < notes.Count; i++)
            {
                var noteObj = new SceneObject($"Note {i}", container.Transform);
                // A note on the face has its base at half the depth, 0.07; the others start at the
                // board's middle plane.
                noteObj.Transform.LocalPosition = new Vector3(notes[i], d.NotesOnFace ? BoardDesign.Depth / 2 : 0);
                var col = noteObj.AddComponent<SphereCollider>();
                // The touch sphere is a little wider than the dome, to forgive a near miss, yet
                // neighbours stay apart: radius 0.19 gives 0.213, and two of those fit within the
                // 0.5 spacing.
                col.Radius = d.NoteRadius * 1.12f;
                col.Center = new Vector3(0, 0, d.NotesOnFace ? 0 : 0.04f);
                var note = noteObj.AddComponent<TNote>();
                if (note is PopItNote pn)
                {
                    // At most one of the three flags is true; NoteFlip.Depth leaves them all
                    // false.
                    pn.oppositeZPos = d.Flip == NoteFlip.DepthAndPosition;
                    pn.scaleX = d.Flip == NoteFlip.ScaleX;
                    pn.scaleY = d.Flip == NoteFlip.ScaleY;
                    // Replaces the z of 0 given above, so it must come after it. The base then
                    // sits just in front of the middle plane, still inside the board.
                    if (pn.oppositeZPos) noteObj.Transform.LocalPosition = new Vector3(notes[i], 0.012f);
                }
                // Runs before the dome exists, so a set-up action can change the note but cannot
                // reach its renderer yet.
                setUp?.Invoke(note);
                var domeObj = new SceneObject("Dome", noteObj.Transform);
                var r = domeObj.AddComponent<MeshRenderer>();
                r.Mesh = dome;
                r.SharedMaterial = Silicone(noteColor?.Invoke(i, notes[i]) ?? d.Color);
            }
            return root;
        });
    }

    // ---- scenes ---------------------------------------------------------------------------

    public static void BuildClassic(Scene scene)
    {
        var stage = ToyStage.Create("Pop It Classic", Color.Hex("#ffe3f1"), Color.Hex("#d9ecff"));
        stage.FramePlay(BoardPosition, PlaySize);
        var c = Controller<PopToyController>(stage);
        // The classic and shaped builders bind Continue here, while PopIt2Controller does so in
        // AfterStart. Binding it in BuildRainbow as well would run its handler twice for one
        // click.
        stage.ContinueButton.Clicked += c.OnClick_ContinueBtn;
        foreach (var d in ClassicBoards) c.boards.Add(Board<PopToyNote>(d));
        foreach (var col in Palette) c.materials.Add(Silicone(col));
        c.popIt = Platform.Engine.Current.Instantiate(c.boards[0]);
        c.touchSparkle = Sparkles(c.Transform, Palette);

        var tray = stage.Tray(330);
        var models = ModelRow(tray.Transform, ClassicBoards, 40, 88, c.iconAds, c.OnClick_Model);
        c.BoardChanged += () => ToyStage.MarkPicked(models, c.iDmodel);
        // The first board is instantiated directly and not through ReplaceBoard, so BoardChanged
        // is not raised for it and its button has to be marked by hand.
        ToyStage.MarkPicked(models, 0);
        ColourRow(tray.Transform, 190, 88, c);
    }

    public static void BuildShaped(Scene scene)
    {
        var stage = ToyStage.Create("Pop It Shapes", Color.Hex("#efe4ff"), Color.Hex("#ffe4ef"));
        stage.FramePlay(BoardPosition, PlaySize);
        var c = Controller<PopItController>(stage);
        stage.ContinueButton.Clicked += c.OnClick_ContinueBtn;
        foreach (var d in ShapedBoards)
        {
            Func<int, Vector2, Color>? colour = d.Name == "Rainbow" ? RainbowByHeight : null;
            c.boards.Add(Board<PopItNote>(d, colour));
        }
        c.popIt = Platform.Engine.Current.Instantiate(c.boards[0]);

        foreach (var bg in PopItBackdrops.Build()) c.backGrounds.Add(bg);
        // Only backdrop 0 stays on, to agree with the controller's bgCurrent of 0. SetBackground
        // does nothing to the backdrops when the wanted index equals bgCurrent, so a different
        // start here would leave the wrong one showing.
        for (int i = 0; i < c.backGrounds.Count; i++) c.backGrounds[i].SetActive(i == 0);
        c.effectNoel = PopItBackdrops.Snowfall();
        c.effectNoel.SetActive(false);
        // PlayParticle takes these in turn, so presses in quick succession use different systems.
        for (int i = 0; i < 3; i++)
            c.AmongUsParticle.Add(Sparkles(c.Transform, new[] { Color.Hex("#ff6b6b"), Color.Hex("#5fb8ff"), Color.Hex("#ffe27a"), Color.Hex("#7fdcc0") }, 18));

        var tray = stage.Tray(200);
        var models = ModelRow(tray.Transform, ShapedBoards, 46, 104, c.iconAds, c.OnClick_Model_X_Btn);
        // The index is read when the event fires, after the new board is in. While a locked model
        // waits for its ad, iDmodel has already changed but the mark stays on the board in play.
        c.BoardChanged += () => ToyStage.MarkPicked(models, c.iDmodel);
        ToyStage.MarkPicked(models, 0);
    }

    public static void BuildRainbow(Scene scene)
    {
        var stage = ToyStage.Create("Pop It Rainbow", Color.Hex("#fff1db"), Color.Hex("#e3f4ff"));
        stage.FramePlay(BoardPosition, PlaySize);
        var c = Controller<PopIt2Controller>(stage); // binds its Continue button itself
        foreach (var col in Palette) c.materials.Add(Silicone(col));
        // This scene has a single board, so the template is used once and not kept in a list.
        c.popIt = Platform.Engine.Current.Instantiate(Board<PopIt2Note>(RainbowSquare, RainbowByRow));
        c.colourTarget = ColourTarget(RainbowSquare.NoteRadius);

        var tray = stage.Tray(200);
        var hint = Ui.Label(tray.Transform, "Hint", "Pop a bubble, then pick its colour", 34, Ui.InkSoft);
        hint.Bold = false;
        hint.Layout(Anchor.TopEdge, size: new Vector2(0, 44));
        ColourRow(tray.Transform, 70, 92, c);
    }

    /// <summary>The board controller at the board's place, with the pops and the Continue button of the stage.</summary>
    private static T Controller<T>(ToyStage stage) where T : PopBoardController, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = BoardPosition;
        // Awake builds the Continue gate from continueBtn, and Start counts the notes of popIt, so
        // both fields must be filled before the engine reaches those calls.
        var c = o.AddComponent<T>();
        c.PopNoteAudio.AddRange(PopSounds.Clips);
        c.adisrc = stage.Sound;
        c.continueBtn = stage.ContinueButton.SceneObject;
        c.roundBurst = new SceneObject("Round Confetti", o.Transform).AddComponent<ParticleSystem>();
        c.roundBurst.Settings = ParticlePresets.Confetti;
        c.roundChime = SoundBook.Clip(SoundRecipes.Chime);
        c.turnWhoosh = SoundBook.Clip(SoundRecipes.Whoosh);
        return c;
    }

    /// <summary>One button per board model, with its silhouette and (from model 1 on) an ad badge.</summary>
    private static List<Button> ModelRow(Transform tray, BoardDesign[] designs, float y, float size, List<SceneObject?> badges, Action<int> onClick)
    {
        var models = ToyStage.ButtonRow(tray, "Model", designs.Length, y, size);
        for (int i = 0; i < models.Count; i++)
        {
            // A copy for the lambda: a for loop has one variable for all its passes, so capturing
            // i would send its final value, one past the last model, from every button.
            int index = i;
            ModelFace(models[i], designs[i]);
            // Model 0 has no badge, but its null entry keeps the badge list in step with the model
            // numbers.
            badges.Add(i == 0 ? null : ToyStage.AdBadge(models[i], size));
            models[i].Clicked += () => onClick(index);
        }
        return models;
    }

    /// <summary>The nine colour buttons, bound to the controller's colour handlers.</summary>
    private static void ColourRow(Transform tray, float y, float size, ColouredPopBoard c)
    {
        var colours = ToyStage.ButtonRow(tray, "Color", Palette.Length, y, size);
        for (int i = 0; i < colours.Count; i++)
        {
            int index = i;
            ColourFace(colours[i], Palette[i]);
            colours[i].Clicked += () => c.OnClick_Color_X_Btn(index);
        }
        // Raised only for an index that has a material, and after the colour is given, so the mark
        // follows a pick that went through.
        c.ColourPicked += i => ToyStage.MarkPicked(colours, i);
    }

    private static readonly Color[] Rainbow =
    {
        Color.Hex("#ff6b8b"), Color.Hex("#ffa05c"), Color.Hex("#ffe066"), Color.Hex("#7ed996"), Color.Hex("#6cc4ff"), Color.Hex("#a48bff"),
    };

    /// <summary>
    /// Rows of the rainbow square lie 0.5 apart from y 1.25 down to -1.25, giving 0 to 5: y 0.75
    /// gives (1.25 - 0.75) / 0.5 = 1, the second colour. Rounding keeps a small float error from
    /// slipping a note into the next row. A change to that design's size or spacing needs new
    /// numbers here.
    /// </summary>
    private static Color RainbowByRow(int index, Vector2 p) => Rainbow[Math.Clamp((int)MathF.Round((1.25f - p.Y) / 0.5f), 0, Rainbow.Length - 1)];

    /// <summary>
    /// Bands 0.3 high from y 1.35 down, cut to a whole number and not rounded: y 0.9 gives 1.5, so
    /// band 1. The clamp puts notes above or below the bands into the first or last colour.
    /// </summary>
    private static Color RainbowByHeight(int index, Vector2 p) => Rainbow[Math.Clamp((int)((1.35f - p.Y) / 0.3f), 0, Rainbow.Length - 1)];

    private static ParticleSystem Sparkles(Transform parent, Color[] colours, int burst = 10)
    {
        var ps = new SceneObject("Sparkles", parent).AddComponent<ParticleSystem>();
        // "with" copies the preset, so the shared Sparkle settings keep their own colours and
        // burst.
        ps.Settings = ParticlePresets.Sparkle with { Colors = colours, Burst = burst };
        return ps;
    }

    /// <summary>The ring that marks the note the next colour goes to (hidden until a note is popped).</summary>
    private static SceneObject ColourTarget(float noteRadius)
    {
        // Made without a parent; PopIt2Controller.ShowColourTarget moves it beside the pressed
        // note and turns it on. For radius 0.19 the ring's inner edge is about 0.224 - 0.028 =
        // 0.196, just clear of the hole.
        var o = new SceneObject("Colour Target");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Torus(noteRadius * 1.18f, 0.028f, 48, 10);
        r.SharedMaterial = new Material("Colour Target", Color.Hex("#8f7ae8")) { Emission = 0.35f, Shininess = 0.8f };
        o.AddComponent<Pulse>();
        o.SetActive(false);
        return o;
    }

    private static void ModelFace(Button b, BoardDesign d)
    {
        // pale boards sit on a tinted face so they do not vanish into a white button
        bool pale = (d.Color.R + d.Color.G + d.Color.B) / 3 > 0.88f;
        // Uses the same 0.88 limit as BoardDesign.Silhouette, so a board that gets a dark rim
        // there also gets the tinted face here. The snowman's #eef6ff averages about 0.97 and is
        // pale; change both limits together.
        b.Fill = pale ? Color.Hex("#e6dcf5") : Color.White;
        b.FillBottom = pale ? Color.Hex("#d6c8ee") : Color.Hex("#f4ecf8");
        var face = Ui.Add<Image>(b.Transform, "Face");
        // Drawing the picture asks for the design's geometry, so building the row also builds and
        // caches the body mesh of each model in it.
        face.Texture = d.Silhouette(96);
        face.Stretch(10, 10, 10, 10);
    }

    private static void ColourFace(Button b, Color c)
    {
        b.Fill = c.Shade(0.15f);
        b.FillBottom = c.Shade(-0.08f);
        b.Outline = Color.White;
        b.OutlineWidth = 6;
    }

    /// <summary>The home card pictures of the three modes.</summary>
    public static Texture ClassicPreview() => ClassicBoards[0].Silhouette(256);
    /// <summary>The board the mode opens with, so the card shows what the player gets.</summary>
    public static Texture ShapedPreview() => ShapedBoards[0].Silhouette(256);

    /// <summary>
    /// Draws its own picture because Silhouette paints all notes in the board's one colour, while
    /// here each needs its row's colour.
    /// </summary>
    public static Texture RainbowPreview()
    {
        var d = RainbowSquare;
        var (_, centres, outline) = d.Geometry();
        var tex = new Texture(256, 256);
        var painter = new TexturePainter(tex);
        var pts = TexturePainter.Fit(outline, 256, 20, out float scale, out var c);
        painter.Polygon(pts, d.Color);
        for (int i = 0; i < centres.Count; i++)
        {
            var n = centres[i];
            // Board points have y up and picture points y down, hence the minus. The outline's
            // centre c lands on (128, 128), the middle of the picture, so these numbers must
            // follow the texture size.
            var px = new Vector2(128 + (n.X - c.X) * scale, 128 - (n.Y - c.Y) * scale);
            painter.Circle(px, d.NoteRadius * scale * 0.92f, RainbowByRow(i, n), shaded: true);
        }
        return tex;
    }
}
