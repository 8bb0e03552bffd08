/*
 * Builds the light switch room from rounded boxes, balls and cylinders and connects it to the code
 * that lights it. Build registers materials with RoomLight as it creates them, then puts
 * SwitchPlate and TurnObj on the switch. A tap goes from SwitchPlate to TurnObj.Tap, which turns
 * the rocker, shows or hides the halos and plays the clip whose values reach RoomLight.Apply; that
 * recolours the registered materials. A material therefore needs its final lit colour or alpha
 * before it is registered, since RoomLight records it at that moment. Preview paints the catalogue
 * picture independently.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.LightSwitch;

/// <summary>
/// The light switch's scene: a cosy room set out as a diorama (a wall and a floor with a sofa and
/// cushions, a picture, a plant) under a pendant lamp, and the switch on the wall, over a quiet
/// backdrop. Every surface of the room is registered with the room's light, which darkens it to a
/// blue night when the lamp is off; the backdrop stays, so a flip redraws the room and not the chrome.
/// </summary>
public static class LightSwitchScene
{
    public static readonly Vector3 SwitchPosition = new(1.55f, 0.15f, -1.1f);
    /// <summary>
    /// The bulb, shade, both halos and the cord's x and height follow from this point; the cord's z
    /// is written out as -0.2 and has to be kept equal to it.
    /// </summary>
    public static readonly Vector3 BulbPosition = new(-0.35f, 2.35f, -0.2f);

    public static readonly Color Wall = Color.Hex("#fff1dc");
    public static readonly Color NightTop = Color.Hex("#1b1f3d");
    /// <summary>
    /// The wall, floor, skirting, cord and camera framing derive from these, but the furniture uses
    /// literal coordinates, so raising FloorTop alone would bury the sofa and the pot.
    /// </summary>
    public const float RoomWidth = 5.6f, WallTop = 3.9f, FloorTop = -2.95f;
    public static readonly Color Warm = Color.Hex("#fff2c2");

    /// <summary>A surface colour as it looks in the dark room: dim and blue.</summary>
    public static Color Night(Color c) => new(c.R * 0.2f + 0.05f, c.G * 0.22f + 0.05f, c.B * 0.34f + 0.11f, c.A);

    /// <summary>
    /// Larger z is nearer the viewer here: the frame is at -1.1, the picture at -1.02 and the hill
    /// at -1.0, and that order keeps them visible.
    /// </summary>
    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Light Switch", Color.Hex("#ece6f8"), Color.Hex("#dfe8f6"), new Vector3(0, 0.2f, 12f));
        var room = new SceneObject("Room").AddComponent<RoomLight>();

        // Each call creates and registers a new material, so pieces of one colour, such as the
        // sofa's four, share a single result. As a worked case, white turns to (0.25, 0.27, 0.45)
        // in the dark.
        Material Lit(string name, Color c, float shine = 0.3f) =>
            room.Surface(new Material(name, c) { Shininess = shine, Rim = 0.25f }, Night(c));

        // the wall, the floor and the skirting
        Box(room, "Wall", new Vector3(RoomWidth, WallTop - FloorTop + 0.3f, 0.3f), 0.14f, new Vector3(0, (WallTop + FloorTop) / 2 - 0.15f, -1.35f), Lit("Wall", Wall, 0.1f));
        Box(room, "Floor", new Vector3(RoomWidth, 0.5f, 2.6f), 0.14f, new Vector3(0, FloorTop - 0.25f, -0.1f), Lit("Floor", Color.Hex("#e9bf93"), 0.2f));
        Box(room, "Skirting", new Vector3(RoomWidth - 0.1f, 0.3f, 0.16f), 0.05f, new Vector3(0, FloorTop + 0.15f, -1.14f), Lit("Skirting", Color.White, 0.4f));
        var roomShadow = new SceneObject("Room Shadow").AddComponent<BlobShadow>();
        roomShadow.Radius = 3.4f; roomShadow.Opacity = 0.14f; roomShadow.Offset = new Vector3(0, FloorTop - 0.6f, 0);

        // the sofa
        var sofa = Lit("Sofa", Color.Hex("#8fd9c4"), 0.15f);
        // The arms are centred 1.7 either side of x = -0.5, on the ends of the 3.4 wide seat.
        // Moving the sofa means moving the cushions and the shadow's offset as well.
        Box(room, "Sofa Seat", new Vector3(3.4f, 0.75f, 1.3f), 0.3f, new Vector3(-0.5f, -2.55f, -0.3f), sofa);
        Box(room, "Sofa Back", new Vector3(3.4f, 1.3f, 0.5f), 0.24f, new Vector3(-0.5f, -1.85f, -0.85f), sofa);
        Box(room, "Sofa Arm L", new Vector3(0.5f, 1.05f, 1.4f), 0.24f, new Vector3(-2.2f, -2.35f, -0.3f), sofa);
        Box(room, "Sofa Arm R", new Vector3(0.5f, 1.05f, 1.4f), 0.24f, new Vector3(1.2f, -2.35f, -0.3f), sofa);
        var cushion = Lit("Cushion", Color.Hex("#ff9fc1"), 0.1f);
        Box(room, "Cushion L", new Vector3(0.95f, 0.85f, 0.32f), 0.3f, new Vector3(-1.35f, -1.8f, -0.45f), cushion, 8);
        Box(room, "Cushion R", new Vector3(0.95f, 0.85f, 0.32f), 0.3f, new Vector3(0.3f, -1.8f, -0.45f), Lit("Cushion 2", Ui.Lemon, 0.1f), -6);
        // This shadow sits on the room's own object, so its offset alone places it under the sofa
        // at floor height.
        var sofaShadow = room.SceneObject.AddComponent<BlobShadow>();
        sofaShadow.Radius = 2.2f; sofaShadow.Opacity = 0.16f; sofaShadow.Offset = new Vector3(-0.5f, -2.95f, -0.3f);

        // a picture on the wall
        Box(room, "Frame", new Vector3(1.5f, 1.15f, 0.1f), 0.06f, new Vector3(-1.15f, 0.55f, -1.1f), Lit("Frame", Color.Hex("#f5f0ff"), 0.5f));
        Box(room, "Picture", new Vector3(1.24f, 0.9f, 0.04f), 0.03f, new Vector3(-1.15f, 0.55f, -1.02f), Lit("Picture", Color.Hex("#9fd3ff"), 0.2f));
        // The scale flattens the ball to half-sizes 0.55, 0.225 and 0.05, so it lies on the
        // picture like a low relief.
        Ball(room, "Hill", 0.5f, new Vector3(-1.05f, 0.3f, -1.0f), new Vector3(1.1f, 0.45f, 0.1f), Lit("Hill", Color.Hex("#7fcf9a"), 0.1f));
        Ball(room, "Sun", 0.14f, new Vector3(-1.5f, 0.78f, -0.98f), Vector3.One, Lit("Sun", Color.Hex("#ffd45c"), 0.1f));

        // a plant in a pot
        Cylinder(room, "Pot", 0.32f, 0.62f, new Vector3(1.95f, -2.75f, -0.4f), Lit("Pot", Ui.Peach, 0.3f));
        var leaf = Lit("Leaves", Color.Hex("#5fc48a"), 0.2f);
        Ball(room, "Leaf 1", 0.36f, new Vector3(1.95f, -2.05f, -0.4f), new Vector3(0.8f, 1.3f, 0.8f), leaf);
        Ball(room, "Leaf 2", 0.3f, new Vector3(1.7f, -2.2f, -0.35f), new Vector3(0.8f, 1.2f, 0.8f), leaf);
        Ball(room, "Leaf 3", 0.3f, new Vector3(2.2f, -2.2f, -0.35f), new Vector3(0.8f, 1.2f, 0.8f), leaf);

        // the pendant lamp
        float cordTop = WallTop - 0.1f, cordBottom = BulbPosition.Y + 0.5f;
        Cylinder(room, "Cord", 0.03f, cordTop - cordBottom, new Vector3(BulbPosition.X, (cordTop + cordBottom) / 2, -0.2f), Lit("Cord", Color.Hex("#6b5b7a"), 0.3f));
        Ball(room, "Shade", 0.75f, BulbPosition + new Vector3(0, 0.42f, 0), new Vector3(1, 0.58f, 1), Lit("Shade", Ui.Lemon, 0.5f));
        // The bulb bypasses Lit because it needs emission and its own dark colour. Handing it to
        // room.bulb as well lets Apply move its emission between 0.15 and 1.
        var bulb = room.Surface(new Material("Bulb", Warm) { Shininess = 0.9f, Emission = 1 }, Color.Hex("#8a8298"));
        room.bulb = bulb;
        Ball(room, "Bulb", 0.26f, BulbPosition, Vector3.One, bulb);

        // The halos hang under their own object because TurnObj collects the renderers beneath it
        // and hides them together. Their recorded alphas, 0.32 and 0.14, are multiplied by the
        // light level, giving 0.16 and 0.07 at half light.
        var glow = new SceneObject("Glow");
        Ball(glow, "Halo", 0.75f, BulbPosition, Vector3.One, room.Glow(new Material("Halo", Warm.WithAlpha(0.32f)) { Unlit = true, Transparent = true }));
        Ball(glow, "Halo Wide", 1.7f, BulbPosition, Vector3.One, room.Glow(new Material("Halo Wide", Warm.WithAlpha(0.14f)) { Unlit = true, Transparent = true }));

        // the switch on the wall
        var plate = new SceneObject("Switch") { Tag = ToyTags.CheckRay };
        // LightSwitchToy's gesture taps a fixed spot on the screen, so moving the switch or
        // changing the framing means adjusting that spot.
        plate.Transform.Position = SwitchPosition;
        var pr = plate.AddComponent<MeshRenderer>();
        pr.Mesh = MeshBuilder.RoundedBox(new Vector3(1.05f, 1.6f, 0.14f), 0.14f, 6);
        pr.SharedMaterial = Lit("Plate", Color.Hex("#fdfbff"), 0.6f);
        var pcol = plate.AddComponent<BoxCollider>();
        // The collider is larger than the 1.05 by 1.6 plate, so a tap slightly beside it still
        // counts.
        pcol.Size = new Vector3(1.5f, 2.1f, 1f);
        plate.AddComponent<SwitchPlate>();
        var plateShadow = plate.AddComponent<BlobShadow>();
        plateShadow.Radius = 0.75f; plateShadow.Opacity = 0.1f; plateShadow.Offset = new Vector3(0.06f, -0.06f, -0.08f);
        // the rocker turns about its mount's y axis, which lies along the wall
        var mount = new SceneObject("Rocker Mount", plate.Transform);
        mount.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
        // The quarter turn has to stay on the mount: TurnObj.Tap tweens the rocker to an absolute
        // local rotation of 18 or -18 degrees about y, which would wipe out a turn stored on the
        // rocker. It also stands the rocker's 1.1 side upright.
        mount.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 90);
        var rocker = new SceneObject("Rocker", mount.Transform);
        var rr = rocker.AddComponent<MeshRenderer>();
        rr.Mesh = MeshBuilder.RoundedBox(new Vector3(1.1f, 0.62f, 0.26f), 0.12f, 6);
        rr.SharedMaterial = Lit("Rocker", Color.White, 0.7f);
        var dot = new SceneObject("Locator", rocker.Transform);
        // At z = 0.13, half the rocker's thickness, the dot is centred on the front face, and as a
        // child it tips with the rocker.
        dot.Transform.LocalPosition = new Vector3(0.36f, 0, 0.13f);
        var dr = dot.AddComponent<MeshRenderer>();
        dr.Mesh = MeshBuilder.Sphere(0.05f, 12, 8);
        // This material is not registered with the room, so the dot keeps its colour and glow when
        // the light is off and marks the switch in the dark.
        dr.SharedMaterial = new Material("Locator", Ui.Peach) { Emission = 1 };

        // TurnObj.Awake reads light, rocker and room to hide the halos, tip the rocker and set the
        // room dark, so these fields must be filled before it runs.
        var c = scene.Controller<TurnObj>(plate);
        c.light = glow;
        c.rocker = rocker.Transform;
        c.room = room;
        c.audioSource = scene.Sound;
        c.click = ToyScene.Clip(SoundRecipes.WallSwitch);

        stage.Hint("Flip the switch");
        // The framed area is 5.9 by 8.05, which leaves a small margin around the room.
        stage.FramePlay(new Vector3(0, 0.3f, 0), new Vector2(RoomWidth + 0.3f, WallTop - FloorTop + 1.2f));
    }

    private static void Box(Component parent, string name, Vector3 size, float radius, Vector3 at, Material m, float tilt = 0) =>
        Box(parent.SceneObject, name, size, radius, at, m, tilt);

    /// <summary>
    /// The position and rotation are set in world space after parenting, so "at" is a scene
    /// coordinate whatever the parent; tilt is in degrees about z.
    /// </summary>
    private static void Box(SceneObject parent, string name, Vector3 size, float radius, Vector3 at, Material m, float tilt = 0)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.Position = at;
        o.Transform.Rotation = MathUtil.FromEuler(0, 0, tilt);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(size, radius, 4);
        r.SharedMaterial = m;
    }

    private static void Ball(Component parent, string name, float radius, Vector3 at, Vector3 scale, Material m) =>
        Ball(parent.SceneObject, name, radius, at, scale, m);

    /// <summary>
    /// Taking a SceneObject lets the halos go under the glow object, which has no component to pass
    /// to the overload above.
    /// </summary>
    private static void Ball(SceneObject parent, string name, float radius, Vector3 at, Vector3 scale, Material m)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.Position = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(radius, 24, 14);
        r.SharedMaterial = m;
    }

    private static void Cylinder(Component parent, string name, float radius, float height, Vector3 at, Material m)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.Position = at;
        // The quarter turn about x stands the cylinder upright, so height runs along y.
        o.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        var r = o.AddComponent<MeshRenderer>();
        // The last argument is capped at half the radius for thin shapes: the cord's 0.03 gives
        // 0.015, while the pot's 0.32 keeps 0.06.
        r.Mesh = MeshBuilder.Cylinder(radius, height, 32, Math.Min(0.06f, radius * 0.5f));
        r.SharedMaterial = m;
    }

    /// <summary>The home card: the switch plate half in the lamp's warm light, half in the night.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(8, 8, 240, 240), 40, NightTop.Shade(0.1f));
        // Later shapes cover earlier ones, so the faint halo comes before the lamp, and the plate,
        // rocker, raised upper half and dot follow from back to front.
        p.Circle(new Vector2(128, 60), 70, Warm.WithAlpha(0.35f));
        p.Circle(new Vector2(128, 60), 24, Warm, shaded: true);
        p.RoundedRect(new Rect(84, 98, 88, 136), 18, Color.Hex("#fdfbff"));
        p.RoundedRect(new Rect(104, 118, 48, 96), 12, Color.Hex("#e6e0f0"));
        p.RoundedRect(new Rect(106, 120, 44, 50), 12, Color.White);
        p.Circle(new Vector2(128, 136), 5, Ui.Peach);
        return tex;
    }
}
