/*
 * Builds the table, hands, pads, balance bar, buttons and panels of the hand trade, and hands them
 * to the HandTradeManager, which runs the game through those references. Build works in order: the
 * hands must exist before their spare items and pads, because MakeSpares and BuildPads write into
 * them. The player's side lies at positive z and the other side is the same layout turned half
 * round the table's centre, by Mirror for hands and pads and by Slot for item places. Item
 * materials sit in a static cache shared by items of one colour. ItemPicture and Preview only
 * paint textures and need no scene.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.HandTrade;

/// <summary>
/// The scene of the hand trade: a wooden table seen from the player's chair, the player's hand near
/// and the other hand across, six places on each side, the three pads (more, deal, give up) on each
/// side, the balance bar and the item buttons in the tray, and the win and lose panels. No behaviour here.
/// </summary>
public static class HandTradeScene
{
    /// <summary>
    /// This is a layer index, not a mask: Build shifts it to 1 &lt;&lt; 3 = 8 for the manager's
    /// raycast.
    /// </summary>
    public const int PadLayer = 3;
    /// <summary>
    /// The manager uses CarryDrop twice, to hang the carried item under the palm and to raise the
    /// hand's target by as much, so the item arrives exactly at its resting height. Both uses must
    /// keep the same value.
    /// </summary>
    public const float CameraPitch = 56f, TableWidth = 6.6f, TableDepth = 7.4f, HandHeight = 0.9f, CarryDrop = 0.45f;
    /// <summary>How far above the table an item is set down, so that its base and the table top never share a depth.</summary>
    public const float Lift = 0.035f;
    /// <summary>
    /// Rows one unit apart leave room between mats of radius 0.42. The far row's mats end at z 2.17
    /// and the pads, radius 0.48, begin at 2.37, so moving one of these values can make them
    /// overlap.
    /// </summary>
    public const float PadZ = 2.85f, SlotNearZ = 0.75f, SlotFarZ = 1.75f, SlotX = 1.7f;

    public static readonly Color Backdrop = Color.Hex("#fff3e6"), BackdropLow = Color.Hex("#e8f1ff");
    public static readonly Color Wood = Color.Hex("#eec896"), WoodRim = Color.Hex("#d9a86e"), Mat = Color.Hex("#f8e2c0");
    public static readonly Color Skin = Color.Hex("#ffd3b4"), TheirSkin = Color.Hex("#e7b08d");
    public static readonly Color Sleeve = Color.Hex("#7cc4ff"), TheirSleeve = Color.Hex("#ff9cb8");
    /// <summary>
    /// The fill starts as BarShort; the manager switches between it and BarGood when it computes
    /// the scores.
    /// </summary>
    public static readonly Color BarGood = Color.Hex("#5fd69c"), BarShort = Color.Hex("#ff8f7a"), BarBack = Color.Hex("#efe7f6");
    public static readonly Color MoreBlue = Color.Hex("#6fb6ff"), DealGreen = Color.Hex("#49cf8a"), EndGrey = Color.Hex("#b9adc8");

    /// <summary>The player's hand at rest, the other hand's, and where the hands meet to shake.</summary>
    public static readonly Vector3 HandRest = new(2.25f, HandHeight, 2.6f), FirstGo = new(0, 0.8f, 0.62f), SecondGo = new(0, HandHeight, 3.1f);
    /// <summary>Where the other hand stands while it shakes, from the player's hand.</summary>
    public static readonly Vector3 ShakeGap = new(0, 0, -1.24f);
    /// <summary>Where the two piles slide to on a win (each to the other side), and the player's own on giving up.</summary>
    public static readonly Vector3 WinMine = new(0, 0, -2.65f), WinTheirs = new(0, 0, 2.65f), GiveUpMine = new(0, 0, 0.7f);

    /// <summary>
    /// Being static, the cache outlives the scene reload that Next and Retry trigger, so a colour's
    /// material is made once and reused.
    /// </summary>
    private static readonly Dictionary<Color, Material> itemMaterials = new();
    /// <summary>Lays a disc (built along Z) flat on the table.</summary>
    private static readonly Quaternion Flat = MathUtil.FromEuler(-90, 0, 0);

    public static Material ItemMaterial(Color c)
    {
        // A miss stores the new material and returns it in one go. Items of equal colour share the
        // instance, so changing it for one item changes the others too.
        if (!itemMaterials.TryGetValue(c, out var m)) itemMaterials[c] = m = new Material("Item", c) { Shininess = 0.5f, Rim = 0.25f };
        return m;
    }

    /// <summary>Place k of the player's side (k ≥ 0) or place −1 − k of the other side: the point on the table.</summary>
    public static Vector3 Slot(int k)
    {
        // Counting the other side from −1 gives its first place a number of its own, since −0
        // would be the same as 0.
        bool mine = k >= 0;
        if (!mine) k = -1 - k;
        float x = (k % 3 - 1) * SlotX;
        // Place 4 gives column 0 and the second row, (0, 0, 1.75); place −1 becomes k = 0 and
        // turns to (1.7, 0, −0.75). Only k from 0 to 5 gives separate points: 6 would land on the
        // point of 3.
        float z = k / 3 == 0 ? SlotNearZ : SlotFarZ;
        return new Vector3(mine ? x : -x, 0, mine ? z : -z);
    }

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Hand Trade", Backdrop, BackdropLow);
        stage.Camera.Transform.Rotation = MathUtil.FromEuler(-CameraPitch, 0, 0);
        float pitch = CameraPitch * MathUtil.Deg2Rad;
        // Seen at a pitch of 56° the table's depth looks shorter, so it is scaled by the sine: 7.4
        // × 0.83 + 1.2 is about 7.3 units of height to frame, against 6.9 of width.
        stage.FramePlay(new Vector3(0, 0.35f, 0.2f), new Vector2(TableWidth + 0.3f, TableDepth * MathF.Sin(pitch) + 1.2f));

        var c = scene.Controller<HandTradeManager>("gamemanager");
        // The list is filled in place order, because the manager shows the first Layout.Slots mats
        // and hides the rest.
        BuildTable(c.playerMats);
        c.sound = scene.Sound;
        c.moveClip = ToyScene.Clip(SoundRecipes.TradeSetDown);
        c.tapClip = ToyScene.Clip(SoundRecipes.TradeTableTap);
        c.pressClip = ToyScene.Clip(SoundRecipes.Click);
        c.nopeClip = ToyScene.Clip(SoundRecipes.Knock);
        c.dealClip = ToyScene.Clip(SoundRecipes.TradeShake);
        c.winClip = ToyScene.Clip(SoundRecipes.Victory);
        c.endClip = ToyScene.Clip(SoundRecipes.Lose);
        // The manager's raycast looks only at this layer, so the table, the items and the other
        // side's pads do not catch a tap.
        c.mnlayer = 1 << PadLayer;
        c.firstgo = FirstGo;
        c.secondgo = SecondGo;
        // Without this function the manager falls back to the zero vector and puts the items down
        // on one spot.
        c.SlotOf = Slot;
        c.ads = c.SceneObject.AddComponent<ModeAdsPackage>();

        // These two containers hold the items laid on the table. The manager adds up their
        // children's scores, takes the next free place from the child count and slides the whole
        // pile at the end, so nothing but items may be parented here.
        c.playeritem = new SceneObject("playeritem");
        c.enemitem = new SceneObject("enemitem");
        c.player = BuildHand(TradeHand.PlayerTag, HandRest, Skin, Sleeve, mirrored: false);
        c.enemy = BuildHand(TradeHand.OpponentTag, Mirror(HandRest), TheirSkin, TheirSleeve, mirrored: true);
        // The manager reads the hand's container without a null check when an item is put down, so
        // it must be set before play.
        c.player.item = c.playeritem;
        c.enemy.item = c.enemitem;
        MakeSpares(c.player);
        MakeSpares(c.enemy);
        // every item's mesh and material is made now: the other hand may take any of them at any time
        foreach (var it in TradeContent.Items) { _ = it.Mesh; _ = it.Foot; ItemMaterial(it.Colour); }
        BuildPads(c.player, mirrored: false);
        BuildPads(c.enemy, mirrored: true);

        c.p1 = FlatStage.Particles("Confetti", new Vector3(0, 1.2f, 0.4f), ParticlePresets.Confetti with { Burst = 110, Speed = 8f });
        c.p2 = new SceneObject("Sparkle").AddComponent<ParticleSystem>();
        // PlayOnEnable is off because the manager plays this burst itself, at the spot and in the
        // shade of the item just put down.
        c.p2.Settings = ParticlePresets.Sparkle with { Burst = 16, Speed = 3f, PlayOnEnable = false };

        // The text shown here lasts until the manager's Start writes the stored level plus one.
        var pill = stage.Hint("Level 1", width: 360, fontSize: 44);
        c.LevelText = pill.Transform.Find("Text")!.SceneObject.GetComponent<Label>();
        if (c.LevelText != null) { c.LevelText.Bold = true; c.LevelText.Color = Ui.Ink; }

        var tray = stage.Tray(300);
        BuildBar(c, tray.Transform);
        // Button i stands for item i. The manager relies on that both when it hides the buttons
        // missing from the level's offer and when a click names the item.
        var buttons = ToyStage.ButtonRow(tray.Transform, "Item", TradeContent.Items.Count, 108, 132, 980);
        for (int i = 0; i < buttons.Count; i++)
        {
            var it = TradeContent.Items[i];
            PickerRow.Picture(buttons[i], ItemPicture(it), 14);
            var badge = Ui.Panel(buttons[i].Transform, "Score", Ui.Ink.WithAlpha(0.8f), 20);
            badge.Layout(Anchor.Bottom, size: new Vector2(84, 40), offset: new Vector2(0, 14));
            // The format keeps one decimal and allows a second, so 2 reads 2.0 and 1.25 stays
            // 1.25; the invariant culture keeps the point on devices that write a comma.
            Ui.Label(badge.Transform, "Text", it.Score.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture), 28, Color.White);
            // The lambda captures the variable, not its value. Without a copy per pass the buttons
            // would share i and send its final value, which is past the last button.
            int k = i;
            buttons[i].Clicked += () => c.btnobj(k);
        }
        c.itemButtons = buttons;

        // Next stores the following level and reloads the scene, while Retry reloads it with the
        // level unchanged.
        c.winpanel = BuildPanel(stage.Canvas, "Win Panel", "Deal!", "A fair trade, hands shaken", "Next", c.nextlvl);
        c.losepanel = BuildPanel(stage.Canvas, "Lose Panel", "No deal", "They kept their things this time", "Retry", c.btn_retry);
    }

    /// <summary>
    /// A half turn about the vertical axis rather than a reflection: (2.25, 0.9, 2.6) becomes
    /// (−2.25, 0.9, −2.6). It therefore agrees with the 180° turn BuildHand gives the other hand.
    /// </summary>
    private static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, -p.Z);

    /// <summary>One hidden item for each of a hand's places, dressed by the game when the hand takes it.</summary>
    private static void MakeSpares(TradeHand hand)
    {
        // The manager picks the spare by the number of items already placed, so the list needs one
        // entry for each place a side can fill.
        for (int k = 0; k < TradeContent.MaxSlots; k++)
        {
            var o = new SceneObject("Item", hand.Transform);
            // The body must stay the first child: the manager finds it with GetChild(0) to set its
            // mesh, material and upright turn.
            var body = new SceneObject("Body", o.Transform);
            body.AddComponent<MeshRenderer>();
            var shadow = o.AddComponent<BlobShadow>();
            shadow.Radius = 0.3f; shadow.Opacity = 0.2f;
            o.AddComponent<ItemScore>();
            // The spare stays hidden until the manager has dressed it; it then relies on the
            // renderer, shadow and score added above being there.
            o.SetActive(false);
            hand.spares.Add(o);
        }
    }

    private static void BuildTable(List<SceneObject> mats)
    {
        var table = new SceneObject("Table");
        // Half the 0.4 thickness below zero puts the table top at y = 0, the height that Slot's
        // points assume.
        table.Transform.Position = new Vector3(0, -0.2f, 0);
        var tr = table.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.RoundedBox(new Vector3(TableWidth, 0.4f, TableDepth), 0.3f, 4);
        tr.SharedMaterial = new Material("Table", Wood) { Shininess = 0.2f };
        var rim = new SceneObject("Rim", table.Transform);
        // The rim's top comes to y −0.325, below the table top, and it sticks out 0.2 on each
        // side, so it shows as a border.
        rim.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = MeshBuilder.RoundedBox(new Vector3(TableWidth + 0.4f, 0.35f, TableDepth + 0.4f), 0.3f, 4);
        rr.SharedMaterial = new Material("Rim", WoodRim) { Shininess = 0.15f };
        var line = new SceneObject("Middle", table.Transform);
        // In world terms the strip is centred at y 0.012 and is 0.01 thick, so its underside is
        // still 0.007 above the table top.
        line.Transform.LocalPosition = new Vector3(0, 0.212f, 0);
        var lr = line.AddComponent<MeshRenderer>();
        lr.Mesh = MeshBuilder.RoundedBox(new Vector3(TableWidth - 0.8f, 0.01f, 0.08f), 0.004f, 1);
        lr.SharedMaterial = new Material("Middle", WoodRim) { Shininess = 0.1f };
        var matMesh = MeshBuilder.Cylinder(0.42f, 0.02f, 32);
        var matMaterial = new Material("Mat", Mat) { Shininess = 0.05f };
        // Each pass lays place k for the player and its opposite, −1 − k, for the other hand, all
        // sharing one mesh and one material.
        for (int k = 0; k < TradeContent.MaxSlots; k++)
            foreach (int s in new[] { k, -1 - k })
            {
                var m = new SceneObject("Place " + s, table.Transform);
                m.Transform.Position = Slot(s) + new Vector3(0, 0.02f, 0); // clear of the table top: no two faces share a depth
                m.Transform.Rotation = Flat;
                var r = m.AddComponent<MeshRenderer>();
                r.Mesh = matMesh;
                r.SharedMaterial = matMaterial;
                // Only the player's mats are handed over, so the other side's stay visible
                // whatever the layout.
                if (s >= 0) mats.Add(m);
            }
    }

    private static TradeHand BuildHand(string tag, Vector3 at, Color skin, Color sleeve, bool mirrored)
    {
        var o = new SceneObject(tag == TradeHand.PlayerTag ? "Your Hand" : "Their Hand") { Tag = tag };
        o.Transform.Position = at;
        // The hand is modelled with its fingers toward −z, which from the player's side points at
        // the middle of the table. The half turn makes the other hand reach the opposite way.
        if (mirrored) o.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);
        var skinMat = new Material("Skin", skin) { Shininess = 0.25f, Rim = 0.2f };
        Part(o, "Palm", MeshBuilder.RoundedBox(new Vector3(0.78f, 0.24f, 0.78f), 0.1f, 3), skinMat, new Vector3(0, 0, 0));
        var finger = MeshBuilder.RoundedBox(new Vector3(0.16f, 0.15f, 0.52f), 0.07f, 3);
        // The fingers sit at x −0.28, −0.093, 0.094 and 0.281, and the middle two reach 0.05
        // further than the outer ones.
        for (int f = 0; f < 4; f++)
            Part(o, "Finger " + f, finger, skinMat, new Vector3(-0.28f + f * 0.187f, -0.02f, -0.58f - (f is 1 or 2 ? 0.05f : 0)));
        var thumb = Part(o, "Thumb", MeshBuilder.RoundedBox(new Vector3(0.17f, 0.15f, 0.42f), 0.07f, 3), skinMat, new Vector3(-0.5f, -0.03f, -0.12f));
        thumb.Transform.LocalRotation = MathUtil.FromEuler(0, -35, 0);
        // The sleeve runs from 0.35 to 1.95 behind the palm's centre, so at rest it hangs over the
        // table's edge at z 3.7. The cuff is slightly larger in section and covers its front end.
        Part(o, "Sleeve", MeshBuilder.RoundedBox(new Vector3(0.74f, 0.5f, 1.6f), 0.22f, 4), new Material("Sleeve", sleeve) { Shininess = 0.15f }, new Vector3(0, 0.05f, 1.15f));
        Part(o, "Cuff", MeshBuilder.RoundedBox(new Vector3(0.82f, 0.56f, 0.2f), 0.12f, 3), new Material("Cuff", Color.White) { Shininess = 0.2f }, new Vector3(0, 0.05f, 0.42f));
        var shadow = o.AddComponent<BlobShadow>();
        // Taking off the resting height leaves the shadow 0.01 above the table when the hand is at
        // rest.
        shadow.Radius = 0.7f; shadow.Opacity = 0.18f; shadow.Offset = new Vector3(0, -HandHeight + 0.01f, 0);
        return o.AddComponent<TradeHand>();
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var p = new SceneObject(name, parent.Transform);
        p.Transform.LocalPosition = at;
        var r = p.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return p;
    }

    /// <summary>The three pads on a side: more (a plus), deal (a tick) and give up (a cross); the player's take the finger.</summary>
    private static void BuildPads(TradeHand hand, bool mirrored)
    {
        // The pads of a side share these meshes and the white material; only the coloured pad
        // material is made per pad.
        var padMesh = MeshBuilder.Cylinder(0.48f, 0.16f, 40, 0.05f);
        var bar = MeshBuilder.RoundedBox(new Vector3(0.44f, 0.05f, 0.11f), 0.03f, 2);
        var white = new Material("Mark", Color.White) { Shininess = 0.3f };
        (string tag, float x, Color colour, float[] marks, string caption)[] pads =
        {
            (HandTradeManager.AddTag, -2.15f, MoreBlue, new[] { 0f, 90f }, "more"),
            (HandTradeManager.DealTag, -0.7f, DealGreen, new[] { -45f, 48f }, "deal"),
            (HandTradeManager.EndTag, 0.75f, EndGrey, new[] { 45f, 135f }, "give up"),
        };
        foreach (var (tag, x, colour, marks, caption) in pads)
        {
            // The pads stand 1.45 apart, more than twice the 0.55 collider radius, so a tap cannot
            // fall in two colliders at once.
            var at = new Vector3(x, 0.1f, PadZ);
            if (mirrored) at = Mirror(at);
            var pad = new SceneObject((mirrored ? "Their " : "Your ") + tag, null);
            // Tag and layer go to the player's pads alone. The manager's Release finds a pad by
            // the layer and chooses the gesture by the tag, so both are needed for a pad to
            // answer.
            if (!mirrored) { pad.Tag = tag; pad.Layer = PadLayer; }
            pad.Transform.Position = at;
            var body = new SceneObject("Body", pad.Transform);
            // The turn is on the child so that the root's y axis stays upright. The manager
            // squashes the root to 0.55 in y when the pad is pressed, and body and marks sink
            // together.
            body.Transform.LocalRotation = Flat;
            var r = body.AddComponent<MeshRenderer>();
            r.Mesh = padMesh;
            r.SharedMaterial = new Material("Pad", mirrored ? colour.Shade(0.25f) : colour) { Shininess = 0.45f, Rim = 0.2f };
            if (!mirrored)
            {
                pad.AddComponent<SphereCollider>().Radius = 0.55f;
                // what the pad does, on the table in front of it
                var label = new SceneObject("Caption");
                // The caption is an object of its own, not a child of the pad, so the press does
                // not squash it.
                label.Transform.Position = at + new Vector3(0, 0.02f, 0.62f);
                var text = label.AddComponent<TextMesh>();
                text.Text = caption;
                text.Size = 0.3f;
                text.Color = colour.Shade(-0.35f);
            }
            for (int m = 0; m < marks.Length; m++)
            {
                var mark = new SceneObject("Mark", pad.Transform);
                bool tick = tag == HandTradeManager.DealTag;
                // the tick's short stroke sits lower left of its long one
                // the second stroke stands a little higher where the two cross, so their tops never share a depth
                float y = 0.09f + m * 0.012f;
                // Both strokes of the plus and the cross are centred and differ only by angle; the
                // tick's strokes are also shifted apart so that they meet in a corner.
                mark.Transform.LocalPosition = tick ? (m == 0 ? new Vector3(-0.13f, y, 0.05f) : new Vector3(0.06f, y, -0.04f)) : new Vector3(0, y, 0);
                mark.Transform.LocalRotation = MathUtil.FromEuler(0, marks[m], 0);
                // The scale works along the stroke's own length: 0.44 becomes 0.22 for the tick's
                // short stroke and about 0.4 for its long one.
                mark.Transform.LocalScale = tick ? new Vector3(m == 0 ? 0.5f : 0.9f, 1, 1) : Vector3.One;
                var mr = mark.AddComponent<MeshRenderer>();
                mr.Mesh = bar;
                mr.SharedMaterial = white;
            }
            // The hand's goal is y 0.6, half a unit over the pad's centre, so the palm stops above
            // the pad instead of inside it. The other side's pads need goals too, since its hand
            // makes the same gestures.
            var target = at + new Vector3(0, 0.5f, 0);
            switch (tag)
            {
                case HandTradeManager.AddTag: hand.addtr = target; break;
                case HandTradeManager.DealTag: hand.dealtr = target; break;
                // The default case takes the end tag; a further pad would need its own case, or it
                // would overwrite this goal.
                default: hand.endtr = target; break;
            }
        }
    }

    private static void BuildBar(HandTradeManager c, Transform tray)
    {
        // the bar takes the tray's width between its two words, in a tall window and a wide one alike
        var row = Ui.Add<Widget>(tray, "Balance");
        row.Layout(Anchor.TopEdge, size: new Vector2(0, 84), offset: new Vector2(0, 14));
        var deal = Ui.Label(row.Transform, "Deal", "deal", 30, BarGood.Shade(-0.3f));
        deal.Layout(Anchor.Left, size: new Vector2(100, 50), offset: new Vector2(22, 0));
        var more = Ui.Label(row.Transform, "More", "more", 30, BarShort.Shade(-0.3f));
        more.Layout(Anchor.Right, size: new Vector2(100, 50), offset: new Vector2(-22, 0));
        var back = Ui.Panel(row.Transform, "Bar", BarBack, 22);
        // The words end 122 from the sides (22 offset and 100 width), so margins of 150 leave a
        // gap of 28 before the bar.
        back.Stretch(left: 150, top: 20, right: 150, bottom: 20);
        var fill = Ui.Add<Image>(back.Transform, "Fill");
        // A full bar matches the manager's starting balance of 1, so nothing jumps on the first
        // frame.
        fill.Color = BarShort; fill.CornerRadius = 22; fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 1;
        fill.Stretch();
        c.bar = fill;
        var tick = Ui.Panel(back.Transform, "Threshold", Ui.Ink.WithAlpha(0.45f), 3);
        // Equal anchor corners pin the tick to a share of the bar's width, so it marks the same
        // balance however wide the bar is.
        tick.Layout(new Anchor(new Vector2(Balance.Threshold, 0.5f), new Vector2(Balance.Threshold, 0.5f)), size: new Vector2(6, 60), pivot: Pivot.Center);
        var marker = Ui.Panel(back.Transform, "Marker", Color.White, 26);
        marker.Outline = Ui.Ink.WithAlpha(0.8f);
        marker.OutlineWidth = 5;
        marker.ShadowSize = 8;
        // The marker starts at the full end, and the manager then moves both anchor corners to the
        // fill shown.
        marker.Layout(new Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f)), size: new Vector2(52, 52), pivot: Pivot.Center);
        c.mainbar = marker;
    }

    private static SceneObject BuildPanel(Transform canvas, string name, string title, string line, string button, Action click)
    {
        var card = Ui.Panel(canvas, name, Ui.Card, 56);
        card.FillBottom = Color.Hex("#f7eefa");
        card.ShadowSize = 36;
        card.RaycastTarget = true;
        card.Layout(Anchor.Center, size: new Vector2(760, 470));
        var t = Ui.Label(card.Transform, "Title", title, 96, Ui.Ink);
        t.Layout(Anchor.Top, size: new Vector2(700, 120), offset: new Vector2(0, 50));
        var l = Ui.Label(card.Transform, "Line", line, 38, Ui.InkSoft);
        l.Bold = false;
        l.Layout(Anchor.Top, size: new Vector2(700, 60), offset: new Vector2(0, 180));
        var b = Ui.PillButton(card.Transform, button, button, primary: true, fromBottom: 50, size: new Vector2(420, 130));
        b.Clicked += click;
        // The panel is built complete but hidden. The manager shows it once its closing routine
        // has waited, 2.8 seconds after a win and 1.5 after giving up.
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    // ---- pictures ----

    /// <summary>An item's button face: its shape in its colour, shaded.</summary>
    public static Texture ItemPicture(TradeItem item)
    {
        var tex = new Texture(128, 128);
        // A radius of 44 around the centre of 128 pixels leaves a margin of 20 on each side.
        DrawItem(new TexturePainter(tex), item, new Vector2(64, 64), 44, Color.White);
        return tex;
    }

    /// <summary>
    /// The hole of a torus is painted over, not cut out, so the caller must pass the colour the
    /// picture will lie on: white on a button, wood in the preview.
    /// </summary>
    private static void DrawItem(TexturePainter p, TradeItem item, Vector2 c, float r, Color under)
    {
        var col = item.Colour;
        // Only the word before the recipe's first space chooses the shape.
        switch (item.Recipe.Split(' ')[0])
        {
            case "sphere": p.Circle(c, r, col, shaded: true); break;
            case "torus":
                p.Circle(c, r, col, shaded: true);
                p.Circle(c, r * 0.42f, under); // the hole shows what the ring lies on
                break;
            case "box":
                p.RoundedRect(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), r * 0.25f, col.Shade(-0.12f));
                // The smaller face leaves a darker edge of 0.14 r around it, about 6 pixels at r
                // 44.
                p.RoundedRect(new Rect(c.X - r * 0.86f, c.Y - r * 0.86f, 1.72f * r, 1.72f * r), r * 0.2f, col);
                break;
            case "cylinder":
                p.RoundedRect(new Rect(c.X - r * 0.8f, c.Y - r * 0.9f, 1.6f * r, 1.8f * r), r * 0.3f, col);
                p.Ellipse(new Vector2(c.X, c.Y - r * 0.7f), r * 0.8f, r * 0.25f, col.Shade(0.25f));
                break;
            default:
                {
                    // A recipe starting with gem gets a hexagon, and what is left gets a ten-point
                    // outline, a five-pointed star.
                    int n = item.Recipe.StartsWith("gem", StringComparison.Ordinal) ? 6 : 10;
                    var pts = new Vector2[n];
                    for (int i = 0; i < n; i++)
                    {
                        // Since y grows downward in a texture, starting at −90° puts the first
                        // point at the top; the steps are 60° for the hexagon and 36° for the
                        // star.
                        float a = -MathF.PI / 2 + i * 2 * MathF.PI / n;
                        // In the star the odd points are pulled in to 0.45 r, for example 19.8 at
                        // r 44, which makes the notches.
                        float k = n == 10 && i % 2 == 1 ? r * 0.45f : r;
                        pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * k;
                    }
                    p.Polygon(pts, col.Shade(0.2f), col.Shade(-0.15f));
                    break;
                }
        }
    }

    /// <summary>The home card picture: the table with the two hands and the things between them, and the balance bar.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(14, 30, 228, 200), 30, WoodRim);
        p.RoundedRect(new Rect(20, 34, 216, 186), 26, Wood);
        p.RoundedRect(new Rect(30, 125, 196, 4), 2, WoodRim);
        // the other hand at the top, the player's at the bottom, fingers reaching in
        Hand(p, new Vector2(70, 58), TheirSkin, TheirSleeve, down: true);
        Hand(p, new Vector2(186, 190), Skin, Sleeve, down: false);
        var items = TradeContent.Items;
        // These picks need at least eight items in the list; with fewer, the indexing would throw.
        DrawItem(p, items[5], new Vector2(150, 88), 20, Wood);
        DrawItem(p, items[1], new Vector2(100, 100), 16, Wood);
        DrawItem(p, items[7], new Vector2(90, 160), 18, Wood);
        DrawItem(p, items[3], new Vector2(140, 160), 16, Wood);
        p.RoundedRect(new Rect(40, 234, 176, 16), 8, BarBack);
        p.RoundedRect(new Rect(40, 234, 140, 16), 8, BarGood);
        // The marker sits at x 180, the right end of the fill (40 + 140), which is about 0.8 of
        // the 176 wide bar.
        p.Circle(new Vector2(180, 242), 11, Color.White);
        return tex;
    }

    private static void Hand(TexturePainter p, Vector2 at, Color skin, Color sleeve, bool down)
    {
        float s = down ? 1 : -1;
        // The sleeve is painted first so the palm covers its end. Facing down it spans 48 to 12
        // above the centre and the fingers lie 26 below; facing up, both swap sides.
        p.RoundedRect(new Rect(at.X - 22, down ? at.Y - 48 : at.Y + 12, 44, 36), 14, sleeve);
        p.Ellipse(at, 26, 24, skin);
        for (int f = 0; f < 4; f++)
            p.Ellipse(new Vector2(at.X - 15 + f * 10, at.Y + s * 26), 5, 13, skin);
    }
}
