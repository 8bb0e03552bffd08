/*
 * Assembles the duel's objects and hands their references to the controller, which then runs the
 * turns. Build makes the PlayerDualBot first, because the bot, the bubbles and the die all keep it
 * as their manager, and fills its remaining fields as the pieces are made. BoardHalf appends
 * bubbles to the list it is given, and for the bot that list's order is the order of its presses.
 * Positions share one frame: the table top is y = 0 and larger z is nearer the camera. Preview
 * paints a separate flat picture and uses none of these objects.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopItDuel;

/// <summary>The scene of the pop-it duel: the table, the two halves of the board, the walled die tray, the die and the turn readout. No behaviour here.</summary>
public static class DuelScene
{
    public static readonly Color PlayerColour = Ui.Pink, BotColour = Ui.Sky;
    public static readonly Color TableColour = Color.Hex("#fff3e6"), FeltColour = Color.Hex("#c9b6ff"), WallColour = Color.Hex("#ffffff");
    public static readonly Color DiePaper = Color.Hex("#fffdf8"), DieInk = Color.Hex("#3b3350");

    /// <summary>
    /// Gives 18 bubbles a side; the controller takes the length of a round from the player's list,
    /// so changing these changes the round too.
    /// </summary>
    public const int Columns = 6, RowsPerSide = 3;
    /// <summary>
    /// Spacing must stay above twice NoteRadius (0.46) or neighbouring holes meet. DomeHeight must
    /// stay below BoardDepth: a pressed dome reaches 0.13 down into a slab 0.16 thick.
    /// </summary>
    public const float NoteRadius = 0.23f, Spacing = 0.62f, BoardDepth = 0.16f, DomeHeight = 0.13f;
    /// <summary>
    /// The full size of one side's slab, 4.12 by 2.2, not half of it.
    /// </summary>
    public const float HalfWidth = Columns * Spacing + 0.4f, HalfDepth = RowsPerSide * Spacing + 0.34f;
    /// <summary>
    /// Raised by half the slab's depth so its underside rests on the table; z is the middle of the
    /// seam between the two sides.
    /// </summary>
    public static readonly Vector3 BoardCentre = new(0, BoardDepth / 2, -1.05f);
    public static readonly Vector3 TrayCentre = new(0, 0, 2.2f);
    /// <summary>
    /// The clear floor between the walls; Y here runs along world z.
    /// </summary>
    public static readonly Vector2 TrayInside = new(3.7f, 1.9f);
    public const float DieSize = 0.56f, WallHeight = 0.42f, WallThickness = 0.18f, CageHeight = 3.2f;

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Pop It Duel", Color.Hex("#ffe6f2"), Color.Hex("#e1efff"), new Vector3(0, 9.5f, 6.2f));
        var focus = new Vector3(0, 0, 0.3f);
        stage.Camera.Transform.LookAt(focus, Vector3.UnitY);
        stage.Hint("Tap a bubble to roll, then pop that many");
        // the table with the board and the dice tray on it
        stage.FramePlay(new Vector3(-2.5f, -0.4f, 0.55f - 3.7f), new Vector3(2.5f, 0.45f, 0.55f + 3.7f));
        var detail = MeshDetailWatch.On(scene.Camera, focus);

        var c = scene.Controller<PlayerDualBot>();
        c.playerColour = PlayerColour;
        c.botColour = BotColour;
        c.adisrc = scene.Sound;
        c.pops.AddRange(SoundBook.Clips(SoundRecipes.Pops));
        c.roundChime = ToyScene.Clip(SoundRecipes.Chime);

        Table();
        var botObj = new SceneObject("Bot");
        var bot = botObj.AddComponent<BotManager>();
        // The link goes both ways: the controller arms the bot and passes it readings, and the bot
        // checks the controller's botTurn before it presses.
        bot.manager = c;
        c.bot = bot;
        // Each side is moved from the seam by half its own depth plus 0.06, so the centres fall at
        // z = -2.21 and 0.11 with a gap of 0.12 between the slabs.
        BoardHalf(detail, "Bot Board", BotColour, BoardCentre - new Vector3(0, 0, HalfDepth / 2 + 0.06f), c, bot.chen, player: false);
        BoardHalf(detail, "Player Board", PlayerColour, BoardCentre + new Vector3(0, 0, HalfDepth / 2 + 0.06f), c, c.playerNotes, player: true);
        Tray();
        c.dice = Die(c);

        // Needs no position or colour here, as PlayPop gives both for each pop.
        c.sparkle = new SceneObject("Sparkle").AddComponent<ParticleSystem>();
        c.sparkle.Settings = ParticlePresets.Sparkle with { Burst = 10, Speed = 2.2f };
        c.confetti = FlatStage.Particles("Confetti", BoardCentre + new Vector3(0, 0.5f, 0.6f), ParticlePresets.Confetti with { Burst = 120 });

        var tray = stage.Tray(150);
        var row = Ui.Add<Widget>(tray.Transform, "Readout");
        row.Layout(Anchor.Top, size: new Vector2(480, 112), offset: new Vector2(0, 20));
        var pill = Ui.Panel(row.Transform, "Turn Pill", Color.White, 56);
        pill.ShadowSize = 10;
        pill.Layout(Anchor.Left, size: new Vector2(340, 112));
        c.Turn = Ui.Label(pill.Transform, "Turn", "Player Turn", 50, Ui.Ink);
        c.Turn.Stretch(12, 0, 12, 0);
        // Swell finds its Widget on its own object in Awake, so it belongs on the label itself,
        // not on the panel around it.
        c.Turn.SceneObject.AddComponent<Swell>();
        var badge = Ui.Panel(row.Transform, "Dice Number", DiePaper, 56);
        badge.Outline = DieInk.WithAlpha(0.2f); badge.OutlineWidth = 4; badge.ShadowSize = 10;
        badge.Layout(Anchor.Right, size: new Vector2(112, 112));
        // Starts as the same "?" that the controller shows while diceNumber is 0.
        c.DiceTextNumber = Ui.Label(badge.Transform, "Number", "?", 64, DieInk);
        c.DiceTextNumber.Stretch(0, 0, 0, 0);
        c.DiceTextNumber.SceneObject.AddComponent<Swell>();
    }

    private static void Table()
    {
        var table = new SceneObject("Table") { Tag = ToyTags.CheckRay };
        // Half the 0.4 thickness below zero, which puts the top face at y = 0, where the other
        // heights start.
        table.Transform.Position = new Vector3(0, -0.2f, 0.55f);
        var r = table.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(new Vector3(5.0f, 0.4f, 7.4f), 0.18f, 4);
        r.SharedMaterial = new Material("Table", TableColour) { Shininess = 0.15f, Rim = 0.1f };
        table.AddComponent<BoxCollider>().Size = new Vector3(5.0f, 0.4f, 7.4f);
    }

    /// <summary>One half of the board: a silicone slab with a grid of bubbles on its face.</summary>
    private static void BoardHalf(MeshDetailWatch detail, string name, Color colour, Vector3 centre, PlayerDualBot c, List<PopToyNodeDuelMode> notes, bool player)
    {
        var outline = MeshBuilder.RoundedRect(HalfWidth, HalfDepth, 0.42f, 8);
        var centres = new List<Vector2>();
        // Centres the grid on the slab's origin: columns run from -1.55 to 1.55 and rows from
        // -0.62 to 0.62.
        for (int row = 0; row < RowsPerSide; row++)
            for (int col = 0; col < Columns; col++)
                centres.Add(new Vector2((col - (Columns - 1) / 2f) * Spacing, (row - (RowsPerSide - 1) / 2f) * Spacing));
        // Holes and bubbles are both placed from the same centres, so each dome sits over its own
        // hole.
        var holes = centres.Select(p => (p, NoteRadius)).ToList();
        var dome = MeshDetailWatch.Shared(d => PerforatedMeshes.DomeShell(NoteRadius, DomeHeight, 0.028f, d, inHole: true));

        var root = new SceneObject(name);
        root.Transform.Position = centre;
        // the slab is made facing +z: laid flat, its face looks up
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var br = new SceneObject("Body", root.Transform).AddComponent<MeshRenderer>();
        br.SharedMaterial = Silicone(colour);
        detail.Keep(br, d => PerforatedMeshes.Slab(outline, holes, BoardDepth, 0.05f, d, name));
        var noteMat = Silicone(colour.Shade(0.06f));
        // Bubbles of a side share these two materials, and a press swaps which one its dome uses;
        // editing one would recolour all the bubbles showing it.
        var pressedMat = Silicone(colour.Shade(-0.14f));
        // the player's bubbles nearest the player come first; the bot's from its far corner
        var order = player ? centres.OrderBy(p => p.Y).ThenBy(p => p.X) : centres.OrderByDescending(p => p.Y).ThenByDescending(p => p.X);
        foreach (var p in order)
        {
            // The tag decides who may press: OnTouch refuses a bubble without PlayerTag. The count
            // is read before the bubble is added, so names run from 0 in list order.
            var noteObj = new SceneObject($"{name} Note {notes.Count}", root.Transform) { Tag = player ? PopToyNodeDuelMode.PlayerTag : SceneObject.Untagged };
            // The origin lies on the slab's face, so when a press turns the z scale to -1 the dome
            // folds through the face into its hole.
            noteObj.Transform.LocalPosition = new Vector3(p, BoardDepth / 2);
            var col = noteObj.AddComponent<SphereCollider>();
            // A little wider than the dome to make touches easier, yet at about 0.258 two
            // neighbours 0.62 apart still do not overlap.
            col.Radius = NoteRadius * 1.12f;
            col.Center = new Vector3(0, 0, 0.04f);
            var note = noteObj.AddComponent<PopToyNodeDuelMode>();
            note.manager = c;
            var d = new SceneObject("Dome", noteObj.Transform).AddComponent<MeshRenderer>();
            d.SharedMaterial = noteMat;
            detail.Keep(d, dome);
            note.dome = d; note.upLook = noteMat; note.downLook = pressedMat;
            notes.Add(note);
        }
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = HalfWidth * 0.5f; shadow.Opacity = 0.12f; shadow.Normal = Vector3.UnitZ; shadow.Offset = new Vector3(0, 0, -BoardDepth / 2 - 0.01f);
    }

    /// <summary>The die's tray: a felt floor with low walls, and a taller invisible cage with a lid, so the die never leaves it.</summary>
    private static void Tray()
    {
        var felt = new SceneObject("Dice Tray");
        felt.Transform.Position = TrayCentre + new Vector3(0, 0.01f, 0);
        var fr = felt.AddComponent<MeshRenderer>();
        // Drawn 0.05 past the clear floor on each side so its edge is tucked under the walls.
        fr.Mesh = MeshBuilder.RoundedBox(new Vector3(TrayInside.X + 0.1f, 0.04f, TrayInside.Y + 0.1f), 0.02f, 2);
        fr.SharedMaterial = new Material("Felt", FeltColour) { Shininess = 0.05f, Rim = 0.2f };
        var floor = felt.AddComponent<BoxCollider>();
        floor.Size = new Vector3(TrayInside.X, 0.04f, TrayInside.Y);
        floor.Material = new PhysicsMaterial(0.7f, 0.2f);

        var wallMat = new Material("Tray Wall", WallColour) { Shininess = 0.35f, Rim = 0.2f };
        var rim = new PhysicsMaterial(0.3f, 0.35f);
        // Wall centres lie half a thickness outside the clear floor, so the inner faces stand
        // exactly on its edge.
        float hx = TrayInside.X / 2 + WallThickness / 2, hz = TrayInside.Y / 2 + WallThickness / 2;
        void Wall(string name, Vector3 at, Vector3 size)
        {
            var o = new SceneObject(name);
            o.Transform.Position = TrayCentre + at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.RoundedBox(size, 0.08f, 3);
            r.SharedMaterial = wallMat;
            // Only the cage collides, and it has no renderer. Its layer keeps it out of the way of
            // pointers, which must reach the die inside.
            var cage = new SceneObject(name + " Cage", o.Transform) { Layer = PhysicsWorld.IgnorePointerLayer };
            // Undoes the wall's own centre height, so the cage stands from y = 0 to 3.2 while the
            // visible wall ends at 0.42.
            cage.Transform.LocalPosition = new Vector3(0, CageHeight / 2 - size.Y / 2, 0);
            var col = cage.AddComponent<BoxCollider>();
            col.Size = new Vector3(size.X, CageHeight, size.Z);
            col.Material = rim;
        }
        // The near and far walls run two thicknesses longer to fill the corners; the side walls
        // fit between them.
        Wall("Tray Wall Near", new Vector3(0, WallHeight / 2, hz), new Vector3(TrayInside.X + 2 * WallThickness, WallHeight, WallThickness));
        Wall("Tray Wall Far", new Vector3(0, WallHeight / 2, -hz), new Vector3(TrayInside.X + 2 * WallThickness, WallHeight, WallThickness));
        Wall("Tray Wall Left", new Vector3(-hx, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, TrayInside.Y));
        Wall("Tray Wall Right", new Vector3(hx, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, TrayInside.Y));
        var lid = new SceneObject("Tray Lid") { Layer = PhysicsWorld.IgnorePointerLayer };
        // Its underside meets the cage's top at 3.2, and it is slightly wider than the walls'
        // outer edges, leaving no gap.
        lid.Transform.Position = TrayCentre + new Vector3(0, CageHeight + 0.1f, 0);
        lid.AddComponent<BoxCollider>().Size = new Vector3(TrayInside.X + 0.4f, 0.2f, TrayInside.Y + 0.4f);
    }

    private static DiceSripts Die(PlayerDualBot c)
    {
        var o = new SceneObject("Dice");
        // Rests flat, 0.01 above the felt's top at 0.03. Nothing is read from this pose, since the
        // die only reads after a Toss.
        o.Transform.Position = TrayCentre + new Vector3(0.9f, DieSize / 2 + 0.04f, 0.1f);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(new Vector3(DieSize), 0.1f, 4);
        r.SharedMaterial = new Material("Die", DiePaper) { Shininess = 0.6f, Rim = 0.15f };
        var plates = new SceneObject("Faces", o.Transform).AddComponent<MeshRenderer>();
        plates.Mesh = NumberFaces.Plates(DieSize, 0.06f);
        plates.SharedMaterial = new Material("Die Faces", Color.White)
        {
            Shininess = 0.6f, Rim = 0.15f,
            Texture = NumberFaces.Picture(DiceSripts.FaceNumbers, DiePaper, DieInk, cell: 96, pips: true),
        };
        o.AddComponent<BoxCollider>().Size = new Vector3(DieSize);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 0.3f;
        rb.AngularDrag = 0.6f;
        rb.Drag = 0.1f;
        rb.Material = new PhysicsMaterial(0.5f, 0.3f);
        var shadow = o.AddComponent<BlobShadow>();
        shadow.Radius = DieSize * 0.75f; shadow.Opacity = 0.25f;
        var die = o.AddComponent<DiceSripts>();
        die.rb = rb;
        die.manager = c;
        // Replaces the field's default, which is not above this tray; the height of 1.6 is halfway
        // up the cage.
        die.throwFrom = TrayCentre + new Vector3(0, 1.6f, 0);
        // Toss and the knocks change this source's pitch, so the die does not use the scene source
        // that plays the pops.
        die.adisrc = ToyScene.Source(o, SoundRecipes.Knock);
        die.knock = ToyScene.Clip(SoundRecipes.Knock);
        die.whoosh = ToyScene.Clip(SoundRecipes.Whoosh);
        return die;
    }

    public static Material Silicone(Color c) => new("Silicone", c) { Shininess = 0.32f, Rim = 0.28f };

    /// <summary>The home card picture: the two halves of the board and the die between them.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        void Half(float y, Color colour)
        {
            // The darker copy, 4 pixels off, shows as the slab's edge; it has to be painted before
            // the face that covers it.
            p.RoundedRect(new Rect(22, y, 212, 92), 30, colour.Shade(-0.08f));
            p.RoundedRect(new Rect(22, y - 4, 212, 92), 30, colour);
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 4; col++)
                    p.Circle(new Vector2(58 + col * 46, y + 24 + row * 42), 17, colour.Shade(0.12f), shaded: true);
        }
        Half(16, BotColour);
        Half(150, PlayerColour);
        // Painted after both halves, because the die overlaps the edges of each.
        p.RoundedRect(new Rect(100, 100, 58, 58), 14, DieInk.WithAlpha(0.25f));
        p.RoundedRect(new Rect(98, 96, 58, 58), 14, DiePaper);
        // Three pips on the diagonal, 14 pixels apart around the die's centre at (127, 125).
        p.Circle(new Vector2(113, 111), 6, DieInk); p.Circle(new Vector2(127, 125), 6, DieInk); p.Circle(new Vector2(141, 139), 6, DieInk);
        return tex;
    }
}
